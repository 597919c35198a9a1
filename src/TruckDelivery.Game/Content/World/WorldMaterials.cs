using System.Numerics;
using TruckDelivery.Engine.Rendering;

namespace TruckDelivery.Game.Content.World;

/// <summary>
/// The materials the world is drawn with, one per kind of surface: each region merges everything
/// of one material into one mesh. Textured ones take world-space texture coordinates (see
/// <see cref="MeshBuilder.WorldUv"/>), so their scale is the texture's span in metres.
/// </summary>
public static class WorldMaterials
{
    public static readonly Material Asphalt = Textured(Surface.Asphalt, 0.12f);
    public static readonly Material Paint = Textured(Surface.Paint, 0.15f);
    public static readonly Material Paving = Textured(Surface.Paving, 0.08f);
    public static readonly Material Grass = Textured(Surface.Grass, 0f);
    public static readonly Material Sand = Textured(Surface.Sand, 0f);
    public static readonly Material Concrete = Textured(Surface.Concrete, 0.06f);
    /// <summary>Hedges wear the grass's leaves, but stand up and cast shadows.</summary>
    public static readonly Material Hedge = Textured(Surface.Grass, 0f, "hedge");

    /// <summary>Windows glow a little by day (rooms lit inside); the glow is the texture's alpha.</summary>
    private static readonly Color WindowLight = new(0.2f, 0.15f, 0.07f);
    public static readonly Material Brick = Facade(Surface.Brick);
    public static readonly Material GlassTower = Facade(Surface.GlassTower, 0.45f);
    public static readonly Material Plaster = Facade(Surface.Plaster);
    public static readonly Material Siding = Facade(Surface.Siding);
    public static readonly Material Metal = Textured(Surface.Metal, 0.3f);
    public static readonly Material FlatRoof = Textured(Surface.FlatRoof, 0.05f);
    public static readonly Material RoofTiles = Textured(Surface.RoofTiles, 0.15f);
    /// <summary>The wire of the yard fences: seen through.</summary>
    public static readonly Material FenceMesh = Textured(Surface.ChainLink, 0.3f, transparent: true);

    public static readonly Material Props = new("world props", Color.White) { Gloss = 0.25f };
    public static readonly Material Glow = new("world lamps", Color.White) { Emission = Color.FromHex("#8a7a50"), Gloss = 0.1f };
    public static readonly Material Water = new("world water", Color.White) { Gloss = 0.9f };
    /// <summary>Sign faces from one atlas, mapped per face (not by world position).</summary>
    public static readonly Material Signs = new("world signs", Color.White) { Texture = SignAtlas.Texture, Gloss = 0.3f };

    /// <summary>Flat on the ground: they take shadows, they cast none worth the sun's depth map.</summary>
    public static bool LiesFlat(Material m) =>
        m == Asphalt || m == Paint || m == Paving || m == Grass || m == Sand || m == Concrete || m == Water;

    /// <summary>Whether a builder for this material places texture coordinates by world position.</summary>
    public static bool UsesWorldUv(Material m) => m.Texture != null && m != Signs;

    private static Material Textured(Surface surface, float gloss, string? name = null, bool transparent = false)
    {
        var (across, up) = WorldTextures.Span(surface);
        return new Material(name ?? "world " + surface.ToString().ToLowerInvariant(), Color.White)
        {
            Texture = WorldTextures.Of(surface),
            TextureScale = new Vector2(1f / across, 1f / up),
            Gloss = gloss,
            Transparent = transparent,
        };
    }

    private static Material Facade(Surface surface, float gloss = 0.1f)
    {
        var m = Textured(surface, gloss);
        m.GlowMask = true;
        m.Emission = WindowLight;
        return m;
    }
}
