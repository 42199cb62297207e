using System.Globalization;
using System.Text;
using Responder.Desktop.Rendering;
using Responder.Engine;

namespace Responder.Desktop.Bench;

/// <summary>
/// One line per measured frame of the render case, to tell what the slow frames are: the frame's
/// time split into the logic step, the draw up to the swap and the swap, the main thread's own CPU
/// time in the draw and the time it stood ready to run but had no CPU (Linux), and what happened
/// between the step's start and the end of the frame's draw (collections and their pause, methods
/// compiled, thread pool work, batch builds and rebuilds, mesh and texture uploads, UI and text
/// layers drawn) beside what the frame showed (triangles, draw calls, particles, the camera).
/// Everything is read outside the timed draws except the split point, and only while tracing.
/// </summary>
internal sealed class FrameTrace
{
    public const string Header = "frame,logic_ms,draw_ms,submit_ms,swap_ms,draw_cpu_ms,draw_waiting_ms,first_draw,"
        + "gc0,gc1,gc2,gc_pause_ms,jit_methods,jit_ms,pool_items,batch_builds,batch_rebuilds,mesh_uploads,texture_uploads,"
        + "ui_layers,text_layers,triangles,draw_calls,particles,camera_x,camera_z";

    private readonly StringBuilder _lines = new(Header + "\n");
    private readonly ThreadSchedule _schedule = new();
    // counters at the start of the frame
    private int _gc0, _gc1, _gc2, _uiLayers, _textLayers;
    private TimeSpan _pause, _jitTime;
    private long _jit, _pool;
    private (int builds, int rebuilds, int meshUploads, int textureUploads) _work;
    // the traced draw, split at the swap
    private long _submitted;
    private (double cpu, double waiting) _sched0;
    private double _submitMs, _swapMs, _cpuMs, _waitingMs;

    /// <summary>Before the frame's logic step.</summary>
    public void BeginFrame(Renderer renderer)
    {
        _gc0 = GC.CollectionCount(0); _gc1 = GC.CollectionCount(1); _gc2 = GC.CollectionCount(2);
        _pause = GC.GetTotalPauseDuration();
        _jit = System.Runtime.JitInfo.GetCompiledMethodCount(false);
        _jitTime = System.Runtime.JitInfo.GetCompilationTime(false);
        _pool = ThreadPool.CompletedWorkItemCount;
        _work = renderer.Work;
        _uiLayers = renderer.Ui.Layers.Renders;
        _textLayers = renderer.Ui.TextLayers.Renders;
    }

    /// <summary>Just before the traced draw's timer starts.</summary>
    public void DrawStarting() => _sched0 = _schedule.Read();

    /// <summary>Everything is handed to the renderer; the swap comes next (the one read inside the timed draw).</summary>
    public void Submitted() => _submitted = BenchTimer.GetTimestamp();

    /// <summary>Just after the traced draw's timer, started at <paramref name="start"/>, stopped at <paramref name="end"/>.</summary>
    public void DrawEnded(long start, long end)
    {
        var after = _schedule.Read();
        _submitMs = (_submitted - start) * 1e3 / BenchTimer.Frequency;
        _swapMs = (end - _submitted) * 1e3 / BenchTimer.Frequency;
        _cpuMs = after.cpu - _sched0.cpu;
        _waitingMs = after.waiting - _sched0.waiting;
    }

    /// <summary>Right after the frame's own draw (the frame's other draws before it count in; <paramref name="firstDraw"/>: none came before it).</summary>
    public void EndFrame(int frame, double logicMs, double drawMs, bool firstDraw, Renderer renderer)
    {
        var s = renderer.Stats;
        var work = renderer.Work;
        var cam = Camera.main?.transform.position ?? default;
        var c = CultureInfo.InvariantCulture;
        _lines.Append(c, $"{frame},{logicMs:F3},{drawMs:F3},{_submitMs:F3},{_swapMs:F3},{_cpuMs:F3},{_waitingMs:F3},{(firstDraw ? 1 : 0)},")
            .Append(c, $"{GC.CollectionCount(0) - _gc0},{GC.CollectionCount(1) - _gc1},{GC.CollectionCount(2) - _gc2},{(GC.GetTotalPauseDuration() - _pause).TotalMilliseconds:F3},")
            .Append(c, $"{System.Runtime.JitInfo.GetCompiledMethodCount(false) - _jit},{(System.Runtime.JitInfo.GetCompilationTime(false) - _jitTime).TotalMilliseconds:F3},{ThreadPool.CompletedWorkItemCount - _pool},")
            .Append(c, $"{work.builds - _work.builds},{work.rebuilds - _work.rebuilds},{work.meshUploads - _work.meshUploads},{work.textureUploads - _work.textureUploads},")
            .Append(c, $"{renderer.Ui.Layers.Renders - _uiLayers},{renderer.Ui.TextLayers.Renders - _textLayers},{s.Triangles},{s.DrawCalls},{s.Particles},{cam.X:F1},{cam.Z:F1}\n");
    }

    public void Save(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!); // a full path always has a folder
        File.WriteAllText(full, _lines.ToString());
    }

    /// <summary>
    /// The calling thread's time on a CPU and time ready but waiting for one, from
    /// /proc/thread-self/schedstat (zeros where there is none); read into a kept buffer.
    /// </summary>
    private sealed class ThreadSchedule
    {
        private readonly FileStream? _file;
        private readonly byte[] _buffer = new byte[128];

        public ThreadSchedule()
        {
            try { _file = new FileStream("/proc/thread-self/schedstat", FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _file = null; }
        }

        public (double cpu, double waiting) Read()
        {
            if (_file == null) return (0, 0);
            _file.Seek(0, SeekOrigin.Begin);
            int n = _file.Read(_buffer, 0, _buffer.Length);
            int at = 0;
            long running = Number(ref at, n), waiting = Number(ref at, n);
            return (running / 1e6, waiting / 1e6);
        }

        private long Number(ref int at, int n)
        {
            while (at < n && (_buffer[at] < '0' || _buffer[at] > '9')) at++;
            long v = 0;
            while (at < n && _buffer[at] >= '0' && _buffer[at] <= '9') v = v * 10 + (_buffer[at++] - '0');
            return v;
        }
    }
}
