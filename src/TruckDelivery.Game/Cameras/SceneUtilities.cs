using System.Numerics;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Cameras;

/// <summary>Turns its object to face a target, the main camera when none is set (signs, billboards).</summary>
public sealed class LookAtObject : Component
{
    public Transform? Target;

    protected override void Start()
    {
        Target ??= Camera.Main(Runtime)?.Transform;
    }

    protected override void LateUpdate()
    {
        if (Target != null) Transform.LookAt(Target);
    }
}

/// <summary>Circles its object slowly around the player's truck, about the world's up axis.</summary>
public sealed class CamRotation : Component
{
    public const float DegreesPerSecond = -10f;

    protected override void Update()
    {
        var truck = PlayManager.instance?.playerIns;
        if (truck == null) return;
        Transform.RotateAround(truck.Transform.Position, Vector3.UnitY, DegreesPerSecond * Time.DeltaTime);
    }
}

/// <summary>Spins its object about its own forward axis (rotors, fans).</summary>
public sealed class objectRotation : Component
{
    public float speed = 1f;

    protected override void LateUpdate() => Transform.Rotate(new Vector3(0f, 0f, speed * Time.DeltaTime));
}

/// <summary>
/// Puts its object a frame-time fraction of the way from one pose's rotation toward another's,
/// recomputed from the two each frame: it rests just past the first.
/// </summary>
public sealed class SmoothRotation : Component
{
    public Transform? point1;
    public Transform? point2;
    public float speed;

    protected override void Update()
    {
        if (point1 == null || point2 == null) return;
        Transform.Rotation = Rotation.Slerp(point1.Rotation, point2.Rotation, Time.DeltaTime * speed);
    }
}
