using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Game.Cameras;

/// <summary>Marks the pose (local to the truck) the camera takes in the cockpit view.</summary>
public sealed class TorvCockpitCamera : Component
{
}

/// <summary>Marks the pose (local to the truck) the camera takes in the wheel view.</summary>
public sealed class TorvWheelCamera : Component
{
}
