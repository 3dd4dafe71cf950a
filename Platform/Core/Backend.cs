namespace Kiv.Platform;

/// <summary>What a backend reads off its devices once per frame, before the game sees it.</summary>
public struct RawInput
{
    /// <summary>Pointer in window pixels, origin top-left.</summary>
    public float mouseX, mouseY;
    public bool mouseHeld;
    public bool backPressed;
    public bool mousePresent;
}

/// <summary>A platform the frame runner can drive: one window (or none) and its devices.</summary>
public interface IBackend : IPlatform, IDisposable
{
    /// <summary>Polls the window; false once the user closed it.</summary>
    bool PollEvents();
    RawInput ReadInput();
    /// <summary>The scene camera's own work before the game draws: clearing the window.</summary>
    void RenderCamera();
    /// <summary>Shows the finished frame.</summary>
    void Present();
    /// <summary>Writes the last presented frame as a PNG; false when this backend has no picture.</summary>
    bool SaveScreenshot(string path, out string error);
    void Resize(int width, int height);
    /// <summary>Seconds of real time since the previous call.</summary>
    float RealDeltaTime();
    /// <summary>The step the game reads as IApplication.DeltaTime in the coming frame.</summary>
    void SetDeltaTime(float seconds);
}

/// <summary>Thrown at start-up when something the game cannot run without is missing or broken.</summary>
public sealed class FatalStartupException : Exception
{
    public FatalStartupException(string message) : base(message) { }
}
