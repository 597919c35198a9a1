using System.Numerics;

namespace TruckDelivery.Game.Content.World;

/// <summary>
/// One stretch of road between two junctions (or a junction and a dead end): its centre line on
/// y = 0, its full paved width, and whether it is highway or a city street (city -1 for highways).
/// </summary>
public sealed record RoadPolyline(string Name, IReadOnlyList<Vector3> Points, float Width, bool IsHighway, int City)
{
    public Vector3 Start => Points[0];
    public Vector3 End => Points[^1];

    public float Length
    {
        get
        {
            var sum = 0f;
            for (var i = 0; i + 1 < Points.Count; i++) sum += Vector3.Distance(Points[i], Points[i + 1]);
            return sum;
        }
    }

    /// <summary>Horizontal distance from a point to this centre line.</summary>
    public float DistanceTo(Vector3 p)
    {
        var best = float.MaxValue;
        for (var i = 0; i + 1 < Points.Count; i++)
            best = MathF.Min(best, RoadNetwork.DistanceToSegment(p, Points[i], Points[i + 1]));
        return best;
    }
}

/// <summary>
/// The street and highway network as centre lines. Every city has the same 3 × 3 street grid
/// (150 m blocks) with the main street along +Z through its centre; highways join the cities on a
/// square ring with a cross through the middle of the map. Roads are split at every junction so
/// shared end points are exactly the junctions the route graph needs.
/// </summary>
public static class RoadNetwork
{
    public const float BlockSize = 150f;
    public const float ExitReach = WorldLayout.CityRadius;
    public const float MapMin = -600f;
    public const float MapMax = 2200f;

    private static IReadOnlyList<RoadPolyline>? _roads;

    public static IReadOnlyList<RoadPolyline> Roads => _roads ??= BuildRoads();

    /// <summary>Which way each city's highway exits point, as offsets from its centre.</summary>
    public static IReadOnlyList<Vector3> CityExits(int city)
    {
        var east = city is 0 or 2;
        var north = city is 0 or 1;
        return [new Vector3(east ? ExitReach : -ExitReach, 0, 0), new Vector3(0, 0, north ? ExitReach : -ExitReach)];
    }

    /// <summary>End points shared by more than two roads, or where two roads meet at an angle.</summary>
    public static IReadOnlyList<Vector3> Junctions()
    {
        var counts = new Dictionary<(int, int), (Vector3 P, int N)>();
        foreach (var road in Roads)
            foreach (var p in new[] { road.Start, road.End })
            {
                var key = ((int)MathF.Round(p.X), (int)MathF.Round(p.Z));
                counts[key] = counts.TryGetValue(key, out var e) ? (e.P, e.N + 1) : (p, 1);
            }
        return counts.Values.Where(v => v.N >= 3).Select(v => v.P).ToList();
    }

    /// <summary>Distance from a point to the nearest road centre line, and that road.</summary>
    public static float NearestRoad(Vector3 p, out RoadPolyline? road)
    {
        road = null;
        var best = float.MaxValue;
        foreach (var r in Roads)
        {
            var d = r.DistanceTo(p);
            if (d < best) { best = d; road = r; }
        }
        return best;
    }

    /// <summary>How far a point lies from any paved surface edge (negative: on the road).</summary>
    public static float ClearanceFromRoads(Vector3 p)
    {
        var best = float.MaxValue;
        foreach (var r in Roads) best = MathF.Min(best, r.DistanceTo(p) - r.Width / 2f);
        return best;
    }

    public static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        var len2 = ab.LengthSquared();
        var t = len2 > 1e-6f ? Math.Clamp(Vector2.Dot(ap, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(ap, ab * t);
    }

    private static List<RoadPolyline> BuildRoads()
    {
        var roads = new List<RoadPolyline>();
        var street = WorldLayout.StreetWidth;
        var lines = new[] { -BlockSize, 0f, BlockSize };
        foreach (var city in WorldLayout.Cities)
        {
            var c = city.Center;
            var tag = city.Name.Replace(" ", "");
            // North-south streets, one piece per block.
            foreach (var x in lines)
                for (var i = 0; i + 1 < lines.Length; i++)
                    roads.Add(new RoadPolyline($"{tag} NS x{x:0} {i}",
                        [c + new Vector3(x, 0, lines[i]), c + new Vector3(x, 0, lines[i + 1])], street, false, city.Number));
            foreach (var z in lines)
                for (var i = 0; i + 1 < lines.Length; i++)
                    roads.Add(new RoadPolyline($"{tag} EW z{z:0} {i}",
                        [c + new Vector3(lines[i], 0, z), c + new Vector3(lines[i + 1], 0, z)], street, false, city.Number));
            // Streets from the grid edge out to the highway.
            foreach (var exit in CityExits(city.Number))
            {
                var edge = Vector3.Normalize(exit) * BlockSize;
                roads.Add(new RoadPolyline($"{tag} exit {(exit.X != 0 ? (exit.X > 0 ? "E" : "W") : (exit.Z > 0 ? "N" : "S"))}",
                    [c + edge, c + exit], street, false, city.Number));
            }
        }

        // Highways: the ring through the city exits, split where the middle cross meets it.
        var s = WorldLayout.CitySpacing;
        var m = s / 2f;
        var r = ExitReach;
        var hw = WorldLayout.HighwayWidth;
        void Highway(string name, Vector3 a, Vector3 b) => roads.Add(new RoadPolyline(name, [a, b], hw, true, -1));
        Highway("Highway South W", new(r, 0, 0), new(m, 0, 0));
        Highway("Highway South E", new(m, 0, 0), new(s - r, 0, 0));
        Highway("Highway North W", new(r, 0, s), new(m, 0, s));
        Highway("Highway North E", new(m, 0, s), new(s - r, 0, s));
        Highway("Highway West S", new(0, 0, r), new(0, 0, m));
        Highway("Highway West N", new(0, 0, m), new(0, 0, s - r));
        Highway("Highway East S", new(s, 0, r), new(s, 0, m));
        Highway("Highway East N", new(s, 0, m), new(s, 0, s - r));
        Highway("Highway Cross NS S", new(m, 0, 0), new(m, 0, m));
        Highway("Highway Cross NS N", new(m, 0, m), new(m, 0, s));
        Highway("Highway Cross EW W", new(0, 0, m), new(m, 0, m));
        Highway("Highway Cross EW E", new(m, 0, m), new(s, 0, m));
        return roads;
    }
}
