using System.Numerics;

namespace Kiv.Platform.Headless;

public sealed class HeadlessGraphics : IGraphics
{
    readonly AssetFiles m_files;
    readonly Dictionary<string, IShader> m_shaders = new();
    readonly Stack<HeadlessTexture> m_pool = new();
    internal HeadlessMaterial m_pass;
    int m_rtCount;

    /// <summary>Keep a copy of every draw (tests); off by default so a long run does not grow.</summary>
    public bool Recording;
    public readonly List<DrawRecord> Draws = new();
    public int DrawCount;
    public int MeshesCreated, MeshesDestroyed;
    public int LiveTemporaryTargets;
    public int Frame;
    public bool HasMainCamera { get; set; } = true;
    public IRenderTarget ActiveRT { get; set; }
    public readonly List<(string target, bool depth, bool color, Color clear)> Clears = new();

    public HeadlessGraphics(AssetFiles files) { m_files = files; }

    public IShader FindShader(string name)
    {
        if (m_shaders.TryGetValue(name, out var s)) return s;
        bool ok = m_files == null || AssetFiles.ShaderStages.All(ext => m_files.Resolve("Shaders/" + name, new[] { ext }) != null);
        s = ok ? new HeadlessShader { Name = name } : null;
        m_shaders[name] = s;
        return s;
    }

    public IMaterial CreateMaterial(IShader shader) => new HeadlessMaterial(this, shader);

    public IMesh CreateMesh(Vector3[] vertices, Vector2[] uvs, Color32[] colors, int[] triangles, bool dynamic)
    {
        MeshesCreated++;
        return new HeadlessMesh { Vertices = vertices, Uvs = uvs, Colors = colors, Triangles = triangles, Dynamic = dynamic };
    }

    public void DestroyMesh(IMesh mesh)
    {
        if (mesh is HeadlessMesh m && !m.Destroyed) { m.Destroyed = true; MeshesDestroyed++; }
    }

    public void DrawMeshNow(IMesh mesh, Matrix4x4 matrix)
    {
        DrawCount++;
        if (!Recording || m_pass == null || mesh is not HeadlessMesh m) return;
        var slots = new Dictionary<string, string>();
        foreach (var slot in new[] { "_MainTex", "_Tex2", "_Tex3", "_Tex4" })
        {
            var t = m_pass.GetTexture(slot);
            if (t != null) slots[slot] = t.Name;
        }
        Draws.Add(new DrawRecord
        {
            Shader = m_pass.Shader?.Name,
            Texture = m_pass.MainTexture?.Name,
            Slots = slots,
            Color = m_pass.Color,
            Matrix = matrix,
            Vertices = (Vector3[])m.Vertices?.Clone(),
            Uvs = (Vector2[])m.Uvs?.Clone(),
            Colors = (Color32[])m.Colors?.Clone(),
            Triangles = (int[])m.Triangles?.Clone(),
            Target = ActiveRT?.Name ?? "window",
            Frame = Frame,
        });
    }

    public IRenderTarget GetTemporaryRT(int width, int height)
    {
        LiveTemporaryTargets++;
        var rt = m_pool.Count > 0 ? m_pool.Pop() : new HeadlessTexture { IsRenderTarget = true, Name = "rt" + (++m_rtCount) };
        rt.Width = width;
        rt.Height = height;
        return rt;
    }

    public void ReleaseTemporaryRT(IRenderTarget rt)
    {
        if (rt is HeadlessTexture t) { LiveTemporaryTargets--; m_pool.Push(t); }
    }

    public void Clear(bool depth, bool color, Color clearColor)
    {
        if (Recording) Clears.Add((ActiveRT?.Name ?? "window", depth, color, clearColor));
    }
}
