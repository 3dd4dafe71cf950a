using Raylib_cs;

namespace Kiv.Platform.RaylibBackend;

/// <summary>A real, resizable window drawn with OpenGL, with mouse, keyboard and sound.</summary>
public sealed class RaylibBackend : Backend
{
    /// <summary>What the camera leaves in the window around a letterboxed canvas.</summary>
    public static readonly Color Background = new(55 / 255f, 54 / 255f, 53 / 255f, 1);

    // A presented frame is swapped onto the screen at the start of the next one, so that until then
    // its picture is still in the back buffer for a screenshot, at no cost to frames nobody saves.
    bool m_inFrame, m_swapPending, m_disposed;

    public RaylibBackend(int width = 540, int height = 960, string? assetsRoot = null, TextWriter? err = null, bool vsync = true)
        : this(new AssetStore(assetsRoot ?? AssetStore.FindRoot(), err), err ?? Console.Error, width, height, vsync) { }

    RaylibBackend(AssetStore assets, TextWriter err, int width, int height, bool vsync)
        : base(assets, new DesktopBrowser(err), new SystemClock(), new WriterLog(Console.Out))
    {
        NativeLog.Install(err);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "Kiv");
        if (!Raylib.IsWindowReady()) throw new FatalStartupException("the window could not be opened (no display or no OpenGL 3.3)");
        // Escape is the game's back key; only the window's close button ends the program.
        Raylib.SetExitKey(KeyboardKey.Null);

        Graphics = new RaylibGraphics(assets, err,
            () => (Window.Width, Window.Height),
            () => (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));

        Raylib.InitAudioDevice();
        bool audioReady = Raylib.IsAudioDeviceReady();
        if (!audioReady) err.WriteLine("warning: no audio device; the game runs silently");
        Audio = new RaylibAudio(audioReady);
        Resources = new RaylibResources(assets, Graphics, Audio, err);
        Input.TouchSupported = false;
        Input.SimulateMouseWithTouches = false;
    }

    public override RaylibResources Resources { get; }
    public override RaylibGraphics Graphics { get; }
    public override RaylibWindow Window { get; } = new();
    public override RaylibAudio Audio { get; }

    public override bool PollEvents()
    {
        // A close seen before the swap leaves the last frame readable for a final screenshot; one
        // that arrives with this swap's events is answered at the next frame.
        if (Raylib.WindowShouldClose()) return false;
        Swap();
        Audio.Update();
        return true;
    }

    /// <summary>Shows the frame presented last; raylib polls the system's events here as well.</summary>
    void Swap()
    {
        if (!m_swapPending) return;
        m_swapPending = false;
        Raylib.EndDrawing();
    }

    public override RawInput ReadInput()
    {
        var raw = new RawInput
        {
            MouseX = Raylib.GetMouseX(),
            MouseY = Raylib.GetMouseY(),
            MouseHeld = Raylib.IsMouseButtonDown(MouseButton.Left),
            BackPressed = Raylib.IsKeyPressed(KeyboardKey.Escape),
            MousePresent = true,
            AltHeld = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt),
            Wheel = Raylib.GetMouseWheelMove(),
            Unfocused = !Raylib.IsWindowFocused() || Raylib.IsWindowMinimized(),
        };
        for (int code; (code = Raylib.GetKeyPressed()) != 0;) raw.Keys.Add(ToKey((KeyboardKey)code));
        // A held scrolling key goes on scrolling at the system's repeat rate; the other keys act once a press.
        foreach (var k in s_repeating)
            if (Raylib.IsKeyPressedRepeat(k)) raw.Keys.Add(ToKey(k));
        return raw;
    }

    static readonly KeyboardKey[] s_repeating = { KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.PageUp, KeyboardKey.PageDown };

    static Key ToKey(KeyboardKey key) => key switch
    {
        KeyboardKey.A => Key.A,
        KeyboardKey.B => Key.B,
        KeyboardKey.H => Key.H,
        KeyboardKey.P => Key.P,
        KeyboardKey.R => Key.R,
        KeyboardKey.One or KeyboardKey.Kp1 => Key.Digit1,
        KeyboardKey.Two or KeyboardKey.Kp2 => Key.Digit2,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.PageUp => Key.PageUp,
        KeyboardKey.PageDown => Key.PageDown,
        KeyboardKey.Home => Key.Home,
        KeyboardKey.End => Key.End,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.F11 => Key.F11,
        _ => Key.None,
    };

    public override void RenderCamera()
    {
        BeginFrame();
        Graphics.ActiveRT = null;
        Graphics.Clear(true, true, Background);
    }

    void BeginFrame()
    {
        if (m_inFrame) return;
        Swap();
        Raylib.BeginDrawing();
        m_inFrame = true;
    }

    public override void Present()
    {
        BeginFrame();
        Graphics.ActiveRT = null;
        Rlgl.DrawRenderBatchActive();
        RaylibGraphics.RestoreRaylibState();
        m_inFrame = false;
        m_swapPending = true;
        Graphics.m_frame++;
        Graphics.TrimPool();
    }

    /// <summary>The frame presented last, RGBA top row first, at the window's pixel size; null once it is swapped.</summary>
    public unsafe byte[]? ReadFrame(out int width, out int height)
    {
        width = Raylib.GetRenderWidth();
        height = Raylib.GetRenderHeight();
        if (!m_swapPending || width <= 0 || height <= 0) return null;
        Graphics.ActiveRT = null;
        // rlgl hands the rows back top first, with alpha forced opaque.
        byte* p = Rlgl.ReadScreenPixels(width, height);
        if (p == null) return null;
        var frame = new ReadOnlySpan<byte>(p, width * height * 4).ToArray();
        Raylib.MemFree(p);
        return frame;
    }

    public override unsafe bool SaveScreenshot(string path, out string? error)
    {
        error = null;
        byte[]? frame = ReadFrame(out int width, out int height);
        if (frame == null)
        {
            error = "no presented frame to save (a screenshot is taken between Present and the next frame)";
            return false;
        }
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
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

    public override void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        Raylib.SetWindowSize(width, height);
    }

    protected override void Dispose(bool disposing)
    {
        if (m_disposed) return;
        m_disposed = true;
        if (m_inFrame || m_swapPending) { Raylib.EndDrawing(); m_inFrame = m_swapPending = false; }
        Audio.Stop();
        Resources.UnloadAudio();
        if (Audio.DeviceReady) Raylib.CloseAudioDevice();
        Graphics.FreeAll();
        Raylib.CloseWindow();
    }
}
