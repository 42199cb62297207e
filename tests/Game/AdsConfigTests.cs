/*
 * Checks how the ad configuration document, fetched over HTTP, fills the game record. Fetch
 * publishes a document on a local server and builds a controller that downloads it; the record is
 * already updated when Fetch returns, so tests can look at it straight away. The Keys tables pair
 * each document key with its record field and drive most of the checks. Two kinds of failure are
 * kept apart: a document that arrives but cannot be read leaves the record alone, while a download
 * that fails blanks it. The campaign image follows later, a second of host time after the start.
 */
using Responder.Engine;
using Responder.Game;

namespace Responder.Tests.Game;

[Collection("Engine")]
public sealed class AdsConfigTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly AdsServer _server = new();
    private readonly GameData _record = GameContent.CreateInitialRecord();

    /// <summary>
    /// Field initialisers run before the constructor, so the host exists here. The simulation is in
    /// place before any test builds a controller.
    /// </summary>
    public AdsConfigTests() => AdsKit.Sim(_host);

    public void Dispose()
    {
        _host.Dispose();
        _server.Dispose();
    }

    private MonetizationManager Fetch(string body, string type = "application/json", float timeout = 5f)
    {
        // The document must be on the server before the controller is created, because creating it
        // starts the fetch.
        _server.Put("/ads.json", body, type);
        return AdsKit.Controller(_host, _record, _server.Url("/ads.json"), timeout);
    }

    /// <summary>
    /// One row per flag, so a wrongly mapped key is reported as its own failing case.
    /// </summary>
    public static TheoryData<string, string> FlagKeys()
    {
        var data = new TheoryData<string, string>();
        foreach (var (key, field) in Keys.Flags) data.Add(key, field);
        return data;
    }

    [Fact]
    public void Every_key_of_the_document_fills_its_own_field()
    {
        // Each text gets a value naming its key, so two swapped texts would be noticed. The flags
        // all carry "true" and cannot show a swap; A_flag_key_turns_on_only_its_own_field covers
        // that.
        var pairs = Keys.Texts.Select(t => (t.Key, "text of " + t.Key)).Concat(Keys.Flags.Select(f => (f.Key, "true"))).ToArray();
        // Guards the tables themselves: a key added or dropped in Keys must be matched by a change
        // here.
        Assert.Equal(38, pairs.Length);
        Fetch(AdsKit.Document(pairs));

        foreach (var (key, field) in Keys.Texts) Assert.Equal("text of " + key, Keys.Value(_record, field));
        foreach (var (_, field) in Keys.Flags) Assert.True((bool)Keys.Value(_record, field)!, field);
        Assert.True(_host.Log.Contains("[ads] ad configuration applied"));
    }

    [Theory]
    [MemberData(nameof(FlagKeys))]
    public void A_flag_key_turns_on_only_its_own_field(string key, string field)
    {
        // Starting with every flag on means the others can be false only because the fetch turned
        // them off.
        AdsKit.SetAllFlags(_record, true); // the fetch replaces every flag
        Fetch(AdsKit.Document((key, "true")));
        foreach (var (_, f) in Keys.Flags) Assert.Equal(f == field, (bool)Keys.Value(_record, f)!);
    }

    [Fact]
    public void Rewarded_alone_on_Unity_enables_rewarded_videos_there_and_turns_everything_else_off()
    {
        // Everything starts on, so keys absent from the document must be seen to reset their
        // fields: flags to false, texts to null.
        AdsKit.SetAllFlags(_record, true);
        var ads = Fetch(AdsKit.Document(("Rewarded", "true"), ("FirstPriorityRewarded", "Unity")));
        Assert.True(_record.RewardedVideoServer);
        Assert.Equal("Unity", _record.FirstPriorityRewarded);
        Assert.Null(_record.SecondPriorityRewarded);
        Assert.Null(_record.FirstPriorityMainMenuToLevel);
        Assert.All(Keys.Flags.Where(f => f.Field != "RewardedVideoServer"), f => Assert.False((bool)Keys.Value(_record, f.Field)!));

        _host.Run(1); // the "Unity" placements get ready by themselves
        ads.ShowRewardedVideoMediation();
        Assert.True(_host.Log.Contains("[ads] Unity rewarded shown"));
    }

    [Theory]
    [InlineData("True")]
    [InlineData("TRUE")]
    [InlineData("1")]
    [InlineData(" true")]
    [InlineData("")]
    public void Only_the_exact_text_true_turns_a_flag_on(string value)
    {
        // Set beforehand so that false proves the value was overwritten. "True", "1" and " true"
        // count as off: the comparison respects case and does not trim.
        _record.PauseButtonInstertial = true;
        Fetch(AdsKit.Document(("PauseButtonInstertitial", value)));
        Assert.False(_record.PauseButtonInstertial);
    }

    /// <summary>
    /// An empty body counts as a document without keys, just like "{}", and not as an unreadable
    /// one. It clears the flags and texts and logs no error.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{}")]
    public void An_empty_document_turns_every_ad_off(string body)
    {
        AdsKit.SetAllFlags(_record, true);
        Fetch(body);
        Assert.All(Keys.Flags, f => Assert.False((bool)Keys.Value(_record, f.Field)!));
        Assert.All(Keys.Texts, t => Assert.Null(Keys.Value(_record, t.Field)));
        Assert.DoesNotContain(_host.Log.Snapshot(), l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("<!DOCTYPE html><html><body>Server error</body></html>", "text/html")]
    [InlineData("null", "application/json")]
    [InlineData("[1, 2]", "application/json")]
    [InlineData("{\"Rewarded\": true}", "application/json")] // a value that is not a text
    [InlineData("{\"Rewarded\": \"true\"", "application/json")] // cut short
    public void A_document_that_is_not_the_record_is_logged_and_changes_nothing(string body, string type)
    {
        // Values that a partial or blank update would wipe out. The campaign address points at an
        // image that does exist, so the absence of a request later on means something.
        _record.PlayButtonInstertial = true;
        _record.FirstPriorityPause = "Unity";
        _record.CompaignImgUrl = _server.Url("/campaign.png");
        _server.Put("/campaign.png", AdsKit.CampaignPng, "image/png");

        var ads = Fetch(body, type);
        // The image download starts one second after the start, so two seconds are enough to show
        // that it was called off.
        _host.Run(2); // past the moment the image download would have started

        Assert.Contains(_host.Log.Snapshot(), l => l.Level == LogLevel.Error && l.Text.StartsWith("[ads] the ad configuration could not be read"));
        Assert.True(_record.PlayButtonInstertial);
        Assert.Equal("Unity", _record.FirstPriorityPause);
        Assert.Equal(0, _server.Hits("/campaign.png"));
        Assert.Null(ads.TextureForDownloadImage);
        ads.ShowInterstitialMainMenuToLevel(); // the places still work with the values kept
        // Either line will do: whether an interstitial happens to be ready does not matter, only
        // that the place still responds.
        Assert.True(_host.Log.Contains("[ads] place MainMenuToLevel: nothing ready") || _host.Log.Contains("interstitial on"));
    }

    /// <summary>
    /// Unlike an unreadable document, a failed download replaces the old values: flags become false
    /// and texts null, whether the server answers with an error, stays silent or sends too much.
    /// </summary>
    [Theory]
    [InlineData("/missing")] // 404
    [InlineData("/silent")] // never answers: the time-out ends the wait
    [InlineData("/huge")] // over the client's size limit: not read to its end
    public void A_failed_download_gives_the_blank_record(string path)
    {
        // A valid document that would turn every ad on, padded past 1 MiB.
        var on = AdsKit.Document(Keys.Flags.Select(f => (f.Key, "true")).ToArray());
        // Removing the closing brace and adding a Padding key keeps the JSON valid. The padding
        // alone is 1 << 20 = 1048576 characters, so the whole body is over the limit, and a client
        // that accepted it would leave the flags on.
        _server.Put("/huge", on.TrimEnd('}') + ", \"Padding\": \"" + new string('x', 1 << 20) + "\"}");
        AdsKit.SetAllFlags(_record, true);
        _record.FirstPriorityBanner = "Admob";
        AdsKit.Controller(_host, _record, _server.Url(path), timeout: 0.3f);
        Assert.All(Keys.Flags, f => Assert.False((bool)Keys.Value(_record, f.Field)!));
        Assert.Null(_record.FirstPriorityBanner);
        Assert.Contains(_host.Log.Snapshot(), l => l.Text.StartsWith("Download failed:") && l.Text.Contains(path));
        if (path == "/silent") Assert.Contains(_host.Log.Snapshot(), l => l.Text.Contains("timed out after 0.3 s"));
        if (path == "/huge") Assert.Contains(_host.Log.Snapshot(), l => l.Text.Contains("body over 1048576 bytes"));
    }

    [Fact]
    public void The_campaign_image_is_downloaded_once_a_second_after_start()
    {
        _server.Put("/campaign.png", AdsKit.CampaignPng, "image/png");
        var ads = Fetch(AdsKit.Document(("CompaignImgURL", _server.Url("/campaign.png")), ("ShowCompaign", "true")));
        // Just short of the one-second delay, so no request may have been made yet.
        _host.Run(0.9);
        Assert.Equal(0, _server.Hits("/campaign.png"));
        // The download takes real time, so the host is stepped until the texture appears instead
        // of for a fixed span.
        Assert.True(AdsKit.StepUntil(_host, () => ads.TextureForDownloadImage != null));
        Assert.Equal((3, 2), (ads.TextureForDownloadImage.Width, ads.TextureForDownloadImage.Height));
        Assert.Same(ads.TextureForDownloadImage, ads.mySprite.texture);
        // A second request for the image must not reach the server again; the hit count stays at
        // 1.
        ads.DownloadImage();
        _host.Run(1);
        Assert.Equal(1, _server.Hits("/campaign.png"));
    }

    /// <summary>
    /// Three ways to have no picture: no address, a scheme other than http, and a file that is not
    /// an image. In each the sprite stays null, and showing the panel must not assign one.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/hostname")]
    [InlineData("/broken.png")]
    public void Without_a_usable_campaign_image_the_panel_keeps_its_own_picture(string address)
    {
        _server.Put("/broken.png", "not an image", "image/png");
        string url = address.StartsWith('/') ? _server.Url(address) : address;
        var ads = Fetch(AdsKit.Document(("CompaignImgURL", url), ("ShowCompaign", "true")));
        _host.Run(1.1);
        // The empty address is left out of this wait, since only the other two are expected to log
        // that line.
        if (address.Length > 0) Assert.True(AdsKit.StepUntil(_host, () => _host.Log.Contains("the panel keeps its own picture")));
        Assert.Null(ads.mySprite);
        ads.ShowCrossPromo();
        Assert.Null(ads.img.sprite);
    }

    [Fact]
    public void The_sample_document_sets_every_key()
    {
        var doc = System.Text.Json.JsonDocument.Parse(AdsKit.SampleDocument).RootElement;
        var keys = doc.EnumerateObject().Select(p => p.Name).ToHashSet();
        // Comparing sets finds a missing key as well as an extra or misspelt one in the sample.
        Assert.Equal(Keys.Texts.Select(t => t.Key).Concat(Keys.Flags.Select(f => f.Key)).ToHashSet(), keys);
        Fetch(AdsKit.SampleDocument);
        // A spot check that the sample is also accepted by the real fetch and its flags are spelt
        // "true".
        Assert.True(_record.PlayButtonInstertial && _record.ShowCompaign && _record.RewardedVideoServer && _record.OtherBanner);
    }
}
