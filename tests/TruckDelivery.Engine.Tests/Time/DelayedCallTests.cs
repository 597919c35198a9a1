/*
 * Checks calls scheduled on a component with Invoke and InvokeRepeating, and their lookup and
 * cancelling by name. The constructor builds a runtime with one Horn on an object named "Truck"
 * and runs its first frame. Each test then schedules calls and steps frames, while Horn records
 * the name and frame number of its calls. Delays count in game time at 60 frames a second, so 0.1
 * s is 6 frames and 1 s is 60.
 */
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Tests.Scene;

namespace TruckDelivery.Engine.Tests.Time;

public sealed class DelayedCallTests
{
    private sealed class Horn : Component
    {
        public readonly List<(string Call, int Frame)> Calls = new();
        public void Honk() => Calls.Add((nameof(Honk), Time.FrameCount));
        public void Blink() => Calls.Add((nameof(Blink), Time.FrameCount));
        public void Explode() => throw new InvalidOperationException("horn blew");
        public int Count(string call) => Calls.Count(c => c.Call == call);
    }

    private readonly GameRuntime _runtime;
    private readonly Horn _horn;

    public DelayedCallTests()
    {
        Horn? horn = null;
        // The build callback must have run by the time Build returns, since the horn is read right
        // after it.
        _runtime = TestKit.Build(scene => horn = scene.CreateObject("Truck").AddComponent<Horn>());
        _horn = horn!;
        // One frame is completed here, so the frame counter stands at 1 when a test begins.
        _runtime.Step();
    }

    [Fact]
    public void ADelayedCallFiresOnceInTheFirstFrameItsGameTimeIsDue()
    {
        var start = _runtime.Clock.FrameCount;
        _horn.Invoke(_horn.Honk, 1f);
        Assert.True(_horn.IsInvoking(nameof(Horn.Honk)));
        Assert.False(_horn.IsInvoking(nameof(Horn.Blink)));

        _runtime.Step(59);
        Assert.Empty(_horn.Calls);
        _runtime.Step();
        // The counter reads start during the first of the sixty steps, which makes the sixtieth
        // step frame start + 59.
        Assert.Equal(new[] { (nameof(Horn.Honk), start + 59) }, _horn.Calls);
        Assert.False(_horn.IsInvoking(nameof(Horn.Honk)));
        _runtime.Step(120);
        Assert.Single(_horn.Calls);
    }

    [Fact]
    public void ARepeatingCallFiresAtItsDelayThenEveryPeriodUntilCancelledByName()
    {
        _horn.InvokeRepeating(_horn.Honk, 0.5f, 0.25f);
        _horn.InvokeRepeating(_horn.Blink, 0.1f, 0.1f);

        _runtime.Step(120);
        // 0.5, 0.75, ... 2.0 s.
        Assert.Equal(7, _horn.Count(nameof(Horn.Honk)));
        var honkFrames = _horn.Calls.Where(c => c.Call == nameof(Horn.Honk)).Select(c => c.Frame).ToArray();
        // With the counter at 1 after the constructor, the 30th step is frame 30. A period of 0.25
        // s then adds 15 frames each time.
        Assert.Equal(new[] { 30, 45, 60, 75, 90, 105, 120 }, honkFrames);
        // 120 frames hold 20 periods of 6 frames. Rounding in the summed time may push the last
        // one past the end, hence 19 or 20.
        Assert.InRange(_horn.Count(nameof(Horn.Blink)), 19, 20);

        _horn.CancelInvoke(nameof(Horn.Honk));
        Assert.False(_horn.IsInvoking(nameof(Horn.Honk)));
        Assert.True(_horn.IsInvoking(nameof(Horn.Blink)));
        var blinks = _horn.Count(nameof(Horn.Blink));
        _runtime.Step(60);
        Assert.Equal(7, _horn.Count(nameof(Horn.Honk)));
        Assert.InRange(_horn.Count(nameof(Horn.Blink)) - blinks, 9, 11);

        _horn.CancelInvoke();
        Assert.False(_horn.IsInvoking(nameof(Horn.Blink)));
        _runtime.Step(60);
        // Still measured from the same base as before the cancelling, so another 60 frames may not
        // add to the ten or so blinks already counted.
        Assert.InRange(_horn.Count(nameof(Horn.Blink)) - blinks, 9, 11);
    }

    [Fact]
    public void APausedGameHoldsDelayedCallsAndResumingContinuesTheCount()
    {
        _horn.Invoke(_horn.Honk, 1f);
        _runtime.Step(30);
        _runtime.Clock.TimeScale = 0f;
        _runtime.Step(300);
        Assert.Empty(_horn.Calls);
        _runtime.Clock.TimeScale = 1f;
        // 30 frames before the pause plus 29 after it make 59, one short of the second; the 300
        // paused frames count for nothing.
        _runtime.Step(29);
        Assert.Empty(_horn.Calls);
        _runtime.Step();
        Assert.Single(_horn.Calls);
    }

    [Fact]
    public void DelayedCallsDoNotFireAfterTheirOwnerIsDestroyed()
    {
        _horn.Invoke(_horn.Honk, 0.5f);
        _horn.InvokeRepeating(_horn.Blink, 0.1f, 0.1f);
        var other = _runtime.ActiveScene!.CreateObject("Other").AddComponent<Horn>();
        other.Invoke(other.Honk, 0.5f);
        // Ten frames let Blink fire once, at 6 frames, while Honk is still 20 frames from being
        // due.
        _runtime.Step(10);
        Component.Destroy(_horn.Owner);
        _runtime.Step();
        // The count is taken after the step that carries out the destruction, so a call made
        // during that frame is not held against it.
        var calls = _horn.Calls.Count;
        Assert.False(_horn.IsInvoking(nameof(Horn.Blink)));

        _runtime.Step(60);
        Assert.Equal(calls, _horn.Calls.Count);
        Assert.Equal(0, _horn.Count(nameof(Horn.Honk)));
        // The other horn had the same delay and did fire, which shows that the silence of the
        // first comes from its destruction.
        Assert.Equal(1, other.Count(nameof(Horn.Honk)));

        // A destroyed component on a living object is silenced just the same.
        other.Invoke(other.Blink, 0.2f);
        Component.Destroy(other);
        _runtime.Step();
        Assert.False(other.IsInvoking(nameof(Horn.Blink)));
        _runtime.Step(60);
        Assert.Equal(0, other.Count(nameof(Horn.Blink)));
    }

    [Fact]
    public void AThrowingCallIsLoggedAndTheOthersStillFire()
    {
        using var cap = Log.Capture();
        _horn.InvokeRepeating(_horn.Explode, 0.1f, 0.1f);
        _horn.Invoke(_horn.Honk, 0.1f);
        _runtime.Step(12);
        Assert.Equal(1, _horn.Count(nameof(Horn.Honk)));
        Assert.True(_horn.IsInvoking(nameof(Horn.Explode)));
        // Twelve frames cover the due times 0.1 s and 0.2 s. Two errors therefore mean that a
        // throwing repeating call keeps its schedule.
        Assert.Equal(2, cap.Errors.Count);
        Assert.Contains("horn blew", cap.Errors[0]);
        Assert.Contains("Explode", cap.Errors[0]);
        Assert.Contains("'Truck'", cap.Errors[0]);
    }
}
