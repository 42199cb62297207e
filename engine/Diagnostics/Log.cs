using System.Text;

namespace Responder.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>One written log line.</summary>
public readonly record struct LogLine(long Index, LogLevel Level, string Text, double RealTime);

/// <summary>
/// The one log of a run. Keeps every line in memory (tests and scenario scripts read it),
/// and optionally mirrors lines to a file and to standard output. Thread-safe: ad network
/// reports may log from worker threads.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly object _gate = new();
    private readonly List<LogLine> _lines = new();
    private StreamWriter? _file;
    private string? _filePath, _prevPath;
    private long _fileBytes;
    private Func<double> _clock = () => 0;

    /// <summary>Size at which <c>player.log</c> is moved aside and started afresh, so a long run cannot fill the disk.</summary>
    public long RotateBytes { get; set; } = 5L << 20;

    /// <summary>Largest outside value kept whole in a line (UTF-8 bytes, after escaping); the rest is cut with a note.</summary>
    public const int OutsideLimit = 4096;

    /// <summary>Mirror every line to standard output.</summary>
    public bool EchoToConsole { get; set; }

    /// <summary>Upper bound of lines kept in memory; older lines are dropped (the file keeps all).</summary>
    public int MemoryLimit { get; set; } = 200_000;

    /// <summary>Raised after a line is recorded (on the writing thread).</summary>
    public event Action<LogLine>? LineWritten;

    private long _next;

    /// <summary>Index that the next line will get; scripts use it to ignore older lines.</summary>
    public long NextIndex { get { lock (_gate) return _next; } }

    internal void SetClock(Func<double> realTime) => _clock = realTime ?? (() => 0);

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        text ??= "";
        LogLine line;
        lock (_gate)
        {
            line = new LogLine(_next++, level, text, _clock());
            _lines.Add(line);
            if (_lines.Count > MemoryLimit) _lines.RemoveRange(0, _lines.Count - MemoryLimit);
            if (_file != null) WriteToFile(Format(line));
        }
#pragma warning disable RS0030 // the log's echo to standard output (--log-stdout) is the one console writer
        if (EchoToConsole) Console.WriteLine(Format(line));
#pragma warning restore RS0030
        LineWritten?.Invoke(line);
    }

    // Only called while a file is attached (_file and its paths set together).
    private void WriteToFile(string text)
    {
        long bytes = Encoding.UTF8.GetByteCount(text) + 1;
        try
        {
            if (_fileBytes > 0 && _fileBytes + bytes > RotateBytes) Rotate();
            _file!.WriteLine(text);
            _file.Flush();
            _fileBytes += bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // The log gives up on its file rather than take the game down.
            CloseFile();
        }
    }

    /// <summary>Keeps one earlier file: the one the run started with, or the first part of this run.</summary>
    private void Rotate()
    {
        _file!.Dispose();
        _file = null;
        string path = _filePath!, prev = _prevPath!;
        string note;
        try
        {
            File.Move(path, prev, overwrite: true);
            note = $"Log rotated at {RotateBytes} bytes: the earlier lines are in {Path.GetFileName(prev)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Better to lose the earlier lines than to let the log grow without bound.
            note = $"[warning] Log could not be moved to {Path.GetFileName(prev)} ({e.Message}); the earlier lines are dropped";
        }
        _file = OpenFresh(path);
        _fileBytes = 0;
        _file.WriteLine(note);
        _fileBytes = Encoding.UTF8.GetByteCount(note) + 1;
    }

    private static StreamWriter OpenFresh(string path) =>
        new(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));

    /// <summary>
    /// The one form in which text from outside the game (a server document, a link, a campaign name,
    /// the player's name, the stored record) goes into a line: control and line-breaking characters
    /// escaped (so a value can never start a line of its own) and anything over
    /// <see cref="OutsideLimit"/> bytes cut with a note of how much was left out.
    /// </summary>
    public static string Outside(string? value)
    {
        if (value == null) return ""; // as concatenation shows it
        StringBuilder? sb = null;
        int bytes = 0, i = 0;
        for (; i < value.Length; i++)
        {
            char c = value[i];
            bool pair = char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]);
            string? escaped = pair ? null : Escape(c);
            int width;
            if (escaped != null) width = escaped.Length;
            else if (pair) width = 4;
            else width = c < 0x80 ? 1 : c < 0x800 ? 2 : 3;
            if (bytes + width > OutsideLimit) break;
            if (escaped != null || sb != null)
            {
                sb ??= new StringBuilder(value, 0, i, Math.Min(value.Length, OutsideLimit) + 16);
                if (escaped != null) sb.Append(escaped);
                else
                {
                    sb.Append(c);
                    if (width == 4) sb.Append(value[++i]);
                }
            }
            else if (width == 4) i++;
            bytes += width;
        }
        if (i >= value.Length) return sb?.ToString() ?? value;
        sb ??= new StringBuilder(value, 0, i, i + 64);
        long left = Encoding.UTF8.GetByteCount(value.AsSpan(i));
        sb.Append($"… [{left} more bytes left out]");
        return sb.ToString();
    }

    private static string? Escape(char c) => c switch
    {
        '\n' => "\\n",
        '\r' => "\\r",
        '\t' => "\\t",
        // Other controls, line and paragraph separators, and the marks that reverse text direction
        // (a line could otherwise be shown as something it is not).
        _ when char.IsControl(c) || c is '\u2028' or '\u2029' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069')
            => $"\\u{(int)c:x4}",
        // A lone half of a surrogate pair is not text.
        _ when char.IsSurrogate(c) => $"\\u{(int)c:x4}",
        _ => null,
    };

    private static string Format(LogLine l) => l.Level switch
    {
        LogLevel.Warning => "[warning] " + l.Text,
        LogLevel.Error => "[error] " + l.Text,
        _ => l.Text,
    };

    /// <summary>A copy of the lines currently kept in memory.</summary>
    public List<LogLine> Snapshot() { lock (_gate) return new List<LogLine>(_lines); }

    /// <summary>Lines with index at or above <paramref name="fromIndex"/>.</summary>
    public List<LogLine> Since(long fromIndex)
    {
        lock (_gate) return _lines.Where(l => l.Index >= fromIndex).ToList();
    }

    /// <summary>Whether any kept line contains <paramref name="text"/>.</summary>
    public bool Contains(string text, long fromIndex = 0)
    {
        lock (_gate)
        {
            foreach (var l in _lines)
                if (l.Index >= fromIndex && l.Text.Contains(text, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    /// <summary>Number of kept lines that contain <paramref name="text"/>.</summary>
    public int Count(string text)
    {
        lock (_gate) return _lines.Count(l => l.Text.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>
    /// Writes the log to <c>player.log</c> in <paramref name="directory"/>, keeping the previous
    /// run's file as <c>player-prev.log</c>; at <see cref="RotateBytes"/> the file is moved there in
    /// turn and started afresh. A folder that cannot be written leaves the log in memory.
    /// </summary>
    public void AttachFile(string directory)
    {
        try
        {
            Directory.CreateDirectory(directory);
            var path = Path.Combine(directory, "player.log");
            var prev = Path.Combine(directory, "player-prev.log");
            if (File.Exists(path)) File.Move(path, prev, overwrite: true);
            var writer = OpenFresh(path);
            lock (_gate) { CloseFile(); _file = writer; _filePath = path; _prevPath = prev; _fileBytes = 0; }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warning($"Log file could not be opened in {directory}: {e.Message}");
        }
    }

    public void Dispose()
    {
        lock (_gate) CloseFile();
    }

    /// <summary>Closing flushes what is buffered, which can fail (a full disk): the log never throws for it.</summary>
    private void CloseFile()
    {
        try { _file?.Dispose(); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        _file = null;
    }
}
