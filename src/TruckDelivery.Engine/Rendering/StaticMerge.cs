using System.Numerics;

namespace TruckDelivery.Engine.Rendering;

/// <summary>
/// One piece of the merged static world: the triangles of one material (and one layer, shadow
/// flag and draw distance) that lie in one square of the ground grid, in world space. A renderer
/// draws it in one call and skips it whole when its box is out of view.
/// </summary>
public sealed class StaticChunk
{
    internal StaticChunk(Material material, int layer, bool castShadows, float drawDistance, Mesh mesh, Vector3 min, Vector3 max)
    {
        Material = material;
        Layer = layer;
        CastShadows = castShadows;
        DrawDistance = drawDistance;
        Mesh = mesh;
        Min = min;
        Max = max;
    }

    public Material Material { get; }
    public int Layer { get; }
    public bool CastShadows { get; }
    /// <summary>Beyond this distance from the eye the chunk is left out; 0 draws it at any distance.</summary>
    public float DrawDistance { get; }
    public Mesh Mesh { get; }
    /// <summary>The box around its triangles, world space.</summary>
    public Vector3 Min { get; }
    public Vector3 Max { get; }
}

/// <summary>
/// Merges the static meshes of a scene, once at load, into few large meshes: per material, cut
/// into squares of the ground grid so a camera draws the squares it sees and the sun's map the
/// squares near the truck. Each triangle goes whole into the square of its centre, moved into
/// world space; a mirrored placement keeps its front by turning the winding round.
/// </summary>
public static class StaticMerge
{
    /// <summary>Side of the ground squares, metres: big enough for few draws, small enough to cull.</summary>
    public const float DefaultChunkSize = 256f;

    /// <summary>
    /// The chunks of every renderer that can be merged: marked <see cref="MeshRenderer.Static"/>,
    /// enabled in an active object, with a mesh that is not dynamic and a material that is not
    /// transparent. Those renderers are marked <see cref="MeshRenderer.Merged"/>; the others are
    /// left to be drawn one by one. Chunks come in the order their first triangle was met.
    /// </summary>
    public static List<StaticChunk> Merge(IEnumerable<MeshRenderer> renderers, float chunkSize = DefaultChunkSize)
    {
        if (!(chunkSize > 0f)) throw new ArgumentOutOfRangeException(nameof(chunkSize), "The squares need a positive size.");
        var builders = new Dictionary<(Material, int, bool, float, int, int), ChunkBuilder>();
        var order = new List<ChunkBuilder>();
        foreach (var renderer in renderers)
        {
            if (!CanMerge(renderer)) continue;
            var mesh = renderer.Mesh!;
            var material = renderer.Material!;
            var model = renderer.Transform.LocalToWorldMatrix;
            var mirrored = model.GetDeterminant() < 0f;
            var normalMatrix = Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : model;
            var vertices = mesh.Vertices;
            var world = new Vector3[vertices.Length];
            for (var i = 0; i < vertices.Length; i++) world[i] = Vector3.Transform(vertices[i], model);
            var normals = mesh.Normals.Length == vertices.Length ? mesh.Normals : FaceNormals(mesh);
            var triangles = mesh.Triangles;
            for (var t = 0; t + 2 < triangles.Length; t += 3)
            {
                int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
                if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length) continue;
                var centre = (world[a] + world[b] + world[c]) / 3f;
                var key = (material, renderer.RenderLayer, renderer.CastShadows, renderer.DrawDistance,
                    (int)MathF.Floor(centre.X / chunkSize), (int)MathF.Floor(centre.Z / chunkSize));
                if (!builders.TryGetValue(key, out var builder))
                {
                    builders[key] = builder = new ChunkBuilder(material, renderer.RenderLayer, renderer.CastShadows, renderer.DrawDistance);
                    order.Add(builder);
                }
                builder.Add(mesh, world, normals, normalMatrix, a, mirrored ? c : b, mirrored ? b : c);
            }
            renderer.Merged = true;
        }
        return order.ConvertAll(b => b.Build());
    }

    /// <summary>Whether a renderer goes into the merged chunks.</summary>
    public static bool CanMerge(MeshRenderer renderer) =>
        renderer.Static && renderer.IsActiveAndEnabled && renderer.Mesh is { Dynamic: false } &&
        renderer.Material is { Transparent: false };

    private static Vector3[] FaceNormals(Mesh mesh)
    {
        var copy = new Mesh { Vertices = mesh.Vertices, Triangles = mesh.Triangles };
        copy.RecalculateNormals();
        return copy.Normals;
    }

    private sealed class ChunkBuilder(Material material, int layer, bool castShadows, float drawDistance)
    {
        private readonly List<Vector3> _vertices = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<Color> _colors = new();
        private readonly List<int> _triangles = new();
        // Vertices shared by triangles of one placed mesh stay shared in the chunk.
        private readonly Dictionary<int, int> _remap = new();
        private Vector3[]? _source;
        private Vector3 _min = new(float.MaxValue), _max = new(float.MinValue);

        public void Add(Mesh mesh, Vector3[] world, Vector3[] normals, in Matrix4x4 normalMatrix, int a, int b, int c)
        {
            // The world positions are made per renderer: a mesh placed twice is two sets of vertices.
            if (!ReferenceEquals(world, _source))
            {
                _source = world;
                _remap.Clear();
            }
            _triangles.Add(Vertex(mesh, world, normals, normalMatrix, a));
            _triangles.Add(Vertex(mesh, world, normals, normalMatrix, b));
            _triangles.Add(Vertex(mesh, world, normals, normalMatrix, c));
        }

        private int Vertex(Mesh mesh, Vector3[] world, Vector3[] normals, in Matrix4x4 normalMatrix, int source)
        {
            if (_remap.TryGetValue(source, out var index)) return index;
            index = _vertices.Count;
            _remap[source] = index;
            var p = world[source];
            _vertices.Add(p);
            _min = Vector3.Min(_min, p);
            _max = Vector3.Max(_max, p);
            var n = Vector3.TransformNormal(normals[source], normalMatrix);
            _normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
            _uv.Add(source < mesh.Uv.Length && mesh.Uv.Length == mesh.Vertices.Length ? mesh.Uv[source] : Vector2.Zero);
            _colors.Add(source < mesh.Colors.Length && mesh.Colors.Length == mesh.Vertices.Length ? mesh.Colors[source] : Color.White);
            return index;
        }

        public StaticChunk Build()
        {
            var mesh = new Mesh($"{material.Name} chunk")
            {
                Vertices = _vertices.ToArray(),
                Normals = _normals.ToArray(),
                Uv = _uv.ToArray(),
                Colors = _colors.ToArray(),
                Triangles = _triangles.ToArray(),
            };
            return new StaticChunk(material, layer, castShadows, drawDistance, mesh, _min, _max);
        }
    }
}
