using System.Numerics;
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Engine.Navigation;

/// <summary>The drivable area of a scene: the road graph its navigation agents find their way on.</summary>
public sealed class NavigationArea : Component
{
    public RoadGraph? Graph { get; set; }
}

/// <summary>
/// Finds the way over the scene's drivable area to a destination and says which way to travel
/// from where it stands now: its desired velocity points along the road toward a point some way
/// ahead on the route, so round the junction rather than through the buildings. It moves nothing
/// itself; whatever carries it does the driving. Reading it allocates nothing.
/// </summary>
public sealed class NavigationAgent : Component
{
    private RouteGuide? _guide;
    private Vector3 _destination;
    private bool _hasDestination;

    /// <summary>Within this distance of the destination the agent has arrived and wants to go nowhere.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Length of the desired velocity (m/s).</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Kept with the agent's settings; routes run on the area's graph, whatever the agent's height.</summary>
    public float Height { get; set; } = 2f;

    /// <summary>Kept with the agent's settings; agents do not give way to each other here (their drivers do).</summary>
    public int AvoidancePriority { get; set; } = 50;

    /// <summary>How far ahead along the route the agent aims (m).</summary>
    public float LookAhead { get; set; } = 8f;

    /// <summary>The area to travel on: the scene's first <see cref="NavigationArea"/> unless set.</summary>
    public NavigationArea? Area { get; set; }

    public Vector3 Destination => _destination;
    public bool HasPath => _guide is { HasDestination: true } guide && !guide.Path.IsEmpty;

    /// <summary>The route being followed (empty without a destination or when none leads there).</summary>
    public RoutePath? Path => _guide?.Path;

    /// <summary>
    /// Plans the way to <paramref name="target"/> from here, heading the way the agent faces. Asking
    /// again for the same place keeps the route, so this may be called every step.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (_hasDestination && Vector3.DistanceSquared(target, _destination) < 0.25f) return HasPath;
        var guide = Guide();
        if (guide == null) return false;
        _destination = target;
        _hasDestination = true;
        return guide.SetDestination(Transform.Position, Transform.Forward, target);
    }

    /// <summary>Forgets the destination: no desired velocity until the next one.</summary>
    public void ResetPath()
    {
        _hasDestination = false;
        _guide?.ClearDestination();
    }

    /// <summary>
    /// The velocity the agent wants from where it is: <see cref="Speed"/> along the route toward
    /// its look-ahead point, zero without a route or once arrived.
    /// </summary>
    public Vector3 DesiredVelocity
    {
        get
        {
            if (!_hasDestination || _guide == null) return Vector3.Zero;
            _guide.LookAhead = LookAhead;
            var state = _guide.Update(Transform.Position, Transform.Forward);
            if (!state.HasRoute) return Vector3.Zero;
            var here = Transform.Position;
            var toGoal = new Vector2(_destination.X - here.X, _destination.Z - here.Z);
            if (state.Arrived || toGoal.LengthSquared() <= Radius * Radius) return Vector3.Zero;
            return state.Direction * Speed;
        }
    }

    private RouteGuide? Guide()
    {
        if (_guide != null) return _guide;
        Area ??= Runtime.FindObjectOfType<NavigationArea>();
        if (Area?.Graph == null) return null;
        _guide = new RouteGuide(Area.Graph, LookAhead, arriveRadius: MathF.Max(Radius, 0.5f), strayDistance: 15f);
        return _guide;
    }
}
