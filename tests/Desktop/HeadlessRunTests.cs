/*
 * Calls `App.Run` in this process with a script file and in-memory writers, then checks the exit
 * status, the error text and what the run left in its data folder. `Run` writes the script, builds
 * the arguments and returns all three results. The unwritable-folder test builds its own arguments
 * because it needs a different `--data-dir`. Xunit makes a new instance for each case, so the
 * constructor and `Dispose` give every case its own temp folder.
 */
using Responder.Desktop;

namespace Responder.Tests.Desktop;

/// <summary>Whole headless runs through the executable's entry: scripts, exit statuses, the real game.</summary>
[Collection("Engine")]
public class HeadlessRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "responder-headless-" + Guid.NewGuid().ToString("N"));

    public HeadlessRunTests() => Directory.CreateDirectory(_dir);
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>
    /// The script is named `run.txt` because the expected messages quote that name. The `data`
    /// subfolder is only named here, not created, and `extra` goes after the fixed options.
    /// </summary>
    private (int status, string stdout, string stderr) Run(string script, params string[] extra)
    {
        var path = Path.Combine(_dir, "run.txt");
        File.WriteAllText(path, script);
        var o = new StringWriter(); var e = new StringWriter();
        var args = new[] { "--headless", "--data-dir", Path.Combine(_dir, "data"), "--script", path }.Concat(extra).ToArray();
        return (App.Run(args, o, e), o.ToString(), e.ToString());
    }

    [Theory]
    [InlineData("wait 1\nclick FixtureButton\nexpect-log \"Fixture button clicked\" 0.5\n", 0, "")]
    [InlineData("wait 1\nclick NoSuchButton\nquit\n", 1, "run.txt:2: click NoSuchButton: no clickable button named 'NoSuchButton'")]
    [InlineData("wait 1\nexpect-log \"Fixture button clicked\" 2\n", 1, "run.txt:2: ")]
    [InlineData("wait 1\nclick\n", 2, "run.txt:2: click takes 1 argument")]
    [InlineData("wait 1\nfly away\n", 2, "run.txt:2: unknown command 'fly'")]
    public void A_script_exits_0_when_every_step_holds_1_at_a_failed_step_and_2_when_it_does_not_parse(string script, int status, string stderr)
    {
        var run = Run(script, "--fixture");
        Assert.True(run.status == status, run.stderr);
        Assert.Contains(stderr, run.stderr);
    }

    [Fact]
    public void The_real_game_boots_to_the_main_menu_headless_and_keeps_a_log_in_the_data_folder()
    {
        var run = Run("wait-scene Start 1\nwait-scene MainMenu 30\nbuttons\nquit\n", "--no-ads");
        Assert.True(run.status == 0, run.stderr);
        var log = File.ReadAllText(Path.Combine(_dir, "data", "player.log"));
        Assert.Contains("Scene 'MainMenu' loaded", log);
        Assert.Contains("buttons: ", log);
        Assert.True(File.Exists(Path.Combine(_dir, "data", "prefs.json")), "the store was not saved on quit");
    }

    [Theory]
    [InlineData("")]
    [InlineData("sub")]
    public void A_data_folder_that_cannot_be_written_stops_the_run_with_status_2_before_anything_plays(string below)
    {
        // A plain file stands where the folder should be. The two cases aim at the file itself and
        // at `sub` beneath it; neither can become a directory, whatever rights the user has.
        var file = Path.Combine(_dir, "taken");
        File.WriteAllText(file, "not a folder");
        var target = below.Length == 0 ? file : Path.Combine(file, below);
        var script = Path.Combine(_dir, "run.txt");
        File.WriteAllText(script, "wait 1\nquit\n");
        var o = new StringWriter(); var e = new StringWriter();

        int status = App.Run(new[] { "--headless", "--fixture", "--data-dir", target, "--script", script }, o, e);

        Assert.True(status == 2, e.ToString());
        Assert.Contains($"cannot use the folder {target}", e.ToString());
        Assert.Contains("--data-dir", e.ToString());
        // The refusal must also leave the file in the way untouched.
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    [Fact]
    public void A_screenshot_headless_is_logged_as_skipped_not_failed()
    {
        var run = Run("wait 0.2\nscreenshot shot.png\n", "--fixture");
        Assert.True(run.status == 0, run.stderr);
        Assert.Contains("no window in a headless run", File.ReadAllText(Path.Combine(_dir, "data", "player.log")));
    }
}
