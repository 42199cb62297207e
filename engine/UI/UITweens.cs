using System.Numerics;

namespace Responder.Engine;

/// <summary>Tweens of UI values; each dies with the widget it moves.</summary>
public static class UITweens
{
    private static TweenManager M => Runtime.Current.Tweens;

    /// <summary>Moves an image's fill amount.</summary>
    public static Tween DOFillAmount(this Image image, float to, float duration) =>
        M.To(image, () => image.fillAmount, v => image.fillAmount = v, Math.Clamp(to, 0f, 1f), duration);

    /// <summary>Moves the colour's alpha.</summary>
    public static Tween DOFade(this Graphic g, float to, float duration) =>
        M.To(g, () => g.color.a, a => g.color = g.color.WithAlpha(a), to, duration);

    /// <summary>Moves the whole colour, alpha included.</summary>
    public static Tween DOColor(this Graphic g, Color to, float duration)
    {
        var from = g.color;
        return M.To(g, () => 0f, t => g.color = LerpUnclamped(from, to, t), 1f, duration);
    }

    /// <summary>Moves a canvas group's alpha.</summary>
    public static Tween DOFade(this CanvasGroup group, float to, float duration) =>
        M.To(group, () => group.alpha, a => group.alpha = a, to, duration);

    /// <summary>Moves the anchored position (the local position's X and Y).</summary>
    public static Tween DOAnchorPos(this RectTransform rt, Vector2 to, float duration) =>
        M.To(rt, () => rt.transform.localPosition, v => rt.transform.localPosition = v,
            new Vector3(to.X, to.Y, rt.transform.localPosition.Z), duration);

    /// <summary>Kills the tweens of this graphic (colour, fade, fill, cross-fade).</summary>
    public static int DOKill(this Graphic g, bool complete = false) => M.Kill(g, complete);

    // Eases that overshoot (in-back, out-back) run past the ends, so no clamping here.
    private static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
}
