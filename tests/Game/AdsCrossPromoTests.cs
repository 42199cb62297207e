/*
 * Checks the campaign panel that ShowCrossPromo opens: when it can be closed, which links its
 * download button opens, which picture it carries and that it goes away with its scene. Most tests
 * drive one headless host by hand: Start installs the simulated networks and a controller over a
 * fresh record, then the test opens the panel and advances frames before it looks at the result.
 * Click and Key run frames of their own, so an assertion may follow them directly. The last test
 * plays the booted game instead and notes what each entry into level selection brings.
 */
using Responder.Engine;
using Responder.Game;

namespace Responder.Tests.Game;

[Collection("Engine")]
public sealed class AdsCrossPromoTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly GameData _record = GameContent.CreateInitialRecord();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The simulated networks go in before the controller that uses them. The campaign fields are
    /// written to the record afterwards, so a test can still replace them as long as it does so
    /// before it opens the panel.
    /// </summary>
    private MonetizationManager Start()
    {
        AdsKit.Sim(_host);
        var ads = AdsKit.Controller(_host, _record);
        _record.CompaignName = "Night Shift";
        _record.CompaignURL = "https://example.com/night-shift";
        return ads;
    }

    private bool Clickable(string name) => _host.Runtime.UI.FindClickableButton(name) != null;

    /// <summary>
    /// Fails the test when the button is missing or not clickable, so a press can't silently miss.
    /// The two frames let the click take effect before the caller asserts.
    /// </summary>
    private void Click(string name)
    {
        var b = _host.Runtime.UI.FindClickableButton(name);
        Assert.NotNull(b);
        _host.Runtime.UI.PressAndRelease(b);
        _host.Step(2);
    }

    [Fact]
    public void The_panel_shows_the_campaign_and_its_close_button_only_after_five_seconds()
    {
        var ads = Start();
        ads.ShowCrossPromo();
        _host.Step();
        Assert.Equal("Night Shift", ads.NewCrossPromoCanvas.transform.GetChild(0).GetChild(3).gameObject.GetComponent<Text>()!.text);
        Assert.True(Clickable("DownloadButton"));
        // One frame plus 4.9 seconds is still short of the five-second delay; the 0.2 seconds run
        // further down take it past.
        _host.Run(4.9);
        Assert.False(Clickable("CloseCrossPromo"));
        // Escape must do nothing while the close button is not there yet, otherwise the key would
        // get round the delay.
        Key(KeyCode.Escape);
        Assert.True(Live.Is(ads.NewCrossPromoCanvas));
        _host.Run(0.2);
        Assert.True(Clickable("CloseCrossPromo"));
        Click("CloseCrossPromo");
        Assert.False(Live.Is(ads.NewCrossPromoCanvas));
        Assert.False(Clickable("DownloadButton"));

        ads.ShowCrossPromo(); // the key closes it as the button does, once the button is there
        _host.Run(5.1);
        Key(KeyCode.Escape);
        Assert.False(Live.Is(ads.NewCrossPromoCanvas));
    }

    /// <summary>
    /// Holds the key for one frame and then releases it, so the next call starts from an unpressed
    /// key and counts as a new press.
    /// </summary>
    private void Key(KeyCode key)
    {
        _host.Runtime.Input.SetKey(key, true);
        _host.Step();
        _host.Runtime.Input.SetKey(key, false);
        _host.Step(2);
    }

    [Theory]
    [InlineData("https://example.com/night-shift", true)]
    [InlineData("http://example.com/x", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("", false)]
    public void The_download_button_opens_only_web_links_and_keeps_the_panel(string link, bool opened)
    {
        var ads = Start();
        var links = new RecordingLinkOpener();
        _host.Runtime.Links = links;
        // Replaces the link that Start wrote, before the panel is opened with it.
        _record.CompaignURL = link;
        ads.ShowCrossPromo();
        _host.Step();
        Click("DownloadButton");
        // The expected address is normalised through Uri. For refused links the conditional takes
        // the empty array and builds no Uri, which matters for the empty string, because the
        // constructor would throw on it.
        Assert.Equal(opened ? new[] { new Uri(link).AbsoluteUri } : Array.Empty<string>(), links.Opened.ToArray());
        Assert.True(Live.Is(ads.NewCrossPromoCanvas));
    }

    [Fact]
    public void The_downloaded_campaign_image_replaces_the_template_picture()
    {
        using var server = new TestHttpServer();
        server.Put("/campaign.png", AdsKit.CampaignPng, "image/png");
        server.Put("/ads.json", AdsKit.Document(("CompaignImgURL", server.Url("/campaign.png")), ("CompaignName", "Night Shift")));
        AdsKit.Sim(_host);
        var ads = AdsKit.Controller(_host, _record, server.Url("/ads.json"));
        ads.ShowCrossPromo(); // before the image: the template's own picture
        Assert.Null(ads.img.sprite);
        // The picture arrives only after the document and then the image it names have been
        // downloaded, so frames are stepped until the sprite exists. The panel is then opened
        // again and that second opening is the one checked.
        Assert.True(AdsKit.StepUntil(_host, () => ads.mySprite != null));
        ads.ShowCrossPromo();
        Assert.Same(ads.mySprite, ads.img.sprite);
    }

    [Fact]
    public void The_panel_goes_with_its_scene_and_the_late_timed_call_finds_nothing()
    {
        _host.Register("A", () => new[] { 1f });
        _host.Register("B", () => new[] { 1f });
        _host.Load("A");
        var ads = Start();
        ads.ShowCrossPromo();
        _host.Run(1);
        _host.Load("B");
        // With the second run before the scene change this makes six seconds since the panel
        // opened, so the five-second call comes due when the panel is already gone. The log must
        // show no error from it.
        _host.Run(5);
        Assert.False(Live.Is(ads.NewCrossPromoCanvas));
        Assert.DoesNotContain(_host.Log.Snapshot(), l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// A level selection reduced to its handler, which is enough to observe what entering the scene
    /// triggers.
    /// </summary>
    private static IEnumerable<float> SelectionScreen()
    {
        new GameObject("LevelSelectionHandler").AddComponent<LevelSelectionHandler>().Gdata = GameContent.Record;
        yield return 1f;
    }

    [Fact]
    public void Entering_level_selection_alternates_the_panel_and_an_interstitial()
    {
        using var server = new TestHttpServer();
        server.Put("/ads.json", AdsKit.Document(("ShowCompaign", "true"), ("PlayButtonInstertitial", "true"),
            ("FirstPriorityMainMenuToLevel", "Admob"), ("SecondPriorityMainMenuToLevel", "Unity"), ("CompaignName", "Night Shift")));
        using var game = new GameFixture(new GameOptions { AdConfigUrl = server.Url("/ads.json") });
        var sim = AdsKit.Sim(game.Host);
        game.Register("LevelSelection", SelectionScreen);
        game.Boot();
        game.RunUntilScene("MainMenu", 15);

        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            GameManager.instance.ChangeScene("LevelSelection");
            game.RunUntilScene("LevelSelection");
            game.Step();
            var panel = MonetizationManager.instance.NewCrossPromoCanvas;
            // The panel is tested first, so an entry that brought both would be noted as "panel"
            // and break the expected alternation.
            seen.Add(Live.Is(panel) ? "panel" : sim.Screen.Current != null ? "interstitial" : "nothing");
            // An interstitial can't be closed right after it appears, hence the wait before Close.
            // A panel needs no closing here because it goes with its scene.
            if (sim.Screen.IsCovered) { game.Run(2.1); sim.Screen.Close(); }
            GameManager.instance.ChangeScene("MainMenu");
            game.RunUntilScene("MainMenu");
        }
        Assert.Equal(new[] { "panel", "interstitial", "panel", "interstitial" }, seen);
    }
}
