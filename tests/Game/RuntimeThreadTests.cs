#nullable enable
using Responder.Desktop;
using Responder.Desktop.Headless;
using Responder.Desktop.Scripting;
using Responder.Engine;
using Responder.Platform;

namespace Responder.Tests.Game;

/// <summary>
/// Engine state belongs to the thread that runs the frame: a thread without an engine is told so
/// at once instead of reading some other run, and the game's background threads (ad reports,
/// downloads) never ask.
/// </summary>
[Collection("Engine")]
public sealed class RuntimeThreadTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "responder-threads-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_thread_without_an_engine_gets_an_error_naming_it_and_a_report_that_asks_is_logged_as_failed()
    {
        using var host = new HeadlessHost();
        Assert.Same(host.Runtime, Runtime.Current);

        Exception? seen = null;
        bool hasCurrent = true;
        var other = new Thread(() =>
        {
            hasCurrent = Runtime.HasCurrent;
            try { _ = Runtime.Current; } catch (Exception e) { seen = e; }
        }) { Name = "not the frame" };
        other.Start();
        other.Join();
        Assert.False(hasCurrent);
        var error = Assert.IsType<InvalidOperationException>(seen);
        Assert.Contains("'not the frame'", error.Message);

        // A report handler that reached for the engine would fail, and the log says so.
        long mark = host.Runtime.Log.NextIndex;
        int before = Runtime.ReadsWithoutRuntime;
        AdReportThread.Post(() => _ = Runtime.Current.Time, host.Runtime.Log);
        Assert.True(AdReportThread.Flush(TimeSpan.FromSeconds(5)));
        Assert.True(host.Runtime.Log.Contains("Ad report handler failed: InvalidOperationException", mark));
        Assert.Equal(before + 1, Runtime.ReadsWithoutRuntime);

        host.Dispose();
        Assert.False(Runtime.HasCurrent);
        Assert.Throws<InvalidOperationException>(() => Runtime.Current);
    }

    [Fact]
    public void A_run_with_downloads_and_ad_reports_never_reads_the_engine_off_the_frame_thread()
    {
        using var server = new TestHttpServer();
        server.Put("/campaign.png", AdsKit.CampaignPng, "image/png");
        var sample = System.Text.Json.Nodes.JsonNode.Parse(AdsKit.SampleDocument)!.AsObject();
        sample["CompaignImgURL"] = server.Url("/campaign.png");
        server.Put("/ads.json", sample.ToJsonString());
        const string script = """
            wait-scene MainMenu 12
            type NameField "Sam"
            click GetName
            wait 1
            click RewardedVideoActivePanelButton
            wait 1
            click RewardedVideoScore
            expect-log "[ads] rewarded video complete: reward in MainMenu" 7
            click RewardedVideoBackButton
            wait 1
            click OnClickPlayButton
            wait-scene LevelSelection 12
            wait 5.2
            click CloseCrossPromo
            """;

        int before = Runtime.ReadsWithoutRuntime;
        var err = new StringWriter();
        var options = new LaunchOptions
        {
            Headless = true, DataDir = _dir, AdConfigUrl = server.Url("/ads.json"), AdsSim = new AdsSimSettings(1, 0.5, 5),
        };
        int status = new HeadlessRunner(options, TextWriter.Null, err).Run(ScriptParser.Parse(script, "threads.txt"));

        Assert.True(status == 0, err.ToString());
        Assert.True(server.Hits("/ads.json") == 1 && server.Hits("/campaign.png") == 1, "both downloads ran on the web client's workers");
        Assert.NotEqual(0, AdReportThread.ManagedThreadId);
        Assert.Equal(before, Runtime.ReadsWithoutRuntime);
        Assert.DoesNotContain("InvalidOperationException", File.ReadAllText(Path.Combine(_dir, "player.log")));
    }
}
