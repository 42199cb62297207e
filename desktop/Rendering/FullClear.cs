using Raylib_cs;

namespace Responder.Desktop.Rendering;

/// <summary>
/// Clears colour, depth and stencil of the bound target in one call. Raylib's own clear leaves the
/// stencil, and on the window's depth-stencil buffer a software renderer (llvmpipe) then keeps the
/// stencil bits of every pixel under a mask, a read and a write per pixel where a clear of both is
/// a plain fill: measured, about 4 ms of CPU a 1280x720 frame. Nothing draws with the stencil, so
/// clearing it changes no picture. Where Raylib's GL entry point cannot be found (a native build
/// that does not export it) it falls back to Raylib's clear.
/// </summary>
internal static unsafe class FullClear
{
    private const uint ColorBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;

    // Raylib loads the GL functions into its own pointers when the window opens; the variable's
    // address is looked up once, the pointer in it read at each clear (a window opened again may
    // have reloaded it)
    private static IntPtr _glClearSlot;
    private static bool _looked;

    /// <summary>Whether clears go through GL with the stencil (false: Raylib's clear, found no entry point).</summary>
    public static bool Direct => GlClear() != null;

    public static void Frame(Color background)
    {
        var clear = GlClear();
        if (clear == null) { Raylib.ClearBackground(background); return; }
        Rlgl.ClearColor(background.R, background.G, background.B, background.A);
        clear(ColorBit | DepthBit | StencilBit);
    }

    private static delegate* unmanaged<uint, void> GlClear()
    {
        if (!_looked) { _looked = true; _glClearSlot = RaylibGl.Slot("glad_glClear"); }
        return _glClearSlot == IntPtr.Zero ? null : *(delegate* unmanaged<uint, void>*)_glClearSlot;
    }
}
