namespace TruckDelivery.Engine.Scene;

/// <summary>A loaded scene: its objects, its name and build index, and its render settings.</summary>
public sealed class GameScene
{
    private readonly List<SceneObject> _objects = new();

    internal GameScene(GameRuntime runtime, string name, int buildIndex)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
    }

    public GameRuntime Runtime { get; }
    public string Name { get; }

    /// <summary>Position in the build list; -1 for scenes outside it (test grounds, the kept-objects scene).</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<SceneObject> Objects => _objects;
    public RenderSettings RenderSettings { get; } = new();

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        if (!IsLoaded) throw new InvalidOperationException($"Scene '{Name}' is unloaded.");
        var obj = new SceneObject(this, name);
        _objects.Add(obj);
        if (parent != null) obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return obj;
    }

    public IEnumerable<SceneObject> RootObjects
    {
        get
        {
            foreach (var obj in _objects)
                if (obj.Transform.Parent == null && !obj.IsDestroyed) yield return obj;
        }
    }

    internal void Register(Component component) => Runtime.Lifecycle.Register(component);
    internal void AwakeOnActivation(Component component) => Runtime.Lifecycle.AwakeOnActivation(component);
    internal void SetEnabledState(Component component, bool enabled) => Runtime.Lifecycle.SetEnabledState(component, enabled);
    internal void SetLive(Component component, bool live) => Runtime.Lifecycle.SetLive(component, live);

    internal void Adopt(SceneObject obj)
    {
        obj.Scene._objects.Remove(obj);
        obj.Scene = this;
        _objects.Add(obj);
        foreach (var child in obj.Transform.Children) Adopt(child.Owner);
    }

    internal void Forget(SceneObject obj) => _objects.Remove(obj);

    internal void CompactDestroyed() => _objects.RemoveAll(o => o.IsDestroyed);

    public override string ToString() => $"{Name} ({BuildIndex})";
}

/// <summary>Sky and light settings a renderer reads for the scene.</summary>
public sealed class RenderSettings
{
    public System.Numerics.Vector4 SkyColor { get; set; } = new(0.53f, 0.70f, 0.90f, 1f);
    /// <summary>The sky at the horizon, and the colour of the haze, so the far world fades into the sky.</summary>
    public System.Numerics.Vector4 HorizonColor { get; set; } = new(0.80f, 0.86f, 0.92f, 1f);
    public System.Numerics.Vector4 AmbientColor { get; set; } = new(0.35f, 0.38f, 0.42f, 1f);
    public bool FogEnabled { get; set; }
    public float FogStart { get; set; } = 150f;
    public float FogEnd { get; set; } = 900f;
}
