using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.RoadRules;

/// <summary>Runs the speed check once a frame in the driving scene.</summary>
public sealed class SpeedFineMonitor : Component
{
    protected override void LateUpdate() => PlayManager.instance?.GetSpeedFine();
}
