/*
 * Runs the game executable under a virtual display with a scripted player, then judges the
 * simulated ads by pixels of two screenshots. The script file, game data and pictures share one
 * temporary directory, created by the constructor and deleted by Dispose. The pictures can be read
 * only after the run has ended, so the exit code is checked first.
 */
namespace Responder.Tests.Desktop;

/// <summary>The simulated ads as the real window draws them, with the sample configuration.</summary>
public class AdWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "responder-adwindow-" + Guid.NewGuid().ToString("N"));

    public AdWindowTests() => Directory.CreateDirectory(_dir);
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>
    /// Low blue separates the badge from the light card, whose check needs blue above 210.
    /// </summary>
    private static bool Yellow(Raylib_cs.Color c) => c.R > 220 && c.G > 180 && c.B < 110;

    [WindowFact]
    public void A_rewarded_video_in_the_menu_is_drawn_as_a_marked_demo_ad_with_its_progress_and_pays_when_watched()
    {
        string video = Path.Combine(_dir, "video.png"), menu = Path.Combine(_dir, "menu.png");
        var script = Path.Combine(_dir, "ads.txt");
        // Waiting for the "shown" log line before the 1.5 s pause ties the first screenshot to the
        // ad's start, not to the click.
        File.WriteAllText(script, $"""
            wait-scene MainMenu 15
            type NameField "Sam"
            click GetName
            wait 1
            click RewardedVideoActivePanelButton
            wait 1
            click RewardedVideoScore
            expect-log "[ads] Admob rewarded shown" 3
            wait 1.5
            screenshot {video}
            expect-log "[ads] rewarded video complete: reward in MainMenu" 8
            wait 1
            screenshot {menu}
            quit
            """);
        // With fill=1 every load succeeds, since NextDouble stays below 1.
        var run = Executable.UnderXvfb($"$GAME --data-dir {Executable.Quote(Path.Combine(_dir, "data"))} --script {Executable.Quote(script)} --ads-sim fill=1,latency=0.3,seed=2");
        Assert.True(run.ExitCode == 0, run.ToString());

        var during = Picture.Load(video);
        // Sample points are fractions of a 1280x720 layout, so 230 becomes about 0.18 of the
        // width.
        var badge = during.At(230f / 1280, 150f / 720);
        Assert.True(Yellow(badge), $"expected the yellow DEMO AD badge on the card, found {badge.R},{badge.G},{badge.B}");
        var card = during.At(250f / 1280, 470f / 720);
        Assert.True(card.R > 220 && card.G > 220 && card.B > 210, $"expected the light card, found {card.R},{card.G},{card.B}");
        var bar = during.At(270f / 1280, 490f / 720);
        Assert.True(bar.R > 200 && bar.G < 130 && bar.B < 60, $"expected the started progress bar, found {bar.R},{bar.G},{bar.B}");

        // The video is gone and the menu's own banner shows at the bottom centre, marked too.
        var after = Picture.Load(menu);
        var small = after.At(490f / 1280, 710f / 720);
        Assert.True(Yellow(small), $"expected the small banner's badge, found {small.R},{small.G},{small.B}");
        // Same point as the first badge check, so yellow here would mean the card remained.
        Assert.False(Yellow(after.At(230f / 1280, 150f / 720)), "the video card is still drawn");
    }
}
