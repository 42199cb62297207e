using Responder.Engine;

namespace Responder.Game;

/// <summary>Shrinks a one-line label's font until its text fits <see cref="width"/> (long player names).</summary>
public sealed class FitText : Component
{
    public Text? text;
    /// <summary>Font size when the text fits.</summary>
    public float maxSize = 24f;
    /// <summary>Room for the text in reference px.</summary>
    public float width = 200f;
    private string? _fitted;

    public override void LateUpdate()
    {
        if (text == null || ReferenceEquals(text.text, _fitted)) return;
        _fitted = text.text;
        float measured = UIText.Measurer.MeasureWidth(_fitted, maxSize, text.fontStyle);
        text.fontSize = measured <= width || measured <= 0f ? maxSize : MathF.Max(8f, maxSize * width / measured);
    }
}
