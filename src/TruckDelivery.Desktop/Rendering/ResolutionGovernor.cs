namespace TruckDelivery.Desktop.Rendering;

/// <summary>
/// Keeps a frame's work inside the display's period by drawing the 3D picture at fewer pixels,
/// but only while that is measured to buy time. When frames run long it lowers the scale a step
/// and compares the next frames with the ones before: a step that saved too little (on a software
/// GL the stretch to the window can cost what the pixels saved) is taken back and not tried again
/// for a while. With room to spare it gives the pixels back, a step at a time.
/// Where the edges are smoothed by a pass over the picture (a software GL, where that pass costs
/// as much as the world), dropping the pass is the first step down and the last one back up;
/// below a picture scale of 0.8 the small props are drawn only at a shorter distance too.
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

    private readonly bool _smoothingStep;
    // 0 is the top: full scale, with the smoothing pass where there is one to drop.
    private int _level;

    public ResolutionGovernor(double periodMs, bool smoothingStep = false)
    {
        _smoothingStep = smoothingStep;
        // A little under the period leaves room for the swap; well under it there is room to grow.
        _overMs = periodMs * 0.92;
        _roomMs = periodMs * 0.65;
    }

    public float Scale => Round(1f - Step * (_smoothingStep ? Math.Max(0, _level - 1) : _level));

    /// <summary>Whether the edge smoothing pass may run (always true without one to drop).</summary>
    public bool Smoothing => !_smoothingStep || _level == 0;

    /// <summary>Share of the small props' draw distance to keep: less once the picture is scaled well down.</summary>
    public float PropShare => Scale < 0.8f - 0.001f ? 0.6f : 1f;

    private int LowestLevel => (int)MathF.Round((1f - Lowest) / Step) + (_smoothingStep ? 1 : 0);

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
        var before = _level;

        if (_beforeStep > 0)
        {
            // The window after a step down: keep it only if it bought time.
            var paid = mean <= _beforeStep * (1 - MinGain);
            _beforeStep = 0;
            if (!paid)
            {
                _level--;
                _holdDown = HoldWindows;
            }
        }
        else if (_raised)
        {
            // The window after a step up: too slow again means the pixels are not affordable yet.
            _raised = false;
            if (mean > _overMs)
            {
                _level++;
                _holdUp = HoldWindows;
            }
        }
        else if (mean > _overMs && _holdDown == 0 && _level < LowestLevel)
        {
            _beforeStep = mean;
            _level++;
        }
        else if (mean < _roomMs && _holdUp == 0 && _level > 0)
        {
            _raised = true;
            _level--;
        }
        return _level != before;
    }

    private static float Round(float scale) => Math.Clamp(MathF.Round(scale * 100f) / 100f, Lowest, 1f);
}
