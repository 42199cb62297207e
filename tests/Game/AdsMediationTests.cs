/*
 * Calls the controller's show methods directly and reads from the simulated screen which network
 * came up, in which form and corner. The first class sets the priority names in the record, makes
 * a request and compares the visible ad with the priority counter, which carries over from one
 * request to the next. The second class boots the game, loads one scene at a time and reports a
 * completed video to see which screen pays out. Both depend on order: networks before controller,
 * record fields before the request, and frames run before an ad counts as loaded.
 */
using Responder.Engine;
using Responder.Game;

namespace Responder.Tests.Game;

/// <summary>The priority walk and the reward routing with the real adapters over the simulated networks.</summary>
[Collection("Engine")]
public sealed class AdsMediationTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly GameData _record = GameContent.CreateInitialRecord();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A fill of 1 lets the networks deliver ads and 0 leaves them empty. No rewarded or banner
    /// load is requested here, so tests that need one ask for it themselves.
    /// </summary>
    private MonetizationManager Start(double fill)
    {
        AdsKit.Sim(_host, fill);
        var ads = AdsKit.Controller(_host, _record);
        _host.Run(1); // the "Unity" placements are ready (when filled)
        return ads;
    }

    /// <summary>
    /// The network whose full-screen ad is up, or null when nothing covers the game.
    /// </summary>
    private string? Covering(SimulatedAds sim) => sim.Screen.Current?.Network;

    /// <summary>
    /// In the first row "Admob" has nothing loaded, so asking it starts one load and the walk moves
    /// on to "Unity", which shows; the counter is back at 0. In the fourth row the same network is
    /// asked twice and both attempts start a load, which gives 2.
    /// </summary>
    [Theory]
    // first, second, fill → network shown, counter after, "Admob" interstitial loads started
    [InlineData("Admob", "Unity", 1.0, "Unity", 0, 1)] // "Admob" has none loaded yet, "Unity" is ready
    [InlineData("Unity", "Admob", 1.0, "Unity", 0, 0)]
    [InlineData("Admob", "Unity", 0.0, null, 0, 1)] // both empty
    [InlineData("Admob", "Admob", 0.0, null, 0, 2)] // the readiness test starts a load each time
    [InlineData("Other", "Unity", 1.0, null, 1, 0)] // an unknown name stops the walk with the counter advanced
    [InlineData("", "Unity", 1.0, null, 1, 0)]
    public void An_interstitial_request_walks_the_first_network_then_the_second(string first, string second, double fill,
        string? shown, int counter, int admobLoads)
    {
        var ads = Start(fill);
        var sim = SimulatedAds.Of(_host.Runtime);
        // The switch and the two names belong to the level-complete placement; other placements,
        // such as pause, have fields of their own.
        _record.LevelCompleteInstertial = true;
        _record.FirstPriorityLevelComplete = first;
        _record.SecondPriorityLevelComplete = second;

        ads.ShowInterstitialMediationLevelComplete();

        Assert.Equal((shown, counter, admobLoads), (Covering(sim), ads.countInterstitialPriority, sim.Admob.InterstitialLoadsStarted));
    }

    /// <summary>
    /// The counter survives between requests. Request one meets "admob", shows nothing and leaves
    /// the counter at 1; request two therefore starts at "Unity", shows it and returns to 0;
    /// request three meets "admob" again and ends at 1.
    /// </summary>
    [Fact]
    public void An_unknown_first_name_makes_every_other_request_reach_the_second_network()
    {
        var ads = Start(1.0);
        var sim = SimulatedAds.Of(_host.Runtime);
        _record.PauseButtonInstertial = true;
        _record.FirstPriorityPause = "admob"; // case matters
        _record.SecondPriorityPause = "Unity";
        var shown = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            ads.ShowInterstitialMediationPauseBtn();
            shown.Add(Covering(sim) ?? "-");
            // The ad has to be closed before the next request, or Covering would still report it
            // and the third entry would read "Unity".
            if (sim.Screen.IsCovered) { _host.Run(2.1); sim.Screen.Close(); _host.Run(1); }
        }
        Assert.Equal(new[] { "-", "Unity", "-" }, shown);
        Assert.Equal(1, ads.countInterstitialPriority);
    }

    [Theory]
    [InlineData("Admob", "Unity", 1.0, "Admob")]
    [InlineData("Unity", "Admob", 1.0, "Unity")]
    [InlineData("Admob", "Unity", 0.0, null)]
    public void A_rewarded_request_walks_its_own_networks(string first, string second, double fill, string? shown)
    {
        var ads = Start(fill);
        var sim = SimulatedAds.Of(_host.Runtime);
        // The explicit load and the second after it give "Admob" a video to show, so unlike in the
        // interstitial rows it can win when it is named first.
        ads.LoadRewardedVideoMediation();
        _host.Run(1);
        _record.RewardedVideoServer = true;
        _record.FirstPriorityRewarded = first;
        _record.SecondPriorityRewarded = second;
        ads.ShowRewardedVideoMediation();
        Assert.Equal(shown, Covering(sim));
        // When an ad is expected its kind must be Rewarded. When none is, both sides fall back to
        // Interstitial and the line above does the checking.
        Assert.Equal(shown == null ? AdKind.Interstitial : AdKind.Rewarded, sim.Screen.Current?.Kind ?? AdKind.Interstitial);
        Assert.Equal(0, ads.countRewardedPriority);
    }

    [Fact]
    public void Banners_use_the_first_banner_network_and_the_large_banner_always_Admob()
    {
        var ads = Start(1.0);
        var sim = SimulatedAds.Of(_host.Runtime);
        _record.FirstPriorityBanner = "Unity";
        // Both corners are chosen before the banners are loaded, and the tuples below expect them
        // on the loaded banners.
        ads.BannerAdPosition = MonetizationManager.BannerAdPos.TOPRIGHT;
        ads.BigBannerAdPosition = MonetizationManager.BigBannerAdPos.BOTTOMRIGHT;
        ads.LoadBanner();
        ads.LoadBigBanner();
        ads.ShowBanner(true);
        ads.ShowBigBanner(true);
        _host.Run(1);
        var visible = sim.Screen.Banners.Where(b => b.Visible).Select(b => (b.Network, b.Kind, b.Corner, b.Width, b.Height)).ToArray();
        // Sorting by network puts "Admob" first and Reverse turns that round, so the comparison
        // does not depend on the order in which the screen lists its banners.
        Assert.Equal(new[]
        {
            ("Unity", AdKind.Banner, ScreenCorner.TopRight, 320, 50),
            ("Admob", AdKind.BigBanner, ScreenCorner.BottomRight, 300, 250),
        }, visible.OrderBy(v => v.Network).Reverse().ToArray());
        ads.ShowBanner(false);
        ads.HideBigBanner();
        Assert.DoesNotContain(sim.Screen.Banners, b => b.Visible);
    }

    [Fact]
    public void Testing_uses_the_test_units_on_Admob_and_still_the_game_identifier_on_Unity()
    {
        AdsKit.Sim(_host);
        _host.Runtime.MakeCurrent();
        // Built by hand so that the testing flag and the game identifier are in place before the
        // first frame, after which the adapters are read.
        var ads = new GameObject("MonetizationManager").AddComponent<MonetizationManager>();
        ads.Gdata = _record;
        ads.IsTesting = true;
        ads.UnityId = "777";
        _host.Step();
        Assert.Equal((AdUnits.InterstitialTest, AdUnits.RewardedTest, AdUnits.BannerTest), (ads.AdmobV.AdmobInterstitialAd, ads.AdmobV.AdmobRewardedAd, ads.AdmobV.AdmobBannerAd));
        Assert.Equal(AdUnits.BannerTest, ads.BB.BigBannerAdId);
        Assert.Equal("777", SimulatedAds.Of(_host.Runtime).Unity.GameId);
    }
}

/// <summary>A watched video rewards the screen of the active scene, and only the three that have a reward.</summary>
[Collection("Engine")]
public sealed class AdsRewardRoutingTests
{
    private static IEnumerable<float> MenuScreen()
    {
        var menu = new GameObject("MainMenuHandler").AddComponent<MainMenuHandler>();
        menu.Gdata = GameContent.Record;
        yield return 1f;
    }

    private static IEnumerable<float> SelectionScreen()
    {
        var selection = new GameObject("LevelSelectionHandler").AddComponent<LevelSelectionHandler>();
        selection.Gdata = GameContent.Record;
        yield return 1f;
    }

    [Theory]
    [InlineData("MainMenu")]
    [InlineData("LevelSelection")]
    [InlineData("GamePlay")]
    [InlineData("Loading")]
    [InlineData("FireTruckSelection")]
    public void The_reward_goes_to_the_screen_of_the_active_scene(string scene)
    {
        using var game = new GameFixture().Boot();
        // The menu and level selection as small screens of their own: their handlers are what matters here.
        game.Register("MainMenu", MenuScreen);
        game.Register("LevelSelection", SelectionScreen);
        GameManager.instance.LevelSelected = 1;
        game.Load(scene);
        game.Step(2); // the loading screen moves on by itself, so only a few frames
        Assert.Equal(scene, game.ActiveScene);
        // Differs from the selected level 1 set above, so a selection of 4 at the end can only
        // come from the reward.
        if (scene == "LevelSelection") LevelSelectionHandler.instance!.RewardLevel = 4;
        if (scene == "GamePlay")
        {
            Time.timeScale = 0f; // as under the watch-video offer and the failed panel with its large banner
            MonetizationManager.instance.ShowBigBanner(true);
            game.Run(1);
        }
        // Read just before the reward, so that only the reward's own effect is compared.
        int coins = game.Record.TotalScores;

        MonetizationManager.instance.RewardedVideoComplete();
        game.Step(3);

        bool rewarded = scene is "MainMenu" or "LevelSelection" or "GamePlay";
        Assert.True(game.LogHas((rewarded ? "[ads] rewarded video complete: reward in " : "[ads] rewarded video complete: no reward in ") + scene));
        // Only the menu pays in coins, 50 of them; in the other scenes the total must stay as it
        // was.
        Assert.Equal(scene == "MainMenu" ? coins + 50 : coins, game.Record.TotalScores);
        if (scene == "LevelSelection") Assert.Equal((4, "Loading"), (GameManager.instance.LevelSelected, game.ActiveScene));
        if (scene == "GamePlay")
        {
            var timer = UIManager.Instance.TimerObject.GetComponent<TimerScript>();
            // The reward sets fifty seconds, and the range leaves room for the few frames stepped
            // since. The level must also be running again: time scale back at 1 and the large
            // banner hidden.
            Assert.InRange(timer.timeLeft, 49.5f, 50f);
            Assert.False(timer.clock);
            Assert.Equal(1f, Time.timeScale);
            Assert.False(MonetizationManager.instance.BB.BigBanner!.View.Visible);
        }
    }
}
