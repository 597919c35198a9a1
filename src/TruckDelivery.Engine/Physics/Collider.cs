using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Engine.Physics;

/// <summary>A shape that takes part in collisions, or a trigger volume that only reports overlaps.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}

/// <summary>One collision between two colliders, as the other side sees it.</summary>
public sealed class Collision
{
    public Collider? Collider { get; init; }
}
