using Kiv.Platform;

namespace Kiv;

/// <summary>
/// The game's component on the scene camera: the frame loop calls it at its four moments. Programs
/// and tests that need one moment changed derive from it and override that one.
/// </summary>
public class KivCamera : IFrameHooks, IShownTexts
{
    public void WriteShown(int frame, TextWriter output)
    {
        var game = G.m_game;
        game.m_shown.Write(output, frame, game.ScreenName, game.PopupName);
    }

    public virtual void OnCreate(IPlatform platform)
    {
        var audio = platform.Audio;
        if (audio != null) audio.Loop = true; // the music source loops; the game never changes it
        G.InitApp(platform, audio);
    }

    public virtual void OnStart() => G.InitGame();

    public virtual void OnUpdate()
    {
        // The one-frame events go even when the frame throws, or a click would be handled again every frame.
        try { G.m_game.OnUpdate(); }
        finally { G.m_input.OnRelease(); }
    }

    public virtual void OnPostRender() => G.m_game.OnFrameRender();
}
