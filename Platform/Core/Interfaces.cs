using System.Numerics;

namespace Kiv.Platform;

// The services the game calls. Two backends implement them: a real window
// (OpenGL, miniaudio, mouse) and a headless one for tests and tools.

/// <summary>A texture that a material can sample. v = 0 is the bottom edge.</summary>
public interface ITexture
{
    int Width { get; }
    int Height { get; }
    /// <summary>The asset path it was loaded from, or a name for generated ones.</summary>
    string Name { get; }
}

/// <summary>An off-screen colour + depth target; its colour can be sampled as a texture.</summary>
public interface IRenderTarget : ITexture
{
}

public interface IAudioClip
{
    string Name { get; }
    /// <summary>Length in seconds.</summary>
    float Length { get; }
}

/// <summary>A text or byte asset.</summary>
public interface ITextAsset
{
    string Name { get; }
    string Text { get; }
    byte[] Bytes { get; }
}

public interface IShader
{
    string Name { get; }
}

/// <summary>A shader program with its parameters. Texture slot names: "_MainTex", "_Tex2", "_Tex3", "_Tex4".</summary>
public interface IMaterial
{
    IShader Shader { get; }
    Color Color { get; set; }
    ITexture MainTexture { get; set; }
    void SetTexture(string slot, ITexture texture);
    ITexture GetTexture(string slot);
    int PassCount { get; }
    /// <summary>Makes this material's pass the state of the next DrawMeshNow calls; false when it cannot be used.</summary>
    bool SetPass(int pass);
}

/// <summary>A platform mesh: positions, texture coordinates, optional colours, triangle indices.</summary>
public interface IMesh
{
    int VertexCount { get; }
}

public interface IGraphics
{
    /// <summary>The shader program of that name ("KIV/Texture32"), or null when it does not exist or did not compile.</summary>
    IShader FindShader(string name);
    IMaterial CreateMaterial(IShader shader);
    /// <summary>Builds a mesh; colours may be null. Dynamic meshes are expected to be rebuilt often.</summary>
    IMesh CreateMesh(Vector3[] vertices, Vector2[] uvs, Color32[] colors, int[] triangles, bool dynamic);
    /// <summary>
    /// Refills a mesh made by CreateMesh with new geometry, keeping its device storage when it fits, so
    /// geometry rebuilt every frame costs no new buffers; colours may be null.
    /// </summary>
    void UpdateMesh(IMesh mesh, Vector3[] vertices, Vector2[] uvs, Color32[] colors, int[] triangles);
    void DestroyMesh(IMesh mesh);
    /// <summary>
    /// Draws the mesh at once with the pass last set by IMaterial.SetPass. A vertex p lands at
    /// Vector3.Transform(p, matrix) in drawing space (System.Numerics row-vector convention), which the
    /// camera maps x in [-r, r] (r = window width / height) and y in [-1, 1] onto the current target.
    /// </summary>
    void DrawMeshNow(IMesh mesh, Matrix4x4 matrix);
    IRenderTarget GetTemporaryRT(int width, int height);
    void ReleaseTemporaryRT(IRenderTarget rt);
    /// <summary>The current render target; null is the window.</summary>
    IRenderTarget ActiveRT { get; set; }
    void Clear(bool depth, bool color, Color clearColor);
    /// <summary>Whether a scene camera renders this frame.</summary>
    bool HasMainCamera { get; }
}

/// <summary>Running totals a graphics backend keeps, for the frame statistics.</summary>
public interface IGraphicsCounters
{
    /// <summary>Draw calls sent to the device.</summary>
    int DrawCalls { get; }
    /// <summary>Vertex and index buffers made on the device.</summary>
    int BuffersCreated { get; }
}

public interface IWindow
{
    int Width { get; }
    int Height { get; }
    /// <summary>The area not covered by notches or bars, in pixels, y from the top; the whole window on a desktop.</summary>
    PixelRect SafeArea { get; }
    /// <summary>Keeps the screen from dimming or sleeping while the game runs.</summary>
    bool KeepAwake { get; set; }
}

public interface IInput
{
    bool MousePresent { get; }
    bool TouchSupported { get; }
    /// <summary>Whether touches also arrive as mouse events; the game turns this off.</summary>
    bool SimulateMouseWithTouches { get; set; }
    bool GetMouseButtonDown(int button);
    bool GetMouseButton(int button);
    bool GetMouseButtonUp(int button);
    /// <summary>Pointer position in window pixels, origin bottom-left.</summary>
    Vector2 MousePosition { get; }
    int TouchCount { get; }
    Touch GetTouch(int index);
    /// <summary>The back key (Escape) went down this frame.</summary>
    bool BackKeyDown { get; }
}

/// <summary>The one music source; it also plays one-shot effects over the music.</summary>
public interface IAudioSource
{
    IAudioClip Clip { get; set; }
    bool Loop { get; set; }
    bool IsPlaying { get; }
    void Play();
    void Stop();
    void PlayOneShot(IAudioClip clip, float volume);
}

/// <summary>Assets by path without extension, relative to the assets folder ("Textures/hero/stop", "Text/db").</summary>
public interface IResources
{
    /// <summary>Null when missing (one warning line per path).</summary>
    ITexture LoadTexture(string path);
    /// <summary>Null when missing or when there is no audio device.</summary>
    IAudioClip LoadAudio(string path);
    /// <summary>Null when missing.</summary>
    ITextAsset LoadText(string path);
    void Unload(object asset);
}

/// <summary>Key-value store of integers and strings that survives restarts.</summary>
public interface IPrefs
{
    int GetInt(string key, int defaultValue = 0);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteAll();
    void Save();
}

public interface IBrowser
{
    void OpenUrl(string url);
}

public interface IClock
{
    DateTime Now { get; }
}

public interface ILog
{
    void Log(string line);
}

/// <summary>The frame loop as the game sees it.</summary>
public interface IApplication
{
    /// <summary>Seconds since the previous frame (real or fixed step).</summary>
    float DeltaTime { get; }
    /// <summary>Ends the program after the current frame.</summary>
    void Quit();
    bool QuitRequested { get; }
}

/// <summary>Everything a backend supplies.</summary>
public interface IPlatform
{
    IApplication App { get; }
    IResources Resources { get; }
    IGraphics Graphics { get; }
    IWindow Window { get; }
    IInput Input { get; }
    IAudioSource Audio { get; }
    IPrefs Prefs { get; }
    IBrowser Browser { get; }
    IClock Clock { get; }
    ILog Log { get; }
}

/// <summary>The four moments at which the frame loop calls the game.</summary>
public interface IFrameHooks
{
    void OnCreate(IPlatform platform);
    void OnStart();
    void OnUpdate();
    void OnPostRender();
}
