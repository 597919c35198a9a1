using TruckDelivery.Engine.Input;
using TruckDelivery.Engine.Persistence;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Time;
using TruckDelivery.Engine.Ui;

namespace TruckDelivery.Engine;

/// <summary>The window's size as the game sees it, in pixels.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    /// <summary>The size of the monitor the window is on; 0 without a window.</summary>
    public int MonitorWidth { get; set; }
    public int MonitorHeight { get; set; }
}

/// <summary>
/// The runtime: owns the clock, input, scenes, physics and save store, and runs one frame per
/// <see cref="Tick"/>: scene loads, start steps, physics steps, per-frame steps, timed sequences and
/// delayed calls, after-update steps, then the destruction queued during the frame.
/// </summary>
public sealed partial class GameRuntime
{
    private readonly List<(SceneObject Target, double Due)> _delayedDestroys = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();

    public GameRuntime(PrefStore? prefs = null)
    {
        Clock = new GameClock();
        Input = new InputState();
        Lifecycle = new Lifecycle();
        Sequences = new SequenceRunner(Clock);
        DelayedCalls = new DelayedCalls(Clock);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld();
        Ui = new UiEventSystem(this);
        Prefs = prefs ?? PrefStore.InMemory();
        GameServices = Services.LocalGameServices.Offline(NextFrame.Post);
        Promotions = Services.LocalPromotions.For(this);
        MakeCurrent();
    }

    public GameClock Clock { get; }
    public InputState Input { get; }
    public SceneManager Scenes { get; }
    public SequenceRunner Sequences { get; }
    public DelayedCalls DelayedCalls { get; }
    /// <summary>Calls that run at the next frame whatever the time scale: the answers of outside services.</summary>
    public NextFrameCalls NextFrame { get; } = new();
    public PhysicsWorld Physics { get; }
    public PrefStore Prefs { get; }
    public UiEventSystem Ui { get; }
    public ImmediateGui Gui { get; } = new();
    public ScreenInfo Screen { get; } = new();
    /// <summary>The player's volumes; the mix applies them as it plays.</summary>
    public Audio.AudioVolumes Volumes { get; } = new();
    internal Lifecycle Lifecycle { get; }
    internal Rendering.MainCameraCache MainCamera { get; } = new();

    /// <summary>Application version shown by the game.</summary>
    public string Version { get; set; } = Services.AppVersion.Current;

    /// <summary>Opens web and mail links; the desktop host puts in the real opener, runs without one only log.</summary>
    public Services.ILinkOpener Links { get; set; } = new Services.LoggingLinkOpener();

    /// <summary>The game-services client; the host puts in the one of the machine's account, runs without one get a client nobody signs in to.</summary>
    public Services.IGameServices GameServices { get; set; }

    /// <summary>The promotion services (banners, interstitials, rewarded videos): our own, unless a test puts in others.</summary>
    public Services.PromotionServices Promotions { get; set; }

    /// <summary>The application is away (its window minimised); the host reports it, the game may hold what runs on real time.</summary>
    public bool ApplicationPaused { get; private set; }
    public event Action<bool>? ApplicationPauseChanged;

    public void SetApplicationPaused(bool paused)
    {
        if (paused == ApplicationPaused) return;
        ApplicationPaused = paused;
        ApplicationPauseChanged?.Invoke(paused);
    }

    /// <summary>Set when the game asks to quit; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;

    /// <summary>Runs before the per-frame steps (the UI's pointer handling hooks in here).</summary>
    public event Action? BeforeUpdate;

    /// <summary>Runs after each physics step (bodies are synced back to transforms here).</summary>
    public event Action<float>? AfterPhysicsStep;

    public GameScene? ActiveScene => Scenes.ActiveScene;

    /// <summary>Wall time of the last whole physics step: every component's physics step, the simulation and its events (for the benchmark).</summary>
    public TimeSpan LastFixedStepDuration { get; private set; }

    /// <summary>One frame of <paramref name="realDeltaSeconds"/> real time.</summary>
    public void Tick(float realDeltaSeconds)
    {
        MakeCurrent();
        Clock.BeginFrame(realDeltaSeconds);
        NextFrame.BeginFrame();
        Input.BeginFrame(Clock.UnscaledDeltaTime);
        Scenes.ProcessPending();
        Lifecycle.RunStarts();

        var steps = Clock.TakeDueSteps();
        for (var i = 0; i < steps; i++)
        {
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            Clock.InFixedStep = true;
            Lifecycle.RunFixedUpdates();
            Physics.Step(Clock.FixedDeltaTime);
            AfterPhysicsStep?.Invoke(Clock.FixedDeltaTime);
            Clock.InFixedStep = false;
            LastFixedStepDuration = System.Diagnostics.Stopwatch.GetElapsedTime(started);
        }

        Lifecycle.RunStarts();
        Ui.Process();
        BeforeUpdate?.Invoke();
        NextFrame.Run();
        Lifecycle.RunUpdates();
        Sequences.Tick();
        DelayedCalls.Tick();
        RunDelayedDestroys();
        Lifecycle.RunLateUpdates();
        Gui.BeginFrame(Input);
        Lifecycle.RunGui();
        Gui.EndFrame();
        ProcessDestroyQueue();
        Input.EndFrame();
        Clock.EndFrame();
    }

    // ---- finding ----

    public IEnumerable<GameScene> LoadedScenes
    {
        get
        {
            if (Scenes.ActiveScene != null) yield return Scenes.ActiveScene;
            yield return Scenes.Persistent;
        }
    }

    /// <summary>
    /// The components of type T on active objects, in creation order: the same view on every call,
    /// kept up to date by the lifecycle, for per-frame use.
    /// </summary>
    public LiveComponents<T> ComponentsOfType<T>() where T : class => Lifecycle.Live<T>();

    /// <summary>First component of type T on an active object, in creation order.</summary>
    public T? FindObjectOfType<T>() where T : class => Lifecycle.Live<T>().FirstOrNull;

    /// <summary>A copy of <see cref="ComponentsOfType{T}"/>: safe to walk while switching those objects on and off.</summary>
    public List<T> FindObjectsOfType<T>() where T : class
    {
        var live = Lifecycle.Live<T>();
        var copy = new List<T>(live.Count);
        foreach (var c in live) copy.Add(c);
        return copy;
    }

    /// <summary>First active object with this tag.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var scene in LoadedScenes)
            foreach (var obj in scene.Objects)
                if (obj.Tag == tag && obj.ActiveInHierarchy) return obj;
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var result = new List<SceneObject>();
        foreach (var scene in LoadedScenes)
            foreach (var obj in scene.Objects)
                if (obj.Tag == tag && obj.ActiveInHierarchy) result.Add(obj);
        return result;
    }

    /// <summary>First active object with this name.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var scene in LoadedScenes)
            foreach (var obj in scene.Objects)
                if (obj.Name == name && obj.ActiveInHierarchy) return obj;
        return null;
    }

    // ---- keeping and destroying ----

    /// <summary>Keeps a root object (and its subtree) alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Transform.Root.Owner;
        if (root.Scene != Scenes.Persistent) Scenes.Persistent.Adopt(root);
    }

    /// <summary>Removes an object and its subtree at the end of the frame (or after a delay of game time).</summary>
    public void Destroy(SceneObject target, float delaySeconds = 0f)
    {
        if (target.IsDestroyed || target.DestroyQueued) return;
        if (delaySeconds > 0f)
        {
            _delayedDestroys.Add((target, Clock.Time + delaySeconds));
            return;
        }
        target.DestroyQueued = true;
        _destroyQueue.Add(target);
    }

    public void Destroy(Component target)
    {
        if (!target.IsDestroyed) _componentDestroyQueue.Add(target);
    }

    private void RunDelayedDestroys()
    {
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, due) = _delayedDestroys[i];
            if (Clock.Time + 1e-6 < due) continue;
            _delayedDestroys.RemoveAt(i);
            Destroy(target);
        }
    }

    private void ProcessDestroyQueue()
    {
        for (var i = 0; i < _componentDestroyQueue.Count; i++)
        {
            // A removed component takes its sequences and delayed calls with it, as a removed object does.
            var c = _componentDestroyQueue[i];
            if (c.IsDestroyed) continue;
            Sequences.StopAll(c);
            DelayedCalls.CancelAll(c);
            Lifecycle.DestroyComponent(c);
        }
        _componentDestroyQueue.Clear();
        if (_destroyQueue.Count > 0)
        {
            for (var i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
            _destroyQueue.Clear();
            foreach (var scene in LoadedScenes) scene.CompactDestroyed();
        }
        Lifecycle.Compact();
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // Children go first, as when a subtree is taken down leaf by leaf.
        for (var i = obj.Transform.ChildCount - 1; i >= 0; i--) DestroyNow(obj.Transform.GetChild(i).Owner);
        var components = obj.Components;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            var c = components[i];
            Sequences.StopAll(c);
            DelayedCalls.CancelAll(c);
            Lifecycle.DestroyComponent(c);
        }
        obj.IsDestroyed = true;
        // One added by a sibling's destroy step goes with the object.
        for (var i = 0; i < components.Count; i++) Lifecycle.SetLive(components[i], false);
        obj.Transform.SetParent(null, worldPositionStays: false);
    }

    internal void UnloadScene(GameScene scene)
    {
        foreach (var root in scene.RootObjects.ToList()) DestroyNow(root);
        scene.CompactDestroyed();
        scene.IsLoaded = false;
        _delayedDestroys.RemoveAll(d => d.Target.Scene == scene);
        Lifecycle.Compact();
        Physics.Clear();
    }
}
