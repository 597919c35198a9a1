using Raylib_cs;

namespace TruckDelivery.Desktop.Rendering;

/// <summary>
/// The band of clouds round the sky, made once: value noise in layers, repeating all the way
/// round (x is the compass direction) and thinning toward the band's top (y is the height above
/// the horizon). Red holds how lit a cloud is, alpha how thick.
/// </summary>
internal static unsafe class SkyClouds
{
    public const int Width = 512, Height = 96;
    /// <summary>Lattice cells across the width at the coarsest layer; a whole number keeps the seam closed.</summary>
    private const int Cells = 8;

    public static byte[] Pixels(int seed = 7)
    {
        var lattice = new float[256 * 256];
        var random = new Random(seed);
        for (var i = 0; i < lattice.Length; i++) lattice[i] = (float)random.NextDouble();

        var pixels = new byte[Width * Height * 4];
        for (var y = 0; y < Height; y++)
        {
            var v = y / (float)(Height - 1);
            for (var x = 0; x < Width; x++)
            {
                var u = x / (float)Width;
                var shape = Layers(lattice, u, v, 0);
                var detail = Layers(lattice, u + 0.37f, v + 0.21f, 2);
                // More sky shows higher up; the clouds thin to nothing at the top of the band.
                var coverage = 0.45f + 0.12f * v;
                var thick = Smooth(coverage, coverage + 0.14f, shape * 0.8f + detail * 0.2f) * (1f - Smooth(0.7f, 1f, v));
                // Lit on top, greyer underneath.
                var lit = 0.55f + 0.45f * Smooth(0.3f, 0.8f, detail + (shape - coverage) * 0.8f);
                var k = (y * Width + x) * 4;
                pixels[k] = GpuResources.ToByte(lit);
                pixels[k + 1] = pixels[k];
                pixels[k + 2] = pixels[k];
                pixels[k + 3] = GpuResources.ToByte(thick);
            }
        }
        return pixels;
    }

    /// <summary>The band as a texture that repeats round the compass and is clamped at its ends.</summary>
    public static Texture2D Upload()
    {
        var pixels = Pixels();
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    // Five layers of noise, each twice as fine and half as strong; cells wider than tall, as clouds seen edge-on.
    private static float Layers(float[] lattice, float u, float v, int firstLayer)
    {
        var sum = 0f;
        var weight = 0.5f;
        var total = 0f;
        for (var layer = firstLayer; layer < firstLayer + 5; layer++)
        {
            var cells = Cells << layer;
            sum += weight * Noise(lattice, u * cells, v * cells * 0.35f, cells);
            total += weight;
            weight *= 0.5f;
        }
        return sum / total;
    }

    // Smoothly blended lattice values; x wraps every `period` cells.
    private static float Noise(float[] lattice, float x, float y, int period)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float At(int cx, int cy)
        {
            cx = ((cx % period) + period) % period;
            // Layers of one lattice would line up: each period reads its own rows.
            return lattice[((cy + period * 13) & 255) * 256 + (cx & 255)];
        }
        var a = At(x0, y0) + (At(x0 + 1, y0) - At(x0, y0)) * fx;
        var b = At(x0, y0 + 1) + (At(x0 + 1, y0 + 1) - At(x0, y0 + 1)) * fx;
        return a + (b - a) * fy;
    }

    private static float Smooth(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
