using Responder.Engine;

namespace Responder.Desktop;

/// <summary>
/// Makes sure the folders of the store and the log can be written before a run starts: a game
/// that cannot save would otherwise play on and lose the player's progress without a word.
/// </summary>
public static class DataFolders
{
    /// <summary>Null when both folders are usable; otherwise one line saying which is not and why.</summary>
    public static string? Problem(LaunchOptions options)
    {
        foreach (var dir in new[] { options.StoreDirectory, options.LogDirectory }.Distinct())
        {
            var why = Unusable(dir);
            if (why != null) return $"cannot use the folder {dir} for the game's files: {why}";
        }
        foreach (var name in new[] { KeyValueStore.FileName, KeyValueStore.BackupName })
        {
            var path = Path.Combine(options.StoreDirectory, name);
            var why = Unreadable(path);
            if (why != null) return $"cannot use the store file {path}: {why}";
        }
        return null;
    }

    /// <summary>
    /// Opens a store file as the store will read it. One that exists but cannot be read would
    /// start the game without the player's progress, and every save would fail.
    /// </summary>
    private static string? Unreadable(string path)
    {
        try
        {
            if (Directory.Exists(path)) return "it is a folder, not a file";
            if (!File.Exists(path)) return null;
            using (new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    private static string? Unusable(string dir)
    {
        try
        {
            if (File.Exists(dir)) return "it is a file, not a folder";
            Directory.CreateDirectory(dir);
            // Creating a file is the one sure test of write access (permissions, read-only mounts).
            var probe = Path.Combine(dir, $".write-test-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
