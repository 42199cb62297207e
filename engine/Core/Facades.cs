using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;

namespace Responder.Engine;

/// <summary>The engine's log, as game code writes to it.</summary>
public static class Debug
{
    public static void Log(object message) => Runtime.Current.Log.Info(message?.ToString() ?? "Null");
    public static void LogWarning(object message) => Runtime.Current.Log.Warning(message?.ToString() ?? "Null");
    public static void LogError(object message) => Runtime.Current.Log.Error(message?.ToString() ?? "Null");
    public static void LogException(Exception e) => Runtime.Current.Log.Error($"{e.GetType().Name}: {e.Message}");
}

/// <summary>The persistent key-value store of the running engine.</summary>
public static class PlayerPrefs
{
    private static KeyValueStore S => Runtime.Current.Store;
    public static void SetString(string key, string value) => S.SetString(key, value);
    [return: NotNullIfNotNull(nameof(defaultValue))]
    public static string? GetString(string key, string? defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    /// <summary>Writes pending changes to storage now.</summary>
    public static void Save() => S.Save();
}

/// <summary>Opens outside links.</summary>
public interface ILinkOpener
{
    /// <summary>Opens an http or https address; returns false when it was refused or failed.</summary>
    bool Open(string url);
}

/// <summary>Checks that an address is a plain http(s) link that is safe to hand to an opener.</summary>
public static class LinkPolicy
{
    public static bool IsOpenable(string? url, [NotNullWhen(true)] out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        return !url.Any(char.IsControl);
    }
}

/// <summary>Records links instead of opening them (headless runs and tests).</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    public readonly List<string> Opened = new();
    public bool Open(string url)
    {
        if (!LinkPolicy.IsOpenable(url, out var uri)) return false;
        Opened.Add(uri.AbsoluteUri);
        return true;
    }
}

/// <summary>Opens links with the desktop's opener (xdg-open), the address as a single argument, no shell.</summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    private readonly Log _log;
    public SystemLinkOpener(Log log) { _log = log; }

    public bool Open(string url)
    {
        if (!LinkPolicy.IsOpenable(url, out var uri)) { _log.Warning($"Link refused (only http and https open): {Log.Outside(url)}"); return false; }
        try
        {
            var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
            _log.Info($"Opened link {Log.Outside(uri.AbsoluteUri)}");
            return p != null;
        }
        catch (Exception e)
        {
            _log.Warning($"Link could not be opened ({Log.Outside(e.Message)}): {Log.Outside(uri.AbsoluteUri)}");
            return false;
        }
    }
}

/// <summary>The application: quitting and outside links.</summary>
public static class Application
{
    public static void Quit() => Runtime.Current.Quit();
    public static void OpenURL(string url)
    {
        var rt = Runtime.Current;
        if (!rt.Links.Open(url)) rt.Log.Warning($"Link not opened: {Log.Outside(url)}");
    }
    public static bool isPlaying => Runtime.HasCurrent && !Runtime.Current.HasQuit;
}
