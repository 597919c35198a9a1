namespace TruckDelivery.Engine.Rendering;

/// <summary>How a surface looks: a base colour (times vertex colours), an optional texture, a glow.</summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }
    public Color Color { get; set; }
    public Texture2D? Texture { get; set; }
    /// <summary>Texture repeats per world unit (for merged roads and terrain).</summary>
    public System.Numerics.Vector2 TextureScale { get; set; } = System.Numerics.Vector2.One;
    /// <summary>Added light, for lamps and screens.</summary>
    public Color Emission { get; set; } = Color.Black;
    /// <summary>
    /// The texture's alpha marks where the surface glows instead of how see-through it is: a texel
    /// of alpha a adds <see cref="Emission"/> × (1 − a), so lit windows of a facade glow and the
    /// wall around them does not. Such a surface is always drawn opaque.
    /// </summary>
    public bool GlowMask { get; set; }
    /// <summary>Drawn without lighting (sky, UI-like surfaces, glows).</summary>
    public bool Unlit { get; set; }
    /// <summary>Alpha-blended and drawn after opaque surfaces (glass, smoke).</summary>
    public bool Transparent { get; set; }
    /// <summary>Shows a camera's picture (the mirror).</summary>
    public RenderTexture? RenderTexture { get; set; }
    /// <summary>How shiny: 0 matte, 1 glossy paint.</summary>
    public float Gloss { get; set; } = 0.2f;
    /// <summary>
    /// Pulls the surface toward the eye in depth by this share of the depth range, so a decal laid
    /// just above another surface (tyre marks on a road) never flickers against it far off.
    /// </summary>
    public float DepthBias { get; set; }

    public Material Clone(string? name = null)
    {
        var copy = (Material)MemberwiseClone();
        if (name != null) copy.Name = name;
        return copy;
    }
}
