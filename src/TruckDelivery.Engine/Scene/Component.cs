using System.Collections;
using System.Diagnostics.CodeAnalysis;
using TruckDelivery.Engine.Input;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Time;

namespace TruckDelivery.Engine.Scene;

/// <summary>
/// Behaviour attached to a scene object. The runtime calls the steps: creation (Awake), enable,
/// start once before the first frame, per-frame (Update), after-update (LateUpdate), physics
/// (FixedUpdate), disable and destroy. Override only what is needed: steps that are not overridden
/// are never called.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool AwakeQueued;
    internal bool Started;
    internal bool EnabledCalled;
    // In the lifecycle's buckets: on an active object and not destroyed.
    internal bool Live;
    internal long Serial;
    internal ComponentSteps Steps;

    [AllowNull] public SceneObject Owner { get; private set; }
    public Transform Transform => Owner.Transform;
    public string Name => Owner.Name;
    public string Tag => Owner.Tag;
    public GameRuntime Runtime => Owner.Scene.Runtime;
    public GameClock Time => Runtime.Clock;
    public InputState Input => Runtime.Input;
    public Ui.ImmediateGui Gui => Runtime.Gui;
    public bool IsDestroyed { get; internal set; }

    /// <summary>A disabled component gets no per-frame, after-update or physics steps.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            EnabledChanged();
            if (Owner == null || IsDestroyed) return;
            if (Owner.ActiveInHierarchy && Awoken) Owner.Scene.SetEnabledState(this, value);
        }
    }

    public bool IsActiveAndEnabled => Owner != null && !IsDestroyed && _enabled && Owner.ActiveInHierarchy;

    internal void Attach(SceneObject owner)
    {
        Owner = owner;
        Steps = ComponentStepTable.Of(GetType());
    }

    internal void OnHierarchyActiveChanged(bool active)
    {
        if (IsDestroyed) return;
        if (active)
        {
            if (!Awoken) Owner.Scene.AwakeOnActivation(this);
            else if (_enabled) Owner.Scene.SetEnabledState(this, true);
        }
        else
        {
            if (Awoken && _enabled) Owner.Scene.SetEnabledState(this, false);
            // Timed sequences end with their object's deactivation.
            Runtime.Sequences.StopAll(this);
        }
    }

    /// <summary>For runtime types that keep something worked out from the flag (the main camera).</summary>
    internal virtual void EnabledChanged() { }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }

    /// <summary>The immediate-mode GUI step, after the after-update steps; draw through <see cref="Gui"/>.</summary>
    protected internal virtual void OnGUI() { }
    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    // ---- conveniences for game code ----

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Owner.GetComponentInParent<T>();

    /// <summary>Starts a timed sequence; it runs up to its first wait before this call returns.</summary>
    public Sequence StartSequence(IEnumerator routine) => Runtime.Sequences.Start(this, routine);

    /// <summary>
    /// As StartSequence, but a finished sequence of this component given as <paramref name="reuse"/>
    /// runs the routine instead of a new one, so a sequence started again and again allocates nothing.
    /// </summary>
    public Sequence StartSequence(IEnumerator routine, Sequence? reuse) => Runtime.Sequences.Start(this, routine, reuse);

    public void StopSequence(Sequence? sequence)
    {
        if (sequence != null) Runtime.Sequences.Stop(sequence);
    }

    public void StopAllSequences() => Runtime.Sequences.StopAll(this);

    /// <summary>Calls <paramref name="method"/> after <paramref name="delaySeconds"/> of game time; named by the method.</summary>
    public void Invoke(Action method, float delaySeconds) => Runtime.DelayedCalls.Schedule(this, method, delaySeconds, repeatSeconds: 0f);

    public void InvokeRepeating(Action method, float delaySeconds, float repeatSeconds) =>
        Runtime.DelayedCalls.Schedule(this, method, delaySeconds, repeatSeconds);

    public void CancelInvoke(string methodName) => Runtime.DelayedCalls.Cancel(this, methodName);
    public void CancelInvoke() => Runtime.DelayedCalls.CancelAll(this);
    public bool IsInvoking(string methodName) => Runtime.DelayedCalls.IsPending(this, methodName);

    public T? FindObjectOfType<T>() where T : class => Runtime.FindObjectOfType<T>();
#pragma warning disable RS0030 // The same copy for components; its callers carry the ban.
    public List<T> FindObjectsOfType<T>() where T : class => Runtime.FindObjectsOfType<T>();
#pragma warning restore RS0030

    public static void Destroy(SceneObject? target, float delaySeconds = 0f) => target?.Scene.Runtime.Destroy(target, delaySeconds);
    public static void Destroy(Component? target) => target?.Runtime.Destroy(target);

    public override string ToString() => $"{GetType().Name} on '{Owner?.Name}'";
}

/// <summary>Which lifecycle steps a component type overrides.</summary>
[Flags]
internal enum ComponentSteps
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Gui = 8,
}

/// <summary>
/// Finds once per type which steps a component overrides, so the frame loop skips the empty
/// ones: most components override few steps.
/// </summary>
internal static class ComponentStepTable
{
    private static readonly Dictionary<Type, ComponentSteps> Cache = new();
    private static readonly object Gate = new();

    public static ComponentSteps Of(Type type)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out var steps)) return steps;
            steps = ComponentSteps.None;
            if (Overrides(type, "Update")) steps |= ComponentSteps.Update;
            if (Overrides(type, "LateUpdate")) steps |= ComponentSteps.LateUpdate;
            if (Overrides(type, "FixedUpdate")) steps |= ComponentSteps.FixedUpdate;
            if (Overrides(type, "OnGUI")) steps |= ComponentSteps.Gui;
            Cache[type] = steps;
            return steps;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic |
                                          System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
