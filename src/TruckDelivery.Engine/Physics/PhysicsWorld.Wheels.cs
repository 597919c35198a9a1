/*
 * Queues wheels for the next flush and binds each to the body found from its transform, keeping
 * the wheel's Body and that body's Wheels list in agreement.
 */
namespace TruckDelivery.Engine.Physics;

// Wheel colliders finding the body they ride on.
public sealed partial class PhysicsWorld
{
    internal void EnqueueWheel(WheelCollider w)
    {
        w.World = this;
        // The flag keeps a wheel from entering the queue twice without searching the list.
        if (!w.Queued)
        {
            w.Queued = true;
            _queuedWheels.Add(w);
        }
        _needsFlush = true;
    }

    internal void DetachWheel(WheelCollider w)
    {
        if (w.Queued)
        {
            w.Queued = false;
            _queuedWheels.Remove(w);
        }
        if (w.Body != null)
        {
            w.Body.Wheels.Remove(w);
            w.Body = null;
        }
    }

    private static void BindWheel(WheelCollider w)
    {
        if (w.IsDestroyed || !w.IsActiveAndEnabled) return;
        var body = FindBody(w.Transform);
        // Leaving early for an unchanged body keeps the wheel from being added twice.
        if (body == w.Body) return;
        w.Body?.Wheels.Remove(w);
        w.Body = body;
        if (body == null)
        {
            w.WarnNoBody();
            return;
        }
        body.Wheels.Add(w);
    }
}
