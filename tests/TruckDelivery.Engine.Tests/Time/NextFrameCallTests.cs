/*
 * Checks the queue behind NextFrame.Post. One test posts from inside a Probe's Start, Update or
 * LateUpdate and reads the order of events from a journal shared with the Probe. The other posts
 * three callbacks, the middle one throwing, and checks which ran and what was logged.
 */
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Tests.Scene;

namespace TruckDelivery.Engine.Tests.Time;

/// <summary>Answers handed to the main loop run at the next frame, before the per-frame steps, paused or not.</summary>
public sealed class NextFrameCallTests
{
    [Theory]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    public void ACallPostedInAnyStepRunsAtTheNextFrameBeforeItsUpdatesEvenWhilePaused(string step)
    {
        var journal = new List<string>();
        GameRuntime? runtime = null;
        void Post(Probe p)
        {
            // The "posted" entry is the once-only guard: Update and LateUpdate run each frame and
            // would otherwise post again.
            if (journal.Contains("posted")) return;
            journal.Add("posted");
            runtime!.NextFrame.Post(() => journal.Add("answer"));
        }
        runtime = TestKit.Build(scene => scene.CreateObject("Client").AddComponent(new Probe
        {
            Journal = journal, Label = "c",
            OnStart = step == "Start" ? Post : null, OnUpdate = step == "Update" ? Post : null, OnLateUpdate = step == "LateUpdate" ? Post : null,
        }));
        // Set before the first step, so the posting frame and the answering frame are both paused.
        runtime.Clock.TimeScale = 0f;
        runtime.Step();
        Assert.DoesNotContain("answer", journal);
        journal.Clear();
        // Put back after the clearing, or the guard in Post would let a second answer through.
        journal.Add("posted");
        runtime.Step();
        Assert.Equal(["posted", "answer", "c.Update", "c.LateUpdate"], journal);
    }

    [Fact]
    public void ACallThatThrowsIsLoggedAndTheOthersStillRun()
    {
        var runtime = TestKit.Build(_ => { });
        var ran = new List<int>();
        runtime.NextFrame.Post(() => ran.Add(1));
        runtime.NextFrame.Post(() => throw new InvalidOperationException("service fell over"));
        runtime.NextFrame.Post(() => ran.Add(3));
        using var log = Log.Capture();
        runtime.Step();
        Assert.Equal([1, 3], ran);
        Assert.Contains(log.Errors, l => l.Contains("service fell over"));
        // A further frame shows that callbacks are taken off the queue once run.
        runtime.Step();
        Assert.Equal([1, 3], ran);
    }
}
