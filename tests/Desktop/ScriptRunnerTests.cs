/*
 * Plays short scripts against two small scenes and checks how the runner ends: passed, or failed
 * with the file, line and reason. Play does the common work: it parses the text, loads scene A in
 * a headless host and takes turns between stepping the host and updating the runner. The scenes'
 * buttons, text field and axis watcher report to the log, which is where scripts and tests look
 * for the effects.
 */
using System.Numerics;
using Responder.Desktop.Scripting;
using Responder.Engine;

namespace Responder.Tests.Desktop;

/// <summary>Scripts played against a small headless scene, the way the headless host plays them.</summary>
[Collection("Engine")]
public class ScriptRunnerTests
{
    /// <summary>
    /// Stands in for the window when a script asks for a picture. Nothing is drawn: the path is
    /// noted and the ticket completed at once, with an error if the path contains "unwritable" and
    /// with null, meaning success, otherwise.
    /// </summary>
    private sealed class FakeHost : IScriptHost
    {
        public readonly List<string> Shots = new();
        public ScreenshotTicket RequestScreenshot(string path)
        {
            Shots.Add(path);
            var t = new ScreenshotTicket { Path = path };
            t.Complete(path.Contains("unwritable") ? "cannot write there" : null);
            return t;
        }
    }

    /// <summary>Logs what the axes do, once per direction.</summary>
    private sealed class AxisWatcher : Component
    {
        private readonly HashSet<string> _seen = new();
        public override void Update()
        {
            // The axis is tested first, so a direction is marked as seen only once it has passed
            // the threshold; Add then returns false on later frames and the line is not repeated.
            if (Input.GetAxis("Horizontal") > 0.5f && _seen.Add("right")) Debug.Log("moving right");
            if (Input.GetAxis("Vertical") < -0.5f && _seen.Add("back")) Debug.Log("moving back");
        }
    }

    private static IEnumerable<float> SceneA()
    {
        var canvas = UI.Canvas("Canvas");
        var c = Color.Hex("#2f6fd8");
        UI.Button(canvas, "Go", "Go", new Vector2(0f, 200f), new Vector2(200f, 60f), c, () => Debug.Log("went"));
        UI.Button(canvas, "ToB", "B", new Vector2(0f, 100f), new Vector2(200f, 60f), c, () => SceneManager.LoadScene("B"));
        // Stops scaled time, which lets a script show that its own waits do not depend on it.
        UI.Button(canvas, "Pause", "Pause", new Vector2(0f, 0f), new Vector2(200f, 60f), c, () => Time.timeScale = 0f);
        UI.Button(canvas, "Confirm", "OK", new Vector2(0f, -100f), new Vector2(200f, 60f), c, () => Debug.Log("confirmed")).Hotkeys(KeyCode.Return);
        // Present in the scene but not interactable, so clicks must not find it and the buttons
        // step must not list it.
        UI.Button(canvas, "Locked", "Locked", new Vector2(300f, 0f), new Vector2(200f, 60f), c, () => Debug.Log("unlocked")).interactable = false;
        UI.InputField(canvas, "Field", new Vector2(0f, -200f), new Vector2(260f, 44f), "name", n => Debug.Log($"name {n}"));
        new GameObject("Watcher").AddComponent<AxisWatcher>();
        Debug.Log("scene A ready");
        yield return 1f;
    }

    private static IEnumerable<float> SceneB()
    {
        new GameObject("Nothing");
        yield return 1f;
    }

    /// <summary>
    /// Returns the runner, the fake host and the runtime for the test to inspect. The scene is
    /// loaded before the runner is made, and the runner gets one update before the first host step.
    /// The loop ends when the script is done or the game has quit; the cap of 100,000 rounds keeps
    /// a script that never finishes from hanging the tests.
    /// </summary>
    private static (ScriptRunner runner, FakeHost host, Runtime rt) Play(string text)
    {
        var script = ScriptParser.Parse(text, "test.txt");
        var host = new HeadlessHost();
        host.Register("A", SceneA);
        host.Register("B", SceneB);
        host.Load("A");
        var fake = new FakeHost();
        var runner = new ScriptRunner(script, host.Runtime, fake);
        runner.Update();
        for (int i = 0; i < 100_000 && runner.Status == ScriptStatus.Running && !host.Runtime.HasQuit; i++)
        {
            host.Step();
            runner.Update();
        }
        return (runner, fake, host.Runtime);
    }

    /// <summary>
    /// In the Pause row, wait 2 has to finish although the time scale is 0, and the click after it
    /// must still work. The last row shows that the same button can be clicked in three successive
    /// steps.
    /// </summary>
    [Theory]
    [InlineData("click Go\nexpect-log \"went\" 0.1")]
    [InlineData("key Enter\nexpect-log \"confirmed\" 0.1")]
    [InlineData("click ToB\nwait-scene B 1")]
    [InlineData("click Pause\nwait 2\nclick Go\nexpect-log \"went\" 0.5")]
    [InlineData("hold D 0.3\nexpect-no-log \"moving back\" 0.1")]
    [InlineData("axis Vertical -1 0.2\nexpect-no-log \"moving right\" 0.1")]
    [InlineData("type Field \"Ana\"\nkey Enter\nexpect-log \"name Ana\" 0.2")]
    [InlineData("# only a comment\n\nwait 0.5  # and a trailing one")]
    [InlineData("click Go\nclick Go\nclick Go")]
    public void A_script_whose_steps_all_hold_passes(string text)
    {
        var (runner, _, _) = Play(text);
        Assert.True(runner.Status == ScriptStatus.Passed, runner.Failure);
    }

    /// <summary>
    /// The row with "scene A ready" pins that expect-log does not accept a line the scene wrote
    /// while it was being built. Locked fails like a missing button.
    /// </summary>
    [Theory]
    [InlineData("click Missing", 1, "no clickable button named 'Missing' (clickable: ")]
    [InlineData("wait 0.1\nclick Locked", 2, "no clickable button named 'Locked'")]
    [InlineData("expect-log \"never\" 0.5", 1, "no log line containing \"never\" within 0.5 s")]
    [InlineData("click Go\nexpect-no-log \"went\" 0.2", 2, "a log line contains \"went\"")]
    [InlineData("wait-scene B 0.5", 1, "scene 'B' not active within 0.5 s (active: 'A')")]
    [InlineData("expect-log \"scene A ready\" 0.3", 1, "no log line")]
    [InlineData("type Nowhere \"x\"", 1, "no text field named 'Nowhere'")]
    [InlineData("wait 0.1\nscreenshot /unwritable/x.png", 2, "cannot write there")]
    public void The_first_step_that_does_not_hold_fails_the_run_with_its_line_and_why(string text, int line, string why)
    {
        var (runner, _, _) = Play(text);
        Assert.Equal(ScriptStatus.Failed, runner.Status);
        // The name test.txt is the one Play hands to the parser.
        Assert.StartsWith($"test.txt:{line}: ", runner.Failure);
        Assert.Contains(why, runner.Failure);
    }

    [Fact]
    public void Holding_a_key_and_an_axis_drive_the_named_axes()
    {
        // Right drives Horizontal beyond 0.5, and -0.8 lies below the watcher's threshold of -0.5,
        // so both lines must appear.
        var (runner, _, rt) = Play("hold Right 0.2\naxis Vertical -0.8 0.2");
        Assert.Equal(ScriptStatus.Passed, runner.Status);
        Assert.True(rt.Log.Contains("moving right"));
        Assert.True(rt.Log.Contains("moving back"));
    }

    [Fact]
    public void Buttons_lists_the_clickable_buttons_and_screenshot_asks_the_host()
    {
        var (runner, host, rt) = Play("buttons\nscreenshot shots/a.png");
        Assert.Equal(ScriptStatus.Passed, runner.Status);
        // Single also fails if the list was logged more than once.
        var line = rt.Log.Snapshot().Single(l => l.Text.StartsWith("buttons: ")).Text;
        foreach (var name in new[] { "Go", "ToB", "Pause", "Confirm" }) Assert.Contains(name, line);
        Assert.DoesNotContain("Locked", line);
        Assert.Equal(new[] { "shots/a.png" }, host.Shots);
    }

    [Fact]
    public void Quit_ends_the_game_and_the_steps_after_it_never_run()
    {
        // The expected text is never logged, so if the last step were reached the run could not
        // end as passed.
        var (runner, _, rt) = Play("click Go\nquit\nexpect-log \"never written\" 5");
        Assert.Equal(ScriptStatus.Passed, runner.Status);
        Assert.True(rt.HasQuit);
        Assert.True(rt.Log.Contains("went")); // the click before quit still landed
    }
}
