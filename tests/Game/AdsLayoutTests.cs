using Responder.Desktop.Ads;
using Responder.Engine;
using Responder.Game;

namespace Responder.Tests.Game;

/// <summary>
/// Where the demo banners land on the screens they are shown with: the overlay draws them above
/// everything and lets touches through, so a banner over a button would hide it while it still
/// works. None may cover a button that can be pressed at that moment.
/// </summary>
[Collection("Engine")]
public sealed class AdsLayoutTests
{
    private static GameFixture Start(int level = 0)
    {
        var game = new GameFixture(new GameOptions { AdsSimulated = true, StartLevel = level });
        AdsKit.Sim(game.Host, fill: 1, latency: 0.2);
        AdOverlay.Install(game.Runtime);
        game.Boot();
        return game;
    }

    /// <summary>Closes the full-screen ad that the last step brought up, if any.</summary>
    private static void CloseAnyAd(GameFixture game)
    {
        var screen = SimulatedAds.Of(game.Runtime).Screen;
        if (!game.RunUntil(() => screen.IsCovered, 1.5)) return;
        game.Run(AdScreen.InterstitialCloseDelay + 0.1);
        Assert.True(screen.Close());
        game.Run(1);
    }

    private static List<UIRect> VisibleBanners(GameFixture game, params string[] names)
    {
        game.Runtime.UI.ClickableButtons(); // lays the frame out
        var rects = new List<UIRect>();
        foreach (var name in names)
        {
            var go = game.Find(name);
            if (go != null && go.activeInHierarchy) rects.Add(go.GetComponent<Image>().ScreenRect);
        }
        return rects;
    }

    private static bool Overlap(UIRect a, UIRect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    /// <summary>Every clickable button against every visible banner; returns the banners it saw.</summary>
    private static int AssertNoButtonUnderABanner(GameFixture game, string screen)
    {
        var banners = VisibleBanners(game, "AdBigBannerAdmob", "AdBannerAdmob", "AdBannerUnity");
        var ui = game.Runtime.UI;
        foreach (var name in ui.ClickableButtons())
        {
            var rect = ui.FindClickableButton(name).ScreenRect;
            foreach (var banner in banners)
                Assert.False(Overlap(rect, banner), $"{screen}: a banner {banner} covers the button {name} {rect}");
        }
        return banners.Count;
    }

    private static void PlayPastTheOpening(GameFixture game)
    {
        game.RunUntilScene("GamePlay", 20);
        game.Run(1);
        game.Press("ObjectPannelOKBtnClick");
        Assert.True(game.RunUntil(() => game.Runtime.UI.FindClickableButton("OnGamePausePannelShow") != null, 20));
        game.Run(1);
    }

    [Theory]
    [InlineData("pause", 1)]
    [InlineData("complete", 1)]
    [InlineData("rate-us", 3)] // levels 3, 6 and 9 open it over the completed level
    [InlineData("time-up", 1)]
    [InlineData("failed", 1)]
    public void The_banners_shown_with_the_pause_and_result_panels_cover_none_of_their_buttons(string panel, int level)
    {
        using var game = Start(level);
        PlayPastTheOpening(game);
        Assert.Equal(1, AssertNoButtonUnderABanner(game, "level")); // the small banner over the controls

        switch (panel)
        {
            case "pause": game.Press("OnGamePausePannelShow"); break;
            case "complete" or "rate-us": UIManager.Instance.OnLevelCompletePannelShow(); break;
            default: UIManager.Instance.TimerObject.GetComponent<TimerScript>().timeLeft = 1f; break;
        }
        game.Run(1.5);
        CloseAnyAd(game);
        if (panel == "failed")
        {
            game.Press("nothanks");
            game.Run(4);
            Assert.True(game.Find("LevelFailedPannel").activeInHierarchy);
        }

        if (panel == "rate-us") Assert.True(game.RunUntil(() => game.Runtime.UI.FindClickableButton("OnCloseRateUsPanel") != null, 3));
        Assert.NotEmpty(game.Runtime.UI.ClickableButtons());
        Assert.Equal(2, AssertNoButtonUnderABanner(game, panel)); // the large banner came with the panel
    }

    [Fact]
    public void The_banners_of_the_main_menu_and_its_panels_cover_none_of_their_buttons()
    {
        using var game = Start();
        game.RunUntilScene("MainMenu", 15);
        game.Run(1);
        Assert.Equal(2, AssertNoButtonUnderABanner(game, "name panel"));
        game.Type("NameField", "Sam");
        game.Press("GetName");
        game.Run(1);
        // The large banner goes with the name panel, also when the name is confirmed.
        Assert.Equal(1, AssertNoButtonUnderABanner(game, "main menu"));

        foreach (var (open, close) in new[]
        {
            ("RewardedVideoActivePanelButton", "RewardedVideoBackButton"), ("settingsbuttonclick", "SettingBackButton"),
            ("InfoButtonClick", "InfoPanelBackButton"), ("LeaderBoardButtonClick", "LeaderBoardBackButton"), ("ExitButtonClick", "NoBtn"),
        })
        {
            game.Press(open);
            game.Run(1);
            Assert.Equal(2, AssertNoButtonUnderABanner(game, open));
            game.Press(close);
            game.Run(1);
        }

        // The first entry into level selection brings the campaign panel, under the menu's banner.
        game.Press("OnClickPlayButton");
        game.RunUntilScene("LevelSelection", 15);
        game.Run(MonetizationManager.CrossPromoCloseDelay + 0.5);
        Assert.NotNull(game.Runtime.UI.FindClickableButton("CloseCrossPromo"));
        Assert.Equal(1, AssertNoButtonUnderABanner(game, "campaign panel"));
    }
}
