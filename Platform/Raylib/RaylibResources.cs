using Raylib_cs;

namespace Kiv.Platform.RaylibBackend;

public sealed class RaylibTextAsset : ITextAsset
{
    public string Name { get; init; }
    public byte[] Bytes { get; init; }
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);
}

public sealed class RaylibResources : IResources
{
    readonly AssetFiles m_files;
    readonly RaylibGraphics m_gfx;
    readonly RaylibAudio m_audio;
    readonly TextWriter m_err;
    readonly List<RaylibClip> m_clips = new();

    internal RaylibResources(AssetFiles files, RaylibGraphics gfx, RaylibAudio audio, TextWriter err)
    {
        m_files = files;
        m_gfx = gfx;
        m_audio = audio;
        m_err = err;
    }

    public ITexture LoadTexture(string path)
    {
        string file = m_files.Resolve(path, AssetFiles.TextureExtensions);
        if (file == null) { m_files.WarnMissing("texture", path); return null; }
        return LoadImageFile(path, file);
    }

    unsafe RaylibTexture LoadImageFile(string name, string file)
    {
        Image img = Raylib.LoadImage(file);
        if (img.Data == null)
        {
            m_err.WriteLine($"warning: texture '{name}' could not be decoded from '{file}'");
            return null;
        }
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        var bytes = new byte[img.Width * img.Height * 4];
        new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
        int w = img.Width, h = img.Height;
        Raylib.UnloadImage(img);
        return m_gfx.CreateTexture(name, w, h, bytes);
    }

    public IAudioClip LoadAudio(string path)
    {
        // Without a device the game runs silently; the window said so once when it opened.
        if (!m_audio.DeviceReady) return null;
        string file = m_files.Resolve(path, AssetFiles.AudioExtensions);
        if (file == null) { m_files.WarnMissing("sound", path); return null; }
        var clip = new RaylibClip(path, file, m_err);
        m_clips.Add(clip);
        return clip;
    }

    public ITextAsset LoadText(string path)
    {
        string file = m_files.Resolve(path, AssetFiles.TextExtensions);
        if (file == null) { m_files.WarnMissing("text", path); return null; }
        return new RaylibTextAsset { Name = path, Bytes = File.ReadAllBytes(file) };
    }

    public void Unload(object asset)
    {
        switch (asset)
        {
            case RaylibTexture t:
                m_gfx.UnloadTexture(t);
                break;
            case RaylibClip c:
                m_audio.Forget(c);
                c.Unload();
                m_clips.Remove(c);
                break;
        }
    }

    internal void UnloadAudio()
    {
        foreach (var c in m_clips) { m_audio.Forget(c); c.Unload(); }
        m_clips.Clear();
    }
}
