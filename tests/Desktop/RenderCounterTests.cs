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

    // The switch goes by the ground distance to the nearest point of the piece's 32 m cell, so a
    // piece is never drawn as its stand-in closer than its switch distance (at 50 m its cell
    // starts at 32 m: still the full piece). The piece without a stand-in is drawn at every distance.
    [WindowTheory]
    [InlineData(5f, 12 + 12)]
    [InlineData(50f, 12 + 12)]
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
}
