using System.Collections.Concurrent;
using Responder.Engine;

namespace Responder.Platform;

/// <summary>
/// The thread on which the simulated networks deliver their reports, as real ad SDKs call back on
/// threads of their own. One background thread for the process; reports keep their order.
/// </summary>
public static class AdReportThread
{
    private static readonly BlockingCollection<(Action Report, Log Log)> Queue = new();
    private static readonly object Gate = new();
    private static long _posted, _done;
    private static Thread? _thread;

    /// <summary>The managed id of the report thread (0 before the first report).</summary>
    public static int ManagedThreadId { get; private set; }

    /// <summary>Queues <paramref name="report"/>; an exception it throws is written to <paramref name="log"/>.</summary>
    public static void Post(Action report, Log log)
    {
        if (report == null) return;
        lock (Gate)
        {
            if (_thread == null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "ad network reports" };
                _thread.Start();
                ManagedThreadId = _thread.ManagedThreadId;
            }
            _posted++;
        }
        Queue.Add((report, log));
    }

    /// <summary>
    /// Waits until every report posted so far has been delivered, at most <paramref name="timeout"/>.
    /// Returns false when the time ran out.
    /// </summary>
    public static bool Flush(TimeSpan timeout)
    {
        lock (Gate)
        {
            long target = _posted;
#pragma warning disable RS0030 // the frame's bounded wait for the report thread is real time, whatever the run's clock says
            var end = DateTime.UtcNow + timeout;
            while (_done < target)
            {
                var left = end - DateTime.UtcNow;
#pragma warning restore RS0030
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(Gate, left);
            }
            return true;
        }
    }

    private static void Run()
    {
        foreach (var (report, log) in Queue.GetConsumingEnumerable())
        {
            try { report(); }
            catch (Exception e) { log?.Error($"Ad report handler failed: {e.GetType().Name}: {e.Message}"); }
            lock (Gate)
            {
                _done++;
                Monitor.PulseAll(Gate);
            }
        }
    }
}
