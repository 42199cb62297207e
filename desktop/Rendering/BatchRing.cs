using System.Runtime.InteropServices;
using Raylib_cs;

namespace Responder.Desktop.Rendering;

/// <summary>
/// Raylib's immediate-mode batch (ground quads, particles, the UI) with several vertex buffers used
/// in turn, active while it lives. With Raylib's single buffer every flush after the first in a
/// frame writes over a buffer the frame has already drawn from, and a software renderer then stops
/// to finish everything drawn so far before it may write: a frame rasterised in several goes.
/// </summary>
internal sealed unsafe class BatchRing : IDisposable
{
    private RenderBatch* _batch;

    /// <param name="buffers">Flushes a frame may make before a buffer comes round again.</param>
    /// <param name="quads">Quads each buffer holds (a fuller one is flushed on its own).</param>
    public BatchRing(int buffers, int quads)
    {
        _batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *_batch = Rlgl.LoadRenderBatch(buffers, quads);
        Rlgl.SetRenderBatchActive(_batch);
    }

    public void Dispose()
    {
        if (_batch == null) return;
        Rlgl.SetRenderBatchActive(null); // draws what is pending, then Raylib's own batch again
        Rlgl.UnloadRenderBatch(*_batch);
        NativeMemory.Free(_batch);
        _batch = null;
    }
}
