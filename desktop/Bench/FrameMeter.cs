using System.Diagnostics;
using Responder.Engine;

namespace Responder.Desktop.Bench;

/// <summary>
/// Measures every frame a headless host runs: its time and the bytes it allocated on this thread.
/// The first <c>warmup</c> frames are run but not kept; it stores nothing per frame beyond two
/// preallocated arrays, so it adds no allocation of its own.
/// </summary>
public sealed class FrameMeter : IFrameProbe
{
    private readonly double[] _micros;
    private readonly long[] _bytes;
    private readonly int _warmup;
    private int _seen, _kept;
    private long _t0, _a0;
    private int _gcAtStart = -1;
    private static readonly double TickMicros = 1e6 / Stopwatch.Frequency;

    public FrameMeter(int frames, int warmup)
    {
        _micros = new double[frames];
        _bytes = new long[frames];
        _warmup = warmup;
    }

    /// <summary>Every wanted frame has been measured.</summary>
    public bool Full => _kept == _micros.Length;
    public int Kept => _kept;
    /// <summary>Collections since the first kept frame.</summary>
    public int Collections => _gcAtStart < 0 ? 0 : GC.CollectionCount(0) - _gcAtStart;

    public void BeforeFrame()
    {
        if (_seen == _warmup && _gcAtStart < 0) _gcAtStart = GC.CollectionCount(0);
        _a0 = GC.GetAllocatedBytesForCurrentThread();
        _t0 = Stopwatch.GetTimestamp();
    }

    public void AfterFrame()
    {
        long t1 = Stopwatch.GetTimestamp();
        long a1 = GC.GetAllocatedBytesForCurrentThread();
        if (_seen++ < _warmup || Full) return;
        _micros[_kept] = (t1 - _t0) * TickMicros;
        _bytes[_kept] = a1 - _a0;
        _kept++;
    }

    public double[] Micros => _micros[.._kept];

    public (double mean, long max) Allocation()
    {
        long sum = 0, max = 0;
        for (int i = 0; i < _kept; i++) { sum += _bytes[i]; if (_bytes[i] > max) max = _bytes[i]; }
        return (_kept == 0 ? 0 : (double)sum / _kept, max);
    }

    /// <summary>
    /// How many kept frames allocated at all: a steady frame allocates nothing, so these are the
    /// frames where something happened (a vehicle spawned, a panel opened, a log line).
    /// </summary>
    public int AllocatingFrames()
    {
        int n = 0;
        for (int i = 0; i < _kept; i++) if (_bytes[i] > 0) n++;
        return n;
    }
}
