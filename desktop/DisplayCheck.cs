using System.Runtime.InteropServices;

namespace Responder.Desktop;

/// <summary>
/// Decides, before the window is asked for, whether it can open at all. The window library ends
/// the whole process when it finds no usable display, so a missing DISPLAY, one that names no
/// running X server, or a Wayland session without XWayland (the bundled window library speaks X11
/// only) must be caught here and told to the player.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null when a window can open; otherwise why not, in one line.</summary>
    public static string Problem() =>
        Problem(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(), CanOpenX);

    /// <summary>The decision with its inputs handed in, so each case can be checked on any machine.</summary>
    /// <param name="env">Reads an environment variable.</param>
    /// <param name="usesX">Whether windows on this system go through an X server (Linux, BSD).</param>
    /// <param name="canOpenX">Tries to connect to the X display named by DISPLAY.</param>
    public static string Problem(Func<string, string> env, bool usesX, Func<bool> canOpenX)
    {
        if (!usesX) return null;
        var display = env("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))
                ? "no display found (neither DISPLAY nor WAYLAND_DISPLAY is set)."
                : "no display found: WAYLAND_DISPLAY is set but DISPLAY is not, and the window needs an X server (start XWayland).";
        }
        return canOpenX() ? null : $"no display found: the X display '{display}' named by DISPLAY cannot be opened.";
    }

    private static bool CanOpenX()
    {
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return false;
            XCloseDisplay(d);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // no X client library: the window library could not use X either
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
