#nullable enable
using Responder.Engine;

namespace Responder.Desktop;

/// <summary>
/// Holds the window to a frame cap by itself: the display's vsync may do nothing (a virtual display,
/// a driver that ignores it), so each frame waits on the engine's clock until its slot is due. A
/// frame that ran late by more than a slot starts the count again instead of rushing to catch up.
/// </summary>
internal sealed class FramePacer
{
    private readonly IClock _clock;
    private readonly Action<TimeSpan> _sleep;
    private double _due = double.NaN;

    public FramePacer(IClock clock, Action<TimeSpan>? sleep = null)
    {
        _clock = clock;
        // The one place the host gives its thread back to the system: a capped frame's spare time.
        _sleep = sleep ?? (t => Thread.Sleep(t));
    }

    /// <summary>Waits until the next frame is due at <paramref name="cap"/> frames a second; no wait without a cap (0).</summary>
    public void Wait(int cap)
    {
        if (cap <= 0) { _due = double.NaN; return; }
        double period = 1.0 / cap, now = _clock.Now;
        if (double.IsNaN(_due) || now - _due > period) _due = now;
        _due += period;
        for (double left = _due - _clock.Now; left > 0; left = _due - _clock.Now)
        {
            // the system wakes a sleeper a little late; the last stretch is only yielded
            if (left > 0.002) _sleep(TimeSpan.FromSeconds(left - 0.0015));
            else _sleep(TimeSpan.Zero);
        }
    }
}
