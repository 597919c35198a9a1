using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Scene;
using JBody = Jitter2.Dynamics.RigidBody;

namespace TruckDelivery.Engine.Physics;

public enum ForceMode
{
    /// <summary>A force in newtons, spread over the step.</summary>
    Force,
    /// <summary>An acceleration in m/s², whatever the mass.</summary>
    Acceleration,
    /// <summary>An impulse in N·s, applied at once.</summary>
    Impulse,
    /// <summary>A change of velocity in m/s, applied at once, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>Axes a body may not move along or turn about (world axes).</summary>
[Flags]
public enum RigidBodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A simulated body. It is made when the component is enabled, at the object's pose then, and
/// removed when disabled or destroyed. Colliders on the object and on children without a body of
/// their own make up its shape; the physics step writes its pose back into the transform.
/// </summary>
public sealed class RigidBody : Component
{
    // A kinematic body asked to move farther than this in one step jumps instead of sweeping through everything.
    private const float KinematicJumpDistance = 10f;

    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _maxAngularVelocity = 7f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _ccd;
    private RigidBodyConstraints _constraints;
    private Vector3 _centerOfMass;
    private bool _centerOfMassSet;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _force;
    private Vector3 _torque;
    private bool _reportedNonFinite;
    private bool _inSimulation = true;

    internal JBody? J;
    internal PhysicsWorld? World;
    internal readonly List<Collider> Colliders = new();
    internal readonly List<WheelCollider> Wheels = new();
    internal bool MassDirty;
    internal bool CenterMoved;
    internal int TransformVersion;
    internal Vector3 AutoCenterOfMass;
    internal Vector3 AppliedCenterOfMass;
    internal Vector3 PreviousPosition, CurrentPosition;
    internal Quaternion PreviousRotation = Quaternion.Identity, CurrentRotation = Quaternion.Identity;
    internal Vector3 StepStartVelocity, StepStartAngularVelocity, StepStartCenter;

    /// <summary>Kilograms; inertia follows from the colliders' shapes scaled to this mass.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 1e-6f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive.");
            _mass = value;
            RefreshMass();
        }
    }

    /// <summary>Linear damping per second: velocity is divided by 1 + Drag × dt every step.</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = MathF.Max(0f, value);
    }

    /// <summary>Angular damping per second, applied like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = MathF.Max(0f, value);
    }

    /// <summary>Rad/s; faster spin is cut back at each step.</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = MathF.Max(0f, value);
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (J != null) J.AffectedByGravity = value;
        }
    }

    /// <summary>
    /// A kinematic body follows its transform (moves pushing dynamic bodies along) and ignores forces.
    /// Turning it back to dynamic keeps the pose and the velocity it was last moved with.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            var j = J;
            if (j == null || !_inSimulation) return;
            var velocity = j.Velocity;
            var angular = j.AngularVelocity;
            j.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            _force = _torque = Vector3.Zero;
            if (!value)
            {
                RefreshMass();
                j.Velocity = velocity;
                j.AngularVelocity = angular;
            }
            TransformVersion = Transform.Version;
        }
    }

    /// <summary>
    /// While false the body is out of the simulation: it neither moves nor collides, rays, overlaps
    /// and triggers pass it by, and its wheels rest. Its object may then be moved freely, and
    /// <see cref="Velocity"/> and <see cref="AngularVelocity"/> keep whatever is set, so readers
    /// still see it travel. Back in, it starts from its object's pose at that velocity with its
    /// wheels rolling along. Both ways are cheap and make nothing new: for far-off vehicles that
    /// are moved another way until they come near again.
    /// </summary>
    public bool InSimulation
    {
        get => _inSimulation;
        set
        {
            if (_inSimulation == value) return;
            var j = J;
            if (j == null)
            {
                _inSimulation = value;
                return;
            }
            if (!value)
            {
                if (j.MotionType != MotionType.Static)
                {
                    _velocity = j.Velocity.ToV();
                    _angularVelocity = j.AngularVelocity.ToV();
                }
                _inSimulation = false;
                World!.TakeOut(this);
                return;
            }
            _inSimulation = true;
            World!.PutBack(this);
        }
    }

    /// <summary>Sweeps fast bodies against others so they do not pass through thin geometry (costs time).</summary>
    public bool ContinuousCollisionDetection
    {
        get => _ccd;
        set
        {
            _ccd = value;
            if (J != null) J.EnableCcd = value;
        }
    }

    public RigidBodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value & RigidBodyConstraints.FreezeAll;
            if (J != null) J.AllowedMotion = AllowedMotion(_constraints);
        }
    }

    public bool FreezePositionX { get => Has(RigidBodyConstraints.FreezePositionX); set => Set(RigidBodyConstraints.FreezePositionX, value); }
    public bool FreezePositionY { get => Has(RigidBodyConstraints.FreezePositionY); set => Set(RigidBodyConstraints.FreezePositionY, value); }
    public bool FreezePositionZ { get => Has(RigidBodyConstraints.FreezePositionZ); set => Set(RigidBodyConstraints.FreezePositionZ, value); }
    public bool FreezeRotationX { get => Has(RigidBodyConstraints.FreezeRotationX); set => Set(RigidBodyConstraints.FreezeRotationX, value); }
    public bool FreezeRotationY { get => Has(RigidBodyConstraints.FreezeRotationY); set => Set(RigidBodyConstraints.FreezeRotationY, value); }
    public bool FreezeRotationZ { get => Has(RigidBodyConstraints.FreezeRotationZ); set => Set(RigidBodyConstraints.FreezeRotationZ, value); }

    /// <summary>Freezes or frees all three rotation axes.</summary>
    public bool FreezeRotation
    {
        get => (_constraints & RigidBodyConstraints.FreezeRotation) == RigidBodyConstraints.FreezeRotation;
        set => Set(RigidBodyConstraints.FreezeRotation, value);
    }

    /// <summary>
    /// Centre of mass in the object's local axes (metres, not scaled). By default the volume centre
    /// of the colliders; once set it stays where set until <see cref="ResetCenterOfMass"/>.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get
        {
            World?.FlushIfNeeded();
            return _centerOfMassSet ? _centerOfMass : AutoCenterOfMass;
        }
        set
        {
            if (!JitterMath.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Centre of mass must be finite.");
            _centerOfMass = value;
            _centerOfMassSet = true;
            // Only the centre moves: the inertia stays as worked out from the colliders (see
            // RecomputeMass), so a vehicle may shift it every frame without working it out again.
            var j = J;
            if (j != null && World != null)
            {
                World.FlushIfNeeded();
                if (!MassDirty)
                {
                    if (value == AppliedCenterOfMass) return;
                    ApplyCenterOfMass(j, value);
                    CenterMoved = false;
                    World.CentreMoved(this);
                    return;
                }
            }
            RefreshMass();
        }
    }

    public void ResetCenterOfMass()
    {
        _centerOfMassSet = false;
        RefreshMass();
    }

    public Vector3 WorldCenterOfMass => J?.Position.ToV() ?? Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);

    /// <summary>The body's pose: its object's world position and rotation.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>World velocity of the centre of mass, m/s.</summary>
    public Vector3 Velocity
    {
        get => J != null && _inSimulation ? J.Velocity.ToV() : _velocity;
        set
        {
            _velocity = value;
            if (J != null && _inSimulation && J.MotionType != MotionType.Static) J.Velocity = value.ToJ();
        }
    }

    /// <summary>World angular velocity, rad/s, about the centre of mass.</summary>
    public Vector3 AngularVelocity
    {
        get => J != null && _inSimulation ? J.AngularVelocity.ToV() : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (J != null && _inSimulation && J.MotionType != MotionType.Static) J.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>Velocity in the object's local axes (x right, y up, z forward).</summary>
    public Vector3 GetLocalVelocity() => Transform.InverseTransformDirection(Velocity);

    /// <summary>World velocity of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        var j = J;
        if (j == null || !_inSimulation) return _velocity + Vector3.Cross(_angularVelocity, worldPoint - WorldCenterOfMass);
        return j.Velocity.ToV() + Vector3.Cross(j.AngularVelocity.ToV(), worldPoint - j.Position.ToV());
    }

    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Transform.TransformPoint(localPoint));

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        var j = Dynamic(force);
        if (j == null) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _force += force * _mass; break;
            case ForceMode.Impulse: ApplyImpulse(j, force); break;
            case ForceMode.VelocityChange: ApplyImpulse(j, force * _mass); break;
        }
    }

    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) =>
        AddForce(Transform.TransformDirection(localForce), mode);

    /// <summary>A force at a world point: pushes and turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        var j = Dynamic(force);
        if (j == null || !JitterMath.IsFinite(worldPoint)) return;
        var r = worldPoint - j.Position.ToV();
        switch (mode)
        {
            case ForceMode.Force:
                _force += force;
                _torque += Vector3.Cross(r, force);
                break;
            case ForceMode.Acceleration:
                _force += force * _mass;
                _torque += Vector3.Cross(r, force * _mass);
                break;
            case ForceMode.Impulse:
                ApplyImpulseAt(j, force, r);
                break;
            case ForceMode.VelocityChange:
                ApplyImpulseAt(j, force * _mass, r);
                break;
        }
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        var j = Dynamic(torque);
        if (j == null) return;
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _torque += InertiaTimes(j, torque); break;
            case ForceMode.Impulse: j.AngularVelocity = (j.AngularVelocity.ToV() + JitterMath.Mul(j.Data.InverseInertiaWorld, torque)).ToJ(); break;
            case ForceMode.VelocityChange: j.AngularVelocity = (j.AngularVelocity.ToV() + torque).ToJ(); break;
        }
    }

    public void AddRelativeTorque(Vector3 localTorque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Transform.TransformDirection(localTorque), mode);

    /// <summary>Moves the body to a pose: a kinematic body travels there during the next step, a dynamic one jumps.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    public bool IsSleeping => J != null && !J.IsActive;

    public void WakeUp() => J?.SetActivationState(true);

    public void Sleep() => J?.SetActivationState(false);

    /// <summary>Position for drawing between physics steps.</summary>
    public Vector3 InterpolatedPosition =>
        J == null ? Transform.Position : Vector3.Lerp(PreviousPosition, CurrentPosition, Runtime.Clock.PhysicsInterpolation);

    public Quaternion InterpolatedRotation =>
        J == null ? Transform.Rotation : Quaternion.Slerp(PreviousRotation, CurrentRotation, Runtime.Clock.PhysicsInterpolation);

    public IReadOnlyList<WheelCollider> AttachedWheels => Wheels;

    protected internal override void OnEnable() => Runtime.Physics.AddBody(this);

    protected internal override void OnDisable() => Runtime.Physics.RemoveBody(this);

    // ---- world side ----

    internal void Create(JBody j)
    {
        J = j;
        var t = Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        AppliedCenterOfMass = _centerOfMassSet ? _centerOfMass : Vector3.Zero;
        AutoCenterOfMass = Vector3.Zero;
        j.Tag = this;
        j.Position = (position + Vector3.Transform(AppliedCenterOfMass, rotation)).ToJ();
        j.Orientation = rotation.ToJ();
        j.Damping = (0f, 0f);
        j.AffectedByGravity = _useGravity;
        j.EnableCcd = _ccd;
        j.MotionType = !_inSimulation ? MotionType.Static : _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        j.AllowedMotion = AllowedMotion(_constraints);
        var inertia = JSymmetricMatrix.CreateScale(_mass / 6f, _mass / 6f, _mass / 6f);
        j.SetMassInertia(in inertia, _mass);
        StartFrom(j, t, position, rotation);
        MassDirty = true;
    }

    /// <summary>The simulation takes up the body at this pose, moving at the kept velocity.</summary>
    private void StartFrom(JBody j, Transform t, Vector3 position, Quaternion rotation)
    {
        if (!_isKinematic && _inSimulation)
        {
            j.Velocity = _velocity.ToJ();
            j.AngularVelocity = _angularVelocity.ToJ();
        }
        _force = _torque = Vector3.Zero;
        TransformVersion = t.Version;
        PreviousPosition = CurrentPosition = position;
        PreviousRotation = CurrentRotation = rotation;
    }

    /// <summary>Forgets the simulated body, keeping its motion for a later enable.</summary>
    internal void Release()
    {
        if (J != null && _inSimulation && J.MotionType != MotionType.Static)
        {
            _velocity = J.Velocity.ToV();
            _angularVelocity = J.AngularVelocity.ToV();
        }
        J = null;
        _force = _torque = Vector3.Zero;
        Colliders.Clear();
        Wheels.Clear();
    }

    /// <summary>Out of the simulation: static where it stands, nothing pending.</summary>
    internal void Park()
    {
        J!.MotionType = MotionType.Static;
        _force = _torque = Vector3.Zero;
    }

    /// <summary>Back in at the object's pose, moving at the kept velocity, the wheels rolling along the ground at it.</summary>
    internal void Unpark()
    {
        var j = J!;
        var t = Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        j.Position = (position + Vector3.Transform(AppliedCenterOfMass, rotation)).ToJ();
        j.Orientation = rotation.ToJ();
        j.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        StartFrom(j, t, position, rotation);
        for (var i = 0; i < Wheels.Count; i++) Wheels[i].RollAlong(_velocity);
    }

    /// <summary>Before the solver: follow the transform where game code moved it, then apply forces and damping.</summary>
    internal void PreStep(float dt)
    {
        var j = J!;
        var t = Transform;
        PreviousPosition = CurrentPosition;
        PreviousRotation = CurrentRotation;
        if (_isKinematic)
        {
            DriveKinematic(j, t, dt);
        }
        else
        {
            if (t.Version != TransformVersion)
            {
                var position = t.Position;
                var rotation = t.Rotation;
                TransformVersion = t.Version;
                j.Position = (position + Vector3.Transform(AppliedCenterOfMass, rotation)).ToJ();
                j.Orientation = rotation.ToJ();
                PreviousPosition = CurrentPosition = position;
                PreviousRotation = CurrentRotation = rotation;
            }
            ApplyForces(j, dt);
        }
        StepStartVelocity = j.Velocity.ToV();
        StepStartAngularVelocity = j.AngularVelocity.ToV();
        StepStartCenter = j.Position.ToV();
    }

    private void DriveKinematic(JBody j, Transform t, float dt)
    {
        var position = t.Position;
        var rotation = t.Rotation;
        TransformVersion = t.Version;
        var target = position + Vector3.Transform(AppliedCenterOfMass, rotation);
        var delta = target - j.Position.ToV();
        if (delta.LengthSquared() > KinematicJumpDistance * KinematicJumpDistance)
        {
            j.Position = target.ToJ();
            j.Orientation = rotation.ToJ();
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            PreviousPosition = position;
            PreviousRotation = rotation;
            return;
        }
        j.Velocity = (delta / dt).ToJ();
        // The turn that takes the body's orientation to the target, as a world angular velocity.
        var turn = rotation * Quaternion.Conjugate(j.Orientation.ToQ());
        if (turn.W < 0f) turn = Quaternion.Negate(turn);
        var axis = new Vector3(turn.X, turn.Y, turn.Z);
        var sinHalf = axis.Length();
        var angular = Vector3.Zero;
        if (sinHalf > 1e-7f) angular = axis / sinHalf * (2f * MathF.Atan2(sinHalf, turn.W) / dt);
        j.AngularVelocity = angular.ToJ();
    }

    private void ApplyForces(JBody j, float dt)
    {
        if (_force != Vector3.Zero)
        {
            var impulse = (_force * dt).ToJ();
            j.ApplyImpulse(in impulse);
            _force = Vector3.Zero;
        }
        var angular = j.AngularVelocity.ToV();
        var angularChanged = false;
        if (_torque != Vector3.Zero)
        {
            angular += JitterMath.Mul(j.Data.InverseInertiaWorld, _torque * dt);
            _torque = Vector3.Zero;
            angularChanged = true;
        }
        if (_drag > 0f) j.Velocity = (j.Velocity.ToV() / (1f + _drag * dt)).ToJ();
        if (_angularDrag > 0f)
        {
            angular /= 1f + _angularDrag * dt;
            angularChanged = true;
        }
        var speed = angular.Length();
        if (speed > _maxAngularVelocity && speed > 0f)
        {
            angular *= _maxAngularVelocity / speed;
            angularChanged = true;
        }
        if (angularChanged) j.AngularVelocity = angular.ToJ();
    }

    /// <summary>After the solver: the new pose goes into the transform.</summary>
    internal void PostStep()
    {
        var j = J!;
        var t = Transform;
        if (_isKinematic)
        {
            CurrentPosition = t.Position;
            CurrentRotation = t.Rotation;
            return;
        }
        var rotation = Quaternion.Normalize(j.Orientation.ToQ());
        var position = j.Position.ToV() - Vector3.Transform(AppliedCenterOfMass, rotation);
        if (!JitterMath.IsFinite(position) || !float.IsFinite(rotation.W))
        {
            // A blown-up body goes back to where it was, at rest, instead of poisoning the scene.
            if (!_reportedNonFinite)
            {
                _reportedNonFinite = true;
                Log.Error($"rigid body on '{Name}' left the finite world; put back at rest");
            }
            j.Position = (PreviousPosition + Vector3.Transform(AppliedCenterOfMass, PreviousRotation)).ToJ();
            j.Orientation = PreviousRotation.ToJ();
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            position = PreviousPosition;
            rotation = PreviousRotation;
        }
        if (t.Parent == null) t.SetLocalPositionAndRotation(position, rotation);
        else t.SetPositionAndRotation(position, rotation);
        TransformVersion = t.Version;
        CurrentPosition = position;
        CurrentRotation = rotation;
    }

    /// <summary>Mass, inertia and centre of mass from the attached colliders (unit density, scaled to <see cref="Mass"/>).</summary>
    internal void RecomputeMass()
    {
        MassDirty = false;
        var j = J;
        if (j == null) return;
        var total = 0f;
        var sum = JSymmetricMatrix.Zero;
        var weighted = Vector3.Zero;
        foreach (var collider in Colliders)
        {
            if (collider.BoundAsTrigger) continue;
            foreach (var shape in collider.Shapes)
            {
                if (shape is not ColliderShape cs) continue;
                // About the body's current origin, which sits at the applied centre of mass.
                cs.CalculateMassInertia(out var inertia, out var com, out var mass);
                if (!(mass > 0f) || !float.IsFinite(mass)) continue;
                sum += inertia;
                weighted += com.ToV() * mass;
                total += mass;
            }
        }
        JSymmetricMatrix bodyInertia;
        if (total > 1e-9f)
        {
            var c = weighted / total;
            AutoCenterOfMass = AppliedCenterOfMass + c;
            // Back to the volume centre, then scaled to the body's mass; moving the centre of mass keeps this tensor.
            var cj = c.ToJ();
            var shift = JSymmetricMatrix.CreateScale(c.LengthSquared(), c.LengthSquared(), c.LengthSquared()) - JSymmetricMatrix.Outer(in cj);
            bodyInertia = (sum - shift * total) * (_mass / total);
        }
        else
        {
            AutoCenterOfMass = Vector3.Zero;
            bodyInertia = JSymmetricMatrix.CreateScale(_mass / 6f, _mass / 6f, _mass / 6f);
        }
        if (!(bodyInertia.Determinant() > 0f) || bodyInertia.M11 <= 0f || bodyInertia.M22 <= 0f || bodyInertia.M33 <= 0f)
            bodyInertia = JSymmetricMatrix.CreateScale(_mass / 6f, _mass / 6f, _mass / 6f);
        var target = _centerOfMassSet ? _centerOfMass : AutoCenterOfMass;
        if (target != AppliedCenterOfMass) ApplyCenterOfMass(j, target);
        j.SetMassInertia(in bodyInertia, _mass);
    }

    /// <summary>Moves Jitter's body origin (its centre of mass) without moving the object or its shapes in the world.</summary>
    private void ApplyCenterOfMass(JBody j, Vector3 centerOfMass)
    {
        var rotation = j.Orientation.ToQ();
        var oldCenter = j.Position.ToV();
        var objectPosition = oldCenter - Vector3.Transform(AppliedCenterOfMass, rotation);
        AppliedCenterOfMass = centerOfMass;
        CenterMoved = true;
        foreach (var collider in Colliders)
            foreach (var shape in collider.Shapes)
                if (shape is ColliderShape cs) cs.ShiftFor(centerOfMass);
        var newCenter = objectPosition + Vector3.Transform(centerOfMass, rotation);
        j.Position = newCenter.ToJ();
        if (j.MotionType == MotionType.Dynamic)
            j.Velocity = (j.Velocity.ToV() + Vector3.Cross(j.AngularVelocity.ToV(), newCenter - oldCenter)).ToJ();
    }

    private void RefreshMass()
    {
        if (J == null) return;
        World?.RecomputeMassNow(this);
    }

    private JBody? Dynamic(Vector3 value)
    {
        var j = J;
        if (j == null || _isKinematic || !_inSimulation || !JitterMath.IsFinite(value)) return null;
        return j;
    }

    private static void ApplyImpulse(JBody j, Vector3 impulse)
    {
        var ji = impulse.ToJ();
        j.ApplyImpulse(in ji);
    }

    private static void ApplyImpulseAt(JBody j, Vector3 impulse, Vector3 r)
    {
        var ji = impulse.ToJ();
        var point = (j.Position.ToV() + r).ToJ();
        j.ApplyImpulse(in ji, in point);
    }

    private static Vector3 InertiaTimes(JBody j, Vector3 angularAcceleration)
    {
        // Torque that gives this angular acceleration: the inverse of the world inverse inertia.
        var inv = j.Data.InverseInertiaWorld;
        return JSymmetricMatrix.Inverse(in inv, out var inertia) ? JitterMath.Mul(inertia, angularAcceleration) : Vector3.Zero;
    }

    private static MotionAxes AllowedMotion(RigidBodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidBodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidBodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidBodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidBodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidBodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidBodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    private bool Has(RigidBodyConstraints flag) => (_constraints & flag) == flag;

    private void Set(RigidBodyConstraints flag, bool on) => Constraints = on ? _constraints | flag : _constraints & ~flag;
}
