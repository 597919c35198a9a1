using TruckDelivery.Engine.Diagnostics;

namespace TruckDelivery.Engine.Time;

/// <summary>
/// Calls handed to the main loop to run at the start of the next frame's per-frame steps, in the
/// order they came: how an outside service's answer (a sign-in, a report) reaches the game, never
/// in the middle of the frame that asked. They run whatever the time scale, a paused game too.
/// </summary>
public sealed class NextFrameCalls
{
    private readonly object _gate = new();
    private List<Action> _queued = new();
    private List<Action> _running = new();

    /// <summary>Runs <paramref name="call"/> on the main thread at the next frame; safe to call from any thread.</summary>
    public void Post(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        lock (_gate) _queued.Add(call);
    }

    /// <summary>At the top of a frame: what was posted before it is due in it, whatever is posted from now on waits for the next.</summary>
    internal void BeginFrame()
    {
        lock (_gate)
        {
            if (_queued.Count == 0 || _running.Count > 0) return;
            (_queued, _running) = (_running, _queued);
        }
    }

    internal void Run()
    {
        if (_running.Count == 0) return;
        foreach (var call in _running)
        {
            try
            {
                call();
            }
            catch (Exception e)
            {
                Log.Exception($"exception in a call handed to the main loop ({call.Method.DeclaringType?.Name}.{call.Method.Name})", e);
            }
        }
        _running.Clear();
    }
}
