using Responder.Engine;
using Responder.Game;
using static Responder.Tests.Game.LevelSteps;

namespace Responder.Tests.Game;

/// <summary>The time-out: the watch-video offer over the failed panel, watched or declined.</summary>
[Collection("Engine")]
public sealed class LevelOfferTests
{
    private static GameFixture TimedOut(FakeAdNetwork? network = null)
    {
        var game = new GameFixture().Boot();
        if (network != null)
        {
            var ads = MonetizationManager.instance;
            ads.RegisterNetwork(network);
            game.Record.RewardedVideoServer = true;
            game.Record.FirstPriorityRewarded = network.Key;
        }
        game.StartLevel(8, beforeStart: h => h.GameLevels[7].Time = 3f);
        game.RunUntilPlay();
        if (!game.RunUntil(() => Ui.WatchVideoPannel.activeSelf, 5)) Assert.Fail("the time did not run out");
        game.Run(1); // the offer's frame and both buttons are in; the game is frozen
        return game;
    }

    [Fact]
    public void The_offer_freezes_the_game_once_its_buttons_are_in()
    {
        using var game = TimedOut();
        Assert.Equal(0f, Time.timeScale);
        Assert.True(Ui.LevelFailedPannel.activeSelf);
        var offer = Ui.WatchVideoPannel.GetComponent<WatchVideos>();
        Assert.Equal(1f, offer.Nothanks.transform.localScale.X, 3);
        Assert.False(Ui.GameUI.activeSelf);
        Assert.False(Showing(Handler.PlayerControlUi));
    }

    [Fact]
    public void Once_declined_the_offer_takes_no_video_and_a_second_decline_fails_the_level_once()
    {
        var network = new FakeAdNetwork(MonetizationManager.AdmobKey) { RewardedReady = true };
        using var game = TimedOut(network);
        int failedBefore = game.LogCount("LEVEL Failed");
        game.Press("nothanks");
        // Both buttons are still clickable while they shrink away.
        game.Press("nothanks");
        game.Press("WatchVideoAd");
        Assert.Equal(0, network.RewardedShown);
        game.Run(5);
        Assert.Equal(failedBefore + 1, game.LogCount("LEVEL Failed"));
        Assert.True(Ui.LevelFailedPannel.activeSelf);
    }

    [Fact]
    public void Declining_fails_the_level_after_the_closing_chain_and_shows_the_failed_panel_again_three_seconds_later()
    {
        using var game = TimedOut();
        int failedBefore = game.LogCount("LEVEL Failed");
        double pressed = game.GameTime;
        var clock = game.Host.Clock;
        game.Press("nothanks");
        double clicked = clock.Now - 2 * clock.Step; // Press steps two frames

        game.RunUntil(() => !Ui.WatchVideoPannel.activeSelf, 2);
        // three 0.2 s tweens, each starting the frame after the last one completed
        Assert.InRange(clock.Now - clicked, 0.6, 0.6 + 6 * clock.Step);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(pressed, game.GameTime, 3); // the chain ran while the game was frozen
        game.Run(2.9);
        Assert.Equal(failedBefore, game.LogCount("LEVEL Failed"));
        game.Run(0.5); // 3 s, then the failed frame's 0.25 s pop on game time
        Assert.Equal(failedBefore + 1, game.LogCount("LEVEL Failed"));
        Assert.True(Ui.LevelFailedPannel.activeSelf);
        game.Run(0.5); // its restart button follows, and the level stands still under the result
        Assert.Equal(0f, Time.timeScale);
    }

    [Theory]
    [InlineData(false)] // the offer is still up
    [InlineData(true)]  // declined; the failed panel is due again in 3 s
    public void A_finish_that_lands_after_the_time_ran_out_wins_and_the_time_up_panels_go(bool declined)
    {
        using var game = TimedOut();
        if (declined)
        {
            game.Press("nothanks");
            game.RunUntil(() => !Ui.WatchVideoPannel.activeSelf, 2);
            game.Run(1);
        }
        int coins = game.Record.TotalScores, failed = game.LogCount("LEVEL Failed");

        Ui.OnLevelCompletePannelShow(); // say the patient was delivered a moment late

        Assert.Equal(coins + 500, game.Record.TotalScores);
        Assert.True(Ui.LevelCompletePannel.activeSelf);
        game.Run(5);
        Assert.False(Ui.WatchVideoPannel.activeSelf);
        Assert.False(Ui.LevelFailedPannel.activeSelf);
        Assert.Equal(failed, game.LogCount("LEVEL Failed"));
        Assert.Equal(1f, game.Find("OnNextLevel").transform.localScale.X, 3);

        Ui.GrantVideoReward(); // a video from the offer that ends only now adds nothing
        game.Step(3);
        Assert.Equal((0f, false), (Time.timeScale, Ui.GameUI.activeSelf));
    }

    [Fact]
    public void A_watched_video_gives_fifty_seconds_and_play_goes_on()
    {
        var network = new FakeAdNetwork(MonetizationManager.AdmobKey) { RewardedReady = true };
        using var game = TimedOut(network);

        game.Press("WatchVideoAd");
        Assert.Equal(1, network.RewardedShown);
        MonetizationManager.instance.RewardedVideoComplete(); // the network reports the video watched to its end
        game.Step(3);

        Assert.Equal(1f, Time.timeScale);
        Assert.True(Ui.GameUI.activeSelf);
        Assert.True(Showing(Handler.PlayerControlUi));
        Assert.False(Ui.WatchVideoPannel.activeSelf);
        Assert.False(Ui.LevelFailedPannel.activeSelf);
        Assert.Equal("00:49", LevelTimer.text.text);
        var sound = Singleton<SoundManager>.Instance;
        Assert.Equal((1f, 1f), (sound.MusicChannel.volume, sound.EffectsChannel.volume)); // the time-out silenced the level
        Assert.True(Showing(Ui.LocationCanves));
        Assert.Equal(Color.red, LevelTimer.text.color);
        game.Run(1.1);
        Assert.Equal("00:48", LevelTimer.text.text);
    }

    [Fact]
    public void Without_a_video_to_show_the_offer_stays_open()
    {
        var network = new FakeAdNetwork(MonetizationManager.AdmobKey) { RewardedReady = false };
        using var game = TimedOut(network);
        game.Press("WatchVideoAd");
        game.Run(1);
        Assert.True(Ui.WatchVideoPannel.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(1f, LevelTimer.timeLeft);
    }
}
