namespace Responder.Engine;

/// <summary>
/// The stand-ins for platform SDKs attached to one run (the simulated ad networks). The engine
/// knows no vendor: it keeps the one object a run attaches and steps it at its place in the frame.
/// </summary>
public interface IPlatformServices
{
    /// <summary>One frame's work on the main thread (due timers, what the screen shows, reports handed on).</summary>
    void Step();
}
