namespace Responder.Desktop.Rendering;

/// <summary>
/// Hands what is queued so far to the rasterisers. On a software renderer (llvmpipe) the drawing
/// thread shades and bins every triangle while the rasteriser threads wait for the frame's end;
/// handed over in parts, the first parts of the town are rasterised while the thread sets up the
/// rest. Where GL's flush cannot be found the frame is handed over whole at its end, as before.
/// </summary>
internal static unsafe class RasterHandover
{
    private static IntPtr _glFlushSlot;
    private static bool _looked;

    /// <summary>How many times anything was handed over early, since the process started (for tests and traces).</summary>
    public static long Count { get; private set; }

    /// <summary>Hands over what GL has queued, leaving every binding as it is (so nothing of Raylib's own batch may be waiting).</summary>
    public static void Now()
    {
        if (!_looked) { _looked = true; _glFlushSlot = RaylibGl.Slot("glad_glFlush"); }
        if (_glFlushSlot == IntPtr.Zero) return;
        var flush = *(delegate* unmanaged<void>*)_glFlushSlot;
        if (flush == null) return;
        flush();
        Count++;
    }
}
