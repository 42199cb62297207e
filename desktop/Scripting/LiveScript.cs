namespace Responder.Desktop.Scripting;

/// <summary>
/// A script read line by line as it arrives (<c>--script -</c>: standard input), so a program can
/// read the game's state and answer with the next commands. A background thread parses each line;
/// one that does not parse is refused with its reason on the error stream and the run goes on,
/// since the program that sent it cannot take it back. The end of the input ends the script.
/// </summary>
public sealed class LiveScript : Script
{
    /// <summary>The name messages give a live script's lines.</summary>
    public const string StdinOrigin = "stdin";

    private readonly List<ScriptStep> _steps = new();
    private readonly object _gate = new();
    private bool _ended;
    private readonly TextReader _input;
    private readonly TextWriter _errors;

    public LiveScript(TextReader input, TextWriter errors, string origin = StdinOrigin) : base(origin)
    {
        _input = input; _errors = errors;
        var reader = new Thread(Read) { IsBackground = true, Name = "live script" };
        reader.Start();
    }

    public override int Count { get { lock (_gate) return _steps.Count; } }
    public override ScriptStep StepAt(int index) { lock (_gate) return _steps[index]; }
    public override bool Open { get { lock (_gate) return !_ended; } }

    /// <summary>
    /// Blocks until there are more than <paramref name="count"/> steps, the input has ended, or
    /// <paramref name="timeout"/> has passed (so a waiting host can still answer a quit signal).
    /// </summary>
    public void WaitForMore(int count, TimeSpan timeout)
    {
        lock (_gate)
        {
            if (_steps.Count > count || _ended) return;
            Monitor.Wait(_gate, timeout);
        }
    }

    private void Read()
    {
        int lineNo = 0;
        try
        {
            for (string? line; (line = _input.ReadLine()) != null;)
            {
                lineNo++;
                ScriptStep? step;
                try { step = ScriptParser.ParseOne(line, lineNo); }
                catch (ScriptParseException e)
                {
                    lock (_errors) _errors.WriteLine($"{Origin}:{e.Line}: {e.Message} (line skipped)");
                    continue;
                }
                if (step == null) continue;
                lock (_gate) { _steps.Add(step); Monitor.PulseAll(_gate); }
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            lock (_errors) _errors.WriteLine($"{Origin}: the input could not be read any further: {e.Message}");
        }
        finally
        {
            lock (_gate) { _ended = true; Monitor.PulseAll(_gate); }
        }
    }
}
