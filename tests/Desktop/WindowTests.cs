/*
 * Runs the game executable as a process of its own and judges it from outside: by exit status,
 * console output, screenshots and the files it leaves in its data folder. Script writes a
 * scenario, Game builds the shell command that plays it, and Executable.UnderXvfb runs that
 * command on a virtual display. Tests that need real input start the game in the background, drive
 * it with xdotool and then wait for its process, so that the status they see is the game's. A test
 * that runs the game twice uses one data folder for both runs, which is how remembered settings
 * are checked. The refusals without a usable display use Executable.Run or DisplayCheck directly.
 */
using Responder.Desktop;
using Responder.Desktop.Fixture;

namespace Responder.Tests.Desktop;

/// <summary>
/// The real executable in a window on a virtual display: it opens, draws, takes screenshots,
/// sees clicks from outside, and exits cleanly. No display at all gives a clear refusal.
/// </summary>
public class WindowTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test case, so each case gets its own folder, and the
    /// random name keeps cases and parallel runs from seeing each other's settings, logs and
    /// pictures.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "responder-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(_dir);
    /// <summary>
    /// An IOException, such as from a file still held open, must not turn a passed test into a
    /// failed one; the folder is then left behind in the temp directory.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>
    /// The file name is fixed, so a second call replaces the first scenario. A run has to be over
    /// before the next script is written.
    /// </summary>
    private string Script(string text)
    {
        var path = Path.Combine(_dir, "scenario.txt");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Building the command already writes the script file. $GAME is left for the shell to expand,
    /// the two paths are quoted for it, and options go in as they stand, so a caller must quote
    /// anything in them that the shell would split.
    /// </summary>
    private string Game(string options, string script) =>
        $"$GAME --data-dir {Executable.Quote(Path.Combine(_dir, "data"))} --script {Executable.Quote(Script(script))} {options}";

    [WindowFact]
    public void The_fixture_scene_draws_lit_meshes_the_right_way_round_and_the_run_exits_0()
    {
        var shot = Path.Combine(_dir, "shots", "fixture.png"); // a folder that does not exist yet
        var run = Executable.UnderXvfb(Game("--fixture", $"wait 0.5\nscreenshot {shot}\nquit\n"));

        Assert.True(run.ExitCode == 0, run.ToString());
        // Checked only after the exit status, so a run that failed is reported as such and not as
        // a missing picture.
        var pic = Picture.Load(shot);
        Assert.Equal((1280, 720), (pic.Width, pic.Height));
        // A window that was only cleared would hold a single colour or a few, so more than 20
        // shows that something was really drawn.
        Assert.True(pic.DistinctColours() > 20, $"the picture is nearly blank ({pic.DistinctColours()} colours)");
        // the fixture's red box stands right of the road: a mirrored view would put it on the left
        var red = pic.At(0.66f, 0.55f);
        Assert.True(red.R > 150 && red.G < 90 && red.B < 90, $"expected the red box at the right, found {red.R},{red.G},{red.B}");
        // Positions are fractions from the top left: 0.05 of 720 is 36 pixels down, which only an
        // upright picture fills with sky.
        var sky = pic.At(0.5f, 0.05f);
        Assert.True(sky.B > sky.R, $"expected sky at the top, found {sky.R},{sky.G},{sky.B}");
    }

    [WindowFact]
    public void A_scene_drawn_at_a_lower_render_scale_is_stretched_over_the_window_the_right_way_up()
    {
        var shot = Path.Combine(_dir, "scaled.png");
        // At 0.5 the scene is drawn at half the width and height, 640x360 for this window, and
        // then enlarged.
        var run = Executable.UnderXvfb(Game("--fixture --render-scale 0.5", $"wait 0.5\nscreenshot {shot}\nquit\n"));

        Assert.True(run.ExitCode == 0, run.ToString());
        var pic = Picture.Load(shot);
        // The screenshot has the size of the window, not of the smaller scene behind it.
        Assert.Equal((1280, 720), (pic.Width, pic.Height));
        // an off-screen picture shown upside down or mirrored would move the sky and the red box
        var red = pic.At(0.66f, 0.55f);
        Assert.True(red.R > 150 && red.G < 90 && red.B < 90, $"expected the red box at the right, found {red.R},{red.G},{red.B}");
        var sky = pic.At(0.5f, 0.05f);
        Assert.True(sky.B > sky.R, $"expected sky at the top, found {sky.R},{sky.G},{sky.B}");
    }

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1100, 700)] // another shape: the UI is letterboxed and clipped to its band
    public void Over_a_stretched_scene_the_ui_stays_the_right_way_up(int width, int height)
    {
        // The size is part of the name, and it goes to the game both as options and as the
        // expected picture size below.
        var shot = Path.Combine(_dir, $"ui-{width}x{height}.png");
        var run = Executable.UnderXvfb(Game($"--fixture --render-scale 0.5 --width {width} --height {height}", $"wait 2.5\nscreenshot {shot}\nquit\n"));

        Assert.True(run.ExitCode == 0, run.ToString());
        var pic = Picture.Load(shot);
        Assert.Equal((width, height), (pic.Width, pic.Height));
        // the fixture's dark panel sits at the top left, over the sky: a UI turned over with the
        // picture under it would leave bright sky there
        int dark = 0, all = 0;
        // A grid of about ten columns by eight rows over the panel. Adding up float steps may or
        // may not reach the last value, so the samples are counted in the inner loop's step
        // instead of being taken as 80.
        for (float fx = 0.06f; fx <= 0.24f; fx += 0.02f)
            for (float fy = 0.12f; fy <= 0.26f; fy += 0.02f, all++)
            {
                var c = pic.At(fx, fy);
                // The three channels add up to at most 765, so under 200 is dark whatever the
                // tint.
                if (c.R + c.G + c.B < 200) dark++;
            }
        // At least 70 percent in whole numbers: of 80 samples, 56 must be dark. The rest leaves
        // room for text or other bright details on the panel.
        Assert.True(dark * 10 >= all * 7, $"expected the dark panel at the top left, {dark} of {all} samples there are dark");
    }

    [WindowFact(needsXdotool: true)]
    public void A_moved_window_opens_at_that_place_next_time()
    {
        // The game runs in the background while xdotool finds its window, waiting up to 60 seconds
        // for it, and moves it. The closing wait hands the game's exit status to the shell;
        // without it the status would be xdotool's. The 3 seconds in the script have to outlast
        // the search, the pause and the move.
        var move = Game("--fixture", "wait 3\nquit\n") + " & pid=$!\n" +
                   "wid=$(timeout 60 xdotool search --sync --onlyvisible --name '^Responder$' | head -n1)\n" +
                   "sleep 0.5\n" +
                   "xdotool windowmove \"$wid\" 120 80\n" +
                   "wait $pid";
        var first = Executable.UnderXvfb(move);
        Assert.True(first.ExitCode == 0, first.ToString());
        // Read after the process has ended, so this is what was really stored for the next start.
        // The checks below depend on the exact spacing of the JSON text.
        var prefs = File.ReadAllText(Path.Combine(_dir, "data", "prefs.json"));
        Assert.Contains("\"window_x\": 120", prefs);
        Assert.Contains("\"window_y\": 80", prefs);

        // This call overwrites scenario.txt, so it must come after the first run. The data folder
        // is the same, and no option names a position, so the place can only come from the stored
        // settings.
        var look = Game("--fixture", "wait 1.5\nquit\n") + " & pid=$!\n" +
                   "wid=$(timeout 60 xdotool search --sync --onlyvisible --name '^Responder$' | head -n1)\n" +
                   "sleep 0.5\n" +
                   "xdotool getwindowgeometry \"$wid\"\n" +
                   "wait $pid";
        var second = Executable.UnderXvfb(look);
        Assert.True(second.ExitCode == 0, second.ToString());
        // This line is printed by xdotool, not by the game, so it is the X server's view of where
        // the window is.
        Assert.Contains("Position: 120,80", second.Stdout);
    }

    [WindowFact(needsXdotool: true)]
    public void A_level_pauses_when_its_window_loses_focus()
    {
        // no script: a script plays on whatever has the focus. Focus goes to the root window and back
        // until the level is in play and the pause comes; then a signal ends the run.
        var data = Path.Combine(_dir, "data");
        // Quoted for use inside the shell command; the test itself reads the same file through the
        // plain path further down.
        var log = Executable.Quote(Path.Combine(data, "player.log"));
        // Each round gives the window the focus for 0.4 seconds and takes it away for as long,
        // because a loss only counts after the focus was had. Sixty rounds make about 48 seconds
        // in which the level may get into play, and the loop stops as soon as the log shows the
        // pause. The TERM signal must lead to an orderly exit with status 0.
        var cmd = $"$GAME --data-dir {Executable.Quote(data)} --no-ads --mute --level 7 & pid=$!\n" +
                  "wid=$(timeout 60 xdotool search --sync --onlyvisible --name '^Responder$' | head -n1)\n" +
                  "root=$(xdotool search --maxdepth 0 --name '' | head -n1)\n" +
                  "for i in $(seq 1 60); do\n" +
                  "  xdotool windowfocus \"$wid\"; sleep 0.4; xdotool windowfocus \"$root\"; sleep 0.4\n" +
                  $"  grep -q 'Window lost focus' {log} 2>/dev/null && break\n" +
                  "done\n" +
                  // two more losses under the pause panel: they neither resume nor pause again
                  "for i in 1 2; do xdotool windowfocus \"$wid\"; sleep 0.4; xdotool windowfocus \"$root\"; sleep 0.4; done\n" +
                  "kill -TERM $pid\nwait $pid";
        var run = Executable.UnderXvfb(cmd);
        Assert.True(run.ExitCode == 0, run.ToString());
        var text = File.ReadAllText(Path.Combine(data, "player.log"));
        Assert.Contains("Window lost focus: the level is paused", text);
        // One line in the whole log proves that the two further losses were not taken as new
        // pauses.
        Assert.Equal(1, text.Split('\n').Count(l => l.Contains("Window lost focus")));
    }

    [WindowFact]
    public void The_real_game_boots_in_a_window_and_its_boot_screen_is_drawn()
    {
        var shot = Path.Combine(_dir, "boot.png");
        // The script waits for the scene by name and then one more second, so the picture is not
        // taken in the moment of loading.
        var run = Executable.UnderXvfb(Game("--no-ads", $"wait-scene Start 5\nwait 1\nscreenshot {shot}\nquit\n"));

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(Picture.Load(shot).DistinctColours() > 20, "the boot screen is nearly blank");
        // A colourful picture alone could show some other screen; the log ties it to the Start
        // scene.
        Assert.Contains("Scene 'Start' loaded", File.ReadAllText(Path.Combine(_dir, "data", "player.log")));
    }

    [WindowFact]
    public void A_live_script_in_a_window_runs_on_while_its_program_thinks_and_ends_with_its_input()
    {
        var data = Executable.Quote(Path.Combine(_dir, "data"));
        // The braces send both reports through one pipe with a second between them, and the dash
        // makes the game read its script from that pipe. There is no quit: the end of the input
        // ends the run. A pipeline's status is that of its last command, here the game.
        var run = Executable.UnderXvfb($"{{ echo report; sleep 1; echo report; }} | $GAME --fixture --log-stdout --data-dir {data} --script -");

        Assert.True(run.ExitCode == 0, run.ToString());
        // The log shares standard output, so only lines starting with "state " are taken. Cutting
        // those six characters leaves the JSON.
        var states = run.Stdout.Split('\n').Where(l => l.StartsWith("state ")).Select(l => System.Text.Json.JsonDocument.Parse(l[6..]).RootElement).ToList();
        Assert.Equal(2, states.Count);
        Assert.Contains("FixtureButton", states[0].GetProperty("buttons").EnumerateArray().Select(b => b.GetString()));
        // No wait between the two reports: only a game that kept running has a later clock.
        Assert.True(states[1].GetProperty("t").GetDouble() > states[0].GetProperty("t").GetDouble(), run.Stdout);
    }

    [WindowFact(needsXdotool: true)]
    public void A_click_and_a_key_sent_from_outside_reach_the_game()
    {
        // The button sits at the bottom centre of the 1280x720 reference space (530..750, 578..642).
        var script = $"expect-log \"{FixtureScene.ClickedLine}\" 60\nexpect-log \"{FixtureScene.ClickedLine}\" 60\nquit\n";
        // The click at 640,610 is the middle of the button, and 0.05 seconds between press and
        // release is about three frames at 60 per second. The pointer then moves away to 20,20
        // before Return is sent, so the second activation has to come from the key and not from
        // the mouse.
        var cmd = Game("--fixture", script) + " & pid=$!\n" +
                  "wid=$(timeout 60 xdotool search --sync --onlyvisible --name '^Responder$' | head -n1)\n" +
                  "sleep 1\n" +
                  "xdotool mousemove --window \"$wid\" 640 610 mousedown 1 sleep 0.05 mouseup 1\n" +
                  "sleep 0.5\n" +
                  "xdotool mousemove --window \"$wid\" 20 20 key --delay 100 Return\n" +
                  "wait $pid";
        var run = Executable.UnderXvfb(cmd);
        // Only the status is checked here, so the two expect-log steps in the script carry the
        // result.
        Assert.True(run.ExitCode == 0, run.ToString());
    }

    [WindowFact(needsXdotool: true)]
    public void A_name_typed_on_the_keyboard_in_the_C_locale_is_edited_confirmed_with_Enter_and_kept()
    {
        // no script: real key events from outside, into the first run's name panel (its field in the
        // middle of the 1280x720 window), with no locale set as on a bare X desktop
        var data = Path.Combine(_dir, "data");
        var log = Executable.Quote(Path.Combine(data, "player.log"));
        // The loops wait for log lines instead of fixed times: up to 60 seconds for the menu and
        // 10 for the confirmed name, so the signal does not come before the name is taken. After
        // typing "Alexx 2" the cursor is at the end; two Lefts put it before the space, and
        // BackSpace removes the second x, which leaves "Alex 2".
        var cmd = $"env -u LANG -u LC_ALL -u LC_CTYPE $GAME --data-dir {Executable.Quote(data)} --no-ads --mute & pid=$!\n" +
                  "timeout 60 xdotool search --sync --onlyvisible --name '^Responder$' >/dev/null\n" +
                  $"for i in $(seq 1 120); do grep -q \"Scene 'MainMenu' loaded\" {log} 2>/dev/null && break; sleep 0.5; done\n" +
                  "sleep 2\n" +
                  "xdotool mousemove 640 363 mousedown 1 sleep 0.05 mouseup 1\nsleep 0.5\n" +
                  "xdotool type --delay 80 'Alexx 2'\n" +
                  "xdotool key --delay 80 Left Left BackSpace Return\n" +
                  $"for i in $(seq 1 40); do grep -q 'STRING IS' {log} && break; sleep 0.25; done\n" +
                  "kill -TERM $pid\nwait $pid";
        var run = Executable.UnderXvfb(cmd);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("STRING IS....Alex 2", File.ReadAllText(Path.Combine(data, "player.log")));
        // The log shows that the name was confirmed, the settings file that it was kept beyond the
        // run.
        Assert.Contains("\"playerName\": \"Alex 2\"", File.ReadAllText(Path.Combine(data, "prefs.json")));
    }

    [WindowFact(needsXdotool: true)]
    public void A_resized_window_opens_at_that_size_next_time_with_the_UI_letterboxed()
    {
        // The 4 seconds in the script must cover finding and resizing the window, and still leave
        // the game time to notice its new size.
        var resize = Game("--fixture", "wait 4\nquit\n") + " & pid=$!\n" +
                     "wid=$(timeout 60 xdotool search --sync --onlyvisible --name '^Responder$' | head -n1)\n" +
                     "xdotool windowsize \"$wid\" 1000 600\n" +
                     "wait $pid";
        var first = Executable.UnderXvfb(resize);
        Assert.True(first.ExitCode == 0, first.ToString());

        var shot = Path.Combine(_dir, "again.png");
        // No width or height is given, so the size can only come from what the first run stored.
        var second = Executable.UnderXvfb(Game("--fixture", $"wait 0.5\nscreenshot {shot}\nquit\n"));
        Assert.True(second.ExitCode == 0, second.ToString());
        var pic = Picture.Load(shot);
        Assert.Equal((1000, 600), (pic.Width, pic.Height));
        // the button (bottom centre of the reference space) sits where the letterbox maps it
        var button = pic.At(0.5f, (18.75f + 610f * 0.78125f) / 600f);
        // In 1000x600 the scale is the smaller of 1000/1280 and 600/720, which is 0.78125. The UI
        // is then 562.5 high with bars of 18.75 above and below, so the button's centre at 610
        // lands at about 495 of 600.
        Assert.True(button.R > 200 && button.G < 140 && button.B < 90, $"expected the orange button, found {button.R},{button.G},{button.B}");
    }

    [WindowFact(needsXdotool: true)]
    public void F12_saves_one_screenshot_into_the_data_folder_and_nothing_where_the_game_was_started()
    {
        var start = Path.Combine(_dir, "start");
        Directory.CreateDirectory(start);
        // The game starts in the empty folder. Its script and data paths are absolute, so changing
        // directory does not affect them, and a file saved to a relative path would show up there.
        var cmd = $"cd {Executable.Quote(start)}\n" +
                  Game("--fixture", "expect-log \"Screenshot saved\" 60\nwait 0.5\nquit\n") + " & pid=$!\n" +
                  "wid=$(timeout 60 xdotool search --sync --onlyvisible --name '^Responder$' | head -n1)\n" +
                  "sleep 1\n" +
                  "xdotool key --window \"$wid\" --delay 100 F12\n" +
                  "wait $pid";
        var run = Executable.UnderXvfb(cmd);
        Assert.True(run.ExitCode == 0, run.ToString());
        // Exactly one picture may be here: a key held for a moment must not save one per frame.
        var shots = Directory.GetFiles(Path.Combine(_dir, "data", "screenshots"), "*.png");
        Assert.Single(shots);
        Assert.True(Picture.Load(shots[0]).DistinctColours() > 20, "the F12 screenshot is nearly blank");
        Assert.Empty(Directory.GetFileSystemEntries(start));
    }

    [WindowFact]
    public void A_script_key_F12_saves_a_screenshot_as_the_keyboard_does()
    {
        // The key comes from the script and not from xdotool, so this also runs where that tool is
        // missing.
        var run = Executable.UnderXvfb(Game("--fixture", "wait 0.5\nkey F12\nexpect-log \"Screenshot saved\" 10\nquit\n"));
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Single(Directory.GetFiles(Path.Combine(_dir, "data", "screenshots"), "*.png"));
    }

    [WindowFact]
    public void A_size_remembered_from_a_larger_screen_opens_within_this_one()
    {
        // The settings are planted before the first start, in the folder that Game passes as the
        // data folder.
        Directory.CreateDirectory(Path.Combine(_dir, "data"));
        File.WriteAllText(Path.Combine(_dir, "data", "prefs.json"),
            "{\"strings\":{},\"ints\":{\"window_width\":2560,\"window_height\":1440},\"floats\":{}}");
        var shot = Path.Combine(_dir, "big.png");
        var run = Executable.UnderXvfb(Game("--fixture", $"wait 0.5\nscreenshot {shot}\nquit\n"));
        Assert.True(run.ExitCode == 0, run.ToString());
        var pic = Picture.Load(shot);
        Assert.Equal((1280, 720), (pic.Width, pic.Height)); // the virtual screen's size
    }

    [Fact]
    public void Without_a_display_the_window_is_not_opened_and_the_message_says_what_to_do()
    {
        // Started directly and not under Xvfb, with the two display variables named for Run.
        // Status 2 is the refusal, and the message has to offer the ways out.
        var run = Executable.Run(new[] { "--data-dir", Path.Combine(_dir, "data") }, "DISPLAY", "WAYLAND_DISPLAY");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("no display", run.Stderr);
        Assert.Contains("--headless", run.Stderr);
        Assert.Contains("xvfb-run", run.Stderr);
    }

    [WindowFact]
    public void An_X_server_without_OpenGL_is_refused_with_status_2_instead_of_crashing()
    {
        var cmd = Game("--fixture", "wait 0.5\nquit\n");
        // The extra argument is an X server option that switches GLX off, so a display exists and
        // can be opened but offers no OpenGL.
        var run = Executable.UnderXvfb(cmd, "-extension GLX");
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("has no OpenGL (GLX) support", run.Stderr);
    }

    [Fact]
    public void A_display_variable_naming_no_running_server_is_refused_the_same_way_instead_of_crashing()
    {
        // The number is high so that no server is likely to be listening there. Unlike the test
        // without a display, the variable is set, and only trying to open it shows the problem.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = ":8657", ["WAYLAND_DISPLAY"] = null, ["XAUTHORITY"] = null };
        var run = Executable.Run(new[] { "--data-dir", Path.Combine(_dir, "data") }, env);
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("':8657' named by DISPLAY cannot be opened", run.Stderr);
        Assert.Contains("xvfb-run", run.Stderr);
    }

    [Theory]
    [InlineData(true, null, null, null, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData(true, null, "wayland-0", null, "start XWayland")]
    [InlineData(true, ":0", null, "cannot be opened", "':0' named by DISPLAY cannot be opened")]
    [InlineData(true, ":0", "wayland-0", null, null)]
    [InlineData(false, null, null, "cannot be opened", null)] // Windows and macOS open windows without an X server
    public void The_display_check_names_what_is_missing(bool usesX, string? display, string? wayland, string? xProblem, string? problem)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        bool probed = false;
        // Environment and X server are both replaced by lambdas, so this needs no display. The
        // probe also records that it was called.
        var found = DisplayCheck.Problem(n => env.GetValueOrDefault(n), usesX, () => { probed = true; return xProblem; });
        if (problem == null) Assert.Null(found);
        else Assert.Contains(problem, found);
        // The server is probed exactly when X is used and DISPLAY is set. With only
        // WAYLAND_DISPLAY the answer comes without a probe, and in the last row the probe's
        // problem is never asked for.
        Assert.Equal(usesX && display != null, probed);
    }
}
