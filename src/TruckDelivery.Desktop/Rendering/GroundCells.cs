using System.Numerics;

namespace TruckDelivery.Desktop.Rendering;

/// <summary>
/// Cuts the triangles of a big merged mesh into square cells on the ground, each triangle into the
/// cell of its centre, so a camera draws the cells it sees rather than a whole city.
/// </summary>
internal static class GroundCells
{
    /// <summary>Only a mesh spanning more than two cells gains from being cut.</summary>
    public static bool WorthCutting(Vector3 min, Vector3 max, float cellSize) =>
        MathF.Max(max.X - min.X, max.Z - min.Z) > 2f * cellSize;

    /// <summary>The triangle list (three indices each) split by cell; cells keep the triangles' order.</summary>
    public static List<int[]> Partition(Vector3[] vertices, int[] triangles, float cellSize)
    {
        var cells = new Dictionary<(int, int), List<int>>();
        var order = new List<List<int>>();
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            var c = (vertices[triangles[t]] + vertices[triangles[t + 1]] + vertices[triangles[t + 2]]) / 3f;
            var key = ((int)MathF.Floor(c.X / cellSize), (int)MathF.Floor(c.Z / cellSize));
            if (!cells.TryGetValue(key, out var list))
            {
                cells[key] = list = new List<int>();
                order.Add(list);
            }
            list.Add(triangles[t]);
            list.Add(triangles[t + 1]);
            list.Add(triangles[t + 2]);
        }
        return order.ConvertAll(l => l.ToArray());
    }
}
