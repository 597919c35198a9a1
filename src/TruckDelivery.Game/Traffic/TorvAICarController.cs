using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Game.Traffic;

/// <summary>The traffic car AI: writes a vehicle's inputs from its waypoint path.</summary>
public sealed class TorvAICarController : Component
{
}
