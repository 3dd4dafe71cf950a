using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text;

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

    /// <summary>
    /// Output sent to a file or a pipe is written in UTF-8, as on the other systems, so that a script's
    /// texts in any language arrive whole; the console's code page would turn "GRÖSSE" into question
    /// marks. A console window keeps the page it has.
    /// </summary>
    public static void Utf8WhenRedirected()
    {
        var utf8 = new UTF8Encoding(false);
        if (Console.IsOutputRedirected) Console.SetOut(new StreamWriter(Console.OpenStandardOutput(), utf8) { AutoFlush = true });
        if (Console.IsErrorRedirected) Console.SetError(new StreamWriter(Console.OpenStandardError(), utf8) { AutoFlush = true });
    }
}
