using System.Globalization;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;

namespace TruckDelivery.Game.Ui;

/// <summary>
/// The GRAPHICS page: each choice is written to the save store at once, where the desktop host
/// picks it up (live where the window library allows, at the next start otherwise).
/// </summary>
public sealed class GraphicsPage : Component
{
    public ChoiceRow? Mode;
    public ChoiceRow? VSync;
    public ChoiceRow? FrameCap;
    public ChoiceRow? ScaleMode;
    public ChoiceRow? Shadows;
    public ChoiceRow? AntiAliasing;
    public ChoiceRow? StreetDetail;
    public UiText? Resolution;
    public UiText? Scale;

    public GraphicsSettings Settings { get; private set; } = GraphicsSettings.Default;

    protected override void OnEnable()
    {
        Settings = GraphicsSettings.Read(Runtime.Prefs);
        Show();
    }

    public void SetMode(WindowMode mode) => Change(Settings with { Mode = mode });
    public void SetVSync(bool on) => Change(Settings with { VSync = on });
    public void SetFrameCap(int fps) => Change(Settings with { FrameCap = fps });
    public void SetShadows(ShadowQuality quality) => Change(Settings with { Shadows = quality });
    public void SetAntiAliasing(bool on) => Change(Settings with { AntiAliasing = on });
    /// <summary>Benches, shelters and parked cars; the world takes it at the next drive.</summary>
    public void SetStreetDetail(Content.World.DressingDetail detail) => Change(Settings with { StreetDetail = detail });

    /// <summary>The next or the previous window size the monitor has room for.</summary>
    public void StepResolution(int step)
    {
        var list = GraphicsSettings.Resolutions(Runtime.Screen.MonitorWidth, Runtime.Screen.MonitorHeight);
        var at = -1;
        for (var i = 0; i < list.Count; i++)
            if (list[i] == (Settings.Width, Settings.Height)) at = i;
        var target = at + step;
        if (at < 0)
        {
            // A size of its own (stored by hand): the next bigger or smaller size of the list.
            var smaller = list.Count(r => r.Width * r.Height < Settings.Width * Settings.Height);
            target = step > 0 ? smaller : smaller - 1;
        }
        var next = list[Math.Clamp(target, 0, list.Count - 1)];
        Change(Settings with { Width = next.Width, Height = next.Height });
    }

    /// <summary>Auto lets the governor choose; a fixed scale starts from the one last shown.</summary>
    public void SetAutoScale(bool auto) => Change(Settings with { PictureScale = auto ? GraphicsSettings.AutoScale : 100 });

    public void StepScale(int step)
    {
        var scales = GraphicsSettings.FixedScales;
        var current = Settings.PictureScale == GraphicsSettings.AutoScale ? 100 : Settings.PictureScale;
        var at = Array.IndexOf(scales, current);
        if (at < 0) at = scales.Length - 1;
        Change(Settings with { PictureScale = scales[Math.Clamp(at + step, 0, scales.Length - 1)] });
    }

    private void Change(GraphicsSettings next)
    {
        Settings = next;
        next.Write(Runtime.Prefs);
        Show();
    }

    private void Show()
    {
        var s = Settings;
        Mode?.Select((int)s.Mode);
        VSync?.Select(s.VSync ? 0 : 1);
        FrameCap?.Select(Array.IndexOf(GraphicsSettings.FrameCaps, s.FrameCap));
        ScaleMode?.Select(s.PictureScale == GraphicsSettings.AutoScale ? 0 : 1);
        Shadows?.Select((int)s.Shadows);
        AntiAliasing?.Select(s.AntiAliasing ? 1 : 0);
        StreetDetail?.Select((int)s.StreetDetail);
        if (Resolution != null) Resolution.Text = string.Create(CultureInfo.InvariantCulture, $"{s.Width} × {s.Height}");
        if (Scale != null)
            Scale.Text = s.PictureScale == GraphicsSettings.AutoScale ? "auto" : string.Create(CultureInfo.InvariantCulture, $"{s.PictureScale} %");
    }
}
