using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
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

    /// <summary>The part of <see cref="LastStepDuration"/> spent in Jitter's own step (for the benchmark).</summary>
    public TimeSpan LastSolverDuration { get; private set; }

    /// <summary>Advances the simulation by one physics step and delivers its events.</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        if (_world == null && !_needsFlush) return;
        var started = Stopwatch.GetTimestamp();
        FlushIfNeeded();
        var world = J;

        for (var i = 0; i < Bodies.Count; i++)
            if (Bodies[i].InSimulation) Bodies[i].PreStep(dt);
        SyncStatics();
        for (var i = 0; i < Bodies.Count; i++)
            if (Bodies[i].Wheels.Count > 0 && Bodies[i].InSimulation) WheelSolver.Step(this, Bodies[i], dt);

        _triggerCandidates.Clear();
        var solverStarted = Stopwatch.GetTimestamp();
        world.Step(dt, multiThread: false);
        LastSolverDuration = Stopwatch.GetElapsedTime(solverStarted);

        for (var i = 0; i < Bodies.Count; i++)
            if (Bodies[i].InSimulation) Bodies[i].PostStep();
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
}
