namespace Responder.Game;

/// <summary>The interstitial ad place of the request in progress.</summary>
public enum WhichAdPlacementCall
{
    /// <summary>Entering the level selection screen.</summary>
    MainMenuToLevel = 0,
    /// <summary>Leaving a selection screen for the loading screen.</summary>
    LevelToLoading = 1,
    /// <summary>The in-level pause panel opens.</summary>
    Pause = 2,
    /// <summary>The level-complete panel opens.</summary>
    LevelComplete = 3,
    /// <summary>The level-failed panel opens.</summary>
    LevelFail = 4,
    /// <summary>Returning from a level to the main menu.</summary>
    GamePlayToMainMenu = 5,
}
