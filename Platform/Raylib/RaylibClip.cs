using Raylib_cs;

namespace Kiv.Platform.RaylibBackend;

/// <summary>
/// One audio file that can be streamed as music or played whole as an effect; each form is loaded
/// the first time it is asked for.
/// </summary>
public sealed class RaylibClip : IAudioClip
{
    public string Name { get; }
    public readonly string File;
    readonly TextWriter m_err;
    internal Music m_music;
    internal bool m_hasMusic;
    Sound m_sound;
    bool m_hasSound, m_failed;
    // Copies of the sound sharing its samples, so quick repeats overlap instead of restarting.
    readonly List<Sound> m_aliases = new();
    float m_length = -1;

    /// <summary>At most this many copies of one effect sound at once.</summary>
    public const int MAX_VOICES = 4;

    internal RaylibClip(string name, string file, TextWriter err)
    {
        Name = name;
        File = file;
        m_err = err;
    }

    public float Length
    {
        get
        {
            if (m_length >= 0) return m_length;
            if (File.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
                m_length = Headless.HeadlessResources.WavLength(File);
            else if (EnsureMusic() && m_music.Stream.SampleRate > 0)
                m_length = (float)m_music.FrameCount / m_music.Stream.SampleRate;
            else m_length = 0;
            return m_length;
        }
    }

    internal bool EnsureMusic()
    {
        if (m_hasMusic) return true;
        if (m_failed) return false;
        m_music = Raylib.LoadMusicStream(File);
        if (!Raylib.IsMusicValid(m_music)) return Fail();
        m_hasMusic = true;
        return true;
    }

    bool EnsureSound()
    {
        if (m_hasSound) return true;
        if (m_failed) return false;
        m_sound = Raylib.LoadSound(File);
        if (!Raylib.IsSoundValid(m_sound)) return Fail();
        m_hasSound = true;
        return true;
    }

    bool Fail()
    {
        m_failed = true;
        m_err.WriteLine($"warning: sound '{Name}' could not be decoded from '{File}'; it stays silent");
        return false;
    }

    internal void PlayOnce(float volume)
    {
        if (!EnsureSound()) return;
        Sound voice = m_sound;
        if (Raylib.IsSoundPlaying(voice))
        {
            voice = default;
            bool found = false;
            foreach (var a in m_aliases)
                if (!Raylib.IsSoundPlaying(a)) { voice = a; found = true; break; }
            if (!found)
            {
                if (m_aliases.Count >= MAX_VOICES - 1) return;
                voice = Raylib.LoadSoundAlias(m_sound);
                m_aliases.Add(voice);
            }
        }
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(voice);
    }

    internal void Unload()
    {
        if (m_hasMusic) { Raylib.StopMusicStream(m_music); Raylib.UnloadMusicStream(m_music); m_hasMusic = false; }
        foreach (var a in m_aliases) Raylib.UnloadSoundAlias(a);
        m_aliases.Clear();
        if (m_hasSound) { Raylib.UnloadSound(m_sound); m_hasSound = false; }
    }

    public override string ToString() => Name;
}
