using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Engine.Physics;

/// <summary>Marks the collider of a terrain (its shape comes from a mesh or box collider on the same object).</summary>
public sealed class TerrainCollider : Component
{
}
