using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Engine.Physics;

/// <summary>
/// A fifth wheel: joins this object's body to <see cref="ConnectedBody"/> at <see cref="Anchor"/>
/// with a ball and socket whose pitch and roll are limited (measured in this body's frame) and whose
/// yaw is wide or free. Enabling attaches, disabling detaches. The two bodies do not collide with each
/// other while attached unless <see cref="EnableCollision"/> is set.
/// </summary>
public sealed class HitchJoint : Component
{
    private RigidBody? _connectedBody;
    private Vector3 _anchor;
    private float _pitchLimit = 15f;
    private float _rollLimit = 8f;
    private float _yawLimit = 90f;
    private bool _enableCollision;

    private BallSocket? _socket;
    private Vector3 _otherAnchor;
    private EllipticalConeLimit? _cone;
    private TwistAngle? _twist;
    private RigidBody? _ownBody;
    private RigidBody? _otherBody;
    private bool _ignoring;

    public RigidBody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            if (_connectedBody == value) return;
            _connectedBody = value;
            Reattach();
        }
    }

    /// <summary>The kingpin in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            Reattach();
        }
    }

    /// <summary>Degrees the connected body may pitch either way (about this body's right axis).</summary>
    public float PitchLimit
    {
        get => _pitchLimit;
        set
        {
            _pitchLimit = Math.Clamp(value, 0.1f, 170f);
            Reattach();
        }
    }

    /// <summary>Degrees the connected body may roll either way (about this body's forward axis).</summary>
    public float RollLimit
    {
        get => _rollLimit;
        set
        {
            _rollLimit = Math.Clamp(value, 0.1f, 170f);
            Reattach();
        }
    }

    /// <summary>Degrees the connected body may turn either way about the up axis; 180 or more leaves it free.</summary>
    public float YawLimit
    {
        get => _yawLimit;
        set
        {
            _yawLimit = MathF.Max(0f, value);
            Reattach();
        }
    }

    public bool EnableCollision
    {
        get => _enableCollision;
        set
        {
            _enableCollision = value;
            Reattach();
        }
    }

    public bool IsAttached => _socket != null;

    public Vector3 WorldAnchor => Transform.TransformPoint(_anchor);

    /// <summary>Pitch of the connected body against this one, degrees (positive: its up leans toward this body's forward).</summary>
    public float CurrentPitch
    {
        get
        {
            if (_cone == null) return 0f;
            _cone.GetSwing(out var along, out _);
            return (float)along.Degree;
        }
    }

    /// <summary>Roll of the connected body against this one, degrees.</summary>
    public float CurrentRoll
    {
        get
        {
            if (_cone == null) return 0f;
            _cone.GetSwing(out _, out var across);
            return (float)across.Degree;
        }
    }

    /// <summary>Yaw of the connected body against this one about this body's up, degrees (positive toward +X).</summary>
    public float CurrentYaw
    {
        get
        {
            var other = _connectedBody;
            if (other == null) return 0f;
            var up = Transform.Up;
            var own = Mathf.ProjectOnPlane(Transform.Forward, up);
            var theirs = Mathf.ProjectOnPlane(other.Transform.Forward, up);
            return Mathf.SignedAngle(own, theirs, up);
        }
    }

    protected internal override void OnEnable() => Runtime.Physics.AddJoint(this);

    protected internal override void OnDisable() => Runtime.Physics.RemoveJoint(this);

    private void Reattach()
    {
        if (!EnabledCalled || IsDestroyed) return;
        Runtime.Physics.ReattachJoint(this);
    }

    internal bool Uses(RigidBody body) => _ownBody == body || _otherBody == body;

    internal void TryAttach(PhysicsWorld world)
    {
        if (_socket != null || !IsActiveAndEnabled) return;
        var own = GetComponentInParent<RigidBody>();
        var other = _connectedBody;
        if (own?.J == null || other?.J == null || other.IsDestroyed || own == other) return;
        var jw = world.J;
        var anchor = WorldAnchor.ToJ();
        var up = Transform.Up;
        var otherUp = other.Transform.Up;
        var forward = Transform.Forward;

        _socket = jw.CreateConstraint<BallSocket>(own.J, other.J);
        _socket.Initialize(anchor);
        _otherAnchor = other.Transform.InverseTransformPoint(WorldAnchor);
        _cone = jw.CreateConstraint<EllipticalConeLimit>(own.J, other.J);
        _cone.Initialize(up.ToJ(), otherUp.ToJ(), forward.ToJ(),
            new AngularLimit(JAngle.FromDegree(0f), JAngle.FromDegree(_pitchLimit)),
            new AngularLimit(JAngle.FromDegree(0f), JAngle.FromDegree(_rollLimit)));
        if (_yawLimit < 180f)
        {
            _twist = jw.CreateConstraint<TwistAngle>(own.J, other.J);
            _twist.Initialize(up.ToJ(), otherUp.ToJ(), AngularLimit.FromDegree(-_yawLimit, _yawLimit));
        }
        _ownBody = own;
        _otherBody = other;
        RefreshSoftness();
        if (!_enableCollision)
        {
            world.IgnoreBodies(own, other, true);
            _ignoring = true;
        }
    }

    /// <summary>
    /// Jitter's softness is a compliance in absolute units, tuned for bodies of about a kilogram: a
    /// loaded trailer would sag out of the socket and through its limits. Scale it by the bodies' inverse mass and inertia.
    /// </summary>
    internal void RefreshSoftness()
    {
        if (_socket == null || _ownBody?.J == null || _otherBody?.J == null) return;
        var a = _ownBody.J;
        var b = _otherBody.J;
        var linear = InverseMass(a) + InverseMass(b);
        var angular = InverseInertia(a) + InverseInertia(b);
        _socket.Softness = Constraint.DefaultLinearSoftness * linear;
        if (_cone != null) _cone.Softness = Constraint.DefaultAngularSoftness * angular;
        if (_twist != null) _twist.Softness = Constraint.DefaultAngularSoftness * angular;
    }

    /// <summary>Jitter keeps anchors relative to the centres of mass; after one moved, put them back on the kingpin.</summary>
    internal void RefreshAnchors()
    {
        if (_socket == null || _ownBody == null || _otherBody == null) return;
        _socket.Anchor1 = WorldAnchor.ToJ();
        _socket.Anchor2 = _otherBody.Transform.TransformPoint(_otherAnchor).ToJ();
    }

    private static float InverseMass(Jitter2.Dynamics.RigidBody body) =>
        body.MotionType == Jitter2.Dynamics.MotionType.Dynamic ? 1f / body.Mass : 0f;

    private static float InverseInertia(Jitter2.Dynamics.RigidBody body)
    {
        if (body.MotionType != Jitter2.Dynamics.MotionType.Dynamic) return 0f;
        var inverse = body.InverseInertia;
        return (inverse.M11 + inverse.M22 + inverse.M33) / 3f;
    }

    internal void Detach(PhysicsWorld world)
    {
        if (_socket == null) return;
        var jw = world.J;
        // Removing a body takes its constraints with it; only what is left goes here.
        if (_socket.IsValid) jw.Remove(_socket);
        if (_cone is { IsValid: true }) jw.Remove(_cone);
        if (_twist is { IsValid: true }) jw.Remove(_twist);
        if (_ignoring && _ownBody != null && _otherBody != null) world.IgnoreBodies(_ownBody, _otherBody, false);
        _socket = null;
        _cone = null;
        _twist = null;
        _ownBody = _otherBody = null;
        _ignoring = false;
    }
}
