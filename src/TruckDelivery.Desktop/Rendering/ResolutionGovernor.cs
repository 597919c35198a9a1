namespace TruckDelivery.Desktop.Rendering;

/// <summary>
/// Keeps a frame's work inside the display's period by drawing the 3D picture at fewer pixels,
/// but only while that is measured to buy time. When frames run long it lowers the scale a step
/// and compares the next frames with the ones before: a step that saved too little (on a software
/// GL the stretch to the window can cost what the pixels saved) is taken back and not tried again
/// for a while. With room to spare it gives the pixels back, a step at a time.
/// </summary>
internal sealed class ResolutionGovernor
{
    public const float Lowest = 0.6f;
    public const float Step = 0.1f;
    /// <summary>Frames averaged before each decision, so one slow frame moves nothing.</summary>
    public const int Window = 40;
    /// <summary>Share of the work a lower step must save to be kept.</summary>
    public const double MinGain = 0.06;
    /// <summary>Windows to wait after a step that did not pay before trying again.</summary>
    public const int HoldWindows = 25;

    private readonly double _overMs;
    private readonly double _roomMs;
    private double _sum;
    private int _count;
    // The mean before the last step down, while its effect is being measured; 0 when none is.
    private double _beforeStep;
    private bool _raised;
    private int _holdDown, _holdUp;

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
        if (_holdDown > 0) _holdDown--;
        if (_holdUp > 0) _holdUp--;
        var before = Scale;

        if (_beforeStep > 0)
        {
            // The window after a step down: keep it only if it bought time.
            var paid = mean <= _beforeStep * (1 - MinGain);
            _beforeStep = 0;
            if (!paid)
            {
                Scale = Round(Scale + Step);
                _holdDown = HoldWindows;
            }
        }
        else if (_raised)
        {
            // The window after a step up: too slow again means the pixels are not affordable yet.
            _raised = false;
            if (mean > _overMs)
            {
                Scale = Round(Scale - Step);
                _holdUp = HoldWindows;
            }
        }
        else if (mean > _overMs && _holdDown == 0 && Scale > Lowest + 0.001f)
        {
            _beforeStep = mean;
            Scale = Round(Scale - Step);
        }
        else if (mean < _roomMs && _holdUp == 0 && Scale < 0.999f)
        {
            _raised = true;
            Scale = Round(Scale + Step);
        }
        return Scale != before;
    }

    private static float Round(float scale) => Math.Clamp(MathF.Round(scale * 100f) / 100f, Lowest, 1f);
}
