using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Persistence;
using TruckDelivery.Game.Content.World;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Ui;

public enum WindowMode { Windowed = 0, Borderless = 1, Fullscreen = 2 }

public enum ShadowQuality { Off = 0, Low = 1, High = 2 }

/// <summary>
/// The picture settings of the GRAPHICS page, as the save store keeps them. The game only stores
/// them; the desktop host applies them (live where the window library can, else at the next start).
/// </summary>
public readonly record struct GraphicsSettings(
    WindowMode Mode,
    int Width,
    int Height,
    bool VSync,
    int FrameCap,
    int PictureScale,
    ShadowQuality Shadows,
    bool AntiAliasing,
    DressingDetail StreetDetail)
{
    /// <summary>0 lets the resolution governor choose; else the percentage of the window the 3D picture is drawn at.</summary>
    public const int AutoScale = 0;
    public const int SmallestScale = 50;

    /// <summary>Frames per second a frame cap may hold; 0 holds none.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 0];

    /// <summary>The fixed picture scales, in percent.</summary>
    public static readonly int[] FixedScales = [50, 60, 70, 80, 90, 100];

    public static GraphicsSettings Default => new(WindowMode.Windowed, 1280, 720, true, 60, AutoScale, ShadowQuality.High, true, DressingDetail.All);

    /// <summary>The settings in the store; a value that is out of range is logged once and read as its default.</summary>
    public static GraphicsSettings Read(PrefStore store)
    {
        var d = Default;
        var mode = Checked(store, SaveKeys.WindowMode, (int)d.Mode, v => v is >= 0 and <= 2);
        var width = Checked(store, SaveKeys.WindowWidth, d.Width, v => v is >= 320 and <= 16384);
        var height = Checked(store, SaveKeys.WindowHeight, d.Height, v => v is >= 200 and <= 16384);
        var vsync = Checked(store, SaveKeys.VSync, 1, v => v is 0 or 1);
        var cap = Checked(store, SaveKeys.FrameCap, d.FrameCap, v => FrameCaps.Contains(v));
        var scale = Checked(store, SaveKeys.PictureScale, d.PictureScale, v => v == AutoScale || v is >= SmallestScale and <= 100);
        var shadows = Checked(store, SaveKeys.Shadows, (int)d.Shadows, v => v is >= 0 and <= 2);
        var aa = Checked(store, SaveKeys.AntiAliasing, d.AntiAliasing ? 1 : 0, v => v is 0 or 1);
        var detail = Checked(store, SaveKeys.StreetDetail, (int)d.StreetDetail, v => v is >= 0 and <= 2);
        return new GraphicsSettings((WindowMode)mode, width, height, vsync == 1, cap, scale, (ShadowQuality)shadows, aa == 1, (DressingDetail)detail);
    }

    /// <summary>Writes the values that differ from what the store holds, one key each.</summary>
    public void Write(PrefStore store)
    {
        Put(store, SaveKeys.WindowMode, (int)Mode);
        Put(store, SaveKeys.WindowWidth, Width);
        Put(store, SaveKeys.WindowHeight, Height);
        Put(store, SaveKeys.VSync, VSync ? 1 : 0);
        Put(store, SaveKeys.FrameCap, FrameCap);
        Put(store, SaveKeys.PictureScale, PictureScale);
        Put(store, SaveKeys.Shadows, (int)Shadows);
        Put(store, SaveKeys.AntiAliasing, AntiAliasing ? 1 : 0);
        Put(store, SaveKeys.StreetDetail, (int)StreetDetail);
    }

    /// <summary>
    /// Window sizes to offer: the usual 16:9 and 16:10 sizes that fit the monitor, and the monitor's
    /// own size, smallest first. Without a monitor to go by, the usual sizes up to 1920×1080.
    /// </summary>
    public static IReadOnlyList<(int Width, int Height)> Resolutions(int monitorWidth, int monitorHeight)
    {
        (int, int)[] usual = [(854, 480), (1024, 576), (1280, 720), (1280, 800), (1366, 768), (1440, 900), (1600, 900), (1680, 1050),
            (1920, 1080), (1920, 1200), (2560, 1440), (2560, 1600), (3840, 2160)];
        if (monitorWidth <= 0 || monitorHeight <= 0) (monitorWidth, monitorHeight) = (1920, 1080);
        var list = usual.Where(r => r.Item1 <= monitorWidth && r.Item2 <= monitorHeight).ToList();
        if (!list.Contains((monitorWidth, monitorHeight))) list.Add((monitorWidth, monitorHeight));
        return list.OrderBy(r => r.Item1 * r.Item2).ThenBy(r => r.Item1).ToList();
    }

    public static string ModeName(WindowMode mode) => mode switch
    {
        WindowMode.Borderless => "borderless full screen",
        WindowMode.Fullscreen => "full screen",
        _ => "windowed",
    };

    private static int Checked(PrefStore store, string key, int fallback, Func<int, bool> valid)
    {
        if (!store.HasKey(key)) return fallback;
        var value = store.GetInt(key, fallback);
        if (valid(value)) return value;
        bool first;
        lock (Reported) first = Reported.Add(key);
        if (first) Log.Warning($"graphics: the stored {key} ({value}) is not a setting the game has; it is read as {fallback}");
        return fallback;
    }

    // Once per key and process: the host reads the settings often (and games may run side by side in tests).
    private static readonly HashSet<string> Reported = new();

    private static void Put(PrefStore store, string key, int value)
    {
        if (!store.HasKey(key) || store.GetInt(key, int.MinValue) != value) store.SetInt(key, value);
    }
}
