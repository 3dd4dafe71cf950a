/*
 * Plays no sound: it tracks the state of one music source and appends playback calls and volume
 * changes to Calls in order. Play without a clip is still logged but leaves IsPlaying false. Pause
 * acts only while playing and Resume only after a Pause, so IsPlaying and Paused are never both
 * true.
 */
namespace Kiv.Platform.Headless;

public sealed class HeadlessAudio : IAudioSource
{
    public List<string> Calls { get; } = new();
    public List<(string clip, float volume)> OneShots { get; } = new();
    public IAudioClip? Clip { get; set; }
    public bool Loop { get; set; } = true;
    public bool IsPlaying { get; private set; }
    public bool Paused { get; private set; }
    float m_volume = 1;

    public float Volume
    {
        get => m_volume;
        set
        {
            // Setting the current value again logs nothing, so repeated sets do not fill Calls.
            if (value == m_volume) return;
            m_volume = value;
            Calls.Add($"volume {value}");
        }
    }
    public void Play() { IsPlaying = Clip != null; Paused = false; Calls.Add("play " + Clip?.Name); }
    public void Stop() { IsPlaying = false; Paused = false; Calls.Add("stop"); }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        Paused = true;
        Calls.Add("pause");
    }

    public void Resume()
    {
        if (!Paused) return;
        Paused = false;
        IsPlaying = Clip != null;
        Calls.Add("resume");
    }

    public void PlayOneShot(IAudioClip? clip, float volume)
    {
        if (clip == null) return;
        OneShots.Add((clip.Name, volume));
        Calls.Add($"oneshot {clip.Name} {volume}");
    }
}
