using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// The level selection screen: one button per level, a lock over every level not open yet (rebuilt
/// from the record each time the screen opens), the way to the right vehicle screen, and the
/// opening of a locked level through a rewarded video.
/// </summary>
public sealed class LevelSelectionHandler : Component
{
    /// <summary>The registered screen, or null.</summary>
    public static LevelSelectionHandler? instance;

    /// <summary>Key under which the number of completed levels is written on every visit.</summary>
    public const string LevelReachedKey = "LevelReached";
    /// <summary>Levels up to this one are played with the fire truck; later ones with the ambulance.</summary>
    public const int LastFireLevel = 5;

    /// <summary>One button per level; index 0 is level 1.</summary>
    public Button[] lvlButton = Array.Empty<Button>();
    /// <summary>The lock over each level button, same indexing as <see cref="lvlButton"/>.</summary>
    public Image[] LevelLocks = Array.Empty<Image>();
    /// <summary>The shared game record.</summary>
    public GameData? Gdata;
    /// <summary>The level a rewarded video is to open (set by <see cref="WatchVideo"/>; 0 = none).</summary>
    public int RewardLevel;

    static LevelSelectionHandler() => Runtime.RegisterStaticReset(() => instance = null);

    public override void Awake() => InstanceSlot.Claim(ref instance, this);

    public override void OnDestroy() => InstanceSlot.Release(ref instance, this);

    public override void Start()
    {
        var ads = FrontEnd.Ads;
        ads?.ShowInterstitialMainMenuToLevel();
        var gm = FrontEnd.Manager;
        if (gm != null) gm.WatchVideoClick = false;
        int completed = Gdata?.LevelCompleted ?? 0;
        PlayerPrefs.SetInt(LevelReachedKey, completed);
        // Completed levels and the next one are open; the rest stay as the scene lays them out.
        for (int i = 0; i < LevelLocks.Length; i++)
        {
            if (i > completed) continue;
            if (LevelLocks[i] != null) LevelLocks[i].gameObject.SetActive(false);
            if (i < lvlButton.Length && lvlButton[i] != null) lvlButton[i].interactable = true;
        }
    }

    /// <summary>Chooses <paramref name="level"/> (from 1) and opens its vehicle selection screen.</summary>
    public void SelectLevel(int level)
    {
        var gm = FrontEnd.Manager;
        if (gm != null)
        {
            gm.LevelSelected = level;
            gm.ChangeScene(level > LastFireLevel ? "HospitalVanSelection" : "FireTruckSelection");
        }
        FrontEnd.Click();
    }

    /// <summary>Back to the main menu.</summary>
    public void OnClickGoBack()
    {
        FrontEnd.Manager?.ChangeScene("MainMenu");
        FrontEnd.Click();
    }

    /// <summary>Remembers <paramref name="level"/> and asks for a rewarded video that will open it.</summary>
    public void WatchVideo(int level)
    {
        RewardLevel = level;
        FrontEnd.Click();
        FrontEnd.Ads?.ShowRewardedVideoMediation();
    }

    /// <summary>
    /// A rewarded video finished on this screen: plays <see cref="RewardLevel"/> straight away with
    /// the vehicle chosen last. Without a stored level nothing happens.
    /// </summary>
    public void Reward()
    {
        if (RewardLevel < 1)
        {
            Debug.LogWarning("Rewarded video finished on level selection, but no level was chosen to open");
            return;
        }
        var gm = FrontEnd.Manager;
        if (gm == null) return;
        gm.WatchVideoClick = true;
        gm.LevelSelected = RewardLevel;
        gm.ChangeScene("Loading");
        FrontEnd.Ads?.ShowInterstitialLevelToLoading();
    }

    /// <summary>Opens the pressed watch-video button's level at once and asks for a video.</summary>
    public void OnWatchVideoClick(int Rewardedlevel)
    {
        var gm = FrontEnd.Manager;
        if (gm != null) gm.TempLevelSelected = Rewardedlevel;
        FrontEnd.Ads?.ShowRewardedVideoMediation();
        FrontEnd.Click();
        UnlockPressed();
    }

    /// <summary>The unlocking steps of <see cref="OnWatchVideoClick"/> without the video request.</summary>
    public void OnWatchVideoSuceessClick() => UnlockPressed();

    private void UnlockPressed()
    {
        var pressed = PressedButton();
        if (pressed == null) return;
        var levelButton = pressed.transform.parent?.gameObject.GetComponentInParent<Button>();
        if (levelButton != null) levelButton.interactable = true;
        var gm = FrontEnd.Manager;
        if (gm != null) gm.WatchVideoClick = true;
        pressed.gameObject.SetActive(false);
    }

    /// <summary>The button being clicked now (the one showing its pressed look) among the level buttons' children.</summary>
    private Button? PressedButton()
    {
        for (int i = 0; i < lvlButton.Length; i++)
        {
            if (lvlButton[i] == null) continue;
            foreach (var b in lvlButton[i].GetComponentsInChildren<Button>())
                if (b != lvlButton[i] && b.IsPressed) return b;
        }
        return null;
    }
}
