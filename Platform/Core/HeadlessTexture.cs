/*
 * Holds a size and name without pixels, for loaded textures and render targets alike.
 */
namespace Kiv.Platform.Headless;

public sealed class HeadlessTexture : IRenderTarget
{
    public int Width { get; set; }
    public int Height { get; set; }
    public string Name { get; set; } = "";
    public bool IsRenderTarget { get; init; }
    public bool Destroyed { get; set; }
    public override string ToString() => Name;
}
