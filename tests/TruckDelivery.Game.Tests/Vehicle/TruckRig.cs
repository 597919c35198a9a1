/*
 * Builds a small in-memory world holding one truck on a floor and steps it at a fixed 60 frames a
 * second. The constructor registers a scene, loads it at once and ticks it once before it looks up
 * the controller and body. Tests then either call Drive and tick, or set controller fields and
 * call its methods themselves. Disposing the rig ends the log capture.
 */
using System.Numerics;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Persistence;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Content;
using TruckDelivery.Game.Vehicle;

namespace TruckDelivery.Game.Tests.Vehicle;

/// <summary>
/// One catalogue truck on a flat floor, for driving it for real or for calling its rules
/// directly with a scripted wheel state.
/// </summary>
public sealed class TruckRig : IDisposable
{
    public const float Frame = 1f / 60f;

    public TruckRig(int truckIndex = 3, Action<GameScene>? extra = null, string? floorMaterial = null)
    {
        Log.Echo = false;
        Capture = Log.Capture();
        Runtime = new GameRuntime(PrefStore.InMemory());
        // Registering only stores the builder; Truck stays null until LoadNow runs it. The extra
        // callback comes last, so it can rely on the floor and truck being there.
        Runtime.Scenes.Register(new SceneDefinition("rig", -1, scene =>
        {
            var floor = scene.CreateObject("Floor");
            // The box is 1 high and centred at -0.5, which puts its top at y = 0. The truck starts
            // 0.2 above that.
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            var collider = floor.AddComponent(new BoxCollider { Size = new Vector3(2000, 1, 2000) });
            if (floorMaterial != null) collider.SharedMaterial = PhysicMaterial.Load(floorMaterial);
            Truck = TruckTemplates.Build(scene, truckIndex, new Vector3(0, 0.2f, 0), 0f);
            extra?.Invoke(scene);
        }));
        Runtime.Scenes.LoadNow("rig");
        Tick();
        Controller = Truck!.GetComponent<TorvCarControllerV2>()!;
        Body = Truck.GetComponent<RigidBody>()!;
    }

    public GameRuntime Runtime { get; }
    public LogCapture Capture { get; }
    public SceneObject? Truck { get; private set; }
    public TorvCarControllerV2 Controller { get; }
    public RigidBody Body { get; }

    public WheelCollider FL => Controller.FrontLeftWheelCollider!;
    public WheelCollider FR => Controller.FrontRightWheelCollider!;
    public WheelCollider RL => Controller.RearLeftWheelCollider!;
    public WheelCollider RR => Controller.RearRightWheelCollider!;

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.Tick(Frame);
    }

    /// <summary>Hands the truck to a keyboard driver and runs the engine start through.</summary>
    public void Drive()
    {
        Controller.canControl = true;
        Controller.mobileController = false;
        Controller.KillOrStartEngine();
        // 125 frames are a little over two seconds, spent waiting for the engine start to finish.
        Tick(125);
    }

    /// <summary>
    /// Signed, unlike a plain speed: rolling backwards gives a negative value whatever way the
    /// truck faces.
    /// </summary>
    public float ForwardSpeed => Truck!.Transform.InverseTransformDirection(Body.Velocity).Z;

    public void Dispose() => Capture.Dispose();
}
