/*
 * Boots the game through GameFixture, opens the menu, level selection and time-up offers in turn,
 * and checks the video button and its note in each. The front-end test runs with ads and without,
 * so the lock is shown to follow the NoAds option; the time-up test also checks that declining
 * still works.
 */
using Responder.Engine;
using Responder.Game;

namespace Responder.Tests.Game;

/// <summary>A run without ads can never play a video: every video offer is switched off and says so.</summary>
[Collection("Engine")]
public sealed class NoAdsOfferTests
{
    /// <summary>
    /// Switched off means visible but not clickable: Find must give an active object while
    /// FindClickableButton gives null for the same name. The note only has to contain OffNote, so
    /// other text may stand around it.
    /// </summary>
    private static void AssertSwitchedOff(GameFixture game, string button, string note)
    {
        Assert.True(game.Find(button).activeInHierarchy);
        Assert.Null(game.Runtime.UI.FindClickableButton(button));
        Assert.Contains(VideoOffers.OffNote, game.Get<Text>(note).text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Front_end_video_offers_are_switched_off_with_a_note_only_without_ads(bool noAds)
    {
        using var game = new GameFixture(new GameOptions { NoAds = noAds });
        game.Boot();
        game.Record.NameCheck = true;
        GameManager.instance.ChangeScene("MainMenu");
        game.Step(2);
        game.Press("RewardedVideoActivePanelButton");
        game.Run(0.6);
        if (noAds) AssertSwitchedOff(game, "RewardedVideoScore", "Offer");
        else Assert.NotNull(game.Runtime.UI.FindClickableButton("RewardedVideoScore"));

        GameManager.instance.ChangeScene("LevelSelection");
        game.Step(2);
        if (noAds) AssertSwitchedOff(game, "WatchVideo2", "VideoNote");
        else
        {
            Assert.NotNull(game.Runtime.UI.FindClickableButton("WatchVideo2"));
            Assert.Equal(LevelSelectionScene.OneVisitNote, game.Get<Text>("VideoNote").text);
        }
    }

    [Fact]
    public void The_time_up_offer_without_ads_cannot_be_watched_and_no_thanks_still_fails_the_level()
    {
        using var game = new GameFixture(new GameOptions { NoAds = true });
        game.Boot();
        // Level 8 is index 7 in GameLevels. Its time is cut to 3 before the start so that it runs
        // out within the wait of 8 below.
        game.StartLevel(8, beforeStart: h => h.GameLevels[7].Time = 3f);
        game.RunUntilPlay();
        Assert.True(game.RunUntil(() => game.Runtime.UI.FindClickableButton("nothanks") != null, 8));
        AssertSwitchedOff(game, "WatchVideoAd", "OfferText");

        game.Press("nothanks");
        Assert.True(game.RunUntil(() => game.Find("LevelFailedPannel").activeInHierarchy && game.Runtime.UI.FindClickableButton("OnRestartLevel") != null, 6));
    }
}
