using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// The game's data objects. The record <see cref="GameData"/> is one object per run: every scene
/// builder that fills a <c>Gdata</c> field takes it from <see cref="Record"/>, so all of them share it.
/// </summary>
public static class GameContent
{
    /// <summary>The record's object name, written as its last stored member.</summary>
    public const string RecordName = "GameData";

    /// <summary>The shared record of the running engine (created with its initial content on first use).</summary>
    public static GameData Record => RecordOf(Runtime.Current);

    /// <summary>The shared record of <paramref name="rt"/>.</summary>
    public static GameData RecordOf(Runtime rt) => GameRunServices.Of(rt).Record;

    /// <summary>
    /// The record as the game ships it: no progress (level 1 open, no coins, no name, nothing
    /// bought) and every ad place off, with "Admob" first and "Unity" second, until this run's
    /// ad configuration replaces those fields.
    /// </summary>
    public static GameData CreateInitialRecord()
    {
        const string first = MonetizationManager.AdmobKey, second = MonetizationManager.UnityKey;
        return new GameData
        {
            name = RecordName,
            FirstPriorityMainMenuToLevel = first, SecondPriorityMainMenuToLevel = second,
            FirstPriorityLevelToLoading = first, SecondPriorityLevelToLoading = second,
            FirstPriorityPause = first, SecondPriorityPause = second,
            FirstPriorityLevelComplete = first, SecondPriorityLevelComplete = second,
            FirstPriorityLevelFail = first, SecondPriorityLevelFail = second,
            FirstPriorityGamePlayToMainMenu = first, SecondPriorityGamePlayToMainMenu = second,
            FirstPriorityBanner = first, SecondPriorityBanner = second,
            FirstPriorityRewarded = first, SecondPriorityRewarded = second,
        };
    }
}
