namespace Kiv.Platform;

/// <summary>The frame loop's state as the game reads it: the step of this frame, whether to quit, whether cards may show.</summary>
public sealed class AppState : IApplication
{
    public float DeltaTime { get; set; } = 1f / 60;
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;
    public bool Tutorial { get; set; }
    /// <summary>Written by the runner each frame from the backend.</summary>
    public bool Fullscreen { get; set; }
    bool m_fullscreenAsked;
    public void ToggleFullscreen() => m_fullscreenAsked = !m_fullscreenAsked;

    /// <summary>Whether the game asked for a switch since the last call; asking twice in one frame cancels out.</summary>
    public bool TakeFullscreenRequest()
    {
        bool asked = m_fullscreenAsked;
        m_fullscreenAsked = false;
        return asked;
    }
}
