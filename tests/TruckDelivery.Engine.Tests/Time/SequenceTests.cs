/*
 * Checks sequences: iterator routines that a component starts and the runtime resumes frame by
 * frame according to what they yield. Most tests start the Steps routine on the shared owner
 * Probe, advance frames with Step or FramesUntil, and read progress from _journal. StartFrom
 * starts a routine from different points of a frame, to show that waits last equally long from
 * each. The remaining tests cover how sequences end, by stopping, deactivation, destruction or an
 * exception, and how a finished one is reused.
 */
using System.Collections;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Tests.Scene;
using TruckDelivery.Engine.Time;

namespace TruckDelivery.Engine.Tests.Time;

public sealed class SequenceTests
{
    /// <summary>
    /// Shared by the Steps routines of a test, whose entries do not say which routine wrote them.
    /// It is separate from the owner Probe's own Journal, which records its per-frame steps.
    /// </summary>
    private readonly List<string> _journal = new();
    private readonly GameRuntime _runtime;
    private readonly Probe _owner;

    public SequenceTests()
    {
        Probe? owner = null;
        _runtime = TestKit.Build(scene => owner = scene.CreateObject("Owner").AddComponent(new Probe()));
        _owner = owner!;
        _runtime.Step();
    }

    /// <summary>
    /// As an iterator it does nothing until first advanced, so "begin" proves that the sequence
    /// really started. Two null waits give begin, after 0, after 1, end.
    /// </summary>
    private IEnumerator Steps(params object?[] waits)
    {
        _journal.Add("begin");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            _journal.Add($"after {i}");
        }
        _journal.Add("end");
    }

    /// <summary>Frames stepped until <paramref name="done"/> holds, or -1.</summary>
    private int FramesUntil(Func<bool> done, int limit = 1000, float frame = TestKit.Frame)
    {
        // The condition is tested after each tick, so the smallest answer is 1. The -1 for running
        // out of frames fails both the exact counts and the "> 0" checks.
        for (var n = 1; n <= limit; n++)
        {
            _runtime.Tick(frame);
            if (done()) return n;
        }
        return -1;
    }

    public enum Origin { BetweenFrames, InUpdate, InStart }

    private Sequence StartFrom(Origin origin, IEnumerator routine, float frame = TestKit.Frame)
    {
        Sequence? started = null;
        switch (origin)
        {
            case Origin.BetweenFrames:
                // Returns without ticking; the other two origins need a frame to run before the
                // sequence exists.
                return _owner.StartSequence(routine);
            case Origin.InUpdate:
                // The right side of ??= is evaluated only while started is null, so later updates
                // do not start the routine again.
                _owner.OnUpdate = p => { started ??= p.StartSequence(routine); };
                break;
            case Origin.InStart:
                // A new object is needed because the owner's Start has already run in the
                // constructor's step.
                _runtime.ActiveScene!.CreateObject("Starter").AddComponent(new Probe { OnStart = p => started = p.StartSequence(routine) });
                break;
        }
        // This is the frame the sequence starts in; callers count their waits from the frame after
        // it.
        _runtime.Tick(frame);
        return started!;
    }

    [Fact]
    public void StartingASequenceRunsItUpToItsFirstWaitBeforeReturning()
    {
        var sequence = _owner.StartSequence(Steps(Wait.Seconds(1f)));
        Assert.Equal(new[] { "begin" }, _journal);
        Assert.True(sequence.IsRunning);

        // With no waits the routine runs to its end inside the StartSequence call, and the
        // sequence comes back already finished.
        var immediate = _owner.StartSequence(Steps());
        Assert.False(immediate.IsRunning);
        Assert.Equal(new[] { "begin", "begin", "end" }, _journal);
    }

    [Theory]
    [InlineData(Origin.BetweenFrames)]
    [InlineData(Origin.InUpdate)]
    [InlineData(Origin.InStart)]
    public void YieldingNullWaitsExactlyOneFrame(Origin origin)
    {
        var sequence = StartFrom(origin, Steps(null, null));
        Assert.Equal(new[] { "begin" }, _journal);
        Assert.Equal(1, FramesUntil(() => _journal.Contains("after 0")));
        Assert.Equal(1, FramesUntil(() => !sequence.IsRunning));
    }

    [Theory]
    [InlineData(Origin.BetweenFrames, TestKit.Frame, 1f, 60)]
    [InlineData(Origin.InUpdate, TestKit.Frame, 1f, 60)]
    [InlineData(Origin.InStart, TestKit.Frame, 1f, 60)]
    [InlineData(Origin.InUpdate, 0.02f, 1f, 50)]
    [InlineData(Origin.InUpdate, 0.1f, 0.25f, 3)]
    [InlineData(Origin.InUpdate, TestKit.Frame, 0f, 1)]
    public void WaitingGameSecondsResumesInTheFirstFrameThatMuchGameTimeLater(Origin origin, float frame, float seconds, int frames)
    {
        var sequence = StartFrom(origin, Steps(Wait.Seconds(seconds)), frame);
        Assert.True(sequence.IsRunning);
        // With frames of 0.1 s a wait of 0.25 s ends in the third, at 0.3 s, since 0.2 s is too
        // early. A wait of 0 s still takes one frame.
        Assert.Equal(frames, FramesUntil(() => _journal.Contains("end"), frame: frame));
        Assert.False(sequence.IsRunning);
    }

    [Fact]
    public void APausedGameHoldsGameTimeWaitsButNotRealTimeWaits()
    {
        var game = _owner.StartSequence(Steps(Wait.Seconds(1f)));
        _runtime.Step(30);

        _runtime.Clock.TimeScale = 0f;
        var real = _owner.StartSequence(RealWait());
        // One real second is 60 frames, although game time stands still.
        Assert.Equal(60, FramesUntil(() => !real.IsRunning));
        _runtime.Step(200);
        Assert.True(game.IsRunning);

        _runtime.Clock.TimeScale = 1f;
        // Half of the game wait had passed before the pause, so 30 frames remain; the 260 paused
        // ones do not count.
        Assert.Equal(30, FramesUntil(() => !game.IsRunning));

        IEnumerator RealWait()
        {
            yield return Wait.RealSeconds(1f);
        }
    }

    [Fact]
    public void NestedIteratorsRunInlineAndYieldedSequencesAreWaitedFor()
    {
        var order = new List<string>();
        IEnumerator Inner(string name, int frames)
        {
            order.Add(name + " in");
            for (var i = 0; i < frames; i++) yield return null;
            order.Add(name + " out");
        }
        IEnumerator Outer()
        {
            order.Add("outer");
            yield return Inner("nested", 0);
            order.Add("after nested");
            yield return _owner.StartSequence(Inner("child", 5));
            order.Add("after child");
            var flag = false;
            _owner.Invoke(() => flag = true, 0.5f);
            yield return Wait.Until(() => flag);
            order.Add("after until");
        }

        var outer = _owner.StartSequence(Outer());
        // This much happens inside the one StartSequence call: the nested iterator has no waits
        // and finishes at once, and the child sequence runs up to its first null.
        Assert.Equal(new[] { "outer", "nested in", "nested out", "after nested", "child in" }, order);

        var frames = FramesUntil(() => order.Contains("after child"));
        // The child waits five frames. The outer routine may notice its end in that same frame or
        // in the next.
        Assert.InRange(frames, 5, 6);
        Assert.Equal("child out", order[^2]);
        // The 0.5 s call sets the flag after about 30 frames; one frame either way allows for
        // rounding and the order of steps.
        Assert.InRange(FramesUntil(() => !outer.IsRunning), 29, 31);
        Assert.Equal("after until", order[^1]);
    }

    [Fact]
    public void StoppingEndsOneSequenceAndStoppingAllEndsTheOwners()
    {
        var one = _owner.StartSequence(Steps(null, null, null));
        var two = _owner.StartSequence(Steps(null, null, null));
        var other = _runtime.ActiveScene!.CreateObject("Other").AddComponent(new Probe());
        var theirs = other.StartSequence(Steps(null, null, null));

        _owner.StopSequence(one);
        Assert.False(one.IsRunning);
        _runtime.Step();
        Assert.True(two.IsRunning);
        _owner.StopAllSequences();
        _runtime.Step(5);
        Assert.False(two.IsRunning);
        // This one was not stopped: it belongs to another component and ran to its own end during
        // the five steps.
        Assert.False(theirs.IsRunning);
        // The first sequence leaves only its "begin". The other two each add "after 0" in the
        // single step, and then the other component's sequence alone goes on to "end".
        Assert.Equal(new[] { "begin", "begin", "begin", "after 0", "after 0", "after 1", "after 2", "end" }, _journal);
    }

    [Fact]
    public void DeactivatingTheOwnerStopsItsSequencesForGood()
    {
        var sequence = _owner.StartSequence(Steps(null, null));
        _owner.Owner.SetActive(false);
        // Deactivation takes effect at once, without waiting for a frame. Making the object active
        // again does not revive the sequence.
        Assert.False(sequence.IsRunning);
        _owner.Owner.SetActive(true);
        _runtime.Step(5);
        Assert.Equal(new[] { "begin" }, _journal);
    }

    [Fact]
    public void ASequenceOnAnInactiveObjectDoesNotStart()
    {
        _owner.Owner.SetActive(false);
        using var cap = Log.Capture();
        // The caller still gets a Sequence object, not null. The cast is needed because a bare
        // null would be taken as the whole waits array and break waits.Length.
        var sequence = _owner.StartSequence(Steps((object?)null));
        Assert.False(sequence.IsRunning);
        Assert.Empty(_journal);
    }

    [Fact]
    public void DestroyingTheOwnerStopsItsSequencesAtTheEndOfTheFrame()
    {
        var sequence = _owner.StartSequence(Steps(null, null, null));
        // Destroying during Update leaves the sequence its turn later in the same frame, hence the
        // "after 0" below.
        _owner.OnUpdate = p => Component.Destroy(p.Owner);
        _runtime.Step();
        // Still there for the rest of that frame.
        Assert.Equal(new[] { "begin", "after 0" }, _journal);
        Assert.False(sequence.IsRunning);
        _runtime.Step(5);
        Assert.Equal(2, _journal.Count);

        var component = _runtime.ActiveScene!.CreateObject("Other").AddComponent(new Probe());
        var second = component.StartSequence(Steps(null, null, null));
        // Here the component alone is destroyed and its object lives on; the sequence has to end
        // just the same.
        Component.Destroy(component);
        _runtime.Step();
        Assert.False(second.IsRunning);
        _runtime.Step(5);
        // The frame of the destruction may still resume the sequence once, so the check is for the
        // second resume.
        Assert.DoesNotContain("after 1", _journal);
    }

    [Fact]
    public void AnExceptionEndsOnlyTheSequenceThatThrewAndIsLogged()
    {
        using var cap = Log.Capture();
        IEnumerator Faulty()
        {
            yield return null;
            throw new InvalidOperationException("tyre burst");
        }
        var faulty = _owner.StartSequence(Faulty());
        var healthy = _owner.StartSequence(Steps(null, null));
        // Drops the entry from the constructor's step, so the Update count below covers just the
        // three frames stepped here.
        _owner.Journal.Clear();

        _runtime.Step(3);

        Assert.False(faulty.IsRunning);
        Assert.Equal(new[] { "begin", "after 0", "after 1", "end" }, _journal);
        Assert.False(healthy.IsRunning);
        // The exception did not cost the owner any of its own updates.
        Assert.Equal(3, _owner.CountOf("Update"));
        var error = Assert.Single(cap.Errors);
        Assert.Contains("tyre burst", error);
        Assert.Contains("'Owner'", error);
        Assert.Contains(nameof(Probe), error);
    }

    [Fact]
    public void AWaitConditionThatThrowsEndsOnlyItsSequence()
    {
        using var cap = Log.Capture();
        SceneObject? trailer = null;
        // The variable stays null, so evaluating the condition throws a NullReferenceException;
        // the ! only quiets the compiler.
        var faulty = _owner.StartSequence(Steps(Wait.Until(() => trailer!.ActiveSelf)));
        var healthy = _owner.StartSequence(Steps(null, null));
        _owner.Journal.Clear();

        _runtime.Step(3);

        Assert.False(faulty.IsRunning);
        Assert.False(healthy.IsRunning);
        Assert.Contains("end", _journal);
        // A single error over three frames also shows that the broken condition is not tried
        // again.
        Assert.Contains(nameof(NullReferenceException), Assert.Single(cap.Errors));
        Assert.Equal(3, _owner.CountOf("LateUpdate"));
    }
    [Fact]
    public void AFinishedSequenceGivenBackRunsTheNextRoutineOnceAndARunningOneIsLeftAlone()
    {
        var first = _owner.StartSequence(Steps(Wait.Seconds(0.1f)));
        Assert.True(FramesUntil(() => !first.IsRunning) > 0);

        // Finished and handed back: the same sequence runs the new routine.
        var again = _owner.StartSequence(Steps(Wait.Seconds(0.1f)), first);
        Assert.Same(first, again);
        Assert.True(again.IsRunning);
        // Still running: a second routine gets a sequence of its own, and both run to their ends.
        var other = _owner.StartSequence(Steps((object?)null), again);
        Assert.NotSame(again, other);
        Assert.True(FramesUntil(() => !again.IsRunning && !other.IsRunning) > 0);
        // One "end" each from the first run, the rerun on the same sequence, and the separate one.
        Assert.Equal(3, _journal.Count(l => l == "end"));
        // The restarted one was resumed once a frame, not twice: it ran through "after 0" once more.
        Assert.Equal(3, _journal.Count(l => l == "after 0"));
        // Finished sequences leave the runner's list, so nothing is kept for them.
        Assert.Equal(0, _runtime.Sequences.Count);

        // Stopped and given back in the same frame, before the runner tidied up: still resumed once a frame.
        _journal.Clear();
        var stopped = _owner.StartSequence(Steps(null, null));
        _owner.StopSequence(stopped);
        Assert.Same(stopped, _owner.StartSequence(Steps(null, null), stopped));
        _runtime.Step();
        // Each start writes a "begin", but the stopped routine goes no further. A second "after 0"
        // would mean that the old routine was still being resumed.
        Assert.Equal(["begin", "begin", "after 0"], _journal);
        // The reused sequence must be listed once; a duplicate entry would have it resumed twice a
        // frame.
        Assert.Equal(1, _runtime.Sequences.Count);
    }
}
