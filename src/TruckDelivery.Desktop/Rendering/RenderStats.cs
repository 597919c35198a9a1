/*
 * Collects per-pass costs in public arrays that the renderers add to directly. BeginFrame must
 * come before a frame's first addition and EndFrame once after its last, since EndFrame folds the
 * frame into the running totals that Summary divides by the frame count.
 */
namespace TruckDelivery.Desktop.Rendering;

/// <summary>What one frame cost, per pass: draws, triangles and CPU milliseconds. Summed over a run for the log.</summary>
internal sealed class RenderStats
{
    /// <summary>
    /// The pass numbers index every array here and Names, so a new pass needs a name at the same
    /// position and a larger Count.
    /// </summary>
    public const int Shadow = 0, Texture = 1, Screen = 2, Ui = 3, Count = 4;
    private static readonly string[] Names = ["shadow", "texture cameras", "screen", "UI"];

    public readonly int[] Draws = new int[Count];
    public readonly long[] Triangles = new long[Count];
    public readonly double[] Ms = new double[Count];
    /// <summary>Static chunks left out: out of view, past their draw distance or outside the sun's square.</summary>
    public readonly int[] Culled = new int[Count];
    private readonly long[] _totalDraws = new long[Count];
    private readonly long[] _totalTriangles = new long[Count];
    private readonly double[] _totalMs = new double[Count];
    private readonly long[] _totalCulled = new long[Count];
    private long _frames;

    public void BeginFrame()
    {
        Array.Clear(Draws);
        Array.Clear(Triangles);
        Array.Clear(Ms);
        Array.Clear(Culled);
    }

    public void EndFrame()
    {
        for (var i = 0; i < Count; i++)
        {
            _totalDraws[i] += Draws[i];
            _totalTriangles[i] += Triangles[i];
            _totalMs[i] += Ms[i];
            _totalCulled[i] += Culled[i];
        }
        _frames++;
    }

    /// <summary>
    /// Takes a Stopwatch.GetTimestamp value: 50,000 ticks at 10,000,000 per second are 5 ms.
    /// </summary>
    public static double Elapsed(long since) =>
        (System.Diagnostics.Stopwatch.GetTimestamp() - since) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    /// <summary>Means per frame, one pass after another.</summary>
    public string Summary()
    {
        // Avoids dividing by zero before the first EndFrame.
        if (_frames == 0) return "no frames";
        var parts = new string[Count];
        // The UI entry prints time only. For the others, 240,000 triangles over 2 frames print as
        // 120k.
        for (var i = 0; i < Count; i++)
            parts[i] = i == Ui
                ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Names[i]} {_totalMs[i] / _frames:F1} ms")
                : string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"{Names[i]} {_totalMs[i] / _frames:F1} ms, {_totalDraws[i] / (double)_frames:F0} draws, {_totalTriangles[i] / (double)_frames / 1000.0:F0}k tris, {_totalCulled[i] / (double)_frames:F0} chunks culled");
        return string.Join("; ", parts);
    }
}
