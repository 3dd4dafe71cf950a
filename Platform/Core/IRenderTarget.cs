namespace Kiv.Platform;

/// <summary>An off-screen colour target (nothing the game draws tests depth); it can be sampled as a texture.</summary>
public interface IRenderTarget : ITexture
{
}
