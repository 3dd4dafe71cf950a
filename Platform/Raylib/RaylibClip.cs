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
    // What the audio library is given: for a WAV a clean copy with an exact header, so its own reader
    // never meets a size it would believe.
    readonly byte[] m_bytes;
    readonly WavFile? m_wav;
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

    internal RaylibClip(AssetSource source, byte[] bytes, WavFile? wav, TextWriter err)
    {
        Name = source.Path;
        m_source = source;
        m_err = err;
        m_wav = wav;
        m_bytes = wav != null ? wav.ToClean(bytes) : bytes;
    }

    public float Length
    {
        get
        {
            if (m_length >= 0) return m_length;
            if (m_wav != null)
                m_length = m_wav.Length;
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
        // Streamed music reads its bytes as it plays, so they live in memory of their own until unloaded.
        m_musicData = (byte*)NativeMemory.Alloc((nuint)Math.Max(1, m_bytes.Length));
        m_bytes.CopyTo(new Span<byte>(m_musicData, m_bytes.Length));
        using var type = m_source.Extension.ToUtf8Buffer();
        return Raylib.LoadMusicStreamFromMemory(type.AsPointer(), m_musicData, m_bytes.Length);
    }

    Sound LoadSound()
    {
        // An effect is decoded whole into memory; a long one is refused rather than taking gigabytes.
        if (m_wav != null && m_wav.DataLength > WavFile.MAX_EFFECT_BYTES)
        {
            m_err.WriteLine($"warning: sound '{Name}' from '{m_source.Origin}' is {m_wav.DataLength >> 20} MB, more than an effect may take; it stays silent");
            return default;
        }
        Wave wave = Raylib.LoadWaveFromMemory(m_source.Extension, m_bytes);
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
