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
    private StreamWriter _file;
    private Func<double> _clock = () => 0;

    /// <summary>Mirror every line to standard output.</summary>
    public bool EchoToConsole { get; set; }

    /// <summary>Upper bound of lines kept in memory; older lines are dropped (the file keeps all).</summary>
    public int MemoryLimit { get; set; } = 200_000;

    /// <summary>Raised after a line is recorded (on the writing thread).</summary>
    public event Action<LogLine> LineWritten;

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
            if (_file != null)
            {
                try { _file.WriteLine(Format(line)); _file.Flush(); }
                catch (IOException) { _file = null; }
            }
        }
        if (EchoToConsole) Console.WriteLine(Format(line));
        LineWritten?.Invoke(line);
    }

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
    /// run's file as <c>player-prev.log</c>. A folder that cannot be written leaves the log in memory.
    /// </summary>
    public void AttachFile(string directory)
    {
        try
        {
            Directory.CreateDirectory(directory);
            var path = Path.Combine(directory, "player.log");
            var prev = Path.Combine(directory, "player-prev.log");
            if (File.Exists(path)) File.Move(path, prev, overwrite: true);
            var writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
            lock (_gate) { _file?.Dispose(); _file = writer; }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warning($"Log file could not be opened in {directory}: {e.Message}");
        }
    }

    public void Dispose()
    {
        lock (_gate) { _file?.Dispose(); _file = null; }
    }
}
