/*
 * Turns the settings of box, sphere, capsule, point-cloud and triangle-mesh colliders into Jitter
 * collision shapes and into plain local boxes. Setters only store a value and call ShapeChanged,
 * which queues a rebuild when the collider is bound or already queued. The convex types answer
 * CreateShape with a shape plus the offset and rotation that place it in the object's frame; the
 * triangle mesh returns null there and delivers its geometry through BuildMesh. GetLocalBox works
 * from the same settings without building a shape, and the base class derives its world bounds
 * from it, so a change to one calculation needs the same change in the other.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using TruckDelivery.Engine.Diagnostics;
using RenderMesh = TruckDelivery.Engine.Rendering.Mesh;

namespace TruckDelivery.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        // The centre keeps the sign of the scale, so a negative scale mirrors the position, while
        // the size below is made positive.
        offset = Center * scale;
        rotation = Quaternion.Identity;
        var size = Abs(_size * scale);
        // Each side is at least 0.001, so a flat box still has volume: size (2, 0, 1) at scale (1,
        // 1, -3) becomes (2, 0.001, 3).
        return new BoxShape(Vector3.Max(size, new Vector3(1e-3f)).ToJ());
    }

    internal override void GetLocalBox(Vector3 scale, out Vector3 center, out Vector3 halfExtents)
    {
        center = Center * scale;
        halfExtents = Abs(_size * scale) * 0.5f;
    }
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// A sphere cannot stretch into an ellipsoid, so the largest absolute axis scale counts: radius
    /// 0.5 at scale (1, 2, -3) gives 1.5. Both the shape and the box use this result, which keeps
    /// them in agreement.
    /// </summary>
    private float ScaledRadius(Vector3 scale)
    {
        var s = Abs(scale);
        return MathF.Max(1e-3f, MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Center * scale;
        rotation = Quaternion.Identity;
        return new SphereShape(ScaledRadius(scale));
    }

    internal override void GetLocalBox(Vector3 scale, out Vector3 center, out Vector3 halfExtents)
    {
        center = Center * scale;
        halfExtents = new Vector3(ScaledRadius(scale));
    }
}

public enum CapsuleDirection { X = 0, Y = 1, Z = 2 }

/// <summary>A capsule along one local axis; <see cref="Height"/> is end to end, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; ShapeChanged(); } }
    }

    public float Height
    {
        get => _height;
        set { if (_height != value) { _height = value; ShapeChanged(); } }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set { if (_direction != value) { _direction = value; ShapeChanged(); } }
    }

    /// <summary>
    /// Height follows the scale along the capsule's axis, and radius the larger of the two scales
    /// across it. With radius 0.5, height 2, direction Y and scale (3, 1, 2), the radius is 1.5 and
    /// the height is raised from 2 to 3, which leaves a sphere.
    /// </summary>
    private void Scaled(Vector3 scale, out float radius, out float height)
    {
        var s = Abs(scale);
        float axis, across;
        switch (_direction)
        {
            case CapsuleDirection.X: axis = s.X; across = MathF.Max(s.Y, s.Z); break;
            case CapsuleDirection.Z: axis = s.Z; across = MathF.Max(s.X, s.Y); break;
            default: axis = s.Y; across = MathF.Max(s.X, s.Z); break;
        }
        radius = MathF.Max(1e-3f, MathF.Abs(_radius) * across);
        // The caps alone take up two radii, so a smaller height would give CreateShape a negative
        // cylinder length.
        height = MathF.Max(2f * radius, MathF.Abs(_height) * axis);
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        Scaled(scale, out var radius, out var height);
        offset = Center * scale;
        // Jitter's capsule runs along Y; turn it onto the chosen axis.
        rotation = _direction switch
        {
            CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        // Jitter expects the length of the cylinder without its caps: the defaults at scale 1 give
        // 2 - 2 * 0.5 = 1.
        return new CapsuleShape(radius, height - 2f * radius);
    }

    internal override void GetLocalBox(Vector3 scale, out Vector3 center, out Vector3 halfExtents)
    {
        Scaled(scale, out var radius, out var height);
        center = Center * scale;
        halfExtents = _direction switch
        {
            CapsuleDirection.X => new Vector3(height * 0.5f, radius, radius),
            CapsuleDirection.Z => new Vector3(radius, radius, height * 0.5f),
            _ => new Vector3(radius, height * 0.5f, radius),
        };
    }
}

/// <summary>The convex hull of a point cloud in local space (for example a mesh's vertices).</summary>
public sealed class ConvexCollider : Collider
{
    // Hulls beyond this many points are resampled: support mapping walks every point.
    private const int MaxHullPoints = 256;
    private Vector3[] _points = [];

    /// <summary>
    /// The array is kept, not copied. Editing its elements shows in GetLocalBox at once but does
    /// not request a new shape; assigning the array again does, because the setter makes no
    /// equality check. Null becomes an empty array.
    /// </summary>
    public Vector3[] Points
    {
        get => _points;
        set
        {
            _points = value ?? [];
            ShapeChanged();
        }
    }

    /// <summary>Uses the vertices of <paramref name="mesh"/> (copied).</summary>
    public void SetMesh(RenderMesh mesh) => Points = (Vector3[])mesh.Vertices.Clone();

    internal override RigidBodyShape? CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Center * scale;
        rotation = Quaternion.Identity;
        // Fewer than four points cannot enclose a volume, and null tells the caller so.
        if (_points.Length < 4) return null;
        var scaled = new JVector[_points.Length];
        // The scale goes into the points themselves; the centre stays out of them because it is
        // returned as the offset.
        for (var i = 0; i < _points.Length; i++) scaled[i] = (_points[i] * scale).ToJ();
        try
        {
            if (scaled.Length > MaxHullPoints)
            {
                var sampled = ShapeHelper.SampleHull(scaled, 3);
                return new PointCloudShape(sampled);
            }
            return new PointCloudShape(scaled);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // A cloud that Jitter rejects ends like one with too few points, with null, plus a
            // warning. Other exception types pass through.
            Log.Warning($"convex collider on '{Name}' has no volume: {e.Message}");
            return null;
        }
    }

    internal override void GetLocalBox(Vector3 scale, out Vector3 center, out Vector3 halfExtents) =>
        LocalBox.Around(_points, Vector3.Zero, scale, Center * scale, Center * scale, out center, out halfExtents);
}

/// <summary>
/// A static triangle mesh (roads, terrain). Every triangle is its own broad-phase entry, so keep it
/// coarse and separate from the drawn mesh. It never joins a body; moving its object moves it.
/// Triangles are solid on their back: the front (the side (b − a) × (c − a) points to) is the surface.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _triangles = [];
    /// <summary>
    /// Set at the first warning, since BuildMesh can run again after each change and would repeat
    /// it.
    /// </summary>
    private bool _warnedAboutBody;

    public IReadOnlyList<Vector3> Vertices => _vertices;
    public IReadOnlyList<int> Triangles => _triangles;
    public int TriangleCount => _triangles.Length / 3;

    /// <summary>Builds from a mesh's vertices and triangles (copied).</summary>
    public void SetMesh(RenderMesh mesh) => SetTriangles(mesh.Vertices, mesh.Triangles);

    /// <summary>
    /// Both checks run before a field is touched, so a rejected call leaves the previous mesh in
    /// place. The copies keep the indices valid even if the caller edits its arrays later.
    /// </summary>
    public void SetTriangles(Vector3[] vertices, int[] triangles)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException("Triangle indices must come in threes.", nameof(triangles));
        // The cast to uint catches negative indices with the same comparison: -1 becomes
        // 4294967295, which is beyond any array length.
        foreach (var index in triangles)
            if ((uint)index >= (uint)vertices.Length) throw new ArgumentOutOfRangeException(nameof(triangles), $"Index {index} is outside the {vertices.Length} vertices.");
        _vertices = (Vector3[])vertices.Clone();
        _triangles = (int[])triangles.Clone();
        ShapeChanged();
    }

    internal override bool IsStaticMesh => true;

    /// <summary>
    /// There is no single convex shape for a mesh, so null is the normal answer here and not a
    /// failure.
    /// </summary>
    internal override RigidBodyShape? CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Vector3.Zero;
        rotation = Quaternion.Identity;
        return null;
    }

    /// <summary>
    /// Returns null when there are no triangles or when Jitter rejects them; only the second case
    /// logs a warning.
    /// </summary>
    internal TriangleMesh? BuildMesh(Vector3 scale)
    {
        if (_triangles.Length == 0) return null;
        if (!_warnedAboutBody && GetComponentInParent<RigidBody>() != null)
        {
            _warnedAboutBody = true;
            Log.Warning($"mesh collider on '{Name}' is static and does not move with the body above it; use box or convex colliders on bodies");
        }
        var scaled = new Vector3[_vertices.Length];
        // No offset is returned with the mesh, so the centre is added to each vertex before
        // scaling: vertex 1, centre 2 and scale 3 give 9, the same as 1 * 3 plus a scaled centre
        // of 6.
        for (var i = 0; i < scaled.Length; i++) scaled[i] = (_vertices[i] + Center) * scale;
        try
        {
            // Triangles without area are skipped instead of making the whole mesh fail.
            return TriangleMesh.Create<Vector3>(scaled, _triangles, ignoreDegenerated: true);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Warning($"mesh collider on '{Name}' could not be built: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The centre is passed as the shift before scaling, matching BuildMesh, so nothing is added
    /// afterwards. An empty mesh still reports its scaled centre.
    /// </summary>
    internal override void GetLocalBox(Vector3 scale, out Vector3 center, out Vector3 halfExtents) =>
        LocalBox.Around(_vertices, Center, scale, Vector3.Zero, Center * scale, out center, out halfExtents);
}

/// <summary>The box around a collider's points in its object's frame, for colliders made of points.</summary>
internal static class LocalBox
{
    /// <param name="shift">Added to each point before scaling.</param>
    /// <param name="centerShift">Added to the middle of the points found.</param>
    /// <param name="emptyCenter">Where a collider without points sits (with no size).</param>
    public static void Around(Vector3[] points, Vector3 shift, Vector3 scale, Vector3 centerShift, Vector3 emptyCenter,
        out Vector3 center, out Vector3 halfExtents)
    {
        // Without this return, the inverted starting limits below would end up in the result.
        if (points.Length == 0)
        {
            center = emptyCenter;
            halfExtents = Vector3.Zero;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in points)
        {
            // Scaling comes before the comparison so that a negative scale cannot swap the limits:
            // points 1 and 3 at scale -2 become -2 and -6, giving centre -4 and half extent 2.
            var s = (p + shift) * scale;
            min = Vector3.Min(min, s);
            max = Vector3.Max(max, s);
        }
        center = centerShift + (min + max) * 0.5f;
        halfExtents = (max - min) * 0.5f;
    }
}
