using System.Diagnostics;

namespace Responder.Desktop.Bench;

/// <summary>Per-frame cost of everything but drawing, headless, with the driver playing.</summary>
public static class LogicCase
{
    public static BenchResult Run(int level, BenchOptions o)
    {
        using var game = BenchGame.InLevel(level);
        var rt = game.Runtime;
        var drive = BenchDriver.For(game);
        for (int i = 0; i < o.WarmupFrames; i++) { drive(); rt.Frame(); }

        var micros = new double[o.LogicFrames];
        long allocated = 0, maxAlloc = 0;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        int gc0 = GC.CollectionCount(0);
        double tick = 1e6 / Stopwatch.Frequency;
        double gameStart = rt.Time.time;
        for (int i = 0; i < micros.Length; i++)
        {
            drive();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            rt.Frame();
            long t1 = Stopwatch.GetTimestamp();
            long a = GC.GetAllocatedBytesForCurrentThread() - a0;
            micros[i] = (t1 - t0) * tick;
            allocated += a;
            if (a > maxAlloc) maxAlloc = a;
        }
        int gcs = GC.CollectionCount(0) - gc0;
        var (median, p95) = Percentiles.Of(micros);
        return new BenchResult("logic")
            .Add("level", level)
            .Add("frames", micros.Length)
            .Add("median_us", median)
            .Add("p95_us", p95)
            .Add("alloc_bytes_per_frame", (double)allocated / micros.Length)
            .Add("max_alloc_bytes_frame", maxAlloc)
            .Add("gc_count", gcs)
            .Add("game_seconds", rt.Time.time - gameStart)
            .Add("objects", rt.AllObjects.Count);
    }
}
