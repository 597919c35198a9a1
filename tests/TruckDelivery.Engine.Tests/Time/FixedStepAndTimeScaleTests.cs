/*
 * Checks how frame time is turned into physics steps of 0.02 s and how the time scale governs
 * both. The constructor attaches a Probe whose fixed-update hook counts steps and notes the time
 * each one sees. Tests advance the runtime through Frame or Frames, which return the number of
 * steps run. The counter is reset before each tick, so calling Tick directly would leave it mixing
 * several frames.
 */
using TruckDelivery.Engine.Tests.Scene;

namespace TruckDelivery.Engine.Tests.Time;

public sealed class FixedStepAndTimeScaleTests
{
    private readonly List<string> _journal = new();
    private readonly List<(float Delta, bool InStep)> _stepTimes = new();
    private readonly GameRuntime _runtime;
    private int _stepsThisFrame;

    public FixedStepAndTimeScaleTests()
    {
        _runtime = TestKit.Build(scene => scene.CreateObject("Body").AddComponent(new Probe
        {
            Journal = _journal,
            OnFixedUpdate = p =>
            {
                _stepsThisFrame++;
                // Read inside the step, where DeltaTime must be the step's length and not the
                // frame's.
                _stepTimes.Add((p.Time.DeltaTime, p.Time.InFixedStep));
            },
        }));
    }

    private int Frame(float seconds = TestKit.Frame)
    {
        _stepsThisFrame = 0;
        _runtime.Tick(seconds);
        return _stepsThisFrame;
    }

    private int Frames(int count, float seconds = TestKit.Frame)
    {
        var total = 0;
        for (var i = 0; i < count; i++) total += Frame(seconds);
        return total;
    }

    [Fact]
    public void SixtiethSecondFramesGetFiveFixedStepsEverySixFrames()
    {
        for (var window = 0; window < 100; window++)
        {
            // ToArray runs the six frames once. Left lazy, the sum, the message and the range
            // check would each tick the runtime again.
            var perFrame = Enumerable.Range(0, 6).Select(_ => Frame()).ToArray();
            // Six frames of 1/60 s make 0.1 s, which is five steps of 0.02 s. A hundred windows in
            // a row would bring out any drift.
            Assert.True(perFrame.Sum() == 5, $"window {window}: {string.Join(",", perFrame)}");
            Assert.All(perFrame, n => Assert.InRange(n, 0, 1));
        }
        Assert.Equal(500, _runtime.Clock.PhysicsStepCount);
        Assert.All(_stepTimes, s => Assert.Equal((0.02f, true), s));
    }

    [Theory]
    [InlineData(1f, 10)]
    [InlineData(0.5f, 4)]
    [InlineData(30f, 10)]
    public void AHitchRunsAtMostTheCappedStepsAndDropsTheBacklog(float hitchSeconds, int cap)
    {
        _runtime.Clock.MaxPhysicsStepsPerFrame = cap;
        Frames(10);

        // A hitch of 1 s holds 50 steps and one of 30 s holds 1500, yet both run just 10 under
        // that cap.
        Assert.Equal(cap, Frame(hitchSeconds));
        // Back to the steady rate at once, with no catching up.
        Assert.InRange(Frame(), 0, 1);
        // One second holds 50 steps; the fraction left over from earlier frames can shift that by
        // one.
        Assert.InRange(Frames(60), 49, 51);
    }

    [Fact]
    public void TimeScaleZeroFreezesGameTimeAndFixedStepsWhileRealTimeRuns()
    {
        Frames(30);
        var gameTime = _runtime.Clock.Time;
        var realTime = _runtime.Clock.UnscaledTime;
        float? updateDelta = null;
        var probe = _runtime.FindObjectOfType<Probe>()!;
        probe.OnUpdate = p => updateDelta = p.Time.DeltaTime;

        _runtime.Clock.TimeScale = 0f;
        Assert.Equal(0, Frames(120));
        Assert.Equal(gameTime, _runtime.Clock.Time);
        // The variable starts as null, so a value of 0 also proves that an update ran during the
        // pause.
        Assert.Equal(0f, updateDelta);
        Assert.Equal(0f, _runtime.Clock.DeltaTime);
        Assert.Equal(TestKit.Frame, _runtime.Clock.UnscaledDeltaTime);
        // 120 frames of 1/60 s are two seconds of real time.
        Assert.Equal(realTime + 2.0, _runtime.Clock.UnscaledTime, 4);
        // Frame steps still run while paused: menus live in them.
        Assert.Contains("Body.Update", _journal);

        _runtime.Clock.TimeScale = 1f;
        // The 30 frames before the pause used up exactly 25 steps, so a further second gives 50,
        // with nothing gained from the paused time.
        Assert.Equal(50, Frames(60));
        Assert.Equal(gameTime + 1.0, _runtime.Clock.Time, 4);
        Assert.Equal(TestKit.Frame, updateDelta!.Value, 5);
    }

    [Fact]
    public void HalfTimeScaleHalvesGameTimeAndFixedSteps()
    {
        _runtime.Clock.TimeScale = 0.5f;
        // 120 frames are two real seconds, so one second of game time and 50 steps.
        Assert.Equal(50, Frames(120));
        Assert.Equal(1.0, _runtime.Clock.Time, 4);
        Assert.Equal(2.0, _runtime.Clock.UnscaledTime, 4);
        Assert.Equal(TestKit.Frame / 2f, _runtime.Clock.DeltaTime, 6);
        // A physics step stays 0.02 s of game time.
        Assert.All(_stepTimes, s => Assert.Equal(0.02f, s.Delta));
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    public void ANonsenseTimeScalePauses(float scale)
    {
        _runtime.Clock.TimeScale = scale;
        // The clock reads back 0, not the value given, so code that reads the scale does not meet
        // a negative or NaN.
        Assert.Equal(0f, _runtime.Clock.TimeScale);
        Assert.Equal(0, Frames(10));
    }
}
