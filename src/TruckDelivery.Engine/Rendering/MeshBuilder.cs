using System.Numerics;

namespace TruckDelivery.Engine.Rendering;

/// <summary>
/// Builds procedural meshes from simple solids, each placed by a matrix and tinted by a vertex
/// colour, so one mesh (one draw call) can hold a whole truck body or a city block.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _triangles = new();

    public int VertexCount => _vertices.Count;

    /// <summary>Placement applied to every solid added after it is set.</summary>
    public Matrix4x4 Placement { get; set; } = Matrix4x4.Identity;

    /// <summary>
    /// Texture coordinates from where each vertex lands, in metres, instead of per solid: across
    /// the ground (x, z), up a wall (along it, y), read left to right from outside. A texture then
    /// keeps its size on every surface however long or tall (a material's texture scale sets its
    /// repeats per metre), and meshes built apart meet without a seam.
    /// </summary>
    public bool WorldUv { get; set; }

    public Mesh ToMesh(string name = "mesh") => new(name)
    {
        Vertices = _vertices.ToArray(),
        Normals = _normals.ToArray(),
        Uv = _uv.ToArray(),
        Colors = _colors.ToArray(),
        Triangles = _triangles.ToArray(),
    };

    public void Clear()
    {
        _vertices.Clear(); _normals.Clear(); _uv.Clear(); _colors.Clear(); _triangles.Clear();
    }

    private int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color, in Matrix4x4 m)
    {
        var p = Vector3.Transform(position, m);
        _vertices.Add(p);
        var n = Vector3.TransformNormal(normal, m);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        _normals.Add(n);
        _uv.Add(WorldUv ? WorldCoordinates(p, n) : uv);
        _colors.Add(color);
        return _vertices.Count - 1;
    }

    /// <summary>The world-space texture coordinates of a point on a surface facing <paramref name="n"/>.</summary>
    public static Vector2 WorldCoordinates(Vector3 p, Vector3 n)
    {
        var a = Vector3.Abs(n);
        if (a.Y >= a.X && a.Y >= a.Z) return new Vector2(p.X, n.Y >= 0f ? p.Z : -p.Z);
        // Seen from outside a wall facing +X the right hand points along +Z (left-handed axes).
        if (a.X >= a.Z) return new Vector2(n.X >= 0f ? p.Z : -p.Z, p.Y);
        return new Vector2(n.Z >= 0f ? -p.X : p.X, p.Y);
    }

    private static bool Mirrors(in Matrix4x4 m) => m.GetDeterminant() < 0f;

    private void AddTriangle(int a, int b, int c, bool mirrored)
    {
        _triangles.Add(a);
        if (mirrored) { _triangles.Add(c); _triangles.Add(b); }
        else { _triangles.Add(b); _triangles.Add(c); }
    }

    /// <summary>A quad from four corners given clockwise as seen from the front.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector2? uvScale = null)
    {
        var s = uvScale ?? Vector2.One;
        AddQuad(a, b, c, d, color, Vector2.Zero, s);
    }

    /// <summary>
    /// A quad whose first corner has texture coordinates <paramref name="uvA"/> and whose third has
    /// <paramref name="uvC"/>: a picture from a region of a texture (an atlas), a's corner at the
    /// region's bottom left when a is the quad's bottom left (v runs up).
    /// </summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector2 uvA, Vector2 uvC)
    {
        var m = Placement;
        var normal = Vector3.Cross(b - a, c - a);
        normal = normal.LengthSquared() > 1e-20f ? Vector3.Normalize(normal) : Vector3.UnitY;
        var i0 = AddVertex(a, normal, uvA, color, m);
        var i1 = AddVertex(b, normal, new Vector2(uvA.X, uvC.Y), color, m);
        var i2 = AddVertex(c, normal, uvC, color, m);
        var i3 = AddVertex(d, normal, new Vector2(uvC.X, uvA.Y), color, m);
        var mirrored = Mirrors(m);
        AddTriangle(i0, i1, i2, mirrored);
        AddTriangle(i0, i2, i3, mirrored);
    }

    /// <summary>A box centred at <paramref name="center"/> with full size <paramref name="size"/>.</summary>
    public void AddBox(Vector3 center, Vector3 size, Color color) => AddBox(center, size, color, color);

    /// <summary>A box whose top face has its own colour (roofs, road tops).</summary>
    public void AddBox(Vector3 center, Vector3 size, Color sides, Color top) => AddBox(center, size, sides, top, BoxFaces.All);

    /// <summary>
    /// Some faces of a box: what stands on the ground needs no bottom, and a wall's top can go to
    /// another builder (the roof's material).
    /// </summary>
    public void AddBox(Vector3 center, Vector3 size, Color sides, Color top, BoxFaces faces)
    {
        var h = size / 2f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        // Each face clockwise seen from outside.
        if ((faces & BoxFaces.Top) != 0) AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), top);
        if ((faces & BoxFaces.Bottom) != 0) AddQuad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), sides);
        if ((faces & BoxFaces.Sides) == 0) return;
        AddQuad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), sides);     // back (-Z)
        AddQuad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), sides);         // front (+Z)
        AddQuad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), sides);     // left (-X)
        AddQuad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), sides);         // right (+X)
    }

    /// <summary>
    /// A flat disc facing <paramref name="normal"/> (a round sign, a lamp's lens), its texture
    /// coordinates a circle of <paramref name="uvRadius"/> round <paramref name="uvCenter"/>.
    /// </summary>
    public void AddDisc(Vector3 center, Vector3 normal, float radius, int segments, Color color, Vector2 uvCenter, float uvRadius)
    {
        var m = Placement;
        var mirrored = Mirrors(m);
        segments = Math.Max(3, segments);
        normal = Vector3.Normalize(normal);
        // The disc's own right and up, as a viewer in front of it sees them.
        var up = MathF.Abs(normal.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, -normal));
        up = Vector3.Cross(-normal, right);
        var middle = AddVertex(center, normal, uvCenter, color, m);
        var first = _vertices.Count;
        for (var i = 0; i < segments; i++)
        {
            var a = MathF.Tau * i / segments;
            var (sin, cos) = MathF.SinCos(a);
            AddVertex(center + (right * cos + up * sin) * radius, normal, uvCenter + new Vector2(cos, sin) * uvRadius, color, m);
        }
        // Counter-clockwise in the viewer's right/up is clockwise seen from the front in a left-handed world.
        for (var i = 0; i < segments; i++)
            AddTriangle(middle, first + (i + 1) % segments, first + i, mirrored);
    }

    /// <summary>A cylinder along local X (a wheel, an axle) or any axis through <paramref name="rotation"/>.</summary>
    public void AddCylinder(Vector3 center, Quaternion rotation, float radius, float length, int segments, Color side, Color caps, bool capped = true)
    {
        var saved = Placement;
        Placement = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center) * saved;
        var m = Placement;
        var mirrored = Mirrors(m);
        var half = length / 2f;
        segments = Math.Max(3, segments);
        // Side: a ring of quads around the X axis.
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            var n0 = new Vector3(0, MathF.Cos(a0), MathF.Sin(a0));
            var n1 = new Vector3(0, MathF.Cos(a1), MathF.Sin(a1));
            var v0 = AddVertex(new Vector3(-half, 0, 0) + n0 * radius, n0, new Vector2(0, i / (float)segments), side, m);
            var v1 = AddVertex(new Vector3(half, 0, 0) + n0 * radius, n0, new Vector2(1, i / (float)segments), side, m);
            var v2 = AddVertex(new Vector3(half, 0, 0) + n1 * radius, n1, new Vector2(1, (i + 1) / (float)segments), side, m);
            var v3 = AddVertex(new Vector3(-half, 0, 0) + n1 * radius, n1, new Vector2(0, (i + 1) / (float)segments), side, m);
            AddTriangle(v0, v2, v1, mirrored);
            AddTriangle(v0, v3, v2, mirrored);
        }
        if (capped)
        {
            for (var end = -1; end <= 1; end += 2)
            {
                var normal = new Vector3(end, 0, 0);
                var centerIndex = AddVertex(new Vector3(end * half, 0, 0), normal, new Vector2(0.5f, 0.5f), caps, m);
                var ring = new int[segments];
                for (var i = 0; i < segments; i++)
                {
                    var a = MathF.Tau * i / segments;
                    var p = new Vector3(end * half, MathF.Cos(a) * radius, MathF.Sin(a) * radius);
                    ring[i] = AddVertex(p, normal, new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f), caps, m);
                }
                for (var i = 0; i < segments; i++)
                {
                    var next = ring[(i + 1) % segments];
                    if (end > 0) AddTriangle(centerIndex, ring[i], next, mirrored);
                    else AddTriangle(centerIndex, next, ring[i], mirrored);
                }
            }
        }
        Placement = saved;
    }

    /// <summary>
    /// A solid turned about local X through <paramref name="center"/> (a wheel, a tank's end): the
    /// profile's points are (x along the axis, radius), walked with the solid on the walker's left
    /// when x runs to the right and the radius up, so every step faces out. Step k, from point k to
    /// k + 1, has colour k; round the axis the surface is smooth, along the profile each step is flat.
    /// </summary>
    public void AddLathe(Vector3 center, ReadOnlySpan<Vector2> profile, ReadOnlySpan<Color> stepColors, int segments)
    {
        var m = Matrix4x4.CreateTranslation(center) * Placement;
        var mirrored = Mirrors(m);
        segments = Math.Max(3, segments);
        for (var k = 0; k + 1 < profile.Length; k++)
        {
            Vector2 a = profile[k], b = profile[k + 1];
            var step = b - a;
            if (step.LengthSquared() < 1e-12f) continue;
            var n = Vector2.Normalize(new Vector2(-step.Y, step.X));
            var color = stepColors[Math.Min(k, stepColors.Length - 1)];
            for (var i = 0; i < segments; i++)
            {
                var (s0, c0) = MathF.SinCos(MathF.Tau * i / segments);
                var (s1, c1) = MathF.SinCos(MathF.Tau * (i + 1) / segments);
                var d0 = new Vector3(0, c0, s0);
                var d1 = new Vector3(0, c1, s1);
                var v0 = AddVertex(new Vector3(a.X, 0, 0) + d0 * a.Y, new Vector3(n.X, 0, 0) + d0 * n.Y, new Vector2(a.X, i / (float)segments), color, m);
                var v1 = AddVertex(new Vector3(b.X, 0, 0) + d0 * b.Y, new Vector3(n.X, 0, 0) + d0 * n.Y, new Vector2(b.X, i / (float)segments), color, m);
                var v2 = AddVertex(new Vector3(b.X, 0, 0) + d1 * b.Y, new Vector3(n.X, 0, 0) + d1 * n.Y, new Vector2(b.X, (i + 1) / (float)segments), color, m);
                var v3 = AddVertex(new Vector3(a.X, 0, 0) + d1 * a.Y, new Vector3(n.X, 0, 0) + d1 * n.Y, new Vector2(a.X, (i + 1) / (float)segments), color, m);
                // A step that starts or ends on the axis is a fan: one of its two triangles has no area.
                if (b.Y > 1e-5f) AddTriangle(v0, v2, v1, mirrored);
                if (a.Y > 1e-5f) AddTriangle(v0, v3, v2, mirrored);
            }
        }
    }

    /// <summary>A UV sphere (lamps, tree crowns).</summary>
    public void AddSphere(Vector3 center, float radius, int rings, int segments, Color color)
    {
        var m = Placement;
        var mirrored = Mirrors(m);
        rings = Math.Max(2, rings);
        segments = Math.Max(3, segments);
        var start = _vertices.Count;
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var theta = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                AddVertex(center + n * radius, n, new Vector2(s / (float)segments, r / (float)rings), color, m);
            }
        }
        var stride = segments + 1;
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                var a = start + r * stride + s;
                var b = a + stride;
                AddTriangle(a, a + 1, b, mirrored);
                AddTriangle(a + 1, b + 1, b, mirrored);
            }
    }

    /// <summary>A cone or tapered cylinder standing on +Y (trees, cones, lamp shades).</summary>
    public void AddCone(Vector3 baseCenter, float bottomRadius, float topRadius, float height, int segments, Color color, bool capped = true)
    {
        var m = Placement;
        var mirrored = Mirrors(m);
        segments = Math.Max(3, segments);
        var slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0));
            var n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
            var v0 = AddVertex(baseCenter + d0 * bottomRadius, n0, Vector2.Zero, color, m);
            var v1 = AddVertex(baseCenter + d1 * bottomRadius, n1, Vector2.Zero, color, m);
            var v2 = AddVertex(baseCenter + d1 * topRadius + new Vector3(0, height, 0), n1, Vector2.One, color, m);
            var v3 = AddVertex(baseCenter + d0 * topRadius + new Vector3(0, height, 0), n0, Vector2.One, color, m);
            AddTriangle(v0, v2, v1, mirrored);
            AddTriangle(v0, v3, v2, mirrored);
        }
        // A trunk or a pole on the ground has nothing to show underneath.
        if (!capped) return;
        var capCenter = AddVertex(baseCenter, -Vector3.UnitY, Vector2.Zero, color, m);
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            var v0 = AddVertex(baseCenter + new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * bottomRadius, -Vector3.UnitY, Vector2.Zero, color, m);
            var v1 = AddVertex(baseCenter + new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * bottomRadius, -Vector3.UnitY, Vector2.Zero, color, m);
            AddTriangle(capCenter, v0, v1, mirrored);
        }
    }

    /// <summary>Appends another mesh placed by <paramref name="placement"/> (merging static geometry).</summary>
    public void AddMesh(Mesh mesh, Matrix4x4 placement, Color? tint = null)
    {
        var m = placement * Placement;
        var start = _vertices.Count;
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            var color = i < mesh.Colors.Length ? mesh.Colors[i] : Color.White;
            if (tint is { } t) color *= t;
            AddVertex(mesh.Vertices[i], i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY,
                i < mesh.Uv.Length ? mesh.Uv[i] : Vector2.Zero, color, m);
        }
        var mirrored = Mirrors(m);
        for (var i = 0; i + 2 < mesh.Triangles.Length; i += 3)
            AddTriangle(start + mesh.Triangles[i], start + mesh.Triangles[i + 1], start + mesh.Triangles[i + 2], mirrored);
    }
}

/// <summary>Cuts a big merged mesh into square tiles on the ground plane, so cameras can skip the tiles out of view.</summary>
public static class MeshTiles
{
    public static List<Mesh> Split(Mesh mesh, float tileSize)
    {
        var groups = new Dictionary<(int, int), List<int>>();
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            var c = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            var key = ((int)MathF.Floor(c.X / tileSize), (int)MathF.Floor(c.Z / tileSize));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<int>();
            list.Add(i);
        }
        var result = new List<Mesh>(groups.Count);
        foreach (var (key, triangles) in groups)
        {
            var remap = new Dictionary<int, int>();
            var vertices = new List<System.Numerics.Vector3>();
            var normals = new List<System.Numerics.Vector3>();
            var uv = new List<System.Numerics.Vector2>();
            var colors = new List<Color>();
            var indices = new List<int>(triangles.Count * 3);
            foreach (var start in triangles)
                for (var k = 0; k < 3; k++)
                {
                    var old = t[start + k];
                    if (!remap.TryGetValue(old, out var index))
                    {
                        index = vertices.Count;
                        remap[old] = index;
                        vertices.Add(v[old]);
                        if (old < mesh.Normals.Length) normals.Add(mesh.Normals[old]);
                        if (old < mesh.Uv.Length) uv.Add(mesh.Uv[old]);
                        if (old < mesh.Colors.Length) colors.Add(mesh.Colors[old]);
                    }
                    indices.Add(index);
                }
            result.Add(new Mesh($"{mesh.Name} {key.Item1},{key.Item2}")
            {
                Vertices = vertices.ToArray(), Normals = normals.ToArray(), Uv = uv.ToArray(), Colors = colors.ToArray(), Triangles = indices.ToArray(),
            });
        }
        return result;
    }
}

/// <summary>Which faces of a box to build.</summary>
[Flags]
public enum BoxFaces
{
    Top = 1,
    Bottom = 2,
    Sides = 4,
    /// <summary>What stands on the ground: its underside is never seen.</summary>
    Standing = Top | Sides,
    All = Top | Bottom | Sides,
}
