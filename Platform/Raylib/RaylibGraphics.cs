using System.Numerics;
using Raylib_cs;

namespace Kiv.Platform.RaylibBackend;

// Everything we draw goes through our own shader programs and vertex arrays on rlgl; raylib's
// immediate-mode batch is only flushed around us so that nothing it queued lands out of order.
// Meshes live on the CPU: each draw is transformed into one stream of vertices, and draws in a row
// with the same program, colour and textures become one draw call. The stream goes to the device
// when the target changes, on a clear, a read-back or a texture's unloading, and at present.

public class RaylibTexture : ITexture
{
    public uint Id { get; protected set; }
    public int Width { get; protected set; }
    public int Height { get; protected set; }
    public string Name { get; }
    /// <summary>Levels on the device, the full-size one included; 1 for a texture without a mip chain.</summary>
    public int Mipmaps => m_texture.Mipmaps;
    internal Texture2D m_texture;
    internal bool m_unloaded;
    /// <summary>The decoded picture of a texture not yet on the device; no data once it is.</summary>
    internal Image m_waiting;

    internal RaylibTexture(string name, Texture2D texture)
    {
        Name = name;
        m_texture = texture;
        Id = texture.Id;
        Width = texture.Width;
        Height = texture.Height;
    }

    internal RaylibTexture(string name, Image waiting)
    {
        Name = name;
        m_waiting = waiting;
        Width = waiting.Width;
        Height = waiting.Height;
    }

    internal void Arrived(RaylibTexture uploaded)
    {
        m_texture = uploaded.m_texture;
        Id = uploaded.Id;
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
    internal readonly ITexture?[] m_textures = new ITexture?[4];
    readonly Dictionary<string, ITexture?> m_other = new();

    internal RaylibMaterial(RaylibGraphics gfx, RaylibShader? shader)
    {
        m_gfx = gfx;
        m_shader = shader;
    }

    // Null when the program did not build; such a material never takes a pass.
    internal readonly RaylibShader? m_shader;
    public IShader Shader => m_shader!;
    public Color Color { get; set; } = Color.White;
    public ITexture? MainTexture { get => m_textures[0]; set => m_textures[0] = value; }
    public int PassCount => 1;

    public void SetTexture(string slot, ITexture? texture)
    {
        int i = Array.IndexOf(Slots, slot);
        if (i >= 0) m_textures[i] = texture;
        else m_other[slot] = texture;
    }

    public ITexture? GetTexture(string slot)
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

/// <summary>
/// A mesh's geometry, kept on the CPU for the stream; only a mesh too large for the stream gets a vertex
/// array with its own buffers: position, uv, colour, 16-bit indices. Storage only grows.
/// </summary>
public sealed class RaylibMesh : IMesh
{
    public int VertexCount { get; internal set; }
    public int IndexCount { get; internal set; }
    public bool Dynamic { get; }
    internal Vector3[] m_pos = Array.Empty<Vector3>();
    internal Vector2[] m_uv = Array.Empty<Vector2>();
    internal Color32[] m_color = Array.Empty<Color32>();
    /// <summary>Triangle corners, each a valid vertex index.</summary>
    internal int[] m_index = Array.Empty<int>();
    internal uint m_vao, m_vboPos, m_vboUv, m_vboColor, m_ebo;
    /// <summary>What the own buffers hold room for, and whether they still hold the current geometry.</summary>
    internal int m_deviceVertices, m_deviceIndices;
    internal bool m_deviceStale;
    internal bool m_destroyed;

    internal RaylibMesh(bool dynamic)
    {
        Dynamic = dynamic;
    }
}

/// <summary>One draw call of the stream: a range of its indices and the state they are drawn with.</summary>
struct StreamDraw
{
    public RaylibShader Shader;
    public Color Color;
    public uint Tex0, Tex1, Tex2, Tex3;
    public int FirstIndex, IndexCount;

    public readonly bool SameState(RaylibShader shader, Color c, uint[] tex) =>
        Shader == shader && Color.r == c.r && Color.g == c.g && Color.b == c.b && Color.a == c.a &&
        Tex0 == tex[0] && Tex1 == tex[1] && Tex2 == tex[2] && Tex3 == tex[3];
}

public sealed class RaylibGraphics : IGraphics, IGraphicsCounters, IDeviceObjects
{
    readonly AssetStore m_assets;
    readonly TextWriter m_err;
    readonly Func<(int w, int h)> m_windowSize;
    readonly Func<(int w, int h)> m_framebufferSize;
    readonly Dictionary<string, RaylibShader?> m_shaders = new();
    readonly List<RaylibRenderTarget> m_pool = new();
    RaylibRenderTarget? m_active;
    int m_rtCount;
    internal int m_frame;

    // The state taken by the last SetPass; applied at each draw because a flush of raylib's own
    // batch in between would have changed the program, textures and blending.
    RaylibShader? m_passShader;
    Color m_passColor;
    readonly uint[] m_passTextures = new uint[4];

    public int MeshesCreated, MeshesDestroyed, DrawCount;
    public int BuffersCreated { get; private set; }
    int m_buffersFreed;
    public int LiveBuffers => BuffersCreated - m_buffersFreed;
    public int LiveTargets { get; private set; }
    public int LiveTextures { get; private set; }
    public int LiveTemporaryTargets;
    public int PooledTargets => m_pool.Count;

    /// <summary>Pooled targets unused for this many frames are freed.</summary>
    public const int POOL_IDLE_FRAMES = 120;
    /// <summary>
    /// The sizes asked for in this frame. A pooled target of another size goes at the frame's end: the
    /// window changed shape, and the old shape's targets, tens of megabytes each, would otherwise stay for
    /// the idle frames, one set for every shape a dragged window corner passes through.
    /// </summary>
    readonly List<(int w, int h)> m_askedThisFrame = new();

    // The vertex layout every program declares with explicit locations.
    const int ATTRIB_POSITION = 0, ATTRIB_UV = 1, ATTRIB_COLOR = 2;

    internal RaylibGraphics(AssetStore assets, TextWriter err, Func<(int, int)> windowSize, Func<(int, int)> framebufferSize)
    {
        m_assets = assets;
        m_err = err;
        m_windowSize = windowSize;
        m_framebufferSize = framebufferSize;
    }

    public bool HasMainCamera => true;

    public bool WindowCovered { get; set; }
    public bool DrawsStraight => true;
    // The camera's clear of the window, held back until the first draw into the window or the present:
    // by then the game has said whether its drawing covers the window, and a full-window clear is a
    // good part of a frame's fill on a large window.
    bool m_windowClearPending;
    Color m_windowClearColor;

    /// <summary>Starts a frame: the window is cleared to c before it is first drawn into, unless the game covers it all.</summary>
    internal void ClearWindowUnlessCovered(Color c)
    {
        WindowCovered = false;
        m_windowClearPending = true;
        m_windowClearColor = c;
    }

    /// <summary>Settles the held-back clear; the window must be the current target.</summary>
    internal void SettleWindowClear()
    {
        if (!m_windowClearPending) return;
        m_windowClearPending = false;
        if (!WindowCovered) Clear(true, true, m_windowClearColor);
    }

    /// <summary>How each of the game's programs composites; anything else is premultiplied over.</summary>
    public static BlendKind BlendFor(string name) => name switch
    {
        "KIV/Texture24" or "KIV/Erase" => BlendKind.Replace,
        "KIV/OneTexture32" => BlendKind.Add,
        _ => BlendKind.Over,
    };

    // ---------------------------------------------------------------- shaders

    public IShader? FindShader(string name)
    {
        if (m_shaders.TryGetValue(name, out var cached)) return cached;
        var shader = LoadShader(name);
        m_shaders[name] = shader;
        return shader;
    }

    unsafe RaylibShader? LoadShader(string name)
    {
        string path = "Shaders/" + name;
        // Nothing is printed here: the game cannot run without its programs and says why in one line.
        if (!ShaderSource.Read(m_assets, path, out var vertFile, out string vs, out var fragFile, out string fs)) return null;
        uint id;
        string log;
        using (var capture = NativeLog.Capture())
        {
            using var vsBuf = vs.ToUtf8Buffer();
            using var fsBuf = fs.ToUtf8Buffer();
            id = Rlgl.LoadShaderCode(vsBuf.AsPointer(), fsBuf.AsPointer());
            log = capture.Text;
        }
        // A program that compiles but does not link comes back as the library's default one.
        if (id == 0 || id == Rlgl.GetShaderIdDefault())
        {
            // rlgl says which stage failed; a link error concerns both files.
            bool link = log.Contains("link", StringComparison.OrdinalIgnoreCase);
            string file = link ? vertFile.Origin + " + " + fragFile.Origin
                : log.Contains("vertex shader") ? vertFile.Origin
                : log.Contains("fragment shader") ? fragFile.Origin
                : vertFile.Origin + " + " + fragFile.Origin;
            string what = link ? "did not link" : "did not build";
            string oneLine = string.Join(" | ", log.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            // The driver's log quotes the program's text: it is cut and escaped like any echo of a file.
            m_assets.Report(path, $"'{file}' {what}: {(oneLine.Length > 0 ? ShownText.Cut(oneLine, 2 * ShownText.MAX_ECHO) : "no log from the driver")}");
            if (id != 0 && id != Rlgl.GetShaderIdDefault()) Rlgl.UnloadShaderProgram(id);
            return null;
        }
        return new RaylibShader(name, id, BlendFor(name));
    }

    public IMaterial CreateMaterial(IShader shader) => new RaylibMaterial(this, shader as RaylibShader);

    internal void TakePass(RaylibMaterial m)
    {
        m_passShader = m.m_shader;
        m_passColor = m.Color;
        for (int i = 0; i < 4; i++) m_passTextures[i] = m.m_textures[i] is RaylibTexture t ? DeviceId(t) : 0;
    }

    // ---------------------------------------------------------------- textures uploaded on need

    // Textures decoded ahead go to the device when first drawn, or a few a frame after the first frame,
    // so that the first frame waits only for what it shows; the rest are there before a level needs them.
    readonly List<RaylibTexture> m_waiting = new();
    /// <summary>Waiting textures sent to the device after each shown frame.</summary>
    public const int UPLOADS_PER_FRAME = 16;

    /// <summary>A decoded picture (premultiplied RGBA, bottom row first) that becomes a texture on the device at its first use.</summary>
    internal RaylibTexture Later(string name, Image decoded)
    {
        var t = new RaylibTexture(name, decoded);
        m_waiting.Add(t);
        return t;
    }

    unsafe uint DeviceId(RaylibTexture t)
    {
        if (t.m_waiting.Data != null) Arrive(t);
        return t.Id;
    }

    unsafe void Arrive(RaylibTexture t)
    {
        var uploaded = Upload(t.Name, t.Width, t.Height, (byte*)t.m_waiting.Data, t.m_waiting.Mipmaps);
        if (uploaded != null) t.Arrived(uploaded);
        Drop(t);
    }

    unsafe void Drop(RaylibTexture t)
    {
        Raylib.UnloadImage(t.m_waiting);
        t.m_waiting = default;
        m_waiting.Remove(t);
    }

    /// <summary>The next few waiting textures to the device, between frames.</summary>
    internal void UploadWaiting()
    {
        for (int n = 0; n < UPLOADS_PER_FRAME && m_waiting.Count > 0; n++) Arrive(m_waiting[^1]);
    }

    /// <summary>Textures still waiting for the device.</summary>
    public int WaitingTextures => m_waiting.Count;

    // ---------------------------------------------------------------- meshes

    public IMesh CreateMesh(Vector3[] vertices, Vector2[]? uvs, Color32[]? colors, int[] triangles, bool dynamic)
    {
        var mesh = new RaylibMesh(dynamic);
        Store(mesh, vertices, uvs, colors, triangles);
        MeshesCreated++;
        return mesh;
    }

    public void UpdateMesh(IMesh mesh, Vector3[] vertices, Vector2[]? uvs, Color32[]? colors, int[] triangles)
    {
        // Draws already queued copied their vertices, so the old geometry can go at once.
        if (mesh is RaylibMesh m && !m.m_destroyed) Store(m, vertices, uvs, colors, triangles);
    }

    static T[] Grow<T>(ref T[] a, int n)
    {
        if (a.Length < n) a = new T[Math.Max(n, a.Length * 2)];
        return a;
    }

    /// <summary>Copies the geometry in: missing uvs read (0, 0), missing colours opaque white, stray indices vertex 0.</summary>
    static void Store(RaylibMesh m, Vector3[] vertices, Vector2[]? uvs, Color32[]? colors, int[] triangles)
    {
        int n = vertices.Length, count = triangles.Length;
        var pos = Grow(ref m.m_pos, n);
        var uv = Grow(ref m.m_uv, n);
        var col = Grow(ref m.m_color, n);
        var idx = Grow(ref m.m_index, count);
        if (n > 0) vertices.AsSpan().CopyTo(pos);
        int haveUv = Math.Min(uvs?.Length ?? 0, n);
        if (haveUv > 0) uvs!.AsSpan(0, haveUv).CopyTo(uv);
        uv.AsSpan(haveUv, n - haveUv).Clear();
        // Meshes without colours read opaque white, so no program needs two variants.
        int haveColor = Math.Min(colors?.Length ?? 0, n);
        if (haveColor > 0) colors!.AsSpan(0, haveColor).CopyTo(col);
        col.AsSpan(haveColor, n - haveColor).Fill(new Color32(255, 255, 255, 255));
        for (int i = 0; i < count; i++) idx[i] = (uint)triangles[i] < (uint)n ? triangles[i] : 0;
        m.VertexCount = n;
        m.IndexCount = count;
        m.m_deviceStale = true;
    }

    public void DestroyMesh(IMesh mesh)
    {
        if (mesh is not RaylibMesh m || m.m_destroyed) return;
        m.m_destroyed = true;
        if (m.m_vao != 0) FreeDeviceBuffers(m);
        MeshesDestroyed++;
    }

    /// <summary>Drawing space to clip space: x in [-r, r] and y in [-1, 1] fill the current target.</summary>
    public Matrix4x4 Projection()
    {
        var (w, h) = m_windowSize();
        float r = h > 0 ? (float)w / h : 1;
        return Matrix4x4.CreateScale(1 / r, 1, 0);
    }

    // The stream: vertices already in drawing space, 16-bit indices into them, and its draw calls. It
    // goes to the device through a ring of buffer sets, so that refilling one never waits for the
    // device to finish drawing from the last.
    const int STREAM_VERTICES = 32768, STREAM_INDICES = STREAM_VERTICES * 3 / 2, STREAM_SETS = 4;
    readonly Vector3[] m_streamPos = new Vector3[STREAM_VERTICES];
    readonly Vector2[] m_streamUv = new Vector2[STREAM_VERTICES];
    readonly Color32[] m_streamColor = new Color32[STREAM_VERTICES];
    readonly ushort[] m_streamIndex = new ushort[STREAM_INDICES];
    readonly StreamDraw[] m_streamDraws = new StreamDraw[1024];
    int m_streamVertices, m_streamIndices, m_streamDrawCount;
    readonly uint[] m_setVao = new uint[STREAM_SETS], m_setPos = new uint[STREAM_SETS], m_setUv = new uint[STREAM_SETS],
        m_setColor = new uint[STREAM_SETS], m_setIndex = new uint[STREAM_SETS];
    int m_set;
    int m_drawCalls;

    public int DrawCalls => m_drawCalls;

    public void DrawMeshNow(IMesh mesh, Matrix4x4 matrix)
    {
        if (mesh is not RaylibMesh m || m.m_destroyed || m.IndexCount == 0 || m_passShader == null) return;
        if (m_active == null) SettleWindowClear();
        DrawCount++;
        if (m.VertexCount > STREAM_VERTICES || m.IndexCount > STREAM_INDICES)
        {
            DrawDirect(m, matrix);
            return;
        }
        if (m_streamVertices + m.VertexCount > STREAM_VERTICES || m_streamIndices + m.IndexCount > STREAM_INDICES ||
            m_streamDrawCount == m_streamDraws.Length)
            FlushStream();

        int first = m_streamVertices, n = m.VertexCount;
        for (int i = 0; i < n; i++) m_streamPos[first + i] = Vector3.Transform(m.m_pos[i], matrix);
        m.m_uv.AsSpan(0, n).CopyTo(m_streamUv.AsSpan(first));
        m.m_color.AsSpan(0, n).CopyTo(m_streamColor.AsSpan(first));
        int at = m_streamIndices;
        for (int i = 0; i < m.IndexCount; i++) m_streamIndex[at + i] = (ushort)(first + m.m_index[i]);
        m_streamVertices += n;
        m_streamIndices += m.IndexCount;

        if (m_streamDrawCount > 0 && m_streamDraws[m_streamDrawCount - 1].SameState(m_passShader, m_passColor, m_passTextures))
        {
            m_streamDraws[m_streamDrawCount - 1].IndexCount += m.IndexCount;
            return;
        }
        m_streamDraws[m_streamDrawCount++] = new StreamDraw
        {
            Shader = m_passShader,
            Color = m_passColor,
            Tex0 = m_passTextures[0], Tex1 = m_passTextures[1], Tex2 = m_passTextures[2], Tex3 = m_passTextures[3],
            FirstIndex = at,
            IndexCount = m.IndexCount,
        };
    }

    /// <summary>Sends what the stream holds to the device, then raylib's own batch.</summary>
    void Flush()
    {
        FlushStream();
        Rlgl.DrawRenderBatchActive();
    }

    unsafe void FlushStream()
    {
        if (m_streamDrawCount == 0) return;
        Rlgl.DrawRenderBatchActive();
        int set = m_set;
        m_set = (m_set + 1) % STREAM_SETS;
        if (m_setVao[set] == 0) CreateStreamSet(set);
        m_boundVao = m_setVao[set];
        Rlgl.EnableVertexArray(m_boundVao);
        fixed (Vector3* p = m_streamPos) Rlgl.UpdateVertexBuffer(m_setPos[set], p, m_streamVertices * sizeof(Vector3), 0);
        fixed (Vector2* p = m_streamUv) Rlgl.UpdateVertexBuffer(m_setUv[set], p, m_streamVertices * sizeof(Vector2), 0);
        fixed (Color32* p = m_streamColor) Rlgl.UpdateVertexBuffer(m_setColor[set], p, m_streamVertices * sizeof(Color32), 0);
        fixed (ushort* p = m_streamIndex) Rlgl.UpdateVertexBufferElements(m_setIndex[set], p, m_streamIndices * sizeof(ushort), 0);

        // The vertices are in drawing space already; only the projection is left to the programs.
        var projection = Matrix4x4.Transpose(Projection());
        BeginDeviceState();
        for (int d = 0; d < m_streamDrawCount; d++)
        {
            ref var draw = ref m_streamDraws[d];
            ApplyState(draw.Shader, projection, draw.Color, draw.Tex0, draw.Tex1, draw.Tex2, draw.Tex3);
            Rlgl.DrawVertexArrayElements(draw.FirstIndex, draw.IndexCount, null);
            m_drawCalls++;
        }
        EndDeviceState();
        m_streamVertices = m_streamIndices = m_streamDrawCount = 0;
    }

    unsafe void CreateStreamSet(int set)
    {
        m_setVao[set] = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(m_setVao[set]);
        m_setPos[set] = VertexBuffer(null, STREAM_VERTICES * sizeof(Vector3), ATTRIB_POSITION, 3, Rlgl.FLOAT, false, true);
        m_setUv[set] = VertexBuffer(null, STREAM_VERTICES * sizeof(Vector2), ATTRIB_UV, 2, Rlgl.FLOAT, false, true);
        m_setColor[set] = VertexBuffer(null, STREAM_VERTICES * sizeof(Color32), ATTRIB_COLOR, 4, Rlgl.UNSIGNED_BYTE, true, true);
        m_setIndex[set] = Rlgl.LoadVertexBufferElement(null, STREAM_INDICES * sizeof(ushort), true);
        BuffersCreated++;
        Rlgl.DisableVertexArray();
    }

    /// <summary>A vertex buffer bound to one attribute of the vertex array being built.</summary>
    unsafe uint VertexBuffer(void* data, int bytes, int attribute, int size, int type, bool normalized, bool dynamic)
    {
        uint id = Rlgl.LoadVertexBuffer(data, bytes, dynamic);
        Rlgl.SetVertexAttribute((uint)attribute, size, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute((uint)attribute);
        BuffersCreated++;
        return id;
    }

    // What the device was last given within one flush, so that draws in a row change only what differs.
    // Raylib's own drawing in between changes program and textures, so nothing is assumed across flushes.
    RaylibShader? m_boundShader;
    uint m_boundVao;
    BlendKind m_boundBlend;
    Color m_boundColor;
    readonly uint[] m_boundTextures = new uint[4];

    static void BeginDeviceState()
    {
        Rlgl.DisableDepthTest();
        // Mirrored quads turn their winding around; nothing here is ever back-facing on purpose.
        Rlgl.DisableBackfaceCulling();
    }

    void EndDeviceState()
    {
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
        m_boundShader = null;
    }

    unsafe void ApplyState(RaylibShader s, Matrix4x4 mvp, Color c, uint tex0, uint tex1, uint tex2, uint tex3)
    {
        bool newProgram = s != m_boundShader;
        if (newProgram)
        {
            // Blending first: rlgl flushes its batch on a change of blend mode, and that flush unbinds
            // whatever program and vertex array are in use.
            if (m_boundShader == null || s.Blend != m_boundBlend)
            {
                ApplyBlend(s.Blend);
                Rlgl.EnableVertexArray(m_boundVao);
            }
            m_boundBlend = s.Blend;
            Rlgl.EnableShader(s.m_program);
            Rlgl.SetUniformMatrix(s.m_locMvp, mvp);
            for (int i = 0; i < 4; i++)
            {
                if (s.m_locTex[i] < 0) continue;
                int unit = i;
                Rlgl.SetUniform(s.m_locTex[i], &unit, (int)ShaderUniformDataType.Int, 1);
                m_boundTextures[i] = uint.MaxValue;
            }
            m_boundShader = s;
        }
        if (newProgram || c.r != m_boundColor.r || c.g != m_boundColor.g || c.b != m_boundColor.b || c.a != m_boundColor.a)
        {
            Vector4 color = new(c.r, c.g, c.b, c.a);
            Rlgl.SetUniform(s.m_locColor, &color, (int)ShaderUniformDataType.Vec4, 1);
            m_boundColor = c;
        }
        for (int i = 0; i < 4; i++)
        {
            if (s.m_locTex[i] < 0) continue;
            uint id = i switch { 0 => tex0, 1 => tex1, 2 => tex2, _ => tex3 };
            // An empty slot samples raylib's 1x1 white texture rather than whatever was bound last.
            if (id == 0) id = Rlgl.GetTextureIdDefault();
            if (id == m_boundTextures[i]) continue;
            Rlgl.ActiveTextureSlot(i);
            Rlgl.EnableTexture(id);
            m_boundTextures[i] = id;
        }
    }

    /// <summary>A mesh too large for the stream draws from its own buffers, refilled only when its geometry changed.</summary>
    unsafe void DrawDirect(RaylibMesh m, Matrix4x4 matrix)
    {
        Flush();
        if (m.m_deviceStale) UploadOwn(m);
        BeginDeviceState();
        m_boundVao = m.m_vao;
        Rlgl.EnableVertexArray(m_boundVao);
        ApplyState(m_passShader!, Matrix4x4.Transpose(matrix * Projection()), m_passColor,
            m_passTextures[0], m_passTextures[1], m_passTextures[2], m_passTextures[3]);
        Rlgl.DrawVertexArrayElements(0, m.m_deviceIndices, null);
        m_drawCalls++;
        EndDeviceState();
    }

    // Scratch for unrolling: rlgl draws 16-bit indices, so a mesh with more vertices than that goes
    // to the device as plain triangles.
    Vector3[] m_scratchPos = Array.Empty<Vector3>();
    Vector2[] m_scratchUv = Array.Empty<Vector2>();
    Color32[] m_scratchColor = Array.Empty<Color32>();
    ushort[] m_scratchIndex = Array.Empty<ushort>();

    unsafe void UploadOwn(RaylibMesh m)
    {
        bool unroll = m.VertexCount > ushort.MaxValue;
        int count = unroll ? m.IndexCount : m.VertexCount;
        Vector3[] pos = m.m_pos;
        Vector2[] uv = m.m_uv;
        Color32[] col = m.m_color;
        if (unroll)
        {
            pos = Grow(ref m_scratchPos, count);
            uv = Grow(ref m_scratchUv, count);
            col = Grow(ref m_scratchColor, count);
            for (int i = 0; i < count; i++)
            {
                int src = m.m_index[i];
                (pos[i], uv[i], col[i]) = (m.m_pos[src], m.m_uv[src], m.m_color[src]);
            }
        }
        var idx = Grow(ref m_scratchIndex, m.IndexCount);
        for (int i = 0; i < m.IndexCount; i++) idx[i] = unroll ? (ushort)i : (ushort)m.m_index[i];

        if (m.m_vao != 0 && (count > m.m_deviceVertices || m.IndexCount > m.m_deviceIndices)) FreeDeviceBuffers(m);
        if (m.m_vao == 0)
        {
            m.m_vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(m.m_vao);
            fixed (Vector3* p = pos) m.m_vboPos = VertexBuffer(p, count * sizeof(Vector3), ATTRIB_POSITION, 3, Rlgl.FLOAT, false, m.Dynamic);
            fixed (Vector2* p = uv) m.m_vboUv = VertexBuffer(p, count * sizeof(Vector2), ATTRIB_UV, 2, Rlgl.FLOAT, false, m.Dynamic);
            fixed (Color32* p = col) m.m_vboColor = VertexBuffer(p, count * sizeof(Color32), ATTRIB_COLOR, 4, Rlgl.UNSIGNED_BYTE, true, m.Dynamic);
            fixed (ushort* p = idx) m.m_ebo = Rlgl.LoadVertexBufferElement(p, m.IndexCount * sizeof(ushort), m.Dynamic);
            BuffersCreated++;
            Rlgl.DisableVertexArray();
            m.m_deviceVertices = count;
        }
        else
        {
            fixed (Vector3* p = pos) Rlgl.UpdateVertexBuffer(m.m_vboPos, p, count * sizeof(Vector3), 0);
            fixed (Vector2* p = uv) Rlgl.UpdateVertexBuffer(m.m_vboUv, p, count * sizeof(Vector2), 0);
            fixed (Color32* p = col) Rlgl.UpdateVertexBuffer(m.m_vboColor, p, count * sizeof(Color32), 0);
            fixed (ushort* p = idx) Rlgl.UpdateVertexBufferElements(m.m_ebo, p, m.IndexCount * sizeof(ushort), 0);
        }
        m.m_deviceIndices = m.IndexCount;
        m.m_deviceStale = false;
    }

    void FreeDeviceBuffers(RaylibMesh m)
    {
        m_buffersFreed += 4;
        Rlgl.UnloadVertexBuffer(m.m_vboPos);
        Rlgl.UnloadVertexBuffer(m.m_vboUv);
        Rlgl.UnloadVertexBuffer(m.m_vboColor);
        Rlgl.UnloadVertexBuffer(m.m_ebo);
        Rlgl.UnloadVertexArray(m.m_vao);
        m.m_vao = 0;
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


    // ---------------------------------------------------------------- render targets

    public IRenderTarget GetTemporaryRT(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        Fit(ref width, ref height);
        LiveTemporaryTargets++;
        if (!m_askedThisFrame.Contains((width, height))) m_askedThisFrame.Add((width, height));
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
        return NewTarget(width, height);
    }

    // Kept by its owner across frames, outside the pool, but counted with every other target.
    public IRenderTarget CreateRenderTarget(int width, int height) => NewTarget(Math.Max(1, width), Math.Max(1, height));

    RaylibRenderTarget NewTarget(int width, int height)
    {
        Flush();
        var target = LoadTarget(ref width, ref height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        LiveTargets++;
        return new RaylibRenderTarget("rt" + (++m_rtCount), target);
    }

    public void DestroyRenderTarget(IRenderTarget rt)
    {
        if (rt is RaylibRenderTarget t && !t.m_inPool) UnloadTexture(t);
    }

    // The longest side the driver has made a target of; a taller canvas is drawn at a smaller scale.
    int m_maxTargetSide = 16384;

    void Fit(ref int width, ref int height)
    {
        int side = Math.Max(width, height);
        if (side <= m_maxTargetSide) return;
        float scale = (float)m_maxTargetSide / side;
        width = Math.Max(1, (int)(width * scale));
        height = Math.Max(1, (int)(height * scale));
    }

    /// <summary>
    /// A target of the asked size, or of the same shape scaled down until the driver can make one: the
    /// game draws in the target's own coordinates, so a smaller one only costs sharpness, where an
    /// incomplete one would show nothing at all.
    /// </summary>
    RenderTexture2D LoadTarget(ref int width, ref int height)
    {
        while (true)
        {
            Fit(ref width, ref height);
            RenderTexture2D target;
            using (NativeLog.Capture()) target = LoadColourTarget(width, height);
            if (target.Id != 0 && Rlgl.FramebufferComplete(target.Id)) return target;
            Raylib.UnloadRenderTexture(target);
            if (Math.Max(width, height) <= 64) throw new InvalidOperationException($"the graphics driver cannot make a {width}x{height} drawing target");
            m_maxTargetSide = Math.Max(width, height) * 3 / 4;
            m_err.WriteLine($"warning: the graphics driver cannot make a {width}x{height} drawing target; the game draws at most {m_maxTargetSide} pixels high or wide");
        }
    }

    /// <summary>
    /// A framebuffer with a colour texture and nothing else. Raylib's own adds a depth buffer as large
    /// again, which nothing here tests, and which a clear would fill page by page.
    /// </summary>
    static unsafe RenderTexture2D LoadColourTarget(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return target;
        uint colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        target.Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (colour != 0) Rlgl.FramebufferAttach(target.Id, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        return target;
    }

    public void ReleaseTemporaryRT(IRenderTarget rt)
    {
        if (rt is not RaylibRenderTarget t || t.m_inPool || t.m_unloaded) return;
        LiveTemporaryTargets--;
        t.m_inPool = true;
        t.m_releasedAt = m_frame;
        m_pool.Add(t);
    }

    /// <summary>Frees pooled targets that no frame asked for lately, and at once those of a size this frame did not ask for.</summary>
    internal void TrimPool()
    {
        bool freed = false;
        for (int i = m_pool.Count - 1; i >= 0; i--)
        {
            var t = m_pool[i];
            bool stale = m_askedThisFrame.Count > 0 && !m_askedThisFrame.Contains((t.Width, t.Height));
            if ((!stale && m_frame - t.m_releasedAt <= POOL_IDLE_FRAMES) || t == m_active) continue;
            m_pool.RemoveAt(i);
            FreeTarget(t);
            freed = true;
        }
        m_askedThisFrame.Clear();
        if (freed) HeapTrim.GiveBack();
    }

    void FreeTarget(RaylibRenderTarget t)
    {
        Flush();
        Raylib.UnloadRenderTexture(t.m_target);
        t.m_unloaded = true;
        LiveTargets--;
    }

    internal void FreeAll()
    {
        while (m_waiting.Count > 0) Drop(m_waiting[^1]);
        foreach (var t in m_pool) FreeTarget(t);
        m_pool.Clear();
        foreach (var s in m_shaders.Values)
            if (s != null) Rlgl.UnloadShaderProgram(s.m_program);
        m_shaders.Clear();
        for (int set = 0; set < STREAM_SETS; set++)
        {
            if (m_setVao[set] == 0) continue;
            foreach (uint id in new[] { m_setPos[set], m_setUv[set], m_setColor[set], m_setIndex[set] }) Rlgl.UnloadVertexBuffer(id);
            Rlgl.UnloadVertexArray(m_setVao[set]);
            m_buffersFreed += 4;
            m_setVao[set] = 0;
        }
        m_streamVertices = m_streamIndices = m_streamDrawCount = 0;
    }

    public IRenderTarget? ActiveRT
    {
        get => m_active;
        set
        {
            Flush();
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
        // The game's own clear of the window takes the place of the camera's.
        if (m_active == null) m_windowClearPending = false;
        Flush();
        Rlgl.ClearColor(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
        Rlgl.ClearScreenBuffers();
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // ---------------------------------------------------------------- textures

    /// <summary>
    /// A texture from straight-alpha RGBA bytes, top row first (as images are stored). Colours are
    /// premultiplied here once, and rows are turned so that v = 0 is the image's bottom edge.
    /// </summary>
    internal unsafe RaylibTexture? CreateTexture(string name, int width, int height, byte[] rgbaTopFirst)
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
        var chain = MipChain.Build(data, width, height, out int levels);
        fixed (byte* p = chain) return Upload(name, width, height, p, levels);
    }

    /// <summary>
    /// Every texture goes to the device here: premultiplied RGBA, bottom row first, as GL reads it, with
    /// its levels of mip chain laid after it.
    /// </summary>
    internal unsafe RaylibTexture? Upload(string name, int width, int height, byte* premultipliedBottomFirst, int levels)
    {
        Flush();
        uint id = Rlgl.LoadTexture(premultipliedBottomFirst, width, height, PixelFormat.UncompressedR8G8B8A8, levels);
        if (id == 0) return null;
        var tex = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        UseMipChain(tex);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        LiveTextures++;
        var texture = new RaylibTexture(name, tex);
        m_textures.Add(texture);
        if (!m_readMips) SetMinFilter(texture, false);
        return texture;
    }

    readonly List<RaylibTexture> m_textures = new();
    bool m_readMips = true;
    float m_textureScale = 1;

    /// <summary>
    /// Below a pixel a texel the textures read their mip chains. At the art's own size they do not: a
    /// level would only be chosen under the sprites drawn a little small, and the software driver fills
    /// a pixel read from a chain at a good part more than a plain bilinear one.
    /// </summary>
    public float TextureScale
    {
        get => m_textureScale;
        set
        {
            m_textureScale = value;
            bool mips = value < 1;
            if (mips == m_readMips) return;
            Flush();
            m_readMips = mips;
            foreach (var t in m_textures) SetMinFilter(t, mips);
        }
    }

    const int RL_TEXTURE_MIN_FILTER = 0x2801, RL_TEXTURE_FILTER_LINEAR = 0x2601, RL_TEXTURE_FILTER_MIP_NEAREST = 0x2701;

    static void SetMinFilter(RaylibTexture t, bool mips)
    {
        if (t.Mipmaps > 1) Rlgl.TextureParameters(t.Id, RL_TEXTURE_MIN_FILTER, mips ? RL_TEXTURE_FILTER_MIP_NEAREST : RL_TEXTURE_FILTER_LINEAR);
    }

    /// <summary>Whether the textures read their mip chains at the present scale.</summary>
    public bool ReadsMips => m_readMips;

    /// <summary>
    /// Bilinear reads from one level of the texture's mip chain: a small window draws every sprite at a
    /// fraction of its size, and reading a level made for that size keeps edges from shimmering as they
    /// move. One level, not a blend of two: a window draws its art at one scale, so no sprite ever slides
    /// between levels where a blend would hide the step, and the software driver fills a blended pixel at
    /// a fifth more of the whole frame's cost.
    /// </summary>
    static void UseMipChain(Texture2D tex)
    {
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        if (tex.Mipmaps > 1) Rlgl.TextureParameters(tex.Id, RL_TEXTURE_MIN_FILTER, RL_TEXTURE_FILTER_MIP_NEAREST);
        // Half a level sharper than the size drawn at: the level read is the smallest one still at least as
        // large as the sprite drawn, so bilinear never skips a texel and the dark outlines stay firm.
        if (tex.Mipmaps > 1) Rlgl.TextureParameters(tex.Id, RL_TEXTURE_MIPMAP_BIAS_RATIO, MIP_BIAS_PERCENT);
    }

    // rlgl's parameter for the level-of-detail bias, given in hundredths of a level.
    const int RL_TEXTURE_MIPMAP_BIAS_RATIO = 0x4000, MIP_BIAS_PERCENT = -50;

    static byte Premultiply(byte c, byte a) => (byte)((c * a + 127) / 255);

    internal void UnloadTexture(RaylibTexture? t)
    {
        if (t == null || t.m_unloaded) return;
        unsafe
        {
            if (t.m_waiting.Data != null)
            {
                Drop(t);
                t.m_unloaded = true;
                return;
            }
        }
        if (t is RaylibRenderTarget rt)
        {
            m_pool.Remove(rt);
            if (m_active == rt) ActiveRT = null;
            FreeTarget(rt);
            return;
        }
        Flush();
        Rlgl.UnloadTexture(t.Id);
        t.m_unloaded = true;
        m_textures.Remove(t);
        LiveTextures--;
    }

    /// <summary>Reads a target back, top row first, as RGBA bytes (premultiplied, as stored).</summary>
    internal unsafe byte[]? ReadPixels(RaylibRenderTarget rt)
    {
        Flush();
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
