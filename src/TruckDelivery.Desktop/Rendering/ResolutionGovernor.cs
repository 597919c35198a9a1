namespace TruckDelivery.Desktop.Rendering;

/// <summary>
/// Keeps a frame's work inside the display's period: when frames run long it draws the 3D picture
/// at fewer pixels, a step at a time, and gives them back when there is room again. On a GPU the
/// scale stays at 1; on a software GL, where filling pixels is what a frame waits for, it settles lower.
/// </summary>
internal sealed class ResolutionGovernor
{
    public const float Lowest = 0.7f;
    public const float Step = 0.05f;
    /// <summary>Frames averaged before each decision, so one slow frame moves nothing.</summary>
    public const int Window = 30;

    private readonly double _overMs;
    private readonly double _roomMs;
    private double _sum;
    private int _count;

    public ResolutionGovernor(double periodMs)
    {
        // A little under the period leaves room for the swap; well under it there is room to grow.
        _overMs = periodMs * 0.92;
        _roomMs = periodMs * 0.65;
    }

    public float Scale { get; private set; } = 1f;

    /// <summary>One frame's work (without the wait for the display); true when the scale changed.</summary>
    public bool Observe(double workMs)
    {
        _sum += workMs;
        if (++_count < Window) return false;
        var mean = _sum / _count;
        _sum = 0;
        _count = 0;
        var before = Scale;
        if (mean > _overMs) Scale = MathF.Max(Lowest, MathF.Round((Scale - Step) * 100f) / 100f);
        else if (mean < _roomMs) Scale = MathF.Min(1f, MathF.Round((Scale + Step) * 100f) / 100f);
        return Scale != before;
    }
}
