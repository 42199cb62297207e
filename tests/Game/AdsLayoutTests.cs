using Responder.Desktop.Ads;
using Responder.Engine;
using Responder.Game;
using Responder.Platform;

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
            if (go != null && go.activeInHierarchy) rects.Add(go.GetComponent<Image>()!.ScreenRect);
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
            var rect = ui.FindClickableButton(name)!.ScreenRect;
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
            default: UIManager.Instance!.TimerObject.GetComponent<TimerScript>()!.timeLeft = 1f; break;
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
    // What the large banner must leave in view besides the buttons: the name badge, the level
    // label and the titles of the boot and loading screens.
    private static readonly string[] KeptInView = { "NameBadge", "LocationTag", "Title", "Subtitle", "LevelCaption", "LoadingLabel", "LoadingPlate" };

    /// <summary>On screen now: active, and every canvas above it switched on.</summary>
    private static bool Shown(GameObject go)
    {
        if (go == null || !go.activeInHierarchy) return false;
        for (var t = go.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } c && !c.enabled) return false;
        return true;
    }

    /// <summary>
    /// Where a label's letters are: its rect narrowed to a generous estimate of its text's width
    /// (3/4 of the font size a character, wider than the shipped fonts' capitals), so a wide text
    /// box with a short title in its middle does not count as covered.
    /// </summary>
    private static UIRect InkOf(Text text)
    {
        var r = text.ScreenRect;
        float w = MathF.Min(r.width, text.text.Length * text.fontSize * 0.75f);
        float x = text.alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => r.x,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => r.xMax - w,
            _ => r.center.X - w * 0.5f,
        };
        return new UIRect(x, r.y, w, r.height);
    }

    /// <summary>The large banner is up and covers no clickable button and nothing of <see cref="KeptInView"/>.</summary>
    private static void AssertBigBannerCoversNothing(GameFixture game, string screen)
    {
        var big = VisibleBanners(game, "AdBigBannerAdmob");
        Assert.True(big.Count == 1, $"{screen}: the large banner is not up");
        var banner = big[0];
        var ui = game.Runtime.UI;
        foreach (var name in ui.ClickableButtons())
            Assert.False(Overlap(ui.FindClickableButton(name)!.ScreenRect, banner), $"{screen}: the large banner {banner} covers the button {name}");
        foreach (var name in KeptInView)
        {
            var go = game.Find(name);
            if (!Shown(go)) continue;
            var rect = go.GetComponent<Text>() is { } t ? InkOf(t) : go.GetComponent<Graphic>()!.ScreenRect;
            Assert.False(Overlap(rect, banner), $"{screen}: the large banner {banner} covers {name} {rect}");
        }
    }

    [Fact]
    public void The_large_banner_covers_no_badge_label_title_or_button_on_any_screen_it_is_shown_with()
    {
        using var game = Start();
        Assert.True(game.RunUntil(() => VisibleBanners(game, "AdBigBannerAdmob").Count == 1, 6), "the boot screen shows no large banner");
        AssertBigBannerCoversNothing(game, "boot");

        game.RunUntilScene("MainMenu", 15);
        game.Run(1);
        AssertBigBannerCoversNothing(game, "name panel");
        game.Type("NameField", "Sam");
        game.Press("GetName");
        game.Run(1);
        foreach (var (open, close) in new[]
        {
            ("RewardedVideoActivePanelButton", "RewardedVideoBackButton"), ("settingsbuttonclick", "SettingBackButton"),
            ("InfoButtonClick", "InfoPanelBackButton"), ("LeaderBoardButtonClick", "LeaderBoardBackButton"), ("ExitButtonClick", "NoBtn"),
        })
        {
            game.Press(open);
            game.Run(1);
            AssertBigBannerCoversNothing(game, open);
            game.Press(close);
            game.Run(1);
        }

        game.Press("OnClickPlayButton");
        game.RunUntilScene("Loading", 5);
        game.Run(0.5);
        AssertBigBannerCoversNothing(game, "loading towards level selection");

        game.RunUntilScene("LevelSelection", 15);
        game.Run(MonetizationManager.CrossPromoCloseDelay + 0.5);
        SimulatedAds.Of(game.Runtime).Screen.Close();
        game.Press("CloseCrossPromo");
        game.Run(0.5);
        game.Press("SelectLevel1");
        game.RunUntilScene("FireTruckSelection", 5);
        game.Run(1);
        game.Press("ConfirmButton");
        game.RunUntilScene("Loading", 5);
        game.Run(0.3); // under the interstitial of the way in, which the level's build outlasts only briefly
        AssertBigBannerCoversNothing(game, "loading a level");
        Assert.True(game.Find("LevelCaption").activeInHierarchy);
        CloseAnyAd(game);

        PlayPastTheOpening(game);
        game.Press("OnGamePausePannelShow");
        game.Run(1.5);
        CloseAnyAd(game);
        AssertBigBannerCoversNothing(game, "pause");
    }
}
