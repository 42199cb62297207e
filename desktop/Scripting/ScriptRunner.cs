using System.Numerics;
using Responder.Engine;
using Responder.Game;

namespace Responder.Desktop.Scripting;

/// <summary>What a host can do for a script beyond the engine: take screenshots.</summary>
public interface IScriptHost
{
    /// <summary>
    /// Asks for the next drawn frame to be written to <paramref name="path"/> as PNG. Returns a
    /// ticket the runner polls; a host without a window completes it at once (and logs why).
    /// </summary>
    ScreenshotTicket RequestScreenshot(string path);
}

/// <summary>A pending screenshot: done once written (or failed, with the reason in <see cref="Error"/>).</summary>
public sealed class ScreenshotTicket
{
    public required string Path { get; init; }
    public bool Done { get; private set; }
    public string? Error { get; private set; }
    public void Complete(string? error = null) { Error = error; Done = true; }
}

/// <summary>Where a script run stands.</summary>
public enum ScriptStatus { Running, Passed, Failed }

/// <summary>
/// Plays a script against a running engine, one <see cref="Update"/> between frames (call it after
/// polling real input and before <c>Runtime.Frame()</c>). Times are read from the engine's clock, so
/// headless runs on the manual clock take no wall time and waits go on while the game is paused.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>How long a click or type waits for its widget to become clickable (panels pop in).</summary>
    public const double WidgetWait = 0.5;

    private readonly Script _script;
    private readonly Runtime _rt;
    private readonly IScriptHost _host;
    private int _index;
    private bool _started;
    private double _stepStart;
    private int _stepFrame;
    private long _logMark;
    private int _phase;
    private ScreenshotTicket? _ticket;
    private Selectable? _widget;
    private int _settleFrame;

    public ScriptRunner(Script script, Runtime runtime, IScriptHost host)
    {
        _script = script; _rt = runtime; _host = host;
    }

    public ScriptStatus Status { get; private set; } = ScriptStatus.Running;
    /// <summary>Why the run failed: "origin:line: command: reason".</summary>
    public string? Failure { get; private set; }
    /// <summary>The step being run, or null once finished.</summary>
    public ScriptStep? Current => _index < _script.Count ? _script.StepAt(_index) : null;
    /// <summary>Steps finished so far.</summary>
    public int Position => _index;
    /// <summary>
    /// A live script has run every line it has been sent and waits for the next. Headless the host
    /// runs no frame until one arrives (lockstep); in a window the game goes on.
    /// </summary>
    public bool AwaitingInput { get; private set; }

    private double Now => _rt.Clock.Now;
    private double Elapsed => Now - _stepStart;

    /// <summary>Advances the script as far as it can go before the next frame.</summary>
    public void Update()
    {
        AwaitingInput = false;
        while (Status == ScriptStatus.Running)
        {
            if (_index >= _script.Count)
            {
                if (_script.Open && !_rt.HasQuit) { AwaitingInput = true; return; }
                if (InputInFlight && !_rt.HasQuit) return; // the last click or key still has frames to land
                Status = ScriptStatus.Passed;
                return;
            }
            var step = _script.StepAt(_index);
            if (_rt.HasQuit)
            {
                // The game ending during the last step (a quit button, say) or at a quit step ends the run well.
                if (_started && (_index == _script.Count - 1 || step.Op == ScriptOp.Quit)) Status = ScriptStatus.Passed;
                else Fail(step, "the game quit before this step finished");
                return;
            }
            if (!_started)
            {
                _started = true; _phase = 0; _stepStart = Now; _stepFrame = _rt.Time.frameCount;
                _logMark = _rt.Log.NextIndex; _ticket = null; _widget = null;
            }
            bool? result = Poll(step);
            if (result == null) return; // waits for more frames
            if (result == false) return; // Fail was called
            _index++;
            _started = false;
        }
    }

    private int FramesInStep => _rt.Time.frameCount - _stepFrame;

    /// <summary>A click or key tap has not been seen by every frame it needs yet; input steps wait for it.</summary>
    private bool InputInFlight => _rt.Time.frameCount < _settleFrame;

    private void Fail(ScriptStep step, string why)
    {
        Status = ScriptStatus.Failed;
        Failure = $"{_script.Origin}:{step.Line}: {step.Source}: {why}";
    }

    /// <summary>true = step done, null = keep waiting, false = failed.</summary>
    private bool? Poll(ScriptStep s)
    {
        const double eps = 1e-9;
        switch (s.Op)
        {
            case ScriptOp.Wait:
                return Elapsed + eps >= s.Seconds ? true : null;

            case ScriptOp.WaitScene:
                if (_rt.Scenes.Active.name == s.Name) return true;
                if (Elapsed > s.Seconds + eps) { Fail(s, $"scene '{ScriptParser.Excerpt(s.NameArg)}' not active within {s.Seconds:0.###} s (active: '{_rt.Scenes.Active.name}')"); return false; }
                return null;

            case ScriptOp.ExpectLog:
                if (_rt.Log.Contains(s.TextArg, _logMark)) return true;
                if (Elapsed > s.Seconds + eps) { Fail(s, $"no log line containing \"{ScriptParser.Excerpt(s.Text)}\" within {s.Seconds:0.###} s"); return false; }
                return null;

            case ScriptOp.ExpectNoLog:
                if (_rt.Log.Contains(s.TextArg, _logMark)) { Fail(s, $"a log line contains \"{ScriptParser.Excerpt(s.TextArg)}\""); return false; }
                return Elapsed + eps >= s.Seconds ? true : null;

            case ScriptOp.Click:
                {
                    if (InputInFlight) return null;
                    var b = _rt.UI.FindClickableButton(s.NameArg);
                    if (b == null)
                    {
                        if (Elapsed > WidgetWait + eps) { Fail(s, $"no clickable button named '{ScriptParser.Excerpt(s.Name)}' (clickable: {ButtonList()})"); return false; }
                        return null;
                    }
                    // Pressed in the next frame and clicked in the one after; the step ends now, so a
                    // following expect-log sees what the click writes.
                    _rt.UI.PressAndRelease(b);
                    _settleFrame = _rt.Time.frameCount + 2;
                    return true;
                }

            case ScriptOp.Type:
                return PollType(s);

            case ScriptOp.Key:
                // A tap: down for the next frame, up in the one after (the engine keeps taps shorter than a frame).
                if (InputInFlight) return null;
                _rt.Input.SetKey(s.Key, true);
                _rt.Input.SetKey(s.Key, false);
                _settleFrame = _rt.Time.frameCount + 2;
                return true;

            case ScriptOp.Hold:
                if (_phase == 0)
                {
                    if (InputInFlight) return null;
                    _rt.Input.SetKey(s.Key, true); _phase = 1; _stepStart = Now; _stepFrame = _rt.Time.frameCount;
                }
                if (Elapsed + eps < s.Seconds || FramesInStep < 1) return null;
                _rt.Input.SetKey(s.Key, false);
                _settleFrame = _rt.Time.frameCount + 1;
                return true;

            case ScriptOp.Axis:
                if (_phase == 0) { _rt.Input.SetAxisOverride(s.NameArg, s.Value); _phase = 1; }
                if (Elapsed + eps < s.Seconds || FramesInStep < 1) return null;
                _rt.Input.SetAxisOverride(s.NameArg, null);
                return true;

            case ScriptOp.Buttons:
                _rt.Log.Info("buttons: " + ButtonList());
                return true;

            case ScriptOp.Report:
                _rt.Log.Info(StateJson.Line(StateSnapshot.Take(_rt)));
                return true;

            case ScriptOp.Press:
                // Through the keyboard's own path; held until released, while the script goes on.
                _rt.Input.SetKey(s.Key, true);
                return true;

            case ScriptOp.Release:
                _rt.Input.SetKey(s.Key, false);
                return true;

            case ScriptOp.SetAxis:
                // Held until set again; 0 lets go, so keys, pad and stick count once more.
                _rt.Input.SetAxisOverride(s.NameArg, s.Value == 0f ? null : s.Value);
                return true;

            case ScriptOp.Screenshot:
                _ticket ??= _host.RequestScreenshot(s.NameArg);
                if (!_ticket.Done) return null;
                if (_ticket.Error != null) { Fail(s, _ticket.Error); return false; }
                return true;

            case ScriptOp.Quit:
                // The game quits at the end of the next frame (quit callbacks, the store saved); the
                // run passes once it has, and no step after this one runs.
                if (InputInFlight) return null; // let a last click or key land first
                if (_phase == 0) { _rt.Quit(); _phase = 1; }
                return null;
        }
        Fail(s, "unsupported command");
        return false;
    }

    private bool? PollType(ScriptStep s)
    {
        if (_phase == 0)
        {
            if (InputInFlight) return null;
            var field = _rt.UI.FindInputField(s.NameArg);
            if (field == null || !field.IsInteractable())
            {
                if (Elapsed > WidgetWait + 1e-9) { Fail(s, $"no text field named '{ScriptParser.Excerpt(s.Name)}' to type into"); return false; }
                return null;
            }
            _widget = field;
            if (!field.isFocused) _rt.UI.PressAndRelease(field);
            _phase = 1; _stepStart = Now;
            return null;
        }
        var f = (InputField)_widget!; // found in phase 0
        if (_phase == 1)
        {
            if (!f.isFocused)
            {
                if (Elapsed > WidgetWait + 1e-9) { Fail(s, $"text field '{ScriptParser.Excerpt(s.NameArg)}' did not take the focus"); return false; }
                return null;
            }
            _phase = 2;
        }
        // one character a frame, as a person types: every edit event fires
        int typed = _phase - 2;
        var text = s.TextArg;
        if (typed >= text.Length) return true;
        if (char.IsHighSurrogate(text[typed]) && typed + 1 < text.Length) { _rt.Input.TypeText(text.Substring(typed, 2)); _phase += 2; }
        else { _rt.Input.TypeText(text[typed].ToString()); _phase++; }
        return null;
    }

    private string ButtonList()
    {
        var names = _rt.UI.ClickableButtons();
        return names.Count == 0 ? "none" : string.Join(", ", names);
    }
}
