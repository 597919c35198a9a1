using System.Numerics;

namespace TruckDelivery.Engine.Navigation;

public sealed partial class RoadGraph
{
    /// <summary>
    /// Builds a two-way graph from road centre lines. Points closer than joinDistance (XZ) become one
    /// node, a line end within joinDistance of another road's side splits that road (a T junction),
    /// and segments that cross in XZ are split at the crossing. Runs once at load, so it may allocate.
    /// </summary>
    public static RoadGraph FromPolylines(IEnumerable<IReadOnlyList<Vector3>> lines, float joinDistance)
    {
        ArgumentNullException.ThrowIfNull(lines);
        var join = MathF.Max(joinDistance, 1e-4f);

        var segments = new List<Segment>();
        var lineEnds = new List<(Vector3 Point, int Segment)>();
        foreach (var line in lines)
        {
            if (line == null || line.Count < 2) continue;
            var first = -1;
            var last = -1;
            for (var i = 0; i + 1 < line.Count; i++)
            {
                if (DistanceXZ(line[i], line[i + 1]) < 1e-6f) continue;
                last = segments.Count;
                if (first < 0) first = last;
                segments.Add(new Segment(line[i], line[i + 1]));
            }
            if (first < 0) continue;
            lineEnds.Add((segments[first].A, first));
            lineEnds.Add((segments[last].B, last));
        }

        // Crossings split both segments.
        for (var i = 0; i < segments.Count; i++)
        {
            var s = segments[i];
            for (var j = i + 1; j < segments.Count; j++)
            {
                var o = segments[j];
                if (!s.Overlaps(o, join)) continue;
                if (CrossXZ(s.A, s.B, o.A, o.B, out var t, out var u))
                {
                    s.Splits.Add(t);
                    o.Splits.Add(u);
                }
            }
        }

        // A line that stops at the side of another road joins it there.
        foreach (var (point, own) in lineEnds)
        {
            for (var j = 0; j < segments.Count; j++)
            {
                if (j == own) continue;
                var o = segments[j];
                var t = ProjectXZ(point, o.A, o.B);
                if (t <= 0f || t >= 1f) continue; // ends are joined by merging below
                if (DistanceXZ(point, Vector3.Lerp(o.A, o.B, t)) <= join) o.Splits.Add(t);
            }
        }

        var graph = new RoadGraph();
        var welder = new Welder(graph, join);
        var seen = new HashSet<long>();
        foreach (var s in segments)
        {
            s.Splits.Sort();
            var previous = -1;
            foreach (var t in s.Splits)
            {
                var node = welder.NodeAt(Vector3.Lerp(s.A, s.B, t));
                if (previous >= 0 && node != previous)
                {
                    var key = ((long)Math.Min(node, previous) << 32) | (uint)Math.Max(node, previous);
                    if (seen.Add(key)) graph.AddEdge(previous, node);
                }
                previous = node;
            }
        }
        return graph;
    }

    private sealed class Segment
    {
        public readonly Vector3 A, B;
        public readonly List<float> Splits = new() { 0f, 1f };
        private readonly float _minX, _maxX, _minZ, _maxZ;

        public Segment(Vector3 a, Vector3 b)
        {
            A = a;
            B = b;
            _minX = MathF.Min(a.X, b.X);
            _maxX = MathF.Max(a.X, b.X);
            _minZ = MathF.Min(a.Z, b.Z);
            _maxZ = MathF.Max(a.Z, b.Z);
        }

        public bool Overlaps(Segment o, float margin) =>
            _minX <= o._maxX + margin && o._minX <= _maxX + margin &&
            _minZ <= o._maxZ + margin && o._minZ <= _maxZ + margin;
    }

    /// <summary>Where segments ab and cd cross in XZ, as parameters along each; parallel ones never cross.</summary>
    private static bool CrossXZ(Vector3 a, Vector3 b, Vector3 c, Vector3 d, out float t, out float u)
    {
        t = u = 0f;
        float rx = b.X - a.X, rz = b.Z - a.Z;
        float sx = d.X - c.X, sz = d.Z - c.Z;
        var denominator = rx * sz - rz * sx;
        if (MathF.Abs(denominator) < 1e-9f * (rx * rx + rz * rz + sx * sx + sz * sz)) return false;
        float qx = c.X - a.X, qz = c.Z - a.Z;
        t = (qx * sz - qz * sx) / denominator;
        u = (qx * rz - qz * rx) / denominator;
        const float slack = 1e-5f;
        if (t < -slack || t > 1f + slack || u < -slack || u > 1f + slack) return false;
        t = Math.Clamp(t, 0f, 1f);
        u = Math.Clamp(u, 0f, 1f);
        return true;
    }

    /// <summary>Hands out one node per cluster of nearby points, on a grid of joinDistance cells.</summary>
    private sealed class Welder
    {
        private readonly RoadGraph _graph;
        private readonly float _join;
        private readonly Dictionary<(int, int), List<int>> _cells = new();

        public Welder(RoadGraph graph, float join)
        {
            _graph = graph;
            _join = join;
        }

        public int NodeAt(Vector3 point)
        {
            var cx = (int)MathF.Floor(point.X / _join);
            var cz = (int)MathF.Floor(point.Z / _join);
            var best = -1;
            var bestDistance = _join;
            for (var dx = -1; dx <= 1; dx++)
            for (var dz = -1; dz <= 1; dz++)
            {
                if (!_cells.TryGetValue((cx + dx, cz + dz), out var nodes)) continue;
                foreach (var node in nodes)
                {
                    var d = DistanceXZ(point, _graph._nodes[node]);
                    // Ties go to the older node so the result doesn't depend on dictionary order.
                    var better = best < 0 ? d <= bestDistance : d < bestDistance || (d == bestDistance && node < best);
                    if (better) { bestDistance = d; best = node; }
                }
            }
            if (best >= 0) return best;

            best = _graph.AddNode(point);
            if (!_cells.TryGetValue((cx, cz), out var cell)) _cells[(cx, cz)] = cell = new List<int>();
            cell.Add(best);
            return best;
        }
    }
}
