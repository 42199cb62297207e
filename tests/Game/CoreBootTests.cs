/*
 * Runs the game from its boot screen in a headless fixture and checks the way to the main menu: ad
 * loads, boot banners, the loading bar, the scene change and the restored progress. A test
 * prepares options, store contents or extra scenes first, calls Boot, then moves time forward with
 * Run or Step and reads scenes, widgets, the record and the log. That order matters, because saved
 * progress is restored during the boot. The last two tests keep the store in a folder on disk, one
 * prepared by hand and one written by an earlier run.
 */
using Responder.Engine;
using Responder.Game;

namespace Responder.Tests.Game;

[Collection("Engine")]
public sealed class CoreBootTests
{
    /// <summary>
    /// One frame at 60 frames a second, the tolerance for timers: they can only fire on the first
    /// frame at or after their due time.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    [Fact]
    public void Boot_loads_ads_at_2s_asks_for_banners_at_3s_and_opens_the_main_menu_at_10s_of_game_time()
    {
        // The run's ad configuration turns the boot screen's large banner on.
        var config = Path.Combine(Path.GetTempPath(), "responder-boot-ads-" + Guid.NewGuid().ToString("N") + ".json");
        // Written before the fixture exists and passed as a file URI, so the configuration comes
        // through the ordinary address option without a server. The flag is the string "true", not
        // a JSON boolean.
        File.WriteAllText(config, "{\"FirstLoadingScreenNativeAd\":\"true\",\"FirstPriorityBanner\":\"Admob\"}");
        using var game = new GameFixture(new GameOptions { AdConfigUrl = new Uri(config).AbsoluteUri });
        game.Boot();
        // Boot must have read the configuration by now; the large banner's "show" line checked
        // below depends on it.
        File.Delete(config);
        double start = game.GameTime; // the boot screen's Start ran in this first frame
        var bar = game.Get<Image>("LoadingFilImage");
        Assert.Equal(ImageType.Filled, bar.type);

        var percent = game.Get<Text>("LoadingPercent");
        Assert.Equal("0%", percent.text);
        game.Run(4);
        Assert.Equal("64%", percent.text); // the default ease: 1 - (1 - 0.4)²
        game.Run(5.9);
        Assert.Equal("Start", game.ActiveScene);
        // At 9.9 s the fill is 1 - (1 - 0.99)², about 0.9999, so it is still below 1.
        Assert.True(bar.fillAmount is > 0.9f and < 1f, $"fill {bar.fillAmount}"); // eased, so nearly full but not yet
        game.Run(0.2);
        Assert.Equal("MainMenu", game.ActiveScene);

        // Seconds from the boot to the first log line with this text. A missing line gives NaN,
        // which lies in no range, so the assertion fails. Subtracting game time from real time
        // works because this test leaves the time scale at 1.
        double At(string text) => game.FirstLine(text)?.RealTime - start ?? double.NaN;
        // The lower bound gives way by a millionth for rounding, the upper by one frame. The scene
        // change is allowed two frames.
        Assert.InRange(At("[ads] load interstitial on Admob"), 2.0 - 1e-6, 2.0 + Frame);
        Assert.InRange(At("[ads] big banner: show"), 3.0 - 1e-6, 3.0 + Frame);
        Assert.InRange(At("Scene 'MainMenu' loaded"), 10.0 - 1e-6, 10.0 + 2 * Frame);

        // The four loads in order, then the two boot banners in order.
        // (the controller's own lines: not the networks' reports nor the configuration fetch)
        var ads = game.Log.Snapshot().Select(l => l.Text)
            .Where(t => t.StartsWith("[ads] load") || t.StartsWith("[ads] banner") || t.StartsWith("[ads] big banner")).Take(6).ToArray();
        Assert.Equal(new[]
        {
            "[ads] load interstitial on Admob", "[ads] banner position 0", "[ads] big banner position 0", "[ads] load rewarded video on Admob",
            "[ads] big banner: show", "[ads] banner: hide on Admob",
        }, ads);
    }

    /// <summary>
    /// At half speed the 10 s of game time take 20 s of running, so 19.9 s is still the boot screen
    /// and 20.2 s the menu. The frozen row takes the other branch and never uses its NaN.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 19.9, 20.2)]
    [InlineData(0f, 60, double.NaN)] // frozen: nothing happens however long it waits
    public void Boot_waits_on_game_time(float timeScale, double stillBooting, double atMenu)
    {
        using var game = new GameFixture().Boot();
        var bar = game.Get<Image>("LoadingFilImage");
        float before = bar.fillAmount;
        game.Runtime.Time.timeScale = timeScale;

        game.Run(stillBooting);
        Assert.Equal("Start", game.ActiveScene);
        if (timeScale == 0f)
        {
            Assert.Equal(before, bar.fillAmount);
            Assert.False(game.LogHas("[ads] load"));
            Assert.False(game.LogHas("[ads] big banner: show"));
            game.Runtime.Time.timeScale = 1f; // the boot goes on where it stood
            // The full 10 s are still to come after the thaw, which shows that the 60 frozen
            // seconds counted for nothing.
            game.Run(9.9);
            Assert.Equal("Start", game.ActiveScene);
            game.Run(0.2);
        }
        else game.Run(atMenu - stillBooting);
        Assert.Equal("MainMenu", game.ActiveScene);
    }

    /// <summary>
    /// A number past the last level is brought down to it: 12 opens level 10.
    /// </summary>
    [Theory]
    [InlineData(7, 7)]
    [InlineData(12, 10)]
    public void A_development_start_opens_the_level_after_the_boot_objects_are_up(int asked, int opened)
    {
        using var game = new GameFixture(new GameOptions { StartLevel = asked });
        game.Register("GamePlay", () => new[] { 1f });
        // Stored before Boot, so the score of 300 checked below shows that the saved record is in
        // place when the level opens.
        game.Store.SetString("GameData", "{\"TotalScores\":300}");
        game.Boot();
        // A few frames are enough, so a development start does not sit through the 10 s of the
        // boot screen.
        game.Step(3);
        Assert.Equal("GamePlay", game.ActiveScene);
        Assert.Equal(opened, GameManager.instance.LevelSelected);
        Assert.Equal(300, game.Record.TotalScores);
        // Both objects are created by the boot screen and must outlive the change to GamePlay.
        Assert.True(Live.Is(MonetizationManager.instance) && Live.Is(PersistentDataManager.instance));
        Assert.True(game.LogHas($"Development start: opening level {opened}"));
    }

    [Fact]
    public void A_prepared_store_file_restores_the_progress_at_boot()
    {
        var dir = Path.Combine(Path.GetTempPath(), "responder-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            const string record = "{\"LevelCompleted\":6,\"NameCheck\":true,\"PlayerName\":\"Sam\",\"SetPlayerName\":true," +
                                  "\"TotalScores\":4321,\"FireTruckPurchased\":true,\"PlayButtonInstertial\":true,\"name\":\"GameData\"}";
            // The store keeps the record as a string inside its own JSON, so the record is
            // serialised once more. That escapes its quotes and adds the outer ones, which is why
            // none are written around it below.
            var escaped = System.Text.Json.JsonSerializer.Serialize(record);
            File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"strings\":{\"GameData\":" + escaped + "},\"ints\":{},\"floats\":{}}");

            // Declared inside the try, so the game is disposed before the finally block deletes
            // its folder.
            using var game = GameFixture.OnDisk(dir).Boot();
            Assert.True(game.LogHas(PersistentDataManager.LoadedLogLine));
            var r = game.Record;
            // hospitalCarPurchased is not in the stored text and keeps its default, false.
            Assert.Equal((6, true, "Sam", true, 4321, true, false), (r.LevelCompleted, r.NameCheck, r.PlayerName, r.SetPlayerName, r.TotalScores,
                r.FireTruckPurchased, r.hospitalCarPurchased));
            Assert.False(r.PlayButtonInstertial); // ad fields are never restored
            game.Run(10.1);
            Assert.Equal("MainMenu", game.ActiveScene);
            Assert.Empty(game.Errors());
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_fresh_data_folder_runs_to_the_main_menu_and_the_next_run_restores_the_progress()
    {
        using var first = GameFixture.OnTempDisk().Boot();
        first.Run(11);
        Assert.Equal("MainMenu", first.ActiveScene);
        Assert.True(first.LogHas("Game is played first time. No GameData found."));
        Assert.Empty(first.Errors());

        first.Record.LevelCompleted = 3;
        first.Record.PlayerName = "Ana";
        GameManager.instance.setScore(500);
        first.Record.hospitalCarPurchased = true; // reaches storage through the quit save
        first.Runtime.QuitNow();

        // Opens the folder that the first run wrote. It has to come after QuitNow, because the
        // save on quitting is what puts the last changes on disk.
        using var second = GameFixture.OnDisk(first.DataDirectory!).Boot();
        Assert.True(second.LogHas(PersistentDataManager.LoadedLogLine));
        var r = second.Record;
        Assert.Equal((3, "Ana", 500, true), (r.LevelCompleted, r.PlayerName, r.TotalScores, r.hospitalCarPurchased));
    }
}
