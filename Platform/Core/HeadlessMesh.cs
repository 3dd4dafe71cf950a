using System.Numerics;

namespace Kiv.Platform.Headless;

public sealed class HeadlessMesh : IMesh
{
    public Vector3[] Vertices;
    public Vector2[] Uvs;
    public Color32[] Colors;
    public int[] Triangles;
    public bool Dynamic;
    public bool Destroyed;
    public int VertexCount => Vertices?.Length ?? 0;
}
