using System.Text;

namespace Responder.Engine;

/// <summary>
/// Named files in one folder. Kept behind an interface so the key-value store can be
/// exercised without a disk.
/// </summary>
public interface IStorage
{
    /// <summary>Text of <paramref name="name"/>, or null if it does not exist.
    /// Throws <see cref="InvalidDataException"/> when the bytes are not valid UTF-8.</summary>
    string? ReadText(string name);

    /// <summary>
    /// Replaces <paramref name="name"/> with <paramref name="text"/> so that a crash at any
    /// moment leaves either the old or the new content. When <paramref name="backupName"/> is
    /// given and the file exists, its current content is kept under that name first.
    /// </summary>
    void WriteAtomic(string name, string text, string? backupName = null);

    /// <summary>Renames <paramref name="name"/> to <paramref name="newName"/> (which must not exist).</summary>
    void MoveAside(string name, string newName);

    bool Exists(string name);

    /// <summary>
    /// Removes temporary files that writes of <paramref name="name"/> left behind (a save that was
    /// killed); only the one process that owns the folder may call it. Returns how many went.
    /// </summary>
    int RemoveLeftovers(string name) => 0;
}

/// <summary>Files in a real directory, created on first write.</summary>
public sealed class FileStorage : IStorage
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public string Directory { get; }

    public FileStorage(string directory)
    {
        if (string.IsNullOrWhiteSpace(directory)) throw new ArgumentException("directory is required", nameof(directory));
        Directory = Path.GetFullPath(directory);
    }

    public string PathOf(string name) => Path.Combine(Directory, name);

    public string? ReadText(string name)
    {
        var path = PathOf(name);
        // On Linux reading a folder says "access denied", which would send the player hunting permissions.
        if (System.IO.Directory.Exists(path)) throw new IOException($"{name} is a folder, not a file");
        try
        {
            return File.ReadAllText(path, StrictUtf8);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (DecoderFallbackException e)
        {
            throw new InvalidDataException($"{name} is not valid UTF-8", e);
        }
    }

    public void WriteAtomic(string name, string text, string? backupName = null)
    {
        System.IO.Directory.CreateDirectory(Directory);
        var target = PathOf(name);
        if (System.IO.Directory.Exists(target)) throw new IOException($"{name} is a folder, not a file");
        var tmp = WriteTemp(target, StrictUtf8.GetBytes(text));
        try
        {
            if (backupName != null && File.Exists(target))
            {
                // The backup goes through its own temp file so that a kill mid-copy never
                // leaves a half-written backup in place of a good one.
                var backup = PathOf(backupName);
                var backupTmp = WriteTemp(backup, File.ReadAllBytes(target));
                try { File.Move(backupTmp, backup, overwrite: true); }
                catch { TryDelete(backupTmp); throw; }
            }

            // rename(2) within one folder is atomic: readers see the old file or the new one.
            File.Move(tmp, target, overwrite: true);
        }
        catch { TryDelete(tmp); throw; }
        // The renames live in the folder's own data: until it reaches the disk a power cut can undo them.
        FolderSync.Flush(Directory);
    }

    private static int _tempCounter;

    /// <summary>
    /// Writes <paramref name="bytes"/> to a new temp file beside <paramref name="path"/>, flushed to
    /// disk, and returns its path. The name is unique to this process and write, so two writers
    /// never share one; a failed write removes its file.
    /// </summary>
    private static string WriteTemp(string path, byte[] bytes)
    {
        for (int attempt = 0; ; attempt++)
        {
            var tmp = $"{path}.{Environment.ProcessId}-{Interlocked.Increment(ref _tempCounter)}.tmp";
            FileStream fs;
            try { fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None); }
            catch (IOException) when (attempt < 100 && File.Exists(tmp)) { continue; } // left by a dead process of the same id
            try
            {
                using (fs)
                {
                    fs.Write(bytes, 0, bytes.Length);
                    fs.Flush(flushToDisk: true);
                }
                return tmp;
            }
            catch
            {
                TryDelete(tmp);
                throw;
            }
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public int RemoveLeftovers(string name)
    {
        if (!System.IO.Directory.Exists(Directory)) return 0;
        int removed = 0;
        foreach (var path in System.IO.Directory.EnumerateFiles(Directory, name + ".*tmp"))
        {
            var file = Path.GetFileName(path);
            // Our own temp names only: "<name>.tmp" (older builds) and "<name>.<pid>-<n>.tmp".
            if (file != name + ".tmp" && !IsTempName(file[(name.Length + 1)..])) continue;
            try { File.Delete(path); removed++; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return removed;
    }

    private static bool IsTempName(string rest)
    {
        if (!rest.EndsWith(".tmp", StringComparison.Ordinal)) return false;
        var id = rest[..^4].Split('-');
        return id.Length == 2 && id.All(p => p.Length > 0 && p.All(char.IsAsciiDigit));
    }

    public void MoveAside(string name, string newName) => File.Move(PathOf(name), PathOf(newName), overwrite: false);

    public bool Exists(string name) => File.Exists(PathOf(name));
}

/// <summary>Files kept in a dictionary; for tests and headless runs that must not touch disk.</summary>
public sealed class MemoryStorage : IStorage
{
    private readonly object _gate = new();
    private readonly Dictionary<string, string> _files = new(StringComparer.Ordinal);

    public string? ReadText(string name) { lock (_gate) return _files.TryGetValue(name, out var t) ? t : null; }

    public void WriteAtomic(string name, string text, string? backupName = null)
    {
        lock (_gate)
        {
            if (backupName != null && _files.TryGetValue(name, out var old)) _files[backupName] = old;
            _files[name] = text ?? "";
        }
    }

    public void MoveAside(string name, string newName)
    {
        lock (_gate)
        {
            if (!_files.TryGetValue(name, out var t)) throw new FileNotFoundException(name);
            if (_files.ContainsKey(newName)) throw new IOException(newName + " already exists");
            _files.Remove(name);
            _files[newName] = t;
        }
    }

    public bool Exists(string name) { lock (_gate) return _files.ContainsKey(name); }

    /// <summary>Names currently held, sorted.</summary>
    public List<string> Names() { lock (_gate) return _files.Keys.OrderBy(k => k, StringComparer.Ordinal).ToList(); }
}
