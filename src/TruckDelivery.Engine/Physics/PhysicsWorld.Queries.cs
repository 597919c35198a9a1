/*
 * Answers ray and sphere queries against Jitter's dynamic tree. The ray methods all go through
 * Cast, which puts the settings into _query; the two cached delegates read them there while the
 * tree is walked, RayPre judging a shape before it is tested and RayPost judging the hit. Sphere
 * queries collect nearby shapes by bounding box and then test each one exactly. Queued changes are
 * flushed before a query looks at the world. The query state and scratch lists are shared fields,
 * so queries on one world must not run in parallel.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using TruckDelivery.Engine.Scene;
using JBody = Jitter2.Dynamics.RigidBody;

namespace TruckDelivery.Engine.Physics;

/// <summary>Whether queries see trigger colliders.</summary>
public enum QueryTriggers { Ignore, Collide }

/// <summary>Where a ray met a collider.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }
    public Vector3 Point { get; }

    /// <summary>Surface normal at the point, facing the ray's origin side.</summary>
    public Vector3 Normal { get; }

    public float Distance { get; }
    /// <summary>
    /// Collider is null in the default value that a missed ray hands out, so these two give null
    /// then instead of throwing.
    /// </summary>
    public RigidBody? RigidBody => Collider?.Body;
    public Transform? Transform => Collider?.Transform;
}

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// All 32 bits set. The layer test is skipped altogether for this value, so objects with a
    /// layer outside 0..31 are found too.
    /// </summary>
    public const int AllLayers = -1;

    /// <summary>
    /// Created once in the constructor, so casting a ray doesn't allocate new delegates.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly List<IDynamicTreeProxy> _proxies = new();
    private QueryState _query;
    /// <summary>
    /// Raised for each sphere query; a collider carrying the current value has already been
    /// reported by it.
    /// </summary>
    private int _queryStamp;

    /// <summary>What the cached ray filters look at; saved around a query so a filter may cast rays of its own.</summary>
    private struct QueryState
    {
        public Func<Collider, bool>? Filter;
        public int LayerMask;
        public bool HitTriggers;
        public JBody? Ignore;
        /// <summary>
        /// When set, RayPost adds every hit to this list instead of letting the tree settle on the
        /// closest.
        /// </summary>
        public List<RaycastHit>? All;
        public Vector3 Origin;
        public Vector3 Direction;
    }

    /// <summary>
    /// The closest collider along a ray within <paramref name="maxDistance"/>. Triggers are skipped
    /// unless asked for; a shape the ray starts inside is skipped too (there is no surface to report).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        Func<Collider, bool>? filter = null, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Cast(origin, direction, maxDistance, out hit, filter, layerMask, triggers == QueryTriggers.Collide, null, null);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit,
        Func<Collider, bool>? filter = null, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Cast(origin, direction, float.PositiveInfinity, out hit, filter, layerMask, triggers == QueryTriggers.Collide, null, null);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask = AllLayers) =>
        Cast(origin, direction, maxDistance, out _, null, layerMask, false, null, null);

    /// <summary>Every collider hit along the ray, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results,
        Func<Collider, bool>? filter = null, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        results.Clear();
        // The return value is ignored because Cast returns false whenever it collects into a list.
        Cast(origin, direction, maxDistance, out _, filter, layerMask, triggers == QueryTriggers.Collide, null, results);
        // Hits arrive in the order the tree is walked, which is not the order of distance.
        if (results.Count > 1) results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    /// <summary>A ray that ignores one body's own shapes and every trigger (the wheels' ground probe).</summary>
    internal bool RaycastIgnoring(Vector3 origin, Vector3 direction, float maxDistance, JBody ignore, out RaycastHit hit) =>
        Cast(origin, direction, maxDistance, out hit, null, AllLayers, false, ignore, null);

    private bool Cast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        Func<Collider, bool>? filter, int layerMask, bool hitTriggers, JBody? ignore, List<RaycastHit>? all)
    {
        hit = default;
        FlushIfNeeded();
        // Written as a negated comparison so that NaN is refused along with zero and negative
        // distances; infinity passes.
        if (_world == null || !(maxDistance > 0f)) return false;
        var length = direction.Length();
        if (!(length > 1e-12f) || !JitterMath.IsFinite(origin)) return false;
        // With unit length the ray parameter equals the distance: for direction (0, 0, -4), a
        // surface 10 units away gives 10 and not 2.5.
        var dir = direction / length;
        // A filter may start another cast before this one ends, so the outer settings are kept and
        // put back in the finally block, even if the filter throws.
        var saved = _query;
        _query = new QueryState
        {
            Filter = filter,
            LayerMask = layerMask,
            HitTriggers = hitTriggers,
            Ignore = ignore,
            All = all,
            Origin = origin,
            Direction = dir,
        };
        try
        {
            IDynamicTreeProxy? proxy;
            JVector normal;
            float lambda;
            var found = float.IsPositiveInfinity(maxDistance)
                ? _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), _rayPre, _rayPost, out proxy, out normal, out lambda)
                : _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
            // When collecting, RayPost has already stored the hits, so there is no single one to
            // return.
            if (!found || all != null || proxy == null) return false;
            var collider = ShapeOwner.Of(proxy);
            if (collider == null) return false;
            hit = new RaycastHit(collider, origin + dir * lambda, normal.ToV(), lambda);
            return true;
        }
        finally
        {
            _query = saved;
        }
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        var c = ShapeOwner.Of(proxy);
        if (c == null || OutOfSimulation(c)) return false;
        if (c.BoundAsTrigger && !_query.HitTriggers) return false;
        if (_query.LayerMask != AllLayers)
        {
            var layer = c.Owner.Layer;
            // Compared with 0 and not with "greater than 0", because layer 31 is the sign bit and
            // makes the masked value negative.
            if ((uint)layer >= 32 || (_query.LayerMask & (1 << layer)) == 0) return false;
        }
        if (_query.Ignore != null && ((RigidBodyShape)proxy).RigidBody == _query.Ignore) return false;
        // The caller's filter runs last, so it sees only colliders that passed the cheaper tests.
        return _query.Filter == null || _query.Filter(c);
    }

    private bool RayPost(DynamicTree.RayCastResult result)
    {
        // Jitter reports a shape the ray starts in at distance 0 with a zero normal.
        if (result.Lambda <= 0f && result.Normal.LengthSquared() < 0.25f) return false;
        if (_query.All != null)
        {
            var c = result.Entity == null ? null : ShapeOwner.Of(result.Entity);
            if (c != null) _query.All.Add(new RaycastHit(c, _query.Origin + _query.Direction * result.Lambda, result.Normal.ToV(), result.Lambda));
            // Refusing the hit keeps it from becoming the closest one, so the search goes on and
            // shapes behind it are reported as well.
            return false;
        }
        return true;
    }

    /// <summary>Colliders touching a sphere, each once, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggers triggers = QueryTriggers.Ignore)
    {
        results.Clear();
        FlushIfNeeded();
        // A zero, negative or NaN radius finds nothing and leaves the list empty.
        if (_world == null || !(radius > 0f)) return 0;
        // The cube around the sphere gives a coarse first selection. With radius 2 its corners lie
        // about 3.46 from the centre, so shapes found here may still miss the sphere.
        var box = new JBoundingBox((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
        _proxies.Clear();
        _world.DynamicTree.Query(_proxies, in box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        var position = center.ToJ();
        _queryStamp++;
        foreach (var proxy in _proxies)
        {
            var c = ShapeOwner.Of(proxy);
            // A collider with several shapes comes up once per shape; the stamp skips it after its
            // first overlap.
            if (c == null || c.QueryStamp == _queryStamp || OutOfSimulation(c)) continue;
            if (c.BoundAsTrigger && triggers == QueryTriggers.Ignore) continue;
            if (layerMask != AllLayers && ((uint)c.Owner.Layer >= 32 || (layerMask & (1 << c.Owner.Layer)) == 0)) continue;
            var shape = (RigidBodyShape)proxy;
            var body = shape.RigidBody;
            // The shape's pose comes from its body, so without one there is nothing to test
            // against.
            if (body == null) continue;
            var orientation = body.Orientation;
            var bodyPosition = body.Position;
            if (!NarrowPhase.Overlap(in sphere, in shape, in identity, in orientation, in position, in bodyPosition)) continue;
            // Stamped only after a real overlap, so one shape that misses doesn't hide the
            // collider's other shapes.
            c.QueryStamp = _queryStamp;
            results.Add(c);
        }
        _proxies.Clear();
        return results.Count;
    }

    /// <summary>Whether anything solid touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        // A reused list avoids an allocation per check; it is emptied afterwards so that it
        // doesn't hold on to colliders.
        var results = _checkResults;
        var found = OverlapSphere(center, radius, results, layerMask, triggers) > 0;
        results.Clear();
        return found;
    }

    private readonly List<Collider> _checkResults = new();
}
