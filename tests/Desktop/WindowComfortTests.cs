using Responder.Desktop;
using Responder.Engine;
using Responder.Game;

namespace Responder.Tests.Desktop;

public sealed class WindowComfortTests
{
    /// <summary>A pacer on a manual clock whose sleeps move the clock, so waiting is measured in clock time, not in the test's.</summary>
    private static (ManualClock clock, FramePacer pacer) Paced()
    {
        var clock = new ManualClock(0);
        return (clock, new FramePacer(clock, t => clock.Advance(Math.Max(t.TotalSeconds, 0.0001))));
    }

    [Theory]
    [InlineData(60, 0.005)]
    [InlineData(30, 0.012)]
    [InlineData(144, 0.001)]
    public void Capped_frames_start_one_period_apart_whatever_the_frame_cost(int cap, double work)
    {
        var (clock, pacer) = Paced();
        var starts = new List<double>();
        for (int i = 0; i < 20; i++)
        {
            starts.Add(clock.Now);
            clock.Advance(work);
            pacer.Wait(cap);
        }
        for (int i = 2; i < starts.Count; i++) Assert.Equal(1.0 / cap, starts[i] - starts[i - 1], 3);
    }

    [Fact]
    public void No_cap_never_waits_and_a_late_frame_starts_the_count_again_instead_of_rushing()
    {
        var (clock, pacer) = Paced();
        clock.Advance(0.003);
        pacer.Wait(0);
        Assert.Equal(0.003, clock.Now, 6);

        pacer.Wait(60);
        double start = clock.Now;
        clock.Advance(0.2); // a hitch
        pacer.Wait(60);
        double afterHitch = clock.Now;
        clock.Advance(0.001);
        pacer.Wait(60);
        // the next frame gets a whole period after the hitch, not a burst of catch-up frames
        Assert.Equal(1.0 / 60, clock.Now - afterHitch, 3);
        Assert.True(afterHitch - start >= 0.2);
    }

    [Theory]
    // focus per frame, script playing per frame, and the frame (index) in which focus counts as lost (-1 none)
    [InlineData("1 1 0", "0 0 0", 2)]
    [InlineData("0 0 1 0", "0 0 0 0", 3)]   // opened unfocused: only a loss after having focus counts
    [InlineData("0 0 0", "0 0 0", -1)]     // never had focus
    [InlineData("1 0 1 0", "1 1 0 0", 3)]   // lost under a script does not count; lost later does
    [InlineData("1 0 0 0", "0 0 0 0", 1)]   // once, not every frame it stays unfocused
    public void Focus_counts_as_lost_only_after_it_was_had_and_never_under_a_script(string focus, string script, int lostAt)
    {
        var watch = new FocusPause.Watch();
        var f = focus.Split(' ').Select(s => s == "1").ToArray();
        var sc = script.Split(' ').Select(s => s == "1").ToArray();
        var lost = Enumerable.Range(0, f.Length).Where(i => watch.Lost(f[i], sc[i])).ToList();
        Assert.Equal(lostAt < 0 ? new List<int>() : new List<int> { lostAt }, lost);
    }

    [Theory]
    [InlineData(1280, 720, 0f, 1280, 720)]   // automatic: a 720p window is drawn as it is
    [InlineData(2560, 1440, 0f, 1280, 720)]  // automatic: four times the pixels, drawn at a quarter
    [InlineData(800, 600, 0f, 800, 600)]     // never enlarged
    [InlineData(1920, 1080, 0f, 1280, 720)]  // automatic: 1080p drawn at 720p
    [InlineData(3440, 1440, 0f, 1484, 621)]  // automatic: a wide window keeps its shape
    [InlineData(1920, 1080, 0.5f, 960, 540)]
    [InlineData(1920, 1080, 1f, 1920, 1080)]
    public void The_scene_is_drawn_at_the_render_scale_or_at_most_720p_worth_of_pixels(int w, int h, float scale, int ew, int eh) =>
        Assert.Equal((ew, eh), DisplaySettings.SceneSize(w, h, scale));
}

[Collection("Engine")]
public sealed class IdlePacingTests
{
    [Theory]
    // cap, the screen has an idle rate, a pointer move at (s, -1 none), the frame looked at (s), its cap
    [InlineData(60, true, -1, 0.5, 60)]   // just opened: the full rate
    [InlineData(60, true, -1, 1.5, 30)]   // a second without input: the idle rate
    [InlineData(60, true, 1.5, 1.55, 60)] // the frame after a move is back at the full rate
    [InlineData(60, true, 1.5, 2.6, 30)]  // and drops again a second later
    [InlineData(24, true, -1, 3.0, 24)]   // a cap under the idle rate stays
    [InlineData(0, true, -1, 3.0, 0)]     // no cap stays no cap
    [InlineData(60, false, -1, 3.0, 60)]  // a screen without an idle rate (play) keeps the cap
    public void A_screen_left_alone_drops_to_its_idle_rate_and_input_restores_the_cap(int cap, bool screen, double moveAt, double at, int expected)
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        if (screen) new GameObject("Menu").AddComponent<IdleFrameRate>();
        var pacing = new IdlePacing();
        int last = -1;
        for (int frame = 1; frame / 60.0 <= at + 1e-9; frame++)
        {
            if (moveAt >= 0 && Math.Abs(frame / 60.0 - moveAt) < 0.5 / 60) rt.Input.SetPointer(new System.Numerics.Vector2(100, 100), false);
            host.Step();
            last = pacing.Cap(cap, rt.Input, rt.RenderSettings.idleFrameRate, host.Clock.Now);
        }
        Assert.Equal(expected, last);
    }

    [Fact]
    public void Leaving_the_screen_restores_the_cap()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var menu = new GameObject("Menu");
        menu.AddComponent<IdleFrameRate>();
        var pacing = new IdlePacing();
        for (int i = 0; i < 120; i++) { host.Step(); pacing.Cap(60, rt.Input, rt.RenderSettings.idleFrameRate, host.Clock.Now); }
        Assert.Equal(30, pacing.Cap(60, rt.Input, rt.RenderSettings.idleFrameRate, host.Clock.Now));
        rt.DestroyNow(menu);
        host.Step();
        Assert.Null(rt.RenderSettings.idleFrameRate);
        Assert.Equal(60, pacing.Cap(60, rt.Input, rt.RenderSettings.idleFrameRate, host.Clock.Now));
    }
}

public sealed class FrameCapRuleTests
{
    [Theory]
    // command line (-1 none), stored cap (-1 none), display's reported rate, the cap
    [InlineData(-1, -1, 0, 60)]     // a display that does not say: 60
    [InlineData(-1, -1, 75, 75)]    // else its own rate
    [InlineData(-1, -1, 5000, 60)]  // a rate no display has is not believed
    [InlineData(-1, 144, 75, 144)]  // a stored choice over the display
    [InlineData(-1, 0, 75, 0)]      // stored "no cap"
    [InlineData(30, 144, 75, 30)]   // the command line over both
    [InlineData(0, 144, 75, 0)]     // --fps 0 uncaps
    public void The_command_line_wins_over_the_stored_cap_which_wins_over_the_display(int commandLine, int stored, int reportedHz, int expected)
    {
        using var log = new Log();
        var store = new KeyValueStore(new MemoryStorage(), log);
        if (stored >= 0) store.SetInt(DisplaySettings.FrameCapKey, stored);
        int? fps = commandLine >= 0 ? commandLine : null;
        Assert.Equal(expected, WindowHost.FrameCap(fps, store, WindowHost.DisplayRate(reportedHz)));
    }
}
