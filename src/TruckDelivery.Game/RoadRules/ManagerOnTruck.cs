using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Game.RoadRules;

/// <summary>The truck's collision monitor: cargo damage from hits.</summary>
public sealed class ManagerOnTruck : Component
{
}
