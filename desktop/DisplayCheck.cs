using System.Runtime.InteropServices;

namespace Responder.Desktop;

/// <summary>
/// Decides, before the window is asked for, whether it can open at all. The window library ends
/// the whole process when it finds no usable display, so a missing DISPLAY, one that names no
/// running X server or one without OpenGL, or a Wayland session without XWayland (the bundled
/// window library speaks X11 only) must be caught here and told to the player.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null when a window can open; otherwise why not, in one line.</summary>
    public static string? Problem() =>
        Problem(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(), ProbeX);

    /// <summary>The decision with its inputs handed in, so each case can be checked on any machine.</summary>
    /// <param name="env">Reads an environment variable.</param>
    /// <param name="usesX">Whether windows on this system go through an X server (Linux, BSD).</param>
    /// <param name="probeX">Connects to the X display named by DISPLAY: null when it serves OpenGL windows, else what is wrong.</param>
    public static string? Problem(Func<string, string?> env, bool usesX, Func<string?> probeX)
    {
        if (!usesX) return null;
        var display = env("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))
                ? "no display found (neither DISPLAY nor WAYLAND_DISPLAY is set)."
                : "no display found: WAYLAND_DISPLAY is set but DISPLAY is not, and the window needs an X server (start XWayland).";
        }
        return probeX() is { } why ? $"no usable display: the X display '{display}' named by DISPLAY {why}." : null;
    }

    private static string? ProbeX()
    {
        IntPtr d;
        try { d = XOpenDisplay(IntPtr.Zero); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "cannot be reached: the X client library (libX11.so.6) is not installed";
        }
        if (d == IntPtr.Zero) return "cannot be opened";
        try
        {
            // The window is an OpenGL one through GLX; an X server without it (some remote or VNC
            // servers) would crash the window call just as a missing display does.
            return glXQueryExtension(d, out _, out _) ? null : "has no OpenGL (GLX) support";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "cannot draw: the OpenGL library (libGL.so.1) is not installed";
        }
        finally { XCloseDisplay(d); }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libGL.so.1")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);
}
