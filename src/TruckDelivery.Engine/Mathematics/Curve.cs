/*
 * Interpolates a value over x from keys that the constructor puts in ascending X. Evaluate relies
 * on that order to find the two keys around x and blend their heights and slopes. Smooth derives
 * the slopes from neighbouring points before calling the same constructor.
 */
namespace TruckDelivery.Engine.Mathematics;

/// <summary>A value over x drawn through keys with smooth (cubic Hermite) segments; flat beyond the ends.</summary>
public sealed class Curve
{
    public readonly record struct Key(float X, float Y, float InTangent = 0f, float OutTangent = 0f);

    private readonly Key[] _keys;

    public Curve(params Key[] keys)
    {
        // The sort is stable, so keys sharing an X keep their given order and form a step.
        _keys = keys.OrderBy(k => k.X).ToArray();
    }

    /// <summary>Keys through the points with tangents that keep the segments smooth (Catmull-Rom like).</summary>
    public static Curve Smooth(params (float X, float Y)[] points)
    {
        var sorted = points.OrderBy(p => p.X).ToArray();
        var keys = new Key[sorted.Length];
        for (var i = 0; i < sorted.Length; i++)
        {
            var prev = sorted[Math.Max(0, i - 1)];
            var next = sorted[Math.Min(sorted.Length - 1, i + 1)];
            var dx = next.X - prev.X;
            // Slope between the two neighbours: for (0,0), (1,2), (4,6) the middle tangent is 6 /
            // 4 = 1.5.
            var tangent = dx > 0 ? (next.Y - prev.Y) / dx : 0f;
            if (i == 0 || i == sorted.Length - 1) tangent = 0f;
            keys[i] = new Key(sorted[i].X, sorted[i].Y, tangent, tangent);
        }
        return new Curve(keys);
    }

    public IReadOnlyList<Key> Keys => _keys;

    public float Evaluate(float x)
    {
        if (_keys.Length == 0) return 0f;
        if (x <= _keys[0].X) return _keys[0].Y;
        var last = _keys[^1];
        if (x >= last.X) return last.Y;
        var i = 1;
        while (_keys[i].X < x) i++;
        var a = _keys[i - 1];
        var b = _keys[i];
        var dx = b.X - a.X;
        if (dx <= 0f) return b.Y;
        var t = (x - a.X) / dx;
        var t2 = t * t;
        var t3 = t2 * t;
        // Tangents are slopes per unit of x, so dx rescales them to t's 0 to 1 span.
        return (2 * t3 - 3 * t2 + 1) * a.Y + (t3 - 2 * t2 + t) * dx * a.OutTangent +
               (-2 * t3 + 3 * t2) * b.Y + (t3 - t2) * dx * b.InTangent;
    }
}
