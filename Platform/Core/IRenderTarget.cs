namespace Kiv.Platform;

/// <summary>An off-screen colour + depth target; its colour can be sampled as a texture.</summary>
public interface IRenderTarget : ITexture
{
}
