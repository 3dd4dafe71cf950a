using Kiv.Platform;

namespace Kiv;

/// <summary>The game's component on the scene camera: the frame loop calls it at its four moments.</summary>
public sealed class KivCamera : IFrameHooks
{
    public void OnCreate(IPlatform platform)
    {
        var audio = platform.Audio;
        if (audio != null) audio.Loop = true; // the music source loops; the game never changes it
        G.InitApp(platform, audio);
    }

    public void OnStart() => G.InitGame();

    public void OnUpdate()
    {
        G.m_game.OnUpdate();
        G.m_input.OnRelease();
    }

    public void OnPostRender() => G.m_game.OnFrameRender();
}
