/*
 * Turns the contacts and trigger overlaps of one physics step into enter, stay and exit calls on
 * components. After Jitter's step, CollectEvents raises the stamp, marks the pairs found in the
 * contact data and among the trigger candidates noted by the broad phase filter, and queues an
 * event for each live pair that touches or has just stopped. DeliverEvents runs the handlers and
 * then lets ReleaseEndedPairs recycle what has ended. Handlers may remove colliders during
 * delivery, so a removal just flags the pair dead and takes it out of the dictionary; the object
 * stays in the list until the release.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Two colliders that touch or overlap; kept while they do, so enter and exit come once per pair.</summary>
    private sealed class Pair
    {
        /// <summary>
        /// Copy of the dictionary key, so the entry can be removed without working it out from the
        /// colliders again.
        /// </summary>
        public long Key;
        /// <summary>
        /// The collider with the lower Id, whichever order Jitter reports the two in, so the sides
        /// don't swap between steps.
        /// </summary>
        public Collider A = null!;
        public Collider B = null!;
        /// <summary>
        /// Fixed when the pair is made; the collectors skip a pair of the other kind.
        /// </summary>
        public bool Trigger;
        /// <summary>
        /// Result of the last collection: it separates enter from stay, and lets exit be queued
        /// once.
        /// </summary>
        public bool Touching;
        /// <summary>
        /// Set when the exit event is queued, so the pair survives delivery and is released right
        /// after it.
        /// </summary>
        public bool Exiting;
        /// <summary>
        /// Ended early by a removal. The list and the event queue may still hold the pair, so loops
        /// over them test this.
        /// </summary>
        public bool Dead;
        /// <summary>
        /// The stamp of the last step that found the pair touching. Zero matches no step, because
        /// the stamp is raised before it is first compared.
        /// </summary>
        public long Seen;
        /// <summary>
        /// The same contact from each side: ViewA goes to A's components, ViewB to B's. Both are
        /// refilled on later steps, so a handler that keeps one will see it change.
        /// </summary>
        public readonly Collision ViewA = new();
        public readonly Collision ViewB = new();
    }

    private enum EventKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    private readonly record struct PendingEvent(EventKind Kind, Pair Pair);

    // Room for a busy world (a few dozen vehicles among triggers), so new touching pairs seldom grow anything mid-drive.
    private const int PairRoom = 128;
    /// <summary>
    /// Live pairs by key. The list beside it also holds dead pairs until the next release, so the
    /// two can differ in size.
    /// </summary>
    private readonly Dictionary<long, Pair> _pairs = new(PairRoom);
    private readonly List<Pair> _pairList = new(PairRoom);
    private readonly Stack<Pair> _pairPool = NewPairPool();
    private readonly List<PendingEvent> _events = new(PairRoom);
    private readonly List<(RigidBodyShape A, RigidBodyShape B)> _triggerCandidates = new(PairRoom);

    private static Stack<Pair> NewPairPool()
    {
        var pool = new Stack<Pair>(PairRoom);
        for (var i = 0; i < PairRoom; i++) pool.Push(new Pair());
        return pool;
    }
    private readonly List<Component> _receivers = new();
    private long _stamp;
    /// <summary>
    /// True while handlers run; Clear reads it to choose between flagging pairs dead and recycling
    /// them at once.
    /// </summary>
    private bool _delivering;

    /// <summary>
    /// The trigger argument counts only for a new pair. An existing one keeps its kind, so callers
    /// check the Trigger flag of what they get back.
    /// </summary>
    private Pair GetPair(Collider x, Collider y, bool trigger)
    {
        var key = PairKey(x, y);
        if (_pairs.TryGetValue(key, out var pair)) return pair;
        pair = _pairPool.Count > 0 ? _pairPool.Pop() : new Pair();
        // Ids 7 and 3 give A = 3 and B = 7 for either argument order, matching the order inside
        // the key.
        var (a, b) = x.Id < y.Id ? (x, y) : (y, x);
        pair.Key = key;
        pair.A = a;
        pair.B = b;
        pair.Trigger = trigger;
        // A pooled pair that was used before comes back with Dead still set, so the flags must be
        // reset here.
        pair.Touching = pair.Exiting = pair.Dead = false;
        pair.Seen = 0;
        pair.ViewA.ThisCollider = a;
        pair.ViewA.Collider = b;
        pair.ViewB.ThisCollider = b;
        pair.ViewB.Collider = a;
        _pairs.Add(key, pair);
        _pairList.Add(pair);
        return pair;
    }

    /// <summary>
    /// Clears the references so that a pooled pair doesn't keep removed colliders alive. The caller
    /// must also take the pair out of the list and the dictionary, as the object may next stand for
    /// two other colliders.
    /// </summary>
    private void Recycle(Pair pair)
    {
        pair.Dead = true;
        pair.A = pair.B = null!;
        pair.ViewA.Collider = pair.ViewA.ThisCollider = null!;
        pair.ViewB.Collider = pair.ViewB.ThisCollider = null!;
        pair.ViewA.RigidBody = pair.ViewB.RigidBody = null;
        pair.ViewA.ContactList.Clear();
        pair.ViewB.ContactList.Clear();
        _pairPool.Push(pair);
    }

    /// <summary>A removed collider's pairs end without exit events (it is gone, there is nobody to tell).</summary>
    private void DropPairs(Collider c)
    {
        // The list keeps its length here, so this can run from a handler while events are being
        // delivered.
        for (var i = 0; i < _pairList.Count; i++)
        {
            var pair = _pairList[i];
            if (pair.Dead || (pair.A != c && pair.B != c)) continue;
            pair.Dead = true;
            _pairs.Remove(pair.Key);
        }
    }

    private void DropPairs(Collider a, Collider b)
    {
        if (_pairs.Remove(PairKey(a, b), out var pair)) pair.Dead = true;
    }

    private void DropPairsWithBody(Collider c, RigidBody body)
    {
        for (var i = 0; i < _pairList.Count; i++)
        {
            var pair = _pairList[i];
            if (pair.Dead) continue;
            // Null when c is on neither side; otherwise the collider opposite c, whose current
            // body decides.
            var other = pair.A == c ? pair.B : pair.B == c ? pair.A : null;
            if (other == null || other.Body != body) continue;
            pair.Dead = true;
            _pairs.Remove(pair.Key);
        }
    }

    private void CollectEvents()
    {
        // Raised before both collectors run, so a pair whose Seen equals it was found in this very
        // step.
        _stamp++;
        CollectContacts();
        CollectTriggers();
        _events.Clear();
        for (var i = 0; i < _pairList.Count; i++)
        {
            var pair = _pairList[i];
            if (pair.Dead) continue;
            // A pair found in steps 10 and 11 but not in 12 gives enter, stay, exit. One that is
            // neither seen nor touching, such as trigger shapes that came near without
            // overlapping, gives no event.
            if (pair.Seen == _stamp)
            {
                var kind = pair.Trigger
                    ? pair.Touching ? EventKind.TriggerStay : EventKind.TriggerEnter
                    : pair.Touching ? EventKind.CollisionStay : EventKind.CollisionEnter;
                pair.Touching = true;
                _events.Add(new PendingEvent(kind, pair));
            }
            else if (pair.Touching)
            {
                pair.Touching = false;
                pair.Exiting = true;
                // The view still holds the previous step's points and impulse, which no longer
                // apply once the two have parted.
                pair.ViewA.ContactList.Clear();
                pair.ViewB.ContactList.Clear();
                pair.ViewA.Impulse = pair.ViewB.Impulse = Vector3.Zero;
                _events.Add(new PendingEvent(pair.Trigger ? EventKind.TriggerExit : EventKind.CollisionExit, pair));
            }
        }
    }

    private void CollectContacts()
    {
        var contacts = _world!.RawData.Contacts;
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            // One bit for each of up to four contact points; with none set the entry exists but
            // nothing touches.
            var valid = cd.UsageMask & ContactData.MaskContactAll;
            if (valid == 0) continue;
            if (!_shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !_shapeOwners.TryGetValue(cd.Key.Key2, out var c2) || c1 == c2) continue;
            var pair = GetPair(c1, c2, trigger: false);
            if (pair.Trigger || pair.Dead) continue;
            // Several shapes of one collider can give several entries for the same pair. The first
            // in a step empties the views and the others add to them.
            if (pair.Seen != _stamp)
            {
                pair.Seen = _stamp;
                pair.ViewA.ContactList.Clear();
                pair.ViewB.ContactList.Clear();
                pair.ViewA.Impulse = pair.ViewB.Impulse = Vector3.Zero;
                // Each view names the body on the other side; it is null for a collider without
                // one.
                pair.ViewA.RigidBody = pair.B.Body;
                pair.ViewB.RigidBody = pair.A.Body;
            }
            // Key1's shape is on Body1; Jitter's normal pushes Body2 away from Body1.
            var firstIsA = pair.A == c1;
            var p1 = cd.Body1.Data.Position;
            var p2 = cd.Body2.Data.Position;
            if ((valid & ContactData.MaskContact0) != 0) AddContact(pair, firstIsA, ref cd.Contact0, p1, p2);
            if ((valid & ContactData.MaskContact1) != 0) AddContact(pair, firstIsA, ref cd.Contact1, p1, p2);
            if ((valid & ContactData.MaskContact2) != 0) AddContact(pair, firstIsA, ref cd.Contact2, p1, p2);
            if ((valid & ContactData.MaskContact3) != 0) AddContact(pair, firstIsA, ref cd.Contact3, p1, p2);
        }
    }

    private static void AddContact(Pair pair, bool firstIsA, ref ContactData.Contact contact, JVector body1, JVector body2)
    {
        var n = contact.Normal.ToV();
        // Contact positions are stored relative to each body, so adding the body's position gives
        // the world point on each surface. The midpoint is what gets reported.
        var onFirst = (body1 + contact.RelativePosition1).ToV();
        var onSecond = (body2 + contact.RelativePosition2).ToV();
        var point = (onFirst + onSecond) * 0.5f;
        // Negative when the shapes overlap: with the normal (0, 1, 0), a first point at height
        // 0.02 and a second at 0 give -0.02.
        var separation = Vector3.Dot(onSecond - onFirst, n);
        var impulse = contact.Impulse;
        // Each side sees the normal pointing from the other collider toward itself.
        var normalA = firstIsA ? -n : n;
        // The relative velocity comes from the first point of the step; later points add to the
        // list and the impulse sum.
        if (pair.ViewA.ContactList.Count == 0)
        {
            var relative = StepVelocity(pair.B, point) - StepVelocity(pair.A, point);
            pair.ViewA.RelativeVelocity = relative;
            pair.ViewB.RelativeVelocity = -relative;
        }
        pair.ViewA.ContactList.Add(new ContactPoint(point, normalA, separation, impulse));
        pair.ViewB.ContactList.Add(new ContactPoint(point, -normalA, separation, impulse));
        pair.ViewA.Impulse += normalA * impulse;
        pair.ViewB.Impulse -= normalA * impulse;
    }

    /// <summary>Velocity of a collider's material at a point as it was before the step's solve.</summary>
    private static Vector3 StepVelocity(Collider c, Vector3 point)
    {
        var body = c.Body;
        if (body?.J == null) return Vector3.Zero;
        // Linear velocity plus spin times lever arm: a body turning at (0, 2, 0) without moving
        // gives (0, 0, -2) at a point one unit along X from its centre.
        return body.StepStartVelocity + Vector3.Cross(body.StepStartAngularVelocity, point - body.StepStartCenter);
    }

    private void CollectTriggers()
    {
        // The broad phase noted these during the step from coarse bounds, so each pair gets an
        // exact test here with the poses after the step.
        for (var i = 0; i < _triggerCandidates.Count; i++)
        {
            var (sa, sb) = _triggerCandidates[i];
            var a = ShapeOwner.Of(sa);
            var b = ShapeOwner.Of(sb);
            if (a == null || b == null || a == b) continue;
            // As in common engines, at least one side must be a body for overlaps to count.
            if (a.Body == null && b.Body == null) continue;
            var pair = GetPair(a, b, trigger: true);
            // One overlapping shape is enough, so the remaining shapes of an already marked pair
            // skip the costly test.
            if (!pair.Trigger || pair.Dead || pair.Seen == _stamp) continue;
            if (Overlaps(sa, sb)) pair.Seen = _stamp;
        }
        _triggerCandidates.Clear();
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ja = a.RigidBody;
        var jb = b.RigidBody;
        if (ja == null || jb == null) return false;
        var oa = ja.Orientation;
        var ob = jb.Orientation;
        var pa = ja.Position;
        var pb = jb.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    private void DeliverEvents()
    {
        _delivering = true;
        try
        {
            DeliverPending();
        }
        finally
        {
            _delivering = false;
        }
        // Emptied before pairs return to the pool, so no queued event can point at a reused pair.
        _events.Clear();
        ReleaseEndedPairs();
    }

    private void DeliverPending()
    {
        for (var i = 0; i < _events.Count; i++)
        {
            var (kind, pair) = _events[i];
            // A handler earlier in the list may have removed one of the two.
            if (pair.Dead) continue;
            switch (kind)
            {
                case EventKind.TriggerEnter:
                case EventKind.TriggerStay:
                case EventKind.TriggerExit:
                    SendTrigger(kind, pair.A, pair.B);
                    // The first side's handlers may have removed a collider, which also clears the
                    // view the second side would get.
                    if (!pair.Dead) SendTrigger(kind, pair.B, pair.A);
                    break;
                default:
                    SendCollision(kind, pair.A, pair.ViewA);
                    if (!pair.Dead) SendCollision(kind, pair.B, pair.ViewB);
                    break;
            }
        }
    }

    private void ReleaseEndedPairs()
    {
        // Compacts in place and keeps the order: with entries 1 and 3 of five ended, 0, 2 and 4
        // move to slots 0, 1 and 2 and the last two are cut.
        var kept = 0;
        for (var i = 0; i < _pairList.Count; i++)
        {
            var pair = _pairList[i];
            var ended = pair.Dead || pair.Exiting || (!pair.Touching && pair.Seen != _stamp);
            if (!ended)
            {
                _pairList[kept++] = pair;
                continue;
            }
            // A dead pair's key has already left the dictionary and may since belong to a newer
            // pair of the same colliders, which must stay.
            if (!pair.Dead) _pairs.Remove(pair.Key);
            Recycle(pair);
        }
        _pairList.RemoveRange(kept, _pairList.Count - kept);
    }

    /// <summary>Everything on the collider's object, and on its body's object when that is another one.</summary>
    private void CollectReceivers(Collider self)
    {
        _receivers.Clear();
        var owner = self.Owner;
        if (owner.ActiveInHierarchy) AddComponents(owner);
        var bodyOwner = self.Body?.Owner;
        if (bodyOwner != null && bodyOwner != owner && bodyOwner.ActiveInHierarchy) AddComponents(bodyOwner);
    }

    private void AddComponents(SceneObject owner)
    {
        var components = owner.Components;
        for (var i = 0; i < components.Count; i++) _receivers.Add(components[i]);
    }

    private void SendTrigger(EventKind kind, Collider self, Collider other)
    {
        if (self.IsDestroyed || other.IsDestroyed) return;
        Send(kind, self, other, null);
    }

    private void SendCollision(EventKind kind, Collider self, Collision view)
    {
        if (self.IsDestroyed || view.Collider.IsDestroyed) return;
        Send(kind, self, null, view);
    }

    /// <summary>Hands one event to every live component on the collider's object and its body's object.</summary>
    private void Send(EventKind kind, Collider self, Collider? other, Collision? view)
    {
        // The receivers are copied first, so a handler that adds or removes components doesn't
        // disturb the loop.
        CollectReceivers(self);
        for (var i = 0; i < _receivers.Count; i++)
        {
            var c = _receivers[i];
            // Tested again for each component, because an earlier handler of this same event may
            // have destroyed or deactivated it.
            if (c.IsDestroyed || !c.Awoken || !c.Owner.ActiveInHierarchy) continue;
            // Caught per component, so one failing handler is reported and the others still get
            // the event.
            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEnter: c.OnTriggerEnter(other!); break;
                    case EventKind.TriggerStay: c.OnTriggerStay(other!); break;
                    case EventKind.TriggerExit: c.OnTriggerExit(other!); break;
                    case EventKind.CollisionEnter: c.OnCollisionEnter(view!); break;
                    case EventKind.CollisionStay: c.OnCollisionStay(view!); break;
                    default: c.OnCollisionExit(view!); break;
                }
            }
            catch (Exception e)
            {
                Lifecycle.ReportException(e, c, kind.ToString());
            }
        }
        _receivers.Clear();
    }
}
