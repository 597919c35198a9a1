using TruckDelivery.Engine;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Input;
using TruckDelivery.Engine.Persistence;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Ui;

namespace TruckDelivery.Game.Tests;

/// <summary>A runtime with the game's scenes, an in-memory save and a log capture, stepped at 1/60 s.</summary>
public sealed class GameHarness : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <param name="introShow">
    /// When false (the default) the drive starts as after a retry, without the intro camera show,
    /// unless the seed stores "Preview" itself; when true the save is left as it is.
    /// </param>
    /// <param name="traffic">The driving world's traffic cars; left out unless a test looks at them or at what they cost.</param>
    /// <param name="splash">
    /// When false (the default) the game starts as later in a run, with the splash done with;
    /// when true as the run's first scene, with the splash up.
    /// </param>
    /// <param name="services">The game-services client the game gets (a client nobody signs in to when null).</param>
    /// <param name="promotions">The promotion services (a test double); our own local ones when null.</param>
    public GameHarness(string scene = "garage", PrefStore? prefs = null, Action<PrefStore>? seed = null, bool introShow = false, bool traffic = false, bool splash = false,
        Func<GameRuntime, Engine.Services.IGameServices>? services = null, Func<GameRuntime, Engine.Services.PromotionServices>? promotions = null)
    {
        Log.Echo = false;
        Capture = Log.Capture();
        Prefs = prefs ?? PrefStore.InMemory();
        if (!introShow && prefs == null) Prefs.SetInt("Preview", 0);
        seed?.Invoke(Prefs);
        Runtime = new GameRuntime(Prefs);
        if (services != null) Runtime.GameServices = services(Runtime);
        if (promotions != null) Runtime.Promotions = promotions(Runtime);
        SpleshPrompt.startup = !splash;
        TruckDeliveryGame.Register(Runtime, traffic);
        TruckDeliveryGame.Launch(Runtime, scene);
        Tick();
    }

    public GameRuntime Runtime { get; }
    public PrefStore Prefs { get; }
    public LogCapture Capture { get; }
    /// <summary>This game's manager, whichever game the call chain ran last.</summary>
    public PlayManager Manager => RuntimeSlot<PlayManager>.Of(Runtime)!;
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
    /// Clicks the shown control of this name with the mouse, as a player does; a path of names
    /// ("ExitPanel/Box/No") starts at the shown object of its first name.
    /// </summary>
    public void Press(string nameOrPath)
    {
        var slash = nameOrPath.IndexOf('/');
        if (slash < 0)
        {
            var control = Runtime.Find(nameOrPath);
            Assert.True(control != null, $"no control named '{nameOrPath}' is shown");
            PressControl(control!, $"'{nameOrPath}'");
            return;
        }
        var root = Runtime.Find(nameOrPath[..slash]);
        Assert.True(root != null, $"no '{nameOrPath[..slash]}' is shown for '{nameOrPath}'");
        Press(root!, nameOrPath[(slash + 1)..]);
    }

    /// <summary>Clicks the control at <paramref name="path"/> (child names joined by '/') under <paramref name="root"/>.</summary>
    public void Press(SceneObject root, string path)
    {
        var control = root.Transform.Find(path)?.Owner;
        Assert.True(control != null, $"no '{path}' under '{root.Name}'");
        PressControl(control!, $"'{root.Name}/{path}'");
    }

    /// <summary>Clicks this control with the mouse.</summary>
    public void Press(SceneObject control) => PressControl(control, $"'{control.Name}'");

    /// <summary>Taps a key: down for one frame, up the next.</summary>
    public void PressKey(Key key)
    {
        Runtime.Input.SetKey(key, true);
        Tick();
        Runtime.Input.SetKey(key, false);
        Tick();
    }

    /// <summary>
    /// Clicks the immediate-mode button drawn with this caption in the last frame. Such a button
    /// acts at the end of its frame: one more frame shows what it did, as after a control's click.
    /// </summary>
    public void PressGuiButton(string caption)
    {
        var drawn = Runtime.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Button && c.Text == caption).ToList();
        Assert.True(drawn.Count == 1, $"{drawn.Count} buttons '{caption}' drawn");
        Click(drawn[0].Rect.Center);
        Tick();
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
        Click(rect.Center);
    }

    // Mouse down for one frame and up the next: down and up in one frame would be one event.
    private void Click(System.Numerics.Vector2 at)
    {
        Runtime.Input.SetPointer(at);
        Runtime.Input.SetMouseButton(0, true);
        Tick();
        Runtime.Input.SetMouseButton(0, false);
        Tick();
    }

    public void Dispose() => Capture.Dispose();
}
