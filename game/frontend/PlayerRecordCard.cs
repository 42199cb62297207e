using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// The leaderboard panel's card: the player's own standing (name, levels completed, coins, vehicles
/// owned), read from the record and the store each time the panel opens.
/// </summary>
public sealed class PlayerRecordCard : Component
{
    public GameData? Gdata;
    public Text? NameText, LevelsText, CoinsText, GarageText;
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
