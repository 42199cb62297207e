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

/// <summary>
/// Moves a camera slowly round a point, looking at it (menu backdrops): a full circle, or with
/// <see cref="sweep"/> set, a gentle swing to either side of <see cref="angle"/>.
/// </summary>
public sealed class OrbitCamera : Component
{
    public Vector3 center;
    public float radius = 16f, height = 5f, lookHeight = 1.5f;
    /// <summary>Degrees per second (of the swing's phase when <see cref="sweep"/> is set).</summary>
    public float speed = 6f;
    /// <summary>Current angle in degrees (0 = on the +Z side of the centre); the swing's middle when sweeping.</summary>
    public float angle;
    /// <summary>Half-width of the swing in degrees; 0 circles all the way round.</summary>
    public float sweep;

    private float _phase;

    public override void Start() => Place(angle);

    public override void Update()
    {
        if (sweep > 0f)
        {
            _phase = MathX.Wrap360(_phase + speed * Time.deltaTime);
            Place(angle + sweep * MathF.Sin(_phase * MathX.Deg2Rad));
        }
        else
        {
            angle = MathX.Wrap360(angle + speed * Time.deltaTime);
            Place(angle);
        }
    }

    private void Place(float degrees)
    {
        float a = degrees * MathX.Deg2Rad;
        transform.position = center + new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
        transform.LookAt(center + new Vector3(0f, lookHeight, 0f));
    }
}

/// <summary>
/// The captions of a vehicle selection screen: the shown vehicle's name and description, its price
/// or state, the page dots and the coin total. Rewritten only when one of them changes.
/// </summary>
public sealed class VehicleShowcase : Component
{
    public VehicleSelectionScreen screen;
    public Text NameText, DescriptionText, PriceText, CoinsText;
    /// <summary>Coin icon beside the price; hidden when the vehicle costs nothing or is owned.</summary>
    public Image PriceIcon;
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

/// <summary>Shows a hint object while a label is empty (the menu's name badge before a name is set).</summary>
public sealed class EmptyTextHint : Component
{
    public Text watched;
    public GameObject hint;

    public override void LateUpdate()
    {
        if (watched == null || hint == null) return;
        bool empty = string.IsNullOrEmpty(watched.text);
        if (hint.activeSelf != empty) hint.SetActive(empty);
    }
}

/// <summary>
/// The leaderboard panel's card: the player's own standing (name, levels completed, coins, vehicles
/// owned), read from the record and the store each time the panel opens.
/// </summary>
public sealed class PlayerRecordCard : Component
{
    public GameData Gdata;
    public Text NameText, LevelsText, CoinsText, GarageText;
    /// <summary>The number of levels of the game (for "n / total").</summary>
    public int levelCount = 10;

    public override void OnEnable() => Refresh();

    /// <summary>Rewrites the card from the record.</summary>
    public void Refresh()
    {
        string name = PlayerPrefs.GetString(MainMenuHandler.PlayerNameKey, "");
        if (NameText != null) NameText.text = string.IsNullOrWhiteSpace(name) ? "Rookie" : name;
        if (Gdata == null) return;
        if (LevelsText != null) LevelsText.text = Math.Clamp(Gdata.LevelCompleted, 0, levelCount) + " / " + levelCount;
        if (CoinsText != null) CoinsText.text = Gdata.TotalScores.ToString();
        int owned = 2 + (Gdata.FireTruckPurchased ? 1 : 0) + (Gdata.hospitalCarPurchased ? 1 : 0);
        if (GarageText != null) GarageText.text = owned + " / 4";
    }
}

/// <summary>Keeps a label showing the record's coin total (rewritten only when it changes).</summary>
public sealed class CoinLabel : Component
{
    public GameData Gdata;
    public Text label;
    private int _shown = int.MinValue;

    public override void LateUpdate()
    {
        if (Gdata == null || label == null || Gdata.TotalScores == _shown) return;
        _shown = Gdata.TotalScores;
        label.text = _shown.ToString();
    }
}

/// <summary>Shows a tick on every level card the record counts as completed.</summary>
public sealed class LevelProgressTicks : Component
{
    public GameData Gdata;
    /// <summary>One tick per level; index 0 is level 1.</summary>
    public Image[] ticks = Array.Empty<Image>();

    public override void Start()
    {
        int done = Gdata?.LevelCompleted ?? 0;
        for (int i = 0; i < ticks.Length; i++)
            if (ticks[i] != null) ticks[i].gameObject.SetActive(i < done);
    }
}

/// <summary>Fades a button's inner parts (its glyph) with the button while it is not interactable.</summary>
public sealed class DimWhenDisabled : Component
{
    public Selectable target;
    public Graphic[] parts = Array.Empty<Graphic>();
    /// <summary>Alpha of the parts while disabled.</summary>
    public float disabledAlpha = 0.35f;
    private bool? _shownOn;

    public override void LateUpdate()
    {
        if (target == null) return;
        bool on = target.interactable;
        if (_shownOn == on) return;
        _shownOn = on;
        for (int i = 0; i < parts.Length; i++)
            if (parts[i] != null) parts[i].canvasRendererAlpha = on ? 1f : disabledAlpha;
    }
}

/// <summary>Shrinks a one-line label's font until its text fits <see cref="width"/> (long player names).</summary>
public sealed class FitText : Component
{
    public Text text;
    /// <summary>Font size when the text fits.</summary>
    public float maxSize = 24f;
    /// <summary>Room for the text in reference px.</summary>
    public float width = 200f;
    private string _fitted;

    public override void LateUpdate()
    {
        if (text == null || ReferenceEquals(text.text, _fitted)) return;
        _fitted = text.text;
        float measured = UIText.Measurer.MeasureWidth(_fitted, maxSize, text.fontStyle);
        text.fontSize = measured <= width || measured <= 0f ? maxSize : MathF.Max(8f, maxSize * width / measured);
    }
}

/// <summary>
/// Puts a volume slider where the audio service's loudness stands each time it comes into view. Volumes
/// live for the whole run but the menu is built afresh, so without this a slider moved earlier
/// would show full while the sound stays low, and jump at the next touch.
/// </summary>
public sealed class VolumeSliderSync : Component
{
    public Slider slider;
    /// <summary>The music channel's loudness when set, else the effects channel's.</summary>
    public bool music;

    public override void OnEnable()
    {
        var sound = Singleton<SoundManager>.Instance;
        if (slider == null || !Live.Is(sound)) return;
        var channel = music ? sound.MusicChannel : sound.EffectsChannel;
        if (channel != null) slider.SetValueWithoutNotify(channel.volume);
    }
}
