namespace Responder.Desktop.Audio;

/// <summary>
/// A cheap look for a sound output before the audio library probes every back end. On Linux there is
/// none when no sound server socket exists and the kernel lists no sound card; elsewhere we just try.
/// </summary>
internal static class SoundDevice
{
    public static bool MayExist()
    {
        if (!OperatingSystem.IsLinux()) return true;
        return MayExist(Environment.GetEnvironmentVariable, File.Exists, Directory.Exists, ReadCards);
    }

    /// <summary>The decision with its inputs handed in, so it can be checked without a machine's sound setup.</summary>
    public static bool MayExist(Func<string, string?> env, Func<string, bool> fileExists, Func<string, bool> dirExists, Func<string?> cards)
    {
        if (!string.IsNullOrEmpty(env("PULSE_SERVER"))) return true;
        var runtimeDir = env("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDir) &&
            (fileExists(Path.Combine(runtimeDir, "pulse", "native")) || fileExists(Path.Combine(runtimeDir, "pipewire-0"))))
            return true;
        if (!dirExists("/proc/asound")) return false;
        var list = cards();
        return list != null && list.Trim().Length > 0 && !list.Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
    }

    private static string? ReadCards()
    {
        try { return File.ReadAllText("/proc/asound/cards"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
