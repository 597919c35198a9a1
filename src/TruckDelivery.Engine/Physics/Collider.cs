using System.Numerics;
using Jitter2.Collision.Shapes;
using TruckDelivery.Engine.Scene;
using JBody = Jitter2.Dynamics.RigidBody;

namespace TruckDelivery.Engine.Physics;

/// <summary>
/// A shape that takes part in collisions, or a trigger volume that only reports overlaps. It joins
/// the nearest enabled <see cref="RigidBody"/> on its object or a parent; without one it is static.
/// Sizes use the object's scale at the moment the shape is built (enable, or a change of a setting).
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;
    private PhysicMaterial? _sharedMaterial;
    private PhysicMaterial? _material;

    internal int Id;
    internal PhysicsWorld? World;
    internal bool Queued;
    internal bool Rebuild;
    internal bool Bound;
    internal RigidBody? Body;
    internal JBody? StaticBody;
    internal bool OnSharedStatic;
    internal Vector3 ShapeOffset;
    internal Quaternion ShapeRotation = Quaternion.Identity;
    internal readonly List<RigidBodyShape> Shapes = new();
    internal bool BoundAsTrigger;
    internal int TransformVersion;
    internal int QueryStamp;

    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Offset of the shape in the object's local space (scaled with the object).</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The material as assigned (shared with other colliders). Setting it drops this collider's own copy.</summary>
    public PhysicMaterial? SharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            _material = null;
        }
    }

    /// <summary>
    /// This collider's own material. The first read copies the shared material into one named
    /// "&lt;name&gt; (Instance)"; changes to it affect this collider only. Setting it uses the given object as is.
    /// </summary>
    public PhysicMaterial Material
    {
        get
        {
            if (_material == null)
            {
                var source = _sharedMaterial ?? PhysicMaterial.Default;
                _material = source.Clone(source.Name + " (Instance)");
            }
            return _material;
        }
        set => _material = value;
    }

    /// <summary>The material contacts use: the own copy if one was made, else the shared one.</summary>
    internal PhysicMaterial EffectiveMaterial => _material ?? _sharedMaterial ?? PhysicMaterial.Default;

    /// <summary>The body this collider is part of, or null for a static collider.</summary>
    public RigidBody? AttachedRigidbody
    {
        get
        {
            World?.FlushIfNeeded();
            return Body;
        }
    }

    /// <summary>World-space box around the shape.</summary>
    public Bounds Bounds
    {
        get
        {
            GetLocalBox(Transform.LossyScale, out var center, out var half);
            var rotation = Transform.Rotation;
            var worldCenter = Transform.Position + Vector3.Transform(center, rotation);
            var m = Matrix4x4.CreateFromQuaternion(rotation);
            var extents = new Vector3(
                MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
                MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
                MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
            return new Bounds(worldCenter, extents * 2f);
        }
    }

    /// <summary>Only static triangle meshes; they never join a body.</summary>
    internal virtual bool IsStaticMesh => false;

    /// <summary>The convex shape in the object's frame with the object's scale applied, or null when it has no volume.</summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation);

    /// <summary>An axis-aligned box in the object's frame (scaled) that holds the shape.</summary>
    internal abstract void GetLocalBox(Vector3 scale, out Vector3 center, out Vector3 halfExtents);

    protected internal sealed override void OnEnable() => Runtime.Physics.Enqueue(this);

    protected internal sealed override void OnDisable() => Runtime.Physics.Detach(this);

    /// <summary>Rebuilds the shape at the next physics step or query.</summary>
    private protected void ShapeChanged()
    {
        if (Bound || Queued) World?.Enqueue(this, rebuild: true);
    }

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Extents => Size * 0.5f;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;

    public bool Contains(Vector3 point)
    {
        var min = Min;
        var max = Max;
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y && point.Z >= min.Z && point.Z <= max.Z;
    }

    public bool Intersects(Bounds other)
    {
        Vector3 aMin = Min, aMax = Max, bMin = other.Min, bMax = other.Max;
        return aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;
    }
}

/// <summary>
/// One point where two colliders touch, as one side sees it: the normal points from the other
/// collider toward this one, the separation is negative while they overlap, and the impulse is the
/// push along the normal during the step (N·s).
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, float Impulse);

/// <summary>
/// One collision between two colliders, as one side sees it: the other collider, its body and object,
/// the contact points, the speed of the impact and the impulse that resolved it. The object is reused
/// from step to step: copy what you need to keep after the call.
/// </summary>
public sealed class Collision
{
    // Room for the four points a touching pair of shapes reports, so a fresh pair does not grow it.
    internal readonly List<ContactPoint> ContactList = new(4);

    internal Collision() { }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>This side's collider.</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    /// <summary>The other side's body (null when the other collider is static).</summary>
    public RigidBody? RigidBody { get; internal set; }

    public SceneObject SceneObject => Collider.Owner;
    public SceneObject GameObject => Collider.Owner;
    public Transform Transform => Collider.Transform;

    public IReadOnlyList<ContactPoint> Contacts => ContactList;
    public int ContactCount => ContactList.Count;
    public ContactPoint GetContact(int index) => ContactList[index];

    /// <summary>Velocity of the other side relative to this one at the contact, before the step resolved it.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Total impulse the contact put on this side during the step (N·s).</summary>
    public Vector3 Impulse { get; internal set; }
}
