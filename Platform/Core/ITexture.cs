namespace Kiv.Platform;

/// <summary>A texture that a material can sample. v = 0 is the bottom edge.</summary>
public interface ITexture
{
    int Width { get; }
    int Height { get; }
    /// <summary>The asset path it was loaded from, or a name for generated ones.</summary>
    string Name { get; }
}
