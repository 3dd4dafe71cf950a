using Raylib_cs;

namespace Kiv.Platform.RaylibBackend;

/// <summary>The music source: one streamed clip at a time, effects mixed over it.</summary>
public sealed class RaylibAudio : IAudioSource
{
    // The device opens on a worker once the first frame is on the screen: the sound libraries it loads
    // and the device it probes would otherwise keep the window waiting. Until it is open, a music asked
    // for is remembered and effects pass silently.
    readonly TextWriter m_err;
    Task<(bool ready, string log)>? m_opening;
    bool m_ready, m_settled, m_wanted;
    RaylibClip? m_clip;
    bool m_loop = true;
    bool m_playing;
    bool m_paused;
    float m_volume = 1;

    internal RaylibAudio(TextWriter err) { m_err = err; }

    /// <summary>Whether the device is open; false until it has been opened, and for good without one.</summary>
    public bool DeviceReady => m_ready;

    /// <summary>Whether the device has been asked for: once the first frame was shown, or by OpenNow.</summary>
    public bool DeviceAsked => m_opening != null;

    /// <summary>Whether sounds are worth loading: the device is open, or still to be opened.</summary>
    public bool MayPlay => m_ready || !m_settled;

    /// <summary>Starts opening the device on a worker; once only.</summary>
    internal void Open()
    {
        m_opening ??= Task.Run(() =>
        {
            NativeLog.SilenceAlsa();
            using var audioLog = NativeLog.Capture();
            Raylib.InitAudioDevice();
            return ((bool)Raylib.IsAudioDeviceReady(), audioLog.Text);
        });
    }

    /// <summary>Opens the device now and waits for it: for checks that need to know at once.</summary>
    public bool OpenNow()
    {
        Open();
        Settle(true);
        return m_ready;
    }

    /// <summary>Takes the opened device into use on the main thread, waiting for it when asked.</summary>
    internal void Settle(bool wait)
    {
        if (m_settled || m_opening == null || (!wait && !m_opening.IsCompleted)) return;
        m_settled = true;
        var (ready, log) = m_opening.GetAwaiter().GetResult();
        m_ready = ready;
        // Without a device the game's own line below says it all; raylib's reason would only repeat it.
        if (ready)
            foreach (var line in log.Split('\n', StringSplitOptions.RemoveEmptyEntries)) m_err.WriteLine("raylib: " + line.TrimEnd('\r'));
        else m_err.WriteLine("warning: no audio device; the game runs silently");
        if (ready && m_wanted) Play();
    }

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
        if (m_paused) { Resume(); return; }
        m_wanted = m_clip != null;
        if (!m_ready || m_clip == null) return;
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
        m_wanted = false;
        if (m_ready && m_clip != null && m_clip.m_hasMusic) Raylib.StopMusicStream(m_clip.m_music);
        m_playing = false;
        m_paused = false;
    }

    public void Pause()
    {
        if (!m_ready && m_wanted) { m_wanted = false; m_paused = true; return; }
        if (!IsPlaying) return;
        Raylib.PauseMusicStream(m_clip!.m_music);
        m_playing = false;
        m_paused = true;
    }

    public void Resume()
    {
        if (!m_paused) return;
        m_paused = false;
        if (!m_ready) { m_wanted = m_clip != null; return; }
        if (m_clip == null || !m_clip.m_hasMusic) return;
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
        Settle(false);
        if (m_ready && m_playing && m_clip != null && m_clip.m_hasMusic) Raylib.UpdateMusicStream(m_clip.m_music);
    }

    internal void Forget(RaylibClip clip)
    {
        if (clip == m_clip) { Stop(); m_clip = null; }
    }
}
