using System.Diagnostics;
using Raylib_cs;

namespace Kiv.Platform.RaylibBackend;

/// <summary>A real, resizable window drawn with OpenGL, with mouse, keyboard and sound.</summary>
public sealed class RaylibBackend : IBackend
{
    /// <summary>What the camera leaves in the window around a letterboxed canvas.</summary>
    public static readonly Color Background = new(55 / 255f, 54 / 255f, 53 / 255f, 1);

    public readonly AppState app = new();
    public readonly RaylibGraphics graphics;
    public readonly RaylibWindow window = new();
    public readonly FrameInput input = new();
    public readonly RaylibAudio audio;
    public readonly RaylibResources resources;
    public readonly AssetFiles files;
    public IPrefs prefs = new MemoryPrefs();
    public IBrowser browser;
    public IClock clock = new SystemClock();
    public ILog log = new WriterLog(Console.Out);

    readonly TextWriter m_err;
    readonly Stopwatch m_clock = Stopwatch.StartNew();
    double m_lastTime;
    // A presented frame is swapped onto the screen at the start of the next one, so that until then
    // its picture is still in the back buffer for a screenshot, at no cost to frames nobody saves.
    bool m_inFrame, m_swapPending, m_disposed;

    public RaylibBackend(int width = 540, int height = 960, string assetsRoot = null, TextWriter err = null, bool vsync = true)
    {
        m_err = err ?? Console.Error;
        files = new AssetFiles(assetsRoot ?? AssetFiles.FindRoot(), m_err);
        browser = new DesktopBrowser(m_err);

        NativeLog.Install(m_err);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "Kiv");
        if (!Raylib.IsWindowReady()) throw new FatalStartupException("the window could not be opened (no display or no OpenGL 3.3)");
        // Escape is the game's back key; only the window's close button ends the program.
        Raylib.SetExitKey(KeyboardKey.Null);

        graphics = new RaylibGraphics(files, m_err,
            () => (window.Width, window.Height),
            () => (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));

        Raylib.InitAudioDevice();
        bool audioReady = Raylib.IsAudioDeviceReady();
        if (!audioReady) m_err.WriteLine("warning: no audio device; the game runs silently");
        audio = new RaylibAudio(audioReady);
        resources = new RaylibResources(files, graphics, audio, m_err);
        input.TouchSupported = false;
        input.SimulateMouseWithTouches = false;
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

    public bool PollEvents()
    {
        // A close seen before the swap leaves the last frame readable for a final screenshot; one
        // that arrives with this swap's events is answered at the next frame.
        if (Raylib.WindowShouldClose()) return false;
        Swap();
        audio.Update();
        return true;
    }

    /// <summary>Shows the frame presented last; raylib polls the system's events here as well.</summary>
    void Swap()
    {
        if (!m_swapPending) return;
        m_swapPending = false;
        Raylib.EndDrawing();
    }

    public RawInput ReadInput() => new()
    {
        mouseX = Raylib.GetMouseX(),
        mouseY = Raylib.GetMouseY(),
        mouseHeld = Raylib.IsMouseButtonDown(MouseButton.Left),
        backPressed = Raylib.IsKeyPressed(KeyboardKey.Escape),
        mousePresent = true,
    };

    public void RenderCamera()
    {
        BeginFrame();
        graphics.ActiveRT = null;
        graphics.Clear(true, true, Background);
    }

    void BeginFrame()
    {
        if (m_inFrame) return;
        Swap();
        Raylib.BeginDrawing();
        m_inFrame = true;
    }

    public void Present()
    {
        BeginFrame();
        graphics.ActiveRT = null;
        Rlgl.DrawRenderBatchActive();
        RaylibGraphics.RestoreRaylibState();
        m_inFrame = false;
        m_swapPending = true;
        graphics.m_frame++;
        graphics.TrimPool();
    }

    /// <summary>The frame presented last, RGBA top row first, at the window's pixel size; null once it is swapped.</summary>
    public unsafe byte[] ReadFrame(out int width, out int height)
    {
        width = Raylib.GetRenderWidth();
        height = Raylib.GetRenderHeight();
        if (!m_swapPending || width <= 0 || height <= 0) return null;
        graphics.ActiveRT = null;
        // rlgl hands the rows back top first, with alpha forced opaque.
        byte* p = Rlgl.ReadScreenPixels(width, height);
        if (p == null) return null;
        var frame = new ReadOnlySpan<byte>(p, width * height * 4).ToArray();
        Raylib.MemFree(p);
        return frame;
    }

    public unsafe bool SaveScreenshot(string path, out string error)
    {
        error = null;
        byte[] frame = ReadFrame(out int width, out int height);
        if (frame == null)
        {
            error = "no presented frame to save (a screenshot is taken between Present and the next frame)";
            return false;
        }
        try
        {
            string dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot create the folder of '{path}': {e.Message}";
            return false;
        }
        bool ok;
        fixed (byte* p = frame)
        {
            var img = new Image
            {
                Data = p,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            ok = Raylib.ExportImage(img, path);
        }
        if (!ok) error = $"could not write '{path}'";
        return ok;
    }

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        Raylib.SetWindowSize(width, height);
    }

    public float RealDeltaTime()
    {
        double now = m_clock.Elapsed.TotalSeconds;
        float dt = (float)(now - m_lastTime);
        m_lastTime = now;
        return dt;
    }

    public void SetDeltaTime(float seconds) => app.DeltaTime = seconds;

    public void Dispose()
    {
        if (m_disposed) return;
        m_disposed = true;
        if (m_inFrame || m_swapPending) { Raylib.EndDrawing(); m_inFrame = m_swapPending = false; }
        audio.Stop();
        resources.UnloadAudio();
        if (audio.DeviceReady) Raylib.CloseAudioDevice();
        graphics.FreeAll();
        Raylib.CloseWindow();
    }
}
