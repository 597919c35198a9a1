using System.Numerics;

namespace TruckDelivery.Engine.Navigation;

/// <summary>What the guide tells a driver this frame.</summary>
public readonly record struct GuideState(
    bool HasRoute,
    Vector3 Direction,
    Vector3 LookAheadPoint,
    Vector3 ClosestPoint,
    float DistanceFromRoute,
    float RemainingDistance,
    bool Arrived,
    bool Replanned,
    float TurnAngle);

/// <summary>
/// Follows a planned route for a moving agent: a unit XZ direction toward a point some way ahead
/// along the route, the distance left, arrival, and a fresh plan when the agent wanders off.
/// Update allocates nothing once the buffers have grown to the route sizes in use.
/// </summary>
public sealed class RouteGuide
{
    private readonly RoadGraph _graph;
    private readonly RoutePath _path = new();
    private Vector3 _destination;
    private Vector3 _lastPlanFrom;
    private bool _hasDestination;
    private float _along;
    private int _segment;

    public RouteGuide(RoadGraph graph, float lookAhead = 10f, float arriveRadius = 5f, float strayDistance = 15f)
    {
        _graph = graph ?? throw new ArgumentNullException(nameof(graph));
        LookAhead = lookAhead;
        ArriveRadius = arriveRadius;
        StrayDistance = strayDistance;
    }

    /// <summary>How far ahead along the route the steering target sits.</summary>
    public float LookAhead { get; set; }

    /// <summary>Within this XZ distance of the route's end the destination counts as reached.</summary>
    public float ArriveRadius { get; set; }

    /// <summary>Further than this from the route and the guide plans again from where the agent is.</summary>
    public float StrayDistance { get; set; }

    public RoutePath Path => _path;
    public Vector3 Destination => _destination;
    public bool HasDestination => _hasDestination;

    /// <summary>Plans made after the first one, because the agent strayed.</summary>
    public int ReplanCount { get; private set; }

    /// <summary>Distance along the route of the agent's last projection onto it.</summary>
    public float Progress => _along;

    /// <summary>Plans a route from a position to a destination; false when no road leads there.</summary>
    public bool SetDestination(Vector3 from, Vector3 destination) => SetDestination(from, Vector3.Zero, destination);

    /// <summary>As SetDestination, for an agent facing <paramref name="heading"/>: on one-way roads it sets off the way it faces.</summary>
    public bool SetDestination(Vector3 from, Vector3 heading, Vector3 destination)
    {
        _destination = destination;
        _hasDestination = true;
        ReplanCount = 0;
        return Plan(from, heading);
    }

    public void ClearDestination()
    {
        _hasDestination = false;
        _path.Clear();
        _along = 0f;
        _segment = 0;
    }

    public GuideState Update(Vector3 position) => Update(position, Vector3.Zero);

    /// <summary>Guidance for this frame. Forward (optional) gives the turn angle and a fallback direction.</summary>
    public GuideState Update(Vector3 position, Vector3 forward)
    {
        var flatForward = FlatUnit(forward);
        if (!_hasDestination) return new GuideState(false, flatForward, position, position, float.PositiveInfinity, 0f, false, false, 0f);

        var offRoute = Locate(position);
        var replanned = false;
        // Plan again only once the agent has moved on from where the last plan began, or an agent
        // parked off the road would re-plan every frame without the route getting any closer.
        if (offRoute > StrayDistance && RoadGraph.DistanceXZ(position, _lastPlanFrom) >= StrayDistance * 0.5f)
        {
            Plan(position, flatForward);
            ReplanCount++;
            replanned = true;
            offRoute = Locate(position);
        }

        if (_path.IsEmpty)
            return new GuideState(false, flatForward, position, position, float.PositiveInfinity, float.PositiveInfinity, false, replanned, 0f);

        var closest = _path.PointAtDistance(_along, _segment);
        var target = _path.PointAtDistance(_along + LookAhead, _segment);
        var remaining = MathF.Max(0f, _path.Length - _along);
        var arrived = remaining <= ArriveRadius && RoadGraph.DistanceXZ(position, _path.End) <= ArriveRadius;

        var direction = FlatUnit(target - position);
        if (direction == Vector3.Zero) direction = FlatUnit(_path.End - position);
        if (direction == Vector3.Zero) direction = flatForward != Vector3.Zero ? flatForward : LastHeading();

        var turn = 0f;
        if (flatForward != Vector3.Zero)
        {
            // Positive turns right (clockwise seen from above: north toward east).
            var cross = flatForward.Z * direction.X - flatForward.X * direction.Z;
            var dot = flatForward.X * direction.X + flatForward.Z * direction.Z;
            turn = MathF.Atan2(cross, dot) * (180f / MathF.PI);
        }

        return new GuideState(true, direction, target, closest, offRoute, remaining, arrived, replanned, turn);
    }

    private bool Plan(Vector3 from, Vector3 heading)
    {
        _lastPlanFrom = from;
        _along = 0f;
        _segment = 0;
        return _graph.ShortestPath(from, heading, _destination, _path);
    }

    /// <summary>Projects the agent onto the route near its last progress; returns the XZ distance off it.</summary>
    private float Locate(Vector3 position)
    {
        if (_path.IsEmpty) return float.PositiveInfinity;
        var window = StrayDistance + LookAhead;
        var distance = _path.Project(position, _along - window, _along + window, out var segment, out var along, out _);
        _segment = segment;
        _along = along;
        return distance;
    }

    private Vector3 LastHeading()
    {
        if (_path.Count < 2) return Vector3.Zero;
        return FlatUnit(_path.Points[_path.Count - 1] - _path.Points[_path.Count - 2]);
    }

    private static Vector3 FlatUnit(Vector3 v)
    {
        var length = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        return length > 1e-6f ? new Vector3(v.X / length, 0f, v.Z / length) : Vector3.Zero;
    }
}
