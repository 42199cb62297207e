/*
 * Checks the simulated Admob and Unity ad networks on a headless host, where time passes only
 * through Run and Step. An ad is created and loaded, becomes ready or fails after the set latency,
 * and Show puts it on the simulation's Screen, where it is closed, skipped or played to its end.
 * Callbacks arrive on a separate report thread and are delivered within a host frame, so the tests
 * step once more after an ad ends before they look at the reports. The other evidence is the log,
 * the time scale and the audio state of the runtime.
 */
using System.Collections.Concurrent;
using Responder.Engine;
using Responder.Platform;

namespace Responder.Tests.Engine;

/// <summary>
/// xunit does not run the tests of one collection in parallel, so these never overlap with other
/// classes in "Engine".
/// </summary>
[Collection("Engine")]
public sealed class AdNetworkTests : IDisposable
{
    /// <summary>
    /// Waits are built around this value: Run(1) is well past it, and the narrower waits stop just
    /// before or after it.
    /// </summary>
    private const double Latency = 0.5;
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// By default each load is filled, so only tests about failures or chance need to pass a fill
    /// rate.
    /// </summary>
    private SimulatedAds Sim(double fill = 1, double latency = Latency, int seed = 7) =>
        SimulatedAds.Configure(_host.Runtime, new AdSimulationSettings(fill, latency, seed));

    /// <summary>
    /// Tells only that a text was logged, not when or how often; where the order matters, the test
    /// reads the log's snapshot instead.
    /// </summary>
    private bool Logged(string text) => _host.Log.Contains(text);

    [Theory]
    [InlineData(1.0, "loaded", true)]
    [InlineData(0.0, "failed", false)]
    public void An_interstitial_load_ends_after_the_latency_as_the_fill_rate_decides(double fill, string evt, bool loaded)
    {
        var sim = Sim(fill);
        var ad = sim.Admob.CreateInterstitial("unit");
        ad.LoadAd(new AdRequest());
        // The two runs bracket the latency: nothing may have happened at 0.45 seconds, and the
        // result must be there at 0.55.
        _host.Run(Latency - 0.05);
        Assert.False(ad.IsLoaded());
        // A failure has to wait for the latency as well, not only a successful load.
        Assert.False(Logged("[ads] Admob interstitial " + evt));
        _host.Run(0.1);
        Assert.Equal(loaded, ad.IsLoaded());
        Assert.True(Logged("[ads] Admob interstitial " + evt));
    }

    [Fact]
    public void The_same_seed_gives_the_same_fills()
    {
        List<bool> Fills(int seed)
        {
            // Each call has its own host and simulation, so the seed is all that two calls have in
            // common.
            using var host = new HeadlessHost();
            var sim = SimulatedAds.Configure(host.Runtime, new AdSimulationSettings(0.5, 0, seed));
            // ToList matters: a lazy sequence would create new ads each time it is read, and the
            // ones asked at the end would not be the ones loaded.
            var ads = Enumerable.Range(0, 24).Select(_ => sim.Admob.CreateInterstitial("u")).ToList();
            foreach (var a in ads) a.LoadAd(new AdRequest());
            // The latency is 0 here, so a few frames are enough.
            host.Step(2);
            return ads.Select(a => a.IsLoaded()).ToList();
        }
        var first = Fills(42);
        Assert.Equal(first, Fills(42));
        // Both outcomes must occur, or the equality above would also hold for a simulation that
        // ignores the seed and fills everything.
        Assert.Contains(true, first);
        Assert.Contains(false, first);
    }

    [Fact]
    public void An_interstitial_pauses_and_mutes_the_game_closes_only_after_two_seconds_and_reports_closed_on_the_report_thread()
    {
        var sim = Sim();
        var ad = sim.Admob.CreateInterstitial("unit");
        // No managed thread has the id -1, so it stands for "not called yet".
        int closedOn = -1;
        ad.OnAdClosed += (_, _) => closedOn = Environment.CurrentManagedThreadId;
        ad.LoadAd(new AdRequest());
        _host.Run(1);
        // Neither 0 nor 1, so that putting the old value back can be told from simply setting full
        // speed.
        _host.Runtime.Time.timeScale = 0.5f;

        ad.Show();
        Assert.True(Logged("[ads] Admob interstitial shown"));
        Assert.Equal((0f, true), (_host.Runtime.Time.timeScale, _host.Runtime.Audio.Paused));
        // The game's time scale is 0 by now, so the two seconds before closing must be counted
        // apart from game time. At 1.9 the ad still refuses; at 2.1 it closes.
        _host.Run(1.9);
        Assert.False(sim.Screen.Current!.CanClose);
        Assert.False(sim.Screen.Close());
        _host.Run(0.2);
        Assert.True(sim.Screen.Close());
        Assert.Null(sim.Screen.Current);
        Assert.Equal((0.5f, false), (_host.Runtime.Time.timeScale, _host.Runtime.Audio.Paused)); // back as it was

        _host.Step(); // the frame delivers the report before it ends
        Assert.True(Logged("[ads] Admob interstitial closed"));
        // Needed before the next check, because -1 also differs from this thread's id.
        Assert.NotEqual(-1, closedOn);
        Assert.NotEqual(Environment.CurrentManagedThreadId, closedOn);
        Assert.Equal(AdReportThread.ManagedThreadId, closedOn);
    }

    [Fact]
    public void Game_code_that_unpauses_under_an_ad_keeps_the_game_paused_until_the_ad_goes_and_then_gets_its_setting()
    {
        var sim = Sim();
        var ad = sim.Admob.CreateInterstitial("unit");
        ad.LoadAd(new AdRequest());
        _host.Run(1);
        _host.Runtime.Time.timeScale = 0f; // a panel froze the game before the ad
        ad.Show();

        // A scene that starts under the ad runs again and plays its music.
        _host.Runtime.Time.timeScale = 1f;
        _host.Runtime.Audio.Paused = false;
        _host.Step();
        // Taken after the game has tried to run again, so an unchanged value later shows that its
        // time stood still under the ad.
        double gameTime = _host.Runtime.Time.time;
        _host.Run(2.1);
        // The game's own writes, 1 and false, do not show while the ad is up.
        Assert.Equal((0f, true), (_host.Runtime.Time.timeScale, _host.Runtime.Audio.Paused));
        Assert.Equal(gameTime, _host.Runtime.Time.time);

        Assert.True(sim.Screen.Close());
        // The result is the 1 set under the ad, not the 0 from before it: the latest wish of the
        // game counts.
        Assert.Equal((1f, false), (_host.Runtime.Time.timeScale, _host.Runtime.Audio.Paused));
    }

    [Theory]
    [InlineData(false, new[] { "opening", "started", "rewarded coins 50", "closed" }, "rewarded")]
    [InlineData(true, new[] { "opening", "started", "closed" }, "skipped")]
    public void A_rewarded_video_reports_its_reward_only_when_watched_to_the_end(bool skip, string[] reports, string evt)
    {
        var sim = Sim();
        var video = sim.Admob.RewardedVideo;
        // The handlers run on the report thread while the test reads here, so the queue must be
        // safe across threads.
        var seen = new ConcurrentQueue<string>();
        video.OnAdOpening += (_, _) => seen.Enqueue("opening");
        video.OnAdStarted += (_, _) => seen.Enqueue("started");
        video.OnAdRewarded += (_, r) => seen.Enqueue($"rewarded {r.Type} {r.Amount}");
        video.OnAdClosed += (_, _) => seen.Enqueue("closed");
        video.LoadAd(new AdRequest(), "unit");
        _host.Run(1);
        Assert.True(video.IsLoaded());

        video.Show();
        _host.Run(1);
        // One second in, this range fits a video of roughly four to six and a half seconds.
        Assert.InRange(sim.Screen.Current!.Progress, 0.15f, 0.25f);
        // Skipping ends the video at once. Otherwise a whole length is run on top of the second
        // already played, which is sure to pass the end.
        if (skip) Assert.True(sim.Screen.Skip());
        else _host.Run(AdScreen.VideoLength);
        _host.Step();

        Assert.Null(sim.Screen.Current);
        // The order counts too: the reward must be reported before the close.
        Assert.Equal(reports, seen.ToArray());
        Assert.True(Logged("[ads] Admob rewarded " + evt));
        Assert.False(video.IsLoaded()); // watched or not, the next video needs a new load
    }

    [Fact]
    public void Unity_placements_become_ready_by_themselves_and_report_how_a_show_ended()
    {
        var sim = Sim();
        var unity = sim.Unity;
        var results = new ConcurrentQueue<UnityShowResult>();
        // This early show is not dropped silently: it gives the Failed that comes first in the
        // results below.
        unity.Show("rewardedVideo", results.Enqueue); // not initialised yet
        unity.Initialize("game");
        Assert.False(unity.IsReady("rewardedVideo"));
        _host.Run(Latency + 0.05);
        Assert.True(unity.IsReady() && unity.IsReady("rewardedVideo") && unity.IsReady("bannerPlacement"));
        Assert.False(unity.IsReady("noSuchPlacement"));

        unity.Show("rewardedVideo", results.Enqueue);
        // Only 0.1 seconds remain after the video, less than the latency of 0.5, so the next one
        // cannot be ready yet. The further wait below takes it past that.
        _host.Run(AdScreen.VideoLength + 0.1);
        Assert.False(unity.IsReady("rewardedVideo")); // preparing the next one
        _host.Run(Latency);
        unity.Show("rewardedVideo", results.Enqueue);
        _host.Step();
        sim.Screen.Skip();
        _host.Step();

        // One result for each of the three shows, in the order they were made.
        Assert.Equal(new[] { UnityShowResult.Failed, UnityShowResult.Finished, UnityShowResult.Skipped }, results.ToArray());
        Assert.True(Logged("[ads] Unity rewarded rewarded") && Logged("[ads] Unity rewarded skipped") && Logged("[ads] Unity rewarded failed"));
    }

    [Fact]
    public void A_banner_shows_itself_once_loaded_and_hide_then_show_needs_no_new_load()
    {
        var sim = Sim();
        var small = sim.Admob.CreateBanner("unit", 320, 50, AdmobPosition.Bottom);
        var big = sim.Admob.CreateBanner("big", 300, 250, AdmobPosition.TopLeft);
        small.LoadAd(new AdRequest());
        big.LoadAd(new AdRequest());
        big.Hide(); // hidden before it loaded: stays hidden
        _host.Run(1);
        Assert.Equal((true, false), (small.View.Visible, big.View.Visible));
        Assert.Equal((AdKind.Banner, AdKind.BigBanner), (small.View.Kind, big.View.Kind));
        Assert.Equal(ScreenCorner.TopLeft, big.View.Corner);

        small.Hide();
        small.Show();
        big.Show();
        Assert.True(small.View.Visible && big.View.Visible);
        // Showing again after hiding must reuse the loaded banner, so the count of loads stays at
        // one.
        Assert.Equal((1, 1), (small.LoadsStarted, big.LoadsStarted));
        // The whole sequence is compared, so an extra or missing event fails too. The big banner
        // logs as "bigbanner" and does not match the prefix.
        Assert.Equal(new[] { "[ads] Admob banner loaded", "[ads] Admob banner shown", "[ads] Admob banner hidden", "[ads] Admob banner shown" },
            _host.Log.Snapshot().Select(l => l.Text).Where(t => t.StartsWith("[ads] Admob banner")).ToArray());
        Assert.True(Logged("[ads] Admob bigbanner shown"));
    }

    [Fact]
    public void The_unity_banner_shows_only_for_a_ready_placement_at_its_position()
    {
        var sim = Sim();
        sim.Unity.Banner.SetPosition(UnityBannerPosition.TopRight);
        // Shown before Initialize, so the placement is not ready and the call fails; the test asks
        // again once it is.
        sim.Unity.Banner.Show("bannerPlacement");
        Assert.False(sim.Unity.Banner.View.Visible);
        Assert.True(Logged("[ads] Unity banner failed"));
        sim.Unity.Initialize("game");
        _host.Run(1);
        sim.Unity.Banner.Show("bannerPlacement");
        Assert.True(sim.Unity.Banner.View.Visible);
        // The position was set before the failed show and still holds for the later one.
        Assert.Equal(ScreenCorner.TopRight, sim.Unity.Banner.View.Corner);
        sim.Unity.Banner.Hide();
        Assert.True(Logged("[ads] Unity banner hidden"));
    }
}
