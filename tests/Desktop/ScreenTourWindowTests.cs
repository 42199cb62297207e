namespace Responder.Tests.Desktop;

/// <summary>
/// The way a player goes from the menu into a level, played in a real window that is not 16:9
/// (1000x720: the UI is letterboxed with bars above and below). Every screen must be reached and
/// drawn, and nothing laid out beyond the UI's edges may show in the bars.
/// </summary>
public abstract class ScreenTour : IDisposable
{
    protected readonly string Dir = Path.Combine(Path.GetTempPath(), "responder-tour-" + Guid.NewGuid().ToString("N"));
    protected ScreenTour() => Directory.CreateDirectory(Dir);
    public void Dispose() { try { Directory.Delete(Dir, true); } catch (IOException) { } }

    protected string Shot(string name) => Path.Combine(Dir, "shots", name + ".png");

    private protected Executable.Result Play(string options, string script)
    {
        var path = Path.Combine(Dir, "tour.txt");
        File.WriteAllText(path, script);
        return Executable.UnderXvfb($"$GAME --width 1000 --height 720 --no-ads --data-dir {Executable.Quote(Path.Combine(Dir, "data"))} --script {Executable.Quote(path)} {options}");
    }

    private protected static Picture Drawn(string path)
    {
        var pic = Picture.Load(path);
        Assert.Equal((1000, 720), (pic.Width, pic.Height));
        Assert.True(pic.DistinctColours() > 20, $"{Path.GetFileName(path)} is nearly blank ({pic.DistinctColours()} colours)");
        return pic;
    }
}

public sealed class FrontEndTourWindowTests : ScreenTour
{
    [WindowFact]
    public void Every_screen_from_the_menu_to_the_level_is_reached_and_drawn()
    {
        string[] screens = { "menu", "loading", "levels", "trucks", "level" };
        var run = Play("", $"""
            wait-scene MainMenu 14
            screenshot {Shot("menu")}
            type NameField "Sam"
            click GetName
            wait 0.6
            click OnClickPlayButton
            wait-scene Loading 3
            wait 0.5
            screenshot {Shot("loading")}
            wait-scene LevelSelection 8
            wait 0.5
            screenshot {Shot("levels")}
            click SelectLevel1
            wait-scene FireTruckSelection 3
            wait 0.5
            screenshot {Shot("trucks")}
            click ConfirmButton
            wait-scene GamePlay 20
            wait 0.5
            screenshot {Shot("level")}
            quit

            """);

        Assert.True(run.ExitCode == 0, run.ToString());
        foreach (var s in screens) Drawn(Shot(s));
    }
}

public sealed class LevelTourWindowTests : ScreenTour
{
    [WindowFact]
    public void In_play_the_help_strip_parked_above_the_screen_stays_out_of_the_bar()
    {
        var run = Play("--level 1", $"""
            wait-scene GamePlay 20
            click ObjectPannelOKBtnClick
            wait 14
            screenshot {Shot("play")}
            quit

            """);

        Assert.True(run.ExitCode == 0, run.ToString());
        var pic = Drawn(Shot("play"));
        // The bar above the UI shows the sky; the help strip waiting above the reference space is a dark frame.
        var top = pic.At(0.5f, 0.02f);
        Assert.True(top.R + top.G + top.B > 300, $"expected sky in the bar above the UI, found {top.R},{top.G},{top.B}");
    }
}
