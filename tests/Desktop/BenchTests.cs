/*
 * Runs the bench command twice, once in process with string writers and once as a child process on
 * a virtual display, and parses its standard output as one JSON object per line. The figures are
 * then checked against one another and against the trace and picture files the run leaves behind.
 * The last two tests leave the command out and drive a FrameMeter by hand: NewPlay gets a host's
 * runtime, the meter becomes that host's Probe, and only then does Step run the frames it
 * measures.
 */
using System.Text.Json;
using Responder.Desktop.Bench;
using Responder.Engine;

namespace Responder.Tests.Desktop;

/// <summary>
/// xUnit runs the classes of one collection one after another. The tests below create GameObjects
/// without naming a host, so they depend on which host is current, and a class running beside this
/// one could change that.
/// </summary>
[Collection("Engine")]
public class BenchTests
{
    [Fact]
    public void A_quick_headless_bench_prints_one_json_object_per_case_with_its_members()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int status = BenchCommand.Run(new[] { "--quick", "--cases", "build,logic", "--level", "3", "--frames", "20", "--warmup", "5" }, stdout, stderr);

        // The captured stderr is the failure message, so a non-zero status shows what the bench
        // itself complained about.
        Assert.True(status == 0, stderr.ToString());
        var lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var all = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Budget lines all share the case name "budget", and ToDictionary throws on a repeated
        // key, so they are filtered out first. The summary has the case "budgets" and stays in as
        // a key of its own.
        var cases = all.Where(e => e.GetProperty("case").GetString() != "budget").ToDictionary(e => e.GetProperty("case").GetString()!);
        // the budgets of the cases that ran, each with its verdict, and the summary
        var budgets = all.Where(e => e.GetProperty("case").GetString() == "budget").Select(e => e.GetProperty("budget").GetString()!).ToHashSet();
        // Superset takes the required names first: the run must print at least these four, and
        // further budgets do not fail the test.
        Assert.Superset(new HashSet<string> { "logic_median_us", "logic_collections", "build_sync_ms", "peak_working_set_mb" }, budgets);
        // The triangle figure belongs to the render case, which was not asked for, so no verdict
        // on it may appear.
        Assert.DoesNotContain("triangles_drawn", budgets);
        Assert.Equal(all.Count(e => e.GetProperty("case").GetString() == "budget"), cases["budgets"].GetProperty("checked").GetInt32());
        foreach (var member in new[] { "median_us", "p95_us", "alloc_bytes_per_frame", "alloc_bytes_per_frame_all", "gc_count", "load_average" })
            Assert.True(cases["logic"].TryGetProperty(member, out _), member);
        // Both figures must repeat the options given. The 20 frames leave out the 5 of warm-up.
        Assert.Equal(3, cases["logic"].GetProperty("level").GetInt32());
        Assert.Equal(20, cases["logic"].GetProperty("frames").GetInt32());
        foreach (var member in new[] { "sync_ms", "async_ms", "peak_working_set_mb" })
            Assert.True(cases["build"].GetProperty(member).GetDouble() > 0, member);
        Assert.Contains("logic", stderr.ToString());
    }

    [WindowFact]
    public void The_window_cases_print_every_figure_and_the_baseline_counts_the_scenes_triangles()
    {
        var traces = Directory.CreateTempSubdirectory("responder-trace-").FullName;
        var shots = Directory.CreateTempSubdirectory("responder-shots-").FullName;
        // UnderXvfb replaces $GAME with the command that starts the executable and hands the line
        // to bash, so both folder paths are quoted for the shell.
        var run = Executable.UnderXvfb($"$GAME bench --quick --json-only --cases render,sweep,idle --level 3 --render-frames 12 --frame-trace {Executable.Quote(traces)} --screenshots {Executable.Quote(shots)} --screenshot-frame 0");
        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();

        var render = lines.Where(e => e.GetProperty("case").GetString() == "render").ToList();
        // Asking for level 3 gives two render lines, the menu first and then the level.
        Assert.Equal(new[] { "MainMenu", "GamePlay" }, render.Select(e => e.GetProperty("scene").GetString()));
        foreach (var e in render)
        {
            foreach (var member in new[] { "frame_median_ms", "frame_p95_ms", "ui_ms", "ui_share", "particles_ms", "particles_share", "draw_calls", "load_average" })
                Assert.True(e.TryGetProperty(member, out _), member);
            Assert.True(e.GetProperty("triangles_drawn").GetDouble() > 0, e.ToString());
            // The two counts must agree exactly, with no tolerance. The mismatch count below is
            // needed as well, because equal averages could hide frames that differ in opposite
            // directions.
            Assert.Equal(e.GetProperty("triangles_drawn").GetDouble(), e.GetProperty("baseline_triangles").GetDouble());
            Assert.Equal(0, e.GetProperty("triangle_mismatch_frames").GetInt32());

            // the trace has a line for every measured frame, and its frames are the case's
            var file = Path.Combine(traces, (e.GetProperty("scene").GetString() == "MainMenu" ? "menu" : "level3") + "-frames.csv");
            var rows = File.ReadAllLines(file);
            Assert.Equal(FrameTrace.Header, rows[0]);
            // One header row, then a row for each of the 12 frames set by --render-frames.
            Assert.Equal(12, rows.Length - 1);
            var columns = FrameTrace.Header.Split(',');
            var cells = rows.Skip(1).Select(r => r.Split(',')).ToList();
            Assert.All(cells, c => Assert.Equal(columns.Length, c.Length));
            // Finds the column by its header name, so reordering the columns does no harm, while
            // an unknown name gives index -1 and throws. The invariant culture keeps the decimal
            // point readable under any system locale.
            double Mean(string column) => cells.Average(c => double.Parse(c[Array.IndexOf(columns, column)], System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(e.GetProperty("triangles_drawn").GetDouble(), Mean("triangles"), 3);
            Assert.Equal(e.GetProperty("draw_calls").GetDouble(), Mean("draw_calls"), 3);
            // each cell is written to a thousandth, so the three means may differ by up to 1.5 thousandths
            // (comparing them rounded to two places fails whenever they straddle a rounding edge)
            double split = Mean("draw_ms") - Mean("submit_ms") - Mean("swap_ms");
            Assert.True(Math.Abs(split) <= 0.002, $"draw_ms is {split:F4} ms off submit_ms + swap_ms");
        }
        var sweep = lines.Single(e => e.GetProperty("case").GetString() == "size_sweep");
        // the sweep's trace: a line per measured frame of each series, its steps adding up to the
        // frame; only the scaled frame draws its view into a target of its own and stretches it
        var steps = File.ReadAllLines(Path.Combine(traces, "sweep-frames.csv"));
        Assert.Equal(SizeSweep.StepTrace.Header, steps[0]);
        var stepColumns = SizeSweep.StepTrace.Header.Split(',');
        var frames = steps.Skip(1).Select(r => r.Split(',')).ToList();
        int perSeries = sweep.GetProperty("frames_per_size").GetInt32();
        // The expected list is in ordinal order: '1' sorts before '6', and ':' before '_', which
        // puts "1920x1080:" ahead of "1920x1080_scaled:". The row count is part of each string, so
        // a series that is short of frames fails here too.
        Assert.Equal(new[] { "1280x720", "1920x1080", "1920x1080_scaled", "640x360" }.Select(z => $"{z}:{perSeries}"),
            frames.GroupBy(f => f[0]).Select(g => $"{g.Key}:{g.Count()}").Order(StringComparer.Ordinal));
        double Cell(string[] f, string column) => double.Parse(f[Array.IndexOf(stepColumns, column)], System.Globalization.CultureInfo.InvariantCulture);
        foreach (var f in frames)
        {
            // The range skips the first two columns and the last, and sums everything between as
            // steps of the frame. A column added there that is not a step would break the sum.
            Assert.InRange(stepColumns[2..^1].Sum(c => Cell(f, c)) - Cell(f, "frame_ms"), -0.01, 0.01); // cells rounded to 1 µs
            // Checks both directions: a scaled frame must show a stretch time above zero, and a
            // frame of another series must show none.
            Assert.Equal(f[0] == "1920x1080_scaled", Cell(f, "stretch_ms") > 0);
        }
        Directory.Delete(traces, true);
        // a picture of every series of the sweep, at the series' own size
        foreach (var (name, w, h) in new[] { ("640x360", 640, 360), ("1280x720", 1280, 720), ("1920x1080", 1920, 1080), ("1920x1080_scaled", 1920, 1080) })
        {
            var png = File.ReadAllBytes(Path.Combine(shots, $"sweep-{name}.png"));
            // A PNG opens with an 8-byte signature, then the IHDR chunk's 4-byte length and 4-byte
            // type, so the big-endian width lies at byte 16 and the height at byte 20.
            Assert.Equal((w, h), (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
        }
        Directory.Delete(shots, true);
        foreach (var member in new[] { "frame_median_ms_640x360", "frame_median_ms_1280x720", "frame_median_ms_1920x1080", "vs_720p_640x360", "vs_720p_1920x1080", "vs_720p_1920x1080_scaled", "fixed_ms", "ms_per_megapixel", "triangles_drawn" })
            Assert.True(sweep.GetProperty(member).GetDouble() != 0, member);
        var idle = lines.Single(e => e.GetProperty("case").GetString() == "idle");
        Assert.True(idle.GetProperty("cpu_cores").GetDouble() > 0, idle.ToString());
        Assert.True(idle.GetProperty("frames").GetInt32() > 0, idle.ToString());
    }

    /// <summary>
    /// The last row mixes a case that exists with one that does not: a single unknown name is
    /// enough to refuse the whole list.
    /// </summary>
    [Theory]
    [InlineData("--level", "11")]
    [InlineData("--frames", "0")]
    [InlineData("--cases", "logic,paint")]
    public void A_bad_bench_option_is_refused_with_a_message(string option, string value)
    {
        var stderr = new StringWriter();
        Assert.Equal(2, BenchCommand.Run(new[] { option, value }, new StringWriter(), stderr));
        Assert.Contains(option, stderr.ToString());
    }

    /// <summary>Logs in its 4th update, makes an object in its 6th, allocates quietly in its 8th.</summary>
    private sealed class Eventful : Component
    {
        /// <summary>
        /// Held in a static field so that the array outlives the update and the allocation cannot
        /// be optimised away.
        /// </summary>
        public static byte[]? Kept;
        private int _n;
        public override void Update()
        {
            _n++;
            if (_n == 4) gameObject._runtime.Log.Info("something happened");
            if (_n == 6) _ = new GameObject("spawned");
            if (_n == 8) Kept = new byte[4096];
        }
    }

    [Fact]
    public void The_frame_meter_sets_logging_and_creating_frames_aside_but_counts_a_quiet_allocation()
    {
        // The host must exist before the GameObject below, which is created without being told its
        // host.
        using var host = new HeadlessHost();
        new GameObject("eventful").AddComponent<Eventful>();
        // The 2 warm-up frames and 10 measured ones use up the 12 steps exactly, so updates 4, 6
        // and 8 are the 2nd, 4th and 6th measured frames.
        var meter = new FrameMeter(frames: 10, warmup: 2);
        meter.NewPlay(host.Runtime);
        host.Probe = meter;
        host.Step(12);

        Assert.True(meter.Full);
        var (steadyMean, allMean, max, allocating, eventful, steadyAllocating) = meter.Allocation();
        // The log line and the new object make two eventful frames, which leaves eight steady
        // ones. Only the quiet array allocates among those.
        Assert.Equal(2, eventful);
        Assert.Equal(1, steadyAllocating);
        Assert.True(allocating >= 3, $"{allocating} allocating frames");
        Assert.True(max >= 4096, $"max {max}");
        // the quiet 4 KiB over the eight steady frames
        Assert.InRange(steadyMean, 4096 / 8.0, 4096 / 8.0 + 64);
        // the figure over every frame also carries the log line and the new object
        Assert.True(allMean * 10 > steadyMean * 8, $"all {allMean}, steady {steadyMean}");
    }

    [Fact]
    public void A_replayed_level_measures_after_its_own_short_warm_up_even_when_the_first_warm_up_outlasts_a_play()
    {
        var meter = new FrameMeter(frames: 10, warmup: 400);
        using (var first = new HeadlessHost())
        {
            meter.NewPlay(first.Runtime);
            first.Probe = meter;
            // 350 steps stay below the warm-up of 400, so no frame is kept from this play.
            first.Step(350); // the level ends inside the long warm-up
        }
        Assert.Equal(0, meter.Kept);

        using var replay = new HeadlessHost();
        // The same meter goes on to a second host after the first is disposed. NewPlay makes it
        // wait ReplayWarmup frames here, in place of the 400 it was built with.
        meter.NewPlay(replay.Runtime);
        replay.Probe = meter;
        replay.Step(FrameMeter.ReplayWarmup);
        Assert.Equal(0, meter.Kept);
        // Ten kept frames fill the meter, so 25 steps are more than enough once the short warm-up
        // is over.
        replay.Step(25);
        Assert.True(meter.Full);
    }
}
