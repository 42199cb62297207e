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

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    /// <summary>Sets the heap up once, at start, before the window and the renderer load; true when the C library took it.</summary>
    public static bool Tune()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return MallOpt(M_MMAP_THRESHOLD, LargeBlock) == 1; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; } // not glibc
    }

    /// <summary>
    /// A scene has started and what the last one left is garbage: the managed heap is collected
    /// whole and given back, and so are the C heap's free pages. A blocking pause of a few tens of
    /// milliseconds, taken once, on the first frame of a new scene (its batches are built on that
    /// frame too), never in the middle of play.
    /// </summary>
    public static void ReleaseAfterSceneStart()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // not glibc
    }
}
