/*
 * Takes a PNG's size and a sound's length from the asset bytes and keeps no pixels or samples, so
 * tests can load assets without a device.
 */
namespace Kiv.Platform.Headless;

/// <summary>Assets read for their sizes only; unloads are recorded for tests.</summary>
public sealed class HeadlessResources : AssetResources
{
    public HeadlessResources(AssetStore assets) : base(assets) { }

    public List<string> Unloaded { get; } = new();

    protected override ITexture DecodeTexture(AssetSource asset, byte[] bytes)
    {
        var (w, h) = AssetHeaders.PngSize(bytes);
        return new HeadlessTexture { Name = asset.Path, Width = w, Height = h };
    }

    /// <summary>
    /// The length is 0 when wav is null.
    /// </summary>
    protected override IAudioClip DecodeAudio(AssetSource asset, byte[] bytes, WavFile? wav) =>
        new HeadlessClip { Name = asset.Path, Length = wav?.Length ?? 0 };

    /// <summary>
    /// Only textures and text assets are listed; an audio clip leaves no entry.
    /// </summary>
    public override void Unload(object asset)
    {
        if (asset is ITexture t) Unloaded.Add(t.Name);
        else if (asset is ITextAsset a) Unloaded.Add(a.Name);
    }
}
