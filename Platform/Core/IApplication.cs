namespace Kiv.Platform;

/// <summary>The frame loop as the game sees it.</summary>
public interface IApplication
{
    /// <summary>Seconds since the previous frame (real or fixed step).</summary>
    float DeltaTime { get; }
    /// <summary>Ends the program after the current frame.</summary>
    void Quit();
    bool QuitRequested { get; }
    /// <summary>Whether the game may stop play to show a card about something new (the run's option).</summary>
    bool Tutorial { get; }
    /// <summary>Whether the window covers the whole screen, as of this frame's start.</summary>
    bool Fullscreen { get; }
    /// <summary>Switches between a window and the whole screen before the next frame, as F11 does.</summary>
    void ToggleFullscreen();
}
