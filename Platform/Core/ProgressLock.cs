using System.Text;

namespace Kiv.Platform;

/// <summary>
/// An advisory lock on one progress file, held for the life of the program so that a second copy of
/// the game sees the first. The lock file lives in the user's runtime folder, not beside the progress
/// file, which is replaced on every save; the operating system drops the lock when the process ends,
/// so a crash leaves nothing that blocks the next start.
/// </summary>
sealed class ProgressLock : IDisposable
{
    FileStream? m_stream;

    ProgressLock(FileStream? stream) { m_stream = stream; }

    public static string PathFor(string progressFile)
    {
        string? dir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(dir) || !Path.IsPathRooted(dir) || !Directory.Exists(dir)) dir = Path.GetTempPath();
        // FNV-1a: a name per progress file, without loading a crypto library for it.
        ulong hash = 14695981039346656037;
        foreach (byte b in Encoding.UTF8.GetBytes(Path.GetFullPath(progressFile))) hash = (hash ^ b) * 1099511628211;
        return Path.Combine(dir, $"kiv-{hash:x16}.lock");
    }

    /// <summary>
    /// The lock, or null when another process holds it. When no lock can be made at all (no writable
    /// runtime folder, something else at the lock's path) the game saves as if it held one.
    /// </summary>
    public static ProgressLock? Take(string progressFile, out bool heldElsewhere)
    {
        heldElsewhere = false;
        string path = PathFor(progressFile);
        try
        {
            if (FileKinds.Of(path) is not (FileKind.Missing or FileKind.Regular)) return new ProgressLock(null);
            // FileShare.None is an exclusive flock on Unix and a sharing lock on Windows.
            return new ProgressLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (InUse(e))
        {
            heldElsewhere = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ProgressLock(null);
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
        m_stream?.Dispose();
        m_stream = null;
    }
}
