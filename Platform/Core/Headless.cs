/*
 * Lets the game run with no window, GPU or sound device, keeping what it drew, cleared, played and
 * unloaded in plain lists. HeadlessBackend builds the pieces and hands them out through the
 * platform interfaces; graphics and resources share one AssetFiles. Drawing depends on call order:
 * SetPass leaves its material in the graphics object, and a later DrawMeshNow reads that material
 * together with the current ActiveRT and Frame. RenderCamera advances Frame, so draws before and
 * after it carry different numbers. Input goes the other way: a caller sets the pointer fields,
 * and ReadInput turns them into a raw sample.
 */
using System.Numerics;

namespace Kiv.Platform.Headless;

// A platform with no window and no GPU: fixed steps, a scripted pointer, an in-memory store,
// and a record of what was drawn and played that tests can read.

public sealed class HeadlessTexture : IRenderTarget
{
    public int Width { get; set; }
    public int Height { get; set; }
    public string Name { get; set; }
    public bool IsRenderTarget;
    public override string ToString() => Name;
}

public sealed class HeadlessClip : IAudioClip
{
    public string Name { get; init; }
    public float Length { get; init; }
}

public sealed class HeadlessTextAsset : ITextAsset
{
    public string Name { get; init; }
    public byte[] Bytes { get; init; }
    /// <summary>
    /// Decoded again on each read; GetString keeps a leading byte order mark as a character of the
    /// text.
    /// </summary>
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);
}

public sealed class HeadlessShader : IShader
{
    public string Name { get; init; }
}

public sealed class HeadlessMaterial : IMaterial
{
    readonly HeadlessGraphics m_gfx;
    /// <summary>
    /// A slot never set and a slot set to null read the same: GetTexture gives null for both.
    /// </summary>
    readonly Dictionary<string, ITexture> m_slots = new();
    public HeadlessMaterial(HeadlessGraphics gfx, IShader shader) { m_gfx = gfx; Shader = shader; }
    public IShader Shader { get; }
    public Color Color { get; set; } = Color.White;
    /// <summary>
    /// Shares the "_MainTex" slot with SetTexture, so a texture set either way shows up in both
    /// Texture and Slots of a draw record.
    /// </summary>
    public ITexture MainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }
    public void SetTexture(string slot, ITexture texture) => m_slots[slot] = texture;
    public ITexture GetTexture(string slot) => m_slots.TryGetValue(slot, out var t) ? t : null;
    public int PassCount { get; set; } = 1;
    /// <summary>
    /// A pass out of range leaves the earlier material current. With PassCount 1, pass 0 is taken
    /// and pass 1 returns false.
    /// </summary>
    public bool SetPass(int pass)
    {
        if (pass < 0 || pass >= PassCount) return false;
        // The material itself is kept, not a snapshot, so a colour or texture changed after
        // SetPass still reaches the next draw.
        m_gfx.m_pass = this;
        return true;
    }
}

public sealed class HeadlessMesh : IMesh
{
    public Vector3[] Vertices;
    public Vector2[] Uvs;
    public Color32[] Colors;
    public int[] Triangles;
    public bool Dynamic;
    /// <summary>
    /// Once set, UpdateMesh leaves the mesh alone and a second DestroyMesh is not counted.
    /// </summary>
    public bool Destroyed;
    public int VertexCount => Vertices?.Length ?? 0;
    /// <summary>Vertices and indices the mesh's buffers would hold on a device; they only grow.</summary>
    public int VertexCapacity { get; internal set; }
    public int IndexCapacity { get; internal set; }
}

/// <summary>One mesh drawn: the state of the pass and a copy of the geometry.</summary>
public sealed class DrawRecord
{
    public string Shader;
    public string Texture;
    public Dictionary<string, string> Slots;
    public Color Color;
    /// <summary>
    /// Vector3.Transform treats the vertex as a row, so a translation sits in M41, M42 and M43.
    /// </summary>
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

public sealed class HeadlessGraphics : IGraphics, IGraphicsCounters
{
    readonly AssetFiles m_files;
    /// <summary>
    /// Failed lookups are cached as null too, so a shader whose files appear after the first
    /// FindShader stays missing for this object.
    /// </summary>
    readonly Dictionary<string, IShader> m_shaders = new();
    readonly Stack<HeadlessTexture> m_pool = new();
    /// <summary>
    /// Null until the first successful SetPass; until then draws are counted but not recorded.
    /// </summary>
    internal HeadlessMaterial m_pass;
    int m_rtCount;

    /// <summary>Keep a copy of every draw (tests); off by default so a long run does not grow.</summary>
    public bool Recording;
    public readonly List<DrawRecord> Draws = new();
    public int DrawCount;
    public int MeshesCreated, MeshesDestroyed;
    /// <summary>
    /// Up with each GetTemporaryRT, down with each release; above zero after a frame means a target
    /// is still held.
    /// </summary>
    public int LiveTemporaryTargets;
    public int Frame;
    public bool HasMainCamera { get; set; } = true;
    public IRenderTarget ActiveRT { get; set; }
    public readonly List<(string target, bool depth, bool color, Color clear)> Clears = new();

    public HeadlessGraphics(AssetFiles files) { m_files = files; }

    public IShader FindShader(string name)
    {
        if (m_shaders.TryGetValue(name, out var s)) return s;
        // Without asset files any name is accepted. Otherwise each stage is resolved on its own,
        // so one stage's file cannot stand in for another's.
        bool ok = m_files == null || AssetFiles.ShaderStages.All(ext => m_files.Resolve("Shaders/" + name, new[] { ext }) != null);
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
    public IMesh CreateMesh(Vector3[] vertices, Vector2[] uvs, Color32[] colors, int[] triangles, bool dynamic)
    {
        MeshesCreated++;
        var m = new HeadlessMesh { Dynamic = dynamic };
        Fill(m, vertices, uvs, colors, triangles);
        return m;
    }

    public void UpdateMesh(IMesh mesh, Vector3[] vertices, Vector2[] uvs, Color32[] colors, int[] triangles)
    {
        if (mesh is HeadlessMesh m && !m.Destroyed) Fill(m, vertices, uvs, colors, triangles);
    }

    /// <summary>
    /// Counts the buffers a device would need, growing at least twofold. Four vertices give
    /// capacity 4 and three buffers; a refill with five gives Math.Max(5, 8) = 8 and three more; a
    /// refill with six then fits and adds none.
    /// </summary>
    void Fill(HeadlessMesh m, Vector3[] vertices, Vector2[] uvs, Color32[] colors, int[] triangles)
    {
        (m.Vertices, m.Uvs, m.Colors, m.Triangles) = (vertices, uvs, colors, triangles);
        int n = vertices?.Length ?? 0, indices = triangles?.Length ?? 0;
        // Zero capacity means the vertex buffers are not made yet, so even a new mesh without
        // vertices adds three.
        if (n > m.VertexCapacity || m.VertexCapacity == 0)
        {
            m.VertexCapacity = Math.Max(n, 2 * m.VertexCapacity);
            BuffersCreated += 3;
        }
        // No zero case here: a mesh without indices gets no index buffer until a refill brings
        // some.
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
        // Counted ahead of the guard below, so DrawCalls is right with Recording off as well.
        DrawCount++;
        if (!Recording || m_pass == null || mesh is not HeadlessMesh m) return;
        var slots = new Dictionary<string, string>();
        // Only these four slots are looked up; a texture in a slot of another name is absent from
        // the record.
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
        // A pooled target keeps its name whatever its old size, so the size is set afterwards.
        // Get, release and get again yields "rt1" both times.
        var rt = m_pool.Count > 0 ? m_pool.Pop() : new HeadlessTexture { IsRenderTarget = true, Name = "rt" + (++m_rtCount) };
        rt.Width = width;
        rt.Height = height;
        return rt;
    }

    public void ReleaseTemporaryRT(IRenderTarget rt)
    {
        // The next GetTemporaryRT may hand out this same object with a new size, so the caller
        // must drop its reference here.
        if (rt is HeadlessTexture t) { LiveTemporaryTargets--; m_pool.Push(t); }
    }

    public void Clear(bool depth, bool color, Color clearColor)
    {
        if (Recording) Clears.Add((ActiveRT?.Name ?? "window", depth, color, clearColor));
    }
}

public sealed class HeadlessAudio : IAudioSource
{
    public readonly List<string> Calls = new();
    public readonly List<(string clip, float volume)> OneShots = new();
    public IAudioClip Clip { get; set; }
    public bool Loop { get; set; } = true;
    public bool IsPlaying { get; private set; }
    /// <summary>
    /// Without a clip the call is still logged but IsPlaying becomes false. No time passes here, so
    /// a started clip plays until Stop or a Play without a clip.
    /// </summary>
    public void Play() { IsPlaying = Clip != null; Calls.Add("play " + Clip?.Name); }
    public void Stop() { IsPlaying = false; Calls.Add("stop"); }
    public void PlayOneShot(IAudioClip clip, float volume)
    {
        if (clip == null) return;
        OneShots.Add((clip.Name, volume));
        // The volume is written in the current culture's number format; OneShots holds the number
        // itself for comparing.
        Calls.Add($"oneshot {clip.Name} {volume}");
    }
}

public sealed class HeadlessResources : IResources
{
    readonly AssetFiles m_files;
    public readonly List<string> Unloaded = new();
    public HeadlessResources(AssetFiles files) { m_files = files; }

    public ITexture LoadTexture(string path)
    {
        string f = m_files.Resolve(path, AssetFiles.TextureExtensions);
        if (f == null) { m_files.WarnMissing("texture", path); return null; }
        // Only the header is read and no pixels are decoded; a file that is not a PNG still gives
        // a texture, sized 0 by 0.
        var (w, h) = PngSize(f);
        return new HeadlessTexture { Name = path, Width = w, Height = h };
    }

    public IAudioClip LoadAudio(string path)
    {
        string f = m_files.Resolve(path, AssetFiles.AudioExtensions);
        if (f == null) { m_files.WarnMissing("sound", path); return null; }
        return new HeadlessClip { Name = path, Length = WavLength(f) };
    }

    public ITextAsset LoadText(string path)
    {
        string f = m_files.Resolve(path, AssetFiles.TextExtensions);
        // Unlike textures and sounds, a missing text gives null without a warning.
        if (f == null) return null;
        return new HeadlessTextAsset { Name = path, Bytes = File.ReadAllBytes(f) };
    }

    public void Unload(object asset)
    {
        // Textures and text assets leave their names; anything else, a clip included, is passed
        // over.
        if (asset is ITexture t) Unloaded.Add(t.Name);
        else if (asset is ITextAsset a) Unloaded.Add(a.Name);
    }

    /// <summary>Width and height from a PNG header; (0, 0) when it is not one.</summary>
    public static (int, int) PngSize(string file)
    {
        // Eight signature bytes, then the first chunk's length and type (IHDR, from byte 12), then
        // width and height at 16 and 20.
        Span<byte> b = stackalloc byte[24];
        using var fs = File.OpenRead(file);
        if (fs.Read(b) < 24 || b[12] != 'I' || b[13] != 'H') return (0, 0);
        // PNG numbers are big-endian: bytes 0, 0, 2, 28 give 2 * 256 + 28 = 540.
        int w = (b[16] << 24) | (b[17] << 16) | (b[18] << 8) | b[19];
        int h = (b[20] << 24) | (b[21] << 16) | (b[22] << 8) | b[23];
        return (w, h);
    }

    /// <summary>Length in seconds of a PCM WAV file; 0 when it cannot tell.</summary>
    public static float WavLength(string file)
    {
        try
        {
            byte[] d = File.ReadAllBytes(file);
            if (d.Length < 12 || d[0] != 'R' || d[8] != 'W') return 0;
            int pos = 12, byteRate = 0;
            while (pos + 8 <= d.Length)
            {
                int size = BitConverter.ToInt32(d, pos + 4);
                // The byte rate lies 8 bytes into the format chunk's body, past the 8-byte chunk
                // header; a body of 12 bytes just covers it.
                if (d[pos] == 'f' && d[pos + 1] == 'm' && size >= 12) byteRate = BitConverter.ToInt32(d, pos + 8 + 8);
                // Uses the size the chunk declares: 88200 bytes at 44100 a second give 2 seconds.
                // A data chunk met before the format chunk gives 0, the rate being unknown.
                if (d[pos] == 'd' && d[pos + 1] == 'a' && d[pos + 2] == 't') return byteRate > 0 ? (float)size / byteRate : 0;
                // Chunks are padded to an even length, so a body of 5 bytes moves on by 8 + 5 + 1
                // = 14.
                pos += 8 + size + (size & 1);
            }
        }
        catch (IOException) { }
        return 0;
    }
}

public sealed class HeadlessWindow : IWindow
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public PixelRect? Safe;
    /// <summary>
    /// Follows Resize while Safe is null; a rectangle set in Safe stays as given whatever the
    /// window size.
    /// </summary>
    public PixelRect SafeArea => Safe ?? new PixelRect(0, 0, Width, Height);
    public bool KeepAwake { get; set; }
}

public sealed class RecordingBrowser : IBrowser
{
    public readonly List<string> Opened = new();
    public void OpenUrl(string url) => Opened.Add(url);
}

public sealed class FixedClock : IClock
{
    public DateTime Now { get; set; } = new DateTime(2026, 1, 1, 12, 34, 56, 789);
}

public sealed class ListLog : ILog
{
    public readonly List<string> Lines = new();
    public void Log(string line) => Lines.Add(line);
}

/// <summary>The headless backend. Tests set Pointer/Back before each frame, or drive it with a script.</summary>
public sealed class HeadlessBackend : IBackend
{
    public readonly AppState app = new();
    public readonly HeadlessGraphics graphics;
    public readonly HeadlessWindow window = new();
    public readonly FrameInput input = new();
    public readonly HeadlessAudio audio = new();
    public readonly HeadlessResources resources;
    /// <summary>
    /// Prefs and browser can be swapped; the properties below read the field on each call, so a
    /// swap reaches the next reader.
    /// </summary>
    public IPrefs prefs = new MemoryPrefs();
    public IBrowser browser = new RecordingBrowser();
    public readonly FixedClock clock = new();
    public readonly ListLog log = new();

    /// <summary>The pointer for the next frame, window pixels from the top-left.</summary>
    public float PointerX, PointerY;
    /// <summary>
    /// Stays as set until changed. FrameInput compares it with the previous sample, so true then
    /// false over two frames gives a press and then a release.
    /// </summary>
    public bool PointerHeld;
    /// <summary>The back key goes down in the next frame; cleared after it is read.</summary>
    public bool Back;

    public HeadlessBackend(string assetsRoot = null, TextWriter err = null)
    {
        var files = new AssetFiles(assetsRoot ?? AssetFiles.FindRoot(), err);
        graphics = new HeadlessGraphics(files);
        resources = new HeadlessResources(files);
        input.TouchSupported = false;
    }

    public IApplication App => app;
    public IResources Resources => resources;
    public IGraphics Graphics => graphics;
    public IWindow Window => window;
    public IInput Input => input;
    public IAudioSource Audio => audio;
    public IPrefs Prefs => prefs;
    public IBrowser Browser => browser;
    public IClock Clock => clock;
    public ILog Log => log;

    /// <summary>
    /// No window can be closed here, so a run must end by its frame count, its script or the game
    /// quitting.
    /// </summary>
    public bool PollEvents() => true;

    public RawInput ReadInput()
    {
        // Y goes out measured from the top; FrameInput.Sample turns it round, so 100 in a window
        // 960 high becomes 860.
        var raw = new RawInput { mouseX = PointerX, mouseY = PointerY, mouseHeld = PointerHeld, backPressed = Back, mousePresent = true };
        // Cleared on reading, so one set of Back gives one frame's press.
        Back = false;
        return raw;
    }

    /// <summary>
    /// Draws no scene itself. The first call makes Frame 1, so draws that follow it are recorded as
    /// frame 1 and earlier ones as 0.
    /// </summary>
    public void RenderCamera() { graphics.Frame++; }
    public void Present() { }

    /// <summary>
    /// Fails by design and says why in error, so a caller reports it rather than expecting a file.
    /// </summary>
    public bool SaveScreenshot(string path, out string error)
    {
        error = "the headless backend draws no picture; no screenshot was written to '" + path + "'";
        return false;
    }

    public void Resize(int width, int height) { window.Width = width; window.Height = height; }
    /// <summary>
    /// Gives back the step last set on app, not measured time, which keeps runs repeatable.
    /// </summary>
    public float RealDeltaTime() => app.DeltaTime;
    public void SetDeltaTime(float seconds) => app.DeltaTime = seconds;
    public void Dispose() { }
}
