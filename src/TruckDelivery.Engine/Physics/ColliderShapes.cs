using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TruckDelivery.Engine.Physics;

/// <summary>A collider's convex shape placed in its body's frame; knows its collider so filters and events can find it.</summary>
internal sealed class ColliderShape : TransformedShape
{
    // Boxes and spheres have exact ray tests; Jitter's general one (used through a transform) is slower.
    private readonly bool _exactRay;

    public ColliderShape(Collider owner, RigidBodyShape inner, Vector3 offset, in JMatrix rotation, Vector3 centerOfMass)
        : base(inner, (offset - centerOfMass).ToJ(), rotation)
    {
        Owner = owner;
        Offset = offset;
        _exactRay = inner is BoxShape or SphereShape;
    }

    public Collider Owner { get; }

    /// <summary>Where the shape sits in the body's frame before the centre-of-mass shift.</summary>
    public Vector3 Offset { get; private set; }

    public void ShiftFor(Vector3 centerOfMass) => Translation = (Offset - centerOfMass).ToJ();

    /// <summary>Places a shape of the shared static body anew (its collider's object moved).</summary>
    public void Place(Vector3 offset, in JMatrix rotation)
    {
        Offset = offset;
        Translation = offset.ToJ();
        Transformation = rotation;
    }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        if (!_exactRay) return base.LocalRayCast(origin, direction, out normal, out lambda);
        // The transformation is a rotation, so its transpose undoes it.
        var m = Transformation;
        var localOrigin = JVector.TransposedTransform(origin - Translation, m);
        var localDirection = JVector.TransposedTransform(direction, m);
        if (!OriginalShape.LocalRayCast(localOrigin, localDirection, out var localNormal, out lambda))
        {
            normal = JVector.Zero;
            return false;
        }
        normal = JVector.Transform(localNormal, m);
        return true;
    }
}

/// <summary>One triangle of a static mesh collider.</summary>
internal sealed class ColliderTriangle : TriangleShape
{
    public ColliderTriangle(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) => Owner = owner;

    public Collider Owner { get; }
}

internal static class ShapeOwner
{
    public static Collider? Of(IDynamicTreeProxy proxy) => proxy switch
    {
        ColliderShape s => s.Owner,
        ColliderTriangle t => t.Owner,
        _ => null,
    };
}
