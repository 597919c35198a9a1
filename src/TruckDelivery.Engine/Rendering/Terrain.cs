using System.Numerics;
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Engine.Rendering;

/// <summary>
/// A terrain's texture layers: an alpha map of <see cref="AlphamapWidth"/> × <see cref="AlphamapHeight"/>
/// cells over the terrain's <see cref="Size"/> from its object's position, each cell holding one
/// weight per layer (they add up to 1).
/// </summary>
public sealed class Terrain : Component
{
    private float[] _weights = [];

    public Vector3 Size { get; set; } = new(100f, 10f, 100f);
    public int AlphamapWidth { get; private set; }
    public int AlphamapHeight { get; private set; }
    public int LayerCount { get; private set; }

    /// <summary>Sizes the alpha map; every cell starts fully on layer 0.</summary>
    public void SetAlphamapSize(int width, int height, int layers)
    {
        if (width <= 0 || height <= 0 || layers <= 0) throw new ArgumentOutOfRangeException(nameof(width), "An alpha map needs a positive size and at least one layer.");
        AlphamapWidth = width;
        AlphamapHeight = height;
        LayerCount = layers;
        _weights = new float[width * height * layers];
        for (var i = 0; i < width * height; i++) _weights[i * layers] = 1f;
    }

    public void SetWeights(int x, int z, params float[] weights)
    {
        for (var l = 0; l < LayerCount; l++) _weights[(z * AlphamapWidth + x) * LayerCount + l] = l < weights.Length ? weights[l] : 0f;
    }

    /// <summary>The layer weights of one cell.</summary>
    public float[] GetWeights(int x, int z)
    {
        var result = new float[LayerCount];
        Array.Copy(_weights, (z * AlphamapWidth + x) * LayerCount, result, 0, LayerCount);
        return result;
    }

    /// <summary>The cell under a world position, or null outside the terrain.</summary>
    public (int X, int Z)? CellAt(Vector3 world)
    {
        var origin = Transform.Position;
        var u = (world.X - origin.X) / Size.X;
        var v = (world.Z - origin.Z) / Size.Z;
        if (u < 0f || v < 0f || u >= 1f || v >= 1f || AlphamapWidth == 0) return null;
        return ((int)(u * AlphamapWidth), (int)(v * AlphamapHeight));
    }
}
