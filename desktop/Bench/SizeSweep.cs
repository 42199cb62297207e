using Raylib_cs;
using Responder.Engine;

namespace Responder.Desktop.Bench;

/// <summary>
/// One level's whole frame (logic step, draw, swap) at three window sizes, in rounds so a change
/// in the machine's load weighs on every size alike. Against the pixel count the medians give
/// the frame's fixed part (geometry, the driver, logic) and its cost per megapixel. Those sizes
/// draw the 3D view at the window's full size; one more series draws 1920x1080 as the game does,
/// its 3D view at the default render scale and stretched under a full-size UI.
/// </summary>
public static class SizeSweep
{
    public static readonly (int w, int h)[] Sizes = { (640, 360), (1280, 720), (1920, 1080) };
    private const int Rounds = 3;

    public static BenchResult Run(BenchOptions o)
    {
        int level = o.Levels[0];
        using var game = BenchGame.InLevel(level);
        var rt = game.Runtime;
        using var renderer = RenderCase.NewRenderer(rt);

        // past the opening cut-scene, standing where the level starts
        for (int i = 0; i < 1800 && Responder.Game.GamePlayHandler.instance?.PlayerControlUi?.activeInHierarchy != true; i++)
        {
            game.Host.Step();
            RenderCase.TimedDraw(renderer, rt, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }

        int perRound = Math.Max(10, o.RenderFrames / Rounds);
        var times = Sizes.Select(_ => new double[perRound * Rounds]).ToArray();
        var scaled = new double[perRound * Rounds];
        // CPU time of the whole process (the renderer's threads too) per series: under other load
        // the wall times swing, what a frame costs the machine much less
        var cpu = new double[Sizes.Length + 1];
        long triangles = 0;
        var trace = o.FrameTraceDirectory != null ? new StepTrace(renderer) : null;
        for (int round = 0; round < Rounds; round++)
            for (int s = 0; s < Sizes.Length; s++)
            {
                var (w, h) = Sizes[s];
                Resize(renderer, rt, w, h);
                var cpu0 = Machine.ProcessCpu();
                for (int k = 0; k < perRound; k++)
                {
                    long t0 = BenchTimer.GetTimestamp();
                    trace?.Begin(t0);
                    game.Host.Step();
                    trace?.LogicDone();
                    RenderCase.TimedDraw(renderer, rt, w, h, Shot(o, round, k, $"{w}x{h}"));
                    times[s][round * perRound + k] = BenchTimer.GetElapsedTime(t0).TotalMilliseconds;
                    trace?.End($"{w}x{h}", round);
                    triangles += renderer.Stats.Triangles;
                }
                cpu[s] += (Machine.ProcessCpu() - cpu0).TotalMilliseconds;
                if ((w, h) != (1920, 1080)) continue;
                var (sw, sh) = Responder.Game.DisplaySettings.SceneSize(w, h, Responder.Game.DisplaySettings.DefaultRenderScale);
                cpu0 = Machine.ProcessCpu();
                for (int k = 0; k < perRound; k++)
                {
                    long t0 = BenchTimer.GetTimestamp();
                    trace?.Begin(t0);
                    game.Host.Step();
                    trace?.LogicDone();
                    Raylib.BeginDrawing();
                    renderer.Draw(rt, w, h, sw, sh);
                    if (Shot(o, round, k, "1920x1080_scaled") is { } shot) RenderCase.Screenshot(shot);
                    Raylib.EndDrawing();
                    scaled[round * perRound + k] = BenchTimer.GetElapsedTime(t0).TotalMilliseconds;
                    trace?.End("1920x1080_scaled", round);
                }
                cpu[Sizes.Length] += (Machine.ProcessCpu() - cpu0).TotalMilliseconds;
            }
        trace?.Save(Path.Combine(o.FrameTraceDirectory!, "sweep-frames.csv")); // set whenever there is a trace
        Resize(renderer, rt, o.Width, o.Height);

        var medians = times.Select(t => Percentiles.Of(t).median).ToArray();
        int at720 = Array.IndexOf(Sizes, (1280, 720));
        var r = new BenchResult("size_sweep").Add("level", level).Add("frames_per_size", perRound * Rounds);
        for (int s = 0; s < Sizes.Length; s++)
            r.Add($"frame_median_ms_{Sizes[s].w}x{Sizes[s].h}", medians[s]);
        for (int s = 0; s < Sizes.Length; s++)
            if (s != at720) r.Add($"vs_720p_{Sizes[s].w}x{Sizes[s].h}", medians[at720] > 0 ? medians[s] / medians[at720] : 0);
        double scaledMedian = Percentiles.Of(scaled).median;
        r.Add("frame_median_ms_1920x1080_scaled", scaledMedian)
            .Add("vs_720p_1920x1080_scaled", medians[at720] > 0 ? scaledMedian / medians[at720] : 0);
        double frames = perRound * Rounds;
        for (int s = 0; s < Sizes.Length; s++)
            r.Add($"cpu_ms_per_frame_{Sizes[s].w}x{Sizes[s].h}", cpu[s] / frames);
        r.Add("cpu_ms_per_frame_1920x1080_scaled", cpu[Sizes.Length] / frames)
            .Add("cpu_vs_720p_1920x1080_scaled", cpu[at720] > 0 ? cpu[Sizes.Length] / cpu[at720] : 0);
        var (fixedMs, perMp) = Line(Sizes.Select(z => z.w * z.h / 1e6).ToArray(), medians);
        return r.Add("fixed_ms", fixedMs).Add("ms_per_megapixel", perMp)
            .Add("triangles_drawn", (double)triangles / (perRound * Rounds * Sizes.Length))
            .Add("load_average", Machine.LoadAverage());
    }

    /// <summary>
    /// With <c>--screenshots</c>, the first frame of each series in the last round is kept as
    /// "sweep-SIZE.png" (the level stands where it starts, so the same frame is found again in
    /// another build).
    /// </summary>
    private static string? Shot(BenchOptions o, int round, int k, string size) =>
        o.ScreenshotDirectory != null && round == Rounds - 1 && k == 0 ? Path.Combine(o.ScreenshotDirectory, $"sweep-{size}.png") : null;

    /// <summary>
    /// With <c>--frame-trace</c>, one line per measured frame of every series: the logic step and
    /// each step of the draw as the renderer tells it (<see cref="Rendering.DrawStep"/>), then the
    /// swap. A step a frame does not take (a frame at the window's size has no stretch) is 0 ms.
    /// </summary>
    internal sealed class StepTrace
    {
        public const string Header = "series,round,logic_ms,world_ms,stretch_ms,ui_ms,present_ms,swap_ms,frame_ms";
        private readonly System.Text.StringBuilder _lines = new(Header + "\n");
        // the frame's start, the end of its logic step and of each draw step
        private long _start, _logic;
        private readonly long[] _steps = new long[4];

        public StepTrace(Rendering.Renderer renderer) =>
            renderer.StepDone = step => _steps[(int)step] = BenchTimer.GetTimestamp();

        public void Begin(long start) { _start = start; Array.Clear(_steps); }
        public void LogicDone() => _logic = BenchTimer.GetTimestamp();

        public void End(string series, int round)
        {
            long end = BenchTimer.GetTimestamp(), last = _logic;
            var c = System.Globalization.CultureInfo.InvariantCulture;
            _lines.Append(series).Append(',').Append(round).Append(',').Append(Ms(_start, _logic).ToString("F3", c));
            foreach (var t in _steps)
            {
                long at = t == 0 ? last : t;
                _lines.Append(',').Append(Ms(last, at).ToString("F3", c));
                last = at;
            }
            _lines.Append(',').Append(Ms(last, end).ToString("F3", c)).Append(',').Append(Ms(_start, end).ToString("F3", c)).Append('\n');
        }

        private static double Ms(long from, long to) => (to - from) * 1e3 / BenchTimer.Frequency;

        public void Save(string path)
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!); // a full path always has a folder
            File.WriteAllText(full, _lines.ToString());
        }
    }

    /// <summary>Least-squares line through the points: its value at 0 and its slope.</summary>
    public static (double intercept, double slope) Line(double[] x, double[] y)
    {
        double mx = x.Average(), my = y.Average(), sxy = 0, sxx = 0;
        for (int i = 0; i < x.Length; i++) { sxy += (x[i] - mx) * (y[i] - my); sxx += (x[i] - mx) * (x[i] - mx); }
        double slope = sxx > 0 ? sxy / sxx : 0;
        return (my - slope * mx, slope);
    }

    /// <summary>Resizes the window and draws until the new size is in effect, plus a few frames for the driver to settle.</summary>
    private static void Resize(Rendering.Renderer renderer, Runtime rt, int w, int h)
    {
        Raylib.SetWindowSize(w, h);
        int settled = 0;
        for (int i = 0; i < 120 && settled < 5; i++)
        {
            RenderCase.TimedDraw(renderer, rt, w, h);
            if (Raylib.GetScreenWidth() == w && Raylib.GetScreenHeight() == h) settled++;
        }
        if (settled < 5) throw new InvalidOperationException($"the window did not take the size {w}x{h} (it is {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()})");
    }
}
