using System.Runtime.InteropServices;

namespace Kiv.Platform;

/// <summary>
/// Reading files that may be anything: only a regular file is opened (a FIFO would block the game for
/// ever and a device never ends), and never more than a cap is read.
/// </summary>
public static class RegularFile
{
    /// <summary>Null when the path is a regular file (or a link to one); otherwise what it is instead.</summary>
    public static string? Check(string path)
    {
        if (Directory.Exists(path)) return "is a folder, not a file";
        if (!System.IO.File.Exists(path)) return "does not exist";
        if (OperatingSystem.IsLinux())
        {
            int type = LinuxFileType(path);
            if (type >= 0 && type != S_IFREG) return type switch
            {
                S_IFIFO => "is a pipe, not a file",
                S_IFCHR or S_IFBLK => "is a device, not a file",
                S_IFSOCK => "is a socket, not a file",
                _ => "is not a regular file",
            };
        }
        return null;
    }

    /// <summary>The whole file, or null when it holds more than maxBytes; reads at most maxBytes + 1.</summary>
    public static byte[]? ReadCapped(string path, long maxBytes)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        while (true)
        {
            int want = (int)Math.Min(chunk.Length, maxBytes + 1 - buffer.Length);
            if (want <= 0) return null;
            int n = fs.Read(chunk, 0, want);
            if (n == 0) return buffer.ToArray();
            buffer.Write(chunk, 0, n);
        }
    }

    const int S_IFMT = 0xF000, S_IFIFO = 0x1000, S_IFCHR = 0x2000, S_IFBLK = 0x6000, S_IFREG = 0x8000, S_IFSOCK = 0xC000;
    const int AT_FDCWD = -100, STATX_TYPE = 1;

    // statx has one layout on every Linux architecture, unlike stat; stx_mode is the u16 at byte 28.
    [DllImport("libc", SetLastError = true)]
    static extern unsafe int statx(int dirfd, byte* path, int flags, uint mask, byte* buffer);

    /// <summary>The S_IFMT bits of what the path leads to (links followed), or -1 when the call is missing.</summary>
    static unsafe int LinuxFileType(string path)
    {
        byte* buf = stackalloc byte[256];
        byte[] name = System.Text.Encoding.UTF8.GetBytes(path + "\0");
        try
        {
            fixed (byte* p = name)
                if (statx(AT_FDCWD, p, 0, STATX_TYPE, buf) != 0) return -1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
        return *(ushort*)(buf + 28) & S_IFMT;
    }
}
