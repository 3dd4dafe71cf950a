using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Kiv.Desktop;

/// <summary>
/// The Windows build has no console of its own, so a double click opens no black window; started from a
/// command prompt it borrows that prompt's console, so that --help, --version and errors are seen there.
/// </summary>
[SupportedOSPlatform("windows")]
static class WindowsConsole
{
    const int AttachParentProcess = -1;

    [DllImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    static extern bool AttachConsole(int processId);

    // Fails harmlessly when there is no parent console or when the program already has one (a console
    // build, or output redirected to a file or pipe, which keeps going there).
    public static void AttachToParent() => AttachConsole(AttachParentProcess);
}
