/*
 * Plays the ad places of MonetizationManager against simulated ad networks and checks what reaches
 * the screen, the log and the game record. Start creates the simulation and then the controller on
 * the same host; a test sets the priorities in the record, asks for a load, lets simulated time
 * pass and shows the ad. Loads take the latency given to Start, so each test must run the host
 * beyond it before expecting an ad. The last test uses a whole booted game instead, to follow a
 * reward across threads.
 */
using Responder.Engine;
using Responder.Game;

namespace Responder.Tests.Game;

/// <summary>The three adapters against the simulated networks.</summary>
[Collection("Engine")]
public sealed class AdsAdapterTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly GameData _record = GameContent.CreateInitialRecord();
    /// <summary>
    /// Set by Start, so a test has to call Start before touching it.
    /// </summary>
    private SimulatedAds _sim = null!;

    public void Dispose() => _host.Dispose();

    private MonetizationManager Start(double latency = 0.5)
    {
        _sim = AdsKit.Sim(_host, 1.0, latency);
        return AdsKit.Controller(_host, _record);
    }

    private int Count(string text) => _host.Log.Count(text);
    /// <summary>
    /// Position of the first log line containing the text, or -1 if there is none, for comparing
    /// the order of two events.
    /// </summary>
    private int Index(string text) => _host.Log.Snapshot().ToList().FindIndex(l => l.Text.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void A_closed_Admob_interstitial_is_replaced_by_a_new_load_at_once()
    {
        var ads = Start();
        _record.PauseButtonInstertial = true;
        _record.FirstPriorityPause = "Admob";
        ads.LoadInterstitialMediation();
        _host.Run(1);
        // Kept so that the object present after closing can be compared with the one that was
        // shown.
        var shown = ads.AdmobV.interstitial;

        ads.ShowInterstitialMediationPauseBtn();
        Assert.Equal("Admob", _sim.Screen.Current?.Network);
        _host.Run(2.1);
        _sim.Screen.Close();
        // Two frames are enough for the replacement object to appear; its load is given another
        // second before IsLoaded is checked.
        _host.Step(2);
        Assert.NotSame(shown, ads.AdmobV.interstitial);
        _host.Run(1);
        Assert.True(ads.AdmobV.interstitial.IsLoaded());
        // One load was asked for by the test, and the second was started by the closing.
        Assert.Equal(2, _sim.Admob.InterstitialLoadsStarted);

        ads.ShowInterstitialMediationPauseBtn(); // the next place shows the reloaded one
        Assert.Equal("Admob", _sim.Screen.Current?.Network);
    }

    [Theory]
    // network, skipped → rewards granted, the line that network leaves
    [InlineData("Admob", false, 1, "HandleRewardBasedVideoRewarded event received for 50 coins")]
    [InlineData("Admob", true, 0, "HandleRewardBasedVideoClosed event received")]
    [InlineData("Unity", false, 1, "[ads] Unity rewarded closed")]
    [InlineData("Unity", true, 0, "The ad was skipped before reaching the end.")]
    public void A_rewarded_video_rewards_once_and_only_when_watched_to_the_end(string network, bool skip, int rewards, string line)
    {
        var ads = Start();
        _record.RewardedVideoServer = true;
        _record.FirstPriorityRewarded = network;
        ads.LoadRewardedVideoMediation();
        _host.Run(1);

        ads.ShowRewardedVideoMediation();
        Assert.Equal(network, _sim.Screen.Current?.Network);
        // The video is interrupted a second after it starts when skip is set; otherwise the next
        // run lasts a second longer than the video, so it reaches its end.
        _host.Run(1);
        if (skip) _sim.Screen.Skip();
        _host.Run(AdScreen.VideoLength + 1);

        Assert.Equal(rewards, Count("[ads] rewarded video complete"));
        Assert.True(_host.Log.Contains(line));
        if (network == "Admob")
        {
            // The closed report only loads the next video; the reward came with the rewarded report before it.
            Assert.Equal(1, Count("HandleRewardBasedVideoClosed event received"));
            // The second load follows the close, whether the video was skipped or watched.
            Assert.Equal(2, _sim.Admob.RewardedVideo.LoadsStarted);
            Assert.True(ads.AdmobV.AdmobRewardedLoaded());
            // A missing rewarded line would give -1 and pass this comparison, but the Contains
            // check above has already ruled that out.
            if (!skip) Assert.True(Index("HandleRewardBasedVideoRewarded") < Index("HandleRewardBasedVideoClosed"));
        }
    }

    [Fact]
    public void Unity_banner_routines_started_before_the_placement_is_ready_show_the_banner_once_it_is()
    {
        var ads = Start(latency: 2);
        // Three waiting routines must still lead to a single "shown" line. With a latency of 2
        // seconds the banner is hidden at 1.5 and visible at 2.6.
        for (int i = 0; i < 3; i++) ads.UnityV.ShowBanner();
        ads.UnityV.DestoryBanner(); // does not stop the routines still waiting
        _host.Run(1.5);
        Assert.False(_sim.Unity.Banner.View.Visible);
        _host.Run(1.1);
        Assert.True(_sim.Unity.Banner.View.Visible);
        Assert.Equal(1, Count("[ads] Unity banner shown"));
        Assert.Equal(0, Count("[ads] Unity banner failed"));
    }

    [Fact]
    public void Hiding_and_showing_the_Admob_banner_keeps_the_same_view_without_a_new_load()
    {
        var ads = Start();
        _record.FirstPriorityBanner = "Admob";
        ads.ShowBanner(true);
        _host.Run(1);
        var view = ads.AdmobV.bannerAd;
        Assert.True(view.View.Visible);

        // Despite its name, DestroyBanner only hides the view here: the same object comes back,
        // and its load count stays at 1.
        ads.DestroyBanner();
        Assert.False(view.View.Visible);
        ads.ShowBanner(true);
        Assert.Same(view, ads.AdmobV.bannerAd);
        Assert.True(view.View.Visible);
        Assert.Equal(1, view.LoadsStarted);
        Assert.Equal((320, 50), (view.View.Width, view.View.Height));
    }

    [Fact]
    public void Hiding_the_large_banner_before_its_first_show_does_nothing()
    {
        var ads = Start();
        ads.HideBigBanner();
        // Hiding must not create the banner as a side effect; the first show does that.
        Assert.Null(ads.BB.BigBanner);
        ads.ShowBigBanner(true);
        Assert.NotNull(ads.BB.BigBanner);
    }

    /// <summary>
    /// A minimal menu scene holding only the handler, bound to the game's record. As an iterator it
    /// runs nothing until the scene is enumerated.
    /// </summary>
    private static IEnumerable<float> MenuScreen()
    {
        new GameObject("MainMenuHandler").AddComponent<MainMenuHandler>().Gdata = GameContent.Record;
        yield return 1f;
    }

    [Fact]
    public void A_report_from_the_network_thread_reaches_the_game_only_on_the_main_thread_in_a_later_frame()
    {
        using var game = new GameFixture();
        // The simulation is put on the game's host before Boot, so it is there when the game
        // starts its ad code.
        var sim = AdsKit.Sim(game.Host);
        game.Register("MainMenu", MenuScreen);
        game.Boot();
        game.RunUntilScene("MainMenu", 15);
        var data = game.Record;
        data.RewardedVideoServer = true;
        data.FirstPriorityRewarded = "Admob";
        MonetizationManager.instance.LoadRewardedVideoMediation();
        game.Run(1);
        int mainThread = Environment.CurrentManagedThreadId;
        int reportThread = -1, coinsWhenReported = -1;
        // Runs on whichever thread delivers the report and notes both that thread and the coins at
        // that moment. The -1 start values show whether it has run.
        sim.Admob.RewardedVideo.OnAdRewarded += (_, _) => { reportThread = Environment.CurrentManagedThreadId; coinsWhenReported = data.TotalScores; };
        int coins = data.TotalScores;

        MonetizationManager.instance.ShowRewardedVideoMediation();
        Assert.True(game.RunUntil(() => reportThread != -1, AdScreen.VideoLength + 1));
        // The frame that delivered the report has ended; the game has not acted on it yet.
        Assert.NotEqual(mainThread, reportThread);
        Assert.Equal(coins, coinsWhenReported);
        Assert.Equal(coins, data.TotalScores);
        // One more frame hands the report to the game, and the 50 coins arrive only then. Paying
        // them out directly in the network's callback would break the two checks above.
        game.Step();
        Assert.Equal(coins + 50, data.TotalScores);
    }
}
