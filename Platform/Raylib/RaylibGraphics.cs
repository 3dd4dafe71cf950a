using System.Numerics;
using Raylib_cs;

namespace Kiv.Platform.RaylibBackend;

// Everything we draw goes through our own shader programs and vertex arrays on rlgl; raylib's
// immediate-mode batch is only flushed around us so that nothing it queued lands out of order.

public class RaylibTexture : ITexture
{
    public uint Id { get; protected set; }
    public int Width { get; protected set; }
    public int Height { get; protected set; }
    public string Name { get; }
    internal Texture2D m_texture;
    internal bool m_unloaded;

    internal RaylibTexture(string name, Texture2D texture)
    {
        Name = name;
        m_texture = texture;
        Id = texture.Id;
        Width = texture.Width;
        Height = texture.Height;
    }

    public override string ToString() => Name;
}

public sealed class RaylibRenderTarget : RaylibTexture, IRenderTarget
{
    internal readonly RenderTexture2D m_target;
    /// <summary>Frame at which it went back into the pool; idle targets are freed after a while.</summary>
    internal int m_releasedAt;
    internal bool m_inPool;

    internal RaylibRenderTarget(string name, RenderTexture2D target) : base(name, target.Texture)
    {
        m_target = target;
    }

    internal uint FramebufferId => m_target.Id;
}

/// <summary>How a program's output meets the target.</summary>
public enum BlendKind
{
    /// <summary>Premultiplied over: ONE, ONE_MINUS_SRC_ALPHA for colour and alpha.</summary>
    Over,
    /// <summary>No blending: the output replaces the target, alpha included.</summary>
    Replace,
    /// <summary>ONE, ONE.</summary>
    Add,
}

public sealed class RaylibShader : IShader
{
    public string Name { get; }
    public BlendKind Blend { get; }
    internal readonly uint m_program;
    internal readonly int m_locMvp, m_locColor;
    internal readonly int[] m_locTex = new int[4];

    internal unsafe RaylibShader(string name, uint program, BlendKind blend)
    {
        Name = name;
        m_program = program;
        Blend = blend;
        m_locMvp = Location(program, "u_mvp");
        m_locColor = Location(program, "u_color");
        for (int i = 0; i < 4; i++) m_locTex[i] = Location(program, "u_tex" + i);
    }

    static unsafe int Location(uint program, string name)
    {
        using var s = name.ToUtf8Buffer();
        return Rlgl.GetLocationUniform(program, s.AsPointer());
    }

    public override string ToString() => Name;
}

public sealed class RaylibMaterial : IMaterial
{
    /// <summary>Texture slots in the order of the programs' samplers u_tex0..u_tex3.</summary>
    public static readonly string[] Slots = { "_MainTex", "_Tex2", "_Tex3", "_Tex4" };

    readonly RaylibGraphics m_gfx;
    internal readonly ITexture[] m_textures = new ITexture[4];
    readonly Dictionary<string, ITexture> m_other = new();

    internal RaylibMaterial(RaylibGraphics gfx, RaylibShader shader)
    {
        m_gfx = gfx;
        m_shader = shader;
    }

    internal readonly RaylibShader m_shader;
    public IShader Shader => m_shader;
    public Color Color { get; set; } = Color.White;
    public ITexture MainTexture { get => m_textures[0]; set => m_textures[0] = value; }
    public int PassCount => 1;

    public void SetTexture(string slot, ITexture texture)
    {
        int i = Array.IndexOf(Slots, slot);
        if (i >= 0) m_textures[i] = texture;
        else m_other[slot] = texture;
    }

    public ITexture GetTexture(string slot)
    {
        int i = Array.IndexOf(Slots, slot);
        if (i >= 0) return m_textures[i];
        return m_other.TryGetValue(slot, out var t) ? t : null;
    }

    public bool SetPass(int pass)
    {
        if (pass != 0 || m_shader == null) return false;
        m_gfx.TakePass(this);
        return true;
    }
}

/// <summary>A vertex array with its own buffers: position, uv, colour, 16-bit indices.</summary>
public sealed class RaylibMesh : IMesh
{
    public int VertexCount { get; }
    public int IndexCount { get; }
    public bool Dynamic { get; }
    internal uint m_vao, m_vboPos, m_vboUv, m_vboColor, m_ebo;
    internal bool m_destroyed;

    internal RaylibMesh(int vertexCount, int indexCount, bool dynamic)
    {
        VertexCount = vertexCount;
        IndexCount = indexCount;
        Dynamic = dynamic;
    }
}

public sealed class RaylibGraphics : IGraphics, IGraphicsCounters
{
    readonly AssetFiles m_files;
    readonly TextWriter m_err;
    readonly Func<(int w, int h)> m_windowSize;
    readonly Func<(int w, int h)> m_framebufferSize;
    readonly Dictionary<string, RaylibShader> m_shaders = new();
    readonly List<RaylibRenderTarget> m_pool = new();
    RaylibRenderTarget m_active;
    int m_rtCount;
    internal int m_frame;

    // The state taken by the last SetPass; applied at each draw because a flush of raylib's own
    // batch in between would have changed the program, textures and blending.
    RaylibShader m_passShader;
    Color m_passColor;
    readonly uint[] m_passTextures = new uint[4];

    public int MeshesCreated, MeshesDestroyed, DrawCount;
    public int DrawCalls => DrawCount;
    public int BuffersCreated { get; private set; }
    public int LiveTemporaryTargets;
    public int PooledTargets => m_pool.Count;

    /// <summary>Pooled targets unused for this many frames are freed (old sizes after a resize).</summary>
    public const int POOL_IDLE_FRAMES = 120;

    // The vertex layout every program declares with explicit locations.
    const int ATTRIB_POSITION = 0, ATTRIB_UV = 1, ATTRIB_COLOR = 2;

    internal RaylibGraphics(AssetFiles files, TextWriter err, Func<(int, int)> windowSize, Func<(int, int)> framebufferSize)
    {
        m_files = files;
        m_err = err;
        m_windowSize = windowSize;
        m_framebufferSize = framebufferSize;
    }

    public bool HasMainCamera => true;

    /// <summary>How each of the game's programs composites; anything else is premultiplied over.</summary>
    public static BlendKind BlendFor(string name) => name switch
    {
        "KIV/Texture24" or "KIV/Erase" => BlendKind.Replace,
        "KIV/OneTexture32" => BlendKind.Add,
        _ => BlendKind.Over,
    };

    // ---------------------------------------------------------------- shaders

    public IShader FindShader(string name)
    {
        if (m_shaders.TryGetValue(name, out var cached)) return cached;
        var shader = LoadShader(name);
        m_shaders[name] = shader;
        return shader;
    }

    unsafe RaylibShader LoadShader(string name)
    {
        string path = "Shaders/" + name;
        string vertFile = m_files.Resolve(path, new[] { ".vert" });
        string fragFile = m_files.Resolve(path, new[] { ".frag" });
        if (vertFile == null || fragFile == null)
        {
            string missing = vertFile == null ? path + ".vert" : path + ".frag";
            m_err.WriteLine($"warning: shader '{name}': missing file '{Path.Combine(m_files.Root, missing)}'");
            return null;
        }
        string vs = File.ReadAllText(vertFile), fs = File.ReadAllText(fragFile);
        uint id;
        string log;
        using (var capture = NativeLog.Capture())
        {
            using var vsBuf = vs.ToUtf8Buffer();
            using var fsBuf = fs.ToUtf8Buffer();
            id = Rlgl.LoadShaderCode(vsBuf.AsPointer(), fsBuf.AsPointer());
            log = capture.Text;
        }
        if (id == 0)
        {
            // rlgl says which stage failed; a link error concerns both files.
            string file = log.Contains("vertex shader") ? vertFile
                : log.Contains("fragment shader") ? fragFile
                : vertFile + " + " + fragFile;
            string oneLine = string.Join(" | ", log.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            m_err.WriteLine($"warning: shader '{name}' did not build: {file}: {(oneLine.Length > 0 ? oneLine : "no log from the driver")}");
            return null;
        }
        return new RaylibShader(name, id, BlendFor(name));
    }

    public IMaterial CreateMaterial(IShader shader) => new RaylibMaterial(this, shader as RaylibShader);

    internal void TakePass(RaylibMaterial m)
    {
        m_passShader = m.m_shader;
        m_passColor = m.Color;
        for (int i = 0; i < 4; i++) m_passTextures[i] = (m.m_textures[i] as RaylibTexture)?.Id ?? 0;
    }

    // ---------------------------------------------------------------- meshes

    // Scratch for what has to be converted before upload; the buffers copy it at once, so text
    // rebuilt at every draw leaves no garbage behind.
    Vector3[] m_scratchPos = Array.Empty<Vector3>();
    Vector2[] m_scratchUv = Array.Empty<Vector2>();
    Color32[] m_scratchColor = Array.Empty<Color32>();
    ushort[] m_scratchIndex = Array.Empty<ushort>();

    static T[] Grow<T>(ref T[] a, int n)
    {
        if (a.Length < n) a = new T[Math.Max(n, a.Length * 2)];
        return a;
    }

    public unsafe IMesh CreateMesh(Vector3[] vertices, Vector2[] uvs, Color32[] colors, int[] triangles, bool dynamic)
    {
        int n = vertices?.Length ?? 0;
        int[] order = triangles ?? Array.Empty<int>();
        // rlgl draws 16-bit indices; a larger mesh is unrolled into plain triangles instead.
        bool unroll = n > ushort.MaxValue;
        int count = unroll ? order.Length : n;

        Vector3[] pos = vertices;
        Vector2[] uv = uvs;
        Color32[] col = colors;
        bool copyUv = unroll || uvs == null || uvs.Length < n;
        bool copyColor = unroll || colors == null || colors.Length < n;
        if (unroll) pos = Grow(ref m_scratchPos, count);
        if (copyUv) uv = Grow(ref m_scratchUv, count);
        if (copyColor) col = Grow(ref m_scratchColor, count);
        if (unroll || copyUv || copyColor)
        {
            for (int i = 0; i < count; i++)
            {
                int src = unroll ? order[i] : i;
                bool valid = (uint)src < (uint)n;
                if (unroll) pos[i] = valid ? vertices[src] : default;
                if (copyUv) uv[i] = valid && uvs != null && src < uvs.Length ? uvs[src] : default;
                // Meshes without colours read opaque white, so no program needs two variants.
                if (copyColor) col[i] = valid && colors != null && src < colors.Length ? colors[src] : new Color32(255, 255, 255, 255);
            }
        }
        var idx = Grow(ref m_scratchIndex, order.Length);
        for (int i = 0; i < order.Length; i++)
            idx[i] = unroll ? (ushort)i : (uint)order[i] < (uint)n ? (ushort)order[i] : (ushort)0;

        var mesh = new RaylibMesh(count, order.Length, dynamic);
        RlFlush();
        mesh.m_vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(mesh.m_vao);
        fixed (Vector3* p = pos) mesh.m_vboPos = Rlgl.LoadVertexBuffer(p, count * sizeof(Vector3), dynamic);
        Rlgl.SetVertexAttribute(ATTRIB_POSITION, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(ATTRIB_POSITION);
        fixed (Vector2* p = uv) mesh.m_vboUv = Rlgl.LoadVertexBuffer(p, count * sizeof(Vector2), dynamic);
        Rlgl.SetVertexAttribute(ATTRIB_UV, 2, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(ATTRIB_UV);
        fixed (Color32* p = col) mesh.m_vboColor = Rlgl.LoadVertexBuffer(p, count * sizeof(Color32), dynamic);
        Rlgl.SetVertexAttribute(ATTRIB_COLOR, 4, Rlgl.UNSIGNED_BYTE, true, 0, 0);
        Rlgl.EnableVertexAttribute(ATTRIB_COLOR);
        if (order.Length > 0)
            fixed (ushort* p = idx) mesh.m_ebo = Rlgl.LoadVertexBufferElement(p, order.Length * sizeof(ushort), dynamic);
        Rlgl.DisableVertexArray();
        BuffersCreated += order.Length > 0 ? 4 : 3;
        MeshesCreated++;
        return mesh;
    }

    public void UpdateMesh(IMesh mesh, Vector3[] vertices, Vector2[] uvs, Color32[] colors, int[] triangles) => throw new NotImplementedException();

    public void DestroyMesh(IMesh mesh)
    {
        if (mesh is not RaylibMesh m || m.m_destroyed) return;
        m.m_destroyed = true;
        RlFlush();
        Rlgl.UnloadVertexBuffer(m.m_vboPos);
        Rlgl.UnloadVertexBuffer(m.m_vboUv);
        Rlgl.UnloadVertexBuffer(m.m_vboColor);
        if (m.m_ebo != 0) Rlgl.UnloadVertexBuffer(m.m_ebo);
        Rlgl.UnloadVertexArray(m.m_vao);
        MeshesDestroyed++;
    }

    /// <summary>Drawing space to clip space: x in [-r, r] and y in [-1, 1] fill the current target.</summary>
    public Matrix4x4 Projection()
    {
        var (w, h) = m_windowSize();
        float r = h > 0 ? (float)w / h : 1;
        return Matrix4x4.CreateScale(1 / r, 1, 0);
    }

    public unsafe void DrawMeshNow(IMesh mesh, Matrix4x4 matrix)
    {
        if (mesh is not RaylibMesh m || m.m_destroyed || m.IndexCount == 0 || m_passShader == null) return;
        RlFlush();
        var s = m_passShader;
        // Blending first: rlgl flushes its batch on a change of blend mode, and that flush unbinds
        // whatever program is in use.
        ApplyBlend(s.Blend);
        Rlgl.EnableShader(s.m_program);
        // Ours is p * model * projection (row vectors); GLSL multiplies column vectors.
        Rlgl.SetUniformMatrix(s.m_locMvp, Matrix4x4.Transpose(matrix * Projection()));
        var c = m_passColor;
        Vector4 color = new(c.r, c.g, c.b, c.a);
        Rlgl.SetUniform(s.m_locColor, &color, (int)ShaderUniformDataType.Vec4, 1);
        for (int i = 0; i < 4; i++)
        {
            if (s.m_locTex[i] < 0) continue;
            Rlgl.ActiveTextureSlot(i);
            // An empty slot samples raylib's 1x1 white texture rather than whatever was bound last.
            Rlgl.EnableTexture(m_passTextures[i] != 0 ? m_passTextures[i] : Rlgl.GetTextureIdDefault());
            int unit = i;
            Rlgl.SetUniform(s.m_locTex[i], &unit, (int)ShaderUniformDataType.Int, 1);
        }
        Rlgl.DisableDepthTest();
        // Mirrored quads turn their winding around; nothing here is ever back-facing on purpose.
        Rlgl.DisableBackfaceCulling();

        Rlgl.EnableVertexArray(m.m_vao);
        Rlgl.DrawVertexArrayElements(0, m.IndexCount, null);
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
        DrawCount++;
    }

    static void ApplyBlend(BlendKind blend)
    {
        switch (blend)
        {
            case BlendKind.Replace:
                Rlgl.DisableColorBlend();
                break;
            case BlendKind.Add:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(BlendMode.AddColors);
                break;
            default:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
                break;
        }
    }

    /// <summary>Puts back the state raylib's own drawing expects (before EndDrawing).</summary>
    internal static void RestoreRaylibState()
    {
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
    }

    static void RlFlush() => Rlgl.DrawRenderBatchActive();

    // ---------------------------------------------------------------- render targets

    public IRenderTarget GetTemporaryRT(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        LiveTemporaryTargets++;
        for (int i = m_pool.Count - 1; i >= 0; i--)
        {
            var p = m_pool[i];
            if (p.Width == width && p.Height == height)
            {
                m_pool.RemoveAt(i);
                p.m_inPool = false;
                return p;
            }
        }
        RlFlush();
        var target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        return new RaylibRenderTarget("rt" + (++m_rtCount), target);
    }

    public void ReleaseTemporaryRT(IRenderTarget rt)
    {
        if (rt is not RaylibRenderTarget t || t.m_inPool || t.m_unloaded) return;
        LiveTemporaryTargets--;
        t.m_inPool = true;
        t.m_releasedAt = m_frame;
        m_pool.Add(t);
    }

    /// <summary>Frees pooled targets that no frame asked for lately.</summary>
    internal void TrimPool()
    {
        for (int i = m_pool.Count - 1; i >= 0; i--)
        {
            var t = m_pool[i];
            if (m_frame - t.m_releasedAt <= POOL_IDLE_FRAMES || t == m_active) continue;
            m_pool.RemoveAt(i);
            FreeTarget(t);
        }
    }

    void FreeTarget(RaylibRenderTarget t)
    {
        RlFlush();
        Raylib.UnloadRenderTexture(t.m_target);
        t.m_unloaded = true;
    }

    internal void FreeAll()
    {
        foreach (var t in m_pool) FreeTarget(t);
        m_pool.Clear();
        foreach (var s in m_shaders.Values)
            if (s != null) Rlgl.UnloadShaderProgram(s.m_program);
        m_shaders.Clear();
    }

    public IRenderTarget ActiveRT
    {
        get => m_active;
        set
        {
            RlFlush();
            m_active = value as RaylibRenderTarget;
            BindActive();
        }
    }

    /// <summary>Binds the current target and sets the viewport to its size.</summary>
    internal void BindActive()
    {
        if (m_active != null && !m_active.m_unloaded)
        {
            Rlgl.EnableFramebuffer(m_active.FramebufferId);
            Rlgl.Viewport(0, 0, m_active.Width, m_active.Height);
        }
        else
        {
            m_active = null;
            Rlgl.DisableFramebuffer();
            var (w, h) = m_framebufferSize();
            Rlgl.Viewport(0, 0, w, h);
        }
    }

    public void Clear(bool depth, bool color, Color c)
    {
        // Nothing we draw tests depth, so a depth-only clear has no visible effect, and a colour
        // clear may clear depth along with it (rlgl clears both in one call).
        if (!color) return;
        RlFlush();
        Rlgl.ClearColor(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
        Rlgl.ClearScreenBuffers();
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // ---------------------------------------------------------------- textures

    /// <summary>
    /// A texture from straight-alpha RGBA bytes, top row first (as images are stored). Colours are
    /// premultiplied here once, and rows are turned so that v = 0 is the image's bottom edge.
    /// </summary>
    internal unsafe RaylibTexture CreateTexture(string name, int width, int height, byte[] rgbaTopFirst)
    {
        if (width <= 0 || height <= 0 || rgbaTopFirst == null || rgbaTopFirst.Length < width * height * 4) return null;
        int stride = width * 4;
        var data = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int src = y * stride, dst = (height - 1 - y) * stride;
            for (int x = 0; x < stride; x += 4)
            {
                byte a = rgbaTopFirst[src + x + 3];
                data[dst + x + 0] = Premultiply(rgbaTopFirst[src + x + 0], a);
                data[dst + x + 1] = Premultiply(rgbaTopFirst[src + x + 1], a);
                data[dst + x + 2] = Premultiply(rgbaTopFirst[src + x + 2], a);
                data[dst + x + 3] = a;
            }
        }
        RlFlush();
        uint id;
        fixed (byte* p = data) id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) return null;
        var tex = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return new RaylibTexture(name, tex);
    }

    static byte Premultiply(byte c, byte a) => (byte)((c * a + 127) / 255);

    internal void UnloadTexture(RaylibTexture t)
    {
        if (t == null || t.m_unloaded) return;
        if (t is RaylibRenderTarget rt)
        {
            m_pool.Remove(rt);
            if (m_active == rt) ActiveRT = null;
            FreeTarget(rt);
            return;
        }
        RlFlush();
        Rlgl.UnloadTexture(t.Id);
        t.m_unloaded = true;
    }

    /// <summary>Reads a target back, top row first, as RGBA bytes (premultiplied, as stored).</summary>
    internal unsafe byte[] ReadPixels(RaylibRenderTarget rt)
    {
        RlFlush();
        byte* p = (byte*)Rlgl.ReadTexturePixels(rt.Id, rt.Width, rt.Height, PixelFormat.UncompressedR8G8B8A8);
        if (p == null) return null;
        int stride = rt.Width * 4;
        var data = new byte[stride * rt.Height];
        // GL rows start at the bottom.
        for (int y = 0; y < rt.Height; y++)
            new ReadOnlySpan<byte>(p + (rt.Height - 1 - y) * stride, stride).CopyTo(data.AsSpan(y * stride));
        Raylib.MemFree(p);
        return data;
    }
}
