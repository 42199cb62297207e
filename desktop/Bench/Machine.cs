using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Responder.Desktop.Bench;

/// <summary>What the machine is doing besides the benchmark, and what this process costs it.</summary>
public static class Machine
{
    /// <summary>
    /// The one-minute load average where the system tells it (Linux), else -1: the software
    /// renderer's threads share the CPUs with whatever else runs, so every figure moves with it.
    /// </summary>
    public static double LoadAverage()
    {
        try
        {
            var first = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            return double.TryParse(first, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : -1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return -1; }
    }

    /// <summary>CPU time of every thread of this process so far (the software renderer's included).</summary>
    public static TimeSpan ProcessCpu()
    {
        using var p = Process.GetCurrentProcess();
        return p.TotalProcessorTime;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds, Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID
    private static bool _noThreadClock = !OperatingSystem.IsLinux();

    /// <summary>
    /// CPU time of the calling thread so far in milliseconds (Linux), else NaN. On a software
    /// renderer the drawing thread shades vertices and sets up triangles itself at each draw call,
    /// and its CPU time moves far less with the machine's load than the wall time does.
    /// </summary>
    public static double ThreadCpuMs()
    {
        if (_noThreadClock) return double.NaN;
        try
        {
            if (ClockGetTime(ThreadCpuClock, out var t) != 0) { _noThreadClock = true; return double.NaN; }
            return t.Seconds * 1e3 + t.Nanoseconds * 1e-6;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _noThreadClock = true; return double.NaN; }
    }
}
