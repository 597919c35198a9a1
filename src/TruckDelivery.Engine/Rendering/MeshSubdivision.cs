using System.Numerics;

namespace TruckDelivery.Engine.Rendering;

/// <summary>
/// Cuts a mesh's large triangles into a grid of small ones, so that moving vertices near a point
/// (a dent) bends a panel instead of tilting it whole. A triangle is cut into n × n pieces of about
/// <c>size</c> across: n = ceil(sqrt(2 × area) / size), so broad panels get many pieces while long
/// thin parts (rails, pipes) stay cheap; small triangles stay as they are. Triangles that share an
/// edge and its cut share the new vertices along it, so a panel stays closed when bent. Positions,
/// normals, texture coordinates and colours are interpolated; the shape is unchanged.
/// </summary>
public static class MeshSubdivision
{
    public static Mesh Subdivide(Mesh source, float size, string? name = null)
    {
        if (!(size > 0f)) throw new ArgumentOutOfRangeException(nameof(size), "The size of the pieces must be positive.");
        var src = source.Vertices;
        var hasNormals = source.Normals.Length == src.Length;
        var hasUv = source.Uv.Length == src.Length;
        var hasColors = source.Colors.Length == src.Length;

        var vertices = new List<Vector3>(src.Length);
        var normals = new List<Vector3>(src.Length);
        var uv = new List<Vector2>(src.Length);
        var colors = new List<Color>(src.Length);
        var triangles = new List<int>(source.Triangles.Length);
        var corners = new int[src.Length];
        Array.Fill(corners, -1);
        var edgePoints = new Dictionary<(int Low, int High, int Cuts, int Step), int>();

        int Add(int a, int b, int c, float wa, float wb, float wc)
        {
            vertices.Add(src[a] * wa + src[b] * wb + src[c] * wc);
            if (hasNormals)
            {
                var n = source.Normals[a] * wa + source.Normals[b] * wb + source.Normals[c] * wc;
                normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
            }
            if (hasUv) uv.Add(source.Uv[a] * wa + source.Uv[b] * wb + source.Uv[c] * wc);
            if (hasColors)
            {
                Color ca = source.Colors[a], cb = source.Colors[b], cc = source.Colors[c];
                colors.Add(new Color(ca.R * wa + cb.R * wb + cc.R * wc, ca.G * wa + cb.G * wb + cc.G * wc,
                    ca.B * wa + cb.B * wb + cc.B * wc, ca.A * wa + cb.A * wb + cc.A * wc));
            }
            return vertices.Count - 1;
        }

        int Corner(int s)
        {
            if (corners[s] < 0) corners[s] = Add(s, s, s, 1f, 0f, 0f);
            return corners[s];
        }

        // The point k/n of the way along an edge, made once and always from its lower-numbered end,
        // so both triangles on the edge get the very same vertex.
        int OnEdge(int a, int b, int k, int n)
        {
            if (k == 0) return Corner(a);
            if (k == n) return Corner(b);
            var (low, high, step) = a < b ? (a, b, k) : (b, a, n - k);
            var key = (low, high, n, step);
            if (edgePoints.TryGetValue(key, out var index)) return index;
            var t = step / (float)n;
            index = Add(low, high, high, 1f - t, t, 0f);
            edgePoints[key] = index;
            return index;
        }

        var tri = source.Triangles;
        var grid = new List<int>();
        for (var f = 0; f + 2 < tri.Length; f += 3)
        {
            int a = tri[f], b = tri[f + 1], c = tri[f + 2];
            // The geometric mean of a right triangle's legs: the two halves of a quad cut alike.
            var across = MathF.Sqrt(Vector3.Cross(src[b] - src[a], src[c] - src[a]).Length());
            var n = Math.Max(1, (int)MathF.Ceiling(across / size - 1e-4f));
            // Grid point (i, j) lies i/n of the way toward b and j/n toward c.
            grid.Clear();
            for (var i = 0; i <= n; i++)
                for (var j = 0; j <= n - i; j++)
                {
                    int index;
                    if (j == 0) index = OnEdge(a, b, i, n);
                    else if (i == 0) index = OnEdge(a, c, j, n);
                    else if (i + j == n) index = OnEdge(b, c, j, n);
                    else index = Add(a, b, c, 1f - (i + j) / (float)n, i / (float)n, j / (float)n);
                    grid.Add(index);
                }
            int At(int i, int j) => grid[i * (n + 1) - i * (i - 1) / 2 + j];
            for (var i = 0; i < n; i++)
                for (var j = 0; j < n - i; j++)
                {
                    // Each piece winds as the triangle it came from.
                    triangles.Add(At(i, j));
                    triangles.Add(At(i + 1, j));
                    triangles.Add(At(i, j + 1));
                    if (j + 1 < n - i)
                    {
                        triangles.Add(At(i + 1, j));
                        triangles.Add(At(i + 1, j + 1));
                        triangles.Add(At(i, j + 1));
                    }
                }
        }

        return new Mesh(name ?? source.Name)
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Uv = uv.ToArray(),
            Colors = colors.ToArray(),
            Triangles = triangles.ToArray(),
            Dynamic = source.Dynamic,
        };
    }
}
