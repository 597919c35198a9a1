namespace TruckDelivery.Engine.Time;

/// <summary>Something a timed sequence can yield to wait on. Yielding null waits one frame.</summary>
public abstract class Wait
{
    internal abstract void Begin(GameClock clock);
    internal abstract bool IsOver(GameClock clock);

    public static WaitSeconds Seconds(float seconds) => new(seconds);
    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitUntil While(Func<bool> condition) => new(() => !condition());
}

/// <summary>Waits a number of seconds on one of the clock's two times.</summary>
public abstract class TimedWait : Wait
{
    private double _until;
    protected TimedWait(float seconds) => Duration = seconds;
    public float Duration { get; }
    internal abstract double Now(GameClock clock);
    internal override void Begin(GameClock clock) => _until = Now(clock) + Duration;
    internal override bool IsOver(GameClock clock) => Now(clock) + 1e-6 >= _until;
}

/// <summary>Waits game seconds: stands still while the time scale is 0.</summary>
public sealed class WaitSeconds(float seconds) : TimedWait(seconds)
{
    internal override double Now(GameClock clock) => clock.Time;
}

/// <summary>Waits real seconds, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) : TimedWait(seconds)
{
    internal override double Now(GameClock clock) => clock.UnscaledTime;
}

public sealed class WaitUntil : Wait
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) => _condition = condition;
    internal override void Begin(GameClock clock) { }
    internal override bool IsOver(GameClock clock) => _condition();
}
