namespace Responder.Desktop;

/// <summary>
/// Raylib answers F12 with a screenshot of its own (and Ctrl+F12 with a GIF recording), saved in
/// the working directory it saw when the window opened. The game's F12 already writes into the data
/// folder, so Raylib's copies go to a private scratch folder instead, emptied on every F12 and
/// removed at exit: the folder the game was started from (the repository, for ./play.sh) gets no
/// stray screenshot000.png.
/// </summary>
internal sealed class CaptureScratch : IDisposable
{
    private readonly string? _dir;

    private CaptureScratch(string? dir) { _dir = dir; }

    /// <summary>Runs <paramref name="openWindow"/> with the scratch folder as the working directory, then puts it back.</summary>
    public static CaptureScratch Around(Action openWindow)
    {
        string? dir = null;
        try { dir = Directory.CreateTempSubdirectory("responder-capture-").FullName; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (dir == null) { openWindow(); return new CaptureScratch(null); }
        var before = Environment.CurrentDirectory;
        Environment.CurrentDirectory = dir;
        try { openWindow(); }
        finally { Environment.CurrentDirectory = before; }
        return new CaptureScratch(dir);
    }

    /// <summary>Deletes whatever Raylib has saved so far.</summary>
    public void Empty()
    {
        if (_dir == null) return;
        try
        {
            foreach (var f in Directory.EnumerateFiles(_dir)) File.Delete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        if (_dir == null) return;
        try { Directory.Delete(_dir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
