using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Responder.Testing.Autopilot;
using Responder.Desktop.Rendering;
using Responder.Engine;
using Camera = Responder.Engine.Camera;
using MeshRenderer = Responder.Engine.MeshRenderer;
using Material = Responder.Engine.Material;

namespace Responder.Desktop.Bench;

/// <summary>
/// The level drawn in a window with vsync off, each frame followed by a baseline that draws every
/// mesh of the same scene merged into one mesh per material, one call each, from the same camera:
/// the ratio says what the renderer's own work (draw calls, state, culling) adds to the
/// triangles' cost.
/// </summary>
public static class RenderCase
{
    /// <summary>Opens the window for all levels; returns one result per level.</summary>
    public static List<BenchResult> Run(BenchOptions o)
    {
        var results = new List<BenchResult>();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0); // no vsync, no MSAA
        Raylib.InitWindow(o.Width, o.Height, "Responder bench");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        Raylib.SetTargetFPS(0);
        try
        {
            foreach (var level in o.Levels) results.Add(RunLevel(level, o));
        }
        finally { Raylib.CloseWindow(); }
        return results;
    }

    private static BenchResult RunLevel(int level, BenchOptions o)
    {
        using var game = BenchGame.InLevel(level);
        var rt = game.Runtime;
        using var renderer = new Renderer(Path.Combine(WindowHost.AssetDirectory, "fonts"));
        rt.TextLayout.Measurer = renderer.Fonts;
        renderer.Attach(rt);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();

        // the frame halfway through the measured ones is kept as a picture when asked
        int shotFrame = o.ScreenshotDirectory != null ? o.RenderFrames / 2 : -1;
        string shotOf(string what) => Path.Combine(o.ScreenshotDirectory!, $"level{level}-{what}.png"); // asked for only when shotFrame is set

        void DrawScene(bool shot = false)
        {
            Raylib.BeginDrawing();
            renderer.Draw(rt, w, h);
            if (shot) Screenshot(shotOf("scene"));
            Raylib.EndDrawing();
        }

        int warm = Math.Max(10, o.RenderFrames / 10);
        var draw = new double[o.RenderFrames];
        var frame = new double[o.RenderFrames];
        var baseline = new double[o.RenderFrames];
        var watch = new Stopwatch();
        long drawCalls = 0;
        int seen = 0, triangles = 0, baselineCalls = 0;
        List<(Material material, GpuMesh mesh)>? merged = null;

        // Every frame the scripted player runs is drawn; measuring starts a warm-up after the
        // opening cut-scene has handed over (what a player sees most), or after 30 s regardless.
        // Each measured frame is followed by the baseline drawn from the same camera, so a change
        // in the machine's load weighs on both series alike.
        int opening = 0;
        bool InPlay() => opening >= 1800 || Responder.Game.GamePlayHandler.instance?.PlayerControlUi?.activeInHierarchy == true;
        void Frame()
        {
            if (seen == 0 && !InPlay()) { opening++; game.Host.Step(); DrawScene(); return; }
            if (seen < warm) { game.Host.Step(); DrawScene(); seen++; return; }
            if (merged == null)
            {
                // the baseline: everything the scene could draw now, one merged mesh per material
                merged = MergeScene(rt, out triangles);
                baselineCalls = merged.Sum(m => m.mesh.Parts.Count);
                for (int k = 0; k < warm; k++) DrawBaseline(renderer, merged, w, h);
            }
            int i = seen - warm;
            watch.Restart();
            game.Host.Step();
            double logic = watch.Elapsed.TotalMilliseconds;
            watch.Restart();
            DrawScene(i == shotFrame);
            draw[i] = watch.Elapsed.TotalMilliseconds;
            frame[i] = logic + draw[i];
            drawCalls += renderer.Stats.MeshDraws + renderer.Stats.BatchDraws;
            watch.Restart();
            DrawBaseline(renderer, merged, w, h, i == shotFrame ? shotOf("baseline") : null);
            baseline[i] = watch.Elapsed.TotalMilliseconds;
            seen++;
        }

        bool Enough() => seen >= warm + draw.Length;
        var player = new ScriptedPlayer(game.Host, frame: Frame) { Halt = Enough };
        string play = "measured";
        try
        {
            try { Playbook.Play(player, level); play = "won"; }
            catch (AutopilotHalted) { }
            catch (AutopilotException e) { play = "failed: " + e.Message; }
            // a level won (or a play gone wrong) before the count: the rest is drawn standing still
            while (!Enough()) Frame();
        }
        finally { if (merged != null) foreach (var (_, mesh) in merged) mesh.Unload(); }

        var (median, p95) = Percentiles.Of(draw);
        var (fMedian, fP95) = Percentiles.Of(frame);
        var (bMedian, bP95) = Percentiles.Of(baseline);
        return new BenchResult("render")
            .Add("level", level)
            .Add("width", w).Add("height", h)
            .Add("frames", draw.Length)
            .Add("play", play)
            .Add("median_ms", median)
            .Add("p95_ms", p95)
            .Add("frame_median_ms", fMedian)
            .Add("frame_p95_ms", fP95)
            .Add("baseline_median_ms", bMedian)
            .Add("baseline_p95_ms", bP95)
            .Add("ratio", bMedian > 0 ? median / bMedian : 0)
            .Add("draw_calls_per_frame", (double)drawCalls / draw.Length)
            .Add("baseline_draw_calls", baselineCalls)
            .Add("scene_triangles", triangles)
            .Add("load_average", LoadAverage());
    }

    /// <summary>
    /// The machine's one-minute load average where the system tells it (Linux), else -1: the
    /// software renderer's threads share the CPUs with whatever else runs, so its figures move with it.
    /// </summary>
    private static double LoadAverage()
    {
        try
        {
            var first = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            return double.TryParse(first, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : -1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return -1; }
    }

    private static void DrawBaseline(Renderer renderer, List<(Material material, GpuMesh mesh)> merged, int w, int h, string? shot = null)
    {
        Raylib.BeginDrawing();
        renderer.DrawMerged(merged, w, h);
        if (shot != null) Screenshot(shot);
        Raylib.EndDrawing();
    }

    /// <summary>Writes the finished frame before it is shown (its time is not the frame's: it lands in one sample of each series).</summary>
    private static void Screenshot(string path)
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

    /// <summary>Every active, opaque mesh renderer of the scene, merged per material in world space.</summary>
    private static List<(Material material, GpuMesh mesh)> MergeScene(Runtime rt, out int triangles)
    {
        var byMaterial = new Dictionary<Material, List<MeshRenderer>>();
        triangles = 0;
        foreach (var go in rt.AllObjects)
            foreach (var c in go.Components)
            {
                if (c is not MeshRenderer r || r.mesh == null || r.material == null || !r.isActiveAndEnabled) continue;
                if (!byMaterial.TryGetValue(r.material, out var list)) byMaterial[r.material] = list = new List<MeshRenderer>();
                list.Add(r);
                triangles += r.mesh.TriangleCount;
            }
        var merged = new List<(Material material, GpuMesh mesh)>();
        foreach (var (mat, list) in byMaterial)
        {
            var gpu = StaticBatcher.Merge(list, out _, out _);
            if (gpu != null) merged.Add((mat, gpu));
        }
        return merged;
    }
}
