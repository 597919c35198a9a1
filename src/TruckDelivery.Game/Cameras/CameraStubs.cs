using System.Numerics;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Vehicle;

namespace TruckDelivery.Game.Cameras;

/// <summary>The camera manager: view modes and the intro show.</summary>
public sealed class TorvCamManager : Component
{
}

/// <summary>The orbit camera dragged around the truck.</summary>
public sealed class TorvCameraOrbit : Component
{
}

/// <summary>The chase camera that follows the player's truck.</summary>
public sealed class TorvCarCamera : Component
{
    public static TorvCarCamera? instance;
    public Transform? playerCar;
    public float distance = 14f;
    public float height = 5f;

    protected override void Awake() => instance = this;

    protected override void LateUpdate()
    {
        if (playerCar == null) return;
        var target = playerCar.Position + Vector3.UnitY * 2f;
        var wanted = target - playerCar.Forward * distance + Vector3.UnitY * height;
        Transform.Position = Mathf.Lerp(Transform.Position, wanted, 5f * Time.DeltaTime);
        Transform.LookAt(target);
    }
}

/// <summary>Hands control of a vehicle to the player.</summary>
public sealed class TorvCarChange : Component
{
    public static TorvCarChange? instance;
    public List<TorvCarControllerV2?> Vehicles = new() { null };
    public int currentVehicle;

    protected override void Awake() => instance = this;

    /// <summary>Gives the current vehicle to the player: control on, engine started.</summary>
    public void SelectClick()
    {
        var vehicle = Vehicles[currentVehicle]!;
        vehicle.canControl = true;
        vehicle.StartEngine();
    }
}
