using System.Numerics;
using TruckDelivery.Engine.Navigation;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Game.Traffic;

/// <summary>
/// The lane loop a path's cars drive round, the speed the traffic AI drives at each stretch of it
/// (slowed in the brake zones and round the bends, braking before them and pulling away after),
/// and the cars on it. Sits beside the path's waypoints; made the first time a car of the path
/// asks for it.
/// </summary>
public sealed class TrafficTrack : Component
{
    /// <summary>Corners of the lanes are rounded to about this radius, as a car cuts them.</summary>
    public const float CornerRadius = 7f;
    /// <summary>Sideways pull the traffic takes round a bend (m/s²).</summary>
    public const float CorneringGrip = 5f;
    /// <summary>How hard the traffic pulls away and brakes (m/s²).</summary>
    public const float Acceleration = 1.8f, Braking = 3.5f;
    /// <summary>Speeds are worked out this often along the loop (m).</summary>
    private const float Spacing = 5f;
    /// <summary>Where nothing holds the traffic back: each car keeps to its own top speed.</summary>
    private const float Unlimited = 100f;

    private float[] _speeds = [];
    private bool _built;

    /// <summary>The loop through the path's waypoints along the lanes; null without lanes or a way round.</summary>
    public LoopPath? Loop { get; private set; }

    /// <summary>The cars that drive this path.</summary>
    public List<TrafficRails> Cars { get; } = new();

    /// <summary>The track of a path, made and worked out once.</summary>
    public static TrafficTrack Of(TorvAIWaypointsContainer path)
    {
        var track = path.GetComponent<TrafficTrack>() ?? path.Owner.AddComponent<TrafficTrack>();
        track.Build(path);
        return track;
    }

    private void Build(TorvAIWaypointsContainer path)
    {
        if (_built) return;
        _built = true;
        var lanes = Runtime.FindObjectOfType<NavigationArea>()?.Graph;
        var waypoints = path.waypoints;
        if (lanes == null || waypoints.Count < 2) return;
        var stops = waypoints.Select(w => w.Position).ToList();
        var headings = waypoints.Select(w => w.Forward).ToList();
        Loop = lanes.LoopThrough(stops, headings, CornerRadius);
        if (Loop != null) WorkOutSpeeds(Loop);
    }

    /// <summary>
    /// The fastest the traffic drives at each point along the loop (m/s): a brake zone's speed
    /// inside it, what the grip allows round a bend, then no faster than braking in time for
    /// either and pulling away from them allows.
    /// </summary>
    private void WorkOutSpeeds(LoopPath loop)
    {
        var n = Math.Max(1, (int)MathF.Ceiling(loop.Length / Spacing));
        var step = loop.Length / n;
        _speeds = new float[n];
        // Each zone with a ball round it, to skip the far ones quickly.
        var zones = Runtime.ComponentsOfType<TorvAIBrakeZone>()
            .Select(z => (Zone: z, Box: z.GetComponent<BoxCollider>()))
            .Where(z => z.Box != null)
            .Select(z => (z.Zone, Box: z.Box!, Centre: z.Box!.Transform.TransformPoint(z.Box.Center), Reach: (z.Box.Size * z.Box.Transform.LossyScale).LengthSquared() / 4f))
            .ToList();
        var segment = 0;
        for (var i = 0; i < n; i++)
        {
            var s = i * step;
            var limit = Unlimited;
            var point = loop.PointAt(s, ref segment);
            foreach (var (zone, box, centre, reach) in zones)
                if (Vector3.DistanceSquared(point, centre) <= reach && Inside(box, point))
                    limit = MathF.Min(limit, zone.targetSpeed / KmhPerMetrePerSecond);
            var before = loop.HeadingAt(s - Spacing, ref segment, 1f);
            var after = loop.HeadingAt(s + Spacing, ref segment, 1f);
            var turn = MathF.Acos(Math.Clamp(Vector3.Dot(before, after), -1f, 1f));
            if (turn > 1e-3f) limit = MathF.Min(limit, MathF.Sqrt(CorneringGrip * 2f * Spacing / turn));
            _speeds[i] = limit;
        }
        // Round the loop twice each way, so the envelopes carry across its start.
        for (var pass = 0; pass < 2 * n; pass++)
        {
            var i = n - 1 - pass % n;
            _speeds[i] = MathF.Min(_speeds[i], MathF.Sqrt(Sq(_speeds[(i + 1) % n]) + 2f * Braking * step));
        }
        for (var pass = 0; pass < 2 * n; pass++)
        {
            var i = pass % n;
            _speeds[i] = MathF.Min(_speeds[i], MathF.Sqrt(Sq(_speeds[(i + n - 1) % n]) + 2f * Acceleration * step));
        }
    }

    /// <summary>The game's speeds are m/s times three, called km/h.</summary>
    public const float KmhPerMetrePerSecond = 3f;

    private static float Sq(float v) => v * v;

    /// <summary>In plan within a trigger box.</summary>
    private static bool Inside(BoxCollider box, Vector3 point)
    {
        var local = box.Transform.InverseTransformPoint(point) - box.Center;
        return MathF.Abs(local.X) <= box.Size.X / 2f && MathF.Abs(local.Z) <= box.Size.Z / 2f;
    }

    /// <summary>The fastest the traffic drives at a distance round the loop (m/s).</summary>
    public float SpeedAt(float distance)
    {
        if (Loop == null || _speeds.Length == 0) return 0f;
        var n = _speeds.Length;
        var x = Loop.Wrap(distance) / Loop.Length * n;
        var i = Math.Min((int)x, n - 1);
        var a = _speeds[i];
        return a + (_speeds[(i + 1) % n] - a) * (x - i);
    }

    /// <summary>The room from <paramref name="car"/> forward to <paramref name="ahead"/> round the loop (m, bumper to bumper).</summary>
    public float Room(TrafficRails car, TrafficRails ahead) => Loop!.Ahead(car.TrackDistance, ahead.TrackDistance) - car.HalfLength - ahead.HalfLength;

    /// <summary>The next car ahead of <paramref name="car"/> round the loop, and the room between them (m, bumper to bumper).</summary>
    public TrafficRails? Ahead(TrafficRails car, out float room)
    {
        TrafficRails? nearest = null;
        var best = float.PositiveInfinity;
        foreach (var other in Cars)
        {
            if (other == car || !other.IsActiveAndEnabled) continue;
            var ahead = Loop!.Ahead(car.TrackDistance, other.TrackDistance);
            if (ahead < best)
            {
                best = ahead;
                nearest = other;
            }
        }
        room = nearest == null ? float.PositiveInfinity : Room(car, nearest);
        return nearest;
    }
}
