namespace Kiv.Platform;

/// <summary>One asset found by the store: a file in one of its folders, or bytes put in memory.</summary>
public sealed class AssetSource
{
    readonly byte[]? m_bytes;

    internal AssetSource(string path, string extension, string? file, byte[]? bytes)
    {
        Path = path;
        Extension = extension;
        File = file;
        m_bytes = bytes;
    }

    /// <summary>The asset path, without extension ("Textures/hero/stop").</summary>
    public string Path { get; }
    /// <summary>The extension it was found with (".png"); decoders tell the format by it.</summary>
    public string Extension { get; }
    /// <summary>The file it comes from; null for an asset held in memory.</summary>
    public string? File { get; }

    /// <summary>Where it comes from, for messages.</summary>
    public string Origin => File ?? "memory:" + Path + Extension;

    /// <summary>
    /// The asset's bytes, or null with the reason. A file larger than the cap is refused unread, and one
    /// that cannot be opened (no permission, a folder, gone) is a reason, never an exception.
    /// </summary>
    public byte[]? TryRead(int maxBytes, out string problem)
    {
        problem = "";
        if (m_bytes != null) return m_bytes;
        string? bad = FileKinds.Describe(FileKinds.OfTarget(File!));
        if (bad != null)
        {
            problem = $"'{File}' {bad}";
            return null;
        }
        try
        {
            byte[]? bytes = FileKinds.ReadAtMost(File!, maxBytes);
            if (bytes == null) problem = $"'{File}' is larger than the {maxBytes >> 20} MB an asset of its kind may take";
            return bytes;
        }
        catch (UnauthorizedAccessException)
        {
            problem = $"'{File}' could not be read (permission denied)";
        }
        catch (IOException e)
        {
            problem = $"'{File}' could not be read ({e.Message.Split('\n')[0].Trim()})";
        }
        return null;
    }
}
