using System.Diagnostics;
using Raylib_cs;
using Responder.Testing.Autopilot;
using Responder.Desktop.Rendering;
using Responder.Engine;
using MeshRenderer = Responder.Engine.MeshRenderer;
using Material = Responder.Engine.Material;

namespace Responder.Desktop.Bench;

/// <summary>
/// The main menu and each level drawn in a window with vsync off. After each logic step the same
/// state is drawn several times, each draw timed on its own: the whole frame, the frame without
/// each optional pass (<see cref="RenderPass"/>), and a baseline that draws exactly the meshes the
/// frame's world pass drew, merged into one mesh per material, from the same camera. The gaps
/// give each pass its cost; the ratio says what the renderer's own work (draw calls, state,
/// culling) adds to the triangles' cost. Drawing them all from one state, one after the other,
/// makes a change in the machine's load weigh on every series alike.
/// </summary>
public static class RenderCase
{
    /// <summary>The passes measured by leaving them out, with the names their figures go under.</summary>
    public static readonly (RenderPass pass, string name)[] Passes = {
        (RenderPass.Ui, "ui"), (RenderPass.Particles, "particles"),
        (RenderPass.Shadows, "shadows"), (RenderPass.Glow, "glow"), (RenderPass.Skids, "skids"),
        (RenderPass.SunShadows, "sun_shadows"),
    };

    /// <summary>
    /// Opens one window for the menu and all levels, the size sweep and the idle menu (a window
    /// opened again in the same process is not always granted); each case's result is handed to
    /// <paramref name="emit"/> as it is ready, a failed case under its name.
    /// </summary>
    public static void Run(BenchOptions o, Action<string, Func<BenchResult[]>> emit)
    {
        OpenWindow(o.Width, o.Height, 0);
        try
        {
            if (o.Render)
                emit("render", () => new[] { RunScene(null, o) }.Concat(o.Levels.Select(l => RunScene(l, o))).ToArray());
            if (o.Sweep) emit("size_sweep", () => new[] { SizeSweep.Run(o) });
            if (o.Idle) emit("idle", () => new[] { IdleCase.Run(o) });
        }
        finally { Raylib.CloseWindow(); }
    }

    private static void OpenWindow(int width, int height, ConfigFlags flags)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags); // no vsync, no MSAA
        Raylib.InitWindow(width, height, "Responder bench");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        Raylib.SetTargetFPS(0);
    }

    internal static Renderer NewRenderer(Runtime rt)
    {
        var renderer = new Renderer(Path.Combine(WindowHost.AssetDirectory, "fonts"));
        rt.TextLayout.Measurer = renderer.Fonts;
        renderer.Attach(rt);
        return renderer;
    }

    /// <summary>The drawing thread's CPU time in the last <see cref="TimedDraw"/> or <see cref="DrawBaseline"/>, ms (NaN where it cannot be read).</summary>
    internal static double LastDrawCpuMs;

    /// <summary>Times one draw of the current state, swap included.</summary>
    internal static double TimedDraw(Renderer renderer, Runtime rt, int w, int h, string? shot = null, FrameTrace? trace = null)
    {
        trace?.DrawStarting();
        double cpu0 = Machine.ThreadCpuMs();
        long t0 = BenchTimer.GetTimestamp();
        Raylib.BeginDrawing();
        renderer.Draw(rt, w, h);
        if (shot != null) Screenshot(shot);
        trace?.Submitted();
        Raylib.EndDrawing();
        long t1 = BenchTimer.GetTimestamp();
        LastDrawCpuMs = Machine.ThreadCpuMs() - cpu0;
        trace?.DrawEnded(t0, t1);
        return (t1 - t0) * 1e3 / BenchTimer.Frequency;
    }

    /// <param name="level">The level to play, or null for the main menu left standing.</param>
    private static BenchResult RunScene(int? level, BenchOptions o)
    {
        using var game = level is int l ? BenchGame.InLevel(l) : BenchGame.InMenu();
        var rt = game.Runtime;
        using var renderer = NewRenderer(rt);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        string label = level is int n ? $"level{n}" : "menu";

        // the frame halfway through the measured ones is kept as a picture when asked
        int shotFrame = o.ScreenshotDirectory != null && o.ScreenshotFrames.Length == 0 ? o.RenderFrames / 2 : -1;
        string shotOf(string what) => Path.Combine(o.ScreenshotDirectory!, $"{label}-{what}.png"); // asked for only when shotFrame is set
        // listed frames are pictured as the scene only, named by their index
        string? listedShot(int i) => o.ScreenshotDirectory != null && Array.IndexOf(o.ScreenshotFrames, i) >= 0 ? Path.Combine(o.ScreenshotDirectory, $"{label}-f{i}.png") : null;

        var trace = o.FrameTraceDirectory != null ? new FrameTrace() : null;
        int count = o.RenderFrames;
        int warm = Math.Max(10, count / 10);
        var draw = new double[count];
        var frame = new double[count];
        var baseline = new double[count];
        var drawCpu = new double[count];
        var baselineCpu = new double[count];
        var without = Passes.Select(_ => new double[count]).ToArray();
        var drawn = new List<DrawnPiece>();
        long triangles = 0, baselineTriangles = 0, drawCalls = 0, batchDraws = 0, baselineCalls = 0, particles = 0, groundTriangles = 0;
        int maxTriangles = 0, mismatched = 0, seen = 0;

        // Every frame the scripted player runs is drawn; measuring starts a warm-up after the
        // opening cut-scene has handed over (what a player sees most), or after 30 s regardless.
        int opening = 0, skipped = 0;
        bool InPlay() => level == null || opening >= 1800 || Responder.Game.GamePlayHandler.instance?.PlayerControlUi?.activeInHierarchy == true;
        void Frame()
        {
            if (seen == 0 && !InPlay()) { opening++; game.Host.Step(); TimedDraw(renderer, rt, w, h); return; }
            // a later moment of the play (a level's spraying) is reached drawn but not measured
            if (seen == 0 && skipped < o.RenderStartFrame) { skipped++; game.Host.Step(); TimedDraw(renderer, rt, w, h); return; }
            if (seen < warm)
            {
                game.Host.Step();
                TimedDraw(renderer, rt, w, h);
                // the baseline's path warms up too
                renderer.Drawn = drawn;
                TimedDraw(renderer, rt, w, h);
                renderer.Drawn = null;
                DrawBaseline(renderer, drawn, w, h, null);
                seen++;
                return;
            }
            int i = seen - warm;
            trace?.BeginFrame(renderer);
            long t0 = BenchTimer.GetTimestamp();
            game.Host.Step();
            double logic = BenchTimer.GetElapsedTime(t0).TotalMilliseconds;

            // the whole frame and each frame without one pass, in turn, so none always goes first
            int sceneTriangles = 0;
            for (int k = 0; k <= Passes.Length; k++)
            {
                int which = (k + i) % (Passes.Length + 1);
                if (which == Passes.Length)
                {
                    renderer.Drawn = drawn;
                    draw[i] = TimedDraw(renderer, rt, w, h, i == shotFrame ? shotOf("scene") : listedShot(i), trace);
                    drawCpu[i] = LastDrawCpuMs;
                    trace?.EndFrame(i, logic, draw[i], k == 0, renderer);
                    renderer.Drawn = null;
                    var s = renderer.Stats;
                    sceneTriangles = s.Triangles;
                    triangles += s.Triangles;
                    maxTriangles = Math.Max(maxTriangles, s.Triangles);
                    drawCalls += s.DrawCalls;
                    batchDraws += s.BatchDraws;
                    particles += s.Particles;
                    groundTriangles += 2 * (s.Shadows + s.Glows + s.Skids) + s.SunTriangles;
                }
                else
                {
                    renderer.Skip = Passes[which].pass;
                    without[which][i] = TimedDraw(renderer, rt, w, h);
                    renderer.Skip = RenderPass.None;
                }
            }
            frame[i] = logic + draw[i];

            baseline[i] = DrawBaseline(renderer, drawn, w, h, i == shotFrame ? shotOf("baseline") : null);
            baselineCpu[i] = LastDrawCpuMs;
            baselineTriangles += renderer.Stats.Triangles;
            baselineCalls += renderer.Stats.DrawCalls;
            if (renderer.Stats.Triangles != sceneTriangles) mismatched++;
            seen++;
        }

        bool Enough() => seen >= warm + count;
        string play = "measured";
        if (level is int lv)
        {
            var player = new ScriptedPlayer(game.Host, frame: Frame) { Halt = Enough };
            try { Playbook.Play(player, lv); play = "won"; }
            catch (AutopilotHalted) { }
            catch (AutopilotException e) { play = "failed: " + e.Message; }
        }
        else play = "idle";
        // a level won (or a play gone wrong) before the count: the rest is drawn standing still
        while (!Enough()) Frame();

        trace?.Save(Path.Combine(o.FrameTraceDirectory!, $"{label}-frames.csv")); // set whenever there is a trace
        var (median, p95) = Percentiles.Of(draw);
        var (fMedian, fP95) = Percentiles.Of(frame);
        var (bMedian, bP95) = Percentiles.Of(baseline);
        // -1 where the thread's clock cannot be read
        double cpuMedian = double.IsNaN(drawCpu[0]) ? -1 : Percentiles.Of(drawCpu).median;
        double bCpuMedian = double.IsNaN(baselineCpu[0]) ? -1 : Percentiles.Of(baselineCpu).median;
        var r = new BenchResult("render")
            .Add("scene", level == null ? BenchGame.MainMenu : BenchGame.GamePlay)
            .Add("level", level)
            .Add("width", w).Add("height", h)
            .Add("frames", count)
            .Add("play", play)
            .Add("median_ms", median)
            .Add("p95_ms", p95)
            .Add("frame_median_ms", fMedian)
            .Add("frame_p95_ms", fP95)
            .Add("baseline_median_ms", bMedian)
            .Add("baseline_p95_ms", bP95)
            .Add("ratio", bMedian > 0 ? median / bMedian : 0)
            .Add("draw_thread_cpu_ms", cpuMedian)
            .Add("baseline_thread_cpu_ms", bCpuMedian)
            .Add("thread_cpu_ratio", bCpuMedian > 0 ? cpuMedian / bCpuMedian : 0);
        for (int p = 0; p < Passes.Length; p++)
        {
            // each frame's own gap, so a load change between frames does not enter it
            var gap = new double[count];
            for (int i = 0; i < count; i++) gap[i] = draw[i] - without[p][i];
            double ms = Percentiles.Of(gap).median;
            r.Add($"{Passes[p].name}_ms", ms).Add($"{Passes[p].name}_share", fMedian > 0 ? ms / fMedian : 0);
        }
        return r
            .Add("triangles_drawn", (double)triangles / count)
            .Add("triangles_drawn_max", maxTriangles)
            .Add("baseline_triangles", (double)baselineTriangles / count)
            .Add("triangle_mismatch_frames", mismatched)
            .Add("draw_calls", (double)drawCalls / count)
            .Add("batch_draws", (double)batchDraws / count)
            .Add("baseline_draw_calls", (double)baselineCalls / count)
            .Add("particles", (double)particles / count)
            // contact shadows, glows, skid pieces and sun shadow sheets, beside triangles_drawn
            .Add("ground_triangles", (double)groundTriangles / count)
            .Add("load_average", Machine.LoadAverage());
    }

    /// <summary>
    /// Draws what the last scene frame drew, merged per material (outside the time: merging is
    /// the baseline's set-up, not its cost), then frees it; returns the draw's time.
    /// </summary>
    internal static double DrawBaseline(Renderer renderer, List<DrawnPiece> drawn, int w, int h, string? shot)
    {
        var merged = Merge(drawn);
        try
        {
            double cpu0 = Machine.ThreadCpuMs();
            long t0 = BenchTimer.GetTimestamp();
            Raylib.BeginDrawing();
            renderer.DrawMerged(merged, w, h);
            if (shot != null) Screenshot(shot);
            Raylib.EndDrawing();
            double ms = BenchTimer.GetElapsedTime(t0).TotalMilliseconds;
            LastDrawCpuMs = Machine.ThreadCpuMs() - cpu0;
            return ms;
        }
        finally { foreach (var (_, mesh) in merged) mesh.Unload(); }
    }

    /// <summary>Writes the finished frame before it is shown (its time is not the frame's: it lands in one sample of each series).</summary>
    internal static void Screenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!); // a full path always has a folder
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full)) throw new IOException($"the screenshot could not be written to {full}");
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>The given mesh renderers merged per material in world space, in the order the materials first appear.</summary>
    internal static List<(Material material, GpuMesh mesh)> Merge(IReadOnlyList<DrawnPiece> pieces)
    {
        var byMaterial = new Dictionary<Material, List<DrawnPiece>>();
        var order = new List<Material>();
        foreach (var p in pieces)
        {
            var mat = p.Renderer.material!; // only renderers the frame drew, which all have one
            if (!byMaterial.TryGetValue(mat, out var list)) { byMaterial[mat] = list = new List<DrawnPiece>(); order.Add(mat); }
            list.Add(p);
        }
        var merged = new List<(Material material, GpuMesh mesh)>();
        foreach (var mat in order)
        {
            var gpu = StaticBatcher.Merge(byMaterial[mat], out _, out _);
            if (gpu != null) merged.Add((mat, gpu));
        }
        return merged;
    }
}
