using System.Runtime.InteropServices;

namespace SeaSweep.Desktop;

/// <summary>
/// Asks, before the window library starts, whether a window can be opened at all: on Linux the
/// window library draws through X11 (XWayland on a Wayland desktop) and crashes when it finds no
/// X display, so the game looks for one itself first and can say so in one sentence.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>Null when a window can be opened; otherwise the sentence that says why not.</summary>
    public static string? Problem() => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
        ? X11Problem(Environment.GetEnvironmentVariable("DISPLAY"), OpenX11)
        : null;

    /// <summary>The X11 answer, with the way a display is opened handed in (true: it opened and was closed again).</summary>
    public static string? X11Problem(string? display, Func<bool> open)
    {
        if (string.IsNullOrWhiteSpace(display))
            return "SeaSweep needs a display to open its window, and none is set (DISPLAY is empty; on a machine without one, run it under xvfb-run).";
        bool opened;
        try { opened = open(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "SeaSweep needs the X11 library (libX11.so.6, Debian package libx11-6) to open its window.";
        }
        return opened ? null : $"SeaSweep needs a display to open its window, and the display \"{display}\" could not be reached.";
    }

    private static bool OpenX11()
    {
        var connection = XOpenDisplay(IntPtr.Zero);
        if (connection == IntPtr.Zero) return false;
        _ = XCloseDisplay(connection);
        return true;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
