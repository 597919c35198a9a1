using System.Numerics;

namespace TruckDelivery.Engine.Rendering;

/// <summary>One corner of a quad in a <see cref="QuadListMesh"/>.</summary>
public readonly record struct QuadCorner(Vector3 Position, Vector3 Normal, Color Color, Vector2 Uv);

/// <summary>
/// A mesh of up to <see cref="Capacity"/> separate quads in arrays made once (tyre marks, trails):
/// each rebuild fills the first quads and <see cref="Apply"/> folds the ones no longer used into a
/// point, so the mesh keeps its size and a renderer only refreshes its buffers. Quad k is the
/// vertices 4k..4k+3 (near left, near right, far left, far right) and the triangles
/// (4k, 4k+2, 4k+1), (4k+2, 4k+3, 4k+1): front up when near-to-far runs along +Z with left at -X.
/// </summary>
public sealed class QuadListMesh
{
    private int _applied;

    public QuadListMesh(int capacity, string name = "quads")
    {
        if (capacity <= 0) throw new ArgumentOutOfRangeException(nameof(capacity), "A quad list needs room for at least one quad.");
        Capacity = capacity;
        var triangles = new int[capacity * 6];
        for (var k = 0; k < capacity; k++)
        {
            var v = k * 4;
            var t = k * 6;
            triangles[t] = v;
            triangles[t + 1] = v + 2;
            triangles[t + 2] = v + 1;
            triangles[t + 3] = v + 2;
            triangles[t + 4] = v + 3;
            triangles[t + 5] = v + 1;
        }
        Mesh = new Mesh(name)
        {
            Vertices = new Vector3[capacity * 4],
            Normals = new Vector3[capacity * 4],
            Uv = new Vector2[capacity * 4],
            Colors = new Color[capacity * 4],
            Triangles = triangles,
            Dynamic = true,
        };
        Array.Fill(Mesh.Normals, Vector3.UnitY);
    }

    public Mesh Mesh { get; }
    public int Capacity { get; }

    /// <summary>Quads shown since the last <see cref="Apply"/>.</summary>
    public int Count => _applied;

    public void SetQuad(int index, in QuadCorner nearLeft, in QuadCorner nearRight, in QuadCorner farLeft, in QuadCorner farRight)
    {
        if ((uint)index >= (uint)Capacity) throw new ArgumentOutOfRangeException(nameof(index));
        var v = index * 4;
        Set(v, nearLeft);
        Set(v + 1, nearRight);
        Set(v + 2, farLeft);
        Set(v + 3, farRight);
    }

    /// <summary>Shows the first <paramref name="count"/> quads and hides the rest; the mesh is marked changed.</summary>
    public void Apply(int count)
    {
        count = Math.Clamp(count, 0, Capacity);
        // Hidden quads collapse onto a shown corner (or the origin) so the mesh's bounds stay those of the marks.
        var rest = count > 0 ? Mesh.Vertices[0] : Vector3.Zero;
        for (var i = count * 4; i < _applied * 4; i++)
        {
            Mesh.Vertices[i] = rest;
            Mesh.Colors[i] = Color.Clear;
        }
        _applied = count;
        Mesh.MarkChanged();
    }

    private void Set(int i, in QuadCorner c)
    {
        Mesh.Vertices[i] = c.Position;
        Mesh.Normals[i] = c.Normal;
        Mesh.Colors[i] = c.Color;
        Mesh.Uv[i] = c.Uv;
    }
}
