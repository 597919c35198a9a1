/*
 * Checks StaticMerge.Merge by comparing actual triangles as well as counting chunks. Street builds
 * a scene and sorts its renderers into those that must be merged and those that must be left
 * alone. Unmerged turns each source renderer into world-space triangles, and Key gives a triangle
 * one form whichever corner it starts at, so source and merged geometry can be compared as sorted
 * lists. A second test stacks boxes that differ in one renderer setting and checks which of them
 * share a chunk.
 */
using System.Numerics;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Tests.Scene;

namespace TruckDelivery.Engine.Tests.Rendering;

public sealed class StaticMergeTests
{
    /// <summary>
    /// Side of a ground square in world units. A point's square is the floor of x / 10 and of z /
    /// 10, so x = 12 lies in square 1 and x = -4 in square -1, not 0.
    /// </summary>
    private const float Chunk = 10f;
    private static readonly Material Stone = new("stone", Color.White);
    private static readonly Material Wood = new("wood", Color.White);
    private static readonly Material Glass = new("glass", Color.White) { Transparent = true };

    private static Mesh Box(float length = 1f)
    {
        var mb = new MeshBuilder();
        mb.AddBox(Vector3.Zero, new Vector3(length, 1f, 1f), Color.FromHex("#806040"));
        return mb.ToMesh("box");
    }

    /// <summary>
    /// A small street: one shared box mesh placed three times (turned, mirrored, on a chunk's edge),
    /// a long wall across two chunks, a wooden box, and what must stay out: a moving box, glass,
    /// a hidden box and a dynamic mesh.
    /// </summary>
    private static (GameRuntime Runtime, List<MeshRenderer> Merged, List<MeshRenderer> Left) Street()
    {
        // Both lists are filled inside the build callback, so they are complete only once
        // TestKit.Build has returned.
        var merged = new List<MeshRenderer>();
        var left = new List<MeshRenderer>();
        var runtime = TestKit.Build(scene =>
        {
            var shared = Box();
            // The scale is nullable because Vector3.One is not a compile-time constant and cannot
            // be a default argument; null stands for no scaling.
            MeshRenderer Place(string name, Mesh mesh, Material material, Vector3 at, float yaw = 0f, Vector3? scale = null, bool isStatic = true)
            {
                var obj = scene.CreateObject(name);
                obj.Transform.Position = at;
                obj.Transform.Rotation = Rotation.Euler(0f, yaw, 0f);
                obj.Transform.LocalScale = scale ?? Vector3.One;
                return obj.AddComponent(new MeshRenderer { Mesh = mesh, Material = material, Static = isStatic });
            }
            merged.Add(Place("turned", shared, Stone, new Vector3(2f, 0.5f, 3f), yaw: 30f));
            // The negative x scale gives the matrix a determinant of -2, which reverses the
            // winding of each triangle; the merge has to turn them back.
            merged.Add(Place("mirrored", shared, Stone, new Vector3(-4f, 0.5f, 2f), scale: new Vector3(-2f, 1f, 1f)));
            merged.Add(Place("on the edge", shared, Stone, new Vector3(10f, 0.5f, 5f)));
            merged.Add(Place("wall", Box(length: 30f), Stone, new Vector3(5f, 0.5f, 15f)));
            merged.Add(Place("crate", Box(), Wood, new Vector3(3f, 0.5f, 3f)));
            left.Add(Place("moving", shared, Stone, new Vector3(0f, 0.5f, 0f), isStatic: false));
            left.Add(Place("glass", shared, Glass, new Vector3(1f, 0.5f, 1f)));
            // The renderer stays static and opaque, so only its owner being inactive can keep it
            // out of the merge.
            var hidden = Place("hidden", shared, Stone, new Vector3(6f, 0.5f, 6f));
            hidden.Owner.SetActive(false);
            left.Add(hidden);
            // Needs a mesh of its own: Dynamic belongs to the mesh, so setting it on the shared
            // box would mark the other boxes too.
            var bent = Box();
            bent.Dynamic = true;
            left.Add(Place("dented", bent, Stone, new Vector3(7f, 0.5f, 7f)));
        });
        return (runtime, merged, left);
    }

    /// <summary>A triangle as its three world corners, rounded, starting at the smallest: winding kept.</summary>
    private static (Vector3, Vector3, Vector3) Key(Vector3 a, Vector3 b, Vector3 c)
    {
        // Three decimals absorb the small float differences between transforming a vertex here and
        // in the merge.
        static Vector3 R(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
        (a, b, c) = (R(a), R(b), R(c));
        static bool Less(Vector3 x, Vector3 y) => x.X != y.X ? x.X < y.X : x.Y != y.Y ? x.Y < y.Y : x.Z < y.Z;
        // The corners are only rotated, because swapping two would reverse the winding. With x
        // values (2, 0, 1) the second is smallest and the result is (0, 1, 2), the same cycle.
        if (Less(b, a) && !Less(c, b)) return (b, c, a);
        if (Less(c, a) && Less(c, b)) return (c, a, b);
        return (a, b, c);
    }

    /// <summary>The triangles a renderer draws unmerged, in world space, with their face turned outward.</summary>
    private static IEnumerable<((Vector3, Vector3, Vector3) Key, Material Material)> Unmerged(MeshRenderer r)
    {
        var m = r.Transform.LocalToWorldMatrix;
        var mesh = r.Mesh!;
        // A negative determinant means an odd number of mirrored axes, so swapping the last two
        // corners below restores the outward winding.
        var mirrored = m.GetDeterminant() < 0f;
        for (var t = 0; t < mesh.Triangles.Length; t += 3)
        {
            var a = Vector3.Transform(mesh.Vertices[mesh.Triangles[t]], m);
            var b = Vector3.Transform(mesh.Vertices[mesh.Triangles[t + 1]], m);
            var c = Vector3.Transform(mesh.Vertices[mesh.Triangles[t + 2]], m);
            yield return (mirrored ? Key(a, c, b) : Key(a, b, c), r.Material!);
        }
    }

    [Fact]
    public void EveryStaticTriangleLandsOnceInItsPlaceFacingOut()
    {
        var (runtime, merged, left) = Street();
        var chunks = StaticMerge.Merge(runtime.ComponentsOfType<MeshRenderer>(), Chunk);

        // Evaluated after the merge has run, so it also relies on the source renderers keeping
        // their mesh, material and transform.
        var expected = merged.SelectMany(Unmerged).ToList();
        var actual = new List<((Vector3, Vector3, Vector3), string)>();
        foreach (var chunk in chunks)
        {
            var v = chunk.Mesh.Vertices;
            var tri = chunk.Mesh.Triangles;
            // Collects the squares in which this chunk's triangles lie; more than one entry means
            // the merge mixed squares.
            var squares = new HashSet<(float, float)>();
            for (var t = 0; t < tri.Length; t += 3)
            {
                var (a, b, c) = (v[tri[t]], v[tri[t + 1]], v[tri[t + 2]]);
                actual.Add((Key(a, b, c), chunk.Material.Name));
                var centre = (a + b + c) / 3f;
                // A triangle belongs to the square of its centroid, so one that crosses a border
                // still counts once, while its corners may reach outside the square.
                squares.Add((MathF.Floor(centre.X / Chunk), MathF.Floor(centre.Z / Chunk)));
                foreach (var p in new[] { a, b, c })
                    Assert.True(Vector3.Min(p, chunk.Min) == chunk.Min && Vector3.Max(p, chunk.Max) == chunk.Max, "a corner outside its chunk's box");
                // Its vertex normals lean the way its winding faces (clockwise fronts).
                var face = Vector3.Cross(b - a, c - a);
                // Comparing the winding with a stored normal catches a mirrored mesh whose indices
                // were flipped but whose normals were not, or the reverse.
                Assert.True(Vector3.Dot(face, chunk.Mesh.Normals[tri[t]]) > 0f, $"a face of {chunk.Material.Name} turned inside out");
            }
            Assert.Single(squares);
        }
        // Merge order is not part of the contract, so both sides are sorted by their text.
        // Comparing whole lists, not sets, also catches a triangle that was lost or emitted twice.
        Assert.Equal(expected.Select(t => (t.Key, t.Material.Name)).OrderBy(t => t.ToString()), actual.OrderBy(t => t.ToString()));

        // One chunk per material and square that holds a triangle.
        var pairs = expected.Select(t =>
        {
            var (a, b, c) = t.Key;
            var centre = (a + b + c) / 3f;
            return (t.Material, MathF.Floor(centre.X / Chunk), MathF.Floor(centre.Z / Chunk));
        }).Distinct().Count();
        // Material and square are enough to predict the count here because Street leaves layer,
        // shadow flag and draw distance at their defaults.
        Assert.Equal(pairs, chunks.Count);
        Assert.InRange(pairs, 6, 12);
        Assert.Single(chunks, c => c.Material == Wood);
        Assert.DoesNotContain(chunks, c => c.Material == Glass);
        Assert.All(merged, r => Assert.True(r.Merged, r.Owner.Name));
        Assert.All(left, r => Assert.False(r.Merged, r.Owner.Name));
    }

    /// <summary>
    /// Five copies of one box stand on the same spot with the same material, so position and
    /// material cannot split them; only the three settings can.
    /// </summary>
    [Fact]
    public void ShadowFlagLayerAndDrawDistanceKeepChunksApart()
    {
        var runtime = TestKit.Build(scene =>
        {
            var mesh = Box();
            foreach (var (name, layer, shadows, distance) in new[] { ("a", 0, true, 0f), ("b", 3, true, 0f), ("c", 0, false, 0f), ("d", 0, true, 150f), ("e", 0, true, 0f) })
            {
                var obj = scene.CreateObject(name);
                obj.Transform.Position = new Vector3(5f, 0.5f, 5f);
                obj.AddComponent(new MeshRenderer
                    { Mesh = mesh, Material = Stone, Static = true, RenderLayer = layer, CastShadows = shadows, DrawDistance = distance });
            }
        });
        var chunks = StaticMerge.Merge(runtime.ComponentsOfType<MeshRenderer>(), Chunk);

        // "a" and "e" share everything and merge; each of the others keeps its own chunk.
        Assert.Equal(4, chunks.Count);
        // The indexes rely on chunks coming out in the order their first renderer was met: "a"
        // with "e", then "b", "c" and "d".
        Assert.Equal(2 * Box().TriangleCount, chunks[0].Mesh.TriangleCount);
        Assert.Equal(3, chunks[1].Layer);
        Assert.False(chunks[2].CastShadows);
        Assert.Equal(150f, chunks[3].DrawDistance);
    }
}
