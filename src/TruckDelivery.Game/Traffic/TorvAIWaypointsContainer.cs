using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Game.Traffic;

/// <summary>A closed traffic path: its waypoints in driving order; after the last comes the first again.</summary>
public sealed class TorvAIWaypointsContainer : Component
{
    public List<Transform> waypoints = new();
}
