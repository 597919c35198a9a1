namespace TruckDelivery.Engine.Time;

/// <summary>
/// Frame and physics time. Game time is real time times <see cref="TimeScale"/>; a scale of 0
/// freezes game time, physics steps, timed sequences and delayed calls.
/// </summary>
public sealed class GameClock
{
    private float _timeScale = 1f;
    private float _deltaTime;
    private float _fixedDeltaTime = 0.02f;

    /// <summary>0 pauses the game, 1 runs it at real speed.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Game seconds of this frame; inside a physics step, the step length.</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime * (_timeScale > 0f ? 1f : 0f) : _deltaTime;

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the runtime started.</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>Length of one physics step in game seconds (50 steps a second unless changed).</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = value > 0.0005f ? value : 0.0005f;
    }

    /// <summary>A hitch longer than this counts as this long, so one bad frame cannot spiral.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Most physics steps run in one frame; the rest of a long hitch is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 10;

    public int FrameCount { get; private set; }
    public long PhysicsStepCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>True from the start of a frame to its end; between frames FrameCount already names the next one.</summary>
    internal bool InFrame { get; private set; }

    /// <summary>How far game time is between the last physics step and the next, 0..1, for drawing.</summary>
    public float PhysicsInterpolation { get; private set; }

    internal double Accumulator;

    internal void BeginFrame(float realDeltaSeconds)
    {
        InFrame = true;
        if (!float.IsFinite(realDeltaSeconds) || realDeltaSeconds < 0f) realDeltaSeconds = 0f;
        UnscaledDeltaTime = realDeltaSeconds;
        UnscaledTime += realDeltaSeconds;
        _deltaTime = MathF.Min(realDeltaSeconds, MaximumDeltaTime) * _timeScale;
        Time += _deltaTime;
        Accumulator += _deltaTime;
    }

    /// <summary>Number of physics steps due this frame; drops the backlog beyond the cap.</summary>
    internal int TakeDueSteps()
    {
        var steps = 0;
        // A little slack so that float step lengths summing to a whole frame still count.
        while (Accumulator + 1e-7 >= _fixedDeltaTime && steps < MaxPhysicsStepsPerFrame)
        {
            Accumulator -= _fixedDeltaTime;
            steps++;
        }
        if (steps == MaxPhysicsStepsPerFrame && Accumulator > _fixedDeltaTime) Accumulator = 0;
        if (Accumulator < 0) Accumulator = 0;
        PhysicsStepCount += steps;
        PhysicsInterpolation = (float)Math.Clamp(Accumulator / _fixedDeltaTime, 0.0, 1.0);
        return steps;
    }

    internal void EndFrame()
    {
        FrameCount++;
        InFrame = false;
    }

    /// <summary>The frame after the current one: the next frame to run when called between frames.</summary>
    internal int NextFrame => InFrame ? FrameCount + 1 : FrameCount;
}
