namespace Kiv.Platform;

// The services the game calls. Two backends implement them: a real window
// (OpenGL, miniaudio, mouse) and a headless one for tests and tools.

/// <summary>Everything a backend supplies.</summary>
public interface IPlatform
{
    IApplication App { get; }
    IResources Resources { get; }
    IGraphics Graphics { get; }
    IWindow Window { get; }
    IInput Input { get; }
    IAudioSource Audio { get; }
    IPrefs Prefs { get; }
    IBrowser Browser { get; }
    IClock Clock { get; }
    ILog Log { get; }
}
