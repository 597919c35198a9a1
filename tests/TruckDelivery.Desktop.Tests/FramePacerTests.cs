using TruckDelivery.Desktop.Host;

namespace TruckDelivery.Desktop.Tests;

public class FramePacerTests
{
    private const double Period = 1000.0 / 60.0;

    /// <summary>Frames of <paramref name="work"/> ms each, every wait waking <paramref name="lateBy"/> ms late: the mean frame length.</summary>
    private static double MeanFrame(double work, double lateBy, int frames = 600)
    {
        var now = 1000.0;
        var pacer = new FramePacer(Period, now);
        var start = now;
        for (var i = 0; i < frames; i++)
        {
            now += work;
            var wait = pacer.WaitAfter(now);
            if (wait > 0) now += wait + lateBy;
        }
        return (now - start) / frames;
    }

    [Theory]
    [InlineData(5.0, 0.0)]
    [InlineData(12.0, 0.3)]
    [InlineData(16.0, 0.6)]
    public void FramesThatFitKeepTheRateEvenWhenEveryWaitWakesLate(double work, double lateBy)
    {
        Assert.InRange(MeanFrame(work, lateBy), Period - 0.01, Period + lateBy / 60 + 0.01);
    }

    [Fact]
    public void AFrameThatRanLongIsMadeUpByTheNextWaitsButALongStallStartsTheScheduleAgain()
    {
        var pacer = new FramePacer(Period, 0);
        Assert.Equal(Period - 10, pacer.WaitAfter(10), 6);   // due at 16.7
        // Due at 33.3; 5 ms late, no wait, and the next frame is still due on the schedule (50).
        Assert.Equal(0, pacer.WaitAfter(38.3));
        Assert.Equal(50 - 45, pacer.WaitAfter(45), 6);
        // A stall of a whole second: no burst of frames to catch up, the schedule starts from now.
        Assert.Equal(0, pacer.WaitAfter(1050));
        Assert.Equal(Period - 5, pacer.WaitAfter(1055), 6);
    }

    [Fact]
    public void NoCapNeverWaits()
    {
        var pacer = new FramePacer(0, 0);
        Assert.Equal(0, pacer.WaitAfter(1));
        Assert.Equal(0, pacer.WaitAfter(2));
    }
}
