namespace TruckDelivery.Engine.Physics;

/// <summary>The simulated world of rigid bodies; stepped by the runtime at the fixed step.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld() { }

    /// <summary>Advances the simulation by one physics step and delivers its events.</summary>
    internal void Step(float dt) { }

    /// <summary>Drops everything that belonged to an unloaded scene.</summary>
    internal void Clear() { }
}
