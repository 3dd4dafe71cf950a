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

    public ITexture? LoadTexture(string path)
    {
        var found = Assets.Load(path, AssetKind.Texture);
        return found == null ? null : DecodeTexture(found);
    }

    public IAudioClip? LoadAudio(string path)
    {
        if (!PlaysAudio) return null;
        var found = Assets.Load(path, AssetKind.Audio);
        return found == null ? null : DecodeAudio(found);
    }

    public ITextAsset? LoadText(string path)
    {
        var found = Assets.Load(path, AssetKind.Text);
        return found == null ? null : new TextAsset(path, found.ReadBytes());
    }

    public abstract void Unload(object asset);

    /// <summary>Null (after a warning) when the data is not a picture.</summary>
    protected abstract ITexture? DecodeTexture(AssetSource asset);
    protected abstract IAudioClip? DecodeAudio(AssetSource asset);
}
