using System.Numerics;

namespace TruckDelivery.Engine.Navigation;

/// <summary>
/// A planned route: world points from the snapped start to the snapped end, with the distance
/// along the route (XZ) at every point. Reused by re-planning, so its buffers only ever grow.
/// </summary>
public sealed class RoutePath
{
    // Room for a route through a few dozen junctions, so planning again seldom has to grow it.
    private readonly List<Vector3> _points = new(64);
    private readonly List<float> _along = new(64);

    public IReadOnlyList<Vector3> Points => _points;
    public int Count => _points.Count;
    public bool IsEmpty => _points.Count == 0;

    /// <summary>Length along the route in the XZ plane.</summary>
    public float Length { get; private set; }

    /// <summary>Sum of edge costs along the route; equals Length unless edges carry their own costs.</summary>
    public float Cost { get; private set; }

    public Vector3 Start => _points[0];
    public Vector3 End => _points[^1];

    /// <summary>Distance along the route at point i.</summary>
    public float DistanceAt(int index) => _along[index];

    internal void Clear()
    {
        _points.Clear();
        _along.Clear();
        Length = 0f;
        Cost = 0f;
    }

    internal void Add(Vector3 point)
    {
        if (_points.Count == 0)
        {
            _points.Add(point);
            _along.Add(0f);
            return;
        }
        var step = RoadGraph.DistanceXZ(_points[^1], point);
        // A snapped end sitting on a node would otherwise leave a zero-length segment behind.
        if (step < 1e-5f) return;
        Length += step;
        _points.Add(point);
        _along.Add(Length);
    }

    internal void Reverse()
    {
        _points.Reverse();
        for (var i = 0; i < _along.Count; i++) _along[i] = Length - _along[i];
        _along.Reverse();
    }

    internal void SetCost(float cost) => Cost = cost;

    /// <summary>The point at a distance along the route, clamped to its ends.</summary>
    public Vector3 PointAtDistance(float distance) => PointAtDistance(distance, 0);

    internal Vector3 PointAtDistance(float distance, int fromSegment)
    {
        if (_points.Count == 0) return Vector3.Zero;
        if (distance <= 0f) return _points[0];
        if (distance >= Length) return _points[^1];
        var i = Math.Clamp(fromSegment, 0, _points.Count - 2);
        while (i > 0 && _along[i] > distance) i--;
        while (i < _points.Count - 2 && _along[i + 1] < distance) i++;
        var span = _along[i + 1] - _along[i];
        var t = span > 0f ? (distance - _along[i]) / span : 0f;
        return Vector3.Lerp(_points[i], _points[i + 1], t);
    }

    /// <summary>
    /// Closest point on the route to a position (XZ), looking only at segments that overlap
    /// [minAlong, maxAlong] so a route that doubles back on itself doesn't jump legs.
    /// </summary>
    internal float Project(Vector3 position, float minAlong, float maxAlong, out int segment, out float along, out Vector3 point)
    {
        segment = 0;
        along = 0f;
        if (_points.Count == 0)
        {
            point = Vector3.Zero;
            return float.PositiveInfinity;
        }
        point = _points[0];
        if (_points.Count == 1) return RoadGraph.DistanceXZ(position, point);

        var best = float.PositiveInfinity;
        for (var i = 0; i < _points.Count - 1; i++)
        {
            if (_along[i + 1] < minAlong) continue;
            if (_along[i] > maxAlong) break;
            var t = RoadGraph.ProjectXZ(position, _points[i], _points[i + 1]);
            var p = Vector3.Lerp(_points[i], _points[i + 1], t);
            var d = RoadGraph.DistanceXZ(position, p);
            if (d < best)
            {
                best = d;
                segment = i;
                point = p;
                along = _along[i] + t * (_along[i + 1] - _along[i]);
            }
        }
        return best;
    }
}
