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

    public byte[] ReadBytes() => m_bytes ?? System.IO.File.ReadAllBytes(File!);
}
