using TruckDelivery.Engine.Diagnostics;

namespace TruckDelivery.Engine.Scene;

/// <summary>A scene authored in code: a name, a build index (-1 outside the build list) and its builder.</summary>
public sealed record SceneDefinition(string Name, int BuildIndex, Action<GameScene> Build);

/// <summary>A background load: the new scene becomes active a few frames after it was asked for.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(SceneDefinition definition, int framesToLoad)
    {
        Definition = definition;
        FramesLeft = framesToLoad;
        TotalFrames = Math.Max(1, framesToLoad);
    }

    public SceneDefinition Definition { get; }
    internal int FramesLeft;
    internal int TotalFrames;
    public bool IsDone { get; internal set; }

    /// <summary>0..1; 1 once the scene is active.</summary>
    public float Progress => IsDone ? 1f : 0.9f * (1f - (float)FramesLeft / TotalFrames);
}

/// <summary>The scene list by build index, the active scene and loading at once or over frames.</summary>
public sealed class SceneManager
{
    private readonly GameRuntime _runtime;
    private readonly List<SceneDefinition> _definitions = new();
    private SceneLoad? _pending;

    internal SceneManager(GameRuntime runtime)
    {
        _runtime = runtime;
        Persistent = new GameScene(runtime, "KeptAcrossLoads", -1);
    }

    public GameScene? ActiveScene { get; private set; }

    /// <summary>Holds objects kept across scene loads.</summary>
    public GameScene Persistent { get; }

    /// <summary>Frames a background load takes to arrive.</summary>
    public int BackgroundLoadFrames { get; set; } = 10;

    public IReadOnlyList<SceneDefinition> Definitions => _definitions;

    public int SceneCountInBuild => _definitions.Count(d => d.BuildIndex >= 0);

    public void Register(SceneDefinition definition)
    {
        _definitions.RemoveAll(d => d.Name == definition.Name);
        _definitions.Add(definition);
    }

    public SceneDefinition? Find(string name) => _definitions.FirstOrDefault(d => d.Name == name);
    public SceneDefinition? Find(int buildIndex) => _definitions.FirstOrDefault(d => d.BuildIndex == buildIndex && buildIndex >= 0);

    /// <summary>Loads a scene at the start of the next frame, replacing the active one.</summary>
    public void LoadScene(int buildIndex) => Queue(Find(buildIndex) ?? throw new ArgumentException($"No scene has build index {buildIndex}."), 0);
    public void LoadScene(string name) => Queue(Find(name) ?? throw new ArgumentException($"No scene is named '{name}'."), 0);

    /// <summary>Loads a scene over several frames while the current one keeps running.</summary>
    public SceneLoad LoadSceneAsync(int buildIndex) => Queue(Find(buildIndex) ?? throw new ArgumentException($"No scene has build index {buildIndex}."), BackgroundLoadFrames);
    public SceneLoad LoadSceneAsync(string name) => Queue(Find(name) ?? throw new ArgumentException($"No scene is named '{name}'."), BackgroundLoadFrames);

    private SceneLoad Queue(SceneDefinition definition, int frames)
    {
        // The latest request wins, as when a player presses two buttons in a row.
        _pending = new SceneLoad(definition, frames);
        return _pending;
    }

    /// <summary>Builds the scene now (used at launch and by tests).</summary>
    public GameScene LoadNow(string name) => Activate(Find(name) ?? throw new ArgumentException($"No scene is named '{name}'."));

    internal void ProcessPending()
    {
        if (_pending == null) return;
        if (_pending.FramesLeft > 0)
        {
            _pending.FramesLeft--;
            return;
        }
        var load = _pending;
        _pending = null;
        Activate(load.Definition);
        load.IsDone = true;
    }

    private GameScene Activate(SceneDefinition definition)
    {
        _runtime.MakeCurrent();
        if (ActiveScene != null) _runtime.UnloadScene(ActiveScene);
        var scene = new GameScene(_runtime, definition.Name, definition.BuildIndex);
        ActiveScene = scene;
        _runtime.Lifecycle.BeginBatch();
        try
        {
            definition.Build(scene);
        }
        catch (Exception e)
        {
            Log.Exception($"scene '{definition.Name}' failed to build", e);
        }
        finally
        {
            _runtime.Lifecycle.EndBatch();
        }
        Log.Info($"scene '{definition.Name}' loaded");
        return scene;
    }
}
