using System.Collections;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Engine.Time;

/// <summary>
/// A running timed sequence: a C# iterator that yields waits (null for one frame, a
/// <see cref="Wait"/>, another iterator to run inside it, or a sequence to wait for).
/// </summary>
public sealed class Sequence
{
    private readonly Stack<IEnumerator> _stack = new();
    private Wait? _wait;
    private Sequence? _waitingFor;
    internal int ResumeFrame;
    // In the runner's list of running sequences.
    internal bool Listed;

    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;

    /// <summary>Runs another routine in this finished sequence.</summary>
    internal void Restart(IEnumerator routine)
    {
        _stack.Clear();
        _stack.Push(routine);
        _wait = null;
        _waitingFor = null;
        ResumeFrame = 0;
        IsRunning = true;
    }

    internal void Stop()
    {
        IsRunning = false;
        _stack.Clear();
        _wait = null;
        _waitingFor = null;
    }

    /// <summary>Logs a fault inside this sequence (its iterator or what it waits on) and ends it.</summary>
    internal void Fail(Exception e)
    {
        Log.Exception($"exception in timed sequence of {Owner.GetType().Name} on '{Owner.Owner?.Name}'", e);
        Stop();
    }

    internal bool IsReady(GameClock clock)
    {
        if (clock.FrameCount < ResumeFrame) return false;
        if (_waitingFor != null) return !_waitingFor.IsRunning;
        return _wait == null || _wait.IsOver(clock);
    }

    /// <summary>Runs the iterator until its next wait or its end.</summary>
    internal void Advance(GameClock clock)
    {
        _wait = null;
        _waitingFor = null;
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Fail(e);
                return;
            }
            if (!IsRunning) return;
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case Sequence other:
                    _waitingFor = other;
                    break;
                case Wait wait:
                    wait.Begin(clock);
                    _wait = wait;
                    break;
            }
            // Every yield lasts at least until the next frame.
            ResumeFrame = clock.NextFrame;
            return;
        }
        IsRunning = false;
    }
}

/// <summary>Resumes the running timed sequences once a frame, after the per-frame steps.</summary>
public sealed class SequenceRunner
{
    private readonly GameClock _clock;
    private readonly List<Sequence> _running = new();

    internal SequenceRunner(GameClock clock) => _clock = clock;

    public int Count => _running.Count;

    /// <summary>Starts a routine; a finished sequence of the same owner given as <paramref name="reuse"/> runs it instead of a new one.</summary>
    internal Sequence Start(Component owner, IEnumerator routine, Sequence? reuse = null)
    {
        Sequence sequence;
        if (reuse != null && reuse.Owner == owner && !reuse.IsRunning)
        {
            reuse.Restart(routine);
            sequence = reuse;
        }
        else sequence = new Sequence(owner, routine);
        if (owner.IsDestroyed || owner.Owner == null || !owner.Owner.ActiveInHierarchy)
        {
            Log.Warning($"sequence not started: '{owner.Owner?.Name}' is inactive");
            sequence.Stop();
            return sequence;
        }
        if (!sequence.Listed)
        {
            sequence.Listed = true;
            _running.Add(sequence);
        }
        sequence.Advance(_clock);
        return sequence;
    }

#pragma warning disable CA1822 // Stopping goes through the runner, as starting does.
    internal void Stop(Sequence sequence) => sequence.Stop();
#pragma warning restore CA1822

    internal void StopAll(Component owner)
    {
        foreach (var s in _running)
            if (s.Owner == owner) s.Stop();
    }

    internal void Tick()
    {
        // New sequences started during this pass wait for the next frame.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var s = _running[i];
            if (!s.IsRunning) continue;
            if (s.Owner.IsDestroyed) { s.Stop(); continue; }
            bool ready;
            try
            {
                ready = s.IsReady(_clock);
            }
            catch (Exception e)
            {
                // A wait condition can throw too (it may look at something already gone).
                s.Fail(e);
                continue;
            }
            if (ready) s.Advance(_clock);
        }
        var kept = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var s = _running[i];
            if (s.IsRunning) _running[kept++] = s;
            else s.Listed = false;
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }
}
