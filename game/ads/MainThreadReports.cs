using System.Collections.Concurrent;

namespace Responder.Game;

/// <summary>
/// Hands ad network reports, which arrive on the network's own thread, to the engine's main
/// thread: <see cref="Post"/> from any thread, <see cref="Drain"/> once a frame on the main thread.
/// Nothing of the game runs before the drain.
/// </summary>
public sealed class MainThreadReports
{
    private readonly ConcurrentQueue<Action> _queue = new();

    /// <summary>Queues a report's handling; safe from any thread.</summary>
    public void Post(Action handle)
    {
        if (handle != null) _queue.Enqueue(handle);
    }

    /// <summary>Whether reports wait to be handled.</summary>
    public bool Pending => !_queue.IsEmpty;

    /// <summary>Runs the queued reports in arrival order (main thread only).</summary>
    public void Drain()
    {
        // Only what is queued now: a handler's own report waits for the next frame.
        for (int n = _queue.Count; n > 0 && _queue.TryDequeue(out var handle); n--) handle();
    }
}
