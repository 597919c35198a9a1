// Placeholder so the game builds before the physics layer lands: replace this file freely.
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Engine.Physics;

public sealed class RigidBody : Component
{
    public float Mass { get; set; } = 1f;
    public bool IsKinematic { get; set; }
}

public sealed class BoxCollider : Collider
{
    public System.Numerics.Vector3 Size { get; set; } = System.Numerics.Vector3.One;
    public System.Numerics.Vector3 Center { get; set; }
}
