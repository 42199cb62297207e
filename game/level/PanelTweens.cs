using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// The pop-up conventions of the in-level panels: a panel's first child is its visible frame;
/// frames and buttons pop in by a uniform-scale tween and shrink away the same way.
/// </summary>
internal static class PanelTweens
{
    /// <summary>The visible frame of a panel object: its first child.</summary>
    public static Transform Frame(GameObject panel) => panel.transform.GetChild(0);

    /// <summary>Scale to <paramref name="to"/> with the out-bounce easing; real time when <paramref name="unscaled"/>.</summary>
    public static Tween PopIn(Transform t, float to, float duration, bool unscaled) =>
        t.DOScale(to, duration).SetEase(Ease.OutBounce).SetUpdate(unscaled);

    /// <summary>Scale to 0 with <paramref name="ease"/> on real time.</summary>
    public static Tween PopOut(Transform t, float duration, Ease ease) =>
        t.DOScale(0f, duration).SetEase(ease).SetUpdate(true);

    public static Tween PopIn(GameObject go, float to, float duration, bool unscaled) => PopIn(go.transform, to, duration, unscaled);
    public static Tween PopOut(GameObject go, float duration, Ease ease) => PopOut(go.transform, duration, ease);

    /// <summary>Enables or disables the canvas of a control overlay (overlays are hidden this way, not deactivated).</summary>
    public static void SetCanvas(GameObject overlay, bool on)
    {
        if (overlay == null) return;
        var c = overlay.GetComponent<Canvas>();
        if (c != null) c.enabled = on;
    }

    /// <summary>The canvas is on an active object and enabled.</summary>
    public static bool CanvasShowing(GameObject overlay)
    {
        var c = overlay?.GetComponent<Canvas>();
        return c != null && c.isActiveAndEnabled;
    }
}
