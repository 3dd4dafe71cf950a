using System.Runtime.InteropServices;

namespace Kiv.Platform;

enum FileKind { Missing, Regular, Directory, Link, Other }

/// <summary>
/// What sits at a path, without following a final link and without opening it: opening a FIFO blocks
/// until a writer comes, and a device can be read for ever.
/// </summary>
static class FileKinds
{
    const int AT_FDCWD = -100, AT_SYMLINK_NOFOLLOW = 0x100;
    const uint STATX_TYPE = 0x1;
    const int ENOENT = 2, ENOTDIR = 20;
    const int TypeMask = 0xF000, TypeRegular = 0x8000, TypeDirectory = 0x4000, TypeLink = 0xA000;

    // statx rather than lstat: its layout is the same on every Linux architecture.
    [DllImport("libc", SetLastError = true)]
    static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern int fsync(int fd);

    [DllImport("libc")]
    static extern int close(int fd);

    [DllImport("libc", EntryPoint = "realpath", SetLastError = true)]
    static extern IntPtr realpath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

    [DllImport("libc")]
    static extern void free(IntPtr p);

    /// <summary>
    /// The full path with every link and ".." of its folders resolved as the system resolves them (so
    /// "link/../x" is the folder above the link's target, not the folder holding the link), as far as
    /// those folders exist. The last name is kept as it is. On Windows the runtime's full path.
    /// </summary>
    public static string RealPath(string path)
    {
        if (OperatingSystem.IsWindows()) return Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(path) is { Length: > 0 } d ? d : ".";
        string rest = Path.GetFileName(path);
        try
        {
            // The folder may not exist yet on a first start: resolve the part that does.
            for (int up = 0; up < 256; up++)
            {
                IntPtr p = realpath(dir, IntPtr.Zero);
                if (p != IntPtr.Zero)
                {
                    string real = Marshal.PtrToStringUTF8(p) ?? dir;
                    free(p);
                    return Path.GetFullPath(Path.Combine(real, rest));
                }
                string? parent = Path.GetDirectoryName(dir);
                if (string.IsNullOrEmpty(parent)) break;
                rest = Path.Combine(Path.GetFileName(dir), rest);
                dir = parent;
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { }
        return Path.GetFullPath(path);
    }

    static bool s_noStatx;

    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsLinux() && !s_noStatx)
        {
            try
            {
                var buffer = new byte[256];
                if (statx(AT_FDCWD, path, AT_SYMLINK_NOFOLLOW, STATX_TYPE, buffer) != 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    if (errno == ENOENT || errno == ENOTDIR) return FileKind.Missing;
                    throw new IOException($"cannot look at '{path}' (error {errno})");
                }
                return (BitConverter.ToUInt16(buffer, 28) & TypeMask) switch
                {
                    TypeRegular => FileKind.Regular,
                    TypeDirectory => FileKind.Directory,
                    TypeLink => FileKind.Link,
                    _ => FileKind.Other,
                };
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                s_noStatx = true;
            }
        }
        // Elsewhere only what the runtime tells: links, folders and Windows devices.
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return FileKind.Link;
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!info.Exists) return FileKind.Missing;
        return (info.Attributes & FileAttributes.Device) != 0 ? FileKind.Other : FileKind.Regular;
    }

    /// <summary>What a link leads to in the end; other paths as <see cref="Of"/> tells.</summary>
    public static FileKind OfTarget(string path)
    {
        var kind = Of(path);
        if (kind != FileKind.Link) return kind;
        try
        {
            var target = File.ResolveLinkTarget(path, returnFinalTarget: true);
            return target == null || !target.Exists && !Directory.Exists(target.FullName) ? FileKind.Missing : Of(target.FullName);
        }
        catch (IOException) { return FileKind.Missing; }
    }

    /// <summary>Null for a regular file; otherwise what stands there instead, as the end of a sentence.</summary>
    public static string? Describe(FileKind kind) => kind switch
    {
        FileKind.Regular => null,
        FileKind.Missing => "does not exist",
        FileKind.Directory => "is a folder, not a file",
        _ => "is not a regular file (a pipe, device or socket)",
    };

    /// <summary>
    /// Makes a rename in this folder survive a power cut: the new name is only on disk once the folder is.
    /// Best effort; where the folder cannot be synced the rename stands as it is.
    /// </summary>
    public static void SyncDirectory(string dir)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            int fd = open(dir, 0);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { }
    }

    /// <summary>
    /// At most <paramref name="cap"/> bytes of a file; null when it holds more. Never trusts the size
    /// the file system reports, which can change between the look and the read.
    /// </summary>
    public static byte[]? ReadAtMost(string path, int cap)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
        var buffer = new byte[Math.Min(cap + 1L, Math.Max(fs.CanSeek ? fs.Length + 1 : 4096, 1))];
        int n = 0;
        while (true)
        {
            if (n == buffer.Length)
            {
                if (n > cap) return null;
                Array.Resize(ref buffer, (int)Math.Min(cap + 1L, buffer.Length * 2L));
            }
            int got = fs.Read(buffer, n, buffer.Length - n);
            if (got == 0) break;
            n += got;
        }
        return buffer[..n];
    }

    /// <summary>Bytes without a leading UTF-8 byte-order mark.</summary>
    public static ReadOnlySpan<byte> WithoutBom(byte[] bytes) =>
        bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? bytes.AsSpan(3) : bytes;
}
