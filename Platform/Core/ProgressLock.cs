using System.Runtime.InteropServices;
using System.Text;

namespace Kiv.Platform;

/// <summary>
/// An advisory lock on one progress file, held for the life of the program so that a second copy of
/// the game sees the first. The lock files live in the user's runtime folder, not beside the progress
/// file, which is replaced on every save; the operating system drops the lock when the process ends,
/// so a crash leaves nothing that blocks the next start. A file is known by its folder's real path
/// and, once it exists, by its device and inode, so every name it goes by (a linked folder, "..", a
/// hard link) meets the same lock.
/// </summary>
sealed class ProgressLock : IDisposable
{
    readonly List<FileStream> m_streams;

    ProgressLock(List<FileStream> streams) { m_streams = streams; }

    /// <summary>False when no lock file could be made at all and the game saves as if it held one.</summary>
    public bool Held => m_streams.Any(s => s.CanWrite);

    static string Folder()
    {
        string? dir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(dir) || !Path.IsPathRooted(dir) || !Directory.Exists(dir)) dir = Path.GetTempPath();
        return dir;
    }

    static string LockPath(string key)
    {
        // FNV-1a: a name per key, without loading a crypto library for it.
        ulong hash = 14695981039346656037;
        foreach (byte b in Encoding.UTF8.GetBytes(key)) hash = (hash ^ b) * 1099511628211;
        return Path.Combine(Folder(), $"kiv-{hash:x16}.lock");
    }

    const uint STATX_INO = 0x100, STATX_BTIME = 0x800;
    const int AT_EMPTY_PATH = 0x1000;

    [DllImport("libc", SetLastError = true)]
    static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    /// <summary>
    /// "DEVICE:INODE:BIRTH" of an open file; null where the system cannot tell. The birth time keeps a
    /// freed inode number, given to a new file, from meeting the lock of the old one.
    /// </summary>
    static string? FileIdentity(FileStream file)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var buffer = new byte[256];
            if (statx((int)file.SafeFileHandle.DangerousGetHandle(), "", AT_EMPTY_PATH, STATX_INO | STATX_BTIME, buffer) != 0) return null;
            uint got = BitConverter.ToUInt32(buffer, 0);
            ulong inode = BitConverter.ToUInt64(buffer, 32);
            uint major = BitConverter.ToUInt32(buffer, 136), minor = BitConverter.ToUInt32(buffer, 140);
            string birth = (got & STATX_BTIME) != 0 ? $"{BitConverter.ToInt64(buffer, 80)}.{BitConverter.ToUInt32(buffer, 88)}" : "";
            return $"{major}.{minor}:{inode}:{birth}";
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// The lock, or null when another process holds it under any of the file's names. When no lock can
    /// be made at all (no writable runtime folder, something else at the lock's path) the game saves as
    /// if it held one.
    /// </summary>
    public static ProgressLock? Take(string progressFile, out bool heldElsewhere)
    {
        heldElsewhere = false;
        var streams = new List<FileStream>();
        string real = FileKinds.RealPath(progressFile);
        // Windows names files without regard to case.
        if (OperatingSystem.IsWindows()) real = real.ToUpperInvariant();
        if (!Lock(LockPath("path:" + real), streams))
        {
            heldElsewhere = true;
            return null;
        }
        if (OperatingSystem.IsLinux() && File.Exists(progressFile))
        {
            try
            {
                // Held open for the life of the program, so that the inode the lock is named after
                // cannot be freed and given to another file, even once a save has replaced this one.
                var pin = new FileStream(progressFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
                streams.Add(pin);
                if (FileIdentity(pin) is string id && !Lock(LockPath("file:" + id), streams))
                {
                    foreach (var s in streams) s.Dispose();
                    heldElsewhere = true;
                    return null;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Unreadable: the reader says so; the path's lock stands alone.
            }
        }
        return new ProgressLock(streams);
    }

    /// <summary>Takes one lock file into the list; false when another process holds it.</summary>
    static bool Lock(string path, List<FileStream> streams)
    {
        try
        {
            if (FileKinds.Of(path) is not (FileKind.Missing or FileKind.Regular)) return true;
            // FileShare.None is an exclusive flock on Unix and a sharing lock on Windows.
            streams.Add(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            return true;
        }
        catch (IOException e) when (InUse(e))
        {
            foreach (var s in streams) s.Dispose();
            streams.Clear();
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    const int ERROR_SHARING_VIOLATION = unchecked((int)0x80070020), ERROR_LOCK_VIOLATION = unchecked((int)0x80070021);

    static bool InUse(IOException e)
    {
        // On Unix the runtime reports a held flock as EWOULDBLOCK, whose number differs between Linux and the BSDs.
        int wouldBlock = OperatingSystem.IsLinux() ? 11 : 35;
        return e.HResult is ERROR_SHARING_VIOLATION or ERROR_LOCK_VIOLATION || (!OperatingSystem.IsWindows() && e.HResult == wouldBlock);
    }

    public void Dispose()
    {
        foreach (var s in m_streams) s.Dispose();
        m_streams.Clear();
    }
}
