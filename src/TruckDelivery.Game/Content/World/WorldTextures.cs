using TruckDelivery.Engine.Rendering;

namespace TruckDelivery.Game.Content.World;

/// <summary>The surfaces of the world that have a texture of their own.</summary>
public enum Surface
{
    Asphalt, Paint, Paving, Grass, Sand, Concrete,
    Brick, GlassTower, Plaster, Siding, Metal,
    FlatRoof, RoofTiles, ChainLink,
}

/// <summary>
/// The world's textures, painted in code from a seed: grain, wear and joints for the ground,
/// rows of windows for the facades (their alpha marks the windows lit inside), roofs, a fence
/// mesh. Every one tiles without a seam; each is made once per run and shared.
/// Colours are as the surface looks in daylight; the meshes tint them per building or patch.
/// </summary>
public static class WorldTextures
{
    /// <summary>Metres one repeat of each surface's texture covers, across and up.</summary>
    public static (float Across, float Up) Span(Surface surface) => surface switch
    {
        Surface.Asphalt => (6f, 6f),
        Surface.Paint => (2f, 2f),
        Surface.Paving => (2f, 2f),
        Surface.Grass => (5f, 5f),
        Surface.Sand => (6f, 6f),
        Surface.Concrete => (8f, 8f),
        Surface.Brick or Surface.GlassTower or Surface.Plaster or Surface.Siding => (FacadeBay * 4f, FacadeFloor * 4f),
        Surface.Metal => (4f, 4f),
        Surface.FlatRoof => (8f, 8f),
        Surface.RoofTiles => (4f, 4f),
        _ => (1f, 1f),
    };

    /// <summary>Width of one window bay and height of one floor on the facades, metres.</summary>
    public const float FacadeBay = 3f;
    public const float FacadeFloor = 3f;

    private static readonly Lazy<Texture2D>[] Shared =
        Enum.GetValues<Surface>().Select(s => new Lazy<Texture2D>(() => Make(s, 1000 + (int)s))).ToArray();

    /// <summary>The run's one texture of a surface.</summary>
    public static Texture2D Of(Surface surface) => Shared[(int)surface].Value;

    /// <summary>A surface's texture from a seed: the same seed paints the same pixels.</summary>
    public static Texture2D Make(Surface surface, int seed)
    {
        var n = new TileNoise(seed);
        var name = surface.ToString().ToLowerInvariant();
        return surface switch
        {
            Surface.Asphalt => Paint(name, 256, 256, (u, v, x, y) => Asphalt(n, u, v, x, y)),
            Surface.Paint => Paint(name, 128, 128, (u, v, x, y) => RoadPaint(n, u, v, x, y)),
            Surface.Paving => Paint(name, 256, 256, (u, v, x, y) => Paving(n, u, v, x, y)),
            Surface.Grass => Paint(name, 256, 256, (u, v, x, y) => Grass(n, u, v, x, y)),
            Surface.Sand => Paint(name, 256, 256, (u, v, x, y) => Sand(n, u, v, x, y)),
            Surface.Concrete => Paint(name, 256, 256, (u, v, x, y) => Concrete(n, u, v, x, y)),
            Surface.Brick => Paint(name, 512, 512, (u, v, x, y) => Brick(n, u, v, x, y)),
            Surface.GlassTower => Paint(name, 256, 256, (u, v, x, y) => GlassTower(n, u, v, x, y)),
            Surface.Plaster => Paint(name, 256, 256, (u, v, x, y) => Plaster(n, u, v, x, y)),
            Surface.Siding => Paint(name, 256, 256, (u, v, x, y) => Siding(n, u, v, x, y)),
            Surface.Metal => Paint(name, 128, 128, (u, v, x, y) => Metal(n, u, v, x, y)),
            Surface.FlatRoof => Paint(name, 256, 256, (u, v, x, y) => FlatRoof(n, u, v, x, y)),
            Surface.RoofTiles => Paint(name, 256, 256, (u, v, x, y) => RoofTiles(n, u, v, x, y)),
            _ => Paint(name, 64, 64, (u, v, x, y) => ChainLink(x, y)),
        };
    }

    private delegate Color Pixel(float u, float v, int x, int y);

    /// <summary>Fills a texture row by row on all cores: each pixel depends only on where it is.</summary>
    private static Texture2D Paint(string name, int width, int height, Pixel pixel)
    {
        var texture = new Texture2D(width, height, name);
        var pixels = texture.Pixels;
        Parallel.For(0, height, y =>
        {
            var v = (y + 0.5f) / height;
            for (var x = 0; x < width; x++) pixels[y * width + x] = pixel((x + 0.5f) / width, v, x, y);
        });
        return texture;
    }

    private static Color Grey(float c, float warm = 0f) => new(Clamp(c * (1f + warm)), Clamp(c), Clamp(c * (1f - warm)));

    private static float Clamp(float c) => Math.Clamp(c, 0f, 1f);

    private static float Smoothstep(float a, float b, float t)
    {
        t = Clamp((t - a) / (b - a));
        return t * t * (3f - 2f * t);
    }

    // ---- ground ----

    private static Color Asphalt(TileNoise n, float u, float v, int x, int y)
    {
        var wear = n.Fractal(u, v, 4, 3);
        var c = 0.25f + (wear - 0.5f) * 0.09f + (n.Fractal(u, v, 32, 2) - 0.5f) * 0.05f + (n.Hash(x, y) - 0.5f) * 0.07f;
        // Chippings of lighter and darker stone in the binder.
        var (stone, tone) = n.Cells(u, v, 56);
        if (stone < 0.3f) c += (tone - 0.45f) * 0.14f * (1f - stone / 0.3f);
        // Hairline cracks, only where the surface has worn.
        var crack = MathF.Abs(n.Fractal(u + 0.37f, v + 0.11f, 5, 3) - 0.5f);
        if (wear > 0.55f && crack < 0.012f) c *= 0.62f + crack / 0.012f * 0.38f;
        return new Color(Clamp(c * 0.98f), Clamp(c), Clamp(c * 1.05f));
    }

    private static Color RoadPaint(TileNoise n, float u, float v, int x, int y)
    {
        var c = 0.94f - n.Hash(x, y) * 0.07f;
        // Worn through to the asphalt in patches.
        var wear = n.Fractal(u, v, 8, 3);
        c = 0.42f + (c - 0.42f) * Smoothstep(0.28f, 0.38f, wear);
        return Grey(c);
    }

    private static Color Paving(TileNoise n, float u, float v, int x, int y)
    {
        // Half-metre slabs with dark joints and a tone each.
        const int slab = 64;
        int lx = x % slab, ly = y % slab;
        var tone = 0.72f + (n.Hash(x / slab + 40, y / slab + 17) - 0.5f) * 0.1f;
        var c = tone + (n.Fractal(u, v, 16, 2) - 0.5f) * 0.06f + (n.Hash(x, y) - 0.5f) * 0.05f;
        var edge = Math.Min(Math.Min(lx, slab - 1 - lx), Math.Min(ly, slab - 1 - ly));
        if (edge < 1) c = 0.36f;
        else if (edge < 4) c *= 0.9f + edge * 0.025f;
        return Grey(c, 0.03f);
    }

    private static Color Grass(TileNoise n, float u, float v, int x, int y)
    {
        var patch = n.Fractal(u, v, 4, 3);
        var blades = n.Fractal(u, v, 64, 2);
        var dark = new Color(0.26f, 0.44f, 0.16f);
        var light = new Color(0.46f, 0.6f, 0.24f);
        var c = Color.Lerp(dark, light, patch).Scaled(0.82f + blades * 0.36f);
        var fleck = n.Hash(x, y);
        if (fleck > 0.94f) c = Color.Lerp(c, new Color(0.62f, 0.6f, 0.3f), 0.6f);
        else if (fleck < 0.07f) c = c.Scaled(0.75f);
        return c;
    }

    private static Color Sand(TileNoise n, float u, float v, int x, int y)
    {
        var patch = n.Fractal(u, v, 4, 3);
        // Wind ripples, ten to a repeat, bent by noise.
        var ripple = MathF.Sin((v * 10f + n.Fractal(u, v, 3, 2) * 2.5f) * MathF.Tau) * 0.5f + 0.5f;
        var f = 0.9f + patch * 0.16f + ripple * 0.05f + (n.Hash(x, y) - 0.5f) * 0.06f;
        var (pebble, tone) = n.Cells(u, v, 36);
        if (pebble < 0.16f) f *= tone > 0.5f ? 1.08f : 0.82f;
        return new Color(Clamp(0.9f * f), Clamp(0.82f * f), Clamp(0.64f * f));
    }

    private static Color Concrete(TileNoise n, float u, float v, int x, int y)
    {
        var stains = n.Fractal(u, v, 4, 4);
        var c = 0.6f * (0.88f + stains * 0.22f) + (n.Hash(x, y) - 0.5f) * 0.05f + (n.Fractal(u, v, 32, 2) - 0.5f) * 0.04f;
        // Four-metre slabs with sawn joints.
        if (x % 128 < 2 || y % 128 < 2) c *= 0.72f;
        // A few oil stains.
        var (spot, which) = n.Cells(u, v, 6);
        if (which > 0.72f && spot < 0.16f) c *= 0.72f + spot / 0.16f * 0.28f;
        return Grey(c, 0.02f);
    }

    // ---- facades: four bays by four floors, windows lit in some ----

    /// <summary>Where (u, v) falls in the 4 × 4 grid of bays: the bay, the floor and the point in the bay, 0..1 (y from the top).</summary>
    private static (int Bay, int Floor, float X, float Y) InBay(float u, float v) =>
        ((int)(u * 4f), (int)(v * 4f), u * 4f % 1f, v * 4f % 1f);

    /// <summary>How brightly a window is lit inside (0 dark), one in four or so.</summary>
    private static float Lit(TileNoise n, int bay, int floor)
    {
        var h = n.Hash(bay + 101, floor + 57);
        return h < 0.26f ? 0.6f + h * 1.5f : 0f;
    }

    /// <summary>
    /// Glass: a dark pane with the sky's sheen up high, or a room behind it, a little warmer by day;
    /// alpha marks how much the material's glow (the room's light) shows through.
    /// </summary>
    private static Color Pane(float lit, float y, float noise)
    {
        var sheen = 0.1f + (1f - y) * 0.12f + noise * 0.05f;
        if (lit > 0f) return new Color(sheen * 1.5f + 0.06f, sheen * 1.25f + 0.03f, sheen * 0.9f, 1f - lit);
        return new Color(sheen * 0.9f, sheen, sheen * 1.15f);
    }

    private static bool Inside(float x, float y, float x0, float y0, float x1, float y1) => x >= x0 && x < x1 && y >= y0 && y < y1;

    private static Color Brick(TileNoise n, float u, float v, int x, int y)
    {
        var (bay, floor, bx, by) = InBay(u, v);
        // A tall window with a stone lintel and sill in each bay.
        if (Inside(bx, by, 0.24f, 0.18f, 0.76f, 0.78f))
        {
            if (!Inside(bx, by, 0.27f, 0.21f, 0.73f, 0.75f)) return Grey(0.82f);
            if (MathF.Abs(bx - 0.5f) < 0.012f || MathF.Abs(by - 0.48f) < 0.012f) return Grey(0.78f);
            return Pane(Lit(n, bay, floor), (by - 0.21f) / 0.54f, n.Hash(x, y));
        }
        if (Inside(bx, by, 0.22f, 0.12f, 0.78f, 0.18f) || Inside(bx, by, 0.21f, 0.78f, 0.79f, 0.82f)) return Grey(0.74f, 0.04f);
        // Courses of bricks four texels high, eight long, each row shifted half a brick (both divide the texture, so it tiles).
        const int course = 4, length = 8;
        var row = y / course;
        var shifted = x + (row % 2) * (length / 2);
        if (y % course == 0 || shifted % length == 0) return Grey(0.78f + (n.Hash(x, y) - 0.5f) * 0.06f);
        // The brick a shifted row runs off the edge with is the first one of that row again.
        var brick = shifted / length % (512 / length);
        var tone = 0.6f + (n.Hash(brick + 300, row) - 0.5f) * 0.16f + (n.Hash(x, y) - 0.5f) * 0.05f;
        return Grey(tone * (0.94f + n.Fractal(u, v, 8, 2) * 0.12f), 0.06f);
    }

    private static Color GlassTower(TileNoise n, float u, float v, int x, int y)
    {
        var (bay, floor, bx, by) = InBay(u, v);
        // A concrete band at each floor slab, glass between mullions every quarter bay.
        if (by > 0.78f) return Grey(0.56f + (n.Hash(x, y) - 0.5f) * 0.05f + (by > 0.96f ? -0.08f : 0f));
        var pane = (int)(bx * 4f);
        if (bx * 4f % 1f < 0.06f) return Grey(0.72f);
        var lit = n.Hash(bay * 4 + pane + 7, floor + 91) < 0.18f ? 0.8f : 0f;
        var glass = Pane(lit, by / 0.78f, n.Hash(bay * 4 + pane, floor) * 0.6f + n.Hash(x, y) * 0.2f);
        // Curtain glass catches the sky more than a window in a wall.
        return lit > 0f ? glass : new Color(glass.R + 0.1f, glass.G + 0.14f, glass.B + 0.2f);
    }

    private static Color Plaster(TileNoise n, float u, float v, int x, int y)
    {
        var (bay, floor, bx, by) = InBay(u, v);
        if (Inside(bx, by, 0.32f, 0.26f, 0.68f, 0.7f))
        {
            // A deep reveal, then a painted frame, then the glass.
            if (!Inside(bx, by, 0.34f, 0.28f, 0.66f, 0.68f)) return Grey(0.42f);
            if (!Inside(bx, by, 0.37f, 0.31f, 0.63f, 0.65f)) return Grey(0.97f);
            return Pane(Lit(n, bay, floor), (by - 0.31f) / 0.34f, n.Hash(x, y));
        }
        var c = 0.86f + (n.Fractal(u, v, 8, 3) - 0.5f) * 0.08f + (n.Hash(x, y) - 0.5f) * 0.04f;
        // Rain streaks down from each sill.
        if (bx > 0.34f && bx < 0.66f && by > 0.7f) c -= (1f - (by - 0.7f) / 0.3f) * 0.05f * n.Value(u, v, 64, 4);
        return Grey(c, 0.02f);
    }

    private static Color Siding(TileNoise n, float u, float v, int x, int y)
    {
        var (bay, floor, bx, by) = InBay(u, v);
        if (Inside(bx, by, 0.3f, 0.24f, 0.7f, 0.72f))
        {
            if (!Inside(bx, by, 0.33f, 0.27f, 0.67f, 0.69f) || MathF.Abs(bx - 0.5f) < 0.015f || MathF.Abs(by - 0.48f) < 0.015f) return Grey(0.94f);
            return Pane(Lit(n, bay, floor), (by - 0.27f) / 0.42f, n.Hash(x, y));
        }
        // Boards eight texels high, a shadow line under each, grain running along them.
        const int board = 8;
        var grain = n.Fractal(u, v, 8, 128, 2);
        var c = 0.7f + (n.Hash(3, y / board) - 0.5f) * 0.08f + (grain - 0.5f) * 0.14f;
        if (y % board == board - 1) c *= 0.6f;
        return Grey(c, 0.05f);
    }

    private static Color Metal(TileNoise n, float u, float v, int x, int y)
    {
        // Twenty ribs to a repeat, a panel seam every half, dirt running down.
        var rib = MathF.Sin(u * 20f * MathF.Tau) * 0.5f + 0.5f;
        var c = 0.62f + rib * 0.14f - n.Fractal(u, v, 16, 2, 2) * 0.12f * v + (n.Hash(x, y) - 0.5f) * 0.03f;
        if (y % 64 < 1) c *= 0.7f;
        return Grey(c, -0.02f);
    }

    // ---- roofs ----

    private static Color FlatRoof(TileNoise n, float u, float v, int x, int y)
    {
        var (stone, tone) = n.Cells(u, v, 72);
        var c = 0.5f + (n.Fractal(u, v, 4, 3) - 0.5f) * 0.12f + (tone - 0.5f) * 0.12f * (1f - stone) + (n.Hash(x, y) - 0.5f) * 0.06f;
        return Grey(c, 0.02f);
    }

    private static Color RoofTiles(TileNoise n, float u, float v, int x, int y)
    {
        // Sixteen rows of sixteen tiles, every other row shifted; the row above shades each row's top.
        const int size = 16;
        var row = y / size;
        var shifted = x + (row % 2) * (size / 2);
        var ly = y % size;
        var tone = 0.72f + (n.Hash(shifted / size % (256 / size) + 500, row) - 0.5f) * 0.12f;
        var c = tone * (0.7f + 0.3f * Smoothstep(0f, 5f, ly)) + (n.Hash(x, y) - 0.5f) * 0.05f;
        if (shifted % size == 0) c *= 0.72f;
        return Grey(c, 0.03f);
    }

    /// <summary>Diamond wire mesh: opaque wire, clear between (a transparent material shows through it).</summary>
    private static Color ChainLink(int x, int y)
    {
        const int pitch = 16;
        int a = ((x + y) % pitch + pitch) % pitch, b = ((x - y) % pitch + pitch) % pitch;
        var wire = Math.Min(Math.Min(a, pitch - a), Math.Min(b, pitch - b));
        return wire < 1 ? new Color(0.66f, 0.68f, 0.7f, 1f) : wire < 2 ? new Color(0.6f, 0.62f, 0.64f, 0.4f) : new Color(0.6f, 0.62f, 0.64f, 0f);
    }
}
