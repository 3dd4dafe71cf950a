using System.Numerics;

namespace Kiv.Platform.Headless;

public sealed class HeadlessMesh : IMesh
{
    public required Vector3[] Vertices { get; init; }
    public Vector2[]? Uvs { get; init; }
    public Color32[]? Colors { get; init; }
    public required int[] Triangles { get; init; }
    public bool Dynamic { get; init; }
    public bool Destroyed { get; set; }
    public int VertexCount => Vertices.Length;
}
