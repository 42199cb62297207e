using System.Diagnostics;

namespace Responder.Desktop.Bench;

/// <summary>Runs the chosen cases in turn; JSON lines to standard output, the table to standard error.</summary>
public sealed class BenchRun
{
    private readonly BenchOptions _o;
    private readonly TextWriter _out, _err;
    private int _failures;
    private readonly List<BenchResult> _results = new();

    public BenchRun(BenchOptions o, TextWriter stdout, TextWriter stderr) { _o = o; _out = stdout; _err = stderr; }

    /// <summary>0 when every case that could run did; 1 when a case failed.</summary>
    public int Run()
    {
        if (!_o.JsonOnly) _err.WriteLine($"responder bench: levels {string.Join(",", _o.Levels)}, {_o.LogicFrames} logic frames, {_o.RenderFrames} render frames at {_o.Width}x{_o.Height}");
        if (_o.Build) Case("build", () => new[] { BuildCase.Run(_o.Levels[0]) });
        if (_o.Logic) Case("logic", () => _o.Levels.Select(l => LogicCase.Run(l, _o)).ToArray());
        if (_o.Playthrough) Case("playthrough", () => new[] { PlaythroughCase.Run(_err) });
        if (_o.Handling) Case("handling", () => HandlingCase.Run(_o.JsonOnly ? null : _err));
        if (_o.Route) Case("route", () => new[] { RouteFollowerCase.Run(_err) });
        if (_o.Render || _o.Sweep || _o.Idle)
        {
            if (WindowHost.HasDisplay())
            {
                try { RenderCase.Run(_o, Case); }
                catch (InvalidOperationException e) { Case("render", () => throw e); } // the window itself
            }
            else if (!_o.JsonOnly) _err.WriteLine("render      skipped (and the size sweep and idle cases): no display (DISPLAY/WAYLAND_DISPLAY unset); run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
        }
        // The peak over the whole run, every scene build included.
        Emit(new BenchResult("memory").Add("peak_working_set_mb", Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0)));
        // every budget from the figures of this one run
        foreach (var b in Budgets.Check(_results)) Emit(b);
        return _failures == 0 ? 0 : 1;
    }

    private void Case(string name, Func<BenchResult[]> run)
    {
        try
        {
            foreach (var r in run()) Emit(r);
        }
        catch (Exception e)
        {
            _failures++;
            _err.WriteLine($"{name,-11} failed: {e.GetType().Name}: {e.Message}");
            _out.WriteLine(new BenchResult(name).Add("error", e.Message).ToJson());
        }
    }

    private void Emit(BenchResult r)
    {
        _results.Add(r);
        _out.WriteLine(r.ToJson());
        _out.Flush();
        if (!_o.JsonOnly) _err.WriteLine(r.ToRow());
    }
}
