using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Vehicle;

/// <summary>
/// A hauled trailer: places and spins its wheel models, and becomes light while the truck backs
/// up slowly so reversing with a load stays manageable.
/// </summary>
public sealed class TorvTruckTrailer : Component
{
    public TorvCarControllerV2? carController;
    public Transform[] wheelTransforms = [];
    public WheelCollider[] wheelColliders = [];
    public RigidBody? rigid;
    public float[] rotationValues = [];
    public Transform? COM;
    public List<WheelCollider> leftWheelColliders = new();
    public List<WheelCollider> rightWheelColliders = new();
    public float antiRoll = 50000f;

    public const float LoadedMass = 1500f;
    public const float ReversingMass = 100f;

    private Func<Collider, bool>? _groundFilter;

    protected override void Start()
    {
        rigid = GetComponent<RigidBody>();
        carController = Transform.Root.Owner.GetComponent<TorvCarControllerV2>();
        rotationValues = new float[wheelColliders.Length];
        // Drawn between physics steps from interpolated poses, like every body.
        if (COM != null) rigid!.CenterOfMass = Transform.InverseTransformPoint(COM.Position);
        foreach (var wheel in wheelColliders)
            (wheel.Transform.LocalPosition.X >= 0f ? rightWheelColliders : leftWheelColliders).Add(wheel);
        // A hit on another part of the same truck, such as its body, counts as ground here.
        var own = Transform;
        _groundFilter = c => !c.IsTrigger && c.Transform != own;
    }

    protected override void Update() => WheelAlign();

    public void WheelAlign()
    {
        var s = Transform.LocalScale.Y;
        var dt = Time.DeltaTime;
        for (var i = 0; i < wheelColliders.Length; i++)
        {
            var c = wheelColliders[i];
            var w = wheelTransforms[i];
            var p = c.Transform.Position;
            var up = c.Transform.Up;
            w.Position = Runtime.Physics.Raycast(p, -up, (c.SuspensionDistance + c.Radius) * s, out var hit, _groundFilter)
                ? hit.Point + up * c.Radius * s
                : p - up * c.SuspensionDistance * s;
            var q = c.Transform.Rotation;
            w.Rotation = q * Rotation.Euler(rotationValues[i], 0f, q.Z);
            rotationValues[i] += c.Rpm * 6f * dt;
        }
    }

    /// <summary>Light while backing up slowly, so reversing with a load stays manageable.</summary>
    public static float MassFor(bool backwardMode, float truckSpeed) => backwardMode && truckSpeed < 3f ? ReversingMass : LoadedMass;

    protected override void FixedUpdate()
    {
        var truck = carController!;
        var backward = PlayManager.instance?.GBI is { } gbi && gbi.ActiveInHierarchy;
        rigid!.Mass = MassFor(backward, truck.speed);
        for (var i = 0; i < wheelColliders.Length; i++) wheelColliders[i].MotorTorque = truck.gasInput;
    }
}
