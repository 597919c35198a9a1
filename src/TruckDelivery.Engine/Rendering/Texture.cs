namespace TruckDelivery.Engine.Rendering;

public enum TextureFilter { Point, Bilinear }

/// <summary>A texture made in code: RGBA pixels, row 0 at the top.</summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new Color[width * height];
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public Color[] Pixels { get; }
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;
    public bool Repeat { get; set; } = true;
    public bool GenerateMipmaps { get; set; } = true;
    public int Version { get; private set; }

    public Color GetPixel(int x, int y) => Pixels[y * Width + x];
    public void SetPixel(int x, int y, Color c) => Pixels[y * Width + x] = c;

    public void Fill(Color c) => Array.Fill(Pixels, c);

    /// <summary>Call after editing pixels so a renderer re-uploads them.</summary>
    public void Apply() => Version++;

    /// <summary>
    /// A 64-bit hash of the size and the pixels as a renderer stores them (8 bits a channel):
    /// equal pictures hash alike, and a changed texel changes it.
    /// </summary>
    public ulong ContentHash()
    {
        const ulong prime = 1099511628211UL;
        var h = 14695981039346656037UL;
        void Add(int value)
        {
            for (var i = 0; i < 4; i++) { h ^= (byte)(value >> (8 * i)); h *= prime; }
        }
        Add(Width);
        Add(Height);
        foreach (var p in Pixels)
        {
            var (r, g, b, a) = p.ToBytes();
            Add(r | g << 8 | b << 16 | a << 24);
        }
        return h;
    }
}

/// <summary>A texture a camera draws into (the rear-view mirror, the minimap).</summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, string name = "render texture")
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Name = name;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
}

/// <summary>A picture for the UI: a region of a texture, or of a render texture.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, string name = "sprite")
    {
        Texture = texture;
        Name = name;
        Region = new RectF(0, 0, texture.Width, texture.Height);
    }

    public Sprite(RenderTexture target, string name = "sprite")
    {
        RenderTarget = target;
        Name = name;
        Region = new RectF(0, 0, target.Width, target.Height);
    }

    public string Name { get; }
    public Texture2D? Texture { get; }
    public RenderTexture? RenderTarget { get; }
    /// <summary>Pixel region of the texture, origin top left.</summary>
    public RectF Region { get; init; }
}

/// <summary>An axis-aligned rectangle, origin top left, y down.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public System.Numerics.Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public bool Contains(System.Numerics.Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;
}
