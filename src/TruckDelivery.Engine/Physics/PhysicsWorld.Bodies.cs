using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Engine.Physics;

// Rigid bodies joining and leaving the world, and their mass.
public sealed partial class PhysicsWorld
{
    internal void AddBody(RigidBody body)
    {
        if (body.J != null) return;
        body.World = this;
        var j = J.CreateRigidBody();
        body.Create(j);
        Bodies.Add(body);
        MarkMassDirty(body);
        // Colliders and wheels below may belong to this body now instead of being static or riding an outer body.
        foreach (var c in body.Owner.GetComponentsInChildren<Collider>())
            if (c.EnabledCalled) Enqueue(c);
        foreach (var w in body.Owner.GetComponentsInChildren<WheelCollider>())
            if (w.EnabledCalled) EnqueueWheel(w);
        _jointsDirty = true;
        _needsFlush = true;
    }

    internal void RemoveBody(RigidBody body)
    {
        var j = body.J;
        if (j == null) return;
        _colliderScratch.Clear();
        _colliderScratch.AddRange(body.Colliders);
        foreach (var c in _colliderScratch)
        {
            ForgetShapes(c);
            c.Body = null;
            c.Bound = false;
            // Back to the queue: static, or part of an outer body, at the next step.
            if (c.EnabledCalled && !c.IsDestroyed) Enqueue(c);
        }
        _colliderScratch.Clear();
        foreach (var w in body.Wheels)
        {
            w.Body = null;
            if (w.EnabledCalled && !w.IsDestroyed) EnqueueWheel(w);
        }
        foreach (var joint in _joints)
            if (joint.Uses(body))
            {
                joint.Detach(this);
                _jointsDirty = true;
                _needsFlush = true;
            }
        foreach (var other in Bodies)
            if (other != body && other.J != null) _ignoredBodyPairs.Remove(BodyKey(j, other.J));
        Bodies.Remove(body);
        _massDirty.Remove(body);
        body.Release();
        J.Remove(j);
    }

    /// <summary>
    /// Parks a body out of the simulation where it stands: static, so Jitter neither moves it nor
    /// pairs it with the world, and left out of every contact, ray and overlap until it comes back.
    /// Its current contacts end (exit events follow at the next step).
    /// </summary>
    internal void TakeOut(RigidBody body)
    {
        var j = body.J!;
        _arbiterScratch.Clear();
        foreach (var arbiter in j.Contacts) _arbiterScratch.Add(arbiter);
        foreach (var arbiter in _arbiterScratch) J.Remove(arbiter);
        _arbiterScratch.Clear();
        body.Park();
    }

    internal void PutBack(RigidBody body)
    {
        FlushIfNeeded();
        body.Unpark();
    }

    internal void RecomputeMassNow(RigidBody body)
    {
        MarkMassDirty(body);
        Flush();
    }

    private void MarkMassDirty(RigidBody body)
    {
        if (!body.MassDirty)
        {
            body.MassDirty = true;
            _massDirty.Add(body);
        }
        else if (!_massDirty.Contains(body))
        {
            _massDirty.Add(body);
        }
        _needsFlush = true;
    }

    /// <summary>The nearest simulated body on this object or above it.</summary>
    private static RigidBody? FindBody(Transform start)
    {
        for (var t = start; t != null; t = t.Parent)
        {
            var components = t.Owner.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is RigidBody { J: not null } body) return body;
        }
        return null;
    }
}
