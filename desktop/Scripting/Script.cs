using Responder.Engine;

namespace Responder.Desktop.Scripting;

/// <summary>The commands a scenario script can use.</summary>
public enum ScriptOp { Wait, WaitScene, ExpectLog, ExpectNoLog, Click, Type, Key, Hold, Axis, Buttons, Screenshot, Quit, Report, Press, Release, SetAxis }

/// <summary>One parsed line of a script.</summary>
/// <param name="Line">1-based line number in the file.</param>
/// <param name="Op">The command.</param>
/// <param name="Name">Scene, button, field, axis name, or screenshot path.</param>
/// <param name="Text">Quoted text of expect-log / expect-no-log / type.</param>
/// <param name="Seconds">Duration or time-out.</param>
/// <param name="Value">Axis value.</param>
/// <param name="Key">Key of key / hold.</param>
/// <param name="Source">The line as written (for messages).</param>
public sealed record ScriptStep(int Line, ScriptOp Op, string? Name, string? Text, double Seconds, float Value, KeyCode Key, string Source)
{
    /// <summary>The name argument of a command that takes one (the parser never makes such a step without it).</summary>
    public string NameArg => Name ?? throw new InvalidOperationException($"line {Line}: {Op} has no name");

    /// <summary>The quoted text of a command that takes one.</summary>
    public string TextArg => Text ?? throw new InvalidOperationException($"line {Line}: {Op} has no text");
}

/// <summary>A parsed scenario: its steps in order.</summary>
public class Script
{
    /// <summary>Where the script came from (file name), used in messages.</summary>
    public string Origin { get; }
    public IReadOnlyList<ScriptStep> Steps { get; }

    public Script(string origin, IReadOnlyList<ScriptStep> steps) { Origin = origin; Steps = steps; }

    protected Script(string origin) { Origin = origin; Steps = Array.Empty<ScriptStep>(); }

    /// <summary>Steps known so far.</summary>
    public virtual int Count => Steps.Count;
    public virtual ScriptStep StepAt(int index) => Steps[index];
    /// <summary>More steps may still arrive (a live script whose input is not closed yet).</summary>
    public virtual bool Open => false;
}

/// <summary>A script line that does not parse; carries its line number.</summary>
public sealed class ScriptParseException : Exception
{
    public int Line { get; }
    public ScriptParseException(int line, string message) : base(message) { Line = line; }
}
