/*
 * Creates tweens, steps them and retires them. Each To overload reads the start value, and Add
 * stamps the clocks and puts the tween in one shared list; Step then passes the frame's game and
 * real time to the tweens. Killing only marks a tween inactive, and the end of Step takes it out
 * of the list. The Transform extensions register under the transform's gameObject, so DOKill,
 * which matches by reference, finds them.
 */
using System.Numerics;

namespace Responder.Engine;

/// <summary>Runs every tween once per frame, after routines and timed calls.</summary>
public sealed class TweenManager
{
    internal readonly Runtime Runtime;
    private readonly List<Tween> _tweens = new();

    /// <summary>The ease of tweens that set none.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    internal TweenManager(Runtime rt) { Runtime = rt; }

    /// <summary>
    /// Filters by flag because tweens killed since the last Step are still in the list.
    /// </summary>
    public int ActiveCount => _tweens.Count(t => t.IsActive);

    /// <summary>
    /// Both clocks are stamped because SetUpdate picks one only after the tween exists. A negative
    /// duration becomes 0, which makes the tween finish on its first step past any delay.
    /// </summary>
    private T Add<T>(T tween, object target, float duration) where T : Tween
    {
        tween.Manager = this;
        tween.Target = target;
        tween.Duration = Math.Max(0f, duration);
        tween.StartGame = Runtime.Time.time;
        tween.StartReal = Runtime.Time.unscaledTime;
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Tweens a float from its current value (read now) to <paramref name="to"/>.</summary>
    public FloatTween To(object target, Func<float> getter, Action<float> setter, float to, float duration) =>
        Add(new FloatTween { From = getter(), To = to, Setter = setter }, target, duration);

    /// <summary>
    /// The getter runs once, here. A delay set afterwards doesn't postpone that reading, so changes
    /// made to the value during the delay are overwritten when the tween starts moving.
    /// </summary>
    public VectorTween To(object target, Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Add(new VectorTween { From = getter(), To = to, Setter = setter }, target, duration);

    public RotationTween To(object target, Func<Quaternion> getter, Action<Quaternion> setter, Quaternion to, float duration) =>
        Add(new RotationTween { From = getter(), To = to, Setter = setter }, target, duration);

    /// <summary>Kills every tween of a target (no completion callbacks).</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        // Iterates over a copy: with complete set, setters and completion callbacks run inside
        // Kill and may add tweens, which would break enumeration of the live list.
        foreach (var t in _tweens.ToArray())
            if (t.IsActive && ReferenceEquals(t.Target, target)) { t.Kill(complete); n++; }
        return n;
    }

    /// <summary>
    /// Clears the flag directly, so no setter or callback runs and the live list can be enumerated
    /// without a copy.
    /// </summary>
    internal void KillTarget(object target)
    {
        foreach (var t in _tweens) if (t.IsActive && ReferenceEquals(t.Target, target)) t.IsActive = false;
    }

    internal void Step()
    {
        double g = Runtime.Time.time, r = Runtime.Time.unscaledTime;
        // The count is fixed before the loop, so a tween added by a callback gets its first step
        // in the next pass. Indexing, unlike foreach, tolerates such additions.
        int n = _tweens.Count;
        var rt = Runtime;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (rt.IsLeaving(t.Target)) continue; // its scene is being replaced: no step, no completion
            t.Step(g, r);
        }
        // Removal waits until the loop is over, because taking entries out earlier would shift the
        // indexes and skip tweens.
        _tweens.RemoveAll(t => !t.IsActive);
    }
}

/// <summary>Tweens of a transform: uniform scale, local position and height, local rotation.</summary>
public static class TransformTweens
{
    private static TweenManager M => Runtime.Current.Tweens;

    public static Tween DOScale(this Transform t, float to, float duration) =>
        M.To(t.gameObject, () => t.localScale, v => t.localScale = v, new Vector3(to), duration);

    public static Tween DOScale(this Transform t, Vector3 to, float duration) =>
        M.To(t.gameObject, () => t.localScale, v => t.localScale = v, to, duration);

    public static Tween DOLocalMove(this Transform t, Vector3 to, float duration) =>
        M.To(t.gameObject, () => t.localPosition, v => t.localPosition = v, to, duration);

    public static Tween DOMove(this Transform t, Vector3 to, float duration) =>
        M.To(t.gameObject, () => t.position, v => t.position = v, to, duration);

    /// <summary>
    /// Re-reads the whole position on every step and replaces only Y, so a DOLocalMoveX tween can
    /// run on the same transform without either undoing the other.
    /// </summary>
    public static Tween DOLocalMoveY(this Transform t, float to, float duration) =>
        M.To(t.gameObject, () => t.localPosition.Y, y => { var p = t.localPosition; p.Y = y; t.localPosition = p; }, to, duration);

    public static Tween DOLocalMoveX(this Transform t, float to, float duration) =>
        M.To(t.gameObject, () => t.localPosition.X, x => { var p = t.localPosition; p.X = x; t.localPosition = p; }, to, duration);

    /// <summary>Turns to the given local Euler angles the shortest way.</summary>
    public static Tween DOLocalRotate(this Transform t, Vector3 euler, float duration) =>
        M.To(t.gameObject, () => t.localRotation, q => t.localRotation = q, MathX.Euler(euler), duration);

    public static Tween DORotate(this Transform t, Vector3 euler, float duration) =>
        M.To(t.gameObject, () => t.rotation, q => t.rotation = q, MathX.Euler(euler), duration);

    /// <summary>Kills the tweens running on this transform's object.</summary>
    public static int DOKill(this Transform t, bool complete = false) => M.Kill(t.gameObject, complete);
}
