using System.Diagnostics;
using Responder.Desktop.Scripting;
using Responder.Engine;

namespace Responder.Desktop.Headless;

/// <summary>
/// Plays without a window on a manual clock (1/60 s a frame): a script to its end or a number of
/// measured frames as fast as the CPU allows, or else the game in real time until it quits.
/// </summary>
public sealed class HeadlessRunner : IScriptHost
{
    private readonly LaunchOptions _options;
    private readonly TextWriter _stdout, _stderr;
    private Log? _log;

    /// <summary>The run's store, once <see cref="Run"/> has made it (still readable after the run).</summary>
    public KeyValueStore? Store { get; private set; }

    public HeadlessRunner(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        _options = options; _stdout = stdout; _stderr = stderr;
    }

    /// <summary>Runs and returns the exit status: 0 done, 1 a script step failed (unsaved progress is the caller's to add). Without a script the game plays in real time until it quits.</summary>
    public int Run(Script? script)
    {
        using var session = new GameSession(_options, new ManualClock(1.0 / 60.0), windowed: false);
        _log = session.Log;
        var rt = session.Runtime;
        Store = rt.Store;
        using var signals = new QuitSignals(rt);
        session.Start();

        if (script != null)
        {
            var runner = new ScriptRunner(script, rt, this);
            runner.Update();
            while (runner.Status == ScriptStatus.Running && !rt.HasQuit)
            {
                // Lockstep: while a live script waits for its next line no game time passes, so a
                // program sees the same run however long it thinks. A quit signal still gets its frame.
                if (runner.AwaitingInput && script is LiveScript live && !rt.QuitRequested)
                {
                    live.WaitForMore(runner.Position, TimeSpan.FromMilliseconds(100));
                    runner.Update();
                    continue;
                }
                rt.Frame();
                runner.Update();
            }
            if (runner.Status == ScriptStatus.Failed)
            {
                _stderr.WriteLine($"script failed at {runner.Failure}");
                return 1;
            }
            return 0;
        }

        if (_options.MeasureFrames > 0)
        {
            var times = new double[_options.MeasureFrames];
            var wall = new StopwatchClock();
            for (int i = 0; i < times.Length && !rt.HasQuit; i++)
            {
                double start = wall.Now;
                rt.Frame();
                times[i] = (wall.Now - start) * 1000.0;
            }
            FrameStats.Print(_stdout, "headless logic", times);
            return 0;
        }

        // Nothing to race through: play at the pace of the clock it shows (1/60 s a frame) rather
        // than spin a core at hundreds of game seconds a second until someone stops it.
        var pace = new StopwatchClock();
        for (long frames = 1; !rt.HasQuit; frames++)
        {
            rt.Frame();
            var ahead = TimeSpan.FromSeconds(frames / 60.0 - pace.Now);
#pragma warning disable RS0030 // the headless pacing: it waits for real time to catch up with the frames it has run
            if (ahead > TimeSpan.FromMilliseconds(1)) Thread.Sleep(ahead);
#pragma warning restore RS0030
        }
        return 0;
    }

    public ScreenshotTicket RequestScreenshot(string path)
    {
        _log?.Info($"screenshot {path}: no window in a headless run, so no screenshot is taken");
        var t = new ScreenshotTicket { Path = path };
        t.Complete();
        return t;
    }
}

/// <summary>Median and 95th percentile of measured frame times.</summary>
public static class FrameStats
{
    public static (double median, double p95) Compute(double[] ms)
    {
        if (ms.Length == 0) return (0, 0);
        var sorted = (double[])ms.Clone();
        Array.Sort(sorted);
        double At(double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
        return (At(0.5), At(0.95));
    }

    public static void Print(TextWriter w, string what, double[] ms)
    {
        var (median, p95) = Compute(ms);
        w.WriteLine($"frames: {ms.Length} {what}: median {median:0.000} ms, p95 {p95:0.000} ms");
    }
}
