using System.Numerics;

namespace Responder.Engine;

/// <summary>A picture for an image: a texture and, for sliced drawing, the border widths that do not stretch.</summary>
public sealed class Sprite
{
    public string name;
    public Texture2D texture;
    /// <summary>Border in texture pixels (left, bottom, right, top) kept unscaled when sliced.</summary>
    public Vector4 border;

    public Sprite(Texture2D texture, string? name = null) { this.texture = texture; this.name = name ?? texture?.name ?? ""; }

    public static Sprite Create(Texture2D texture) => new(texture);
    public static Sprite Create(Texture2D texture, string name) => new(texture, name);

    /// <summary>Width over height of the texture (1 without one).</summary>
    public float Aspect => texture == null ? 1f : texture.Width / (float)texture.Height;
}

/// <summary>How an image's sprite fills its rect.</summary>
public enum ImageType { Simple, Sliced, Filled }

/// <summary>Which way a filled image grows with its fill amount.</summary>
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A rect drawn with a colour, optionally a sprite, rounded corners, an outline and a vertical
/// gradient; as a filled image only part of it is drawn (bars, timers, radial dials).
/// </summary>
public class Image : Graphic
{
    /// <summary>Null = plain colour.</summary>
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    private float _fillAmount = 1f;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>
    /// Where the fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top.
    /// Radial360: 0 bottom, 1 right, 2 top, 3 left.
    /// </summary>
    public int fillOrigin;
    /// <summary>Radial fills go clockwise from their origin.</summary>
    public bool fillClockwise = true;
    /// <summary>Draw the sprite at its own aspect, centred in the rect (see <see cref="GetDrawRect"/>).</summary>
    public bool preserveAspect;
    /// <summary>Corner radius in reference px before scale (0 = square; half the height = pill or circle).</summary>
    public float cornerRadius;
    /// <summary>Outline drawn inside the rect's edge; width in reference px before scale, 0 = none.</summary>
    public Color outlineColor = Color.black;
    public float outlineWidth;

    // a clear panel with an outline is a ring (the minimap's rim): the ring is what shows
    public override bool Shows => base.Shows || outlineWidth > 0f && outlineColor.a * canvasRendererAlpha * _groupAlpha > 0.001f;
    /// <summary>Colour of the bottom edge for a vertical gradient from <see cref="Graphic.color"/> at the top; null = flat.</summary>
    public Color? gradientBottom;

    /// <summary>Portion drawn when <see cref="type"/> is Filled, 0..1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The rect the picture occupies: the screen rect, or with <see cref="preserveAspect"/> the largest centred rect of the sprite's aspect.</summary>
    public UIRect GetDrawRect()
    {
        var r = ScreenRect;
        if (!preserveAspect || sprite?.texture == null || r.width <= 0f || r.height <= 0f) return r;
        float a = sprite.Aspect;
        if (r.width / r.height > a) { float w = r.height * a; return new UIRect(r.x + (r.width - w) * 0.5f, r.y, w, r.height); }
        float h = r.width / a;
        return new UIRect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
    }

    /// <summary>
    /// For a horizontal or vertical fill, the part of the draw rect that is shown (screen space);
    /// the whole draw rect otherwise (a radial fill is drawn as a sector by the host).
    /// </summary>
    public UIRect GetFilledRect()
    {
        var r = GetDrawRect();
        if (type != ImageType.Filled) return r;
        float f = _fillAmount;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                return fillOrigin == 1 ? new UIRect(r.xMax - r.width * f, r.y, r.width * f, r.height) : new UIRect(r.x, r.y, r.width * f, r.height);
            case FillMethod.Vertical: // screen Y runs down: filling from the bottom keeps the bottom edge
                return fillOrigin == 1 ? new UIRect(r.x, r.y, r.width, r.height * f) : new UIRect(r.x, r.yMax - r.height * f, r.width, r.height * f);
            default:
                return r;
        }
    }
}
