namespace Kiv.Platform.Headless;

/// <summary>The headless backend. Tests set Pointer/Back before each frame, or drive it with a script.</summary>
public sealed class HeadlessBackend : IBackend
{
    public readonly AppState app = new();
    public readonly HeadlessGraphics graphics;
    public readonly HeadlessWindow window = new();
    public readonly FrameInput input = new();
    public readonly HeadlessAudio audio = new();
    public readonly HeadlessResources resources;
    public IPrefs prefs = new MemoryPrefs();
    public IBrowser browser = new RecordingBrowser();
    public readonly FixedClock clock = new();
    public readonly ListLog log = new();

    /// <summary>The pointer for the next frame, window pixels from the top-left.</summary>
    public float PointerX, PointerY;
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

    public bool PollEvents() => true;

    public RawInput ReadInput()
    {
        var raw = new RawInput { mouseX = PointerX, mouseY = PointerY, mouseHeld = PointerHeld, backPressed = Back, mousePresent = true };
        Back = false;
        return raw;
    }

    public void RenderCamera() { graphics.Frame++; }
    public void Present() { }

    public bool SaveScreenshot(string path, out string error)
    {
        error = "the headless backend draws no picture; no screenshot was written to '" + path + "'";
        return false;
    }

    public void Resize(int width, int height) { window.Width = width; window.Height = height; }
    public float RealDeltaTime() => app.DeltaTime;
    public void SetDeltaTime(float seconds) => app.DeltaTime = seconds;
    public void Dispose() { }
}
