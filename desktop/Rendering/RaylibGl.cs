using System.Runtime.InteropServices;
using Raylib_cs;

namespace Responder.Desktop.Rendering;

/// <summary>
/// GL entry points Raylib-cs does not bind, read from the function pointers Raylib's own loader
/// fills when the window opens: that works wherever Raylib draws, a system libGL or not.
/// </summary>
internal static unsafe class RaylibGl
{
    private static IntPtr _lib;
    private static bool _looked;

    /// <summary>The address of Raylib's pointer variable for <paramref name="name"/> ("glad_glClear"), or zero when it has none.</summary>
    public static IntPtr Slot(string name)
    {
        if (!_looked)
        {
            _looked = true;
            NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out _lib);
        }
        return _lib != IntPtr.Zero && NativeLibrary.TryGetExport(_lib, name, out var slot) ? slot : IntPtr.Zero;
    }
}
