/*
 * Maps a tween's linear progress to eased progress. Evaluate picks a closed-form curve per Ease
 * value, and both bounce eases share OutBounce, the "in" form being the "out" form mirrored in
 * time and value.
 */
namespace Responder.Engine;

/// <summary>Easing curves. <see cref="Unset"/> means the tween library's default (<see cref="TweenManager.DefaultEase"/>).</summary>
public enum Ease { Unset, Linear, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutSine, OutBounce, InBounce, InBack, OutBack }

public enum LoopType { Restart, Yoyo }

/// <summary>The curves themselves: t in 0..1 to progress (0 at t = 0, 1 at t = 1).</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        // Only the input is clamped. The Back curves still leave 0..1 on the way: InBack at t =
        // 0.5 gives about -0.088.
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = t - 1f; return u * u * u + 1f; }
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.InBack: return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case Ease.OutBack: { float u = t - 1f; return u * u * ((BackOvershoot + 1f) * u + BackOvershoot) + 1f; }
            // Unset and undefined values get the OutQuad formula.
            default: return t * (2f - t);
        }
    }

    private static float OutBounce(float t)
    {
        // Since n = d * d, the first arc reaches exactly 1 at t = 1 / d. Each later arc dips less,
        // to 0.75, 0.9375 and 0.984375.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
