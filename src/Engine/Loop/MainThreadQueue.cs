using System.Collections.Concurrent;
using Fipple.Engine.Logging;

namespace Fipple.Engine.Loop;

/// <summary>
/// Hands work from other threads to the main thread: <see cref="Post"/> may be called from any thread,
/// and the host runs what was posted at one fixed point of its next frame (after the input poll, before
/// the UI events), in the order posted.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _pending = new();
    private readonly Log _log;

    internal MainThreadQueue(Log log) => _log = log;

    /// <summary>Number of actions waiting for the next frame.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Queues an action for the main thread's next frame; safe to call from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _pending.Enqueue(action);
    }

    /// <summary>Runs the actions posted before this call; an exception is logged and the rest still run.
    /// Actions posted while running wait for the next frame.</summary>
    internal void RunPending()
    {
        for (int n = _pending.Count; n > 0 && _pending.TryDequeue(out var action); n--)
        {
            try { action(); }
            catch (Exception e) { _log.Exception(e); }
        }
    }
}
