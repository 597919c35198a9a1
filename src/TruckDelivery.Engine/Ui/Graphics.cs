using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Engine.Ui;

public enum ImageFill { Simple, Horizontal, Vertical, Radial }

/// <summary>A coloured rectangle or a sprite; the panel, icon and fill of the UI.</summary>
public sealed class UiImage : Component
{
    public Color Color { get; set; } = Color.White;
    public Sprite? Sprite { get; set; }
    /// <summary>Rounded corners in canvas units; 0 draws a sharp rectangle.</summary>
    public float CornerRadius { get; set; }
    /// <summary>An outline drawn inside the edge, in canvas units; 0 for none.</summary>
    public float BorderWidth { get; set; }
    public Color BorderColor { get; set; } = Color.Black;
    /// <summary>Whether it catches the pointer (a plain background can let clicks through).</summary>
    public bool RaycastTarget { get; set; } = true;
    public ImageFill Fill { get; set; } = ImageFill.Simple;
    public float FillAmount { get; set; } = 1f;
    public bool PreserveAspect { get; set; }
    /// <summary>A shape drawn in code in place of a sprite (icons such as a coin, lock, star or truck).</summary>
    public string? Icon { get; set; }
    /// <summary>Turns the picture about the element's centre, degrees clockwise (needles, the steering wheel).</summary>
    public float RotationDegrees { get; set; }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A text label drawn inside its rectangle.</summary>
public sealed class UiText : Component
{
    public string Text { get; set; } = "";
    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 24f;
    public Color Color { get; set; } = Color.White;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Bold { get; set; }
    public bool Shadow { get; set; } = true;
    /// <summary>Wraps at the rectangle's width instead of running past it.</summary>
    public bool Wrap { get; set; } = true;
    /// <summary>Shrinks the size until the text fits the rectangle.</summary>
    public bool BestFit { get; set; }
    public bool RaycastTarget { get; set; }
}
