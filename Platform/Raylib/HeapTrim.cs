using System.Runtime.InteropServices;

namespace Kiv.Platform.RaylibBackend;

/// <summary>
/// Hands memory freed inside the C heap back to the system. The driver keeps a drawing target's pixels
/// in the heap; once a few of tens of megabytes have come and gone, glibc serves new ones from the heap
/// too, and keeps the pages of the freed ones in the process, so that a window resized again and again
/// holds on to more and more of them.
/// </summary>
static partial class HeapTrim
{
    static bool s_missing;

    /// <summary>After targets are freed; a C library without the call (not glibc) is left alone.</summary>
    public static void GiveBack()
    {
        if (!OperatingSystem.IsLinux() || s_missing) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { s_missing = true; }
    }

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
