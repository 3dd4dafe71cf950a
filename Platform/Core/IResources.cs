namespace Kiv.Platform;

/// <summary>Assets by path without extension, relative to the assets folder ("Textures/hero/stop", "Text/db").</summary>
public interface IResources
{
    /// <summary>Null when missing (one warning line per path).</summary>
    ITexture LoadTexture(string path);
    /// <summary>Null when missing or when there is no audio device.</summary>
    IAudioClip LoadAudio(string path);
    /// <summary>Null when missing.</summary>
    ITextAsset LoadText(string path);
    void Unload(object asset);
}
