using System.Numerics;

namespace Kiv.Platform.Headless;

public sealed class HeadlessMesh : IMesh
{
    public Vector3[] Vertices { get; internal set; } = Array.Empty<Vector3>();
    public Vector2[]? Uvs { get; internal set; }
    public Color32[]? Colors { get; internal set; }
    public int[] Triangles { get; internal set; } = Array.Empty<int>();
    public bool Dynamic { get; init; }
    public bool Destroyed { get; set; }
    public int VertexCount => Vertices.Length;
    /// <summary>Vertices and indices the mesh's buffers would hold on a device; they only grow.</summary>
    public int VertexCapacity { get; internal set; }
    public int IndexCapacity { get; internal set; }
}
