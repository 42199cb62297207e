using System.Runtime.InteropServices;

namespace Responder.Desktop;

/// <summary>
/// How the C heap under the game behaves (Linux with glibc). The software renderer's buffers and
/// textures are large blocks: by default glibc raises its threshold for giving such blocks their
/// own mapping each time one is freed, and from then on carves them out of its main heap, where
/// the holes they leave stay resident. A fixed threshold keeps every large block in a mapping of
/// its own that goes back to the system when it is freed.
/// </summary>
internal static partial class NativeHeap
{
    private const int M_MMAP_THRESHOLD = -3;
    /// <summary>Blocks from this size on get their own mapping (glibc's own starting value, kept fixed).</summary>
    public const int LargeBlock = 128 * 1024;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    /// <summary>Sets the heap up once, at start, before the window and the renderer load; true when the C library took it.</summary>
    public static bool Tune()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return MallOpt(M_MMAP_THRESHOLD, LargeBlock) == 1; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; } // not glibc
    }
}
