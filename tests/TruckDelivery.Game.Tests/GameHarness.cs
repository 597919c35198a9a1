using TruckDelivery.Engine;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Persistence;
using TruckDelivery.Engine.Scene;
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
    /// <param name="promotions">The promotion services (a test double); our own local ones when null.</param>
    public GameHarness(string scene = "garage", PrefStore? prefs = null, Action<PrefStore>? seed = null, bool introShow = false,
        Engine.Services.PromotionServices? promotions = null)
    {
        Log.Echo = false;
        Capture = Log.Capture();
        Prefs = prefs ?? PrefStore.InMemory();
        if (!introShow && prefs == null) Prefs.SetInt("Preview", 0);
        seed?.Invoke(Prefs);
        Runtime = new GameRuntime(Prefs);
        if (promotions != null) Runtime.Promotions = promotions;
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

    /// <summary>Clicks the shown control of this name with the mouse, as a player does.</summary>
    public void Press(string name)
    {
        var control = Runtime.Find(name);
        Assert.True(control != null, $"no control named '{name}' is shown");
        PressControl(control!, $"'{name}'");
    }

    /// <summary>Clicks the control at <paramref name="path"/> (child names joined by '/') under <paramref name="root"/>.</summary>
    public void Press(SceneObject root, string path)
    {
        var control = root.Transform.Find(path)?.Owner;
        Assert.True(control != null, $"no '{path}' under '{root.Name}'");
        PressControl(control!, $"'{path}'");
    }

    // Waits for a sliding page to settle, then presses and releases the mouse over the control's
    // middle, one frame apart. A hidden control, or one that something else covers, fails the test.
    private void PressControl(SceneObject control, string what)
    {
        var element = control.GetComponent<UiElement>()!;
        var rect = element.ScreenRect;
        for (var i = 0; i < 120; i++)
        {
            Tick();
            var now = element.ScreenRect;
            if (now == rect) break;
            rect = now;
        }
        Assert.True(control.ActiveInHierarchy, $"{what} is not shown");
        var hit = Runtime.Ui.HitTest(rect.Center);
        Assert.True(hit != null && (hit == control || hit.Transform.IsChildOf(control.Transform)),
            $"{what} is covered by '{hit?.Name}'");
        Runtime.Input.SetPointer(rect.Center);
        Runtime.Input.SetMouseButton(0, true);
        Tick();
        Runtime.Input.SetMouseButton(0, false);
        Tick();
    }

    public void Dispose() => Capture.Dispose();
}
