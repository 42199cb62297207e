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
    string ReadText(string name);

    /// <summary>
    /// Replaces <paramref name="name"/> with <paramref name="text"/> so that a crash at any
    /// moment leaves either the old or the new content. When <paramref name="backupName"/> is
    /// given and the file exists, its current content is kept under that name first.
    /// </summary>
    void WriteAtomic(string name, string text, string backupName = null);

    /// <summary>Renames <paramref name="name"/> to <paramref name="newName"/> (which must not exist).</summary>
    void MoveAside(string name, string newName);

    bool Exists(string name);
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

    public string ReadText(string name)
    {
        try
        {
            return File.ReadAllText(PathOf(name), StrictUtf8);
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

    public void WriteAtomic(string name, string text, string backupName = null)
    {
        System.IO.Directory.CreateDirectory(Directory);
        var target = PathOf(name);
        var tmp = target + ".tmp";
        WriteDurably(tmp, StrictUtf8.GetBytes(text));

        if (backupName != null && File.Exists(target))
        {
            // The backup goes through its own temp file so that a kill mid-copy never
            // leaves a half-written backup in place of a good one.
            var backup = PathOf(backupName);
            var backupTmp = backup + ".tmp";
            WriteDurably(backupTmp, File.ReadAllBytes(target));
            File.Move(backupTmp, backup, overwrite: true);
        }

        // rename(2) within one folder is atomic: readers see the old file or the new one.
        File.Move(tmp, target, overwrite: true);
    }

    private static void WriteDurably(string path, byte[] bytes)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(bytes, 0, bytes.Length);
        fs.Flush(flushToDisk: true);
    }

    public void MoveAside(string name, string newName) => File.Move(PathOf(name), PathOf(newName), overwrite: false);

    public bool Exists(string name) => File.Exists(PathOf(name));
}

/// <summary>Files kept in a dictionary; for tests and headless runs that must not touch disk.</summary>
public sealed class MemoryStorage : IStorage
{
    private readonly object _gate = new();
    private readonly Dictionary<string, string> _files = new(StringComparer.Ordinal);

    public string ReadText(string name) { lock (_gate) return _files.TryGetValue(name, out var t) ? t : null; }

    public void WriteAtomic(string name, string text, string backupName = null)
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
