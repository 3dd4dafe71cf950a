namespace Kiv.Platform;

/// <summary>Assets by path without extension, relative to the assets folder ("Textures/hero/stop", "Text/db").</summary>
public interface IResources
{
    // A missing asset is null after one warning line per path.
    ITexture? LoadTexture(string path);
    /// <summary>Null when missing or when there is no audio device.</summary>
    IAudioClip? LoadAudio(string path);
    ITextAsset? LoadText(string path);
    void Unload(object asset);
    /// <summary>Why the last load of this path (a shader program: "Shaders/NAME") gave nothing, naming the file.</summary>
    string Problem(string path);
}
