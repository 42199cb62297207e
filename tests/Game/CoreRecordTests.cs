/*
 * Checks how the player's record travels between a live GameData object and the JSON text under
 * the "GameData" key. Each test gets a fresh host, record and PersistentDataManager, puts text in
 * the store or values in the record, calls LoadData or SaveData, and then inspects the record, the
 * store and the log. Loading goes through a temporary record and copies only progress into the
 * live one, while saving writes every member. Text that cannot be read is set aside under separate
 * keys, so that a later save does not destroy it.
 */
using System.Reflection;
using Responder.Engine;
using Responder.Game;

namespace Responder.Tests.Game;

[Collection("Engine")]
public sealed class CoreRecordTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, before the constructor body, so the host is there
    /// before the record and the manager object are created.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly GameData _live = new() { name = "GameData" };
    private readonly PersistentDataManager _manager;

    public CoreRecordTests()
    {
        _manager = new GameObject("PersistentDataManager").AddComponent<PersistentDataManager>();
        // The manager works on this very object, so tests can change _live directly and see the
        // effect of a load without asking the manager.
        _manager.gameData = _live;
    }

    public void Dispose() => _host.Dispose();

    private KeyValueStore Store => _host.Runtime.Store;

    /// <summary>
    /// The whole expected text of an untouched record: unset strings appear as null, not as empty
    /// text, and "name" closes the object. Other expectations are made from it by Replace, so a
    /// new, renamed or moved member of the record has to be matched here too.
    /// </summary>
    private const string FreshText =
        "{\"LevelCompleted\":0,\"NameCheck\":false,\"PlayerName\":null,\"SetPlayerName\":false,\"PlayingGamePlayFirstTime\":false," +
        "\"TotalScores\":0,\"hospitalCarPurchased\":false,\"FireTruckPurchased\":false," +
        "\"FirstPriorityMainMenuToLevel\":null,\"SecondPriorityMainMenuToLevel\":null,\"FirstPriorityLevelToLoading\":null," +
        "\"SecondPriorityLevelToLoading\":null,\"FirstPriorityPause\":null,\"SecondPriorityPause\":null,\"FirstPriorityLevelComplete\":null," +
        "\"SecondPriorityLevelComplete\":null,\"FirstPriorityLevelFail\":null,\"SecondPriorityLevelFail\":null," +
        "\"FirstPriorityGamePlayToMainMenu\":null,\"SecondPriorityGamePlayToMainMenu\":null,\"FirstPriorityBanner\":null," +
        "\"SecondPriorityBanner\":null,\"FirstPriorityRewarded\":null,\"SecondPriorityRewarded\":null," +
        "\"PlayButtonInstertial\":false,\"LevelButtonInstertitial\":false,\"LevelCompleteInstertial\":false,\"LevelFailInstertial\":false," +
        "\"PauseButtonInstertial\":false,\"MenuButtonInstertial\":false,\"GamePlayBanner\":false,\"OtherBanner\":false," +
        "\"RewardedVideoServer\":false,\"FirstLoadingScreenNativeAd\":false,\"MainMenuScreenNativeAd\":false," +
        "\"CharacterSelectionScreenNativeAd\":false,\"SecondLoadingScreenNativeAd\":false,\"PausePanelNativeAd\":false," +
        "\"LevelCompletePanelNativeAd\":false,\"LevelFailPanelNativeAd\":false,\"ExitPanelNativeAd\":false," +
        "\"CompaignName\":null,\"CompaignURL\":null,\"CompaignImgUrl\":null,\"ShowCompaign\":false,\"GPtoMM\":false,\"name\":\"GameData\"}";

    [Fact]
    public void Save_stores_the_exact_compact_text_in_declaration_order_with_name_last_and_logs_it()
    {
        _manager.SaveData();
        Assert.Equal(FreshText, Store.GetString("GameData", ""));
        Assert.True(_host.Log.Contains(PersistentDataManager.SavedLogPrefix + FreshText));

        // The name covers two writing rules at once: the ë goes out as it is, while the inner
        // quotes gain a backslash.
        _live.PlayerName = "Zoë \"Blaze\"";
        _live.TotalScores = 1250;
        _manager.SaveData();
        var expected = FreshText.Replace("\"PlayerName\":null", "\"PlayerName\":\"Zoë \\\"Blaze\\\"\"").Replace("\"TotalScores\":0", "\"TotalScores\":1250");
        Assert.Equal(expected, Store.GetString("GameData", ""));
    }

    [Fact]
    public void The_stored_member_list_covers_every_field_of_the_record()
    {
        // A field added to GameData but not to MemberOrder would silently never be saved; this
        // comparison makes it fail. Both sides are sorted because the order itself is covered by
        // the exact-text test. "name" is left out because it is written separately from that list.
        var fields = typeof(GameData).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name).Where(n => n != "name");
        Assert.Equal(fields.OrderBy(n => n, StringComparer.Ordinal), GameDataJson.MemberOrder.OrderBy(n => n, StringComparer.Ordinal));
    }

    [Fact]
    public void Load_restores_only_the_eight_progress_fields_into_the_same_object()
    {
        // All eight progress fields differ from their defaults, so one that was not copied shows
        // up. The second group, with the object name, also differs from the live record, so one
        // that was copied by mistake shows up as well.
        var stored = new GameData
        {
            name = "SomethingElse", LevelCompleted = 7, NameCheck = true, PlayerName = "Ana", SetPlayerName = true,
            PlayingGamePlayFirstTime = true, TotalScores = 3300, hospitalCarPurchased = true, FireTruckPurchased = true,
            PlayButtonInstertial = true, FirstPriorityPause = "Unity", GPtoMM = true, CompaignName = "Other game",
        };
        Store.SetString("GameData", GameDataJson.Write(stored));
        _live.FirstPriorityPause = "Admob";
        // Other managers hold a reference to the same record, so a load has to fill the object in
        // place; swapping in a new one would leave them with stale data.
        var before = _live;

        _manager.LoadData();

        Assert.Same(before, _manager.gameData);
        Assert.Equal((7, true, "Ana", true, true, 3300, true, true),
            (_live.LevelCompleted, _live.NameCheck, _live.PlayerName, _live.SetPlayerName, _live.PlayingGamePlayFirstTime,
             _live.TotalScores, _live.hospitalCarPurchased, _live.FireTruckPurchased));
        Assert.Equal(("GameData", false, "Admob", false, null), (_live.name, _live.PlayButtonInstertial, _live.FirstPriorityPause, _live.GPtoMM, _live.CompaignName));
        Assert.True(_host.Log.Contains(PersistentDataManager.LoadedLogLine));
    }

    [Theory]
    [InlineData("{\"LevelCompleted\":3,\"TotalScores\":40}", 3, 40)]
    [InlineData("{\"LevelCompleted\":3}", 3, 0)] // missing coins: the temporary record's 0 is copied
    [InlineData("{\"LevelCompleted\":3,\"TotalScores\":40,\"OldVersionField\":[1,{\"a\":2}],\"name\":\"x\"}", 3, 40)] // extra member ignored
    [InlineData("{\"levelcompleted\":3,\"TotalScores\":40}", 0, 40)] // names match exactly
    [InlineData("{\"LevelCompleted\":3,\"TotalScores\":40,\"name\":7}", 3, 40)] // the object name is not progress: any value loads
    [InlineData("{\"LevelCompleted\":3.0,\"TotalScores\":4e1}", 3, 40)] // whole numbers in another writer's form
    [InlineData("{\"LevelCompleted\":-4,\"TotalScores\":40}", 0, 40)] // a negative count would lock level 1 too
    public void Load_matches_members_by_name_with_defaults_for_missing_ones(string text, int level, int coins)
    {
        // A non-zero start separates "copied as 0" from "left alone": for the row without coins
        // the result must be 0, not 999.
        _live.TotalScores = 999;
        Store.SetString("GameData", text);
        _manager.LoadData();
        Assert.Equal((level, coins), (_live.LevelCompleted, _live.TotalScores));
        // Odd but readable text must not take the unreadable path, which logs an error.
        Assert.DoesNotContain(_host.Log.Snapshot(), l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void No_stored_record_logs_first_time_and_stores_nothing()
    {
        // The 5 must survive: with no stored text nothing is copied, not even defaults, and no key
        // is created by merely loading.
        _live.TotalScores = 5;
        _manager.LoadData();
        Assert.True(_host.Log.Contains("Game is played first time. No GameData found."));
        Assert.Equal(5, _live.TotalScores);
        Assert.False(Store.HasKey("GameData"));
    }

    /// <summary>
    /// Several rows hold a valid LevelCompleted of 9 ahead of the faulty part. The live level must
    /// still be 0 afterwards, so the text has to be read completely before anything is copied. The
    /// last row is well-formed JSON, but an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("{\"LevelCompleted\":9,\"TotalScores\":80")]      // cut off
    [InlineData("not a record")]
    [InlineData("{\"LevelCompleted\":9,\"TotalScores\":\"lots\"}")] // text where an integer belongs
    [InlineData("{\"LevelCompleted\":9.5}")]
    [InlineData("{\"NameCheck\":1}")]
    [InlineData("[9, 80]")]
    public void An_unreadable_record_is_logged_leaves_the_live_record_and_is_kept_aside_past_the_next_save(string text)
    {
        _live.TotalScores = 12;
        Store.SetString("GameData", text);

        _manager.LoadData();

        Assert.Contains(_host.Log.Snapshot(), l => l.Level == LogLevel.Error && l.Text.StartsWith("GameData in the key-value store could not be read"));
        Assert.Equal((0, 12), (_live.LevelCompleted, _live.TotalScores));
        // The text is kept unaltered, and the null default tells a missing key apart from an empty
        // value.
        Assert.Equal(text, Store.GetString("GameData.unreadable", null));
        Assert.True(_host.Log.Contains("kept under the key \"GameData.unreadable\""));

        _manager.SaveData(); // replaces "GameData" with the live record...
        Assert.StartsWith("{\"LevelCompleted\":0,", Store.GetString("GameData", ""));
        Assert.Equal(text, Store.GetString("GameData.unreadable", null)); // ...the player's old text survives
    }

    [Fact]
    public void A_later_unreadable_record_is_kept_beside_an_earlier_one_and_the_same_text_only_once()
    {
        Store.SetString("GameData", "first broken");
        _manager.LoadData();
        _manager.LoadData(); // same text again: no second copy
        Store.SetString("GameData", "second broken");
        _manager.LoadData();

        Assert.Equal("first broken", Store.GetString("GameData.unreadable", null));
        Assert.Equal("second broken", Store.GetString("GameData.unreadable.2", null));
        // Three loads met two different texts, so two keys are expected. One copy per load would
        // have reached the third key, and a single fixed key would have lost the first text.
        Assert.False(Store.HasKey("GameData.unreadable.3"));
    }

    [Fact]
    public void Quitting_saves_the_record()
    {
        _host.Step();
        _live.hospitalCarPurchased = true; // a change with no save point of its own
        // The test never calls SaveData, so the purchase can only reach the store through the quit
        // itself.
        _host.Runtime.QuitNow();
        Assert.Contains("\"hospitalCarPurchased\":true", Store.GetString("GameData", ""));
    }
}
