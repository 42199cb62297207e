using System.Runtime.InteropServices;

namespace Responder.Desktop;

/// <summary>
/// A sleep to the microsecond where the system offers one: the runtime's own sleep counts whole
/// milliseconds, and a frame cap that has to wait 0.6 ms could then only spin or oversleep.
/// </summary>
internal static partial class FineSleep
{
    public static void For(TimeSpan t)
    {
        if (t <= TimeSpan.Zero) return;
        if (OperatingSystem.IsLinux())
        {
            long ticks = t.Ticks; // 100 ns each
            var req = new Timespec { Seconds = ticks / TimeSpan.TicksPerSecond, Nanoseconds = ticks % TimeSpan.TicksPerSecond * 100 };
            _ = NanoSleep(in req, IntPtr.Zero); // a signal may end it early: the caller looks at the clock again
            return;
        }
#pragma warning disable RS0030 // elsewhere the runtime's sleep, in whole milliseconds
        Thread.Sleep(t);
#pragma warning restore RS0030
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Seconds, Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "nanosleep")]
    private static partial int NanoSleep(in Timespec request, IntPtr remaining);
}
