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

/// <summary>Waits game seconds: stands still while the time scale is 0.</summary>
public sealed class WaitSeconds : Wait
{
    private double _until;
    public WaitSeconds(float seconds) => Duration = seconds;
    public float Duration { get; }
    internal override void Begin(GameClock clock) => _until = clock.Time + Duration;
    internal override bool IsOver(GameClock clock) => clock.Time + 1e-6 >= _until;
}

/// <summary>Waits real seconds, whatever the time scale.</summary>
public sealed class WaitRealSeconds : Wait
{
    private double _until;
    public WaitRealSeconds(float seconds) => Duration = seconds;
    public float Duration { get; }
    internal override void Begin(GameClock clock) => _until = clock.UnscaledTime + Duration;
    internal override bool IsOver(GameClock clock) => clock.UnscaledTime + 1e-6 >= _until;
}

public sealed class WaitUntil : Wait
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) => _condition = condition;
    internal override void Begin(GameClock clock) { }
    internal override bool IsOver(GameClock clock) => _condition();
}
