using Responder.Engine;

namespace Responder.Desktop;

/// <summary>
/// The cap a frame is paced to: the chosen frame cap, or, on a screen that carries an
/// <see cref="IdleFrameRate"/> and has seen no input for its while, its lower rate. No cap stays no cap (the player's choice). The first
/// frame with input is back at the full cap (the frame it arrives in is the last slow one). The
/// window and the benchmark's idle case both pace through this, so the figure is the game's.
/// </summary>
internal sealed class IdlePacing
{
    private double _quietSince = double.NaN;
    private IdleFrameRate? _screen;

    /// <summary>The cap for the frame just run, at <paramref name="now"/> seconds on the window's clock.</summary>
    public int Cap(int cap, InputState input, IdleFrameRate? idle, double now)
    {
        // a new screen counts from its opening
        if (input.anyActivity || double.IsNaN(_quietSince) || !ReferenceEquals(idle, _screen)) _quietSince = now;
        _screen = idle;
        if (cap <= 0 || idle == null || idle.framesPerSecond <= 0 || now - _quietSince < idle.afterSeconds) return cap;
        return Math.Min(cap, idle.framesPerSecond);
    }
}
