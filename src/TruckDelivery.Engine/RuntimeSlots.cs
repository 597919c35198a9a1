namespace TruckDelivery.Engine;

// The runtime of the running call chain, and the per-runtime slots game code reaches through it.
public sealed partial class GameRuntime
{
    private static readonly AsyncLocal<GameRuntime?> Running = new();
    private static int _slotKinds;
    private object?[] _slots = new object?[16];

    /// <summary>
    /// The runtime running on this call chain: the one last made, ticked, building a scene or
    /// waking a component here. Several runtimes can run side by side, each on its own chain.
    /// </summary>
    public static GameRuntime? Current => Running.Value;

    /// <summary>Makes this runtime the one its call chain's slots resolve to (a test driving two games switches with it).</summary>
    public void MakeCurrent()
    {
        // Writing an async-local value allocates: only when it changes.
        if (Running.Value != this) Running.Value = this;
    }

    internal static int NewSlotKind() => Interlocked.Increment(ref _slotKinds) - 1;

    internal object? GetSlot(int kind) => kind < _slots.Length ? _slots[kind] : null;

    internal void SetSlot(int kind, object? value)
    {
        if (kind >= _slots.Length)
        {
            if (value == null) return;
            Array.Resize(ref _slots, Math.Max(kind + 1, _slots.Length * 2));
        }
        _slots[kind] = value;
    }
}

/// <summary>
/// One value of type <typeparamref name="T"/> per runtime, read and written through the current
/// runtime (<see cref="GameRuntime.Current"/>). Managers publish themselves here, so a static
/// <c>instance</c> reaches the manager of the game that is running and two games never share one:
/// <code>public static PlayManager? instance { get => RuntimeSlot&lt;PlayManager&gt;.Value; set => RuntimeSlot&lt;PlayManager&gt;.Value = value; }</code>
/// Without a current runtime the slot reads null and drops what is written.
/// </summary>
public static class RuntimeSlot<T> where T : class
{
    private static readonly int Kind = GameRuntime.NewSlotKind();

    public static T? Value
    {
        get => GameRuntime.Current?.GetSlot(Kind) as T;
        set => GameRuntime.Current?.SetSlot(Kind, value);
    }

    /// <summary>This slot of a given runtime, current or not.</summary>
    public static T? Of(GameRuntime runtime) => runtime.GetSlot(Kind) as T;
}
