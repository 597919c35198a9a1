using System.Numerics;
using TruckDelivery.Engine.Rendering;

namespace TruckDelivery.Engine.Tests.Rendering;

public sealed class WorldUvTests
{
    /// <summary>Each triangle of a mesh with its three corners.</summary>
    private static IEnumerable<(int A, int B, int C)> Triangles(Mesh m)
    {
        for (var i = 0; i < m.Triangles.Length; i += 3) yield return (m.Triangles[i], m.Triangles[i + 1], m.Triangles[i + 2]);
    }

    [Fact]
    public void EveryFaceOfABoxGetsOneTextureUnitPerMetreWhateverItsSizeAndPlace()
    {
        var mb = new MeshBuilder { WorldUv = true };
        mb.Placement = Matrix4x4.CreateTranslation(100f, 0f, -40f);
        mb.AddBox(new Vector3(5f, 1.5f, 2f), new Vector3(10f, 3f, 4f), Color.White);
        var m = mb.ToMesh();
        foreach (var t in Triangles(m))
        {
            // Along any edge, texture coordinates move as far as the edge is long: nothing stretches.
            foreach (var (a, b) in new[] { (t.A, t.B), (t.B, t.C), (t.C, t.A) })
                Assert.Equal(Vector3.Distance(m.Vertices[a], m.Vertices[b]), Vector2.Distance(m.Uv[a], m.Uv[b]), 3);
        }
        // The top reads the ground's own coordinates; a wall's v is its height.
        var top = Enumerable.Range(0, m.VertexCount).Where(i => m.Normals[i].Y > 0.9f).ToList();
        Assert.All(top, i => Assert.Equal(new Vector2(m.Vertices[i].X, m.Vertices[i].Z), m.Uv[i]));
        var walls = Enumerable.Range(0, m.VertexCount).Where(i => MathF.Abs(m.Normals[i].Y) < 0.1f).ToList();
        Assert.All(walls, i => Assert.Equal(m.Vertices[i].Y, m.Uv[i].Y, 4));
    }

    [Fact]
    public void TwoWallsBuiltApartMeetWithoutASeamAndReadLeftToRightFromOutside()
    {
        var mb = new MeshBuilder { WorldUv = true };
        // Two boxes side by side along X: their south faces (-Z) continue each other.
        mb.AddBox(new Vector3(1f, 1f, 0f), new Vector3(2f, 2f, 2f), Color.White);
        mb.AddBox(new Vector3(3f, 1f, 0f), new Vector3(2f, 2f, 2f), Color.White);
        var m = mb.ToMesh();
        var south = Enumerable.Range(0, m.VertexCount).Where(i => m.Normals[i].Z < -0.9f).ToList();
        var atSeam = south.Where(i => MathF.Abs(m.Vertices[i].X - 2f) < 1e-4f).Select(i => (m.Vertices[i].Y, m.Uv[i])).ToList();
        Assert.Equal(4, atSeam.Count);
        // Each box's corner on the seam carries the other's texture coordinates.
        Assert.All(atSeam.GroupBy(p => p.Y), corner => Assert.Single(corner.Select(p => p.Item2).Distinct()));
        // Seen from the south, looking north, east (+X) is to the right: u grows with x.
        var lowX = south.MinBy(i => m.Vertices[i].X);
        var highX = south.MaxBy(i => m.Vertices[i].X);
        Assert.True(m.Uv[highX].X > m.Uv[lowX].X);
    }
}

public sealed class SolidShapeTests
{
    private static Vector3 FaceNormal(Mesh m, int i) =>
        Vector3.Cross(m.Vertices[m.Triangles[i + 1]] - m.Vertices[m.Triangles[i]], m.Vertices[m.Triangles[i + 2]] - m.Vertices[m.Triangles[i]]);

    [Fact]
    public void ATurnedProfileFacesOutwardEverywhereAndClosesOnItsAxisWithoutEmptyTriangles()
    {
        // A wheel-like solid: a face, a tread, a face, each end closing on the axis.
        Vector2[] profile = [new(-0.2f, 0f), new(-0.2f, 0.5f), new(0.2f, 0.5f), new(0.2f, 0f)];
        var mb = new MeshBuilder();
        mb.AddLathe(new Vector3(0, 1f, 0), profile, [Color.Red, Color.Black, Color.Red], 20);
        var m = mb.ToMesh();
        Assert.Equal(20 * 4, m.TriangleCount);
        for (var i = 0; i < m.Triangles.Length; i += 3)
        {
            var n = FaceNormal(m, i);
            Assert.True(n.Length() > 1e-6f, "a triangle with no area");
            var middle = (m.Vertices[m.Triangles[i]] + m.Vertices[m.Triangles[i + 1]] + m.Vertices[m.Triangles[i + 2]]) / 3f - new Vector3(0, 1f, 0);
            // Outward: away from the middle of the solid.
            Assert.True(Vector3.Dot(n, middle) > 0f, $"triangle {i / 3} faces in");
        }
        // Round: the tread's corners all lie on the radius, and the mesh is exactly as tall as the wheel.
        var (min, max) = m.Bounds;
        Assert.Equal(1f, max.Y - min.Y, 3);
        Assert.All(m.Vertices.Where((v, i) => m.Colors[i] == Color.Black), v => Assert.Equal(0.5f, new Vector2(v.Y - 1f, v.Z).Length(), 4));
    }

    [Fact]
    public void ADiscFacesWhereItIsToldAndMapsItsTextureRoundTheGivenCentre()
    {
        foreach (var normal in new[] { Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY })
        {
            var mb = new MeshBuilder();
            mb.AddDisc(new Vector3(1, 2, 3), normal, 0.5f, 16, Color.White, new Vector2(0.25f, 0.75f), 0.2f);
            var m = mb.ToMesh();
            for (var i = 0; i < m.Triangles.Length; i += 3) Assert.True(Vector3.Dot(FaceNormal(m, i), normal) > 0f, $"faces away from {normal}");
            Assert.All(m.Uv.Skip(1), uv => Assert.Equal(0.2f, Vector2.Distance(uv, new Vector2(0.25f, 0.75f)), 4));
        }
        // Seen from its front, u grows to the right: for a disc facing -Z the viewer looks +Z, right is +X.
        var sign = new MeshBuilder();
        sign.AddDisc(Vector3.Zero, -Vector3.UnitZ, 1f, 8, Color.White, Vector2.Zero, 1f);
        var s = sign.ToMesh();
        var east = Enumerable.Range(0, s.VertexCount).MaxBy(i => s.Vertices[i].X);
        Assert.True(s.Uv[east].X > 0.9f);
    }

    [Fact]
    public void StandingBoxesAndOpenConesLeaveOutTheFacesUnderThem()
    {
        var mb = new MeshBuilder();
        mb.AddBox(Vector3.Zero, Vector3.One, Color.White, Color.White, BoxFaces.Standing);
        mb.AddCone(Vector3.Zero, 1f, 0.5f, 2f, 6, Color.White, capped: false);
        var m = mb.ToMesh();
        for (var i = 0; i < m.Triangles.Length; i += 3) Assert.True(Vector3.Normalize(FaceNormal(m, i)).Y > -0.9f, "a face looking down");
        Assert.Equal(5 * 2 + 6 * 2, m.TriangleCount);
    }
}

public sealed class TexturePaintingTests
{
    [Fact]
    public void LetteringInksEachGlyphInsideItsAreaAndNothingOutsideIt()
    {
        var t = new Texture2D(64, 32);
        t.Fill(Color.White);
        var area = new RectF(4, 4, 56, 24);
        PixelFont.Draw(t, "60", area, Color.Black);
        bool Inked(int x, int y) => t.GetPixel(x, y).R < 0.5f;
        var inked = Enumerable.Range(0, 64 * 32).Where(i => Inked(i % 64, i / 64)).ToList();
        Assert.All(inked, i => Assert.True(area.Contains(new Vector2(i % 64 + 0.5f, i / 64 + 0.5f)), $"ink at {i % 64},{i / 64}"));
        // Two glyphs side by side with a gap between them: ink on both halves, a clear column in the middle.
        Assert.Contains(inked, i => i % 64 < 30);
        Assert.Contains(inked, i => i % 64 > 34);
        Assert.True(Enumerable.Range(0, 32).All(y => !Inked(32, y)));
        // The "0" is closed: its middle row is inked at both sides and clear inside.
        Assert.Equal(2 * PixelFont.GlyphWidth + 1, PixelFont.Measure("60"));
        Assert.True(PixelFont.IsInk('0', 0, 3) && PixelFont.IsInk('0', 4, 3) && !PixelFont.IsInk('0', 1, 3));
        Assert.False(PixelFont.IsInk('~', 2, 3));
        Assert.True(PixelFont.IsInk('a', 0, 3));
    }

    [Fact]
    public void TheContentHashFollowsThePictureNotTheObject()
    {
        Texture2D Checker()
        {
            var t = new Texture2D(8, 8);
            for (var i = 0; i < 64; i++) t.Pixels[i] = (i + i / 8) % 2 == 0 ? Color.White : Color.Black;
            return t;
        }
        var a = Checker();
        var b = Checker();
        Assert.Equal(a.ContentHash(), b.ContentHash());
        b.SetPixel(3, 5, new Color(0.5f, 0.5f, 0.5f));
        Assert.NotEqual(a.ContentHash(), b.ContentHash());
        // The same texels in another shape are another picture.
        var wide = new Texture2D(16, 4);
        Array.Copy(a.Pixels, wide.Pixels, 64);
        Assert.NotEqual(a.ContentHash(), wide.ContentHash());
    }

    [Theory]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(32)]
    public void NoiseRepeatsAcrossTheTextureEdgeAndFollowsItsSeed(int cells)
    {
        var n = new TileNoise(42);
        for (var k = 0; k <= 10; k++)
        {
            var v = k / 10f;
            Assert.Equal(n.Value(0f, v, cells), n.Value(1f, v, cells), 5);
            Assert.Equal(n.Value(v, 0f, cells), n.Value(v, 1f, cells), 5);
            Assert.Equal(n.Fractal(0f, v, cells, 3), n.Fractal(1f, v, cells, 3), 5);
            Assert.Equal(n.Cells(0f, v, cells).Distance, n.Cells(1f, v, cells).Distance, 3);
        }
        var same = new TileNoise(42);
        var other = new TileNoise(43);
        var samples = Enumerable.Range(0, 50).Select(i => (u: i * 0.0137f, v: i * 0.029f)).ToList();
        Assert.All(samples, s => Assert.Equal(n.Fractal(s.u, s.v, cells, 2), same.Fractal(s.u, s.v, cells, 2)));
        Assert.Contains(samples, s => MathF.Abs(n.Value(s.u, s.v, cells) - other.Value(s.u, s.v, cells)) > 0.05f);
        Assert.All(samples, s => Assert.InRange(n.Fractal(s.u, s.v, cells, 4), 0f, 1f));
    }
}
