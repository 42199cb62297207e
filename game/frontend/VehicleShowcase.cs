using System.Numerics;
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// The captions of a vehicle selection screen: the shown vehicle's name and description, its price
/// or state, the page dots and the coin total. Rewritten only when one of them changes.
/// </summary>
public sealed class VehicleShowcase : Component
{
    public VehicleSelectionScreen? screen;
    public Text? NameText, DescriptionText, PriceText, CoinsText;
    /// <summary>Coin icon beside the price; hidden when the vehicle costs nothing or is owned.</summary>
    public Image? PriceIcon;
    /// <summary>How far the price moves left into the icon's place while the icon is hidden, so "FREE" lines up with the name.</summary>
    public float priceShift;
    /// <summary>Display names, same order as the screen's list.</summary>
    public string[] names = Array.Empty<string>();
    /// <summary>One line about each vehicle, same order.</summary>
    public string[] descriptions = Array.Empty<string>();
    /// <summary>Page dots, one per vehicle.</summary>
    public Image[] dots = Array.Empty<Image>();
    public Color dotOn = Color.white, dotOff = new(1f, 1f, 1f, 0.35f);

    private int _shownIndex = -1, _shownCoins = int.MinValue;
    private bool _shownBought;
    private Vector2? _priceHome;

    public override void LateUpdate()
    {
        if (screen == null) return;
        int index = screen.index_;
        bool bought = screen.Purchased;
        int coins = screen.Gdata?.TotalScores ?? 0;
        if (index == _shownIndex && bought == _shownBought && coins == _shownCoins) return;
        _shownIndex = index; _shownBought = bought; _shownCoins = coins;

        if (NameText != null) NameText.text = index >= 0 && index < names.Length ? names[index] : "";
        if (DescriptionText != null) DescriptionText.text = index >= 0 && index < descriptions.Length ? descriptions[index] : "";
        bool free = index == 0, owned = index > 0 && bought;
        if (PriceText != null) PriceText.text = free ? "FREE" : owned ? "OWNED" : screen.Price.ToString();
        if (PriceIcon != null) PriceIcon.enabled = !free && !owned;
        if (PriceText != null && PriceIcon != null)
        {
            if (_priceHome == null) _priceHome = PriceText.rectTransform.anchoredPosition;
            PriceText.rectTransform.anchoredPosition = _priceHome.Value - new Vector2(PriceIcon.enabled ? 0f : priceShift, 0f);
        }
        if (CoinsText != null) CoinsText.text = coins.ToString();
        for (int i = 0; i < dots.Length; i++)
            if (dots[i] != null) dots[i].color = i == index ? dotOn : dotOff;
    }
}
