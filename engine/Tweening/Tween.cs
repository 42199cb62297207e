using System.Numerics;

namespace Responder.Engine;

/// <summary>
/// A value moving from a start to an end over a duration. Its value is a pure function of
/// (start, end, start time, duration, ease, now), so it lands exactly on its end value whatever
/// the frame times were.
/// </summary>
public abstract class Tween
{
    internal TweenManager Manager = null!; // set by the manager that makes the tween
    internal object? Target;
    internal double StartGame, StartReal;
    public float Duration { get; internal set; }
    public Ease EaseType { get; private set; } = Ease.Unset;
    public bool IgnoresTimeScale { get; private set; }
    public int Loops { get; private set; } = 1;
    public LoopType LoopKind { get; private set; } = LoopType.Restart;
    public float Delay { get; private set; }
    public bool IsActive { get; internal set; } = true;
    public bool IsComplete { get; private set; }
    private Action? _onComplete;

    public Tween SetEase(Ease ease) { EaseType = ease; return this; }
    /// <summary>True: runs on real time, ignoring the time scale.</summary>
    public Tween SetUpdate(bool ignoreTimeScale) { IgnoresTimeScale = ignoreTimeScale; return this; }
    /// <summary>-1 loops endlessly.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops == 0 ? 1 : loops; LoopKind = type; return this; }
    public Tween SetDelay(float seconds) { Delay = Math.Max(0, seconds); return this; }
    public Tween OnComplete(Action callback) { _onComplete += callback; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to its end and calls back.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Finish();
        IsActive = false;
    }

    internal abstract void ApplyProgress(float eased);

    internal bool TargetAlive() => Target == null || Live.Is(Target) && (Target is not Component c || !c.gameObject.IsDestroyed);

    /// <summary>
    /// Advances to <paramref name="gameNow"/> (game time), or to <paramref name="realNow"/> for a tween on
    /// real time; returns false once finished or dead.
    /// </summary>
    internal bool Step(double gameNow, double realNow)
    {
        if (!IsActive) return false;
        if (!TargetAlive()) { IsActive = false; return false; }
        double elapsed = (IgnoresTimeScale ? realNow - StartReal : gameNow - StartGame) - Delay;
        if (elapsed < 0) return true;
        var ease = EaseType == Ease.Unset ? Manager.DefaultEase : EaseType;
        if (Duration <= 0f) { Finish(); IsActive = false; return false; }
        double cycles = elapsed / Duration;
        if (Loops > 0 && cycles >= Loops) { Finish(); IsActive = false; return false; }
        long cycle = (long)Math.Floor(cycles);
        float frac = (float)(cycles - cycle);
        if (LoopKind == LoopType.Yoyo && (cycle & 1) == 1) frac = 1f - frac;
        ApplyProgress(Easing.Evaluate(ease, frac));
        return true;
    }

    private void Finish()
    {
        if (IsComplete) return;
        bool backAtStart = LoopKind == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0;
        ApplyProgress(backAtStart ? 0f : 1f);
        IsComplete = true;
        try { _onComplete?.Invoke(); }
        catch (Exception e) { Manager.Runtime.ReportException(e, "tween completion"); }
    }
}

/// <summary>A tween of one float.</summary>
public sealed class FloatTween : Tween
{
    internal float From, To;
    internal Action<float> Setter = null!; // set by the manager that makes the tween
    internal override void ApplyProgress(float e) => Setter(From + (To - From) * e);
}

/// <summary>A tween of a vector (positions, scales).</summary>
public sealed class VectorTween : Tween
{
    internal Vector3 From, To;
    internal Action<Vector3> Setter = null!; // set by the manager that makes the tween
    internal override void ApplyProgress(float e) => Setter(From + (To - From) * e);
}

/// <summary>A tween of a rotation, always the shortest way round.</summary>
public sealed class RotationTween : Tween
{
    internal Quaternion From, To;
    internal Action<Quaternion> Setter = null!; // set by the manager that makes the tween
    internal override void ApplyProgress(float e)
    {
        // Slerp takes the short arc; eases that overshoot extrapolate along it.
        var to = Quaternion.Dot(From, To) < 0 ? Quaternion.Negate(To) : To;
        Setter(e is >= 0f and <= 1f ? Quaternion.Slerp(From, to, e) : Quaternion.Normalize(Quaternion.Lerp(From, to, e)));
    }
}
