using System.Numerics;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Vehicle;

/// <summary>
/// A hauled trailer: places and spins its wheel models, and while the truck backs up slowly it
/// becomes light and its fifth wheel holds it in line, so reversing with a load stays manageable.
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

    /// <summary>
    /// Backward mode below this speed counts as backing up slowly: a little above the reverse limit
    /// with a trailer, so the trailer stays light for the whole of a reverse and never turns heavy
    /// (and its tyres bite) in the middle of one.
    /// </summary>
    public const float SlowReverseSpeed = TorvCarControllerV2.ReverseSpeedWithTrailer + 2f;

    // Reversing, a trailer runs away from its truck on its own; the fifth wheel's spring and damper
    // on the hitch angle hold it in line. Capped, so a bent rig straightens without a jolt.
    public float reverseHoldStiffness = 150000f;
    public float reverseHoldDamping = 40000f;
    public float reverseHoldMaxTorque = 25000f;

    private Func<Collider, bool>? _groundFilter;
    private HitchJoint? _hitch;

    protected override void Start()
    {
        rigid = GetComponent<RigidBody>();
        _hitch = GetComponent<HitchJoint>();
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

    public static bool BackingUpSlowly(bool backwardMode, float truckSpeed) => backwardMode && truckSpeed < SlowReverseSpeed;

    /// <summary>Light while backing up slowly, so reversing with a load stays manageable.</summary>
    public static float MassFor(bool backwardMode, float truckSpeed) => BackingUpSlowly(backwardMode, truckSpeed) ? ReversingMass : LoadedMass;

    protected override void FixedUpdate()
    {
        var truck = carController!;
        var backward = PlayManager.instance?.GBI is { } gbi && gbi.ActiveInHierarchy;
        rigid!.Mass = MassFor(backward, truck.speed);
        if (truck.reversing && BackingUpSlowly(backward, truck.speed)) HoldInLine(truck);
        for (var i = 0; i < wheelColliders.Length; i++) wheelColliders[i].MotorTorque = truck.gasInput;
    }

    /// <summary>Turns the trailer toward the truck's heading, and the truck back by as much; fades in as the truck starts to roll.</summary>
    private void HoldInLine(TorvCarControllerV2 truck)
    {
        if (_hitch is not { IsAttached: true } || truck.rigid == null) return;
        var up = Transform.Up;
        var angle = _hitch.CurrentYaw * Mathf.Deg2Rad;
        var rate = Vector3.Dot(truck.rigid.AngularVelocity - rigid!.AngularVelocity, up);
        var torque = Math.Clamp(reverseHoldStiffness * angle + reverseHoldDamping * rate, -reverseHoldMaxTorque, reverseHoldMaxTorque);
        torque *= Mathf.Clamp01(truck.speed / 3f);
        rigid.AddTorque(up * torque);
        truck.rigid.AddTorque(up * -torque);
    }
}
