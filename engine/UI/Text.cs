using System.Numerics;

namespace Responder.Engine;

/// <summary>Where text sits in its rect.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum FontStyle { Normal, Bold }

/// <summary>Measures text for layout; the desktop host plugs in its real font metrics.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in reference px of the widest line of <paramref name="text"/> at <paramref name="fontSize"/>.</summary>
    float MeasureWidth(string text, float fontSize, FontStyle style);
}

/// <summary>A rough estimate used headless: every character 0.55 × the font size wide.</summary>
public sealed class MonospaceTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(string text, float fontSize, FontStyle style)
    {
        if (string.IsNullOrEmpty(text)) return 0f;
        int widest = 0, run = 0;
        foreach (char c in text)
        {
            if (c == '\n') { run = 0; continue; }
            if (++run > widest) widest = run;
        }
        return widest * 0.55f * fontSize * (style == FontStyle.Bold ? 1.05f : 1f);
    }
}

/// <summary>
/// How one run measures text and which characters its fonts can draw. Headless: the monospace
/// estimate and every codepoint; the desktop sets its fonts' metrics and coverage before the game starts.
/// </summary>
public sealed class TextLayout
{
    private static readonly Func<int, bool> Everything = static _ => true;
    private ITextMeasurer _measurer = new MonospaceTextMeasurer();
    private Func<int, bool> _canDraw = Everything;

    public ITextMeasurer Measurer
    {
        get => _measurer;
        set => _measurer = value ?? new MonospaceTextMeasurer();
    }

    /// <summary>Whether the fonts have a glyph for a codepoint.</summary>
    public Func<int, bool> CanDraw
    {
        get => _canDraw;
        set => _canDraw = value ?? Everything;
    }
}

/// <summary>The text layout of the running engine (<see cref="Runtime.TextLayout"/>).</summary>
public static class UIText
{
    public static ITextMeasurer Measurer => Runtime.Current.TextLayout.Measurer;

    /// <summary>Whether the running engine's fonts have a glyph for a codepoint.</summary>
    public static bool CanDraw(int codepoint) => Runtime.Current.TextLayout.CanDraw(codepoint);
}

/// <summary>
/// A label. Line breaking and glyphs are the host's; the engine only places the rect. Font size is in
/// reference px before scale: draw it at <see cref="EffectiveFontSize"/>.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 24f;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public FontStyle fontStyle = FontStyle.Normal;
    /// <summary>Break lines at the rect's width; otherwise lines run past it.</summary>
    public bool wrap = true;
    /// <summary>Outline around each glyph, width in reference px before scale; 0 = none.</summary>
    public Color outlineColor = Color.black;
    public float outlineWidth;
    /// <summary>Drop shadow drawn under the text at <see cref="shadowOffset"/> (reference px, screen Y down).</summary>
    public bool shadow;
    public Color shadowColor = new(0f, 0f, 0f, 0.5f);
    public Vector2 shadowOffset = new(2f, 2f);

    /// <summary>Where a text field's caret is drawn: an index into <see cref="text"/>, or -1 for none (blinking off, not focused).</summary>
    public int CaretIndex { get; internal set; } = -1;

    public Text() { raycastTarget = false; }

    /// <summary>Font size on screen: <see cref="fontSize"/> × the accumulated scale.</summary>
    public float EffectiveFontSize => fontSize * EffectiveScale;

    /// <summary>Width of the text's widest line at <see cref="fontSize"/>, by the current measurer.</summary>
    public float PreferredWidth => UIText.Measurer.MeasureWidth(text, fontSize, fontStyle);
}
