using System.Diagnostics;
using Responder.Desktop.Autopilot;

namespace Responder.Desktop.Bench;

/// <summary>Per-frame cost of everything but drawing, headless, with the scripted player winning the level.</summary>
public static class LogicCase
{
    public static BenchResult Run(int level, BenchOptions o)
    {
        WarmUp(level, o.WarmupSeconds);
        var meter = new FrameMeter(o.LogicFrames, o.WarmupFrames);
        double gameSeconds = 0;
        int runs = 0, objects = 0, failed = 0;
        // A level won before enough frames were measured is played again from a fresh build.
        while (!meter.Full && runs < 50)
        {
            using var game = BenchGame.InLevel(level);
            // the build's garbage is not the frames' to collect
            GC.Collect();
            GC.WaitForPendingFinalizers();
            meter.NewPlay(game.Runtime);
            game.Host.Probe = meter;
            double start = game.Host.Clock.Now;
            var player = new ScriptedPlayer(game.Host) { Halt = () => meter.Full };
            try { Playbook.Play(player, level); }
            catch (AutopilotHalted) { }
            catch (AutopilotException)
            {
                // a play that goes wrong still measured real frames; too many mean the driver is broken
                if (++failed >= 3) throw;
            }
            gameSeconds += game.Host.Clock.Now - start;
            objects = game.Runtime.AllObjects.Count;
            runs++;
        }
        var (median, p95) = Percentiles.Of(meter.Micros);
        var (meanAlloc, allAlloc, maxAlloc, allocating, eventful, steadyAllocating) = meter.Allocation();
        return new BenchResult("logic")
            .Add("level", level)
            .Add("frames", meter.Kept)
            .Add("warmup_frames", o.WarmupFrames)
            .Add("median_us", median)
            .Add("p95_us", p95)
            .Add("alloc_bytes_per_frame", meanAlloc)
            .Add("alloc_bytes_per_frame_all", allAlloc)
            .Add("max_alloc_bytes_frame", maxAlloc)
            .Add("allocating_frames", allocating)
            .Add("steady_allocating_frames", steadyAllocating)
            .Add("eventful_frames", eventful)
            .Add("gc_count", meter.Collections)
            .Add("game_seconds", gameSeconds)
            .Add("plays", runs)
            .Add("failed_plays", failed)
            .Add("objects", objects)
            .Add("load_average", Machine.LoadAverage());
    }

    /// <summary>
    /// Plays the level, measuring nothing, for at least <paramref name="seconds"/> of wall time:
    /// the runtime swaps in its optimised code for busy methods only a while after they start
    /// running, as it would in the first seconds of a real game, and headless frames run a hundred
    /// times faster than a player's. Done in a game of its own, the measured play can then start
    /// after a fixed number of frames whatever this machine's speed.
    /// </summary>
    private static void WarmUp(int level, double seconds)
    {
        var wall = Stopwatch.StartNew();
        for (int plays = 0; wall.Elapsed.TotalSeconds < seconds && plays < 20; plays++)
        {
            using var game = BenchGame.InLevel(level);
            var player = new ScriptedPlayer(game.Host) { Halt = () => wall.Elapsed.TotalSeconds >= seconds };
            try { Playbook.Play(player, level); }
            catch (AutopilotException) { } // halted, or a play gone wrong: either way the code has run
        }
    }
}
