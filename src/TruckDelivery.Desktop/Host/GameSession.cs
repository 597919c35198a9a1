using TruckDelivery.Engine;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Persistence;
using TruckDelivery.Game;

namespace TruckDelivery.Desktop.Host;

/// <summary>
/// The runtime as every host starts it: the save store, the game's scenes and the first scene;
/// it also counts the error lines logged while it runs.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly Action<LogLevel, string>? _previousSink;
    private readonly ButtonLog? _buttons;
    private int _errors;

    private GameSession(LaunchOptions options, int screenWidth, int screenHeight, PrefStore? store)
    {
        Options = options;
        _previousSink = Log.Sink;
        var inner = _previousSink;
        Log.Sink = (level, message) =>
        {
            if (level == LogLevel.Error) Interlocked.Increment(ref _errors);
            inner?.Invoke(level, message);
        };

        Runtime = new GameRuntime(store ?? PrefStore.Open(options.SaveDir));
        // Only a run with a window hands links to the desktop.
        if (!options.Headless) Runtime.Links = new Engine.Services.DesktopLinkOpener();
        // The profile of the machine's account, its achievements kept beside the save.
        Runtime.GameServices = Engine.Services.LocalGameServices.Open(Runtime.Prefs, Runtime.NextFrame.Post);
        // The first layout should already see the real window.
        Runtime.Screen.Width = screenWidth;
        Runtime.Screen.Height = screenHeight;
        Runtime.Screen.Fullscreen = options.Fullscreen;
        TruckDeliveryGame.Register(Runtime);
        // Launch also brings the stored scene index up to date before the scene opens.
        if (options.Demo) Demo = TruckDeliveryGame.LaunchDemo(Runtime);
        else TruckDeliveryGame.Launch(Runtime, options.Scene);
        if (options.LogButtons) _buttons = new ButtonLog();
    }

    /// <param name="store">The save store when the host opened it already (a window reads its settings before it opens).</param>
    public static GameSession Start(LaunchOptions options, int screenWidth, int screenHeight, PrefStore? store = null) =>
        new(options, screenWidth, screenHeight, store);

    public LaunchOptions Options { get; }

    /// <summary>The self-driving delivery, with --demo.</summary>
    public Game.Flow.DemoDrive? Demo { get; }

    /// <summary>0 for a normal end; the demo's own code when it ran.</summary>
    public int ExitCode => Demo?.ExitCode ?? 0;
    public GameRuntime Runtime { get; }
    public int FramesRun { get; private set; }

    /// <summary>Error lines logged since the session started.</summary>
    public int ErrorCount => Volatile.Read(ref _errors);

    /// <summary>The frame budget of this run: --frames, or the headless cap, or none.</summary>
    public int? FrameLimit => Options.Frames ?? (Options.Headless ? LaunchOptions.HeadlessFrameCap : null);

    public void Tick(float deltaSeconds)
    {
        Runtime.Tick(deltaSeconds);
        _buttons?.AfterFrame(Runtime);
        FramesRun++;
    }

    /// <summary>True when the frame about to run is the last one (by count or because the game asked to quit).</summary>
    public bool IsLastFrame => Runtime.QuitRequested || Demo?.ExitCode != null || FrameLimit is { } limit && FramesRun + 1 >= limit;

    public bool Finished => Runtime.QuitRequested || Demo?.ExitCode != null || FrameLimit is { } limit && FramesRun >= limit;

    public void Dispose()
    {
        // Lets go of the save folder's lock; the system would at exit too.
        Runtime.Prefs.Dispose();
#pragma warning disable RS0030 // The command line's closing line: it counts the log's own error lines.
        if (ErrorCount > 0)
            Console.Error.WriteLine($"{CommandLine.ProgramName}: {ErrorCount} error line(s) were logged during the run");
#pragma warning restore RS0030
        Log.Sink = _previousSink;
    }
}
