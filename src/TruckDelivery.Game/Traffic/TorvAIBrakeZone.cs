using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Game.Traffic;

/// <summary>A trigger volume in which traffic cars slow to <see cref="targetSpeed"/> (km/h, above zero).</summary>
public sealed class TorvAIBrakeZone : Component
{
    public float targetSpeed = 50f;
}

/// <summary>The scene's brake zones, listed for authoring; the cars find zones by driving into them.</summary>
public sealed class TorvAIBrakeZonesContainer : Component
{
    public List<Transform> brakeZones = new();
}
