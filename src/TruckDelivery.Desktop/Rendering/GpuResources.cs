using System.Numerics;
using Raylib_cs;
using TruckDelivery.Engine.Diagnostics;
using EngineMesh = TruckDelivery.Engine.Rendering.Mesh;
using EngineTexture = TruckDelivery.Engine.Rendering.Texture2D;
using EngineRenderTexture = TruckDelivery.Engine.Rendering.RenderTexture;
using EngineColor = TruckDelivery.Engine.Rendering.Color;

namespace TruckDelivery.Desktop.Rendering;

/// <summary>A mesh as the GPU holds it: one or more raylib meshes (raylib indexes with 16 bits).</summary>
internal sealed class GpuMesh
{
    public readonly List<Raylib_cs.Mesh> Chunks = new();
    /// <summary>Per chunk, the source vertex of each chunk vertex; null when the mesh is one chunk as it is.</summary>
    public readonly List<int[]?> Sources = new();
    /// <summary>Per chunk, its bounding sphere in the mesh's space, so a camera can skip the pieces out of view.</summary>
    public readonly List<(Vector3 Center, float Radius)> ChunkBounds = new();
    public int Version;
    public int VertexCount;
    public int[]? Triangles;
    public int TriangleLength;
    public bool Dynamic;
    public Vector3 Center;
    public float Radius;
    public int LastUsedFrame;
    /// <summary>Kept however long it goes undrawn (the static world of the scene on show).</summary>
    public bool Kept;
}

internal sealed class GpuTexture
{
    public Raylib_cs.Texture2D Texture;
    public int Version;
    public int LastUsedFrame;
}

internal sealed class GpuRenderTarget
{
    public RenderTexture2D Target;
    public int LastUsedFrame;
}

/// <summary>
/// Uploads the game's meshes and textures once and again only when they change, and frees what
/// has not been drawn for a while (the meshes of a scene that was left).
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    public const int MaxChunkVertices = 65535;
    private const int EvictAfterFrames = 600;

    private readonly Dictionary<EngineMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineTexture, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineRenderTexture, GpuRenderTarget> _targets = new(ReferenceEqualityComparer.Instance);
    private int _frame;

    public int MeshUploads { get; private set; }

    /// <summary>
    /// Anisotropic filtering for textures with mipmaps, where the driver offers it (raylib leaves
    /// the texture as it is otherwise): 4, 8 or 16 keep roads and walls seen at a slant sharp, at
    /// a cost per pixel that a software GL feels; 0 is plain trilinear. Applies to textures
    /// uploaded from then on.
    /// </summary>
    public int Anisotropy { get; set; }

    /// <summary>Refreshes of a dynamic mesh's buffers in place (a dent, new tyre marks).</summary>
    public int MeshUpdates { get; private set; }

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 120 == 0) Evict();
    }

    // ---- meshes ----

    public GpuMesh Mesh(EngineMesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            _meshes[mesh] = gpu;
            Upload(mesh, gpu, cut: true);
        }
        else if (gpu.Version != mesh.Version)
        {
            if (mesh.Dynamic && gpu.Dynamic && gpu.VertexCount == mesh.Vertices.Length &&
                ReferenceEquals(gpu.Triangles, mesh.Triangles) && gpu.TriangleLength == mesh.Triangles.Length && gpu.Chunks.Count > 0)
                UpdateVertices(mesh, gpu);
            else
            {
                Release(gpu);
                Upload(mesh, gpu, cut: !gpu.Kept);
            }
        }
        gpu.LastUsedFrame = _frame;
        return gpu;
    }

    /// <summary>
    /// Uploads a mesh now, as it is (a merged chunk of the static world is cut already), and keeps
    /// it until <see cref="Forget"/>, drawn or not.
    /// </summary>
    public void Keep(EngineMesh mesh)
    {
        if (_meshes.ContainsKey(mesh)) Forget(mesh);
        var gpu = new GpuMesh { Kept = true };
        _meshes[mesh] = gpu;
        Upload(mesh, gpu, cut: false);
        gpu.LastUsedFrame = _frame;
    }

    /// <summary>Frees a mesh's GPU copy at once.</summary>
    public void Forget(EngineMesh mesh)
    {
        if (!_meshes.Remove(mesh, out var gpu)) return;
        Release(gpu);
    }

    private void Upload(EngineMesh mesh, GpuMesh gpu, bool cut)
    {
        MeshUploads++;
        gpu.Version = mesh.Version;
        gpu.VertexCount = mesh.Vertices.Length;
        gpu.Triangles = mesh.Triangles;
        gpu.TriangleLength = mesh.Triangles.Length;
        gpu.Dynamic = mesh.Dynamic;
        var (min, max) = mesh.Bounds;
        gpu.Center = (min + max) / 2f;
        gpu.Radius = (max - min).Length() / 2f;

        var vertexCount = mesh.Vertices.Length;
        var source = ValidTriangles(mesh.Triangles, vertexCount);
        if (vertexCount == 0 || source.Length == 0) return;
        var normals = mesh.Normals.Length == vertexCount ? mesh.Normals : ComputeNormals(mesh.Vertices, source);

        // A big static mesh (a merged city block) is cut into cells on the ground, so cameras draw
        // only the cells they see and the sun's map only the cells in its square.
        if (cut && !mesh.Dynamic && GroundCells.WorthCutting(min, max, CellSize))
        {
            foreach (var cell in GroundCells.Partition(mesh.Vertices, source, CellSize))
                AddChunks(mesh, gpu, normals, cell, forceMap: true);
            return;
        }
        AddChunks(mesh, gpu, normals, source, forceMap: false);
    }

    /// <summary>Side of the ground cells big static meshes are cut into, metres.</summary>
    public const float CellSize = 96f;

    private static void AddChunks(EngineMesh mesh, GpuMesh gpu, Vector3[] normals, int[] source, bool forceMap)
    {
        var vertexCount = mesh.Vertices.Length;
        if (!forceMap && vertexCount <= MaxChunkVertices)
        {
            gpu.Chunks.Add(BuildChunk(mesh, normals, null, source, mesh.Dynamic));
            gpu.Sources.Add(null);
            gpu.ChunkBounds.Add((gpu.Center, gpu.Radius));
            return;
        }

        // Too many vertices for 16-bit indices (or a cell of a bigger mesh): split by triangles,
        // each piece with its own vertices.
        var remap = new int[vertexCount];
        var stamp = new int[vertexCount];
        var pass = 0;
        var start = 0;
        while (start < source.Length)
        {
            pass++;
            var chunkVertices = new List<int>();
            var chunkIndices = new List<int>();
            var t = start;
            for (; t + 2 < source.Length; t += 3)
            {
                var fresh = 0;
                for (var k = 0; k < 3; k++)
                    if (stamp[source[t + k]] != pass) fresh++;
                if (chunkVertices.Count + fresh > MaxChunkVertices) break;
                for (var k = 0; k < 3; k++)
                {
                    var v = source[t + k];
                    if (stamp[v] != pass)
                    {
                        stamp[v] = pass;
                        remap[v] = chunkVertices.Count;
                        chunkVertices.Add(v);
                    }
                    chunkIndices.Add(remap[v]);
                }
            }
            var map = chunkVertices.ToArray();
            gpu.Chunks.Add(BuildChunk(mesh, normals, map, chunkIndices.ToArray(), mesh.Dynamic));
            gpu.Sources.Add(map);
            gpu.ChunkBounds.Add(Bounds(mesh.Vertices, map));
            start = t;
        }
    }

    private static (Vector3 Center, float Radius) Bounds(Vector3[] vertices, int[] used)
    {
        if (used.Length == 0) return (Vector3.Zero, 0f);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var i in used)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        return ((min + max) / 2f, (max - min).Length() / 2f);
    }

    private static int[] ValidTriangles(int[] triangles, int vertexCount)
    {
        var whole = triangles.Length - triangles.Length % 3;
        var valid = true;
        for (var i = 0; i < whole; i++)
            if ((uint)triangles[i] >= (uint)vertexCount) { valid = false; break; }
        if (valid && whole == triangles.Length) return triangles;
        // A bad index would read past the vertex buffer: drop those triangles, keep the rest.
        var kept = new List<int>(whole);
        for (var i = 0; i < whole; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            if ((uint)a < (uint)vertexCount && (uint)b < (uint)vertexCount && (uint)c < (uint)vertexCount)
            {
                kept.Add(a); kept.Add(b); kept.Add(c);
            }
        }
        return kept.ToArray();
    }

    private static Vector3[] ComputeNormals(Vector3[] vertices, int[] triangles)
    {
        var normals = new Vector3[vertices.Length];
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += n; normals[b] += n; normals[c] += n;
        }
        for (var i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        return normals;
    }

    private static Raylib_cs.Mesh BuildChunk(EngineMesh mesh, Vector3[] normals, int[]? map, int[] indices, bool dynamic)
    {
        var count = map?.Length ?? mesh.Vertices.Length;
        var m = new Raylib_cs.Mesh
        {
            VertexCount = count,
            TriangleCount = indices.Length / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(count * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort))),
        };
        FillVertices(mesh, normals, map, m.Vertices, m.Normals, m.TexCoords, m.Colors);
        for (var i = 0; i < indices.Length; i++) m.Indices[i] = (ushort)indices[i];
        Raylib.UploadMesh(ref m, dynamic);
        // The GPU has its copy; keep the vertex arrays only where a dynamic mesh reuses them.
        if (!dynamic) FreeCpuCopies(ref m);
        return m;
    }

    private static void FillVertices(EngineMesh mesh, Vector3[] normals, int[]? map, float* positions, float* outNormals, float* uv, byte* colors)
    {
        var vertices = mesh.Vertices;
        var uvs = mesh.Uv.Length == vertices.Length ? mesh.Uv : null;
        var tints = mesh.Colors.Length == vertices.Length ? mesh.Colors : null;
        var count = map?.Length ?? vertices.Length;
        for (var i = 0; i < count; i++)
        {
            var s = map?[i] ?? i;
            var p = vertices[s];
            positions[i * 3] = p.X; positions[i * 3 + 1] = p.Y; positions[i * 3 + 2] = p.Z;
            var n = normals[s];
            outNormals[i * 3] = n.X; outNormals[i * 3 + 1] = n.Y; outNormals[i * 3 + 2] = n.Z;
            var t = uvs?[s] ?? Vector2.Zero;
            uv[i * 2] = t.X; uv[i * 2 + 1] = t.Y;
            var c = tints?[s] ?? EngineColor.White;
            colors[i * 4] = ToByte(c.R); colors[i * 4 + 1] = ToByte(c.G); colors[i * 4 + 2] = ToByte(c.B); colors[i * 4 + 3] = ToByte(c.A);
        }
    }

    private void UpdateVertices(EngineMesh mesh, GpuMesh gpu)
    {
        MeshUpdates++;
        gpu.Version = mesh.Version;
        var normals = mesh.Normals.Length == mesh.Vertices.Length ? mesh.Normals : ComputeNormals(mesh.Vertices, mesh.Triangles);
        // Moved vertices move the bounds the cameras cull by (tyre marks cover new ground every frame).
        var (min, max) = mesh.Bounds;
        gpu.Center = (min + max) / 2f;
        gpu.Radius = (max - min).Length() / 2f;
        for (var c = 0; c < gpu.Chunks.Count; c++)
        {
            gpu.ChunkBounds[c] = gpu.Sources[c] is { } map ? Bounds(mesh.Vertices, map) : (gpu.Center, gpu.Radius);
            var m = gpu.Chunks[c];
            FillVertices(mesh, normals, gpu.Sources[c], m.Vertices, m.Normals, m.TexCoords, m.Colors);
            var n = m.VertexCount;
            Raylib.UpdateMeshBuffer(m, Raylib_cs.Mesh.VboIdIndexVertices, m.Vertices, n * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(m, Raylib_cs.Mesh.VboIdIndexTexCoords, m.TexCoords, n * 2 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(m, Raylib_cs.Mesh.VboIdIndexNormals, m.Normals, n * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(m, Raylib_cs.Mesh.VboIdIndexColors, m.Colors, n * 4, 0);
        }
    }

    private static void FreeCpuCopies(ref Raylib_cs.Mesh m)
    {
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib.MemFree(m.Colors); m.Colors = null;
        // The index array stays: raylib draws unindexed when it is null.
    }

    private static void Release(GpuMesh gpu)
    {
        foreach (var chunk in gpu.Chunks) Raylib.UnloadMesh(chunk);
        gpu.Chunks.Clear();
        gpu.Sources.Clear();
        gpu.ChunkBounds.Clear();
    }

    // ---- textures ----

    public Raylib_cs.Texture2D Texture(EngineTexture texture)
    {
        if (!_textures.TryGetValue(texture, out var gpu))
        {
            gpu = new GpuTexture { Texture = UploadTexture(texture), Version = texture.Version };
            _textures[texture] = gpu;
        }
        else if (gpu.Version != texture.Version)
        {
            Raylib.UnloadTexture(gpu.Texture);
            gpu.Texture = UploadTexture(texture);
            gpu.Version = texture.Version;
        }
        gpu.LastUsedFrame = _frame;
        return gpu.Texture;
    }

    private Raylib_cs.Texture2D UploadTexture(EngineTexture texture)
    {
        var pixels = texture.Pixels;
        var bytes = new byte[pixels.Length * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            bytes[i * 4] = ToByte(c.R); bytes[i * 4 + 1] = ToByte(c.G); bytes[i * 4 + 2] = ToByte(c.B); bytes[i * 4 + 3] = ToByte(c.A);
        }
        Raylib_cs.Texture2D result;
        fixed (byte* data = bytes)
        {
            var image = new Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            result = Raylib.LoadTextureFromImage(image);
        }
        var mipmaps = texture.GenerateMipmaps && texture.Filter == Engine.Rendering.TextureFilter.Bilinear;
        if (mipmaps) Raylib.GenTextureMipmaps(&result);
        Raylib.SetTextureFilter(result, texture.Filter == Engine.Rendering.TextureFilter.Point ? TextureFilter.Point
            : mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        // On top of the trilinear filter: raylib sets only the anisotropy level for these.
        if (mipmaps && Anisotropy >= 4)
            Raylib.SetTextureFilter(result, Anisotropy >= 16 ? TextureFilter.Anisotropic16X : Anisotropy >= 8 ? TextureFilter.Anisotropic8X : TextureFilter.Anisotropic4X);
        Raylib.SetTextureWrap(result, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return result;
    }

    // ---- render targets ----

    public RenderTexture2D Target(EngineRenderTexture target)
    {
        if (!_targets.TryGetValue(target, out var gpu))
        {
            var rt = Raylib.LoadRenderTexture(target.Width, target.Height);
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
            // Shown before its camera first draws: start black rather than with old memory.
            Raylib.BeginTextureMode(rt);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndTextureMode();
            if (rt.Id == 0) Log.Warning($"render: render texture '{target.Name}' ({target.Width}x{target.Height}) could not be made");
            gpu = new GpuRenderTarget { Target = rt };
            _targets[target] = gpu;
        }
        gpu.LastUsedFrame = _frame;
        return gpu.Target;
    }

    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private void Evict()
    {
        foreach (var (key, gpu) in _meshes.ToArray())
            if (!gpu.Kept && _frame - gpu.LastUsedFrame > EvictAfterFrames)
            {
                Release(gpu);
                _meshes.Remove(key);
            }
        foreach (var (key, gpu) in _textures.ToArray())
            if (_frame - gpu.LastUsedFrame > EvictAfterFrames)
            {
                Raylib.UnloadTexture(gpu.Texture);
                _textures.Remove(key);
            }
        foreach (var (key, gpu) in _targets.ToArray())
            if (_frame - gpu.LastUsedFrame > EvictAfterFrames)
            {
                Raylib.UnloadRenderTexture(gpu.Target);
                _targets.Remove(key);
            }
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values) Release(gpu);
        foreach (var gpu in _textures.Values) Raylib.UnloadTexture(gpu.Texture);
        foreach (var gpu in _targets.Values) Raylib.UnloadRenderTexture(gpu.Target);
        _meshes.Clear();
        _textures.Clear();
        _targets.Clear();
    }
}
