namespace Kiv.Platform.Headless;

public sealed class HeadlessAudio : IAudioSource
{
    public List<string> Calls { get; } = new();
    public List<(string clip, float volume)> OneShots { get; } = new();
    public IAudioClip? Clip { get; set; }
    public bool Loop { get; set; } = true;
    public bool IsPlaying { get; private set; }
    public void Play() { IsPlaying = Clip != null; Calls.Add("play " + Clip?.Name); }
    public void Stop() { IsPlaying = false; Calls.Add("stop"); }
    public void PlayOneShot(IAudioClip? clip, float volume)
    {
        if (clip == null) return;
        OneShots.Add((clip.Name, volume));
        Calls.Add($"oneshot {clip.Name} {volume}");
    }
}
