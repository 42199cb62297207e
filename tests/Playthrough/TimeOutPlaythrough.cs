using Xunit.Abstractions;
using Responder.Engine;
using Responder.Game;
using Responder.Game.Content;
using Responder.Tests.Game;
using Responder.Testing.Autopilot;

namespace Responder.Tests.Playthrough;

[Collection("Engine")]
public sealed class TimeOutPlaythrough
{
    private readonly ITestOutputHelper _out;
    public TimeOutPlaythrough(ITestOutputHelper output) { _out = output; }

    /// <summary>A network whose rewarded video is always ready and always watched to its end, reporting back as an SDK does.</summary>
    private sealed class WatchedVideos : IAdNetwork
    {
        public string Key => MonetizationManager.AdmobKey;
        public int Shown;
        public bool IsInterstitialReady() => false;
        public void ShowInterstitial() { }
        public void LoadInterstitial() { }
        public bool IsRewardedReady() => true;
        public void ShowRewarded() { Shown++; MonetizationManager.instance.RewardedVideoComplete(); }
        public void LoadRewarded() { }
        public void ShowBanner() { }
        public void HideBanner() { }
        public void SetBannerPosition(int position) { }
    }

    [Fact]
    public void Level1_runs_out_of_time_then_a_watched_video_gives_50_s_to_finish_it()
    {
        // Ads on (a run without them offers no video), but with no configuration: only this network's videos.
        using var f = new GameFixture().StartLevel(1);
        var videos = new WatchedVideos();
        MonetizationManager.instance.RegisterNetwork(videos);
        f.Record.RewardedVideoServer = true;
        f.Record.FirstPriorityRewarded = MonetizationManager.AdmobKey;
        var p = new ScriptedPlayer(f.Host, _out.WriteLine);
        var ui = UIManager.Instance;
        p.SkipOpening();

        p.Say("standing still while the clock runs");
        p.Until(() => ui.WatchVideoPannel.activeSelf && ui.LevelFailedPannel.activeSelf, 50, "the time-out panels");
        // The offer is fully open once both its buttons are in and the game is frozen behind it.
        p.Until(() => p.CanPress("WatchVideoAd") && p.CanPress("nothanks") && f.Runtime.Time.timeScale == 0f, 5, "the offer's buttons");
        p.Wait(0.5);
        p.Press("WatchVideoAd");
        p.Until(() => !ui.WatchVideoPannel.activeSelf && !ui.LevelFailedPannel.activeSelf, 2, "the panels closing after the video");
        Assert.InRange(p.TimeLeft, 48f, 50f);

        p.WalkTo(TownLayout.LockerSpot.Position, 0.8f, 30, () => p.CanPress("ChangeCharacter"));
        p.Press("ChangeCharacter");
        p.Until(() => ui.LevelCompletePannel.activeSelf, 10, "the level-complete panel");
        p.Say($"level 1 complete after the extra time, {p.TimeLeft} s left");
        Assert.True(p.TimeLeft > 0f);
    }
}
