using System.Numerics;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Vehicle;

namespace TruckDelivery.Game.Cameras;

/// <summary>
/// The switch between looking at the truck (the camera glides toward it, no control) and
/// driving it (control on, engine started, chase camera on).
/// </summary>
public sealed class TorvCarChange : Component
{
    public static TorvCarChange? instance { get => RuntimeSlot<TorvCarChange>.Value; set => RuntimeSlot<TorvCarChange>.Value = value; }

    public SceneObject?[] objects = [];
    public int activeObjectIdx;
    public Camera? mainCamera;
    public bool selectScreen = true;
    public Vector3 cameraOffset = new(0f, 1f, 0f);
    public TorvCarControllerV2?[] vehicles = new TorvCarControllerV2?[1];

    protected override void Awake() => instance = this;

    // A scene change must not leave the slot pointing into the unloaded scene.
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        instance = this;
        // A start held back while the intro show kept this off must not undo a hand-over made since.
        if (!selectScreen) return;
        TakeVehicles();
    }

    private void TakeVehicles()
    {
        objects = new SceneObject?[vehicles.Length];
        for (var i = 0; i < vehicles.Length; i++)
        {
            var v = vehicles[i];
            objects[i] = v?.Owner;
            if (v == null) continue;
            v.canControl = false;
            v.runEngineAtAwake = false;
            v.engineRunning = false;
        }
        mainCamera = Camera.Main(Runtime);
    }

    protected override void Update()
    {
        if (!selectScreen || mainCamera == null) return;
        var vehicle = objects.Length > activeObjectIdx ? objects[activeObjectIdx] : null;
        if (vehicle == null) return;
        var t = mainCamera.Transform;
        var goal = vehicle.Transform.Position - t.Forward * 15f + cameraOffset;
        t.Position = Mathf.Lerp(t.Position, goal, 5f * Time.DeltaTime);
    }

    public void SelectClick()
    {
        TakeVehicles();
        var active = vehicles[activeObjectIdx]!;
        if (!selectScreen)
        {
            selectScreen = true;
            active.canControl = false;
            active.engineRunning = false;
        }
        else
        {
            selectScreen = false;
            active.canControl = true;
            active.KillOrStartEngine();
            var manager = GetComponent<TorvCamManager>();
            if (manager != null)
            {
                manager.Enabled = true;
                manager.target = active.Transform;
                manager.cameraChangeCount = 7;
            }
            if (TorvCarCamera.instance != null) TorvCarCamera.instance.playerCar = active.Transform;
            manager?.ChangeCamera();
        }
        var orbit = GetComponent<TorvCameraOrbit>();
        if (orbit != null) orbit.Enabled = false;
    }
}
