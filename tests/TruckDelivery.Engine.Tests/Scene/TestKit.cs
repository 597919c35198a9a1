/*
 * Gives the scene tests a ready runtime, a fixed frame step and a component that records its
 * lifecycle. Build registers and loads one scene, Step advances the runtime by whole frames, and a
 * Probe placed in the scene journals the calls it receives.
 */
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Engine.Tests.Scene;

internal static class TestKit
{
    public const float Frame = 1f / 60f;

    /// <summary>A fresh runtime with one scene built by <paramref name="build"/> and loaded at once.</summary>
    public static GameRuntime Build(Action<GameScene> build)
    {
        var runtime = new GameRuntime();
        runtime.Scenes.Register(new SceneDefinition("t", -1, build));
        runtime.Scenes.LoadNow("t");
        return runtime;
    }

    /// <summary>
    /// Ticks with the same frame length every time, so timing does not depend on the machine. Zero
    /// frames does nothing.
    /// </summary>
    public static void Step(this GameRuntime runtime, int frames = 1)
    {
        for (var i = 0; i < frames; i++) runtime.Tick(Frame);
    }
}

/// <summary>Writes each step it gets into a shared journal as "label.Step"; hooks let a test act inside a step.</summary>
internal class Probe : Component
{
    public List<string> Journal { get; init; } = new();
    public string? Label { get; init; }
    public Action<Probe>? OnAwake, OnStart, OnUpdate, OnLateUpdate, OnFixedUpdate;

    /// <summary>
    /// Without a label the owner's name is read at the time of the note, so renaming the object
    /// changes later entries.
    /// </summary>
    private string Id => Label ?? Owner.Name;
    private void Note(string step) => Journal.Add($"{Id}.{step}");

    /// <summary>
    /// Matches the whole entry, so counting "Update" leaves out "LateUpdate" and other probes
    /// sharing the journal.
    /// </summary>
    public int CountOf(string step) => Journal.Count(l => l == $"{Id}.{step}");

    /// <summary>
    /// The note is written before the hook runs, so anything the hook causes appears after this
    /// step in the journal. The other hooked steps keep the same order.
    /// </summary>
    protected internal override void Awake() { Note("Awake"); OnAwake?.Invoke(this); }
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() { Note("Start"); OnStart?.Invoke(this); }
    protected internal override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected internal override void LateUpdate() { Note("LateUpdate"); OnLateUpdate?.Invoke(this); }
    protected internal override void FixedUpdate() { Note("FixedUpdate"); OnFixedUpdate?.Invoke(this); }
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
