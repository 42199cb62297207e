using System.Numerics;
using Responder.Engine;
using EColor = Responder.Engine.Color;
using Image = Responder.Engine.Image;

namespace Responder.Desktop.Rendering;

/// <summary>
/// Everything the UI renderer reads from a widget to draw it, captured as one value: two equal
/// looks draw the same pixels, so a cached picture of widgets stays right exactly while every
/// member's look equals the one it was drawn with. A field the renderer starts reading belongs here too.
/// </summary>
internal readonly record struct WidgetLook
{
    public int Kind { get; init; } // 0 a plain graphic, 1 an image, 2 a text, 3 a map view
    public UIRect Rect { get; init; }
    public float Scale { get; init; }
    public EColor Color { get; init; }
    public EColor Tint { get; init; }
    public float RendererAlpha { get; init; }
    public float Alpha { get; init; }
    public EColor OutlineColor { get; init; }
    public float OutlineWidth { get; init; }
    // images
    public Responder.Engine.Texture2D? Texture { get; init; }
    public int TextureVersion { get; init; }
    public Vector4 Border { get; init; }
    public ImageType Type { get; init; }
    public float FillAmount { get; init; }
    public FillMethod FillMethod { get; init; }
    public int FillOrigin { get; init; }
    public bool FillClockwise { get; init; }
    public bool PreserveAspect { get; init; }
    public float CornerRadius { get; init; }
    public bool HasGradient { get; init; }
    public EColor GradientBottom { get; init; }
    // texts
    public string? Text { get; init; }
    public float FontSize { get; init; }
    public FontStyle FontStyle { get; init; }
    public TextAnchor Alignment { get; init; }
    public bool Wrap { get; init; }
    public bool Shadow { get; init; }
    public EColor ShadowColor { get; init; }
    public Vector2 ShadowOffset { get; init; }
    public int Caret { get; init; }
    // map views: where the picture lies under the view, and the version that moves with the shapes
    public float MapSide { get; init; }
    public uint MapOutside { get; init; }
    public Vector2 PictureOrigin { get; init; }
    public Vector2 PictureRight { get; init; }
    public Vector2 PictureDown { get; init; }
    public int MapVersion { get; init; }

    /// <summary>
    /// The look of <paramref name="g"/> as of its last layout. A sprite's picture painted on demand
    /// (a minimap) is brought up to date first, so its version tells whether its pixels changed.
    /// </summary>
    public static WidgetLook Of(Graphic g)
    {
        var look = new WidgetLook
        {
            Kind = 0, Rect = g.ScreenRect, Scale = g.EffectiveScale, Color = g.color, Tint = g.Tint,
            RendererAlpha = g.canvasRendererAlpha, Alpha = g.EffectiveAlpha,
        };
        switch (g)
        {
            case Image img:
                var tex = img.sprite?.texture;
                tex?.BeforeUse?.Invoke();
                return look with
                {
                    Kind = 1, OutlineColor = img.outlineColor, OutlineWidth = img.outlineWidth,
                    Texture = tex, TextureVersion = tex?.Version ?? 0, Border = img.sprite?.border ?? Vector4.Zero,
                    Type = img.type, FillAmount = img.fillAmount, FillMethod = img.fillMethod, FillOrigin = img.fillOrigin,
                    FillClockwise = img.fillClockwise, PreserveAspect = img.preserveAspect, CornerRadius = img.cornerRadius,
                    HasGradient = img.gradientBottom.HasValue, GradientBottom = img.gradientBottom ?? default,
                };
            case Responder.Engine.Text t:
                return look with
                {
                    Kind = 2, OutlineColor = t.outlineColor, OutlineWidth = t.outlineWidth,
                    Text = t.text, FontSize = t.fontSize, FontStyle = t.fontStyle, Alignment = t.alignment, Wrap = t.wrap,
                    Shadow = t.shadow, ShadowColor = t.shadowColor, ShadowOffset = t.shadowOffset, Caret = t.CaretIndex,
                };
            case MapView map:
                return look with
                {
                    Kind = 3, Texture = map.picture, TextureVersion = map.picture?.Version ?? 0, MapSide = map.Side, MapOutside = map.outside,
                    PictureOrigin = map.PictureOrigin, PictureRight = map.PictureRight, PictureDown = map.PictureDown, MapVersion = map.Version,
                };
            default:
                return look;
        }
    }
}
