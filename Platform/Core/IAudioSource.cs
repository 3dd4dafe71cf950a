namespace Kiv.Platform;

/// <summary>The one music source; it also plays one-shot effects over the music.</summary>
public interface IAudioSource
{
    IAudioClip? Clip { get; set; }
    bool Loop { get; set; }
    bool IsPlaying { get; }
    void Play();
    void Stop();
    /// <summary>Holds the music where it is, for Resume to go on from there; Stop or a new clip forget the place.</summary>
    void Pause();
    void Resume();
    void PlayOneShot(IAudioClip? clip, float volume);
    /// <summary>The music's loudness, 0 to 1; it holds across clips and takes effect at once.</summary>
    float Volume { get; set; }
}
