namespace Kiv.Platform.Headless;

public sealed class HeadlessResources : IResources
{
    readonly AssetFiles m_files;
    public readonly List<string> Unloaded = new();
    public HeadlessResources(AssetFiles files) { m_files = files; }

    public ITexture LoadTexture(string path)
    {
        string f = m_files.Resolve(path, AssetFiles.TextureExtensions);
        if (f == null) { m_files.WarnMissing("texture", path); return null; }
        var (w, h) = PngSize(f);
        return new HeadlessTexture { Name = path, Width = w, Height = h };
    }

    public IAudioClip LoadAudio(string path)
    {
        string f = m_files.Resolve(path, AssetFiles.AudioExtensions);
        if (f == null) { m_files.WarnMissing("sound", path); return null; }
        return new HeadlessClip { Name = path, Length = WavLength(f) };
    }

    public ITextAsset LoadText(string path)
    {
        string f = m_files.Resolve(path, AssetFiles.TextExtensions);
        if (f == null) return null;
        return new HeadlessTextAsset { Name = path, Bytes = File.ReadAllBytes(f) };
    }

    public void Unload(object asset)
    {
        if (asset is ITexture t) Unloaded.Add(t.Name);
        else if (asset is ITextAsset a) Unloaded.Add(a.Name);
    }

    /// <summary>Width and height from a PNG header; (0, 0) when it is not one.</summary>
    public static (int, int) PngSize(string file)
    {
        Span<byte> b = stackalloc byte[24];
        using var fs = File.OpenRead(file);
        if (fs.Read(b) < 24 || b[12] != 'I' || b[13] != 'H') return (0, 0);
        int w = (b[16] << 24) | (b[17] << 16) | (b[18] << 8) | b[19];
        int h = (b[20] << 24) | (b[21] << 16) | (b[22] << 8) | b[23];
        return (w, h);
    }

    /// <summary>Length in seconds of a PCM WAV file; 0 when it cannot tell.</summary>
    public static float WavLength(string file)
    {
        try
        {
            byte[] d = File.ReadAllBytes(file);
            if (d.Length < 12 || d[0] != 'R' || d[8] != 'W') return 0;
            int pos = 12, byteRate = 0;
            while (pos + 8 <= d.Length)
            {
                int size = BitConverter.ToInt32(d, pos + 4);
                if (d[pos] == 'f' && d[pos + 1] == 'm' && size >= 12) byteRate = BitConverter.ToInt32(d, pos + 8 + 8);
                if (d[pos] == 'd' && d[pos + 1] == 'a' && d[pos + 2] == 't') return byteRate > 0 ? (float)size / byteRate : 0;
                pos += 8 + size + (size & 1);
            }
        }
        catch (IOException) { }
        return 0;
    }
}
