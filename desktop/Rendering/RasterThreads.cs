using System.Runtime.InteropServices;

namespace Responder.Desktop.Rendering;

/// <summary>
/// How many threads Mesa's software rasterizer (llvmpipe) may start, chosen before the window's
/// GL context exists. Left alone it starts one per CPU, and every frame waits for the last of them
/// to finish its tiles: on a machine where other work holds CPUs, one of many threads that waits
/// for a CPU holds the whole frame back, so frame times scatter. The fixed part of a frame (the
/// main thread's geometry work) does not fall with more threads, so half the CPUs, at most six,
/// keep most of the pixel speed and far fewer stragglers. A value the user set is kept; other
/// drivers never read the variable.
/// </summary>
internal static partial class RasterThreads
{
    public const string Variable = "LP_NUM_THREADS";
    private const int Most = 6;

    /// <summary>The threads asked for on a machine with <paramref name="processors"/> CPUs.</summary>
    public static int For(int processors) => Math.Clamp(processors / 2, 1, Most);

    /// <summary>Sets the variable in the process's own environment (which the driver reads) unless it is set already.</summary>
    public static void Choose()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable))) return;
        var value = For(Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // .NET's copy of the environment does not reach native code: set both
        if (setenv(Variable, value, 0) == 0) Environment.SetEnvironmentVariable(Variable, value);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
