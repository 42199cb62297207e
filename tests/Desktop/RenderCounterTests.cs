using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Responder.Desktop;
using Responder.Desktop.Bench;
using Responder.Desktop.Rendering;
using Responder.Engine;
using Camera = Responder.Engine.Camera;
using Material = Responder.Engine.Material;
using MeshRenderer = Responder.Engine.MeshRenderer;
using Mesh = Responder.Engine.Mesh;

namespace Responder.Tests.Desktop;

/// <summary>
/// A window of this test process on a virtual display of its own, for tests that need the real
/// renderer. Raylib ends the process when it cannot open a display, so the window is only asked
/// for once the display is known to answer. The window's GL context belongs to the one thread that
/// made it: every use of it goes through <see cref="Run"/> on that thread (xunit runs tests on
/// pool threads, and GL calls from a thread without the context crash the process).
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    public const int Width = 640, Height = 360;
    private Process? _server;
    public string? Problem { get; private set; }
    private readonly System.Collections.Concurrent.BlockingCollection<(Action work, TaskCompletionSource done)> _work = new();
    private readonly Thread _thread;

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    public VirtualDisplay()
    {
        _thread = new Thread(Serve) { IsBackground = true, Name = "test window" };
        _thread.Start();
        Run(Open);
    }

    private void Serve()
    {
        foreach (var (work, done) in _work.GetConsumingEnumerable())
        {
            try { work(); done.SetResult(); }
            catch (Exception e) { done.SetException(e); }
        }
    }

    /// <summary>Runs <paramref name="work"/> on the window's thread and waits for it; its exception (a failed assert) comes back here.</summary>
    public void Run(Action work)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _work.Add((work, done));
        try { done.Task.Wait(); }
        catch (AggregateException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    private void Open()
    {
        if (!OperatingSystem.IsLinux() || Executable.XvfbRun == null) { Problem = "Xvfb is not installed"; return; }
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        // the server picks a free display and writes its number on standard output
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!; // a new process, never null
        _server = server;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, out int display)) { Problem = "Xvfb did not start"; return; }
        // GLFW reads the process's own environment, which .NET's copy does not reach
        foreach (var (k, v) in new[] { ("DISPLAY", $":{display}"), ("LP_NUM_THREADS", "2") })
        {
            setenv(k, v, 1);
            Environment.SetEnvironmentVariable(k, v);
        }
        if (!WindowHost.HasDisplay()) { Problem = "the virtual display does not answer"; return; }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(Width, Height, "Responder tests");
        if (!Raylib.IsWindowReady()) Problem = "the window could not be opened";
    }

    public void Dispose()
    {
        Run(() => { if (Problem == null) Raylib.CloseWindow(); });
        _work.CompleteAdding();
        _thread.Join();
        if (_server != null && !_server.HasExited) _server.Kill();
        _server?.Dispose();
    }
}

public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (Executable.XvfbRun == null) Skip = "xvfb-run is not installed (./test.sh installs it on Debian and Ubuntu)";
    }
}

/// <summary>The renderer's own counters, which the benchmark's triangle and draw-call figures come from.</summary>
[Collection("Engine")]
public sealed partial class RenderCounterTests : IClassFixture<VirtualDisplay>
{
    private readonly VirtualDisplay _display;
    public RenderCounterTests(VirtualDisplay display) => _display = display;

    private static readonly Material Paint = new("Paint", Responder.Engine.Color.Hex("#d8302a"));
    private static readonly Material Glass = new("Glass", new Responder.Engine.Color(0.6f, 0.85f, 1f, 0.4f)) { transparent = true };

    /// <summary>A camera at the origin looking along +Z, 100 m of sight, no fog.</summary>
    private static void Camera100()
    {
        RenderSettings.fog = false;
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.farClipPlane = 100f;
    }

    private static MeshRenderer Put(Mesh mesh, Material mat, Vector3 at, bool isStatic = false)
    {
        var go = new GameObject("thing") { isStatic = isStatic };
        go.transform.position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh; r.material = mat;
        return r;
    }

    private static RenderStats DrawOnce(Renderer renderer, Runtime rt, List<DrawnPiece>? drawn = null)
    {
        renderer.Drawn = drawn;
        Raylib.BeginDrawing();
        renderer.Draw(rt, VirtualDisplay.Width, VirtualDisplay.Height);
        Raylib.EndDrawing();
        renderer.Drawn = null;
        return renderer.Stats;
    }

    [WindowTheory]
    [InlineData(0f, 0f, 5f, false, 12)]   // in front
    [InlineData(0f, 0f, 5f, true, 12)]    // in front, drawn in a static batch
    [InlineData(0f, 0f, -10f, false, 0)]  // behind
    [InlineData(0f, 0f, -10f, true, 0)]
    [InlineData(60f, 0f, 5f, false, 0)]   // far off to the side
    [InlineData(0f, 0f, 500f, false, 0)]  // beyond the far plane
    public void A_box_counts_its_twelve_triangles_when_seen_and_none_when_culled(float x, float y, float z, bool isStatic, int triangles)
    {
        Assert.True(_display.Problem == null, _display.Problem);
        _display.Run(() => BoxCounts(x, y, z, isStatic, triangles));
    }

    private static void BoxCounts(float x, float y, float z, bool isStatic, int triangles)
    {
        using var host = new HeadlessHost();
        Camera100();
        Put(MeshFactory.Box(1f, 1f, 1f), Paint, new Vector3(x, y, z), isStatic);
        using var renderer = RenderCase.NewRenderer(host.Runtime);

        var stats = DrawOnce(renderer, host.Runtime);
        Assert.Equal(triangles, stats.Triangles);
        Assert.Equal(triangles > 0 ? 1 : 0, stats.DrawCalls);
        Assert.Equal(triangles > 0 ? 0 : 1, stats.Culled);
    }

    [WindowFact]
    public void The_baseline_of_a_frame_draws_exactly_what_the_frame_drew()
    {
        Assert.True(_display.Problem == null, _display.Problem);
        _display.Run(BaselineCounts);
    }

    private static void BaselineCounts()
    {
        using var host = new HeadlessHost();
        Camera100();
        var box = MeshFactory.Box(1f, 1f, 1f);
        var ball = MeshFactory.Sphere(0.5f);
        var seen = new[]
        {
            Put(box, Paint, new Vector3(-1f, 0f, 6f), isStatic: true),
            Put(box, Paint, new Vector3(1f, 0f, 6f), isStatic: true),
            Put(ball, Paint, new Vector3(0f, 1f, 8f)),
            Put(box, Glass, new Vector3(0f, 0f, 4f)),
        };
        var hidden = Put(ball, Paint, new Vector3(0f, 0f, -20f));
        var inactive = Put(box, Paint, new Vector3(0f, -1f, 7f), isStatic: true);
        inactive.gameObject.SetActive(false);
        using var renderer = RenderCase.NewRenderer(host.Runtime);

        var pieces = new List<DrawnPiece>();
        var frame = DrawOnce(renderer, host.Runtime, pieces);
        var drawn = pieces.Select(p => p.Renderer).ToList();
        int expected = seen.Sum(r => r.mesh!.triangles.Length / 3);
        Assert.Equal(expected, frame.Triangles);
        Assert.Equal(seen.Length, drawn.Count);
        Assert.All(seen, r => Assert.Contains(r, drawn));

        RenderCase.DrawBaseline(renderer, pieces, VirtualDisplay.Width, VirtualDisplay.Height, null);
        Assert.Equal(expected, renderer.Stats.Triangles);
        // one merged mesh per material, the transparent one among them
        Assert.Equal(2, renderer.Stats.DrawCalls);
        Assert.DoesNotContain(hidden, drawn);
        Assert.DoesNotContain(inactive, drawn);
    }
    /// <summary>A mesh of two pieces: a box (12 triangles) with a 2-triangle stand-in from 40 m on, and a box with none.</summary>
    private static Mesh TwoPieces()
    {
        var box = MeshFactory.Box(1f, 1f, 1f);
        var mesh = new Mesh
        {
            vertices = box.vertices.Concat(box.vertices.Select(v => v + new Vector3(3f, 0f, 0f))).ToArray(),
            normals = box.normals.Concat(box.normals).ToArray(),
            triangles = box.triangles.Concat(box.triangles.Select(i => i + box.vertices.Length)).ToArray(),
        };
        mesh.RecalculateBounds();
        var far = new Mesh
        {
            vertices = new[] { new Vector3(-0.5f, -0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(0.5f, -0.5f, 0f) },
            normals = Enumerable.Repeat(-Vector3.UnitZ, 4).ToArray(),
            triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        far.RecalculateBounds();
        mesh.detail = new MeshDetail
        {
            Starts = new[] { 0, 12, 24 }, Centers = new[] { Vector3.Zero, new Vector3(3f, 0f, 0f) },
            FarFrom = new[] { 40f, float.PositiveInfinity }, Far = far, FarStarts = new[] { 0, 2, 2 },
        };
        return mesh;
    }

    // The switch goes by the ground distance to the nearest point of what switches in the piece's
    // 32 m cell, so a piece is never drawn as its stand-in closer than its switch distance (at
    // 39.7 m the box's near face is at 39.2 m: still the full piece). The piece without a stand-in
    // is drawn at every distance.
    [WindowTheory]
    [InlineData(5f, 12 + 12)]
    [InlineData(39.7f, 12 + 12)]
    [InlineData(50f, 2 + 12)]
    [InlineData(70f, 2 + 12)]
    [InlineData(95f, 2 + 12)]
    public void A_static_piece_is_drawn_whole_near_and_as_its_stand_in_far(float z, int triangles)
    {
        Assert.True(_display.Problem == null, _display.Problem);
        _display.Run(() => PieceCounts(z, triangles));
    }

    private static void PieceCounts(float z, int triangles)
    {
        using var host = new HeadlessHost();
        Camera100();
        var r = Put(TwoPieces(), Paint, new Vector3(0f, 0f, z), isStatic: true);
        using var renderer = RenderCase.NewRenderer(host.Runtime);

        var pieces = new List<DrawnPiece>();
        Assert.Equal(triangles, DrawOnce(renderer, host.Runtime, pieces).Triangles);
        Assert.Equal(triangles, pieces.Sum(p => p.Count));
        Assert.Equal(triangles == 24, pieces.All(p => p.Mesh == r.mesh));
        // the baseline draws exactly the pieces the frame drew
        RenderCase.DrawBaseline(renderer, pieces, VirtualDisplay.Width, VirtualDisplay.Height, null);
        Assert.Equal(triangles, renderer.Stats.Triangles);
    }

    /// <summary>
    /// A box (12 triangles) with a 2-triangle stand-in from 64 m, a 1-triangle card from 96 m and
    /// nothing from 128 m.
    /// </summary>
    private static Mesh Ladder()
    {
        var mesh = MeshFactory.Box(1f, 1f, 1f);
        var far = new Mesh
        {
            vertices = new[] { new Vector3(-0.5f, -0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(0.5f, -0.5f, 0f) },
            normals = Enumerable.Repeat(-Vector3.UnitZ, 4).ToArray(),
            triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        far.RecalculateBounds();
        var card = new Mesh
        {
            vertices = new Vector3[3], normals = Enumerable.Repeat(Vector3.UnitZ, 3).ToArray(),
            uv = new[] { MeshDetail.CardCorner(new Vector2(-0.5f, -0.5f)), MeshDetail.CardCorner(new Vector2(0f, 0.5f)), MeshDetail.CardCorner(new Vector2(0.5f, -0.5f)) },
            triangles = new[] { 0, 1, 2 },
        };
        card.RecalculateBounds();
        mesh.detail = new MeshDetail
        {
            Starts = new[] { 0, 12 }, Centers = new[] { Vector3.Zero },
            FarFrom = new[] { 64f }, Far = far, FarStarts = new[] { 0, 2 },
            DistantFrom = new[] { 96f }, Distant = card, DistantStarts = new[] { 0, 1 },
            HiddenFrom = new[] { 128f },
        };
        return mesh;
    }

    // The ground distance to the nearest point of the piece (the box's near face is half a metre
    // before its centre) picks what is drawn; a switch distance belongs to the level it switches
    // to. Knocked over, a piece is drawn in full where its cards would stand upright.
    [WindowTheory]
    [InlineData(20f, false, 12, "near")]
    [InlineData(64.49f, false, 12, "near")]
    [InlineData(64.5f, false, 2, "far")]    // exactly 64 m
    [InlineData(95f, false, 2, "far")]
    [InlineData(96.5f, false, 1, "cards")]  // exactly 96 m
    [InlineData(127f, false, 1, "cards")]
    [InlineData(128.5f, false, 0, "none")]  // exactly 128 m
    [InlineData(100f, true, 12, "near")]    // knocked over where it would be cards
    [InlineData(70f, true, 2, "far")]
    public void A_static_piece_is_drawn_near_far_as_cards_or_not_by_the_distance_to_its_cell(float z, bool knocked, int triangles, string drawn)
    {
        Assert.True(_display.Problem == null, _display.Problem);
        _display.Run(() => LadderCounts(z, knocked, triangles, drawn));
    }

    private static void LadderCounts(float z, bool knocked, int triangles, string drawn)
    {
        using var host = new HeadlessHost();
        Camera100();
        Camera.main!.farClipPlane = 300f;
        var r = Put(Ladder(), Paint, new Vector3(1f, 0f, z), isStatic: true);
        if (knocked) r.transform.rotation = MathX.Euler(80f, 0f, 0f);
        using var renderer = RenderCase.NewRenderer(host.Runtime);

        var pieces = new List<DrawnPiece>();
        Assert.Equal(triangles, DrawOnce(renderer, host.Runtime, pieces).Triangles);
        var detail = r.mesh!.detail!;
        var expected = drawn switch { "near" => r.mesh, "far" => detail.Far, "cards" => detail.Distant, _ => null };
        Assert.Equal(expected == null ? Array.Empty<Mesh>() : new[] { expected }, pieces.Select(p => p.Mesh).ToArray());
    }

    [WindowFact]
    public void A_mesh_past_sixteen_bit_indices_is_split_kept_on_the_gpu_only_and_still_drawn()
    {
        Assert.True(_display.Problem == null, _display.Problem);
        _display.Run(BigMeshDraws);
    }

    /// <summary>A wall of separate quads, four vertices each: more vertices than one 16-bit part holds.</summary>
    private static Mesh QuadWall(int side, float size)
    {
        var v = new List<Vector3>(); var t = new List<int>();
        float cell = size / side;
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                int b = v.Count;
                float x0 = -size / 2 + x * cell, y0 = -size / 2 + y * cell;
                v.Add(new Vector3(x0, y0, 0f)); v.Add(new Vector3(x0, y0 + cell, 0f)); v.Add(new Vector3(x0 + cell, y0 + cell, 0f)); v.Add(new Vector3(x0 + cell, y0, 0f));
                t.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
            }
        var mesh = new Mesh { vertices = v.ToArray(), normals = Enumerable.Repeat(-Vector3.UnitZ, v.Count).ToArray(), triangles = t.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }

    private static void BigMeshDraws()
    {
        using var host = new HeadlessHost();
        Camera100();
        var wall = QuadWall(130, 40f); // 67,600 vertices, 33,800 triangles
        var gpu = GpuMesh.Upload(wall.vertices, wall.normals, Array.Empty<uint>(), wall.uv, wall.triangles);
        try
        {
            Assert.Equal(2, gpu.Parts.Count);
            Assert.Equal(wall.triangles.Length / 3, gpu.Parts.Sum(p => p.TriangleCount));
            // a triangle across the split takes its shared vertices into the second part too
            Assert.All(gpu.Parts, p => Assert.InRange(p.VertexCount, 1, 65535));
            Assert.InRange(gpu.Parts.Sum(p => p.VertexCount), wall.vertices.Length, wall.vertices.Length + 3);
            // the vertices live on the GPU only; the indices stay, so the parts are drawn indexed
            Assert.False(gpu.HoldsVertexCopy);
            Assert.True(gpu.Indexed);
        }
        finally { gpu.Unload(); }

        // drawn through the renderer, the wall fills the middle of the picture in its paint
        Put(wall, Paint, new Vector3(0f, 0f, 10f));
        using var renderer = RenderCase.NewRenderer(host.Runtime);
        Raylib.BeginDrawing();
        renderer.Draw(host.Runtime, VirtualDisplay.Width, VirtualDisplay.Height);
        var shot = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            Assert.Equal(wall.triangles.Length / 3, renderer.Stats.Triangles);
            foreach (var (fx, fy) in new[] { (0.5f, 0.5f), (0.3f, 0.3f), (0.7f, 0.7f) })
            {
                var c = Raylib.GetImageColor(shot, (int)(fx * shot.Width), (int)(fy * shot.Height));
                Assert.True(c.R > c.G + 60 && c.R > c.B + 60, $"at {fx},{fy}: {c.R},{c.G},{c.B} is not the wall's red");
            }
        }
        finally { Raylib.UnloadImage(shot); }
    }

    // The baseline draws the frame's triangles its own way; the picture must come out the same,
    // self-lit and tinted surfaces included, or it would not be the same work.
    [WindowFact]
    public void The_baseline_draws_the_same_picture_as_the_frame()
    {
        Assert.True(_display.Problem == null, _display.Problem);
        _display.Run(BaselinePicture);
    }

    private static void BaselinePicture()
    {
        using var host = new HeadlessHost();
        Camera100();
        var lamp = new Material("Lamp", Responder.Engine.Color.Hex("#f0d040"), emission: 1f);
        var dim = new Material("Dim", Responder.Engine.Color.Hex("#3060c0"), emission: 0.4f);
        var box = MeshFactory.Box(1.5f, 1.5f, 1.5f);
        Put(box, Paint, new Vector3(-3f, 0f, 8f), isStatic: true);
        Put(box, lamp, new Vector3(-1f, 0f, 8f), isStatic: true);
        Put(box, dim, new Vector3(1f, 0f, 8f));
        Put(box, Paint, new Vector3(3f, 0f, 8f)).tint = new Responder.Engine.Color(0.5f, 1f, 0.5f);
        using var renderer = RenderCase.NewRenderer(host.Runtime);

        var pieces = new List<DrawnPiece>();
        renderer.Drawn = pieces;
        var scene = Grab(() => renderer.Draw(host.Runtime, VirtualDisplay.Width, VirtualDisplay.Height));
        renderer.Drawn = null;
        var merged = RenderCase.Merge(pieces);
        try
        {
            // twice: the second baseline follows a baseline, as in the benchmark
            for (int run = 0; run < 2; run++)
            {
                var baseline = Grab(() => renderer.DrawMerged(merged, VirtualDisplay.Width, VirtualDisplay.Height));
                int differ = 0;
                for (int i = 0; i < scene.Length; i++) if (!scene[i].Equals(baseline[i])) differ++;
                Assert.True(differ == 0, $"{differ} pixels differ between the frame and its baseline");
            }
        }
        finally { foreach (var (_, mesh) in merged) mesh.Unload(); }
    }

    // The town handed to the rasterisers in parts must come out as the town drawn in one go: the
    // lit program, its texture and the depth of the parts before stay as they were.
    [WindowFact]
    public void The_batches_handed_over_in_parts_draw_the_same_picture()
    {
        Assert.True(_display.Problem == null, _display.Problem);
        _display.Run(HandoverPicture);
    }

    private static void HandoverPicture()
    {
        using var host = new HeadlessHost();
        Camera100();
        var box = MeshFactory.Box(1.5f, 1.5f, 1.5f);
        var looks = new[] { Paint, new Material("Blue", Responder.Engine.Color.Hex("#3060c0")), new Material("Lamp", Responder.Engine.Color.Hex("#f0d040"), emission: 1f), new Material("Green", Responder.Engine.Color.Hex("#40a040")) };
        // staggered in depth and overlapping, so a later part is tested against an earlier one's depth
        for (int i = 0; i < 12; i++)
            Put(box, looks[i % looks.Length], new Vector3(-4f + i * 0.7f, (i % 3) * 0.6f - 0.6f, 6f + (i % 4) * 1.3f), isStatic: true);
        Put(box, Paint, new Vector3(0f, 0f, 5f)).tint = new Responder.Engine.Color(0.5f, 1f, 0.5f);
        using var renderer = RenderCase.NewRenderer(host.Runtime);

        renderer.BatchHandovers = 1;
        Grab(() => renderer.Draw(host.Runtime, VirtualDisplay.Width, VirtualDisplay.Height)); // the batches are built
        var whole = Grab(() => renderer.Draw(host.Runtime, VirtualDisplay.Width, VirtualDisplay.Height));
        renderer.BatchHandovers = 4;
        long before = RasterHandover.Count;
        var parts = Grab(() => renderer.Draw(host.Runtime, VirtualDisplay.Width, VirtualDisplay.Height));
        Assert.True(RasterHandover.Count > before, "nothing was handed over early");
        int differ = 0;
        for (int i = 0; i < whole.Length; i++) if (!whole[i].Equals(parts[i])) differ++;
        Assert.True(differ == 0, $"{differ} pixels differ between the town drawn whole and in parts");
        Assert.True(whole.Distinct().Count() > 4, "the picture shows too little to compare");
    }

    private static Raylib_cs.Color[] Grab(Action draw)
    {
        Raylib.BeginDrawing();
        draw();
        var image = Raylib.LoadImageFromScreen();
        var pixels = new Raylib_cs.Color[image.Width * image.Height];
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++) pixels[y * image.Width + x] = Raylib.GetImageColor(image, x, y);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        return pixels;
    }

    // Only what may be looked through is drawn by the program with the screen-door test: a sphere
    // that meets a region nearer the eye than the see-through depth (eye at the origin, a region
    // 2..4 m ahead, depth 10 m).
    [WindowTheory]
    [InlineData(0f, 0f, 3f, 0.5f, 1f, true)]     // inside the region
    [InlineData(0f, 0f, 5f, 1.5f, 1f, true)]     // outside, its sphere reaching in
    [InlineData(0f, 0f, 6f, 1.5f, 1f, false)]    // beside it, not reaching
    [InlineData(8f, 0f, 3f, 1f, 1f, false)]      // off to the side
    [InlineData(0f, 0f, 3f, 0.5f, 0f, false)]    // the region not faded at all
    public void A_surface_is_drawn_with_the_see_through_test_only_where_it_meets_a_region(float x, float y, float z, float radius, float amount, bool expected)
    {
        Assert.True(_display.Problem == null, _display.Problem);
        _display.Run(() =>
        {
            var lit = new LitShader();
            try
            {
                lit.SetFrame(Vector3.Normalize(new Vector3(0.3f, -1f, 0.2f)), Vector3.One, Vector3.One * 0.3f, Vector3.One, new Vector2(50f, 100f), Vector3.Zero);
                var regions = new[] { new SeeThroughRegion(new Vector3(-1f, -1f, 2f), new Vector3(1f, 1f, 4f), amount) };
                lit.SetSeeThrough(regions, 1, 10f);
                Assert.Equal(expected, lit.SeenThrough(new Vector3(x, y, z), radius));
                // beyond the depth nothing is looked through, and with no region nothing at all
                lit.SetSeeThrough(regions, 1, 1.5f);
                Assert.False(lit.SeenThrough(new Vector3(x, y, z), radius));
                lit.SetSeeThrough(regions, 0, 10f);
                Assert.False(lit.SeenThrough(new Vector3(x, y, z), radius));
            }
            finally { lit.Unload(); }
        });
    }

    // The renderer keeps the list of renderers outside the batches between frames: one that comes
    // later, on a new object or added to an object already there, is drawn from the next frame on.
    [WindowFact]
    public void A_mesh_renderer_that_comes_after_the_first_frame_is_drawn_on_the_next()
    {
        Assert.True(_display.Problem == null, _display.Problem);
        _display.Run(LateRenderers);
    }

    private static void LateRenderers()
    {
        using var host = new HeadlessHost();
        Camera100();
        var box = MeshFactory.Box(1f, 1f, 1f);
        Put(box, Paint, new Vector3(-1f, 0f, 6f));
        var empty = new GameObject("empty");
        empty.transform.position = new Vector3(1f, 0f, 6f);
        using var renderer = RenderCase.NewRenderer(host.Runtime);

        Assert.Equal(12, DrawOnce(renderer, host.Runtime).Triangles);
        Put(box, Paint, new Vector3(0f, 1f, 6f));
        Assert.Equal(24, DrawOnce(renderer, host.Runtime).Triangles);
        var added = empty.AddComponent<MeshRenderer>();
        added.mesh = box; added.material = Paint;
        Assert.Equal(36, DrawOnce(renderer, host.Runtime).Triangles);
        added.enabled = false;
        Assert.Equal(24, DrawOnce(renderer, host.Runtime).Triangles);
    }

    // Static batches of one material are drawn together in one call; what a frame shows of them
    // must follow the cells in sight and the members the game hides, not the frame before.
    [WindowFact]
    public void Static_boxes_of_one_material_in_several_cells_are_one_call_that_follows_what_is_shown()
    {
        Assert.True(_display.Problem == null, _display.Problem);
        _display.Run(SharedBatchCounts);
    }

    /// <summary>Draws one frame and counts the clearly red pixels of it (every other row and column).</summary>
    private static (RenderStats stats, int red) DrawCountingRed(Responder.Desktop.Rendering.Renderer renderer, Runtime rt)
    {
        Raylib.BeginDrawing();
        renderer.Draw(rt, VirtualDisplay.Width, VirtualDisplay.Height);
        var image = Raylib.LoadImageFromScreen();
        int red = 0;
        for (int y = 0; y < image.Height; y += 2)
            for (int x = 0; x < image.Width; x += 2)
                if (Raylib.GetImageColor(image, x, y) is var c && c.R > c.G + 60 && c.R > c.B + 60) red++;
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        return (renderer.Stats, red);
    }

    private static void SharedBatchCounts()
    {
        using var host = new HeadlessHost();
        Camera100();
        var box = MeshFactory.Box(6f, 6f, 6f);
        var boxes = new[] { -40f, 0f, 40f }.Select(x => Put(box, Paint, new Vector3(x, 0f, 60f), isStatic: true)).ToArray();
        using var renderer = RenderCase.NewRenderer(host.Runtime);

        (RenderStats stats, int red) Frame() => DrawCountingRed(renderer, host.Runtime);

        var all = Frame();
        Assert.Equal(36, all.stats.Triangles);
        Assert.Equal(1, all.stats.DrawCalls);
        Assert.True(all.red > 0);

        boxes[1].gameObject.SetActive(false);
        var two = Frame();
        Assert.Equal(24, two.stats.Triangles);
        Assert.Equal(1, two.stats.DrawCalls);
        Assert.InRange(two.red, all.red / 2, all.red * 5 / 6);

        boxes[1].gameObject.SetActive(true);
        var again = Frame();
        Assert.Equal(36, again.stats.Triangles);
        Assert.Equal(all.red, again.red);

        // a frame with nothing changed, then a renderer switched off and on
        Assert.Equal(36, Frame().stats.Triangles);
        boxes[2].enabled = false;
        Assert.Equal(24, Frame().stats.Triangles);
        boxes[2].enabled = true;
        Assert.Equal(all.red, Frame().red);

        // turned away from the left box: its cell leaves the frame, the others stay drawn
        Camera.main!.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 25f * MathF.PI / 180f);
        var turned = Frame();
        Assert.Equal(24, turned.stats.Triangles);
        Assert.Equal(1, turned.stats.DrawCalls);
        Assert.InRange(turned.red, 1, all.red * 5 / 6);
    }

    [WindowFact]
    public void A_text_that_stays_the_same_is_drawn_into_its_layer_once_and_again_when_it_changes()
    {
        Assert.True(_display.Problem == null, _display.Problem);
        _display.Run(TextLayerRenders);
    }

    private static void TextLayerRenders()
    {
        using var host = new HeadlessHost();
        var canvas = UI.Canvas("Canvas");
        var text = UI.Text(canvas, "Label", "READY", 32f, Responder.Engine.Color.white, Anchor.Center, Vector2.Zero, new Vector2(300f, 60f));
        text.outlineWidth = 2f;
        using var renderer = RenderCase.NewRenderer(host.Runtime);
        var layers = renderer.Ui.TextLayers;

        for (int i = 0; i < UiRenderer.SteadyDraws + 20; i++) DrawOnce(renderer, host.Runtime);
        Assert.Equal(1, layers.Renders);
        text.text = "GO";
        for (int i = 0; i < UiRenderer.SteadyDraws + 20; i++) DrawOnce(renderer, host.Runtime);
        Assert.Equal(2, layers.Renders);
        // a text that changes on every draw never gets a layer
        for (int i = 0; i < 40; i++) { text.text = "T" + i; DrawOnce(renderer, host.Runtime); }
        Assert.Equal(2, layers.Renders);
    }

    [WindowFact]
    public void Texts_that_fill_the_text_atlas_midway_through_a_frame_are_all_shown_from_pictures_drawn_for_them()
    {
        Assert.True(_display.Problem == null, _display.Problem);
        _display.Run(TextAtlasFilledMidFrame);
    }

    /// <summary>
    /// A screen of large texts nearly fills the texts' part of the atlas; the next screen's texts
    /// overflow it part way through a frame. Drawn after that history, the second screen must look
    /// exactly as a renderer that never saw the first draws it: a text whose place was given out as
    /// the atlas was emptied, and never drawn, would show what the first screen left there.
    /// </summary>
    private static void TextAtlasFilledMidFrame()
    {
        using var host = new HeadlessHost();
        var canvas = UI.Canvas("Canvas");
        Text[] Texts(string name, int count, float size, Responder.Engine.Color colour)
        {
            var texts = new Text[count];
            for (int i = 0; i < count; i++)
            {
                texts[i] = UI.Text(canvas, $"{name}{i}", $"{name} {i}", size, colour, Anchor.Center, new Vector2(0f, 250f - i * 100f), new Vector2(1240f, size * 1.3f));
                texts[i].outlineWidth = 3f;
                texts[i].gameObject.SetActive(false);
            }
            return texts;
        }
        var first = Texts("WWWWW", 5, 200f, Responder.Engine.Color.white);
        var second = Texts("MMMM", 4, 120f, new Responder.Engine.Color(1f, 0.8f, 0.2f, 1f));
        void Show(Text[] texts, bool on) { foreach (var t in texts) t.gameObject.SetActive(on); }
        byte[] Settle(Renderer r)
        {
            for (int i = 0; i < UiRenderer.SteadyDraws + 3; i++) { host.Step(); Shot(r, host.Runtime, VirtualDisplay.Width, VirtualDisplay.Height); }
            return Shot(r, host.Runtime, VirtualDisplay.Width, VirtualDisplay.Height);
        }

        byte[] after;
        using (var renderer = RenderCase.NewRenderer(host.Runtime))
        {
            renderer.Ui.CacheLayers = false; // the texts' own pictures only
            Show(first, true);
            Settle(renderer);
            int before = renderer.Ui.TextLayers.Resets;
            Show(first, false);
            Show(second, true);
            after = Settle(renderer);
            Assert.True(renderer.Ui.TextLayers.Resets > before, $"the second screen did not overflow the atlas ({renderer.Ui.TextLayers.Count} pictures held)");
        }
        byte[] fresh;
        using (var renderer = RenderCase.NewRenderer(host.Runtime))
        {
            renderer.Ui.CacheLayers = false;
            fresh = Settle(renderer);
            Assert.Equal(0, renderer.Ui.TextLayers.Resets);
        }
        int differ = 0, at = -1;
        for (int i = 0; i < after.Length; i++)
            if (after[i] != fresh[i]) { differ++; if (at < 0) at = i / 3; }
        Assert.True(differ == 0, $"{differ} colour values differ, first at ({at % VirtualDisplay.Width}, {at / VirtualDisplay.Width})");
    }
}
