namespace Kiv.Platform;

/// <summary>The four moments at which the frame loop calls the game.</summary>
public interface IFrameHooks
{
    void OnCreate(IPlatform platform);
    void OnStart();
    void OnUpdate();
    void OnPostRender();
}
