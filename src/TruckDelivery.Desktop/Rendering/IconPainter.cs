/*
 * Draws a UI icon, picked by name, with raylib shape calls at the moment of the call, so no
 * picture or geometry is cached. Draw fits a square of side s in the middle of the rectangle,
 * works out its centre c, left edge l and top edge t, and either draws a small icon in place or
 * passes these on to a helper. Sizes and offsets are fractions of s, apart from a few minimum line
 * widths, so an icon scales with its element. Later shapes cover earlier ones, so the order of
 * calls matters. The one thing remembered between calls is which unknown names were already warned
 * about.
 */
using System.Numerics;
using Raylib_cs;
using TruckDelivery.Engine.Diagnostics;
using RlColor = Raylib_cs.Color;

namespace TruckDelivery.Desktop.Rendering;

/// <summary>
/// The UI's icons, drawn from plain shapes inside the largest square that fits the element's
/// rectangle and tinted by its colour. Darker parts are the same colour dimmed, so an icon reads on
/// any button colour.
/// </summary>
internal sealed class IconPainter(FontLibrary fonts)
{
    /// <summary>
    /// Printed in the warning for an unknown icon. It is not tied to the switch in Draw, so a new
    /// icon needs an entry in both places.
    /// </summary>
    public static readonly string[] Known =
    [
        "coin", "lock", "star", "truck", "gear", "settings", "pause", "play", "home",
        "arrow-left", "arrow-right", "arrow-up", "check", "cross", "eye", "steering-wheel", "dial", "needle", "pin", "flag",
    ];

    /// <summary>
    /// Icons are drawn every frame, so without this set one misspelt name would write a warning
    /// each time it is drawn.
    /// </summary>
    private readonly HashSet<string> _reportedUnknown = new();

    public void Draw(string icon, Rectangle rect, RlColor color)
    {
        // The shorter side sets the size and the icon is centred on the longer one: a 100 by 40
        // rectangle gives s = 40 and a left edge 30 in from the rectangle's own.
        var s = MathF.Min(rect.Width, rect.Height);
        // Returns before the switch, so an unknown name that is too small or fully transparent is
        // not reported either.
        if (s < 1f || color.A == 0) return;
        var c = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        var l = c.X - s / 2f;
        var t = c.Y - s / 2f;
        switch (icon)
        {
            case "coin": Coin(c, s, color); break;
            case "lock": Lock(c, l, t, s, color); break;
            case "star": Star(c, s / 2f, s * 0.21f, color); break;
            case "truck": Truck(l, t, s, color); break;
            case "gear": Gear(c, s, teeth: 8, toothWidth: 0.13f, hole: 0.16f, color); break;
            case "settings": Gear(c, s, teeth: 6, toothWidth: 0.2f, hole: 0.13f, color); break;
            case "pause":
                // The bars cover 0.2 to 0.42 and 0.58 to 0.8 of the width, which keeps them
                // symmetric about the centre.
                Raylib.DrawRectangleRounded(new Rectangle(c.X - 0.3f * s, t + 0.12f * s, 0.22f * s, 0.76f * s), 0.5f, 6, color);
                Raylib.DrawRectangleRounded(new Rectangle(c.X + 0.08f * s, t + 0.12f * s, 0.22f * s, 0.76f * s), 0.5f, 6, color);
                break;
            case "play":
                // raylib expects a triangle's corners counter-clockwise on screen and culls the
                // other winding by default, hence upper left, lower left, then the tip.
                Raylib.DrawTriangle(new Vector2(l + 0.22f * s, t + 0.1f * s), new Vector2(l + 0.22f * s, t + 0.9f * s), new Vector2(l + 0.88f * s, c.Y), color);
                break;
            case "home": Home(c, l, t, s, color); break;
            case "arrow-left": Arrow(c, l, t, s, -1f, color); break;
            case "arrow-right": Arrow(c, l, t, s, 1f, color); break;
            case "arrow-up": ArrowUp(c, l, t, s, color); break;
            case "eye": Eye(c, s, color); break;
            case "pin":
                Raylib.DrawCircleV(c, 0.42f * s, Dim(color, 0.4f));
                Raylib.DrawCircleV(c, 0.32f * s, color);
                break;
            case "flag":
                Raylib.DrawRectangleRec(new Rectangle(l + 0.22f * s, t + 0.08f * s, 0.08f * s, 0.86f * s), Dim(color, 0.5f));
                Raylib.DrawTriangle(new Vector2(l + 0.3f * s, t + 0.08f * s), new Vector2(l + 0.3f * s, t + 0.52f * s), new Vector2(l + 0.9f * s, t + 0.3f * s), color);
                break;
            case "steering-wheel": SteeringWheel(c, s, color); break;
            case "dial": Dial(c, s, color); break;
            case "needle": Needle(c, s, color); break;
            case "check":
                Stroke([new(l + 0.14f * s, t + 0.52f * s), new(l + 0.4f * s, t + 0.78f * s), new(l + 0.88f * s, t + 0.24f * s)], 0.15f * s, color);
                break;
            case "cross":
                Stroke([new(l + 0.2f * s, t + 0.2f * s), new(l + 0.8f * s, t + 0.8f * s)], 0.15f * s, color);
                Stroke([new(l + 0.8f * s, t + 0.2f * s), new(l + 0.2f * s, t + 0.8f * s)], 0.15f * s, color);
                break;
            default:
                // Add returns true just the first time a name is seen, so the log gets one line
                // per name while the fallback outline is drawn on each call.
                if (_reportedUnknown.Add(icon)) Log.Warning($"ui: unknown icon '{icon}', drawn as a plain mark (known: {string.Join(", ", Known)})");
                Raylib.DrawRectangleRoundedLinesEx(new Rectangle(l + 0.15f * s, t + 0.15f * s, 0.7f * s, 0.7f * s), 0.3f, 6, MathF.Max(1f, 0.08f * s), color);
                break;
        }
    }

    /// <summary>
    /// Alpha is kept, so a dimmed part fades together with the rest of the icon. The cast
    /// truncates: 255 at factor 0.7 becomes 178. Factors must stay between 0 and 1 for the result
    /// to fit a byte.
    /// </summary>
    private static RlColor Dim(RlColor c, float factor) =>
        new((byte)(c.R * factor), (byte)(c.G * factor), (byte)(c.B * factor), c.A);

    private void Coin(Vector2 c, float s, RlColor color)
    {
        var r = s / 2f;
        // The dimmed disc goes first and the smaller bright one on top, which leaves a darker rim
        // 0.16 r wide.
        Raylib.DrawCircleV(c, r, Dim(color, 0.7f));
        Raylib.DrawCircleV(c, r * 0.84f, color);
        Raylib.DrawRing(c, r * 0.6f, r * 0.68f, 0f, 360f, 48, Dim(color, 0.78f));
        // A glint on the upper left of the face.
        Raylib.DrawRing(c, r * 0.72f, r * 0.78f, 200f, 250f, 12, new RlColor((byte)255, (byte)255, (byte)255, (byte)(color.A * 0.45f)));
        var size = r * 1.05f;
        // The width is measured at the very size drawn, then half of it is taken off the centre;
        // rounding puts the sign's corner on a whole pixel.
        var width = fonts.Measure("$", true, size);
        fonts.Draw("$", new Vector2(MathF.Round(c.X - width / 2f), MathF.Round(c.Y - size / 2f)), true, size, Dim(color, 0.55f));
    }

    private static void Lock(Vector2 c, float l, float t, float s, RlColor color)
    {
        var top = t + 0.34f * s;
        // Angles grow clockwise on screen because y points down, so 180 to 360 degrees passes
        // through the top and gives the upper half of the ring.
        Raylib.DrawRing(new Vector2(c.X, top), 0.16f * s, 0.26f * s, 180f, 360f, 24, color);
        // The two legs are as wide as the ring's band (0.26 - 0.16 = 0.1) and continue its ends.
        // They reach down to 0.48 s, slightly into the body that starts at 0.46 s, so no gap
        // shows.
        Raylib.DrawRectangleRec(new Rectangle(c.X - 0.26f * s, top, 0.1f * s, 0.14f * s), color);
        Raylib.DrawRectangleRec(new Rectangle(c.X + 0.16f * s, top, 0.1f * s, 0.14f * s), color);
        Raylib.DrawRectangleRounded(new Rectangle(l + 0.12f * s, t + 0.46f * s, 0.76f * s, 0.5f * s), 0.25f, 6, color);
        var dark = Dim(color, 0.45f);
        Raylib.DrawCircleV(new Vector2(c.X, t + 0.65f * s), 0.075f * s, dark);
        Raylib.DrawRectangleRec(new Rectangle(c.X - 0.03f * s, t + 0.65f * s, 0.06f * s, 0.17f * s), dark);
    }

    private static void Star(Vector2 c, float outer, float inner, RlColor color)
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Ten points 36 degrees apart, starting straight up; even ones lie on the outer radius
            // and odd ones on the inner, which makes five tips.
            var angle = -MathF.PI / 2f + i * MathF.PI / 5f;
            var r = i % 2 == 0 ? outer : inner;
            points[i] = c + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
        // The points run clockwise on screen, so the next point is passed before the current one
        // to get the counter-clockwise order raylib needs. The modulo joins point 9 back to point
        // 0.
        for (var i = 0; i < 10; i++) Raylib.DrawTriangle(c, points[(i + 1) % 10], points[i], color);
    }

    private static void Truck(float l, float t, float s, RlColor color)
    {
        Raylib.DrawRectangleRounded(new Rectangle(l + 0.02f * s, t + 0.22f * s, 0.6f * s, 0.44f * s), 0.12f, 4, color);
        Raylib.DrawRectangleRounded(new Rectangle(l + 0.65f * s, t + 0.34f * s, 0.31f * s, 0.34f * s), 0.3f, 4, color);
        Raylib.DrawRectangleRounded(new Rectangle(l + 0.74f * s, t + 0.39f * s, 0.16f * s, 0.11f * s), 0.3f, 4, Dim(color, 0.5f));
        // This bar bridges the gap between the cargo box, which ends at 0.62 s, and the cab, which
        // starts at 0.65 s.
        Raylib.DrawRectangleRec(new Rectangle(l + 0.02f * s, t + 0.64f * s, 0.94f * s, 0.07f * s), color);
        foreach (var x in (ReadOnlySpan<float>)[0.18f, 0.4f, 0.82f])
        {
            var center = new Vector2(l + x * s, t + 0.76f * s);
            // The wheels share the body's colour, so the dimmed hub is what sets them off where
            // they overlap the bar.
            Raylib.DrawCircleV(center, 0.11f * s, color);
            Raylib.DrawCircleV(center, 0.045f * s, Dim(color, 0.5f));
        }
    }

    private static void Gear(Vector2 c, float s, int teeth, float toothWidth, float hole, RlColor color)
    {
        var w = toothWidth * s;
        for (var i = 0; i < teeth; i++)
        {
            // Teeth are spread evenly over the circle: 8 teeth stand 45 degrees apart, 6 stand 60
            // degrees apart.
            var angle = 360f / teeth * i;
            // The tooth's own rectangle sits above the centre and turns about it.
            Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y, w, 0.18f * s), new Vector2(w / 2f, 0.48f * s), angle, color);
        }
        // The teeth reach inwards to 0.3 s (0.48 - 0.18) and the ring outwards to 0.35 s, so they
        // overlap and join. The hole is left unpainted and shows what lies behind the icon.
        Raylib.DrawRing(c, hole * s, 0.35f * s, 0f, 360f, 36, color);
    }

    private static void Home(Vector2 c, float l, float t, float s, RlColor color)
    {
        // The chimney's foot at 0.38 s lies inside the roof triangle, so its flat end is hidden in
        // the same colour.
        Raylib.DrawRectangleRec(new Rectangle(l + 0.68f * s, t + 0.14f * s, 0.1f * s, 0.24f * s), color);
        Raylib.DrawTriangle(new Vector2(c.X, t + 0.06f * s), new Vector2(l + 0.02f * s, t + 0.5f * s), new Vector2(l + 0.98f * s, t + 0.5f * s), color);
        Raylib.DrawRectangleRec(new Rectangle(l + 0.16f * s, t + 0.48f * s, 0.68f * s, 0.44f * s), color);
        Raylib.DrawRectangleRounded(new Rectangle(c.X - 0.1f * s, t + 0.62f * s, 0.2f * s, 0.3f * s), 0.3f, 4, Dim(color, 0.45f));
    }

    private static void Arrow(Vector2 c, float l, float t, float s, float direction, RlColor color)
    {
        // Maps a fraction of the width to a screen x, counted from the left edge for a positive
        // direction and from the right edge otherwise: 0.1 becomes 0.9.
        float X(float u) => direction > 0 ? l + u * s : l + (1f - u) * s;
        Raylib.DrawTriangle(new Vector2(X(0.92f), c.Y), new Vector2(X(0.48f), t + 0.14f * s), new Vector2(X(0.48f), t + 0.86f * s), color);
        // A rectangle needs its left edge, and mirroring swaps the shaft's ends: pointing right
        // takes 0.1, pointing left takes 0.48, each with width 0.42.
        var x0 = MathF.Min(X(0.1f), X(0.52f));
        Raylib.DrawRectangleRounded(new Rectangle(x0, c.Y - 0.12f * s, 0.42f * s, 0.24f * s), 0.3f, 4, color);
    }

    private static void ArrowUp(Vector2 c, float l, float t, float s, RlColor color)
    {
        Raylib.DrawTriangle(new Vector2(c.X, t + 0.08f * s), new Vector2(l + 0.14f * s, t + 0.52f * s), new Vector2(l + 0.86f * s, t + 0.52f * s), color);
        // The shaft begins at 0.48 s, above the head's base at 0.52 s, so the two shapes join
        // without a seam.
        Raylib.DrawRectangleRounded(new Rectangle(c.X - 0.12f * s, t + 0.48f * s, 0.24f * s, 0.44f * s), 0.3f, 4, color);
    }

    private static void Eye(Vector2 c, float s, RlColor color)
    {
        // DrawEllipse takes a whole-number centre, so the outline may sit a fraction of a pixel
        // away from the circles drawn over it.
        Raylib.DrawEllipse((int)c.X, (int)c.Y, 0.46f * s, 0.26f * s, color);
        Raylib.DrawCircleV(c, 0.17f * s, Dim(color, 0.35f));
        Raylib.DrawCircleV(c, 0.08f * s, color);
    }

    /// <summary>A rim with three spokes and a hub; drawn upright, turned by the element's rotation.</summary>
    private static void SteeringWheel(Vector2 c, float s, RlColor color)
    {
        var dark = Dim(color, 0.35f);
        Raylib.DrawRing(c, 0.38f * s, 0.48f * s, 0f, 360f, 48, color);
        // Minus 90 degrees is straight up, so this 20 degree arc marks the top of the rim and
        // makes the wheel's turn visible.
        Raylib.DrawRing(c, 0.4f * s, 0.46f * s, -100f, -80f, 8, RlColor.Red);
        Raylib.DrawCircleV(c, 0.12f * s, color);
        // One spoke points straight down and the others to the upper left and upper right; at 0.4
        // s their tips end within the rim's band.
        foreach (var angle in (ReadOnlySpan<float>)[90f, 210f, 330f])
        {
            var a = angle * MathF.PI / 180f;
            var tip = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.4f * s;
            Raylib.DrawLineEx(c, tip, 0.07f * s, color);
        }
        Raylib.DrawCircleV(c, 0.06f * s, dark);
    }

    /// <summary>A gauge face: a ring with ticks over the needle's sweep.</summary>
    private static void Dial(Vector2 c, float s, RlColor color)
    {
        Raylib.DrawRing(c, 0.44f * s, 0.48f * s, 0f, 360f, 48, Dim(color, 0.6f));
        // Eleven ticks 27 degrees apart span 270 degrees, with i = 5 at 270, the top. The lowest
        // quarter of the face stays free.
        for (var i = 0; i <= 10; i++)
        {
            // Ticks from lower left, over the top, to lower right (screen angles, y down).
            var a = (135f + i * 27f) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            Raylib.DrawLineEx(c + dir * 0.34f * s, c + dir * 0.42f * s, MathF.Max(1f, 0.03f * s), color);
        }
    }

    /// <summary>A needle pointing left at rotation 0 (the dial's zero side), pivoting on the centre.</summary>
    private static void Needle(Vector2 c, float s, RlColor color)
    {
        // At 0.4 s the tip ends among the dial's ticks, which run from 0.34 s to 0.42 s when both
        // icons have the same size.
        var tip = c + new Vector2(-0.4f * s, 0f);
        Raylib.DrawLineEx(c + new Vector2(0.06f * s, 0f), tip, MathF.Max(2f, 0.04f * s), color);
        Raylib.DrawCircleV(c, 0.06f * s, color);
    }

    /// <summary>A thick polyline with round joints and ends.</summary>
    // A span: the points are made on the stack at each call, as icons are drawn every frame.
    private static void Stroke(ReadOnlySpan<Vector2> points, float thickness, RlColor color)
    {
        // Separate lines leave a notch where they meet at an angle; the circles, as wide as the
        // line, fill it and round the ends. A single point gives a dot, an empty span nothing.
        for (var i = 0; i + 1 < points.Length; i++) Raylib.DrawLineEx(points[i], points[i + 1], thickness, color);
        foreach (var p in points) Raylib.DrawCircleV(p, thickness / 2f, color);
    }
}
