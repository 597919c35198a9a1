using System.Numerics;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Rendering;

namespace TruckDelivery.Game.Vehicle;

/// <summary>Reads the terrain's texture layers under a position: asphalt (0), sand (1), grass (2).</summary>
public static class TerrainSurface
{
    /// <summary>The layer weights under <paramref name="worldPos"/>, or null off the terrain (nothing is decided there).</summary>
    public static float[]? GetTextureMix(GameRuntime runtime, Vector3 worldPos)
    {
        var terrain = runtime.FindObjectOfType<Terrain>();
        if (terrain == null) return null;
        return terrain.CellAt(worldPos) is { } cell ? terrain.GetWeights(cell.X, cell.Z) : null;
    }

    public static bool IsTerrain(Collider? collider) => collider?.Owner.GetComponent<TerrainCollider>() != null;

    /// <summary>The stiffness divider the mix asks for: asphalt 1, sand 2, grass 3; null when no layer wins.</summary>
    public static float? Divider(float[]? mix)
    {
        if (mix == null || mix.Length < 3) return null;
        if (mix[0] > 0.5f) return 1f;
        if (mix[1] > 0.5f) return 2f;
        if (mix[2] > 0.5f) return 3f;
        return null;
    }
}
