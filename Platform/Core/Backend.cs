namespace Kiv.Platform;

/// <summary>
/// A platform the frame runner can drive. What every backend shares lives here: the frame loop's
/// state, the input the runner fills each frame, the assets, prefs, browser, clock and log. A
/// backend adds its devices: window, graphics, sound, raw input, presenting and screenshots.
/// </summary>
public abstract class Backend : IPlatform, IDisposable
{
    protected Backend(AssetStore assets, IBrowser browser, IClock clock, ILog log)
    {
        Assets = assets;
        Browser = browser;
        Clock = clock;
        Log = log;
    }

    /// <summary>Where assets are looked for; layers laid over it replace single assets.</summary>
    public AssetStore Assets { get; }
    /// <summary>The step and the quit request; the runner writes the step before each frame.</summary>
    public AppState App { get; } = new();
    /// <summary>The pointer and back key the game reads; the runner fills it each frame.</summary>
    public FrameInput Input { get; } = new();
    public IPrefs Prefs { get; set; } = new MemoryPrefs();
    public IBrowser Browser { get; set; }
    public IClock Clock { get; }
    public ILog Log { get; }

    public abstract AssetResources Resources { get; }
    public abstract IGraphics Graphics { get; }
    public abstract IWindow Window { get; }
    public abstract IAudioSource Audio { get; }

    IApplication IPlatform.App => App;
    IInput IPlatform.Input => Input;
    IResources IPlatform.Resources => Resources;

    /// <summary>Polls the window; false once the user closed it.</summary>
    public abstract bool PollEvents();
    public abstract RawInput ReadInput();
    /// <summary>The scene camera's own work before the game draws: clearing the window.</summary>
    public abstract void RenderCamera();
    /// <summary>Shows the finished frame.</summary>
    public abstract void Present();
    /// <summary>Writes the last presented frame as a PNG; false when this backend has no picture.</summary>
    public abstract bool SaveScreenshot(string path, out string? error);
    public abstract void Resize(int width, int height);
    /// <summary>Between a window and the whole screen; a backend without a window has nothing to switch.</summary>
    public virtual void ToggleFullscreen() { }
    public virtual bool IsFullscreen => false;

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing) { }
}
