using System.Numerics;

namespace Responder.Engine;

/// <summary>
/// Layout of a UI object inside its parent's rect. The object's <c>transform.localPosition</c> X/Y is
/// the offset (reference px, Y up) of <see cref="pivot"/> from the anchor reference point, the point
/// between <see cref="anchorMin"/> and <see cref="anchorMax"/> chosen by the pivot. Its size is the
/// anchored span plus <see cref="sizeDelta"/>. <c>transform.localScale.X</c> scales the rect, its
/// children and their font sizes around the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Lower-left anchor, fractions of the parent rect ((0,0) bottom left).</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);
    /// <summary>Upper-right anchor; equal to <see cref="anchorMin"/> for a fixed-size widget.</summary>
    public Vector2 anchorMax = new(0.5f, 0.5f);
    /// <summary>Point of the rect that the position places and that scale keeps still (0..1 of the rect).</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Size added to the anchored span; for point anchors simply the size.</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The pivot's offset from the anchor reference point (the local position's X and Y).</summary>
    public Vector2 anchoredPosition
    {
        get { var p = transform.localPosition; return new Vector2(p.X, p.Y); }
        set { var p = transform.localPosition; transform.localPosition = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchor(Vector2 point) { anchorMin = anchorMax = point; }

    /// <summary>The rect on screen now (reference px, top-left origin), computed from the hierarchy.</summary>
    public UIRect GetScreenRect() => UILayout.FrameOf(transform).ScreenRect;

    /// <summary>The product of the uniform scales from the canvas down to this object.</summary>
    public float GetEffectiveScale() => UILayout.FrameOf(transform).Scale;
}

/// <summary>
/// Where one UI object sits: its pivot in canvas space (Y up, origin bottom left), its accumulated
/// scale and its own unscaled rect relative to the pivot. Children are laid out from it.
/// </summary>
internal readonly struct UIFrame
{
    public readonly float PivotX, PivotY, Scale, XMin, YMin, Width, Height;

    public UIFrame(float px, float py, float scale, float xMin, float yMin, float w, float h)
    { PivotX = px; PivotY = py; Scale = scale; XMin = xMin; YMin = yMin; Width = w; Height = h; }

    /// <summary>The frame of a root canvas: the whole reference screen, pivot at its centre.</summary>
    public static UIFrame Screen => new(UISystem.ReferenceWidth * 0.5f, UISystem.ReferenceHeight * 0.5f, 1f,
        -UISystem.ReferenceWidth * 0.5f, -UISystem.ReferenceHeight * 0.5f, UISystem.ReferenceWidth, UISystem.ReferenceHeight);

    public UIRect ScreenRect
    {
        get
        {
            float x = PivotX + XMin * Scale, yUp = PivotY + YMin * Scale, w = Width * Scale, h = Height * Scale;
            return new UIRect(x, UISystem.ReferenceHeight - (yUp + h), w, h);
        }
    }

    /// <summary>Lays out a child with the given rect settings (null = stretched over this rect).</summary>
    public UIFrame Child(RectTransform? rt, Transform t)
    {
        Vector2 aMin = Vector2.Zero, aMax = Vector2.One, piv = new(0.5f, 0.5f), sd = Vector2.Zero;
        if (rt != null) { aMin = rt.anchorMin; aMax = rt.anchorMax; piv = rt.pivot; sd = rt.sizeDelta; }
        float w = (aMax.X - aMin.X) * Width + sd.X;
        float h = (aMax.Y - aMin.Y) * Height + sd.Y;
        float refX = XMin + Width * (aMin.X + (aMax.X - aMin.X) * piv.X);
        float refY = YMin + Height * (aMin.Y + (aMax.Y - aMin.Y) * piv.Y);
        var lp = t.localPosition;
        float s = Scale * t.localScale.X;
        return new UIFrame(PivotX + Scale * (refX + lp.X), PivotY + Scale * (refY + lp.Y), s, -piv.X * w, -piv.Y * h, w, h);
    }
}

/// <summary>Layout computed on demand for one object (walks up to its canvas).</summary>
internal static class UILayout
{
    public static UIFrame FrameOf(Transform t)
    {
        if (t.parent == null || IsRootCanvas(t)) return UIFrame.Screen;
        return FrameOf(t.parent).Child(t.gameObject.GetComponent<RectTransform>(), t);
    }

    /// <summary>A canvas with no canvas above it owns the whole screen; nested ones are laid out like panels.</summary>
    public static bool IsRootCanvas(Transform t)
    {
        if (t.gameObject.GetComponent<Canvas>() == null) return false;
        for (var p = t.parent; p != null; p = p.parent)
            if (p.gameObject.GetComponent<Canvas>() != null) return false;
        return true;
    }
}
