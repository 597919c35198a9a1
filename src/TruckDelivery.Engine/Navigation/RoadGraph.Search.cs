using System.Numerics;

namespace TruckDelivery.Engine.Navigation;

public sealed partial class RoadGraph
{
    private const int FromStart = -2;

    private struct HeapEntry
    {
        public float F;
        public float G;
        public int Node;
    }

    // Search state, kept between queries so re-planning doesn't allocate once warmed up.
    // Slot NodeCount is the snapped goal; FromStart marks a node reached straight from the snapped start.
    private float[] _g = Array.Empty<float>();
    private int[] _cameFrom = Array.Empty<int>();
    private int[] _stamp = Array.Empty<int>();
    private int _generation;
    private HeapEntry[] _heap = new HeapEntry[64];
    private int _heapCount;
    private readonly List<int> _trail = new(64);

    /// <summary>Shortest route between two world positions, each snapped onto the graph; empty when unreachable.</summary>
    public RoutePath ShortestPath(Vector3 from, Vector3 to)
    {
        var path = new RoutePath();
        ShortestPath(from, to, path);
        return path;
    }

    /// <summary>As ShortestPath, filling an existing path; returns false (and leaves it empty) when unreachable.</summary>
    public bool ShortestPath(Vector3 from, Vector3 to, RoutePath into) => ShortestPath(from, Vector3.Zero, to, into);

    /// <summary>
    /// The closed route a traveller takes through <paramref name="stops"/> in turn and back to the
    /// first, leaving each along its heading: the shortest way from each stop to the next, joined
    /// into one loop with its corners rounded to <paramref name="cornerRadius"/>. Null when a stop
    /// cannot be reached from the one before. Runs once at load, so it may allocate.
    /// </summary>
    public LoopPath? LoopThrough(IReadOnlyList<Vector3> stops, IReadOnlyList<Vector3> headings, float cornerRadius)
    {
        if (stops.Count == 0) return null;
        var points = new List<Vector3>();
        var leg = new RoutePath();
        for (var i = 0; i < stops.Count; i++)
        {
            var next = (i + 1) % stops.Count;
            if (!ShortestPath(stops[i], headings[i], stops[next], leg)) return null;
            // Each leg starts where the one before ended.
            for (var k = points.Count == 0 ? 0 : 1; k < leg.Count; k++) points.Add(leg.Points[k]);
        }
        return points.Count >= 2 ? new LoopPath(points, cornerRadius) : null;
    }

    /// <summary>
    /// As ShortestPath, for a traveller heading along <paramref name="heading"/> at the start: it
    /// joins the graph on an edge that runs its way (see <see cref="NearestPointOnGraph(Vector3, Vector3)"/>).
    /// </summary>
    public bool ShortestPath(Vector3 from, Vector3 heading, Vector3 to, RoutePath into)
    {
        into.Clear();
        var start = NearestPointOnGraph(from, heading);
        var goal = NearestPointOnGraph(to);
        if (!start.IsValid || !goal.IsValid) return false;

        var n = _nodes.Count;
        var goalSlot = n;
        Prepare(n + 1);

        var se = _edges[start.Edge];
        var ge = _edges[goal.Edge];

        // Leave the snapped start along its edge: forwards always, backwards only on a two-way road.
        Relax(se.To, (1f - start.T) * se.Cost, FromStart, goal.Point);
        // Standing on a node counts as being at that node, whichever of its edges the snap picked,
        // or the node's other roads would be cut off behind a one-way edge.
        var startAtFrom = start.T * EdgeLength(se) <= NodeTolerance;
        var goalAtTo = (1f - goal.T) * EdgeLength(ge) <= NodeTolerance;
        if (se.TwoWay || startAtFrom) Relax(se.From, start.T * se.Cost, FromStart, goal.Point);
        if (start.Edge == goal.Edge && (goal.T >= start.T || se.TwoWay))
            Relax(goalSlot, MathF.Abs(goal.T - start.T) * se.Cost, FromStart, goal.Point);

        var found = false;
        while (_heapCount > 0)
        {
            var entry = Pop();
            var u = entry.Node;
            if (entry.G > _g[u]) continue; // stale
            if (u == goalSlot) { found = true; break; }

            // Reach the snapped goal from the ends of its edge.
            if (u == ge.From) Relax(goalSlot, entry.G + goal.T * ge.Cost, u, goal.Point);
            if (u == ge.To && (ge.TwoWay || goalAtTo)) Relax(goalSlot, entry.G + (1f - goal.T) * ge.Cost, u, goal.Point);

            var arcs = _out[u];
            for (var i = 0; i < arcs.Count; i++)
            {
                var arc = arcs[i];
                Relax(arc.To, entry.G + arc.Cost, u, goal.Point);
            }
        }
        _heapCount = 0;
        if (!found) return false;

        // Walk back from the goal, then lay the points out start first.
        _trail.Clear();
        for (var v = _cameFrom[goalSlot]; v != FromStart; v = _cameFrom[v]) _trail.Add(v);
        into.Add(start.Point);
        for (var i = _trail.Count - 1; i >= 0; i--) into.Add(_nodes[_trail[i]]);
        into.Add(goal.Point);
        into.SetCost(_g[goalSlot]);
        return true;
    }

    private const float NodeTolerance = 1e-4f;

    private float EdgeLength(RoadEdge edge) => DistanceXZ(_nodes[edge.From], _nodes[edge.To]);

    private void Prepare(int slots)
    {
        if (_g.Length < slots)
        {
            var size = Math.Max(slots, _g.Length * 2);
            _g = new float[size];
            _cameFrom = new int[size];
            _stamp = new int[size];
            _generation = 0;
        }
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_stamp);
            _generation = 1;
        }
        _heapCount = 0;
    }

    private void Relax(int node, float g, int via, Vector3 goal)
    {
        if (_stamp[node] == _generation && g >= _g[node]) return;
        _stamp[node] = _generation;
        _g[node] = g;
        _cameFrom[node] = via;
        var h = node < _nodes.Count ? DistanceXZ(_nodes[node], goal) * _heuristicScale : 0f;
        Push(new HeapEntry { F = g + h, G = g, Node = node });
    }

    // Ties on F go to the lower node index so equal routes come out the same every time.
    private static bool Before(in HeapEntry a, in HeapEntry b) => a.F < b.F || (a.F == b.F && a.Node < b.Node);

    private void Push(HeapEntry entry)
    {
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        var i = _heapCount++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (!Before(entry, _heap[parent])) break;
            _heap[i] = _heap[parent];
            i = parent;
        }
        _heap[i] = entry;
    }

    private HeapEntry Pop()
    {
        var top = _heap[0];
        var last = _heap[--_heapCount];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= _heapCount) break;
            if (child + 1 < _heapCount && Before(_heap[child + 1], _heap[child])) child++;
            if (!Before(_heap[child], last)) break;
            _heap[i] = _heap[child];
            i = child;
        }
        if (_heapCount > 0) _heap[i] = last;
        return top;
    }
}
