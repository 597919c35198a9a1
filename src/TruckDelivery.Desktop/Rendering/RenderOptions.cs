namespace TruckDelivery.Desktop.Rendering;

public enum ShadowQuality { Off, Low, High }

public enum PropDetail { Low, High }

/// <summary>
/// The graphics choices the host hands the renderer (from the player's settings): each one takes
/// back a cost a slow machine may not afford.
/// </summary>
public sealed record RenderOptions
{
    /// <summary>High: soft edges from four depth taps; Low: one tap, hard edges; Off: no sun shadows.</summary>
    public ShadowQuality Shadows { get; init; } = ShadowQuality.High;

    /// <summary>Smoothed edges: multisampling on a GPU that has it cheap, a post pass on a software GL.</summary>
    public bool AntiAliasing { get; init; } = true;

    /// <summary>A fixed share of the window's pixels for the 3D picture (0.5 to 1), or null to let the governor choose.</summary>
    public float? PictureScale { get; init; }

    /// <summary>Low draws small props (lamps, signs, litter) only at 60 % of their distance.</summary>
    public PropDetail Props { get; init; } = PropDetail.High;

    internal float PropDistanceScale => Props == PropDetail.Low ? 0.6f : 1f;

    public static readonly RenderOptions Default = new();
}
