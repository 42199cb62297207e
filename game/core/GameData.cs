namespace Responder.Game;

/// <summary>
/// The one shared record of the player's progress and of this run's ad settings. Every component
/// that needs it holds a reference to the same object; nobody copies it. The field order is the
/// order of the members in the stored JSON text, so do not reorder or insert fields casually:
/// <see cref="GameDataJson"/> writes from its own explicit list, which must follow this one.
/// </summary>
public sealed class GameData
{
    /// <summary>The object name of the record (written as the last member, "name"; ignored on load).</summary>
    public string? name = "";

    // ---- progress: restored by a load -----------------------------------------------------

    /// <summary>Highest level recorded as completed (0 on a fresh install: level 1 open).</summary>
    public int LevelCompleted;
    /// <summary>The main menu has offered the name entry once.</summary>
    public bool NameCheck;
    /// <summary>The confirmed player name; null when never set.</summary>
    public string? PlayerName;
    /// <summary>A name has been confirmed.</summary>
    public bool SetPlayerName;
    /// <summary>Cleared whenever a level ends.</summary>
    public bool PlayingGamePlayFirstTime;
    /// <summary>The player's coins.</summary>
    public int TotalScores;
    /// <summary>The second ambulance has been bought.</summary>
    public bool hospitalCarPurchased;
    /// <summary>The second fire truck has been bought.</summary>
    public bool FireTruckPurchased;

    // ---- ad configuration: replaced by the server document each run, never restored -------

    public string? FirstPriorityMainMenuToLevel;
    public string? SecondPriorityMainMenuToLevel;
    public string? FirstPriorityLevelToLoading;
    public string? SecondPriorityLevelToLoading;
    public string? FirstPriorityPause;
    public string? SecondPriorityPause;
    public string? FirstPriorityLevelComplete;
    public string? SecondPriorityLevelComplete;
    public string? FirstPriorityLevelFail;
    public string? SecondPriorityLevelFail;
    public string? FirstPriorityGamePlayToMainMenu;
    public string? SecondPriorityGamePlayToMainMenu;
    public string? FirstPriorityBanner;
    public string? SecondPriorityBanner;
    public string? FirstPriorityRewarded;
    public string? SecondPriorityRewarded;
    public bool PlayButtonInstertial;
    public bool LevelButtonInstertitial;
    public bool LevelCompleteInstertial;
    public bool LevelFailInstertial;
    public bool PauseButtonInstertial;
    public bool MenuButtonInstertial;
    public bool GamePlayBanner;
    public bool OtherBanner;
    public bool RewardedVideoServer;
    public bool FirstLoadingScreenNativeAd;
    public bool MainMenuScreenNativeAd;
    public bool CharacterSelectionScreenNativeAd;
    public bool SecondLoadingScreenNativeAd;
    public bool PausePanelNativeAd;
    public bool LevelCompletePanelNativeAd;
    public bool LevelFailPanelNativeAd;
    public bool ExitPanelNativeAd;
    public string? CompaignName;
    public string? CompaignURL;
    public string? CompaignImgUrl;
    public bool ShowCompaign;
    public bool GPtoMM;

    /// <summary>Copies the eight progress fields of <paramref name="from"/> into this record (a load).</summary>
    public void CopyProgressFrom(GameData from)
    {
        LevelCompleted = from.LevelCompleted;
        NameCheck = from.NameCheck;
        PlayerName = from.PlayerName;
        SetPlayerName = from.SetPlayerName;
        PlayingGamePlayFirstTime = from.PlayingGamePlayFirstTime;
        TotalScores = from.TotalScores;
        hospitalCarPurchased = from.hospitalCarPurchased;
        FireTruckPurchased = from.FireTruckPurchased;
    }

    public override string? ToString() => name;
}
