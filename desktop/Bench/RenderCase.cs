using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Responder.Desktop.Autopilot;
using Responder.Desktop.Rendering;
using Responder.Engine;
using Camera = Responder.Engine.Camera;
using MeshRenderer = Responder.Engine.MeshRenderer;
using Material = Responder.Engine.Material;

namespace Responder.Desktop.Bench;

/// <summary>
/// The level drawn in a window with vsync off, then a baseline that draws every mesh of the same
/// scene merged into one mesh per material, one call each, along the same camera path: the ratio
/// says what the renderer's own work (draw calls, state, culling) adds to the triangles' cost.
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
        UIText.Measurer = renderer.Fonts;
        renderer.Attach(rt);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();

        void DrawScene()
        {
            Raylib.BeginDrawing();
            renderer.Draw(rt, w, h);
            Raylib.EndDrawing();
        }

        int warm = Math.Max(10, o.RenderFrames / 10);
        var draw = new double[o.RenderFrames];
        var frame = new double[o.RenderFrames];
        var path = new (Vector3 pos, Quaternion rot)[o.RenderFrames];
        var watch = new Stopwatch();
        long drawCalls = 0;
        int seen = 0;

        // Every frame the scripted player runs is drawn; the frames after the warm-up are measured.
        void Frame()
        {
            if (seen < warm) { game.Host.Step(); DrawScene(); seen++; return; }
            int i = seen - warm;
            watch.Restart();
            game.Host.Step();
            double logic = watch.Elapsed.TotalMilliseconds;
            var cam = Camera.main;
            if (cam != null) path[i] = (cam.transform.position, cam.transform.rotation);
            watch.Restart();
            DrawScene();
            draw[i] = watch.Elapsed.TotalMilliseconds;
            frame[i] = logic + draw[i];
            drawCalls += renderer.Stats.MeshDraws + renderer.Stats.BatchDraws;
            seen++;
        }

        bool Enough() => seen >= warm + draw.Length;
        var player = new ScriptedPlayer(game.Host, frame: Frame) { Halt = Enough };
        string play = "measured";
        try { Playbook.Play(player, level); play = "won"; }
        catch (AutopilotHalted) { }
        catch (AutopilotException e) { play = "failed: " + e.Message; }
        // a level won (or a play gone wrong) before the count: the rest is drawn standing still
        while (!Enough()) Frame();

        // The baseline: everything the scene could draw, one merged mesh per material.
        var merged = MergeScene(rt, out int triangles);
        var baseline = new double[o.RenderFrames];
        int baselineCalls = merged.Sum(m => m.mesh.Parts.Count);
        try
        {
            var cam = Camera.main;
            for (int i = 0; i < warm; i++) DrawBaseline(renderer, merged, w, h);
            for (int i = 0; i < baseline.Length; i++)
            {
                if (cam != null) { cam.transform.position = path[i].pos; cam.transform.rotation = path[i].rot; }
                watch.Restart();
                DrawBaseline(renderer, merged, w, h);
                baseline[i] = watch.Elapsed.TotalMilliseconds;
            }
        }
        finally { foreach (var (_, mesh) in merged) mesh.Unload(); }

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
            .Add("scene_triangles", triangles);
    }

    private static void DrawBaseline(Renderer renderer, List<(Material material, GpuMesh mesh)> merged, int w, int h)
    {
        Raylib.BeginDrawing();
        renderer.DrawMerged(merged, w, h);
        Raylib.EndDrawing();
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
