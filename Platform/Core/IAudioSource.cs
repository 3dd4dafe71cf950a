namespace Kiv.Platform;

/// <summary>The one music source; it also plays one-shot effects over the music.</summary>
public interface IAudioSource
{
    IAudioClip? Clip { get; set; }
    bool Loop { get; set; }
    bool IsPlaying { get; }
    void Play();
    void Stop();
    void PlayOneShot(IAudioClip? clip, float volume);
}
