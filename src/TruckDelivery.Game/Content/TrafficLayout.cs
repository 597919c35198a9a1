using System.Numerics;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Game.Content.World;
using TruckDelivery.Game.Traffic;

namespace TruckDelivery.Game.Content;

/// <summary>A waypoint of a traffic path: a spot in the right-hand lane and the way the lane runs there.</summary>
public readonly record struct LaneSpot(Vector3 Position, float Yaw)
{
    public Quaternion Rotation => Engine.Mathematics.Rotation.Euler(0f, Yaw, 0f);
}

/// <summary>A closed traffic path, how fast its cars may go and how many drive it.</summary>
public sealed record TrafficPath(string Name, IReadOnlyList<LaneSpot> Waypoints, float MaximumSpeed, int Cars);

/// <summary>A brake zone: a box on one approach lane (centre, size along and across the lane, heading) and its speed.</summary>
public readonly record struct BrakeZonePlace(Vector3 Center, float Length, float Width, float Yaw, float TargetSpeed);

/// <summary>
/// The traffic of the driving world: in each city a loop round its outer streets and one the
/// other way round its west half and down the main street, and the highway ring driven both
/// ways through all four cities; brake zones before every city junction and bend, before the
/// highway turns and where the highways run into town. 30 cars in all.
/// </summary>
public static class TrafficLayout
{
    public const float CitySpeed = 55f;
    public const float HighwaySpeed = 78f;
    public const float JunctionSpeed = 25f;
    public const float BendSpeed = 22f;
    public const float HighwayTurnSpeed = 40f;
    public const float TownEntrySpeed = 50f;

    /// <summary>Waypoints along one stretch of road at most this far apart.</summary>
    private const float WaypointSpacing = 300f;

    private static IReadOnlyList<TrafficPath>? _paths;
    private static IReadOnlyList<BrakeZonePlace>? _zones;

    public static IReadOnlyList<TrafficPath> Paths => _paths ??= BuildPaths();
    public static IReadOnlyList<BrakeZonePlace> BrakeZones => _zones ??= BuildZones();

    private static Vector3 Grid(CityLayout city, int i, int j) => city.Center + new Vector3(i * RoadNetwork.BlockSize, 0f, j * RoadNetwork.BlockSize);

    private static List<TrafficPath> BuildPaths()
    {
        var paths = new List<TrafficPath>();
        foreach (var city in WorldLayout.Cities)
        {
            var tag = city.Name.Replace(" ", "");
            // Round the outer streets, anticlockwise seen from above.
            paths.Add(new TrafficPath($"{tag} ring", Route(
                Grid(city, -1, -1), Grid(city, 0, -1), Grid(city, 1, -1), Grid(city, 1, 0),
                Grid(city, 1, 1), Grid(city, 0, 1), Grid(city, -1, 1), Grid(city, -1, 0)), CitySpeed, 3));
            // Clockwise round the west half and back down the main street.
            paths.Add(new TrafficPath($"{tag} west loop", Route(
                Grid(city, 0, -1), Grid(city, -1, -1), Grid(city, -1, 0), Grid(city, -1, 1),
                Grid(city, 0, 1), Grid(city, 0, 0)), CitySpeed, 2));
        }

        // The highway ring through every city, from one of its highway exits to the other.
        var ring = new List<Vector3>();
        foreach (var number in new[] { 0, 1, 3, 2 })
        {
            var city = WorldLayout.Cities[number];
            var exits = RoadNetwork.CityExits(number);
            // Come in from the previous city's side, leave toward the next one's.
            var (arrive, leave) = number switch
            {
                0 => (exits[1], exits[0]),  // from the north (Pine Valley), out east
                1 => (exits[0], exits[1]),  // from the west, out north
                3 => (exits[1], exits[0]),  // from the south, out west
                _ => (exits[0], exits[1]),  // from the east, out south
            };
            var arriveDirection = Vector3.Normalize(arrive);
            var leaveDirection = Vector3.Normalize(leave);
            ring.Add(city.Center + arrive);
            ring.Add(city.Center + arriveDirection * RoadNetwork.BlockSize);
            ring.Add(city.Center);
            ring.Add(city.Center + leaveDirection * RoadNetwork.BlockSize);
            ring.Add(city.Center + leave);
        }
        // Each highway leg runs from one city's exit to the next city's, past the mid junction.
        var withMiddles = new List<Vector3>();
        for (var i = 0; i < ring.Count; i++)
        {
            withMiddles.Add(ring[i]);
            var next = ring[(i + 1) % ring.Count];
            if (Vector3.Distance(ring[i], next) > 2f * RoadNetwork.ExitReach + 100f) withMiddles.Add((ring[i] + next) / 2f);
        }
        paths.Add(new TrafficPath("Highway ring", Route([.. withMiddles]), HighwaySpeed, 5));
        withMiddles.Reverse();
        paths.Add(new TrafficPath("Highway ring back", Route([.. withMiddles]), HighwaySpeed, 5));
        return paths;
    }

    /// <summary>
    /// Waypoints for a closed route through road junctions, in the right-hand lane of each stretch
    /// between them: in its middle, and every <see cref="WaypointSpacing"/> on the long ones.
    /// </summary>
    public static List<LaneSpot> Route(params Vector3[] junctions)
    {
        var spots = new List<LaneSpot>();
        for (var i = 0; i < junctions.Length; i++)
        {
            var a = junctions[i];
            var b = junctions[(i + 1) % junctions.Length];
            var length = Vector3.Distance(a, b);
            if (length < 1f) continue;
            var direction = (b - a) / length;
            var right = new Vector3(direction.Z, 0f, -direction.X);
            RoadNetwork.NearestRoad((a + b) / 2f, out var road);
            var offset = road != null ? TrafficLanes.LaneOffset(road) : TrafficLanes.StreetLaneOffset;
            var yaw = MathF.Atan2(direction.X, direction.Z) * Mathf.Rad2Deg;
            var count = Math.Max(1, (int)MathF.Round(length / WaypointSpacing));
            for (var k = 1; k <= count; k++)
                spots.Add(new LaneSpot(a + direction * (length * k / (count + 1)) + right * offset, yaw));
        }
        return spots;
    }

    private static List<BrakeZonePlace> BuildZones()
    {
        var zones = new List<BrakeZonePlace>();
        var ends = new Dictionary<(int, int), (Vector3 At, List<(Vector3 Out, RoadPolyline Road)> Arms)>();
        foreach (var road in RoadNetwork.Roads)
        {
            Add(road.Start, Vector3.Normalize(road.Points[1] - road.Start), road);
            Add(road.End, Vector3.Normalize(road.Points[^2] - road.End), road);
        }
        void Add(Vector3 p, Vector3 outward, RoadPolyline road)
        {
            var key = ((int)MathF.Round(p.X), (int)MathF.Round(p.Z));
            if (!ends.TryGetValue(key, out var entry)) ends[key] = entry = (p, new());
            entry.Arms.Add((outward, road));
        }

        foreach (var (at, arms) in ends.Values)
        {
            var through = arms.Count == 2 && Vector3.Dot(arms[0].Out, arms[1].Out) < -0.99f;
            if (through)
            {
                // A highway running into a town's street: slow down before it.
                foreach (var (outward, road) in arms)
                    if (road.IsHighway && !arms.All(a => a.Road.IsHighway))
                        zones.Add(Zone(at, outward, road, 40f, 100f, TownEntrySpeed));
                continue;
            }
            foreach (var (outward, road) in arms)
            {
                var straightOn = arms.Any(a => Vector3.Dot(a.Out, outward) < -0.99f);
                if (road.IsHighway)
                {
                    // Highway traffic slows only where its road ends in a turn.
                    if (!straightOn) zones.Add(Zone(at, outward, road, 14f, 45f, HighwayTurnSpeed));
                    continue;
                }
                zones.Add(Zone(at, outward, road, 8f, 22f, arms.Count == 2 ? BendSpeed : JunctionSpeed));
            }
        }
        return zones;
    }

    /// <summary>A zone on the lane that approaches <paramref name="at"/> along <paramref name="outward"/>, from <paramref name="near"/> m out over <paramref name="length"/> m.</summary>
    private static BrakeZonePlace Zone(Vector3 at, Vector3 outward, RoadPolyline road, float near, float length, float speed)
    {
        var travel = -outward;
        var right = new Vector3(travel.Z, 0f, -travel.X);
        var offset = TrafficLanes.LaneOffset(road);
        var center = at + outward * (near + length / 2f) + right * offset;
        var yaw = MathF.Atan2(travel.X, travel.Z) * Mathf.Rad2Deg;
        return new BrakeZonePlace(center, length, road.Width / 2f - 1f, yaw, speed);
    }
}
