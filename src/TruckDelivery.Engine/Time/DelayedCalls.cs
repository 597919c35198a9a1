/*
 * Keeps scheduled calls in a list and runs the due ones from Tick, measured on the GameClock.
 * Cancelling only marks an entry and Tick removes marked ones after its loop, so a running action
 * may schedule or cancel calls.
 */
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Engine.Time;

/// <summary>Calls methods after a delay of game time; each call is known by its method's name.</summary>
public sealed class DelayedCalls
{
    private sealed class Entry
    {
        public required Component Owner;
        public required Action Action;
        public required string Name;
        public double Due;
        /// <summary>
        /// Seconds between runs; zero or less means the call runs once.
        /// </summary>
        public float Repeat;
        public bool Cancelled;
    }

    private readonly GameClock _clock;
    private readonly List<Entry> _entries = new();

    internal DelayedCalls(GameClock clock) => _clock = clock;

    internal void Schedule(Component owner, Action action, float delay, float repeatSeconds)
    {
        // Duplicates are kept: the same method scheduled twice runs twice, and one Cancel marks
        // both.
        _entries.Add(new Entry
        {
            Owner = owner, Action = action, Name = action.Method.Name,
            Due = _clock.Time + Math.Max(0f, delay), Repeat = repeatSeconds,
        });
    }

    internal void Cancel(Component owner, string name)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && e.Name == name) e.Cancelled = true;
    }

    internal void CancelAll(Component owner)
    {
        foreach (var e in _entries)
            if (e.Owner == owner) e.Cancelled = true;
    }

    internal bool IsPending(Component owner, string name)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == owner && e.Name == name) return true;
        return false;
    }

    internal void Tick()
    {
        // Fixed before the loop, so a call added by an action waits for the next Tick even with
        // zero delay.
        var count = _entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled) continue;
            if (e.Owner.IsDestroyed) { e.Cancelled = true; continue; }
            if (_clock.Time + 1e-6 < e.Due) continue;
            // Settled before the action runs, so the action can cancel its own repeat. Due 1 with
            // repeat 0.5 becomes 1.5 even if the clock reads 2.2; later Ticks catch up, one run
            // each.
            if (e.Repeat > 0f) e.Due += e.Repeat;
            else e.Cancelled = true;
            try
            {
                e.Action();
            }
            catch (Exception ex)
            {
                // Logged here so the remaining calls still run.
                Log.Exception($"exception in delayed call {e.Owner.GetType().Name}.{e.Name} on '{e.Owner.Owner?.Name}'", ex);
            }
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }
}
