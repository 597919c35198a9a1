namespace TruckDelivery.Engine.Physics;

// Hitch joints attached when both their bodies are in the world.
public sealed partial class PhysicsWorld
{
    internal void AddJoint(HitchJoint joint)
    {
        if (!_joints.Contains(joint)) _joints.Add(joint);
        _jointsDirty = true;
        _needsFlush = true;
    }

    internal void RemoveJoint(HitchJoint joint)
    {
        joint.Detach(this);
        _joints.Remove(joint);
    }

    /// <summary>A body's centre of mass moved on its own: the joints on it keep their points on the body.</summary>
    internal void CentreMoved(RigidBody body)
    {
        foreach (var joint in _joints)
            if (joint.Uses(body)) joint.RefreshAnchors();
    }

    internal void ReattachJoint(HitchJoint joint)
    {
        joint.Detach(this);
        if (!_joints.Contains(joint)) return;
        _jointsDirty = true;
        _needsFlush = true;
    }
}
