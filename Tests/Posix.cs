using System.Runtime.InteropServices;

namespace Kiv.Tests;

/// <summary>The few system calls the tests need to build odd files.</summary>
static class Posix
{
    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    [DllImport("libc")]
    static extern uint geteuid();

    public static void MakeFifo(string path)
    {
        if (mkfifo(path, 0x1b6) != 0) throw new IOException($"mkfifo '{path}' failed: errno {Marshal.GetLastWin32Error()}");
    }

    /// <summary>Root reads every file whatever its mode, so tests of unreadable files mean nothing there.</summary>
    public static bool IsRoot => !OperatingSystem.IsWindows() && geteuid() == 0;
}

/// <summary>A table of cases that only means something for a user whom file permissions bind.</summary>
public sealed class NotRootTheoryAttribute : TheoryAttribute
{
    public NotRootTheoryAttribute()
    {
        if (Posix.IsRoot) Skip = "running as root, which reads files whatever their mode; CI runs these checks as an unprivileged user";
    }
}
