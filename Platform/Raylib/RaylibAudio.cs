using Raylib_cs;

namespace Kiv.Platform.RaylibBackend;

/// <summary>The music source: one streamed clip at a time, effects mixed over it.</summary>
public sealed class RaylibAudio : IAudioSource
{
    readonly bool m_ready;
    RaylibClip? m_clip;
    bool m_loop = true;
    bool m_playing;
    bool m_paused;
    float m_volume = 1;

    internal RaylibAudio(bool deviceReady) { m_ready = deviceReady; }

    public bool DeviceReady => m_ready;

    public IAudioClip? Clip
    {
        get => m_clip;
        set
        {
            var clip = value as RaylibClip;
            if (clip == m_clip) return;
            // A source plays the clip it holds; changing it ends the old music.
            Stop();
            m_clip = clip;
        }
    }

    public bool Loop
    {
        get => m_loop;
        set
        {
            m_loop = value;
            if (m_clip != null && m_clip.m_hasMusic) m_clip.m_music.Looping = value;
        }
    }

    public bool IsPlaying
    {
        get
        {
            if (!m_ready || m_clip == null || !m_clip.m_hasMusic) return false;
            // A clip that does not loop stops by itself at its end.
            return m_playing && Raylib.IsMusicStreamPlaying(m_clip.m_music);
        }
    }

    public void Play()
    {
        if (!m_ready || m_clip == null) return;
        if (m_paused) { Resume(); return; }
        // Asking again for the music already playing keeps it going rather than jumping back.
        if (IsPlaying) return;
        if (!m_clip.EnsureMusic()) return;
        m_clip.m_music.Looping = m_loop;
        Raylib.SetMusicVolume(m_clip.m_music, m_volume);
        Raylib.PlayMusicStream(m_clip.m_music);
        m_playing = true;
    }

    public void Stop()
    {
        if (m_ready && m_clip != null && m_clip.m_hasMusic) Raylib.StopMusicStream(m_clip.m_music);
        m_playing = false;
        m_paused = false;
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        Raylib.PauseMusicStream(m_clip!.m_music);
        m_playing = false;
        m_paused = true;
    }

    public void Resume()
    {
        if (!m_paused) return;
        m_paused = false;
        if (!m_ready || m_clip == null || !m_clip.m_hasMusic) return;
        Raylib.ResumeMusicStream(m_clip.m_music);
        m_playing = true;
    }

    public void PlayOneShot(IAudioClip? clip, float volume)
    {
        if (!m_ready || clip is not RaylibClip c) return;
        c.PlayOnce(volume);
    }

    public float Volume
    {
        get => m_volume;
        set
        {
            m_volume = Math.Clamp(value, 0, 1);
            // A clip not loaded yet is given the volume when it starts.
            if (m_ready && m_clip != null && m_clip.m_hasMusic) Raylib.SetMusicVolume(m_clip.m_music, m_volume);
        }
    }

    /// <summary>Feeds the music stream; once per frame.</summary>
    internal void Update()
    {
        if (m_ready && m_playing && m_clip != null && m_clip.m_hasMusic) Raylib.UpdateMusicStream(m_clip.m_music);
    }

    internal void Forget(RaylibClip clip)
    {
        if (clip == m_clip) { Stop(); m_clip = null; }
    }
}
