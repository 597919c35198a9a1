using System.Numerics;

namespace TruckDelivery.Engine.Navigation;

/// <summary>A road for the lane builder: its centre line and how far right of it each direction's lane runs.</summary>
public readonly record struct LaneRoad(IReadOnlyList<Vector3> Line, float LaneOffset);

public sealed partial class RoadGraph
{
    /// <summary>Lane points closer than this are one node: where a turn leaves one lane and joins another.</summary>
    private const float LaneWeld = 0.5f;

    /// <summary>
    /// One-way lanes for right-hand traffic, from road centre lines that meet only at their end
    /// points (ends within <paramref name="joinDistance"/> are one junction). Each road gets a lane
    /// each way, its LaneOffset right of the centre line. At a junction a lane carries on straight
    /// through it and turns off where it crosses the lane it turns into, so a right turn keeps tight
    /// and a left turn swings out past the middle; the lanes inside a junction cross at shared
    /// points, where a car can change from one to another. A road that ends alone turns round at
    /// its end. Runs once at load, so it may allocate.
    /// </summary>
    public static RoadGraph RightHandLanes(IEnumerable<LaneRoad> roads, float joinDistance)
    {
        ArgumentNullException.ThrowIfNull(roads);
        var join = MathF.Max(joinDistance, 1e-3f);
        var kept = roads.Where(r => r.Line is { Count: >= 2 } && PathLengthXZ(r.Line) > 1e-3f).ToList();

        // Junctions: road ends close together.
        var junctions = new List<Vector3>();
        int JunctionAt(Vector3 p)
        {
            for (var i = 0; i < junctions.Count; i++)
                if (DistanceXZ(junctions[i], p) <= join) return i;
            junctions.Add(p);
            return junctions.Count - 1;
        }

        // Each road end is an arm of its junction, pointing away from it along the road.
        var arms = new List<Arm>();
        var roadArms = new (int Start, int End)[kept.Count];
        for (var r = 0; r < kept.Count; r++)
        {
            var line = kept[r].Line;
            var start = new Arm(r, JunctionAt(line[0]), FirstDirection(line), kept[r].LaneOffset, DistanceXZ(line[0], line[1]));
            var end = new Arm(r, JunctionAt(line[^1]), FirstDirection(line.Reverse().ToList()), kept[r].LaneOffset, DistanceXZ(line[^1], line[^2]));
            roadArms[r] = (arms.Count, arms.Count + 1);
            arms.Add(start);
            arms.Add(end);
        }

        // Lanes start and end this far from the junction's middle, clear of the corners inside it.
        var trims = new float[junctions.Count];
        foreach (var arm in arms) trims[arm.Junction] = MathF.Max(trims[arm.Junction], 2f * arm.Offset);
        // A short road keeps room between its two ends.
        foreach (var arm in arms) trims[arm.Junction] = MathF.Min(trims[arm.Junction], 0.45f * arm.FirstSegment);

        var builder = new LaneBuilder(join);
        Vector3 DepartFrom(Arm a) => junctions[a.Junction] + a.Out * trims[a.Junction] + RightOf(a.Out) * a.Offset;
        Vector3 ArriveAt(Arm a) => junctions[a.Junction] + a.Out * trims[a.Junction] + RightOf(-a.Out) * a.Offset;

        // Along each road, one lane each way.
        for (var r = 0; r < kept.Count; r++)
        {
            var line = kept[r].Line;
            var (startArm, endArm) = (arms[roadArms[r].Start], arms[roadArms[r].End]);
            builder.Chain(LanePoints(line, kept[r].LaneOffset, DepartFrom(startArm), ArriveAt(endArm)));
            var back = line.Reverse().ToList();
            builder.Chain(LanePoints(back, kept[r].LaneOffset, DepartFrom(endArm), ArriveAt(startArm)));
        }

        // Through each junction.
        for (var j = 0; j < junctions.Count; j++)
        {
            var here = arms.Where(a => a.Junction == j).ToList();
            if (here.Count == 1)
            {
                // A dead end: round the end of the road and back.
                var a = here[0];
                var c = junctions[j];
                builder.Chain([ArriveAt(a), c + RightOf(-a.Out) * a.Offset, c + RightOf(a.Out) * a.Offset, DepartFrom(a)]);
                continue;
            }
            foreach (var into in here)
            {
                var arrive = ArriveAt(into);
                var travel = -into.Out;
                var corners = new List<(float Along, Vector3 Point, Vector3 Depart)>();
                Vector3? straightOn = null;
                foreach (var onto in here)
                {
                    if (onto.Equals(into)) continue;
                    var depart = DepartFrom(onto);
                    var cos = Vector3.Dot(travel, onto.Out);
                    if (cos > 0.985f)
                    {
                        straightOn = depart;
                        continue;
                    }
                    if (cos < -0.985f) continue;
                    // Where this lane crosses the lane it turns into.
                    var s = CrossAlong(arrive, travel, depart, onto.Out);
                    if (s > 0f && s < 4f * trims[j]) corners.Add((s, arrive + travel * s, depart));
                    else builder.Chain([arrive, depart]);
                }
                corners.Sort((x, y) => x.Along.CompareTo(y.Along));
                var chain = new List<Vector3> { arrive };
                foreach (var corner in corners) chain.Add(corner.Point);
                if (straightOn is { } ahead) chain.Add(ahead);
                builder.Chain(chain);
                foreach (var corner in corners) builder.Chain([corner.Point, corner.Depart]);
            }
        }
        return builder.Graph;
    }

    private readonly record struct Arm(int Road, int Junction, Vector3 Out, float Offset, float FirstSegment);

    /// <summary>To the right of a heading in the XZ plane (X is right of Z).</summary>
    private static Vector3 RightOf(Vector3 v) => new(v.Z, 0f, -v.X);

    private static Vector3 FirstDirection(IReadOnlyList<Vector3> line)
    {
        for (var i = 1; i < line.Count; i++)
        {
            var d = new Vector3(line[i].X - line[0].X, 0f, line[i].Z - line[0].Z);
            if (d.LengthSquared() > 1e-8f) return Vector3.Normalize(d);
        }
        return Vector3.UnitZ;
    }

    private static float PathLengthXZ(IReadOnlyList<Vector3> line)
    {
        var sum = 0f;
        for (var i = 0; i + 1 < line.Count; i++) sum += DistanceXZ(line[i], line[i + 1]);
        return sum;
    }

    /// <summary>How far along (a, da) the line (b, db) is crossed, in XZ; NaN for parallel lines.</summary>
    private static float CrossAlong(Vector3 a, Vector3 da, Vector3 b, Vector3 db)
    {
        var denominator = da.X * db.Z - da.Z * db.X;
        if (MathF.Abs(denominator) < 1e-6f) return float.NaN;
        return ((b.X - a.X) * db.Z - (b.Z - a.Z) * db.X) / denominator;
    }

    /// <summary>One direction's lane along a road: its first and last points, and the bends between, shifted right.</summary>
    private static List<Vector3> LanePoints(IReadOnlyList<Vector3> line, float offset, Vector3 first, Vector3 last)
    {
        var points = new List<Vector3> { first };
        for (var i = 1; i + 1 < line.Count; i++)
        {
            var inbound = FirstDirection([line[i - 1], line[i]]);
            var outbound = FirstDirection([line[i], line[i + 1]]);
            var normal = RightOf(inbound) + RightOf(outbound);
            normal = normal.LengthSquared() > 1e-8f ? Vector3.Normalize(normal) : RightOf(inbound);
            // A mitre keeps the lane its offset from both straights.
            var mitre = offset / MathF.Max(Vector3.Dot(normal, RightOf(inbound)), 0.3f);
            points.Add(line[i] + normal * mitre);
        }
        points.Add(last);
        return points;
    }

    /// <summary>Adds one-way chains of points, welding points that land on the same spot into one node.</summary>
    private sealed class LaneBuilder
    {
        private readonly HashSet<(int, int)> _edges = new();
        private readonly float _join;

        public LaneBuilder(float join) => _join = join;

        public RoadGraph Graph { get; } = new();

        public void Chain(IReadOnlyList<Vector3> points)
        {
            var previous = -1;
            foreach (var p in points)
            {
                var node = NodeAt(p);
                if (previous >= 0 && node != previous && _edges.Add((previous, node))) Graph.AddEdge(previous, node, twoWay: false);
                previous = node;
            }
        }

        private int NodeAt(Vector3 p)
        {
            var weld = MathF.Min(LaneWeld, _join);
            for (var i = 0; i < Graph.NodeCount; i++)
                if (DistanceXZ(Graph._nodes[i], p) <= weld) return i;
            return Graph.AddNode(p);
        }
    }
}
