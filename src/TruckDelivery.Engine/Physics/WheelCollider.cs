using System.Numerics;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Engine.Physics;

/// <summary>
/// Spring settings: stiffness (N/m), damping (N·s/m) and a rest point along the travel (0 extended,
/// 1 compressed). The wheel pushes with Spring × compression + Damper × compression speed, so its
/// ride height follows from the spring and the load; TargetPosition is kept with the settings for
/// the game's tuning tables but does not move that height.
/// </summary>
public struct JointSpring
{
    public JointSpring(float spring, float damper, float targetPosition)
    {
        Spring = spring;
        Damper = damper;
        TargetPosition = targetPosition;
    }

    public float Spring { get; set; }
    public float Damper { get; set; }
    public float TargetPosition { get; set; }
}

/// <summary>
/// Tyre grip against slip: rises from 0 to (ExtremumSlip, ExtremumValue), falls to (AsymptoteSlip,
/// AsymptoteValue), then stays flat. Values are multiples of the wheel's load; Stiffness scales them.
/// </summary>
public struct WheelFrictionCurve
{
    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness)
    {
        ExtremumSlip = extremumSlip;
        ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip;
        AsymptoteValue = asymptoteValue;
        Stiffness = stiffness;
    }

    public static WheelFrictionCurve DefaultForward => new(0.4f, 1f, 0.8f, 0.5f, 1f);
    public static WheelFrictionCurve DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f, 1f);

    public float ExtremumSlip { get; set; }
    public float ExtremumValue { get; set; }
    public float AsymptoteSlip { get; set; }
    public float AsymptoteValue { get; set; }
    public float Stiffness { get; set; }

    /// <summary>The curve at |slip| (without Stiffness); smooth at the extremum and where the asymptote begins.</summary>
    public readonly float Evaluate(float slip)
    {
        var s = MathF.Abs(slip);
        var extremum = MathF.Max(ExtremumSlip, 1e-4f);
        if (s <= extremum)
        {
            var t = s / extremum;
            return ExtremumValue * t * (2f - t);
        }
        var asymptote = MathF.Max(AsymptoteSlip, extremum + 1e-4f);
        if (s >= asymptote) return AsymptoteValue;
        var u = (s - extremum) / (asymptote - extremum);
        return ExtremumValue + (AsymptoteValue - ExtremumValue) * (u * u * (3f - 2f * u));
    }

    /// <summary>
    /// Grip the tyre can give at this slip. Up to the extremum a tyre holds: the solver finds the force
    /// that stops the slide, up to the peak; past it the grip falls along the curve, so a spinning or
    /// locked wheel keeps sliding until the load on it drops.
    /// </summary>
    internal readonly float Grip(float slip) =>
        MathF.Abs(slip) <= ExtremumSlip ? MathF.Max(ExtremumValue, Evaluate(slip)) : Evaluate(slip);
}

/// <summary>What a wheel stands on this step.</summary>
public struct WheelHit
{
    public Vector3 Point { get; set; }
    public Vector3 Normal { get; set; }

    /// <summary>Rolling direction on the ground (steer included).</summary>
    public Vector3 ForwardDir { get; set; }

    /// <summary>To the wheel's right on the ground.</summary>
    public Vector3 SidewaysDir { get; set; }

    /// <summary>Suspension force pressing the wheel on the ground (N).</summary>
    public float Force { get; set; }

    /// <summary>Positive while the tyre spins faster than the ground (driving), negative slower (braking); about 0 rolling freely, -1 locked.</summary>
    public float ForwardSlip { get; set; }

    /// <summary>Slip angle of the tyre in radians, positive when it slides to its right.</summary>
    public float SidewaysSlip { get; set; }

    public Collider Collider { get; internal set; }
}

/// <summary>
/// A raycast wheel on a child of a vehicle body: a spring and damper along the wheel's -up, slip-based
/// tyre friction, and a spinning wheel driven by motor and brake torque. Its forces go into the nearest
/// body above it at every physics step, before the solver runs.
/// </summary>
public sealed class WheelCollider : Component
{
    // Wheels spinning in the air cannot run away to infinity.
    internal const float MaxSpin = 2000f;

    private float _radius = 0.5f;
    private float _mass = 20f;
    private float _suspensionDistance = 0.3f;
    private bool _warnedNoBody;

    internal PhysicsWorld? World;
    internal RigidBody? Body;
    internal bool Queued;

    // State carried from step to step.
    internal float Omega;
    internal float SpinAngle;
    internal float Extension;
    internal bool Grounded;
    internal WheelHit Hit;

    // Scratch for the solver, valid during one step.
    internal Vector3 ContactPoint, Arm, Forward, Side, GroundVelocity, Up;
    internal Quaternion Rotation = Quaternion.Identity;
    internal Jitter2.Dynamics.RigidBody? GroundBody;
    internal float Load, ForwardMass, SideMass, ForwardLimit, SideLimit, ForwardImpulse, SideImpulse, BrakeImpulse;

    public WheelCollider() => Extension = _suspensionDistance;

    public float Radius
    {
        get => _radius;
        set => _radius = MathF.Max(0.01f, value);
    }

    /// <summary>Kilograms; with the radius it sets how quickly torque spins the wheel up.</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = MathF.Max(0.01f, value);
    }

    /// <summary>Travel of the suspension (m): the ray reaches this plus the radius below the wheel's position.</summary>
    public float SuspensionDistance
    {
        get => _suspensionDistance;
        set => _suspensionDistance = MathF.Max(0f, value);
    }

    public JointSpring SuspensionSpring { get; set; } = new(35000f, 4500f, 0.5f);

    /// <summary>How far above the contact point (along the wheel's up) the tyre and suspension forces act.</summary>
    public float ForceAppPointDistance { get; set; }

    /// <summary>Offset of the wheel's top of travel in the object's local space.</summary>
    public Vector3 Center { get; set; }

    public WheelFrictionCurve ForwardFriction { get; set; } = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve SidewaysFriction { get; set; } = WheelFrictionCurve.DefaultSideways;

    /// <summary>Drive torque on the axle (N·m); positive drives forward.</summary>
    public float MotorTorque { get; set; }

    /// <summary>Brake torque (N·m, magnitude): works against the spin and holds a stopped wheel.</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Degrees about the wheel's up; positive turns its forward toward +X (right).</summary>
    public float SteerAngle { get; set; }

    /// <summary>Spin damping (N·m·s/rad).</summary>
    public float WheelDampingRate { get; set; } = 0.25f;

    /// <summary>Spin in revolutions per minute; positive rolling forward.</summary>
    public float Rpm => Omega * 60f / (2f * MathF.PI);

    /// <summary>Spin in rad/s.</summary>
    public float AngularVelocity => Omega;

    public bool IsGrounded => Grounded;

    /// <summary>0 at full extension, 1 fully compressed.</summary>
    public float Compression => _suspensionDistance > 0f ? 1f - Math.Clamp(Extension / _suspensionDistance, 0f, 1f) : 0f;

    public RigidBody? AttachedRigidbody
    {
        get
        {
            World?.FlushIfNeeded();
            return Body;
        }
    }

    internal float Inertia => MathF.Max(0.5f * _mass * _radius * _radius, 1e-3f);

    /// <summary>
    /// Sets what the wheel measured, as its last physics step would have: spin, and the ground hit
    /// (null: in the air). Lets vehicle logic be checked on an exact wheel state; the next physics
    /// step measures afresh.
    /// </summary>
    public void SetMeasuredState(float rpm, WheelHit? hit)
    {
        Omega = rpm * 2f * MathF.PI / 60f;
        Grounded = hit.HasValue;
        Hit = hit ?? default;
    }

    /// <summary>Spins the wheel to roll without slip at a body velocity (world, m/s).</summary>
    internal void RollAlong(Vector3 velocity)
    {
        var heading = Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * Mathf.Deg2Rad);
        Omega = Math.Clamp(Vector3.Dot(velocity, Vector3.Transform(Vector3.UnitZ, heading)) / _radius, -MaxSpin, MaxSpin);
    }

    /// <summary>What the wheel stands on; false while it hangs in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = Hit;
        return Grounded;
    }

    /// <summary>Pose for the drawn wheel: dropped by the suspension, turned by the steering, rolled by the spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var worldRotation = t.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, worldRotation);
        position = t.TransformPoint(Center) - up * Extension;
        rotation = worldRotation *
                   Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * Mathf.Deg2Rad) *
                   Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinAngle);
    }

    protected internal override void OnEnable()
    {
        Grounded = false;
        Extension = _suspensionDistance;
        Runtime.Physics.EnqueueWheel(this);
    }

    protected internal override void OnDisable()
    {
        Grounded = false;
        Runtime.Physics.DetachWheel(this);
    }

    internal void WarnNoBody()
    {
        if (_warnedNoBody) return;
        _warnedNoBody = true;
        Log.Warning($"wheel '{Name}' has no rigid body above it and does nothing");
    }
}
