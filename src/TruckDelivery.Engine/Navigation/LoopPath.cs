using System.Numerics;

namespace TruckDelivery.Engine.Navigation;

/// <summary>
/// A closed route measured along its length (in XZ, as routes are): the point and heading at any
/// distance round it, and the distance round it of the point nearest a position. Its corners can
/// be rounded when it is made, so that something moved along it turns instead of snapping round.
/// Made once; reading it allocates nothing.
/// </summary>
public sealed class LoopPath
{
    private readonly Vector3[] _points;
    // Distance round the loop at each point; one more entry than points, the last being the length.
    private readonly float[] _along;

    /// <param name="corners">The route's points in order; the last joins the first again.</param>
    /// <param name="cornerRadius">Corners are rounded to about this radius (m), less where the straights beside them are short.</param>
    public LoopPath(IReadOnlyList<Vector3> corners, float cornerRadius = 0f)
    {
        var points = new List<Vector3>(corners.Count);
        foreach (var p in corners)
            if (points.Count == 0 || RoadGraph.DistanceXZ(points[^1], p) > 1e-3f) points.Add(p);
        while (points.Count > 1 && RoadGraph.DistanceXZ(points[^1], points[0]) <= 1e-3f) points.RemoveAt(points.Count - 1);
        if (points.Count < 2) throw new ArgumentException("A loop needs two distinct points at least.", nameof(corners));
        if (cornerRadius > 0f) points = Rounded(points, cornerRadius);

        _points = points.ToArray();
        _along = new float[_points.Length + 1];
        for (var i = 0; i < _points.Length; i++) _along[i + 1] = _along[i] + RoadGraph.DistanceXZ(_points[i], _points[(i + 1) % _points.Length]);
        Length = _along[^1];
    }

    public int Count => _points.Length;
    public float Length { get; }
    public Vector3 this[int index] => _points[index];

    /// <summary>Distance round the loop at point <paramref name="index"/>.</summary>
    public float DistanceAt(int index) => _along[index];

    /// <summary>A distance brought into [0, Length).</summary>
    public float Wrap(float distance)
    {
        // Most calls are a step past either end at most: no division for them.
        if (distance >= 0f && distance < Length) return distance;
        if (distance >= Length && distance < 2f * Length) return distance - Length;
        if (distance < 0f && distance >= -Length) return distance + Length < Length ? distance + Length : 0f;
        var d = distance % Length;
        return d < 0f ? d + Length : d;
    }

    /// <summary>How far <paramref name="to"/> lies ahead of <paramref name="from"/> going round the loop, in [0, Length).</summary>
    public float Ahead(float from, float to) => Wrap(to - from);

    /// <summary>
    /// The point at a distance round the loop. <paramref name="segment"/> is a hint carried from
    /// call to call (start it at 0): moving a little along costs a step or two, not a search.
    /// </summary>
    public Vector3 PointAt(float distance, ref int segment)
    {
        var d = Wrap(distance);
        var i = Find(d, segment);
        segment = i;
        var span = _along[i + 1] - _along[i];
        var t = span > 0f ? (d - _along[i]) / span : 0f;
        return Vector3.Lerp(_points[i], _points[(i + 1) % _points.Length], t);
    }

    /// <summary>The direction of travel at a distance, unit length; across a corner it turns smoothly over <paramref name="smoothing"/> metres.</summary>
    public Vector3 HeadingAt(float distance, ref int segment, float smoothing = 2f)
    {
        var behind = segment;
        var back = PointAt(distance - smoothing, ref behind);
        var ahead = segment;
        var front = PointAt(distance + smoothing, ref ahead);
        var d = front - back;
        if (d.LengthSquared() < 1e-10f)
        {
            var i = Find(Wrap(distance), segment);
            d = _points[(i + 1) % _points.Length] - _points[i];
        }
        return Vector3.Normalize(d);
    }

    /// <summary>
    /// Distance round the loop of the point nearest <paramref name="position"/> (XZ), among the
    /// stretches within <paramref name="window"/> of <paramref name="near"/> either way (infinity: all
    /// of it, so a loop that passes the same spot twice needs a window); <paramref name="offset"/> is
    /// how far off the loop the position lies.
    /// </summary>
    public float Project(Vector3 position, float near, float window, out float offset)
    {
        var count = _points.Length;
        var all = !(window < Length / 2f);
        var first = all ? 0 : Find(Wrap(near - window), 0);
        var best = float.PositiveInfinity;
        var bestAlong = 0f;
        for (var k = 0; k < count; k++)
        {
            var i = (first + k) % count;
            if (!all && k > 0 && Ahead(Wrap(near - window), _along[i]) > 2f * window) break;
            var a = _points[i];
            var b = _points[(i + 1) % count];
            var t = RoadGraph.ProjectXZ(position, a, b);
            var d = RoadGraph.DistanceSqXZ(position, Vector3.Lerp(a, b, t));
            if (d < best)
            {
                best = d;
                bestAlong = _along[i] + t * (_along[i + 1] - _along[i]);
            }
        }
        offset = MathF.Sqrt(best);
        return Wrap(bestAlong);
    }

    /// <summary>The segment that holds distance <paramref name="d"/> (in [0, Length)), searched from a hint.</summary>
    private int Find(float d, int hint)
    {
        var last = _points.Length - 1;
        var i = Math.Clamp(hint, 0, last);
        // A short way off the hint: walk. Far off: halve.
        for (var steps = 0; steps < 4; steps++)
        {
            if (d < _along[i]) i = i == 0 ? last : i - 1;
            else if (d >= _along[i + 1]) i = i == last ? 0 : i + 1;
            else return i;
        }
        int lo = 0, hi = last;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (_along[mid] <= d) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>Each corner replaced by a curve that leaves and joins the straights beside it along them.</summary>
    private static List<Vector3> Rounded(List<Vector3> points, float radius)
    {
        var n = points.Count;
        var rounded = new List<Vector3>(n * 3);
        for (var i = 0; i < n; i++)
        {
            var previous = points[(i + n - 1) % n];
            var corner = points[i];
            var next = points[(i + 1) % n];
            var inLength = RoadGraph.DistanceXZ(previous, corner);
            var outLength = RoadGraph.DistanceXZ(corner, next);
            var din = Flat(corner - previous) / inLength;
            var dout = Flat(next - corner) / outLength;
            var turn = MathF.Acos(Math.Clamp(Vector3.Dot(din, dout), -1f, 1f));
            if (turn < 2f * MathF.PI / 180f || n < 3)
            {
                rounded.Add(corner);
                continue;
            }
            // Leave the straight this far before the corner and join the next as far after it; a
            // curve may use a little under half of each straight, so neighbours never overlap.
            var cut = MathF.Min(radius * MathF.Tan(turn / 2f), 0.45f * MathF.Min(inLength, outLength));
            var start = corner - (corner - previous) * (cut / inLength);
            var end = corner + (next - corner) * (cut / outLength);
            var pieces = Math.Clamp((int)MathF.Ceiling(turn / (6f * MathF.PI / 180f)), 2, 16);
            for (var k = 0; k <= pieces; k++)
            {
                var u = k / (float)pieces;
                // A quadratic curve on the corner: tangent to both straights where it meets them.
                rounded.Add((1f - u) * (1f - u) * start + 2f * u * (1f - u) * corner + u * u * end);
            }
        }
        return rounded;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
