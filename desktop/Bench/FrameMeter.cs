using System.Diagnostics;
using Responder.Engine;

namespace Responder.Desktop.Bench;

/// <summary>
/// Measures every frame a headless host runs: its time, the bytes it allocated on this thread,
/// the collections that happened in it, and whether it wrote a log line. Frames are kept after a
/// warm-up of exactly <c>warmup</c> frames, so every run measures the same stretch of play (the
/// runtime's optimised code is brought in beforehand by a throw-away play, see
/// <see cref="LogicCase"/>). A replayed level (see <see cref="NewPlay"/>) skips only its first
/// <see cref="ReplayWarmup"/> frames (at most), where the new scene starts up. It stores nothing per frame
/// beyond preallocated arrays, so it adds no allocation of its own.
/// </summary>
public sealed class FrameMeter : IFrameProbe
{
    private readonly double[] _micros;
    private readonly long[] _bytes;
    private readonly bool[] _logged, _created;
    private readonly int _warmup;
    private int _playWarmup, _plays;
    private int _seen, _kept, _collections;
    /// <summary>Frames skipped at the start of every play after the first.</summary>
    public const int ReplayWarmup = 300;
    private long _t0, _a0, _line0, _objects0;
    private int _gc0;
    private Log _log;
    private Runtime _rt;
    private static readonly double TickMicros = 1e6 / Stopwatch.Frequency;

    public FrameMeter(int frames, int warmup)
    {
        _playWarmup = warmup;
        _micros = new double[frames];
        _bytes = new long[frames];
        _logged = new bool[frames];
        _created = new bool[frames];
        _warmup = warmup;
    }

    /// <summary>Every wanted frame has been measured.</summary>
    public bool Full => _kept == _micros.Length;
    public int Kept => _kept;
    /// <summary>Collections (any generation) that happened inside kept frames.</summary>
    public int Collections => _collections;

    /// <summary>A fresh scene is about to be played: its first frames are warm-up again; its log and its object count tell eventful frames apart.</summary>
    public void NewPlay(Runtime rt)
    {
        _seen = 0;
        _playWarmup = _plays++ == 0 ? _warmup : Math.Min(_warmup, ReplayWarmup);
        _rt = rt;
        _log = rt.Log;
    }

    public void BeforeFrame()
    {
        _line0 = _log?.NextIndex ?? 0;
        _objects0 = _rt?.ObjectsCreated ?? 0;
        _gc0 = GC.CollectionCount(0);
        _a0 = GC.GetAllocatedBytesForCurrentThread();
        _t0 = Stopwatch.GetTimestamp();
    }

    public void AfterFrame()
    {
        long t1 = Stopwatch.GetTimestamp();
        long a1 = GC.GetAllocatedBytesForCurrentThread();
        if (_seen++ < _playWarmup || Full) return;
        _micros[_kept] = (t1 - _t0) * TickMicros;
        _bytes[_kept] = a1 - _a0;
        _logged[_kept] = _log != null && _log.NextIndex != _line0;
        _created[_kept] = _rt != null && _rt.ObjectsCreated != _objects0;
        _collections += GC.CollectionCount(0) - _gc0;
        _kept++;
    }

    public double[] Micros => _micros[.._kept];

    /// <summary>
    /// Bytes per steady frame (one that wrote no log line and made no object: a line is a new
    /// string and an object new memory by nature), bytes per frame over every kept frame, the
    /// largest of any kept frame, how many kept frames allocated at all, and how many were set
    /// aside as eventful.
    /// </summary>
    public (double steadyMean, double allMean, long max, int allocatingFrames, int eventfulFrames, int steadyAllocatingFrames) Allocation()
    {
        long sum = 0, all = 0, max = 0;
        int steady = 0, allocating = 0, eventful = 0, steadyAllocating = 0;
        for (int i = 0; i < _kept; i++)
        {
            all += _bytes[i];
            if (_bytes[i] > max) max = _bytes[i];
            if (_bytes[i] > 0) allocating++;
            if (_logged[i] || _created[i]) { eventful++; continue; }
            sum += _bytes[i];
            steady++;
            if (_bytes[i] > 0) steadyAllocating++;
        }
        return (steady == 0 ? 0 : (double)sum / steady, _kept == 0 ? 0 : (double)all / _kept, max, allocating, eventful, steadyAllocating);
    }
}
