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
    /// <summary>The windowed placement, kept while the window fills its monitor or is minimised.</summary>
    WindowPlacement m_windowed = new(0, 0, 540, 960);
    bool m_fullscreen;
    int m_polls;

    /// <summary>
    /// A window of this size centred on its monitor. With fitScreen, as the player's --window asks, one
    /// that would not fit the screen opens smaller in the same shape, with a word.
    /// </summary>
    public RaylibBackend(int width = 540, int height = 960, string? assetsRoot = null, TextWriter? err = null, bool vsync = true, bool fitScreen = false)
        : this(new AssetStore(assetsRoot ?? AssetStore.FindRoot(), err), err ?? Console.Error,
            (monitors, current) => Forced(width, height, monitors[current], fitScreen, err ?? Console.Error), Math.Min(width, 540), Math.Min(height, 960), vsync) { }

    static WindowPlacement Forced(int width, int height, PixelRect monitor, bool fitScreen, TextWriter err)
    {
        var (w, h) = fitScreen ? WindowPlacement.Shrunk(width, height, monitor) : (width, height);
        if (w != width || h != height)
            err.WriteLine($"warning: a {width}x{height} window does not fit the {monitor.width}x{monitor.height} screen; opening it at {w}x{h}");
        return WindowPlacement.Centred(w, h, monitor);
    }

    /// <summary>The window where it was left last time, or else the default one that fits the monitor.</summary>
    /// <remarks>
    /// The hidden first window has a fixed size: the stored one is only checked against the monitors once
    /// they are known, and a size from a spoilt file kills the process as the window is made.
    /// </remarks>
    public static RaylibBackend Fitted(WindowPlacement? remembered, string? assetsRoot = null, TextWriter? err = null, bool vsync = true) =>
        Fitted(() => remembered, assetsRoot, err, vsync);

    /// <summary>As above, with the placement asked for only once the window exists, so it may still be being read meanwhile.</summary>
    public static RaylibBackend Fitted(Func<WindowPlacement?> remembered, string? assetsRoot = null, TextWriter? err = null, bool vsync = true) =>
        new(new AssetStore(assetsRoot ?? AssetStore.FindRoot(), err), err ?? Console.Error,
            (monitors, current) => WindowPlacement.Restore(remembered(), monitors, current),
            540, 960, vsync);

    RaylibBackend(AssetStore assets, TextWriter err, Func<IReadOnlyList<PixelRect>, int, WindowPlacement> place, int width, int height, bool vsync)
        : base(assets, new DesktopBrowser(err), new SystemClock(), new WriterLog(Console.Out))
    {
        // Without an X server the window library crashes the process instead of failing.
        string? noDisplay = DisplayCheck.Problem(out IntPtr display);
        if (noDisplay != null) throw new FatalStartupException(noDisplay);
        NativeLog.Install(err);
        NoCompose.Apply();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The sounds and texts are read and the textures decoded on workers while the window and its
        // context are made, which takes longest; the music alone is megabytes.
        var readAhead = new FileReadAhead(new[] { Path.Combine(assets.Root, "Audio"), Path.Combine(assets.Root, "Text") },
            Math.Max(AssetResources.MAX_AUDIO_BYTES, AssetResources.MAX_TEXT_BYTES));
        var prefetch = new TexturePrefetch(Path.Combine(assets.Root, "Textures"), AssetResources.MAX_TEXTURE_BYTES,
            Path.Combine(assets.Root, "Textures", "font"));
        // Hidden until it is sized and placed: the monitor is known only once the window exists.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "Kiv");
        DisplayCheck.Close(display);
        if (!Raylib.IsWindowReady()) throw new FatalStartupException("the window could not be opened (no display or no OpenGL 3.3)");
        // Escape is the game's back key; only the window's close button ends the program.
        Raylib.SetExitKey(KeyboardKey.Null);
        var placement = Place(place);
        SetIcon(assets, err);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        // A window manager may give the window another size as it shows it; the answer comes with the
        // next events, and the first frame is laid out for the size the window has, not the one asked for.
        Raylib.PollInputEvents();
        if (placement.Fullscreen) ToggleFullscreen();

        Graphics = new RaylibGraphics(assets, err,
            () => (Window.Width, Window.Height),
            () => (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));

        Audio = new RaylibAudio(err);
        Resources = new RaylibResources(assets, Graphics, Audio, err, prefetch, readAhead);
        Input.TouchSupported = false;
        Input.SimulateMouseWithTouches = false;
    }

    WindowPlacement Place(Func<IReadOnlyList<PixelRect>, int, WindowPlacement> place)
    {
        var monitors = new List<PixelRect>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors.Add(new PixelRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        if (monitors.Count == 0) return m_windowed = Current();
        var p = place(monitors, Math.Clamp(Raylib.GetCurrentMonitor(), 0, monitors.Count - 1));
        Raylib.SetWindowSize(p.Width, p.Height);
        Raylib.SetWindowPosition(p.X, p.Y);
        m_windowed = p with { Fullscreen = false };
        return p;
    }

    /// <summary>The window icon in the sizes found; a missing icon leaves the system's own, with one warning.</summary>
    static unsafe void SetIcon(AssetStore assets, TextWriter err)
    {
        var images = new List<Image>();
        foreach (int size in s_iconSizes)
        {
            var asset = assets.Find($"Icons/kiv-{size}", AssetKind.Texture);
            if (asset == null) continue;
            byte[]? bytes = asset.TryRead(MaxIconBytes, out string problem);
            Image img = bytes != null ? Raylib.LoadImageFromMemory(asset.Extension, bytes) : default;
            if (img.Data == null)
            {
                err.WriteLine($"warning: window icon '{asset.Origin}' {(bytes == null ? $"could not be used ({problem})" : "could not be decoded")}");
                continue;
            }
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            images.Add(img);
        }
        if (images.Count == 0)
        {
            if (assets.Find($"Icons/kiv-{s_iconSizes[0]}", AssetKind.Texture) == null)
                assets.Warn(assets.MissingMessage($"Icons/kiv-{s_iconSizes[0]}", AssetKind.Texture) + "; the window has no icon");
            return;
        }
        var array = images.ToArray();
        fixed (Image* p = array) Raylib.SetWindowIcons(p, array.Length);
        foreach (var img in array) Raylib.UnloadImage(img);
    }

    // The system picks the size it shows in each place: the title bar, the task switcher, the dock.
    static readonly int[] s_iconSizes = { 256, 128, 48 };
    const int MaxIconBytes = 4 << 20;

    static WindowPlacement Current()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Where the window is, to be found there next time; in fullscreen, where it returns to.</summary>
    public WindowPlacement Placement
    {
        get
        {
            if (!m_fullscreen && !Raylib.IsWindowMinimized()) m_windowed = Current();
            return m_windowed with { Fullscreen = m_fullscreen };
        }
    }

    /// <summary>Borderless fullscreen on the window's monitor, and back to the size and place it had.</summary>
    public override void ToggleFullscreen()
    {
        if (!m_fullscreen)
        {
            if (!Raylib.IsWindowMinimized()) m_windowed = Current();
            Raylib.ToggleBorderlessWindowed();
            m_fullscreen = true;
            return;
        }
        Raylib.ToggleBorderlessWindowed();
        Raylib.SetWindowSize(m_windowed.Width, m_windowed.Height);
        Raylib.SetWindowPosition(m_windowed.X, m_windowed.Y);
        m_fullscreen = false;
    }

    public override bool IsFullscreen => m_fullscreen;

    public override RaylibResources Resources { get; }
    public override RaylibGraphics Graphics { get; }
    public override RaylibWindow Window { get; } = new();
    public override RaylibAudio Audio { get; }

    public override bool PollEvents()
    {
        // A close seen before the swap leaves the last frame readable for a final screenshot; one
        // that arrives with this swap's events is answered at the next frame.
        if (Raylib.WindowShouldClose()) return false;
        bool shown = m_swapPending;
        Swap();
        // Once a frame is on the screen, what later screens draw goes to the device a little at a time.
        if (shown)
        {
            Graphics.UploadWaiting();
            Audio.Open();
        }
        // Asking where the window is costs a round trip to the display; twice a second is enough to
        // know where it was before a minimise that leaves no trustworthy position.
        if (++m_polls % 30 == 0 && !m_fullscreen && !Raylib.IsWindowMinimized()) m_windowed = Current();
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
        // Shift+Tab goes back through the focus; the game sees it as a key of its own.
        if (raw.Keys.Contains(Key.Tab) && (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift)))
        {
            raw.Keys.Remove(Key.Tab);
            raw.Keys.Add(Key.BackTab);
        }
        ReadPads(ref raw);
        return raw;
    }

    const int PadCount = 4;
    const float StickDeadZone = 0.2f;

    /// <summary>Every pad plugged in, checked each frame so one plugged in while the game runs simply works.</summary>
    static void ReadPads(ref RawInput raw)
    {
        for (int pad = 0; pad < PadCount; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            foreach (var (button, ours) in s_padButtons)
            {
                if (Raylib.IsGamepadButtonPressed(pad, button)) raw.PadPressed |= ours;
                if (Raylib.IsGamepadButtonDown(pad, button)) raw.PadHeld |= ours;
            }
            float x = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), y = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
            if (x * x + y * y > raw.StickX * raw.StickX + raw.StickY * raw.StickY) { raw.StickX = x; raw.StickY = y; }
            // The triggers are read as buttons: as axes some pads rest at -1 and others at 0.
            float scroll = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY);
            if (MathF.Abs(scroll) < StickDeadZone) scroll = 0;
            if (Raylib.IsGamepadButtonDown(pad, GamepadButton.RightTrigger2)) scroll += 1;
            if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftTrigger2)) scroll -= 1;
            if (MathF.Abs(scroll) > MathF.Abs(raw.PadScroll)) raw.PadScroll = Math.Clamp(scroll, -1, 1);
        }
    }

    static readonly (GamepadButton button, PadButton ours)[] s_padButtons =
    {
        (GamepadButton.RightFaceDown, PadButton.South), (GamepadButton.RightFaceRight, PadButton.East),
        (GamepadButton.RightFaceLeft, PadButton.West), (GamepadButton.RightFaceUp, PadButton.North),
        (GamepadButton.MiddleRight, PadButton.Start), (GamepadButton.MiddleLeft, PadButton.Select),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.LeftFaceUp, PadButton.Up), (GamepadButton.LeftFaceDown, PadButton.Down),
        (GamepadButton.LeftFaceLeft, PadButton.Left), (GamepadButton.LeftFaceRight, PadButton.Right),
    };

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
        KeyboardKey.Tab => Key.Tab,
        _ => Key.None,
    };

    public override void RenderCamera()
    {
        BeginFrame();
        Graphics.ActiveRT = null;
        Graphics.ClearWindowUnlessCovered(Background);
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
        // A frame that drew nothing into the window still shows the background, not a stale picture.
        Graphics.SettleWindowClear();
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
        // The folder was there at start; one taken away since is not made again.
        error = OutputFile.Problem(path);
        if (error != null) return false;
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

    /// <summary>
    /// For a process about to end: the sound stops and its device closes, since its thread must not be
    /// playing as the libraries unload; the window, its context and the display connection are left for
    /// the system to take back at once, which spares the driver's teardown (some 30 ms in a software one).
    /// </summary>
    public void LeaveToSystem()
    {
        if (m_disposed) return;
        m_disposed = true;
        // The last frame is still shown, as on any other way out.
        if (m_inFrame || m_swapPending) Raylib.EndDrawing();
        Audio.Stop();
        Audio.Settle(true);
        if (Audio.DeviceReady) Raylib.CloseAudioDevice();
    }

    protected override void Dispose(bool disposing)
    {
        if (m_disposed) return;
        m_disposed = true;
        if (m_inFrame || m_swapPending) { Raylib.EndDrawing(); m_inFrame = m_swapPending = false; }
        Audio.Stop();
        Audio.Settle(true);
        Resources.UnloadAudio();
        Resources.DropPrefetched();
        if (Audio.DeviceReady) Raylib.CloseAudioDevice();
        Graphics.FreeAll();
        Raylib.CloseWindow();
    }
}
