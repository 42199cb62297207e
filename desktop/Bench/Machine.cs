using System.Diagnostics;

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
}
