using System.Numerics;
using TruckDelivery.Engine.Rendering;

namespace TruckDelivery.IconPainter;

/// <summary>
/// The game's desktop icon: a truck on a road, on a disc. Drawn from shapes measured in units of
/// the icon's side, so every size is painted afresh with edges smoothed to the pixel.
/// </summary>
public static class AppIcon
{
    public const string Name = "truck-delivery";

    /// <summary>The sizes the hicolor icon theme looks for.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    // The colours of the game's menus and road signs.
    private static readonly Color SkyTop = Color.FromHex("#3a72b8");
    private static readonly Color SkyBottom = Color.FromHex("#1e2a44");
    private static readonly Color Road = Color.FromHex("#30343c");
    private static readonly Color RoadLine = Color.FromHex("#f4f6fb");
    private static readonly Color Orange = Color.FromHex("#f29a1f");
    private static readonly Color OrangeDark = Color.FromHex("#c4761a");
    private static readonly Color Cab = Color.FromHex("#f4f6fb");
    private static readonly Color Glass = Color.FromHex("#27405f");
    private static readonly Color Chassis = Color.FromHex("#1e2230");
    private static readonly Color Tyre = Color.FromHex("#14161b");
    private static readonly Color Hub = Color.FromHex("#c9ced6");

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private const float Radius = 0.47f;

    public static Texture2D Paint(int size)
    {
        var canvas = new Canvas(size);
        Shape disc = p => Circle(p, Centre, Radius);
        canvas.Fill(disc, p => Color.Lerp(SkyTop, SkyBottom, (p.Y - 0.1f) / 0.8f));
        canvas.Fill(p => MathF.Max(Box(p, new(0f, 0.75f), new(1f, 1f)), disc(p)), Road);
        for (var x = 0.08f; x < 1f; x += 0.2f)
            canvas.Fill(p => MathF.Max(Box(p, new(x, 0.855f), new(x + 0.1f, 0.875f)), disc(p)), RoadLine);

        // The cargo box, a stripe along it, and the cab with its front corner cut for the windscreen.
        canvas.Fill(p => RoundedBox(p, new(0.12f, 0.29f), new(0.6f, 0.64f), 0.035f), Orange);
        canvas.Fill(p => Box(p, new(0.12f, 0.56f), new(0.6f, 0.64f)), OrangeDark);
        Shape windscreenCut = p => Vector2.Dot(p - new Vector2(0.78f, 0.39f), Vector2.Normalize(new(1f, -0.6f)));
        canvas.Fill(p => MathF.Max(RoundedBox(p, new(0.63f, 0.39f), new(0.88f, 0.64f), 0.04f), windscreenCut(p)), Cab);
        canvas.Fill(p => MathF.Max(RoundedBox(p, new(0.68f, 0.44f), new(0.83f, 0.52f), 0.015f), windscreenCut(p) + 0.03f), Glass);
        canvas.Fill(p => Box(p, new(0.12f, 0.63f), new(0.89f, 0.68f)), Chassis);

        foreach (var x in (ReadOnlySpan<float>)[0.25f, 0.41f, 0.77f])
        {
            var wheel = new Vector2(x, 0.685f);
            canvas.Fill(p => Circle(p, wheel, 0.065f), Tyre);
            canvas.Fill(p => Circle(p, wheel, 0.027f), Hub);
        }

        canvas.Fill(p => MathF.Abs(Circle(p, Centre, Radius - 0.015f)) - 0.015f, Orange);
        return canvas.Texture;
    }

    /// <summary>Signed distance to a shape's edge, in units of the icon's side: negative inside.</summary>
    private delegate float Shape(Vector2 p);

    private static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    private static float Box(Vector2 p, Vector2 min, Vector2 max) => RoundedBox(p, min, max, 0f);

    private static float RoundedBox(Vector2 p, Vector2 min, Vector2 max, float corner)
    {
        var half = (max - min) / 2f;
        var q = Vector2.Abs(p - (min + max) / 2f) - half + new Vector2(corner);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - corner;
    }

    /// <summary>Lays shapes over each other, each pixel covered by the share of it inside the shape.</summary>
    private sealed class Canvas(int size)
    {
        public Texture2D Texture { get; } = new(size, size, Name);

        public void Fill(Shape shape, Color color) => Fill(shape, _ => color);

        public void Fill(Shape shape, Func<Vector2, Color> colorAt)
        {
            for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / size, (y + 0.5f) / size);
                // Distance in pixels: half a pixel either side of the edge blends.
                var cover = Math.Clamp(0.5f - shape(p) * size, 0f, 1f);
                if (cover <= 0f) continue;
                var c = colorAt(p);
                Texture.SetPixel(x, y, Over(c.WithAlpha(c.A * cover), Texture.GetPixel(x, y)));
            }
        }

        private static Color Over(Color top, Color under)
        {
            var a = top.A + under.A * (1f - top.A);
            if (a <= 0f) return Color.Clear;
            Vector3 Mix(Color t, Color u) => (new Vector3(t.R, t.G, t.B) * t.A + new Vector3(u.R, u.G, u.B) * u.A * (1f - t.A)) / a;
            var rgb = Mix(top, under);
            return new Color(rgb.X, rgb.Y, rgb.Z, a);
        }
    }
}
