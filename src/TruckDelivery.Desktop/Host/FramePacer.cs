namespace TruckDelivery.Desktop.Host;

/// <summary>
/// Holds frames to a fixed schedule: each frame is due one period after the one before, not one
/// period after the last frame ended. A wait that wakes late (a sleep's granularity) is then taken
/// off the next wait, so a cap of 60 frames a second gives 60, not 58. A frame that runs more than
/// a whole period late starts the schedule again from now instead of rushing the frames after it.
/// Times are in milliseconds on one monotonic clock; the first frame starts at <paramref name="startMs"/>.
/// </summary>
internal sealed class FramePacer(double periodMs, double startMs)
{
    private double _due = startMs;

    /// <summary>Milliseconds to wait, at <paramref name="nowMs"/> when a frame's work is done, until the next frame is due.</summary>
    public double WaitAfter(double nowMs)
    {
        if (periodMs <= 0) return 0;
        _due += periodMs;
        var ahead = _due - nowMs;
        if (ahead >= 0) return ahead;
        if (ahead < -periodMs) _due = nowMs;
        return 0;
    }
}
