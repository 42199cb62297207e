using System.Numerics;
using Responder.Engine;

namespace Responder.Game;

/// <summary>Turns its object round the vertical axis (a display stand).</summary>
public sealed class Turntable : Component
{
    /// <summary>Degrees per second; positive turns clockwise seen from above.</summary>
    public float degreesPerSecond = 24f;

    public override void Update() => transform.Rotate(new Vector3(0f, degreesPerSecond * Time.deltaTime, 0f));
}

/// <summary>Circles a camera slowly round a point, looking at it (menu backdrops).</summary>
public sealed class OrbitCamera : Component
{
    public Vector3 center;
    public float radius = 16f, height = 5f, lookHeight = 1.5f;
    /// <summary>Degrees per second.</summary>
    public float speed = 6f;
    /// <summary>Current angle in degrees (0 = on the +Z side of the centre).</summary>
    public float angle;

    public override void Start() => Place();

    public override void Update()
    {
        angle = MathX.Wrap360(angle + speed * Time.deltaTime);
        Place();
    }

    private void Place()
    {
        float a = angle * MathX.Deg2Rad;
        transform.position = center + new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
        transform.LookAt(center + new Vector3(0f, lookHeight, 0f));
    }
}

/// <summary>
/// The captions of a vehicle selection screen: the shown vehicle's name, its price or state, its
/// ratings, the page dots and the coin total. Rewritten only when one of them changes.
/// </summary>
public sealed class VehicleShowcase : Component
{
    public VehicleSelectionScreen screen;
    public Text NameText, PriceText, CoinsText;
    /// <summary>Coin icon beside the price; hidden when the vehicle costs nothing.</summary>
    public Image PriceIcon;
    /// <summary>Display names, same order as the screen's list.</summary>
    public string[] names = Array.Empty<string>();
    /// <summary>One filled bar per rating (speed, handling, capacity…).</summary>
    public Image[] ratingBars = Array.Empty<Image>();
    /// <summary>Ratings 0..1 per vehicle, per bar.</summary>
    public float[][] ratings = Array.Empty<float[]>();
    /// <summary>Page dots, one per vehicle.</summary>
    public Image[] dots = Array.Empty<Image>();
    public Color dotOn = Color.white, dotOff = new(1f, 1f, 1f, 0.35f);

    private int _shownIndex = -1, _shownCoins = int.MinValue;
    private bool _shownBought;

    public override void LateUpdate()
    {
        if (screen == null) return;
        int index = screen.index_;
        bool bought = screen.Purchased;
        int coins = screen.Gdata?.TotalScores ?? 0;
        if (index == _shownIndex && bought == _shownBought && coins == _shownCoins) return;
        _shownIndex = index; _shownBought = bought; _shownCoins = coins;

        if (NameText != null) NameText.text = index < names.Length ? names[index] : "";
        bool free = index == 0, owned = index > 0 && bought;
        if (PriceText != null) PriceText.text = free ? "FREE" : owned ? "OWNED" : screen.Price.ToString();
        if (PriceIcon != null) PriceIcon.enabled = !free && !owned;
        if (CoinsText != null) CoinsText.text = coins.ToString();
        if (index < ratings.Length)
            for (int i = 0; i < ratingBars.Length && i < ratings[index].Length; i++)
                if (ratingBars[i] != null) ratingBars[i].DOFillAmount(ratings[index][i], 0.35f);
        for (int i = 0; i < dots.Length; i++)
            if (dots[i] != null) dots[i].color = i == index ? dotOn : dotOff;
    }
}
