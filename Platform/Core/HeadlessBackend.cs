namespace Kiv.Platform.Headless;

/// <summary>
/// A platform with no window and no GPU: a scripted pointer, an in-memory store, a fixed clock, and a
/// record of what was drawn and played that tests can read. Tests set the pointer and Back before
/// each frame, or drive it with a script.
/// </summary>
public sealed class HeadlessBackend : Backend
{
    readonly ListLog m_log;

    public HeadlessBackend(string? assetsRoot = null, TextWriter? err = null)
        : this(new AssetStore(assetsRoot ?? AssetStore.FindRoot(), err), new ListLog()) { }

    HeadlessBackend(AssetStore assets, ListLog log) : base(assets, new RecordingBrowser(), new FixedClock(), log)
    {
        m_log = log;
        Graphics = new HeadlessGraphics(assets);
        Resources = new HeadlessResources(assets);
        Input.TouchSupported = false;
    }

    public override HeadlessResources Resources { get; }
    public override HeadlessGraphics Graphics { get; }
    public override HeadlessWindow Window { get; } = new();
    public override HeadlessAudio Audio { get; } = new();
    /// <summary>What the game wrote to the platform log.</summary>
    public IReadOnlyList<string> LogLines => m_log.Lines;

    /// <summary>The pointer for the next frame, window pixels from the top-left.</summary>
    public float PointerX { get; set; }
    public float PointerY { get; set; }
    public bool PointerHeld { get; set; }
    /// <summary>The back key goes down in the next frame; cleared after it is read.</summary>
    public bool Back { get; set; }

    public override bool PollEvents() => true;

    /// <summary>Keys that go down in the next frame; cleared after they are read.</summary>
    public List<Key> Keys { get; } = new();
    public bool AltHeld { get; set; }
    /// <summary>Gamepad buttons that go down in the next frame; cleared after they are read.</summary>
    public List<PadButton> Pad { get; } = new();
    /// <summary>Gamepad buttons held, the left stick and the scroll, until changed.</summary>
    public PadButton PadHeld { get; set; }
    public float StickX { get; set; }
    public float StickY { get; set; }
    public float PadScroll { get; set; }
    /// <summary>Wheel notches of the next frame; cleared after it is read.</summary>
    public float Wheel { get; set; }
    /// <summary>The window as if in the background, until set back.</summary>
    public bool Unfocused { get; set; }
    /// <summary>How often the game asked for fullscreen to be switched.</summary>
    public int FullscreenToggles { get; private set; }

    public override RawInput ReadInput()
    {
        var raw = new RawInput
        {
            MouseX = PointerX, MouseY = PointerY, MouseHeld = PointerHeld, BackPressed = Back, MousePresent = true,
            AltHeld = AltHeld, Wheel = Wheel, Unfocused = Unfocused,
        };
        foreach (var k in Keys) raw.Keys.Add(k);
        foreach (var b in Pad) raw.PadPressed |= b;
        raw.PadHeld = PadHeld;
        raw.StickX = StickX;
        raw.StickY = StickY;
        raw.PadScroll = PadScroll;
        Pad.Clear();
        if (raw.Keys.Contains(Key.Escape)) raw.BackPressed = true;
        Back = false;
        Wheel = 0;
        Keys.Clear();
        return raw;
    }

    public override void ToggleFullscreen() => FullscreenToggles++;
    public override bool IsFullscreen => FullscreenToggles % 2 == 1;

    public override void RenderCamera()
    {
        Graphics.Frame++;
        Graphics.WindowCovered = false;
    }
    public override void Present() { }

    public override bool SaveScreenshot(string path, out string? error)
    {
        error = "the headless backend draws no picture; no screenshot was written to '" + path + "'";
        return false;
    }

    public override void Resize(int width, int height) { Window.Width = width; Window.Height = height; }
}
