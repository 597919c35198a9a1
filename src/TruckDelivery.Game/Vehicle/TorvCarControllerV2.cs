using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Game.Vehicle;

/// <summary>The vehicle controller of the player's truck and of every traffic car.</summary>
public sealed class TorvCarControllerV2 : Component
{
    public bool canControl;
    public bool engineRunning;
    /// <summary>Speed in the game's km/h: body speed in m/s times 3.</summary>
    public float speed;
    public int currentGear;
    public float engineRPM;
    public float gasInput;
    public bool steeringWheelControl;
    public bool useAccelerometerForSteer;
    public RigidBody? rigid;

    public void StartEngine() => engineRunning = true;
    public void KillEngine() => engineRunning = false;
}
