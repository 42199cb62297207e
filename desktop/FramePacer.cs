using Responder.Engine;

namespace Responder.Desktop;

/// <summary>
/// Holds the window to a frame cap by itself: the display's vsync may do nothing (a virtual display,
/// a driver that ignores it), so each frame waits on the engine's clock until its slot is due. A
/// frame that ran late by more than a slot starts the count again instead of rushing to catch up.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>Less than this left of a wait is not slept: waking takes about as long.</summary>
    internal const double Slack = 0.0001;

    private readonly IClock _clock;
    private readonly Action<TimeSpan> _sleep;
    private double _due = double.NaN;

    public FramePacer(IClock clock, Action<TimeSpan>? sleep = null)
    {
        _clock = clock;
        // The one place the window gives its thread back to the system: a capped frame's spare time.
        _sleep = sleep ?? FineSleep.For;
    }

    /// <summary>Waits until the next frame is due at <paramref name="cap"/> frames a second; no wait without a cap (0).</summary>
    public void Wait(int cap)
    {
        if (cap <= 0) { _due = double.NaN; return; }
        double period = 1.0 / cap, now = _clock.Now;
        if (double.IsNaN(_due) || now - _due > period) _due = now;
        _due += period;
        // one sleep to the slot, not a long one and then a spin of yields over the last stretch:
        // the spin was a core kept busy for every frame's last milliseconds
        for (double left = _due - _clock.Now; left > Slack; left = _due - _clock.Now)
            _sleep(TimeSpan.FromSeconds(left));
    }
}
