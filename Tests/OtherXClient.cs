/*
 * Opens its own connection to the X server, looks among the root window's direct children for the
 * wanted title and asks for a new size for each match. The window list and the names are memory
 * that Xlib hands over, so each is given back with XFree. The connection is closed even when
 * something throws.
 */
using System.Runtime.InteropServices;

namespace Kiv.Tests;

/// <summary>A second client of the X server, doing to the game's window what a window manager would.</summary>
static class OtherXClient
{
    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport("libX11.so.6")] static extern int XFetchName(IntPtr display, IntPtr window, out IntPtr name);
    [DllImport("libX11.so.6")] static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")] static extern int XResizeWindow(IntPtr display, IntPtr window, uint width, uint height);
    [DllImport("libX11.so.6")] static extern int XSync(IntPtr display, bool discard);

    /// <summary>Gives every top-level window of that title another size; false when none has it.</summary>
    public static bool Resize(string title, int width, int height)
    {
        // A null name means the display given by the DISPLAY environment variable.
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        Assert.True(display != IntPtr.Zero, "no connection to the X server");
        try
        {
            bool found = false;
            XQueryTree(display, XDefaultRootWindow(display), out _, out _, out IntPtr children, out uint count);
            for (int i = 0; i < count; i++)
            {
                // The list holds window ids of native word size, hence the step of IntPtr.Size.
                IntPtr window = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                // A zero status or a null name means the window has no title to compare.
                if (XFetchName(display, window, out IntPtr name) == 0 || name == IntPtr.Zero) continue;
                bool ours = Marshal.PtrToStringUTF8(name) == title;
                XFree(name);
                if (!ours) continue;
                XResizeWindow(display, window, (uint)width, (uint)height);
                found = true;
            }
            if (children != IntPtr.Zero) XFree(children);
            // Sends the buffered requests and waits until the server has handled them; false keeps
            // queued events.
            XSync(display, false);
            return found;
        }
        finally { XCloseDisplay(display); }
    }
}
