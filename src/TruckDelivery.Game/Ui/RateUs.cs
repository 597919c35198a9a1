using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Game.Ui;

/// <summary>The star list of the rating prompt.</summary>
public sealed class RateUs : Component
{
    public SceneObject[] Stars = [];
}
