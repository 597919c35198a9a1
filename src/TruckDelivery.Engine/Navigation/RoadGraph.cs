using System.Numerics;

namespace TruckDelivery.Engine.Navigation;

/// <summary>One road edge. A two-way edge costs the same in both directions.</summary>
public readonly record struct RoadEdge(int From, int To, float Cost, bool TwoWay);

/// <summary>The closest point on the graph to some position: the edge it lies on and how far along (0 at From).</summary>
public readonly record struct GraphPoint(Vector3 Point, int Edge, float T, float Distance)
{
    public bool IsValid => Edge >= 0;
    public static GraphPoint None => new(Vector3.Zero, -1, 0f, float.PositiveInfinity);
}

/// <summary>
/// Road network as straight edges between nodes. Distances are measured in the XZ plane; Y rides
/// along in the returned points. Queries reuse internal buffers, so one graph serves one thread.
/// </summary>
public sealed partial class RoadGraph
{
    private readonly struct Arc
    {
        public readonly int To;
        public readonly int Edge;
        public readonly float Cost;
        public Arc(int to, int edge, float cost) { To = to; Edge = edge; Cost = cost; }
    }

    private readonly List<Vector3> _nodes = new();
    private readonly List<RoadEdge> _edges = new();
    private readonly List<List<Arc>> _out = new();

    // Scales the Euclidean heuristic down when some edge costs less than its length,
    // otherwise A* could settle on a route that isn't the cheapest.
    private float _heuristicScale = 1f;

    public int NodeCount => _nodes.Count;
    public int EdgeCount => _edges.Count;

    public Vector3 GetNode(int index) => _nodes[index];
    public RoadEdge GetEdge(int index) => _edges[index];

    public int AddNode(Vector3 position)
    {
        _nodes.Add(position);
        _out.Add(new List<Arc>());
        return _nodes.Count - 1;
    }

    /// <summary>Adds an edge a→b (and b→a when twoWay). Cost defaults to the XZ distance.</summary>
    public int AddEdge(int a, int b, bool twoWay = true, float? cost = null)
    {
        if ((uint)a >= (uint)_nodes.Count) throw new ArgumentOutOfRangeException(nameof(a));
        if ((uint)b >= (uint)_nodes.Count) throw new ArgumentOutOfRangeException(nameof(b));
        var length = DistanceXZ(_nodes[a], _nodes[b]);
        var c = cost ?? length;
        if (c < 0f || float.IsNaN(c)) throw new ArgumentOutOfRangeException(nameof(cost), "Edge cost must be zero or more.");

        var index = _edges.Count;
        _edges.Add(new RoadEdge(a, b, c, twoWay));
        _out[a].Add(new Arc(b, index, c));
        if (twoWay) _out[b].Add(new Arc(a, index, c));
        if (length > 1e-6f) _heuristicScale = MathF.Min(_heuristicScale, c / length);
        return index;
    }

    /// <summary>Index of the node nearest in XZ, or -1 for an empty graph. Ties go to the lower index.</summary>
    public int NearestNode(Vector3 position)
    {
        var best = -1;
        var bestSq = float.PositiveInfinity;
        for (var i = 0; i < _nodes.Count; i++)
        {
            var d = DistanceSqXZ(position, _nodes[i]);
            if (d < bestSq) { bestSq = d; best = i; }
        }
        return best;
    }

    /// <summary>Closest point (XZ) on any edge, Y interpolated along the edge; None when there are no edges.</summary>
    public GraphPoint NearestPointOnGraph(Vector3 position) => NearestPointOnGraph(position, Vector3.Zero);

    /// <summary>
    /// How many metres nearer a one-way edge running against the heading must be to win over one
    /// running with it: a car that drifts over the centre line still belongs to its own lane.
    /// </summary>
    public const float AgainstHeadingPenalty = 5f;

    /// <summary>
    /// The closest point for something travelling along <paramref name="heading"/> (XZ; zero for
    /// none): a one-way edge counts as farther by up to twice <see cref="AgainstHeadingPenalty"/>
    /// the more it runs against the heading. Two-way edges can be driven either way and count as
    /// they are. The returned distance is the true one.
    /// </summary>
    public GraphPoint NearestPointOnGraph(Vector3 position, Vector3 heading)
    {
        var hLength = MathF.Sqrt(heading.X * heading.X + heading.Z * heading.Z);
        var hx = hLength > 1e-6f ? heading.X / hLength : 0f;
        var hz = hLength > 1e-6f ? heading.Z / hLength : 0f;
        var withHeading = hLength > 1e-6f;
        var best = GraphPoint.None;
        var bestScore = float.PositiveInfinity;
        for (var e = 0; e < _edges.Count; e++)
        {
            var edge = _edges[e];
            var a = _nodes[edge.From];
            var b = _nodes[edge.To];
            var t = ProjectXZ(position, a, b);
            var p = Vector3.Lerp(a, b, t);
            var d = DistanceXZ(position, p);
            var score = d;
            if (withHeading && !edge.TwoWay)
            {
                var ex = b.X - a.X;
                var ez = b.Z - a.Z;
                var length = MathF.Sqrt(ex * ex + ez * ez);
                if (length > 1e-6f) score += AgainstHeadingPenalty * (1f - (ex * hx + ez * hz) / length);
            }
            if (score < bestScore)
            {
                bestScore = score;
                best = new GraphPoint(p, e, t, d);
            }
        }
        return best;
    }

    internal static float DistanceXZ(Vector3 a, Vector3 b) => MathF.Sqrt(DistanceSqXZ(a, b));

    internal static float DistanceSqXZ(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    /// <summary>Parameter in [0, 1] of the point on segment ab closest to p, in XZ.</summary>
    internal static float ProjectXZ(Vector3 p, Vector3 a, Vector3 b)
    {
        var abx = b.X - a.X;
        var abz = b.Z - a.Z;
        var lenSq = abx * abx + abz * abz;
        if (lenSq < 1e-12f) return 0f;
        var t = ((p.X - a.X) * abx + (p.Z - a.Z) * abz) / lenSq;
        return t < 0f ? 0f : t > 1f ? 1f : t;
    }
}
