using TruckDelivery.Engine;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Persistence;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Flow;

// The game publishes its managers in static slots, as scenes do: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace TruckDelivery.Game.Tests;

/// <summary>A runtime with the game's scenes, an in-memory save and a log capture, stepped at 1/60 s.</summary>
public sealed class GameHarness : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <param name="introShow">
    /// When false (the default) the drive starts as after a retry, without the intro camera show,
    /// unless the seed stores "Preview" itself; when true the save is left as it is.
    /// </param>
    public GameHarness(string scene = "garage", PrefStore? prefs = null, Action<PrefStore>? seed = null, bool introShow = false)
    {
        Log.Echo = false;
        Capture = Log.Capture();
        Prefs = prefs ?? PrefStore.InMemory();
        if (!introShow && prefs == null) Prefs.SetInt("Preview", 0);
        seed?.Invoke(Prefs);
        Runtime = new GameRuntime(Prefs);
        TruckDeliveryGame.Register(Runtime);
        TruckDeliveryGame.Launch(Runtime, scene);
        Tick();
    }

    public GameRuntime Runtime { get; }
    public PrefStore Prefs { get; }
    public LogCapture Capture { get; }
    public PlayManager Manager => PlayManager.instance!;
    public string SceneName => Runtime.ActiveScene!.Name;

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.Tick(Frame);
    }

    /// <summary>Runs frames until the condition holds, failing after <paramref name="maxFrames"/>.</summary>
    public void TickUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames && !condition(); i++) Runtime.Tick(Frame);
        Assert.True(condition(), "condition not reached in time");
    }

    public void AssertNoErrors() => Assert.Empty(Capture.Errors);

    /// <summary>
    /// Clicks the shown control of this name with the mouse, as a player does: a hidden control, or
    /// one that another control covers, fails the test.
    /// </summary>
    public void Press(string name)
    {
        var control = Runtime.Find(name);
        Assert.True(control != null, $"no control named '{name}' is shown");
        var centre = control!.GetComponent<UiElement>()!.ScreenRect.Center;
        var hit = Runtime.Ui.HitTest(centre);
        var onControl = false;
        for (var t = hit?.Transform; t != null && !onControl; t = t.Parent) onControl = t.Owner == control;
        Assert.True(onControl, $"'{name}' is covered by '{hit?.Name}'");
        Runtime.Input.SetPointer(centre);
        Runtime.Input.SetMouseButton(0, true);
        Tick();
        Runtime.Input.SetMouseButton(0, false);
        Tick();
    }

    public void Dispose() => Capture.Dispose();
}
