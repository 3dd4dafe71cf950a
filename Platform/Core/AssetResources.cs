namespace Kiv.Platform;

/// <summary>
/// Loading through the asset store: the lookup and the missing-asset policy are the same on every
/// backend; a backend only decodes what was found.
/// </summary>
public abstract class AssetResources : IResources
{
    protected AssetResources(AssetStore assets) { Assets = assets; }

    public AssetStore Assets { get; }

    /// <summary>False when sounds cannot be played at all; they are then not looked for.</summary>
    protected virtual bool PlaysAudio => true;

    // What one asset may take: far above anything the game ships, far below what would hurt.
    public const int MAX_TEXTURE_BYTES = 64 << 20;
    public const int MAX_TEXT_BYTES = 16 << 20;
    public const int MAX_AUDIO_BYTES = WavFile.MAX_MUSIC_BYTES + (1 << 20);

    public string Problem(string path) => Assets.Problem(path);

    public ITexture? LoadTexture(string path)
    {
        var found = Assets.Load(path, AssetKind.Texture);
        if (found != null && Prefetched(found) is ITexture ready) return ready;
        byte[]? bytes = Read(found, MAX_TEXTURE_BYTES, warn: true);
        return bytes == null ? null : DecodeTexture(found!, bytes);
    }

    public IAudioClip? LoadAudio(string path)
    {
        if (!PlaysAudio) return null;
        var found = Assets.Load(path, AssetKind.Audio);
        byte[]? bytes = Read(found, MAX_AUDIO_BYTES, warn: true);
        if (bytes == null) return null;
        WavFile? wav = null;
        if (found!.Extension == ".wav")
        {
            // No header is believed: a clip whose chunks do not add up stays silent.
            wav = WavFile.Parse(bytes, WavFile.MAX_MUSIC_BYTES, out string error);
            if (wav == null)
            {
                Assets.Warn($"sound '{path}' from '{found.Origin}' is refused: {error}; it stays silent");
                return null;
            }
        }
        return DecodeAudio(found, bytes, wav);
    }

    /// <summary>Texts are what the game cannot start without, so a missing one is not warned about: the caller says why it stops.</summary>
    public ITextAsset? LoadText(string path)
    {
        var found = Assets.Find(path, AssetKind.Text);
        if (found == null) Assets.Report(path, $"'{System.IO.Path.Combine(Assets.Root, path)}' is missing");
        byte[]? bytes = Read(found, MAX_TEXT_BYTES, warn: false);
        return bytes == null ? null : new TextAsset(path, bytes);
    }

    /// <summary>The bytes of a found asset, or null with its problem kept (and warned about when asked).</summary>
    protected byte[]? Read(AssetSource? found, int maxBytes, bool warn)
    {
        if (found == null) return null;
        if (ReadAhead(found, maxBytes) is byte[] ahead) return ahead;
        byte[]? bytes = found.TryRead(maxBytes, out string problem);
        if (bytes == null)
        {
            Assets.Report(found.Path, problem);
            if (warn) Assets.Warn(problem);
        }
        return bytes;
    }

    public abstract void Unload(object asset);

    /// <summary>A texture a backend decoded ahead of the request; null to read and decode it now.</summary>
    protected virtual ITexture? Prefetched(AssetSource asset) => null;

    /// <summary>The bytes of an asset a backend read ahead of the request; null to read them now.</summary>
    protected virtual byte[]? ReadAhead(AssetSource asset, int maxBytes) => null;

    /// <summary>Null (after a warning) when the data is not a picture.</summary>
    protected abstract ITexture? DecodeTexture(AssetSource asset, byte[] bytes);
    /// <summary>A WAV arrives parsed and checked; other formats are the decoder's to judge.</summary>
    protected abstract IAudioClip? DecodeAudio(AssetSource asset, byte[] bytes, WavFile? wav);
}
