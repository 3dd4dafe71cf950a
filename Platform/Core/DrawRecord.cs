using System.Numerics;

namespace Kiv.Platform.Headless;

/// <summary>One mesh drawn: the state of the pass and a copy of the geometry.</summary>
public sealed class DrawRecord
{
    public required string Shader { get; init; }
    public string? Texture { get; init; }
    public required Dictionary<string, string> Slots { get; init; }
    public Color Color { get; init; }
    public Matrix4x4 Matrix { get; init; }
    public required Vector3[] Vertices { get; init; }
    public Vector2[]? Uvs { get; init; }
    public Color32[]? Colors { get; init; }
    public required int[] Triangles { get; init; }
    public required string Target { get; init; }
    public int Frame { get; init; }

    /// <summary>Vertex i in drawing space.</summary>
    public Vector3 World(int i) => Vector3.Transform(Vertices[i], Matrix);
}
