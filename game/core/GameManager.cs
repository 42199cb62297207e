#nullable disable
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// Carries the player's choices from screen to screen for the whole run and changes scenes.
/// A copy in a later scene removes itself, so the first manager's choices stay in effect.
/// </summary>
public sealed class GameManager : Component
{
    /// <summary>The registered manager.</summary>
    public static GameManager instance;

    /// <summary>Chosen fire truck model: 0 or 1.</summary>
    public int TruckSelection;
    /// <summary>Chosen ambulance model: 0 or 1.</summary>
    public int HospitalTruckSelection;
    /// <summary>The player's name as the main menu shows it.</summary>
    public string PlayerName;
    /// <summary>Index of the on-foot character placed for the current level.</summary>
    public int PlayerID;
    /// <summary>The level being played or about to be played, from 1 (1–5 fire, 6+ ambulance).</summary>
    public int LevelSelected;
    /// <summary>Set by the level selection's unlock; raised by 1 per recorded level.</summary>
    public int TempLevelSelected;
    /// <summary>Coins added through <see cref="setScore"/> during this run (not stored).</summary>
    public int totalScore;
    /// <summary>A level scene has started since the main menu last looked.</summary>
    public bool FromGamePlay;
    /// <summary>The current level was opened through a rewarded video.</summary>
    public bool WatchVideoClick;
    /// <summary>The loading screen is entered from the main menu's play button.</summary>
    public bool MmToLevelLoading;
    /// <summary>The shared record.</summary>
    public GameData Gdata;

    static GameManager() => Runtime.RegisterStaticReset(() => instance = null);

    public override void Awake()
    {
        if (!InstanceSlot.ClaimOrDestroy(ref instance, this)) return;
        DontDestroyOnLoad(gameObject);
    }

    public override void OnDestroy() => InstanceSlot.Release(ref instance, this);

    /// <summary>Hides the large banner, then replaces the current scene with <paramref name="SceneName"/> (at the next frame).</summary>
    public void ChangeScene(string SceneName)
    {
        var ads = MonetizationManager.instance;
        if (Live.Is(ads)) ads.HideBigBanner();
        SceneManager.LoadScene(SceneName);
    }

    /// <summary>Stores the name shown by the main menu and returns it.</summary>
    public string UserName(string playerName)
    {
        PlayerName = playerName;
        return playerName;
    }

    /// <summary>Adds coins to this run's count and to the record, then saves the record.</summary>
    public void setScore(int Score)
    {
        totalScore += Score;
        Gdata.TotalScores += Score;
        var data = PersistentDataManager.instance;
        if (Live.Is(data)) data.SaveData();
        else Debug.LogError("Coins were added but could not be saved: no PersistentDataManager is registered");
    }

    /// <summary>The player's coins.</summary>
    public int getScore() => Gdata.TotalScores;
}
