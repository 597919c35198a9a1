/*
 * Keeps the components of one scene node and works out whether the node is live. SetActive stores
 * the node's own wish, and RefreshActiveInHierarchy combines it with the parent's state, then
 * updates the scene's buckets, the components and the children, in that order. Transform.SetParent
 * enters the same path through OnParentChanged, so moving a node can switch it on or off.
 * Component lookups skip destroyed entries, and the downward searches also leave out inactive
 * subtrees unless told otherwise.
 */
namespace TruckDelivery.Engine.Scene;

/// <summary>A named node of a scene: a transform, a tag, an activation flag and components.</summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Result of the last refresh, compared with the next one so that components hear only of real
    /// changes. Destruction is not part of it; ActiveInHierarchy adds that.
    /// </summary>
    private bool _activeInHierarchy;

    internal SceneObject(GameScene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
        _activeInHierarchy = true;
    }

    public string Name { get; set; }
    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            _tag = value;
            // The main camera is picked by its tag among equals.
            Scene.Runtime.MainCamera.Changed();
        }
    }

    private string _tag = Untagged;
    public int Layer { get; set; }
    public Transform Transform { get; }
    public GameScene Scene { get; internal set; }
    public GameRuntime Runtime => Scene.Runtime;
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued { get; set; }
    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => Name;

    /// <summary>Shows or hides this object and, with it, its whole subtree.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        // Under an inactive parent only this flag changes: the refresh finds the same combined
        // state and stops, and the wish takes effect once the parent is live.
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    public SceneObject CreateChild(string name)
    {
        var child = Scene.CreateObject(name);
        // The child's local values stay as they are and now count from this parent; under an
        // inactive parent this call also switches the child off.
        child.Transform.SetParent(Transform, worldPositionStays: false);
        return child;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {typeof(T).Name} to destroyed object '{Name}'.");
        if (component.Owner != null) throw new InvalidOperationException($"{typeof(T).Name} already belongs to '{component.Owner.Name}'.");
        // Attached and listed before the scene hears of it, so Register can already find the
        // component through this object's lookups.
        component.Attach(this);
        _components.Add(component);
        Scene.Register(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T match && !c.IsDestroyed) return match;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The ! only quiets the nullable check: component is null when the result is false.
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var c in _components)
            if (c is T match && !c.IsDestroyed) result.Add(match);
        return result;
    }

    /// <summary>This object's component of type T, or the first in its subtree (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Returning here skips the whole subtree, which loses nothing because no descendant of an
        // inactive object is active.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.Owner.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result;
    }

    private void CollectInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T match && !c.IsDestroyed) result.Add(match);
        foreach (var child in Transform.Children) child.Owner.CollectInChildren(result, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and, unlike the downward searches, does not look at
        // activation.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.Owner.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void OnParentChanged() => RefreshActiveInHierarchy();

    private void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent?.Owner;
        var now = _activeSelf && (parent == null || parent.ActiveInHierarchy);
        // The same result means the same input for the children, so the walk ends. Example: a root
        // is switched off while its child A was already off; A computes false again and nothing
        // below A is visited.
        if (now == _activeInHierarchy) return;
        // Stored before any handler runs, so a handler that asks ActiveInHierarchy or triggers
        // another refresh meets the new state.
        _activeInHierarchy = now;
        // The buckets follow first, so a handler below finds every component of this object as it now is.
        for (var i = 0; i < _components.Count; i++)
            if (!_components[i].IsDestroyed) Scene.SetLive(_components[i], now);
        // Components hear about the change parent first, as the subtree switches on or off.
        for (var i = 0; i < _components.Count; i++) _components[i].OnHierarchyActiveChanged(now);
        // A copy: an OnEnable or OnDisable may move children in or out.
        foreach (var child in Transform.Children.ToArray()) child.Owner.RefreshActiveInHierarchy();
    }
}
