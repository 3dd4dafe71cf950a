using System.Numerics;

namespace Kiv.Platform.Headless;

/// <summary>One mesh drawn: the state of the pass and a copy of the geometry.</summary>
public sealed class DrawRecord
{
    public string Shader;
    public string Texture;
    public Dictionary<string, string> Slots;
    public Color Color;
    public Matrix4x4 Matrix;
    public Vector3[] Vertices;
    public Vector2[] Uvs;
    public Color32[] Colors;
    public int[] Triangles;
    public string Target;
    public int Frame;

    /// <summary>Vertex i in drawing space.</summary>
    public Vector3 World(int i) => Vector3.Transform(Vertices[i], Matrix);
}
