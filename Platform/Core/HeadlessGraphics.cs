using System.Numerics;

namespace Kiv.Platform.Headless;

public sealed class HeadlessGraphics : IGraphics, IGraphicsCounters
{
    static readonly string[] s_slots = { "_MainTex", "_Tex2", "_Tex3", "_Tex4" };

    readonly AssetStore? m_assets;
    readonly Dictionary<string, IShader?> m_shaders = new();
    readonly Stack<HeadlessTexture> m_pool = new();
    internal HeadlessMaterial? m_pass;
    int m_rtCount;

    /// <param name="assets">where shader programs are looked for; null takes every name as a program</param>
    public HeadlessGraphics(AssetStore? assets) { m_assets = assets; }

    /// <summary>Keep a copy of every draw (tests); off by default so a long run does not grow.</summary>
    public bool Recording { get; set; }
    public List<DrawRecord> Draws { get; } = new();
    public List<(string target, bool depth, bool color, Color clear)> Clears { get; } = new();
    public int DrawCount { get; set; }
    public int MeshesCreated { get; private set; }
    public int MeshesDestroyed { get; private set; }
    public int LiveTemporaryTargets { get; private set; }
    public int Frame { get; set; }
    public bool HasMainCamera { get; set; } = true;
    public bool WindowCovered { get; set; }
    public float TextureScale { get; set; } = 1;
    public bool DrawsStraight { get; set; }
    public IRenderTarget? ActiveRT { get; set; }

    public IShader? FindShader(string name)
    {
        if (m_shaders.TryGetValue(name, out var s)) return s;
        // Nothing compiles here, but the program's files are looked for and read as on the real window.
        bool ok = m_assets == null || ShaderSource.Read(m_assets, "Shaders/" + name, out _, out _, out _, out _);
        s = ok ? new HeadlessShader { Name = name } : null;
        m_shaders[name] = s;
        return s;
    }

    public IMaterial CreateMaterial(IShader shader) => new HeadlessMaterial(this, shader);

    /// <summary>What a device would have made for the meshes: three vertex buffers and an index buffer each, and again when one outgrows them.</summary>
    public int BuffersCreated { get; private set; }
    int IGraphicsCounters.DrawCalls => DrawCount;

    // A mesh keeps the caller's arrays, as the game does not touch them between a refill and its
    // draws; a draw record copies them.
    public IMesh CreateMesh(Vector3[] vertices, Vector2[]? uvs, Color32[]? colors, int[] triangles, bool dynamic)
    {
        MeshesCreated++;
        var m = new HeadlessMesh { Dynamic = dynamic };
        Fill(m, vertices, uvs, colors, triangles);
        return m;
    }

    public void UpdateMesh(IMesh mesh, Vector3[] vertices, Vector2[]? uvs, Color32[]? colors, int[] triangles)
    {
        if (mesh is HeadlessMesh m && !m.Destroyed) Fill(m, vertices, uvs, colors, triangles);
    }

    void Fill(HeadlessMesh m, Vector3[] vertices, Vector2[]? uvs, Color32[]? colors, int[] triangles)
    {
        (m.Vertices, m.Uvs, m.Colors, m.Triangles) = (vertices, uvs, colors, triangles);
        int n = vertices.Length, indices = triangles.Length;
        if (n > m.VertexCapacity || m.VertexCapacity == 0)
        {
            m.VertexCapacity = Math.Max(n, 2 * m.VertexCapacity);
            BuffersCreated += 3;
        }
        if (indices > m.IndexCapacity)
        {
            m.IndexCapacity = Math.Max(indices, 2 * m.IndexCapacity);
            BuffersCreated++;
        }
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
        foreach (var slot in s_slots)
        {
            var t = m_pass.GetTexture(slot);
            if (t != null) slots[slot] = t.Name;
        }
        Draws.Add(new DrawRecord
        {
            Shader = m_pass.Shader.Name,
            Texture = m_pass.MainTexture?.Name,
            Slots = slots,
            Color = m_pass.Color,
            Matrix = matrix,
            Vertices = (Vector3[])m.Vertices.Clone(),
            Uvs = (Vector2[]?)m.Uvs?.Clone(),
            Colors = (Color32[]?)m.Colors?.Clone(),
            Triangles = (int[])m.Triangles.Clone(),
            Target = ActiveRT?.Name ?? "window",
            Frame = Frame,
        });
    }

    /// <summary>Every target made so far by its name, pooled ones with the size last asked of them.</summary>
    public Dictionary<string, IRenderTarget> Targets { get; } = new();

    public IRenderTarget GetTemporaryRT(int width, int height)
    {
        LiveTemporaryTargets++;
        var rt = m_pool.Count > 0 ? m_pool.Pop() : new HeadlessTexture { IsRenderTarget = true, Name = "rt" + (++m_rtCount) };
        rt.Width = width;
        rt.Height = height;
        Targets[rt.Name] = rt;
        return rt;
    }

    public void ReleaseTemporaryRT(IRenderTarget rt)
    {
        if (rt is HeadlessTexture t) { LiveTemporaryTargets--; m_pool.Push(t); }
    }

    /// <summary>Targets made by CreateRenderTarget and not destroyed yet.</summary>
    public int LiveRenderTargets { get; private set; }
    public int RenderTargetsCreated { get; private set; }

    public IRenderTarget CreateRenderTarget(int width, int height)
    {
        LiveRenderTargets++;
        RenderTargetsCreated++;
        var rt = new HeadlessTexture { IsRenderTarget = true, Name = "target" + RenderTargetsCreated, Width = width, Height = height };
        Targets[rt.Name] = rt;
        return rt;
    }

    public void DestroyRenderTarget(IRenderTarget rt)
    {
        if (rt is HeadlessTexture { IsRenderTarget: true, Destroyed: false } t) { t.Destroyed = true; LiveRenderTargets--; }
    }

    public void Clear(bool depth, bool color, Color clearColor)
    {
        if (Recording) Clears.Add((ActiveRT?.Name ?? "window", depth, color, clearColor));
    }
}
