namespace Kiv.Platform;

/// <summary>
/// What a graphics backend holds on its device at this moment. Counts that stay level over a long run
/// while the process grows put the growth in the driver, not in what the game asked for.
/// </summary>
public interface IDeviceObjects
{
    /// <summary>Drawing targets, pooled ones included.</summary>
    int LiveTargets { get; }
    /// <summary>Textures loaded from the assets.</summary>
    int LiveTextures { get; }
    /// <summary>Vertex and index buffers.</summary>
    int LiveBuffers { get; }
}
