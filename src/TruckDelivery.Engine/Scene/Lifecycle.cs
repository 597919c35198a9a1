using TruckDelivery.Engine.Diagnostics;

namespace TruckDelivery.Engine.Scene;

internal enum Step { Awake, OnEnable, Start, Update, LateUpdate, FixedUpdate, OnDisable, OnDestroy, OnGUI }

/// <summary>
/// Calls every component's steps in order and keeps one component's exception from stopping
/// the frame: the fault is logged with the component, its object and the stack, and only that
/// step ends.
/// </summary>
internal sealed class Lifecycle
{
    private readonly List<Component> _all = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<Component> _fixedUpdaters = new();
    private readonly List<Component> _guiDrawers = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _batchAwake = new();
    private readonly Dictionary<Type, IComponentBucket> _buckets = new();
    // Per component type, the buckets it belongs to (its own type, its bases and interfaces asked for).
    private readonly Dictionary<Type, IComponentBucket[]> _bucketsOfType = new();
    private long _nextSerial;
    private int _batchDepth;
    private bool _needsCompaction;
    // Set when a component is enabled: only then can a start be due.
    private bool _startsDue;

    public IReadOnlyList<Component> All => _all;

    /// <summary>The live components of type T; the first ask for a type fills its bucket, later ones cost a lookup.</summary>
    public LiveComponents<T> Live<T>() where T : class
    {
        if (_buckets.TryGetValue(typeof(T), out var found)) return (LiveComponents<T>)found;
        var bucket = new LiveComponents<T>();
        IComponentBucket filling = bucket;
        for (var i = 0; i < _all.Count; i++)
            if (_all[i] is T && _all[i].Live) filling.Insert(_all[i]);
        _buckets.Add(typeof(T), bucket);
        _bucketsOfType.Clear();
        return bucket;
    }

    /// <summary>Puts a component in or takes it out of every bucket of its types.</summary>
    public void SetLive(Component c, bool live)
    {
        if (c.Live == live) return;
        c.Live = live;
        var buckets = BucketsOf(c.GetType());
        for (var i = 0; i < buckets.Length; i++)
        {
            if (live) buckets[i].Insert(c);
            else buckets[i].Remove(c);
        }
    }

    private IComponentBucket[] BucketsOf(Type type)
    {
        if (_bucketsOfType.TryGetValue(type, out var buckets)) return buckets;
        var list = new List<IComponentBucket>();
        foreach (var (asked, bucket) in _buckets)
            if (asked.IsAssignableFrom(type)) list.Add(bucket);
        buckets = list.ToArray();
        _bucketsOfType.Add(type, buckets);
        return buckets;
    }

    /// <summary>While a scene is built, creation steps wait so that every object exists before any Awake.</summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (--_batchDepth > 0) return;
        for (var i = 0; i < _batchAwake.Count; i++)
        {
            var c = _batchAwake[i];
            c.AwakeQueued = false;
            if (!c.IsDestroyed && !c.Awoken && c.Owner.ActiveInHierarchy) AwakeNow(c);
        }
        _batchAwake.Clear();
    }

    public void Register(Component component)
    {
        component.Serial = ++_nextSerial;
        _all.Add(component);
        if (component.Owner.ActiveInHierarchy) SetLive(component, true);
        if (_batchDepth > 0) QueueAwake(component);
        else if (component.Owner.ActiveInHierarchy) AwakeNow(component);
    }

    /// <summary>Wakes a component whose object just became active; during a scene build it waits for the build's end.</summary>
    public void AwakeOnActivation(Component c)
    {
        if (_batchDepth == 0) AwakeNow(c);
        else QueueAwake(c);
    }

    private void QueueAwake(Component c)
    {
        if (c.AwakeQueued) return;
        c.AwakeQueued = true;
        _batchAwake.Add(c);
    }

    public void AwakeNow(Component c)
    {
        if (c.Awoken) return;
        c.Awoken = true;
        // A component built outside a frame publishes itself in its own runtime's slots.
        c.Runtime.MakeCurrent();
        if ((c.Steps & ComponentSteps.Update) != 0) _updaters.Add(c);
        if ((c.Steps & ComponentSteps.LateUpdate) != 0) _lateUpdaters.Add(c);
        if ((c.Steps & ComponentSteps.FixedUpdate) != 0) _fixedUpdaters.Add(c);
        if ((c.Steps & ComponentSteps.Gui) != 0) _guiDrawers.Add(c);
        Run(c, Step.Awake);
        if (!c.IsDestroyed && c.Enabled && c.Owner.ActiveInHierarchy) SetEnabledState(c, true);
    }

    public void SetEnabledState(Component c, bool enabled)
    {
        if (enabled)
        {
            if (c.EnabledCalled) return;
            c.EnabledCalled = true;
            _startsDue = true;
            Run(c, Step.OnEnable);
            if (!c.Started) _startQueue.Add(c);
        }
        else
        {
            if (!c.EnabledCalled) return;
            c.EnabledCalled = false;
            Run(c, Step.OnDisable);
        }
    }

    public void RunStarts()
    {
        // Components that wait for their object to come back stay queued; walking them every
        // frame for nothing is what this flag saves. An enable during the pass sets it again.
        if (!_startsDue) return;
        _startsDue = false;
        // Starts may create components that start in this same pass.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Run(c, Step.Start);
        }
        _startQueue.RemoveAll(c => c.Started || c.IsDestroyed);
    }

    public void RunUpdates() => RunAll(_updaters, Step.Update);
    public void RunLateUpdates() => RunAll(_lateUpdaters, Step.LateUpdate);
    public void RunFixedUpdates() => RunAll(_fixedUpdaters, Step.FixedUpdate);
    public void RunGui() => RunAll(_guiDrawers, Step.OnGUI);

    private static void RunAll(List<Component> list, Step step)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Started || c.IsDestroyed || !c.Enabled || !c.Owner.ActiveInHierarchy) continue;
            Run(c, step);
        }
    }

    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Awoken) SetEnabledState(c, false);
        if (c.Awoken) Run(c, Step.OnDestroy);
        c.IsDestroyed = true;
        SetLive(c, false);
        c.Owner.RemoveComponent(c);
        _needsCompaction = true;
    }

    public void Compact()
    {
        if (!_needsCompaction) return;
        _needsCompaction = false;
        _all.RemoveAll(c => c.IsDestroyed);
        _updaters.RemoveAll(c => c.IsDestroyed);
        _lateUpdaters.RemoveAll(c => c.IsDestroyed);
        _fixedUpdaters.RemoveAll(c => c.IsDestroyed);
        _guiDrawers.RemoveAll(c => c.IsDestroyed);
        _startQueue.RemoveAll(c => c.IsDestroyed);
    }

    public static void Run(Component c, Step step)
    {
        try
        {
            switch (step)
            {
                case Step.Awake: c.Awake(); break;
                case Step.OnEnable: c.OnEnable(); break;
                case Step.Start: c.Start(); break;
                case Step.Update: c.Update(); break;
                case Step.LateUpdate: c.LateUpdate(); break;
                case Step.FixedUpdate: c.FixedUpdate(); break;
                case Step.OnDisable: c.OnDisable(); break;
                case Step.OnDestroy: c.OnDestroy(); break;
                case Step.OnGUI: c.OnGUI(); break;
            }
        }
        catch (Exception e)
        {
            ReportException(e, c, step.ToString());
        }
    }

    public static void ReportException(Exception e, Component c, string where)
    {
        var objectName = c.Owner?.Name ?? "(detached)";
        Log.Exception($"exception in {c.GetType().Name}.{where} on '{objectName}'", e);
    }
}
