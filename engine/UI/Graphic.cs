namespace Responder.Engine;

/// <summary>
/// Something the UI draws: a rect with a colour. What the host draws is <see cref="ScreenRect"/>
/// filled per the subtype, in <see cref="DrawColor"/> (colour × the owning selectable's tint, with
/// alpha = colour alpha × <see cref="canvasRendererAlpha"/> × the enclosing canvas groups' alpha).
/// </summary>
public abstract class Graphic : Component
{
    /// <summary>Base colour; its alpha is faded by <c>DOFade</c>.</summary>
    public Color color = Color.white;
    /// <summary>Whether the pointer hits this graphic (and so is blocked by it).</summary>
    public bool raycastTarget = true;

    private float _rendererAlpha = 1f;
    private Tween? _crossFade;
    private RectTransform? _rt;

    // Filled by the UI's layout pass.
    internal UIRect _rect;
    internal float _scale = 1f, _groupAlpha = 1f;
    internal int _pass;
    internal IPointerTarget? _route;
    internal Selectable? _tintSource;

    /// <summary>A separate alpha multiplier, the one <see cref="CrossFadeAlpha"/> moves; <see cref="color"/> is left alone.</summary>
    public float canvasRendererAlpha
    {
        get => _rendererAlpha;
        set => _rendererAlpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Access to the alpha multiplier in the usual form: <c>canvasRenderer.SetAlpha(0)</c>.</summary>
    public CanvasRenderer canvasRenderer => new(this);

    public RectTransform? rectTransform => _rt != null && _rt.gameObject == gameObject ? _rt : _rt = GetComponent<RectTransform>();

    /// <summary>Rect on screen as of the last layout pass (each frame's UI events and each draw-list query).</summary>
    public UIRect ScreenRect => _rect;
    /// <summary>Accumulated uniform scale from the canvas down (font sizes and outlines scale by it).</summary>
    public float EffectiveScale => _scale;
    /// <summary>Colour alpha × <see cref="canvasRendererAlpha"/> × enclosing canvas groups.</summary>
    public float EffectiveAlpha => color.a * _rendererAlpha * _groupAlpha;

    /// <summary>Whether anything of it reaches the screen (an outline can show round a clear fill).</summary>
    public virtual bool Shows => EffectiveAlpha > 0.001f;

    /// <summary>The tint of the selectable that uses this graphic as its target (white when none).</summary>
    public Color Tint => _tintSource != null && !_tintSource._destroyed && ReferenceEquals(_tintSource.targetGraphic, this) ? _tintSource.CurrentTint : Color.white;

    /// <summary>The colour to draw with: colour × tint, alpha fully resolved.</summary>
    public Color DrawColor
    {
        get
        {
            var t = Tint;
            return new Color(color.r * t.r, color.g * t.g, color.b * t.b, color.a * t.a * _rendererAlpha * _groupAlpha);
        }
    }

    /// <summary>
    /// Moves <see cref="canvasRendererAlpha"/> to <paramref name="alpha"/> linearly over
    /// <paramref name="duration"/> seconds (real time when <paramref name="ignoreTimeScale"/>),
    /// replacing a cross-fade still running.
    /// </summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        if (_crossFade != null && ReferenceEquals(_crossFade.Target, this)) _crossFade.Kill(); // a copied widget must not stop its template's fade
        _crossFade = null;
        if (duration <= 0f) { canvasRendererAlpha = alpha; return; }
        _crossFade = gameObject._runtime.Tweens.To(this, () => _rendererAlpha, v => canvasRendererAlpha = v, Math.Clamp(alpha, 0f, 1f), duration)
            .SetEase(Ease.Linear).SetUpdate(ignoreTimeScale);
    }
}

/// <summary>The alpha multiplier of a graphic, in the familiar <c>SetAlpha</c>/<c>GetAlpha</c> form.</summary>
public readonly struct CanvasRenderer
{
    private readonly Graphic _g;
    internal CanvasRenderer(Graphic g) { _g = g; }
    public void SetAlpha(float alpha) => _g.canvasRendererAlpha = alpha;
    public float GetAlpha() => _g.canvasRendererAlpha;
}
