/*
 * Checks the job clock: its text form, how an allowance is loaded, and what happens on running,
 * pausing and running out. Format is tested with plain numbers; the other tests set the timer's
 * public fields in a JobWorld and let frames pass. Several switch MissionActive on by hand, which
 * gives a running mission without going through the board.
 */
using TruckDelivery.Game.Jobs;

namespace TruckDelivery.Game.Tests.JobTests;

public class TimerTests
{
    /// <summary>
    /// Under ten minutes, 9.4 seconds reads "9" with no zero in front, while 0 reads "00". From ten
    /// minutes on, 9.5 gets its zero before it is rounded, which gives "010".
    /// </summary>
    [Theory]
    [InlineData(5f, 9.4f, "05 : 9")]      // the padding looks at 9.4, the text shows it rounded
    [InlineData(5f, 9.6f, "05 : 10")]
    [InlineData(4f, 60f, "04 : 60")]
    [InlineData(12f, 5f, "12 : 05")]
    [InlineData(12f, 30f, "12 : 30")]
    [InlineData(0f, 0f, "00 : 00")]
    [InlineData(3f, 9.5f, "03 : 10")]     // halves away from zero
    [InlineData(10f, 9.5f, "10 : 010")]   // decided on 9.5 (< 10), shown as 10
    [InlineData(7.5f, 20f, "07.5 : 20")]  // minutes in their shortest form
    [InlineData(2f, -0.004f, "02 : 00")]  // a hair under zero never shows a sign
    public void TimerText(float minutes, float seconds, string expected) =>
        Assert.Equal(expected, TImerScript.Format(minutes, seconds));

    [Fact]
    public void AnAllowanceLoadsAsMinutesAndSecondsAndTheRolloverFrameTakesNoTime()
    {
        using var w = new JobWorld();
        w.Pm.MissionActive = true;
        var t = w.Timer;
        // The fraction is dropped: 300.9 loads as 5 minutes and 0 seconds. The first frame then
        // only turns 5:00 into 4:60, and time taken stays 0 until the frame after.
        t.ConvertSecondsToMinutes(300.9f);
        Assert.Equal((5f, 0f, 0f), (t.minutes, t.seconds, t._thetimetaken));
        t.startCounter = true;
        w.Tick();
        Assert.Equal((4f, 60f, 0f), (t.minutes, t.seconds, t._thetimetaken));
        Assert.Equal("04 : 60", TImerScript.Format(t.minutes, t.seconds));
        w.Tick(60);
        Assert.Equal(1f, t._thetimetaken, 3);
        Assert.Equal(59f, t.seconds, 3);
    }

    [Fact]
    public void TheLabelReadsWhatTheClockHoldsEveryFrameOfACountDown()
    {
        using var w = new JobWorld();
        w.Pm.MissionActive = true;
        var t = w.Timer;
        t.ConvertSecondsToMinutes(75f);
        t.startCounter = true;
        // Twenty seconds of frames from 1:15 pass the change from minute 1 to minute 0 after about
        // 15 seconds, so the label is also compared across the rollover.
        for (var frame = 0; frame < 60 * 20; frame++)
        {
            // Something else writing the label is put right on the next frame.
            if (frame == 400) t.timerText!.Text = "--";
            w.Tick();
            Assert.Equal(TImerScript.Format(t.minutes, t.seconds), t.timerText!.Text);
        }
        // Minutes the job did not load, such as an odd value set from outside, read right too.
        t.minutes = 7.5f;
        w.Tick();
        Assert.Equal(TImerScript.Format(t.minutes, t.seconds), t.timerText!.Text);
    }

    [Fact]
    public void PauseFreezesBothTheCountAndTheTimeTaken()
    {
        using var w = new JobWorld();
        w.Pm.MissionActive = true;
        w.Timer.ConvertSecondsToMinutes(90f);
        w.Timer.startCounter = true;
        w.Tick(10);
        var (m, s, taken) = (w.Timer.minutes, w.Timer.seconds, w.Timer._thetimetaken);
        w.Runtime.Clock.TimeScale = 0f;
        // Frames still run at time scale 0, but they must add no game time, so the three values
        // are compared exactly.
        w.Tick(120);
        Assert.Equal((m, s, taken), (w.Timer.minutes, w.Timer.seconds, w.Timer._thetimetaken));
    }

    [Fact]
    public void RunningOutWithAJobShowsTheTimeOutAndPauses()
    {
        using var w = new JobWorld();
        w.AcceptJob(0, 0);
        w.SetRemaining(0.1f);
        // 0.1 seconds is 6 frames; 12 leave room for the run-out to be noticed.
        w.Tick(12);
        Assert.False(w.Timer.startCounter);
        Assert.True(w.Pm.TimeOutPanel!.ActiveSelf);
        Assert.Equal(0f, w.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void RunningOutWithNoJobJustStops()
    {
        // No job is accepted and MissionActive is left alone, so reaching zero must stop the
        // counter without a panel and without pausing the game.
        using var w = new JobWorld();
        w.Timer.ConvertSecondsToMinutes(0f);
        w.Timer.startCounter = true;
        w.Tick();
        Assert.False(w.Timer.startCounter);
        Assert.False(w.Pm.TimeOutPanel!.ActiveSelf);
        Assert.Equal(1f, w.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void NegativeMinutesStickWithoutATimeOut()
    {
        using var w = new JobWorld();
        w.Pm.MissionActive = true;
        w.Timer.minutes = -1f;
        w.Timer.seconds = 0f;
        w.Timer.startCounter = true;
        // Half a second of frames neither changes the minutes, nor stops the counter, nor brings
        // up the time-out.
        w.Tick(30);
        Assert.True(w.Timer.startCounter);
        Assert.Equal(-1f, w.Timer.minutes);
        Assert.False(w.Pm.TimeOutPanel!.ActiveSelf);
    }
}
