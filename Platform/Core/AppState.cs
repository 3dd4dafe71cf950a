namespace Kiv.Platform;

/// <summary>The frame loop's state as the game reads it: the step of this frame, whether to quit, whether cards may show.</summary>
public sealed class AppState : IApplication
{
    public float DeltaTime { get; set; } = 1f / 60;
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;
    public bool Tutorial { get; set; }
}
