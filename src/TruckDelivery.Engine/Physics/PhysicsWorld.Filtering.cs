/*
 * Decides which shapes may touch and keeps the ignore tables behind that decision. PairFilter
 * keeps hopeless pairs out of Jitter's tree; the broad phase filter then refuses ignored layers,
 * colliders and bodies, and diverts trigger pairs to _triggerCandidates, which CollectTriggers
 * tests after the step. Pairs let through reach the narrow phase filter, which sets their friction
 * and bounce. Newly ignoring a collider or body pair also removes its current contacts and event
 * pairs, while a layer change just alters what the filter answers from then on.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace TruckDelivery.Engine.Physics;

// Which shapes may touch: ignored collider, body and layer pairs, and the filters Jitter asks.
public sealed partial class PhysicsWorld
{
    /// <summary>Stops (or restarts) contacts between two colliders; triggers between them stay quiet too.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        // The key is built from the ids, so both colliders need one before it can be formed.
        EnsureId(a);
        EnsureId(b);
        var key = PairKey(a, b);
        if (!ignore)
        {
            _ignoredColliderPairs.Remove(key);
            return;
        }
        // Already ignored, so there are no contacts left to tear down.
        if (!_ignoredColliderPairs.Add(key)) return;
        DropPairs(a, b);
        foreach (var sa in a.Shapes)
            foreach (var sb in b.Shapes)
                RemoveArbiter(sa, sb);
    }

    /// <summary>
    /// An Id of 0 means none was given yet, so the collider can't be in the set.
    /// </summary>
    public bool GetIgnoreCollision(Collider a, Collider b) => a.Id != 0 && b.Id != 0 && _ignoredColliderPairs.Contains(PairKey(a, b));

    /// <summary>Objects on these two layers (0..31) pass through each other.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        // The cast turns a negative layer into a huge number, so one comparison checks both ends
        // of the range.
        if ((uint)layerA >= 32 || (uint)layerB >= 32) throw new ArgumentOutOfRangeException(nameof(layerA), "Layers are 0..31.");
        if (ignore)
        {
            // Both rows are written so that a lookup works in either order: layers 3 and 5 set bit
            // 5 in row 3 and bit 3 in row 5.
            _layerIgnores[layerA] |= 1u << layerB;
            _layerIgnores[layerB] |= 1u << layerA;
        }
        else
        {
            _layerIgnores[layerA] &= ~(1u << layerB);
            _layerIgnores[layerB] &= ~(1u << layerA);
        }
        // Recomputed from all rows, since clearing one pair doesn't tell whether others remain.
        // While it is false the broad phase filter skips the layer lookup.
        _anyLayerIgnores = false;
        foreach (var row in _layerIgnores) _anyLayerIgnores |= row != 0;
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (uint)layerA < 32 && (uint)layerB < 32 && (_layerIgnores[layerA] & (1u << layerB)) != 0;

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = ShapeOwner.Of(proxyA);
        var b = ShapeOwner.Of(proxyB);
        if (a == null || b == null) return true;
        // The ignore tests come before the trigger branch, so an ignored pair is never noted as a
        // trigger candidate and sends no trigger events either.
        if (_anyLayerIgnores && LayersIgnored(a, b)) return false;
        if (_ignoredColliderPairs.Count > 0 && _ignoredColliderPairs.Contains(PairKey(a, b))) return false;
        if (OutOfSimulation(a) || OutOfSimulation(b)) return false;
        var sa = (RigidBodyShape)proxyA;
        var sb = (RigidBodyShape)proxyB;
        if (_ignoredBodyPairs.Count > 0 && sa.RigidBody != null && sb.RigidBody != null &&
            _ignoredBodyPairs.Contains(BodyKey(sa.RigidBody, sb.RigidBody))) return false;
        if (a.BoundAsTrigger || b.BoundAsTrigger)
        {
            // Triggers never make contacts: note the pair and test the overlap after the step.
            _triggerCandidates.Add((sa, sb));
            return false;
        }
        return true;
    }

    /// <summary>A collider of a body parked out of the simulation: nothing meets it.</summary>
    private static bool OutOfSimulation(Collider c) => c.Body is { InSimulation: false };

    private static bool PairFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is RigidBodyShape sa && b is RigidBodyShape sb)
        {
            var ba = sa.RigidBody;
            var bb = sb.RigidBody;
            // Shapes of one body never collide with each other; two shapes that both lack a body
            // are refused here as well.
            if (ba == bb) return false;
            if (ba != null && bb != null && ba.MotionType == MotionType.Static && bb.MotionType == MotionType.Static) return false;
        }
        return true;
    }

    private bool LayersIgnored(Collider a, Collider b)
    {
        var la = a.Owner.Layer;
        var lb = b.Owner.Layer;
        // A layer outside 0..31 has no row, so it is never ignored.
        return (uint)la < 32 && (uint)lb < 32 && (_layerIgnores[la] & (1u << lb)) != 0;
    }

    internal void IgnoreBodies(RigidBody a, RigidBody b, bool ignore)
    {
        // Without a Jitter body there is no id to build the key from, so the call does nothing.
        if (a.J == null || b.J == null) return;
        var key = BodyKey(a.J, b.J);
        if (!ignore)
        {
            _ignoredBodyPairs.Remove(key);
            return;
        }
        if (!_ignoredBodyPairs.Add(key)) return;
        // The matches are gathered first because removing an arbiter changes the body's contact
        // collection, which can't be done while enumerating it.
        _arbiterScratch.Clear();
        foreach (var arbiter in a.J.Contacts)
            if (arbiter.Body1 == b.J || arbiter.Body2 == b.J) _arbiterScratch.Add(arbiter);
        foreach (var arbiter in _arbiterScratch) J.Remove(arbiter);
        _arbiterScratch.Clear();
        foreach (var c in a.Colliders) DropPairsWithBody(c, b);
    }

    private static (ulong, ulong) BodyKey(JBody a, JBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    /// <summary>
    /// The lower id fills the upper 32 bits: ids 3 and 7 give 3 * 4294967296 + 7 = 12884901895 in
    /// either order. The uint cast keeps a sign from spreading into the upper half.
    /// </summary>
    private static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private void RemoveArbiter(RigidBodyShape a, RigidBodyShape b)
    {
        if (_world == null) return;
        // Arbiters are found by an ordered pair of shape ids, and the order Jitter used isn't
        // known here, so both are tried.
        if (_world.GetArbiter(a.ShapeId, b.ShapeId, out var arbiter) || _world.GetArbiter(b.ShapeId, a.ShapeId, out arbiter))
            _world.Remove(arbiter);
    }

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref Jitter2.LinearMath.JVector pointA,
        ref Jitter2.LinearMath.JVector pointB, ref Jitter2.LinearMath.JVector normal, ref float penetration)
    {
        // Jitter's own filter keeps boxes from snagging on the inner edges of triangle meshes.
        if (_edgeFilter != null && !_edgeFilter.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        var a = ShapeOwner.Of(shapeA);
        var b = ShapeOwner.Of(shapeB);
        var ba = shapeA.RigidBody;
        var bb = shapeB.RigidBody;
        if (a == null || b == null || ba == null || bb == null) return true;
        // Jitter takes a pair's friction and bounce from its two bodies when the contact starts, so
        // both bodies carry this pair's combined values for the moment: the pair gets them exactly.
        var ma = a.EffectiveMaterial;
        var mb = b.EffectiveMaterial;
        // Combined friction is kept from going below 0, and bounce is held within 0..1.
        var friction = MathF.Max(0f, PhysicMaterial.Combine(ma.DynamicFriction, ma.FrictionCombine, mb.DynamicFriction, mb.FrictionCombine));
        var bounce = Math.Clamp(PhysicMaterial.Combine(ma.Bounciness, ma.BounceCombine, mb.Bounciness, mb.BounceCombine), 0f, 1f);
        ba.Friction = bb.Friction = friction;
        ba.Restitution = bb.Restitution = bounce;
        return true;
    }
}
