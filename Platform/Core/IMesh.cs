namespace Kiv.Platform;

/// <summary>A platform mesh: positions, texture coordinates, optional colours, triangle indices.</summary>
public interface IMesh
{
    int VertexCount { get; }
}
