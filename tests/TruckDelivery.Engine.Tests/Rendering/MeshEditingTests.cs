/*
 * Covers meshes that are changed after they are built, and a lamp whose material follows its
 * light. The subdivision tests cut a small flat panel or strip and check counts, shape, edges and
 * blended attributes, then dent the result. The quad list tests watch one set of arrays while
 * quads are shown and hidden, and the lamp test steps a scene and reads the glow from the lens
 * material.
 */
using System.Numerics;
using TruckDelivery.Engine.Rendering;

namespace TruckDelivery.Engine.Tests.Rendering;

public sealed class MeshSubdivisionTests
{
    /// <summary>A flat 2 × 1 panel on the ground, front up, as two triangles on four corners.</summary>
    private static Mesh Panel()
    {
        var mb = new MeshBuilder();
        mb.AddQuad(new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(2, 0, 1), new Vector3(2, 0, 0), Color.White);
        var mesh = mb.ToMesh("panel");
        // Replaces the quad's single colour, in corner order, so that red equals z at each corner;
        // the blending test relies on that.
        mesh.Colors = [Color.Black, Color.White, Color.White, Color.Black];
        return mesh;
    }

    /// <summary>
    /// Sums half the length of each triangle's cross product, so it holds for any winding.
    /// </summary>
    private static float Area(Mesh m)
    {
        var sum = 0f;
        for (var i = 0; i < m.Triangles.Length; i += 3)
            sum += Vector3.Cross(m.Vertices[m.Triangles[i + 1]] - m.Vertices[m.Triangles[i]], m.Vertices[m.Triangles[i + 2]] - m.Vertices[m.Triangles[i]]).Length() / 2f;
        return sum;
    }

    [Theory]
    // size of the pieces -> cuts per side of each triangle (legs 2 and 1: sqrt 2 = 1.41 across)
    [InlineData(5f, 1)]
    [InlineData(0.5f, 3)]
    [InlineData(0.25f, 6)]
    public void APanelIsCutIntoAClosedGridOfTheSameShape(float size, int n)
    {
        var panel = Panel();
        var cut = MeshSubdivision.Subdivide(panel, size);

        // Each of the two triangles becomes n × n pieces. For size 0.5, 1.41 / 0.5 = 2.8 rounds up
        // to n = 3, giving 18 triangles on 4 × 4 = 16 vertices.
        Assert.Equal(2 * n * n, cut.TriangleCount);
        // The two triangles share their corners and the cuts of their diagonal.
        Assert.Equal((n + 1) * (n + 1), cut.VertexCount);
        Assert.Equal(Area(panel), Area(cut), 3);
        Assert.Equal(panel.Bounds, cut.Bounds);
        Assert.All(cut.Vertices, v => Assert.Equal(0f, v.Y, 5));
        Assert.All(cut.Normals, nrm => Assert.Equal(Vector3.UnitY, nrm));

        // Closed: every inner edge is shared by two pieces, only the rim's 4n edges by one.
        var uses = new Dictionary<(int, int), int>();
        for (var i = 0; i < cut.Triangles.Length; i += 3)
            for (var k = 0; k < 3; k++)
            {
                int a = cut.Triangles[i + k], b = cut.Triangles[i + (k + 1) % 3];
                // Two neighbours run along a shared edge in opposite directions, so the smaller
                // index goes first to count both under one key. Duplicated vertices on a seam
                // would show up as extra edges used once.
                var key = (Math.Min(a, b), Math.Max(a, b));
                uses[key] = uses.GetValueOrDefault(key) + 1;
            }
        Assert.All(uses.Values, u => Assert.InRange(u, 1, 2));
        Assert.Equal(4 * n, uses.Values.Count(u => u == 1));

        // Every piece still faces up (the winding of its triangle).
        for (var i = 0; i < cut.Triangles.Length; i += 3)
        {
            var face = Vector3.Cross(cut.Vertices[cut.Triangles[i + 1]] - cut.Vertices[cut.Triangles[i]], cut.Vertices[cut.Triangles[i + 2]] - cut.Vertices[cut.Triangles[i]]);
            Assert.True(face.Y > 0f, "a piece turned over");
        }
    }

    [Fact]
    public void ALongThinStripGetsFewerPiecesThanABroadPanelOfItsLength()
    {
        var mb = new MeshBuilder();
        mb.AddQuad(new Vector3(0, 0, 0), new Vector3(0, 0, 4), new Vector3(0.1f, 0, 4), new Vector3(0.1f, 0, 0), Color.White);
        var strip = MeshSubdivision.Subdivide(mb.ToMesh("rail"), 0.25f);
        // sqrt(0.1 * 4) = 0.63 across: three cuts a side, not sixteen.
        Assert.Equal(2 * 3 * 3, strip.TriangleCount);
    }

    [Fact]
    public void ColoursAndTextureCoordinatesAreBlendedAcrossThePanel()
    {
        var cut = MeshSubdivision.Subdivide(Panel(), 0.5f);
        for (var i = 0; i < cut.VertexCount; i++)
        {
            // Black along z = 0, white along z = 1.
            Assert.Equal(cut.Vertices[i].Z, cut.Colors[i].R, 3);
            Assert.InRange(cut.Uv[i].X, 0f, 1f);
            Assert.InRange(cut.Uv[i].Y, 0f, 1f);
        }
    }

    [Fact]
    public void BendingTheMiddleOfACutPanelMakesADentTheEdgesDoNotFollow()
    {
        var cut = MeshSubdivision.Subdivide(Panel(), 0.2f);
        var middle = new Vector3(1f, 0f, 0.5f);
        for (var i = 0; i < cut.VertexCount; i++)
        {
            var d = Vector3.Distance(cut.Vertices[i], middle);
            // The dent is deepest in the middle and fades to nothing at 0.4 m. The rim is at least
            // 0.5 m away, so it must stay at exactly 0.
            if (d < 0.4f) cut.Vertices[i] -= Vector3.UnitY * (0.4f - d);
        }
        // Moving vertices leaves the normals as they were, so they have to be recomputed before
        // they are checked.
        cut.RecalculateNormals();
        Assert.Contains(cut.Vertices, v => v.Y < -0.25f);
        Assert.All(cut.Vertices.Where(v => v.X is 0f or 2f || v.Z is 0f or 1f), v => Assert.Equal(0f, v.Y));
        Assert.Contains(cut.Normals, n => n.Y < 0.95f);
    }

    [Fact]
    public void RecomputingNormalsOfABentMeshReusesItsNormals()
    {
        var mesh = Panel();
        var normals = mesh.Normals;
        var version = mesh.Version;
        // Lifts one corner out of the plane, so its normal has to tilt.
        mesh.Vertices[2] += Vector3.UnitY;
        mesh.RecalculateNormals();
        Assert.Same(normals, mesh.Normals);
        Assert.NotEqual(Vector3.UnitY, mesh.Normals[2]);
        // The arrays stay the same objects, so the version is what tells a holder of the mesh that
        // its contents changed.
        Assert.NotEqual(version, mesh.Version);
    }
}

public sealed class QuadListMeshTests
{
    private static QuadCorner C(float x, float z, float alpha = 1f) => new(new Vector3(x, 0.02f, z), Vector3.UnitY, Color.Black.WithAlpha(alpha), Vector2.Zero);

    [Fact]
    public void QuadsFaceUpAndTheOnesNoLongerShownFoldIntoAPoint()
    {
        var list = new QuadListMesh(3, "marks");
        var mesh = list.Mesh;
        // Held from before the first edit, so the later checks can prove that the arrays were
        // refilled and not replaced.
        var (vertices, triangles) = (mesh.Vertices, mesh.Triangles);
        // The corners go left and right at the near end, then left and right at the far end; quad
        // k covers z from k to k + 1.
        for (var k = 0; k < 3; k++) list.SetQuad(k, C(-0.1f, k), C(0.1f, k), C(-0.1f, k + 1), C(0.1f, k + 1));
        list.Apply(3);
        for (var i = 0; i < triangles.Length; i += 3)
        {
            var face = Vector3.Cross(vertices[triangles[i + 1]] - vertices[triangles[i]], vertices[triangles[i + 2]] - vertices[triangles[i]]);
            Assert.True(face.Y > 0f, "a mark quad faces down");
        }

        var version = mesh.Version;
        list.Apply(1);
        Assert.Equal(1, list.Count);
        Assert.NotEqual(version, mesh.Version);
        // The same arrays, the shown quad as it was, the rest a point with no colour.
        Assert.Same(vertices, mesh.Vertices);
        Assert.Same(triangles, mesh.Triangles);
        // Four vertices make a quad, so index 3 is the last corner of the one still shown and
        // index 4 starts the hidden ones.
        Assert.Equal(new Vector3(0.1f, 0.02f, 1f), vertices[3]);
        Assert.All(vertices[4..], v => Assert.Equal(vertices[0], v));
        Assert.All(mesh.Colors[4..], c => Assert.Equal(0f, c.A));
        // Hidden quads fold onto a corner of the shown one. Folded at the origin, they would pull
        // the lower bound from 0.02 down to 0.
        Assert.Equal((new Vector3(-0.1f, 0.02f, 0f), new Vector3(0.1f, 0.02f, 1f)), mesh.Bounds);
    }
}

public sealed class LampGlowTests
{
    [Fact]
    public void ALampGlowsWithItsLightsIntensityWhileTheLightIsOn()
    {
        Light light = null!;
        Material lens = null!;
        var runtime = Scene.TestKit.Build(scene =>
        {
            var lamp = scene.CreateObject("Brake lamp");
            lens = new Material("lens", Color.Red);
            lamp.AddComponent(new MeshRenderer { Mesh = new Mesh(), Material = lens });
            light = lamp.AddComponent(new Light { Type = LightType.Point, Illuminates = false });
            lamp.AddComponent(new LampGlow { Color = new Color(0.5f, 0.05f, 0f), MaxIntensity = 4f });
        });
        (bool On, float Intensity, float Red)[] cases = [(true, 1f, 0.5f), (true, 0f, 0f), (true, 4f, 2f), (true, 9f, 2f), (false, 4f, 0f)];
        // The expected red is 0.5 × intensity, with the intensity capped at 4: both 4 and 9 give
        // 2. The last case turns off a light that was glowing, so the emission must fall back to
        // 0.
        foreach (var (on, intensity, red) in cases)
        {
            light.Enabled = on;
            light.Intensity = intensity;
            // The glow follows the light during a step, so the new values show only after one.
            Scene.TestKit.Step(runtime);
            // Read from the very material given to the renderer, so the glow has to be written to
            // that object.
            Assert.Equal(red, lens.Emission.R, 4);
        }
    }
}
