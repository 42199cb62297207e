namespace Responder.Engine;

/// <summary>Where the game keeps its files, following the XDG base-directory conventions.</summary>
public static class DataPaths
{
    public const string AppFolder = "responder";

    /// <summary><c>$XDG_DATA_HOME/responder</c>, or <c>~/.local/share/responder</c>.</summary>
    public static string DefaultDataDirectory() => Resolve("XDG_DATA_HOME", ".local", "share");

    /// <summary><c>$XDG_STATE_HOME/responder</c>, or <c>~/.local/state/responder</c>.</summary>
    public static string DefaultStateDirectory() => Resolve("XDG_STATE_HOME", ".local", "state");

    private static string Resolve(string variable, params string[] fallbackUnderHome)
    {
        var root = Environment.GetEnvironmentVariable(variable);
        // The XDG rules say a relative value is invalid and must be ignored.
        if (string.IsNullOrEmpty(root) || !Path.IsPathRooted(root))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? ".";
            root = Path.Combine(new[] { home }.Concat(fallbackUnderHome).ToArray());
        }
        return Path.Combine(root, AppFolder);
    }
}
