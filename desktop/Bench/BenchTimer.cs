using System.Diagnostics;

namespace Responder.Desktop.Bench;

/// <summary>
/// The benchmark's wall time, read from the high-resolution timer. Every case reads it here, so a
/// timer of its own cannot creep into a case (or into the game it drives).
/// </summary>
internal sealed class BenchTimer
{
#pragma warning disable RS0030 // the benchmark measures real time by its nature
    private readonly long _start = Stopwatch.GetTimestamp();

    public static BenchTimer StartNew() => new();
    public TimeSpan Elapsed => Stopwatch.GetElapsedTime(_start);

    public static long Frequency => Stopwatch.Frequency;
    public static long GetTimestamp() => Stopwatch.GetTimestamp();
    public static TimeSpan GetElapsedTime(long start) => Stopwatch.GetElapsedTime(start);
#pragma warning restore RS0030
}
