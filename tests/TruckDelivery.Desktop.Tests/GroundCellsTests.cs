/*
 * Cuts a random city mesh with GroundCells and checks the pieces against the original triangle by
 * triangle. City builds the mesh; the first test counts index triples in the cells and in the mesh
 * and compares the two counts. The second test covers the decision whether a mesh is large enough
 * to cut at all.
 */
using System.Numerics;
using TruckDelivery.Desktop.Rendering;
using TruckDelivery.Engine.Rendering;

namespace TruckDelivery.Desktop.Tests;

/// <summary>A merged city mesh cut into ground cells for culling: nothing lost, nothing twice, each cell compact.</summary>
public class GroundCellsTests
{
    private static Mesh City()
    {
        var mb = new MeshBuilder();
        // The fixed seed builds the same city on repeated runs, so a failure can be reproduced.
        var rnd = new Random(7);
        // Boxes over 500 m, some straddling cell borders, plus one long strip across every cell.
        for (var i = 0; i < 300; i++)
            mb.AddBox(new Vector3(-250f + (float)rnd.NextDouble() * 500f, 5f, -250f + (float)rnd.NextDouble() * 500f),
                new Vector3(8f + (float)rnd.NextDouble() * 20f, 10f, 10f), Color.White);
        mb.AddBox(new Vector3(0f, 0f, 0f), new Vector3(500f, 0.2f, 12f), Color.White);
        return mb.ToMesh("city");
    }

    [Fact]
    public void EveryTriangleLandsInExactlyOneCellAndEachCellStaysNearItsSquare()
    {
        const float cell = 96f;
        var mesh = City();
        var (min, max) = mesh.Bounds;
        Assert.True(GroundCells.WorthCutting(min, max, cell));
        var cells = GroundCells.Partition(mesh.Vertices, mesh.Triangles, cell);

        // Positions from -250 to 250 fall in cells floor(-250 / 96) = -3 to floor(250 / 96) = 2,
        // six per axis or about 36 in all.
        Assert.InRange(cells.Count, 25, 49);
        var seen = new Dictionary<(int, int, int), int>();
        foreach (var indices in cells)
        {
            Assert.Equal(0, indices.Length % 3);
            (int, int)? key = null;
            for (var t = 0; t < indices.Length; t += 3)
            {
                var tri = (indices[t], indices[t + 1], indices[t + 2]);
                // Counting, rather than just noting, exposes a triangle put in two cells. The
                // triple keeps its index order, so a changed winding fails as well.
                seen[tri] = seen.GetValueOrDefault(tri) + 1;
                var c = (mesh.Vertices[tri.Item1] + mesh.Vertices[tri.Item2] + mesh.Vertices[tri.Item3]) / 3f;
                // A triangle belongs to the cell under its centroid, even if its corners reach
                // over the border. Floor is needed for negative positions: -10 / 96 must give -1,
                // where a bare cast would give 0.
                var k = ((int)MathF.Floor(c.X / cell), (int)MathF.Floor(c.Z / cell));
                // The first triangle fixes the cell for this index list, and the rest must match
                // it.
                key ??= k;
                Assert.Equal(key, k);
            }
        }
        var original = new Dictionary<(int, int, int), int>();
        for (var t = 0; t < mesh.Triangles.Length; t += 3)
        {
            var tri = (mesh.Triangles[t], mesh.Triangles[t + 1], mesh.Triangles[t + 2]);
            original[tri] = original.GetValueOrDefault(tri) + 1;
        }
        Assert.Equal(original.OrderBy(p => p.Key), seen.OrderBy(p => p.Key));
    }

    [Fact]
    public void ASmallMeshIsLeftWhole()
    {
        // 180 m is under two 96 m cells on both ground axes, so no cut. Below, 400 m along Z is
        // over four cells, and that one long axis is enough.
        Assert.False(GroundCells.WorthCutting(new Vector3(-90f, 0f, -90f), new Vector3(90f, 30f, 90f), 96f));
        Assert.True(GroundCells.WorthCutting(new Vector3(-10f, 0f, -200f), new Vector3(10f, 5f, 200f), 96f));
    }
}
