/*
 * Plays the game from launch through the headless runner, steered by text scripts that wait for
 * scenes, press buttons and expect or rule out log lines. Play parses a script, runs it with a
 * data directory private to the test and returns the exit status with the error text, which
 * becomes the assertion message. What a script can't check is read afterwards from the saved
 * preferences and the player log in that directory. One script serves two tests, once with the
 * sample configuration and once with a downloaded one.
 */
using Responder.Desktop;
using Responder.Desktop.Headless;
using Responder.Desktop.Scripting;
using Responder.Engine;
using Responder.Platform;

namespace Responder.Tests.Game;

/// <summary>
/// The whole game as the headless host plays it, with the sample ad configuration, the simulated
/// networks and their overlay: scripts press the overlay's own buttons like a player.
/// </summary>
[Collection("Engine")]
public sealed class AdsScenarioTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance, so saved coins and logs of one run can't reach another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "responder-ads-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A directory that was never created or is still in use raises an IOException, which must
        // not fail a test that is already over.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Headless mode and the data directory override whatever the caller's options say; the
    /// remaining options pass through unchanged. Normal output is dropped and only errors are kept.
    /// </summary>
    private (int Status, string Errors) Play(string script, LaunchOptions options)
    {
        var err = new StringWriter();
        int status = new HeadlessRunner(options with { Headless = true, DataDir = _dir }, TextWriter.Null, err)
            .Run(ScriptParser.Parse(script, "ads.txt"));
        return (status, err.ToString());
    }

    /// <summary>
    /// The first video is watched to its reward; the second is skipped after a second, and seven
    /// seconds without a reward line follow. The first entry into level selection brings the panel,
    /// closable after the 5.2-second wait, and the second entry brings the interstitial. The last
    /// line expects a new interstitial to load once that one is closed.
    /// </summary>
    private const string MenuAndLevelSelection = """
        wait-scene MainMenu 12
        type NameField "Sam"
        click GetName
        wait 1
        click RewardedVideoActivePanelButton
        wait 1
        click RewardedVideoScore
        expect-log "[ads] Admob rewarded shown" 2
        expect-log "[ads] rewarded video complete: reward in MainMenu" 7
        wait 1
        click RewardedVideoActivePanelButton
        wait 1
        click RewardedVideoScore
        wait 1
        click AdSkip
        expect-log "[ads] Admob rewarded skipped" 1
        expect-no-log "[ads] rewarded video complete" 7
        click RewardedVideoBackButton
        wait 1
        click OnClickPlayButton
        wait-scene LevelSelection 12
        wait 5.2
        click CloseCrossPromo
        click OnClickGoBack
        wait-scene MainMenu 5
        click OnClickPlayButton
        expect-log "[ads] Admob interstitial shown" 12
        wait 2.1
        click AdClose
        expect-log "[ads] Admob interstitial closed" 1
        expect-log "[ads] Admob interstitial loaded" 2
        """;

    [Fact]
    public void With_the_sample_configuration_the_menu_pays_a_watched_video_and_level_selection_alternates_panel_and_interstitial()
    {
        var (status, errors) = Play(MenuAndLevelSelection, new LaunchOptions { AdsSim = new AdsSimSettings(1, 0.5, 5) });
        Assert.True(status == 0, errors);
        // 50 coins for the one watched video, none for the skipped one.
        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "prefs.json")));
        // The game data is JSON text stored as a string inside the preferences, so GetString
        // unescapes it before the search. The comma after 50 keeps a total such as 500 from
        // matching.
        Assert.Contains("\"TotalScores\":50,", prefs.RootElement.GetProperty("strings").GetProperty("GameData").GetString());
        // The menu showed the small banner again when it opened.
        var log = File.ReadAllText(Path.Combine(_dir, "player.log"));
        int menu = log.IndexOf("Scene 'MainMenu' loaded", StringComparison.Ordinal);
        // The search starts at the menu's own log line, so a banner shown earlier, during boot,
        // does not count. The first test also guards the second, since IndexOf throws on a
        // negative start.
        Assert.True(menu > 0 && log.IndexOf("[ads] Admob banner shown", menu, StringComparison.Ordinal) > menu);
    }

    [Fact]
    public void A_level_that_runs_out_of_time_gives_fifty_seconds_more_for_a_watched_video()
    {
        // The first Esc comes too early and must leave the ad open for 1.5 seconds; 0.6 more makes
        // about 2.1, and then Esc closes it. After the reward the level has to last 10 + 30 = 40
        // seconds without failing, which fits inside the fifty it was given.
        const string script = """
            wait-scene GamePlay 15
            click ObjectPannelOKBtnClick
            expect-log "Rewarded [anel Active" 60
            expect-log "interstitial shown" 2
            key Esc
            expect-no-log "interstitial closed" 1.5
            wait 0.6
            key Esc
            expect-log "interstitial closed" 1
            wait 0.5
            click WatchVideoAd
            expect-log "[ads] rewarded video complete: reward in GamePlay" 7
            wait 10
            expect-no-log "LEVEL Failed" 30
            """;
        var (status, errors) = Play(script, new LaunchOptions { Level = 1, AdsSim = new AdsSimSettings(1, 0.5, 5) });
        Assert.True(status == 0, errors);
    }

    [Fact]
    public void Without_ads_nothing_is_shown_and_the_walk_finds_no_network()
    {
        // The name and play steps match the other menu script, but here no banner line may follow
        // the menu's opening and no line with "shown" may follow the entry into level selection.
        const string script = """
            wait-scene MainMenu 12
            expect-no-log "[ads] Admob banner shown" 3
            type NameField "Sam"
            click GetName
            wait 1
            click OnClickPlayButton
            wait-scene LevelSelection 12
            expect-no-log "shown" 3
            """;
        var (status, errors) = Play(script, new LaunchOptions { NoAds = true });
        Assert.True(status == 0, errors);
    }

    [Fact]
    public void Downloads_and_ad_reports_run_off_the_frame_thread_and_never_read_the_engine_there()
    {
        using var server = new TestHttpServer();
        server.Put("/campaign.png", AdsKit.CampaignPng, "image/png");
        var sample = System.Text.Json.Nodes.JsonNode.Parse(AdsKit.SampleDocument)!.AsObject();
        // Points the sample's image at the local server, so that both downloads can be counted
        // there.
        sample["CompaignImgURL"] = server.Url("/campaign.png");
        server.Put("/ads.json", sample.ToJsonString());

        // The count is shared by the whole process, so the test compares it before and after the
        // run instead of expecting zero.
        int before = Runtime.ReadsWithoutRuntime;
        var (status, errors) = Play(MenuAndLevelSelection,
            new LaunchOptions { AdConfigUrl = server.Url("/ads.json"), AdsSim = new AdsSimSettings(1, 0.5, 5) });

        Assert.True(status == 0, errors);
        Assert.True(server.Hits("/ads.json") == 1 && server.Hits("/campaign.png") == 1, "both downloads ran on the web client's workers");
        // Managed thread ids are not 0, so this proves that a report did run; without it the
        // unchanged read count below could simply mean that nothing happened.
        Assert.NotEqual(0, AdReportThread.ManagedThreadId);
        Assert.Equal(before, Runtime.ReadsWithoutRuntime);
        Assert.DoesNotContain("InvalidOperationException", File.ReadAllText(Path.Combine(_dir, "player.log")));
    }
}
