using Raylib_cs;
using TruckDelivery.Desktop.Audio;
using TruckDelivery.Desktop.Input;
using TruckDelivery.Desktop.Rendering;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Game;

namespace TruckDelivery.Desktop.Host;

/// <summary>
/// The game in a native window: input in, one runtime frame of real time, the world and the UI
/// drawn, sound mixed. F11 switches fullscreen; so does the game by setting Screen.Fullscreen. The
/// GRAPHICS page's settings come in through <see cref="WindowSettings"/>.
/// </summary>
public static class WindowHost
{
    /// <summary>Longest frame the game is told about: a stall (a drag of the window) must not throw the truck.</summary>
    public const float MaxFrameTime = 0.1f;

    private const double DisplayPeriodMs = 1000.0 / 60.0;

    public static int Run(LaunchOptions options)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new HostException("cannot open a window: no display (DISPLAY is not set); use --headless to run without one");

        // The save holds the window's settings, and some of them go in before the window is made.
        var store = Engine.Persistence.PrefStore.Open(options.SaveDir);
        var settings = WindowSettings.ForStart(options, store);
        var (width, height) = settings.StartSize;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(settings.Flags);
        Raylib.InitWindow(width, height, TruckDeliveryGame.Title);
        if (!Raylib.IsWindowReady())
        {
            store.Dispose();
            throw new HostException("cannot open a window: the display refused an OpenGL 3.3 window; use --headless to run without one");
        }
        var multisampled = settings.Applied.AntiAliasing && Multisample(settings, width, height);

        try
        {
            // Escape belongs to the game (back, pause), not to raylib's quit.
            Raylib.SetExitKey(KeyboardKey.Null);
            // The HUD is laid out down to this size; a smaller window asked for on the command line stays as asked.
            Raylib.SetWindowMinSize(Math.Min(width, Game.Scenes.HudControls.SmallestWindowWidth),
                Math.Min(height, Game.Scenes.HudControls.SmallestWindowHeight));
            // We pace frames ourselves (below) so the time spent waiting is not counted as the swap's.
            Raylib.SetTargetFPS(0);
            return Loop(options, store, settings, multisampled);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// On a GPU, the window is made again with multisampling, which smooths edges for next to
    /// nothing; a software GL would shade four times the samples, and smooths with a pass instead.
    /// </summary>
    private static bool Multisample(WindowSettings settings, int width, int height)
    {
        var renderer = GlNative.Renderer;
        if (renderer == null || GlNative.IsSoftware(renderer))
        {
            Log.Info($"render: {renderer ?? "an unnamed OpenGL renderer"}; edges smoothed by a pass over the picture");
            return false;
        }
        Raylib.CloseWindow();
        Raylib.SetConfigFlags(settings.Flags | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, TruckDeliveryGame.Title);
        if (Raylib.IsWindowReady())
        {
            Log.Info($"render: {renderer}; edges smoothed by multisampling");
            return true;
        }
        // No multisampled window on this display: the plain one, as first made.
        Raylib.SetConfigFlags(settings.Flags);
        Raylib.InitWindow(width, height, TruckDeliveryGame.Title);
        if (!Raylib.IsWindowReady())
            throw new HostException("cannot open a window: the display refused an OpenGL 3.3 window; use --headless to run without one");
        Log.Info($"render: {renderer}; no multisampling here, edges smoothed by a pass over the picture");
        return false;
    }

    private static int Loop(LaunchOptions options, Engine.Persistence.PrefStore store, WindowSettings settings, bool multisampled)
    {
        using var session = GameSession.Start(options, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), store);
        var runtime = session.Runtime;
        // Roads and walls seen at a slant stay sharp where a GPU filters them; a software GL would pay per pixel.
        using var gpu = new GpuResources { Anisotropy = GlNative.Renderer is { } gl && !GlNative.IsSoftware(gl) ? 8 : 0 };
        using var fonts = new FontLibrary();
        using var scene = new SceneRenderer(gpu) { Multisampled = multisampled };
        var ui = new UiRenderer(gpu, fonts);
        var input = new InputMapper();
        var mix = new Engine.Audio.SceneAudio(runtime);
        using var audio = AudioOutput.TryStart(mix);
        using var audioFile = options.AudioOut != null ? AudioFileOutput.Open(options.AudioOut, mix.SampleRate) : null;
        settings.ApplyAtStart(scene);
        var fullscreen = FullScreenNow();
        runtime.Screen.Fullscreen = fullscreen;
        var framePeriodMs = settings.FramePeriodMs;

        var firstFrame = true;
        var frameTimes = new List<float>(4096);
        // Where a frame's time goes: game step, world, UI, the swap (on software GL that is where the
        // pixels are filled) and the idle wait up to the frame period.
        double tickMs = 0, sceneMs = 0, uiMs = 0, swapMs = 0, idleMs = 0;
        var frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
        var pacer = new FramePacer(framePeriodMs, Ms(0, frameStart));
        var cpuAtStart = TimeSpan.Zero;
        long split = 0;
        // A smoothing pass over the picture is the governor's to drop; multisampling costs a GPU next to nothing.
        ResolutionGovernor NewGovernor() => new(GovernorPeriod(framePeriodMs), smoothingStep: scene.AntiAliasing && !scene.Multisampled);
        void Govern(ResolutionGovernor g)
        {
            scene.RenderScale = settings.FixedScale ?? g.Scale;
            scene.SmoothingAllowed = settings.FixedScale != null || g.Smoothing;
            scene.PropDistanceScale = settings.FixedScale != null ? 1f : g.PropShare;
        }
        var governor = NewGovernor();
        Govern(governor);
        double scaleSum = 0;
        while (true)
        {
            var closing = Raylib.WindowShouldClose();
            // With a screenshot asked for, closing still draws and keeps one last frame.
            if (closing && options.Screenshot == null) break;

            // F11 from the player, or the game changing Screen.Fullscreen.
            var wanted = runtime.Screen.Fullscreen;
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) wanted = !fullscreen;
            if (wanted != fullscreen)
            {
                if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
                else Raylib.ToggleBorderlessWindowed();
                fullscreen = FullScreenNow();
            }
            // The GRAPHICS page's changes, as the player makes them.
            if (settings.Follow(store, scene))
            {
                framePeriodMs = settings.FramePeriodMs;
                pacer = new FramePacer(framePeriodMs, Ms(0, System.Diagnostics.Stopwatch.GetTimestamp()));
                governor = NewGovernor();
                Govern(governor);
            }
            fullscreen = FullScreenNow();
            runtime.Screen.Fullscreen = fullscreen;
            runtime.Screen.Width = Math.Max(1, Raylib.GetScreenWidth());
            runtime.Screen.Height = Math.Max(1, Raylib.GetScreenHeight());
            runtime.SetApplicationPaused(Raylib.IsWindowMinimized());
            var monitor = Raylib.GetCurrentMonitor();
            runtime.Screen.MonitorWidth = Raylib.GetMonitorWidth(monitor);
            runtime.Screen.MonitorHeight = Raylib.GetMonitorHeight(monitor);

            input.Map(runtime.Input);
            var dt = Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime);
            if (!firstFrame) frameTimes.Add(Raylib.GetFrameTime());
            var last = session.IsLastFrame || closing;
            var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            session.Tick(dt);
            var t1 = System.Diagnostics.Stopwatch.GetTimestamp();
            last |= runtime.QuitRequested || session.Finished;

            Raylib.BeginDrawing();
            scene.Stats.BeginFrame();
            scene.Render(runtime, runtime.Screen.Width, runtime.Screen.Height);
            Rlgl.DrawRenderBatchActive();
            var t2 = System.Diagnostics.Stopwatch.GetTimestamp();
            ui.Render(runtime);
            var t3 = System.Diagnostics.Stopwatch.GetTimestamp();
            scene.Stats.Ms[RenderStats.Ui] = Ms(t2, t3);
            if (last && options.Screenshot != null) SaveScreenshot(options.Screenshot);
            var t3b = System.Diagnostics.Stopwatch.GetTimestamp();
            scene.RenderForNextFrame(runtime);
            var t3c = System.Diagnostics.Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            var t4 = System.Diagnostics.Stopwatch.GetTimestamp();
            // Hold the frame to the display's period; with vsync on, the swap has waited already.
            var spent = Ms(frameStart, t4);
            // A fixed picture scale leaves the governor out.
            if (!firstFrame && governor.Observe(spent) && settings.FixedScale == null) Govern(governor);
            var wait = pacer.WaitAfter(Ms(0, t4));
            if (wait > 0.2) Raylib.WaitTime(wait / 1000.0);
            var t5 = System.Diagnostics.Stopwatch.GetTimestamp();
            frameStart = t5;
            if (!firstFrame)
            {
                tickMs += Ms(t0, t1);
                // The world's share includes the texture cameras and the sun's map drawn after the UI.
                sceneMs += Ms(t1, t2) + Ms(t3b, t3c);
                uiMs += Ms(t2, t3);
                swapMs += Ms(t3, t3b) + Ms(t3c, t4);
                idleMs += Ms(t4, t5);
                scaleSum += scene.RenderScale;
                split++;
                scene.Stats.EndFrame();
            }
            if (firstFrame)
            {
                firstFrame = false;
                cpuAtStart = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
                var sinceLaunch = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
                Log.Info($"first frame drawn {sinceLaunch.TotalMilliseconds:F0} ms after launch");
            }

            // The file hears what the device plays; with no device (or after a fault) it gets the mix of this frame's time.
            if (audio is { Running: true }) audio.Update(audioFile);
            else audioFile?.Write(mix.RenderFor(dt));
            if (last || session.Finished) break;
        }
        LogFrameTimes(frameTimes);
        if (split > 0)
        {
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"frame split (mean): game {tickMs / split:F1} ms, world {sceneMs / split:F1} ms, UI {uiMs / split:F1} ms, swap {swapMs / split:F1} ms, idle {idleMs / split:F1} ms"));
            Log.Info($"render passes (mean): {scene.Stats.Summary()}");
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"3D picture scale (mean): {scaleSum / split:F2} of the window, last {scene.RenderScale:F2}"));
            var cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart;
            Log.Info($"processor time per frame, all threads (software GL included): {cpu.TotalMilliseconds / split:F1} ms");
        }
        return session.ExitCode;
    }

    private static bool FullScreenNow() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    /// <summary>The period the governor holds frames to: the frame cap's, or the display's usual one without a cap.</summary>
    private static double GovernorPeriod(double framePeriodMs) => framePeriodMs > 0 ? framePeriodMs : DisplayPeriodMs;

    private static double Ms(long from, long to) => (to - from) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    /// <summary>One line on how smooth the run was, for the bench and for bug reports.</summary>
    private static void LogFrameTimes(List<float> times)
    {
        if (times.Count < 10) return;
        times.Sort();
        float At(double p) => times[Math.Min(times.Count - 1, (int)(times.Count * p))] * 1000f;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"frame times over {times.Count} frames: median {At(0.5):F1} ms, p99 {At(0.99):F1} ms"));
    }

    /// <summary>
    /// The frame as drawn so far, read back before the buffers swap and written as PNG at the window's
    /// size: encoded in memory and put in place whole, so a full disk leaves no cut file and stops the
    /// run with a clear line instead of a normal end.
    /// </summary>
    private static void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var directory = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
            if (image.Width != Raylib.GetScreenWidth() || image.Height != Raylib.GetScreenHeight())
                Raylib.ImageResize(ref image, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Engine.Persistence.DurableFile.Write(path, EncodePng(image));
            Log.Info($"screenshot: {Log.Escape(path)} ({image.Width}x{image.Height})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new HostException($"could not write the screenshot '{path}': {e.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static unsafe byte[] EncodePng(Image image)
    {
        var size = 0;
        byte* data;
        fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        if (data == null || size <= 0) throw new IOException("the picture could not be encoded as PNG");
        try
        {
            return new ReadOnlySpan<byte>(data, size).ToArray();
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }
}
