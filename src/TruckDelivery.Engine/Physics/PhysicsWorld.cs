using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using TruckDelivery.Engine.Scene;
using JBody = Jitter2.Dynamics.RigidBody;

namespace TruckDelivery.Engine.Physics;

/// <summary>
/// The simulated world of rigid bodies, stepped by the runtime at the fixed step. A step follows
/// the transforms game code moved, runs the wheels, advances Jitter once (single-threaded, so the
/// same inputs give the same result), writes poses back into the transforms and then delivers
/// trigger and collision events; handlers may add and remove bodies and colliders freely.
/// </summary>
public sealed partial class PhysicsWorld : IBroadPhaseFilter, INarrowPhaseFilter
{
    private World? _world;
    private INarrowPhaseFilter? _edgeFilter;
    private JBody? _sharedStatic;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private bool _allowSleeping;
    private int _substeps = 1;
    private (int Solver, int Relaxation) _iterations = (6, 4);

    internal readonly List<RigidBody> Bodies = new();
    private readonly List<Collider> _staticColliders = new();
    private readonly List<Collider> _queuedColliders = new();
    private readonly List<WheelCollider> _queuedWheels = new();
    private readonly List<HitchJoint> _joints = new();
    private readonly List<RigidBody> _massDirty = new();
    private readonly List<Collider> _colliderScratch = new();
    private readonly List<Arbiter> _arbiterScratch = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly HashSet<(ulong, ulong)> _ignoredBodyPairs = new();
    private readonly HashSet<long> _ignoredColliderPairs = new();
    private readonly uint[] _layerIgnores = new uint[32];
    private bool _anyLayerIgnores;
    private bool _needsFlush;
    private bool _jointsDirty;
    private int _nextColliderId;
    private int _staticShapeCount;
    private const int TreeRegroupBatch = 64;

    internal PhysicsWorld()
    {
        _rayPre = RayPre;
        _rayPost = RayPost;
    }

    /// <summary>Jitter's world, made on first use so runtimes without physics pay nothing.</summary>
    internal World J => _world ??= CreateWorld();

    private World CreateWorld()
    {
        var world = new World
        {
            Gravity = _gravity.ToJ(),
            AllowDeactivation = _allowSleeping,
            SubstepCount = _substeps,
            SolverIterations = _iterations,
            BroadPhaseFilter = this,
        };
        _edgeFilter = world.NarrowPhaseFilter;
        world.NarrowPhaseFilter = this;
        // Static colliders never touch each other: keep their pairs out of the tree, or a grid of
        // road tiles fills the pair list and every step walks it.
        world.DynamicTree.Filter = PairFilter;
        // Its per-step tidying costs more than it saves with few moving bodies among many static
        // shapes; the tree is regrouped once instead whenever a batch of static shapes arrives.
        world.DynamicTree.EnableAutomaticOptimization = false;
        return world;
    }

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world != null) _world.Gravity = value.ToJ();
        }
    }

    /// <summary>Lets bodies at rest sleep (skipped by the solver until touched). Off by default: vehicles must never doze off.</summary>
    public bool AllowSleeping
    {
        get => _allowSleeping;
        set
        {
            _allowSleeping = value;
            if (_world != null) _world.AllowDeactivation = value;
        }
    }

    public int SubstepCount
    {
        get => _substeps;
        set
        {
            _substeps = Math.Max(1, value);
            if (_world != null) _world.SubstepCount = _substeps;
        }
    }

    public (int Solver, int Relaxation) SolverIterations
    {
        get => _iterations;
        set
        {
            _iterations = (Math.Max(1, value.Solver), Math.Max(0, value.Relaxation));
            if (_world != null) _world.SolverIterations = _iterations;
        }
    }

    public int BodyCount => Bodies.Count;
    public int StaticColliderCount => _staticColliders.Count;
    public long StepCount { get; private set; }

    /// <summary>Wall time of the last step without its event handlers (for the benchmark).</summary>
    public TimeSpan LastStepDuration { get; private set; }

    /// <summary>Advances the simulation by one physics step and delivers its events.</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        if (_world == null && !_needsFlush) return;
        var started = Stopwatch.GetTimestamp();
        FlushIfNeeded();
        var world = J;

        for (var i = 0; i < Bodies.Count; i++) Bodies[i].PreStep(dt);
        SyncStatics();
        for (var i = 0; i < Bodies.Count; i++)
            if (Bodies[i].Wheels.Count > 0) WheelSolver.Step(this, Bodies[i], dt);

        _triggerCandidates.Clear();
        world.Step(dt, multiThread: false);

        for (var i = 0; i < Bodies.Count; i++) Bodies[i].PostStep();
        CollectEvents();
        StepCount++;
        LastStepDuration = Stopwatch.GetElapsedTime(started);
        DeliverEvents();
    }

    /// <summary>Drops everything that belonged to an unloaded scene; bodies of objects kept across loads stay.</summary>
    internal void Clear()
    {
        for (var i = Bodies.Count - 1; i >= 0; i--)
            if (IsGone(Bodies[i])) RemoveBody(Bodies[i]);
        for (var i = _staticColliders.Count - 1; i >= 0; i--)
            if (IsGone(_staticColliders[i])) Detach(_staticColliders[i]);
        for (var i = _queuedColliders.Count - 1; i >= 0; i--)
            if (IsGone(_queuedColliders[i])) Detach(_queuedColliders[i]);
        for (var i = _queuedWheels.Count - 1; i >= 0; i--)
            if (IsGone(_queuedWheels[i])) DetachWheel(_queuedWheels[i]);
        for (var i = _joints.Count - 1; i >= 0; i--)
            if (IsGone(_joints[i])) RemoveJoint(_joints[i]);
        if (_delivering)
        {
            // A handler is loading a scene: the events still queued must not reach into recycled pairs.
            foreach (var pair in _pairList) pair.Dead = true;
            _pairs.Clear();
        }
        else
        {
            ReleaseEndedPairs();
        }
        if (Bodies.Count == 0 && _staticColliders.Count == 0 && _queuedColliders.Count == 0 && _joints.Count == 0)
        {
            _world?.Clear();
            _sharedStatic = null;
            _shapeOwners.Clear();
            _ignoredBodyPairs.Clear();
            _ignoredColliderPairs.Clear();
            _pairs.Clear();
            if (!_delivering)
            {
                foreach (var pair in _pairList) Recycle(pair);
                _pairList.Clear();
            }
        }
    }

    private static bool IsGone(Component c) => c.IsDestroyed || c.Owner.IsDestroyed || !c.Owner.Scene.IsLoaded;

    // ---- collision filtering ----

    /// <summary>Stops (or restarts) contacts between two colliders; triggers between them stay quiet too.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        EnsureId(a);
        EnsureId(b);
        var key = PairKey(a, b);
        if (!ignore)
        {
            _ignoredColliderPairs.Remove(key);
            return;
        }
        if (!_ignoredColliderPairs.Add(key)) return;
        DropPairs(a, b);
        foreach (var sa in a.Shapes)
            foreach (var sb in b.Shapes)
                RemoveArbiter(sa, sb);
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => a.Id != 0 && b.Id != 0 && _ignoredColliderPairs.Contains(PairKey(a, b));

    /// <summary>Objects on these two layers (0..31) pass through each other.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA >= 32 || (uint)layerB >= 32) throw new ArgumentOutOfRangeException(nameof(layerA), "Layers are 0..31.");
        if (ignore)
        {
            _layerIgnores[layerA] |= 1u << layerB;
            _layerIgnores[layerB] |= 1u << layerA;
        }
        else
        {
            _layerIgnores[layerA] &= ~(1u << layerB);
            _layerIgnores[layerB] &= ~(1u << layerA);
        }
        _anyLayerIgnores = false;
        foreach (var row in _layerIgnores) _anyLayerIgnores |= row != 0;
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (uint)layerA < 32 && (uint)layerB < 32 && (_layerIgnores[layerA] & (1u << layerB)) != 0;

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = ShapeOwner.Of(proxyA);
        var b = ShapeOwner.Of(proxyB);
        if (a == null || b == null) return true;
        if (_anyLayerIgnores && LayersIgnored(a, b)) return false;
        if (_ignoredColliderPairs.Count > 0 && _ignoredColliderPairs.Contains(PairKey(a, b))) return false;
        var sa = (RigidBodyShape)proxyA;
        var sb = (RigidBodyShape)proxyB;
        if (_ignoredBodyPairs.Count > 0 && sa.RigidBody != null && sb.RigidBody != null &&
            _ignoredBodyPairs.Contains(BodyKey(sa.RigidBody, sb.RigidBody))) return false;
        if (a.BoundAsTrigger || b.BoundAsTrigger)
        {
            // Triggers never make contacts: note the pair and test the overlap after the step.
            _triggerCandidates.Add((sa, sb));
            return false;
        }
        return true;
    }

    private static bool PairFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is RigidBodyShape sa && b is RigidBodyShape sb)
        {
            var ba = sa.RigidBody;
            var bb = sb.RigidBody;
            if (ba == bb) return false;
            if (ba != null && bb != null && ba.MotionType == MotionType.Static && bb.MotionType == MotionType.Static) return false;
        }
        return true;
    }

    private bool LayersIgnored(Collider a, Collider b)
    {
        var la = a.Owner.Layer;
        var lb = b.Owner.Layer;
        return (uint)la < 32 && (uint)lb < 32 && (_layerIgnores[la] & (1u << lb)) != 0;
    }

    internal void IgnoreBodies(RigidBody a, RigidBody b, bool ignore)
    {
        if (a.J == null || b.J == null) return;
        var key = BodyKey(a.J, b.J);
        if (!ignore)
        {
            _ignoredBodyPairs.Remove(key);
            return;
        }
        if (!_ignoredBodyPairs.Add(key)) return;
        _arbiterScratch.Clear();
        foreach (var arbiter in a.J.Contacts)
            if (arbiter.Body1 == b.J || arbiter.Body2 == b.J) _arbiterScratch.Add(arbiter);
        foreach (var arbiter in _arbiterScratch) J.Remove(arbiter);
        _arbiterScratch.Clear();
        foreach (var c in a.Colliders) DropPairsWithBody(c, b);
    }

    private static (ulong, ulong) BodyKey(JBody a, JBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    private static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private void RemoveArbiter(RigidBodyShape a, RigidBodyShape b)
    {
        if (_world == null) return;
        if (_world.GetArbiter(a.ShapeId, b.ShapeId, out var arbiter) || _world.GetArbiter(b.ShapeId, a.ShapeId, out arbiter))
            _world.Remove(arbiter);
    }

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref Jitter2.LinearMath.JVector pointA,
        ref Jitter2.LinearMath.JVector pointB, ref Jitter2.LinearMath.JVector normal, ref float penetration)
    {
        // Jitter's own filter keeps boxes from snagging on the inner edges of triangle meshes.
        if (_edgeFilter != null && !_edgeFilter.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        var a = ShapeOwner.Of(shapeA);
        var b = ShapeOwner.Of(shapeB);
        var ba = shapeA.RigidBody;
        var bb = shapeB.RigidBody;
        if (a == null || b == null || ba == null || bb == null) return true;
        // Jitter takes a pair's friction and bounce from its two bodies when the contact starts, so
        // both bodies carry this pair's combined values for the moment: the pair gets them exactly.
        var ma = a.EffectiveMaterial;
        var mb = b.EffectiveMaterial;
        var friction = MathF.Max(0f, PhysicMaterial.Combine(ma.DynamicFriction, ma.FrictionCombine, mb.DynamicFriction, mb.FrictionCombine));
        var bounce = Math.Clamp(PhysicMaterial.Combine(ma.Bounciness, ma.BounceCombine, mb.Bounciness, mb.BounceCombine), 0f, 1f);
        ba.Friction = bb.Friction = friction;
        ba.Restitution = bb.Restitution = bounce;
        return true;
    }

    // ---- bodies ----

    internal void AddBody(RigidBody body)
    {
        if (body.J != null) return;
        body.World = this;
        var j = J.CreateRigidBody();
        body.Create(j);
        Bodies.Add(body);
        MarkMassDirty(body);
        // Colliders and wheels below may belong to this body now instead of being static or riding an outer body.
        foreach (var c in body.Owner.GetComponentsInChildren<Collider>())
            if (c.EnabledCalled) Enqueue(c);
        foreach (var w in body.Owner.GetComponentsInChildren<WheelCollider>())
            if (w.EnabledCalled) EnqueueWheel(w);
        _jointsDirty = true;
        _needsFlush = true;
    }

    internal void RemoveBody(RigidBody body)
    {
        var j = body.J;
        if (j == null) return;
        _colliderScratch.Clear();
        _colliderScratch.AddRange(body.Colliders);
        foreach (var c in _colliderScratch)
        {
            ForgetShapes(c);
            c.Body = null;
            c.Bound = false;
            // Back to the queue: static, or part of an outer body, at the next step.
            if (c.EnabledCalled && !c.IsDestroyed) Enqueue(c);
        }
        _colliderScratch.Clear();
        foreach (var w in body.Wheels)
        {
            w.Body = null;
            if (w.EnabledCalled && !w.IsDestroyed) EnqueueWheel(w);
        }
        foreach (var joint in _joints)
            if (joint.Uses(body))
            {
                joint.Detach(this);
                _jointsDirty = true;
                _needsFlush = true;
            }
        foreach (var other in Bodies)
            if (other != body && other.J != null) _ignoredBodyPairs.Remove(BodyKey(j, other.J));
        Bodies.Remove(body);
        _massDirty.Remove(body);
        body.Release();
        J.Remove(j);
    }

    internal void RecomputeMassNow(RigidBody body)
    {
        MarkMassDirty(body);
        Flush();
    }

    private void MarkMassDirty(RigidBody body)
    {
        if (!body.MassDirty)
        {
            body.MassDirty = true;
            _massDirty.Add(body);
        }
        else if (!_massDirty.Contains(body))
        {
            _massDirty.Add(body);
        }
        _needsFlush = true;
    }

    /// <summary>The nearest simulated body on this object or above it.</summary>
    private static RigidBody? FindBody(Transform start)
    {
        for (var t = start; t != null; t = t.Parent)
        {
            var components = t.Owner.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is RigidBody { J: not null } body) return body;
        }
        return null;
    }

    // ---- colliders ----

    private void EnsureId(Collider c)
    {
        if (c.Id == 0) c.Id = ++_nextColliderId;
    }

    internal void Enqueue(Collider c, bool rebuild = false)
    {
        EnsureId(c);
        c.Rebuild |= rebuild;
        c.World = this;
        if (!c.Queued)
        {
            c.Queued = true;
            _queuedColliders.Add(c);
        }
        _needsFlush = true;
    }

    internal void Detach(Collider c)
    {
        if (c.Queued)
        {
            c.Queued = false;
            _queuedColliders.Remove(c);
        }
        Unbind(c);
    }

    internal void FlushIfNeeded()
    {
        if (_needsFlush) Flush();
    }

    private void Flush()
    {
        _needsFlush = false;
        var staticShapesBefore = _staticShapeCount;
        for (var i = 0; i < _queuedColliders.Count; i++)
        {
            var c = _queuedColliders[i];
            c.Queued = false;
            // Already where it belongs: leave it, so its contacts and overlaps carry on.
            if (c.Bound && !c.Rebuild && c.IsActiveAndEnabled && (c is MeshCollider || FindBody(c.Transform) == c.Body)) continue;
            c.Rebuild = false;
            Unbind(c);
            Bind(c);
        }
        _queuedColliders.Clear();
        for (var i = 0; i < _queuedWheels.Count; i++)
        {
            var w = _queuedWheels[i];
            w.Queued = false;
            BindWheel(w);
        }
        _queuedWheels.Clear();
        var massChanged = _massDirty.Count > 0;
        var centerMoved = false;
        for (var i = 0; i < _massDirty.Count; i++)
        {
            var body = _massDirty[i];
            if (body.J != null && body.MassDirty) body.RecomputeMass();
            centerMoved |= body.CenterMoved;
            body.CenterMoved = false;
        }
        _massDirty.Clear();
        if (massChanged)
            foreach (var joint in _joints)
            {
                if (centerMoved) joint.RefreshAnchors();
                joint.RefreshSoftness();
            }
        if (_jointsDirty)
        {
            _jointsDirty = false;
            foreach (var joint in _joints) joint.TryAttach(this);
        }
        if (_staticShapeCount - staticShapesBefore >= TreeRegroupBatch)
        {
            // A fixed seed keeps the tree, and with it the order of pairs, the same from run to run.
            var random = new Random(1234);
            J.DynamicTree.Optimize(random.NextDouble, 1, 0f, incremental: false);
        }
    }

    private void Bind(Collider c)
    {
        if (c.IsDestroyed || !c.IsActiveAndEnabled) return;
        var t = c.Transform;
        var scale = t.LossyScale;
        if (c is MeshCollider mesh)
        {
            BindMesh(mesh, t, scale);
            return;
        }
        var body = FindBody(t);
        var primitive = c.CreateShape(scale, out var offset, out var rotation);
        c.BoundAsTrigger = c.IsTrigger;
        c.Bound = true;
        if (body != null)
        {
            c.Body = body;
            body.Colliders.Add(c);
            MarkMassDirty(body);
            if (primitive == null) return;
            // The collider's frame in the body's frame, in metres (the body's own scale is already in the shape).
            var bt = body.Transform;
            var inverse = Quaternion.Conjugate(bt.Rotation);
            var relativeRotation = Quaternion.Normalize(inverse * t.Rotation);
            var relativePosition = Vector3.Transform(t.Position - bt.Position, inverse);
            var shapeOffset = relativePosition + Vector3.Transform(offset, relativeRotation);
            var matrix = JitterMath.RotationMatrix(relativeRotation * rotation);
            var shape = new ColliderShape(c, primitive, shapeOffset, matrix, body.AppliedCenterOfMass);
            body.J!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            AddOwnedShape(c, shape);
        }
        else
        {
            if (primitive == null) return;
            // Static primitives share one body at the origin: hundreds of bodies would each cost the solver a visit.
            StaticPose(t, offset, rotation, out var worldOffset, out var matrix);
            c.ShapeOffset = offset;
            c.ShapeRotation = rotation;
            var shape = new ColliderShape(c, primitive, worldOffset, matrix, Vector3.Zero);
            SharedStatic.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.OnSharedStatic = true;
            c.TransformVersion = t.Version;
            _staticColliders.Add(c);
            AddOwnedShape(c, shape);
        }
    }

    private JBody SharedStatic
    {
        get
        {
            if (_sharedStatic != null) return _sharedStatic;
            _sharedStatic = J.CreateRigidBody();
            _sharedStatic.MotionType = MotionType.Static;
            return _sharedStatic;
        }
    }

    private static void StaticPose(Transform t, Vector3 offset, Quaternion rotation, out Vector3 worldOffset, out Jitter2.LinearMath.JMatrix matrix)
    {
        var worldRotation = t.Rotation;
        worldOffset = t.Position + Vector3.Transform(offset, worldRotation);
        matrix = JitterMath.RotationMatrix(worldRotation * rotation);
    }

    private void BindMesh(MeshCollider c, Transform t, Vector3 scale)
    {
        c.BoundAsTrigger = c.IsTrigger;
        c.Bound = true;
        var mesh = c.BuildMesh(scale);
        if (mesh == null) return;
        var sb = CreateStaticBody(c, t);
        for (var i = 0; i < mesh.Indices.Length; i++)
        {
            var shape = new ColliderTriangle(c, mesh, i);
            sb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            AddOwnedShape(c, shape);
        }
    }

    private JBody CreateStaticBody(Collider c, Transform t)
    {
        // Pose first, then shapes.
        var sb = J.CreateRigidBody();
        sb.Tag = c;
        sb.Position = t.Position.ToJ();
        sb.Orientation = t.Rotation.ToJ();
        sb.MotionType = MotionType.Static;
        c.StaticBody = sb;
        c.TransformVersion = t.Version;
        _staticColliders.Add(c);
        return sb;
    }

    private void AddOwnedShape(Collider c, RigidBodyShape shape)
    {
        c.Shapes.Add(shape);
        _shapeOwners[shape.ShapeId] = c;
        if (c.Body != null) return;
        _staticShapeCount++;
        Rest(shape);
    }

    /// <summary>
    /// Jitter keeps static shapes among the tree's active proxies and re-checks every one of them each
    /// step. Moving shapes still find them while they rest, so a static shape only wakes when it moves.
    /// </summary>
    private void Rest(RigidBodyShape shape)
    {
        var tree = J.DynamicTree;
        if (tree.IsActive(shape)) tree.DeactivateProxy(shape);
    }

    private void Unbind(Collider c)
    {
        if (!c.Bound) return;
        var body = c.Body;
        if (body != null)
        {
            if (body.J != null)
                foreach (var shape in c.Shapes) body.J.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            body.Colliders.Remove(c);
            MarkMassDirty(body);
            c.Body = null;
        }
        if (c.StaticBody != null)
        {
            J.Remove(c.StaticBody);
            _staticColliders.Remove(c);
            c.StaticBody = null;
        }
        if (c.OnSharedStatic)
        {
            foreach (var shape in c.Shapes) _sharedStatic!.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            _staticColliders.Remove(c);
            c.OnSharedStatic = false;
        }
        ForgetShapes(c);
        c.Bound = false;
    }

    private void ForgetShapes(Collider c)
    {
        foreach (var shape in c.Shapes) _shapeOwners.Remove(shape.ShapeId);
        c.Shapes.Clear();
        DropPairs(c);
    }

    private void SyncStatics()
    {
        // Static colliders follow their transform when game code moves them (gates, barriers).
        for (var i = 0; i < _staticColliders.Count; i++)
        {
            var c = _staticColliders[i];
            var t = c.Transform;
            if (t.Version == c.TransformVersion) continue;
            c.TransformVersion = t.Version;
            if (c.StaticBody != null)
            {
                c.StaticBody.Position = t.Position.ToJ();
                c.StaticBody.Orientation = t.Rotation.ToJ();
                foreach (var triangle in c.Shapes) Rest(triangle);
                continue;
            }
            if (c.Shapes.Count == 0 || c.Shapes[0] is not ColliderShape shape) continue;
            StaticPose(t, c.ShapeOffset, c.ShapeRotation, out var worldOffset, out var matrix);
            shape.Place(worldOffset, matrix);
            shape.UpdateWorldBoundingBox();
            _world!.DynamicTree.Update(shape);
            Rest(shape);
        }
    }

    // ---- wheels ----

    internal void EnqueueWheel(WheelCollider w)
    {
        w.World = this;
        if (!w.Queued)
        {
            w.Queued = true;
            _queuedWheels.Add(w);
        }
        _needsFlush = true;
    }

    internal void DetachWheel(WheelCollider w)
    {
        if (w.Queued)
        {
            w.Queued = false;
            _queuedWheels.Remove(w);
        }
        if (w.Body != null)
        {
            w.Body.Wheels.Remove(w);
            w.Body = null;
        }
    }

    private void BindWheel(WheelCollider w)
    {
        if (w.IsDestroyed || !w.IsActiveAndEnabled) return;
        var body = FindBody(w.Transform);
        if (body == w.Body) return;
        w.Body?.Wheels.Remove(w);
        w.Body = body;
        if (body == null)
        {
            w.WarnNoBody();
            return;
        }
        body.Wheels.Add(w);
    }

    // ---- joints ----

    internal void AddJoint(HitchJoint joint)
    {
        if (!_joints.Contains(joint)) _joints.Add(joint);
        _jointsDirty = true;
        _needsFlush = true;
    }

    internal void RemoveJoint(HitchJoint joint)
    {
        joint.Detach(this);
        _joints.Remove(joint);
    }

    internal void ReattachJoint(HitchJoint joint)
    {
        joint.Detach(this);
        if (!_joints.Contains(joint)) return;
        _jointsDirty = true;
        _needsFlush = true;
    }
}
