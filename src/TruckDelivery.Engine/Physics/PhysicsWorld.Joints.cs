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

    internal void ReattachJoint(HitchJoint joint)
    {
        joint.Detach(this);
        if (!_joints.Contains(joint)) return;
        _jointsDirty = true;
        _needsFlush = true;
    }
}
