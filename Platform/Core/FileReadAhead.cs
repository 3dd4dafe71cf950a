namespace Kiv.Platform;

/// <summary>
/// The files under some folders read on worker threads from the moment this is made, for a caller that
/// asks for them once the main thread is free again (the window takes longest to open). Only a plain
/// file within the size given is read ahead, and each is handed out once; anything else goes the
/// ordinary way, which also says what is wrong with it.
/// </summary>
public sealed class FileReadAhead
{
    readonly Dictionary<string, Task<byte[]?>> m_reading = new();

    public FileReadAhead(IEnumerable<string> folders, int maxBytes)
    {
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder)) continue;
            try
            {
                foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
                {
                    string key = Path.GetFullPath(file);
                    m_reading[key] = Task.Run(() => Read(key, maxBytes));
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    static byte[]? Read(string file, int maxBytes)
    {
        try { return FileKinds.OfTarget(file) == FileKind.Regular ? FileKinds.ReadAtMost(file, maxBytes) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>The bytes of this file when they were read ahead and are at most maxBytes; else null, to read it now.</summary>
    public byte[]? Take(string file, int maxBytes)
    {
        Task<byte[]?>? reading;
        lock (m_reading)
            if (!m_reading.Remove(Path.GetFullPath(file), out reading)) return null;
        byte[]? bytes = reading.GetAwaiter().GetResult();
        return bytes != null && bytes.Length <= maxBytes ? bytes : null;
    }
}
