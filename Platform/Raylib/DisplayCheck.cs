using System.Runtime.InteropServices;

namespace Kiv.Platform.RaylibBackend;

/// <summary>
/// Whether a window can open at all. On Linux the window library draws through X11 and crashes the
/// process when no X server answers, so the connection is tried here first and the player told why.
/// </summary>
static partial class DisplayCheck
{
    const string WayOut = "run with --headless, or under a virtual display such as xvfb-run";

    /// <summary>
    /// Null when a window can be tried, else one line naming the cause and the way out. The connection
    /// made to find out is handed back, to be closed once the window is open: an X server that loses
    /// its last client resets, and for that moment refuses the window library, which then crashes.
    /// </summary>
    public static string? Problem(out IntPtr connection)
    {
        connection = IntPtr.Zero;
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(wayland)
                ? $"no display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set); {WayOut}"
                : $"no X display (DISPLAY is not set): the window needs X11, under Wayland through XWayland; {WayOut}";
        }
        try
        {
            // A server resetting after another program's last window refuses for a moment only.
            for (int attempt = 0; attempt < Attempts; attempt++)
            {
                connection = XOpenDisplay(IntPtr.Zero);
                if (connection != IntPtr.Zero) return null;
                Thread.Sleep(RetryMilliseconds);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"cannot open a window: libX11 is not installed; {WayOut}";
        }
        return $"the X display '{display}' did not accept a connection; {WayOut}";
    }

    const int Attempts = 10, RetryMilliseconds = 50;

    public static void Close(IntPtr connection)
    {
        if (connection != IntPtr.Zero) XCloseDisplay(connection);
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
