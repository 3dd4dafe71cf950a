namespace Kiv.Platform;

/// <summary>Running totals a graphics backend keeps, for the frame statistics.</summary>
public interface IGraphicsCounters
{
    /// <summary>Draw calls sent to the device.</summary>
    int DrawCalls { get; }
    /// <summary>Vertex and index buffers made on the device.</summary>
    int BuffersCreated { get; }
}
