using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kiv.Platform.RaylibBackend;

/// <summary>
/// One audio file that can be streamed as music or played whole as an effect; each form is loaded
/// the first time it is asked for.
/// </summary>
public sealed class RaylibClip : IAudioClip
{
    public string Name { get; }
    readonly AssetSource m_source;
    readonly TextWriter m_err;
    // Music streamed from memory reads its bytes as it plays, so they stay put until unloaded.
    unsafe byte* m_musicData;
    internal Music m_music;
    internal bool m_hasMusic;
    Sound m_sound;
    bool m_hasSound, m_failed;
    // Copies of the sound sharing its samples, so quick repeats overlap instead of restarting.
    readonly List<Sound> m_aliases = new();
    float m_length = -1;

    /// <summary>At most this many copies of one effect sound at once.</summary>
    public const int MAX_VOICES = 4;

    internal RaylibClip(AssetSource source, TextWriter err)
    {
        Name = source.Path;
        m_source = source;
        m_err = err;
    }

    public float Length
    {
        get
        {
            if (m_length >= 0) return m_length;
            if (m_source.Extension == ".wav")
                m_length = AssetHeaders.WavLength(m_source.ReadBytes());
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
        m_music = LoadMusic();
        if (!Raylib.IsMusicValid(m_music)) return Fail();
        m_hasMusic = true;
        return true;
    }

    bool EnsureSound()
    {
        if (m_hasSound) return true;
        if (m_failed) return false;
        m_sound = LoadSound();
        if (!Raylib.IsSoundValid(m_sound)) return Fail();
        m_hasSound = true;
        return true;
    }

    unsafe Music LoadMusic()
    {
        if (m_source.File != null) return Raylib.LoadMusicStream(m_source.File);
        byte[] bytes = m_source.ReadBytes();
        m_musicData = (byte*)NativeMemory.Alloc((nuint)Math.Max(1, bytes.Length));
        bytes.CopyTo(new Span<byte>(m_musicData, bytes.Length));
        using var type = m_source.Extension.ToUtf8Buffer();
        return Raylib.LoadMusicStreamFromMemory(type.AsPointer(), m_musicData, bytes.Length);
    }

    Sound LoadSound()
    {
        if (m_source.File != null) return Raylib.LoadSound(m_source.File);
        Wave wave = Raylib.LoadWaveFromMemory(m_source.Extension, m_source.ReadBytes());
        Sound sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return sound;
    }

    bool Fail()
    {
        m_failed = true;
        m_err.WriteLine($"warning: sound '{Name}' could not be decoded from '{m_source.Origin}'; it stays silent");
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

    internal unsafe void Unload()
    {
        if (m_hasMusic) { Raylib.StopMusicStream(m_music); Raylib.UnloadMusicStream(m_music); m_hasMusic = false; }
        if (m_musicData != null) { NativeMemory.Free(m_musicData); m_musicData = null; }
        foreach (var a in m_aliases) Raylib.UnloadSoundAlias(a);
        m_aliases.Clear();
        if (m_hasSound) { Raylib.UnloadSound(m_sound); m_hasSound = false; }
    }

    public override string ToString() => Name;
}
