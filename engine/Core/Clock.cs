using System.Diagnostics;

namespace Responder.Engine;

/// <summary>The only source of real time the engine reads.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock started.</summary>
    double Now { get; }
    /// <summary>Called once at the top of every frame; manual clocks advance here.</summary>
    void Tick();
}

/// <summary>Wall-clock time for the windowed host.</summary>
public sealed class StopwatchClock : IClock
{
#pragma warning disable RS0030 // the real-time clock itself: everything else reads time through it
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Now => _watch.Elapsed.TotalSeconds;
#pragma warning restore RS0030
    public void Tick() { }
}

/// <summary>A clock that moves a fixed step per frame, so tests play minutes in milliseconds.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }
    /// <summary>Seconds added by every <see cref="Tick"/>.</summary>
    public double Step { get; set; }
    public ManualClock(double step = 1.0 / 60.0) { Step = step; }
    public void Tick() => Now += Step;
    /// <summary>Moves the clock without a frame (a hitch, for instance).</summary>
    public void Advance(double seconds) => Now += seconds;
}
