namespace TruckDelivery.Engine.Rendering;

/// <summary>
/// Seeded value noise for textures made in code. Coordinates are in texture space (0..1 across the
/// texture); the lattice repeats across the texture's edge, so a texture painted from it tiles
/// without a seam. A seed gives the same values on every run: nothing here reads a clock or a
/// shared random generator.
/// </summary>
public readonly struct TileNoise
{
    private readonly uint _seed;

    public TileNoise(int seed) => _seed = Mix((uint)seed ^ 0x9E3779B9u);

    /// <summary>A value 0..1 for one lattice point, the same for the same seed and point.</summary>
    public float Hash(int x, int y) => (Mix(_seed ^ Mix((uint)x * 0x85EBCA6Bu ^ Mix((uint)y * 0xC2B2AE35u))) >> 8) / 16777216f;

    /// <summary>Smooth noise 0..1 at (u, v) on a lattice of <paramref name="cells"/> × <paramref name="cells"/> over the texture.</summary>
    public float Value(float u, float v, int cells) => Value(u, v, cells, cells);

    /// <summary>Smooth noise on a lattice of <paramref name="cellsU"/> across and <paramref name="cellsV"/> down: streaks, grain.</summary>
    public float Value(float u, float v, int cellsU, int cellsV)
    {
        var x = u * cellsU;
        var y = v * cellsV;
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = Smooth(x - x0);
        var fy = Smooth(y - y0);
        int xa = Wrap(x0, cellsU), xb = Wrap(x0 + 1, cellsU), ya = Wrap(y0, cellsV), yb = Wrap(y0 + 1, cellsV);
        var top = Lerp(Hash(xa, ya), Hash(xb, ya), fx);
        var bottom = Lerp(Hash(xa, yb), Hash(xb, yb), fx);
        return Lerp(top, bottom, fy);
    }

    /// <summary>
    /// Octaves of <see cref="Value"/>, each with twice the cells and <paramref name="falloff"/> times
    /// the weight of the one before, scaled back to 0..1.
    /// </summary>
    public float Fractal(float u, float v, int cells, int octaves, float falloff = 0.5f) => Fractal(u, v, cells, cells, octaves, falloff);

    /// <summary><see cref="Fractal(float, float, int, int, float)"/> on a lattice stretched as <see cref="Value(float, float, int, int)"/>'s.</summary>
    public float Fractal(float u, float v, int cellsU, int cellsV, int octaves, float falloff = 0.5f)
    {
        var sum = 0f;
        var weight = 1f;
        var total = 0f;
        for (var o = 0; o < octaves; o++)
        {
            sum += Value(u, v, cellsU << o, cellsV << o) * weight;
            total += weight;
            weight *= falloff;
        }
        return sum / total;
    }

    /// <summary>
    /// Distance 0..1 (in cells) from (u, v) to the nearest of one scattered point per cell, and that
    /// cell's own value 0..1: stones, pebbles, patches.
    /// </summary>
    public (float Distance, float CellValue) Cells(float u, float v, int cells)
    {
        var x = u * cells;
        var y = v * cells;
        var cx = (int)MathF.Floor(x);
        var cy = (int)MathF.Floor(y);
        var best = float.MaxValue;
        var value = 0f;
        for (var dy = -1; dy <= 1; dy++)
            for (var dx = -1; dx <= 1; dx++)
            {
                int gx = Wrap(cx + dx, cells), gy = Wrap(cy + dy, cells);
                var px = cx + dx + Hash(gx, gy * 7 + 3);
                var py = cy + dy + Hash(gx * 5 + 1, gy);
                var d = (px - x) * (px - x) + (py - y) * (py - y);
                if (d < best)
                {
                    best = d;
                    value = Hash(gx * 3 + 11, gy * 13 + 5);
                }
            }
        return (MathF.Min(1f, MathF.Sqrt(best)), value);
    }

    private static int Wrap(int i, int n) => ((i % n) + n) % n;

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    // A 32-bit finaliser: every input bit moves about half the output bits.
    private static uint Mix(uint h)
    {
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return h;
    }
}
