/*
 * Turns asset bytes into textures and audio clips on Raylib, and releases them again. A texture
 * comes either from an image a worker already decoded or from DecodeTexture, which decodes the
 * bytes it is given. Each clip made here stays listed in m_clips until Unload or UnloadAudio
 * releases it.
 */
using Raylib_cs;

namespace Kiv.Platform.RaylibBackend;

/// <summary>Textures decoded into GPU memory, sounds loaded on the audio device the first time they play.</summary>
public sealed class RaylibResources : AssetResources
{
    readonly RaylibGraphics m_gfx;
    readonly RaylibAudio m_audio;
    readonly TextWriter m_err;
    readonly List<RaylibClip> m_clips = new();
    readonly TexturePrefetch m_prefetch;
    readonly FileReadAhead m_readAhead;

    internal RaylibResources(AssetStore assets, RaylibGraphics gfx, RaylibAudio audio, TextWriter err, TexturePrefetch prefetch, FileReadAhead readAhead) : base(assets)
    {
        m_gfx = gfx;
        m_audio = audio;
        m_err = err;
        m_prefetch = prefetch;
        m_readAhead = readAhead;
    }

    protected override byte[]? ReadAhead(AssetSource asset, int maxBytes) => asset.File == null ? null : m_readAhead.Take(asset.File, maxBytes);

    protected override unsafe ITexture? Prefetched(AssetSource asset)
    {
        // TryTake removes the entry, so a second request for the same file gets null here. It
        // blocks if the worker is still decoding.
        if (asset.File == null || !m_prefetch.TryTake(asset.File, out Image img)) return null;
        return m_gfx.Later(asset.Path, img);
    }

    // Without a device the game runs silently; the window said so once when it opened.
    protected override bool PlaysAudio => m_audio.MayPlay;

    protected override unsafe ITexture? DecodeTexture(AssetSource asset, byte[] data)
    {
        Image img = Raylib.LoadImageFromMemory(asset.Extension, data);
        if (img.Data == null)
        {
            m_err.WriteLine($"warning: texture '{asset.Path}' could not be decoded from '{asset.Origin}'");
            return null;
        }
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        // Premultiplied pictures get the same flip and mip chain as in TexturePrefetch.Decode, so
        // change both together. The upload reads the native buffer directly, which must stay
        // loaded until it returns.
        if (AssetHeaders.IsPremultipliedPng(data))
        {
            Raylib.ImageFlipVertical(ref img);
            MipChain.Grow(ref img);
            var ready = m_gfx.Upload(asset.Path, img.Width, img.Height, (byte*)img.Data, img.Mipmaps);
            Raylib.UnloadImage(img);
            return ready;
        }
        // Four bytes per pixel after the conversion above: 256 by 128 needs 131072. The managed
        // copy outlives the native image, freed before CreateTexture runs.
        var bytes = new byte[img.Width * img.Height * 4];
        new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
        int w = img.Width, h = img.Height;
        Raylib.UnloadImage(img);
        return m_gfx.CreateTexture(asset.Path, w, h, bytes);
    }

    protected override IAudioClip DecodeAudio(AssetSource asset, byte[] bytes, WavFile? wav)
    {
        var clip = new RaylibClip(asset, bytes, wav, m_err);
        m_clips.Add(clip);
        return clip;
    }

    public override void Unload(object asset)
    {
        // Null or an object of another type matches no case and is ignored.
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

    /// <summary>Frees what was decoded ahead and never asked for.</summary>
    internal void DropPrefetched() => m_prefetch.Dispose();

    internal void UnloadAudio()
    {
        // Calling Unload here instead would remove from m_clips during the loop and make the
        // enumeration throw.
        foreach (var c in m_clips) { m_audio.Forget(c); c.Unload(); }
        m_clips.Clear();
    }
}
