using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// Shows a filled image's progress as a whole percentage ("0%" … "100%") in a text label. Used by
/// bars whose fill is driven by a tween, which has no text of its own to update.
/// </summary>
public sealed class FillPercentLabel : Component
{
    /// <summary>The bar whose fill amount is shown.</summary>
    public Image? source;
    /// <summary>The label that shows it.</summary>
    public Text? label;

    // Built once, so the per-frame update never allocates.
    private static readonly string[] Texts = BuildTexts();
    private int _shown = -1;

    private static string[] BuildTexts()
    {
        var t = new string[101];
        for (int i = 0; i <= 100; i++) t[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        return t;
    }

    public override void Start() => Refresh();

    public override void LateUpdate() => Refresh();

    private void Refresh()
    {
        if (source == null || label == null) return;
        int percent = (int)MathF.Round(Math.Clamp(source.fillAmount, 0f, 1f) * 100f, MidpointRounding.AwayFromZero);
        if (percent == _shown) return;
        _shown = percent;
        label.text = Texts[percent];
    }
}
