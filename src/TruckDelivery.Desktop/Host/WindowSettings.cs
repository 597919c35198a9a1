using System.Runtime.InteropServices;
using Raylib_cs;
using TruckDelivery.Desktop.Rendering;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Persistence;
using TruckDelivery.Game.Ui;

namespace TruckDelivery.Desktop.Host;

/// <summary>
/// Puts the GRAPHICS page's settings into the window and the renderer: the flags a window is made
/// with (vsync) and its size and mode at the start, then every change the player makes while
/// playing, as soon as the window library allows (multisampling on a GPU from the next start).
/// The command line's --width, --height and --fullscreen win over the stored size and mode for the
/// run they are given in.
/// </summary>
internal sealed class WindowSettings
{
    /// <summary>Frames between two looks at the save store for changes.</summary>
    private const int CheckEvery = 10;

    private readonly LaunchOptions _options;
    private GraphicsSettings _applied;
    private int _frames;

    private WindowSettings(LaunchOptions options, GraphicsSettings stored)
    {
        _options = options;
        _applied = stored;
    }

    /// <summary>What the window is made with: the stored settings, under what the command line asked for.</summary>
    public static WindowSettings ForStart(LaunchOptions options, PrefStore store) => new(options, GraphicsSettings.Read(store));

    public GraphicsSettings Applied => _applied;

    public ConfigFlags Flags
    {
        get
        {
            var flags = ConfigFlags.ResizableWindow;
            if (_applied.VSync) flags |= ConfigFlags.VSyncHint;
            return flags;
        }
    }

    public (int Width, int Height) StartSize => _options.SizeGiven ? (_options.Width, _options.Height) : (_applied.Width, _applied.Height);

    /// <summary>The mode the run starts in: --fullscreen is borderless full screen; a size on the command line is a window.</summary>
    public WindowMode StartMode => _options.Fullscreen ? WindowMode.Borderless : _options.SizeGiven ? WindowMode.Windowed : _applied.Mode;

    /// <summary>Milliseconds a frame is held to; 0 holds none.</summary>
    public double FramePeriodMs => _applied.FrameCap > 0 ? 1000.0 / _applied.FrameCap : 0.0;

    /// <summary>The 3D picture's fixed share of the window, or null for the governor's.</summary>
    public float? FixedScale => _applied.PictureScale == GraphicsSettings.AutoScale ? null : _applied.PictureScale / 100f;

    /// <summary>Right after the window opened: its mode, and the one line that says what the run looks like.</summary>
    public void ApplyAtStart(SceneRenderer scene)
    {
        var (width, height) = StartSize;
        var mode = StartMode;
        if (mode != WindowMode.Windowed) (width, height) = SetMode(mode, width, height);
        else (width, height) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        scene.Shadows = _applied.Shadows;
        scene.AntiAliasing = _applied.AntiAliasing;
        Log.Info($"window: {GraphicsSettings.ModeName(mode)} {width}x{height}, vsync {OnOff(_applied.VSync)}, " +
                 $"frame cap {(_applied.FrameCap > 0 ? _applied.FrameCap + " fps" : "off")}, picture scale {ScaleName(_applied)}, shadows {_applied.Shadows.ToString().ToLowerInvariant()}, " +
                 $"anti-aliasing {AntiAliasingState(scene)}");
    }

    /// <summary>Every few frames: what the player changed since, applied. True when the frame cap, the picture scale or the smoothing changed.</summary>
    public bool Follow(PrefStore store, SceneRenderer scene)
    {
        if (++_frames % CheckEvery != 0) return false;
        var now = GraphicsSettings.Read(store);
        if (now == _applied) return false;
        var was = _applied;
        _applied = now;
        if (now.Mode != was.Mode || now.Width != was.Width || now.Height != was.Height)
        {
            var (w, h) = SetMode(now.Mode, now.Width, now.Height);
            Log.Info($"window: {GraphicsSettings.ModeName(now.Mode)} {w}x{h}");
        }
        if (now.VSync != was.VSync)
        {
            if (now.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            Log.Info($"window: vsync {OnOff(now.VSync)}");
        }
        if (now.Shadows != was.Shadows)
        {
            scene.Shadows = now.Shadows;
            Log.Info($"render: shadows {now.Shadows.ToString().ToLowerInvariant()}");
        }
        if (now.AntiAliasing != was.AntiAliasing)
        {
            scene.AntiAliasing = now.AntiAliasing;
            Log.Info($"render: anti-aliasing {AntiAliasingState(scene)}");
        }
        if (now.FrameCap != was.FrameCap) Log.Info($"window: frame cap {(now.FrameCap > 0 ? now.FrameCap + " fps" : "off")}");
        if (now.PictureScale != was.PictureScale) Log.Info($"render: picture scale {ScaleName(now)}");
        return now.FrameCap != was.FrameCap || now.PictureScale != was.PictureScale || now.AntiAliasing != was.AntiAliasing;
    }

    /// <summary>Leaves whatever full screen the window is in, then takes the mode asked for; the size it asked the window for.</summary>
    public static (int Width, int Height) SetMode(WindowMode mode, int width, int height)
    {
        if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        var monitor = Raylib.GetCurrentMonitor();
        var (mw, mh) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (mw > 0 && mh > 0) (width, height) = (Math.Min(width, mw), Math.Min(height, mh));
        switch (mode)
        {
            case WindowMode.Borderless:
                Raylib.ToggleBorderlessWindowed();
                return mw > 0 && mh > 0 ? (mw, mh) : (width, height);
            case WindowMode.Fullscreen:
                Raylib.SetWindowSize(width, height);
                Raylib.ToggleFullscreen();
                return (width, height);
            default:
                Raylib.SetWindowSize(width, height);
                if (mw > 0 && mh > 0) Raylib.SetWindowPosition((mw - width) / 2, (mh - height) / 2);
                return (width, height);
        }
    }

    private static string OnOff(bool on) => on ? "on" : "off";

    private static string ScaleName(GraphicsSettings s) => s.PictureScale == GraphicsSettings.AutoScale ? "auto" : s.PictureScale + " %";

    private string AntiAliasingState(SceneRenderer scene)
    {
        if (!_applied.AntiAliasing) return "off";
        return scene.Multisampled && Samples() > 1 ? $"{Samples()}x multisampling" : "a smoothing pass over the picture";
    }

    private const int GlSamples = 0x80A9;

    [DllImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static extern void GetInteger(int name, out int value);

    /// <summary>Samples per pixel of the window's picture (0 or 1: none), as the driver made it.</summary>
    private static int Samples()
    {
        try
        {
            GetInteger(GlSamples, out var samples);
            return samples;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }
}
