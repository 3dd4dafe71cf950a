using System.Text;
using Kiv.Platform;

namespace Kiv;

/// <summary>
/// Everything the game remembers between runs: options, lives, diamonds, the best stars of each level
/// and which levels and floors are open. Kept in memory and written to the preference store only when a
/// level is won, a life is spent on a retry, a life, a floor or a hint is bought, an option is switched, or
/// a card about something new is read.
/// </summary>
public class KivSave
{
    public const int VOLUME_MAX = 100, VOLUME_STEP = 10, TEXT_SIZE_MAX = 2;

    public KivGame m_game;
    /// <summary>0 to 100 in steps of 10; 0 is the old switch off, anything else it on.</summary>
    public int m_musicVolume;
    public int m_effectsVolume;
    /// <summary>0 normal, 1 large, 2 larger; see <see cref="KivTextSize"/>.</summary>
    public int m_textSize;
    /// <summary>The picture keeps still: no zoom, eases, pulses or sway; the rules and their timing are the same.</summary>
    public bool m_reducedMotion;
    /// <summary>The language the player chose in the settings, or "" to speak the system's.</summary>
    public string m_language = "";

    /// <summary>The command line's volumes and motion for this run alone (-1: none); the store keeps what the player chose.</summary>
    public static int s_runMusicVolume = -1, s_runEffectsVolume = -1;
    public static bool s_runReducedMotion;
    // The stored values under this run's, written back in their place until the player changes them.
    int m_keptMusic = -1, m_keptEffects = -1;
    bool m_keptMotion, m_runMotion;

    /// <summary>The old switches, as the volumes' ends: switching on a silent one gives it full volume.</summary>
    public bool SoundOn
    {
        get => m_effectsVolume > 0;
        set => m_effectsVolume = value ? (m_effectsVolume > 0 ? m_effectsVolume : VOLUME_MAX) : 0;
    }

    public bool MusicOn
    {
        get => m_musicVolume > 0;
        set => m_musicVolume = value ? (m_musicVolume > 0 ? m_musicVolume : VOLUME_MAX) : 0;
    }
    public int m_lives;
    public int m_diamonds;
    public int[] m_stars = new int[G.LEVEL_COUNT];
    public bool[] m_levels = new bool[G.LEVEL_COUNT];
    public bool[] m_floors = new bool[G.FLOOR_COUNT];
    /// <summary>Hints taken per level, free ones too; shown nowhere yet.</summary>
    public int[] m_hints = new int[G.LEVEL_COUNT];
    public KivDailySave m_daily = new();
    /// <summary>The cards read, in <see cref="KivCard"/>'s order.</summary>
    public bool[] m_cards = new bool[KivCard.COUNT];

    readonly StringBuilder m_sb = new(G.LEVEL_COUNT);

    public KivSave()
    {
        m_game = G.m_game;
        m_musicVolume = VOLUME_MAX;
        m_effectsVolume = VOLUME_MAX;
        m_lives = G.LIVES_MAX;
        m_diamonds = 0;
        m_levels[0] = true;
        m_floors[0] = true;
    }

    static Kiv.Platform.IPrefs Prefs => G.m_platform.Prefs;

    public void Serialize()
    {
        var p = Prefs;
        int music = m_keptMusic >= 0 ? m_keptMusic : m_musicVolume;
        int effects = m_keptEffects >= 0 ? m_keptEffects : m_effectsVolume;
        // The switches stay beside the volumes, so that an older build still reads them.
        p.SetInt("noSound", effects == 0 ? 1 : 0);
        p.SetInt("noMusic", music == 0 ? 1 : 0);
        p.SetInt("musicVolume", music);
        p.SetInt("effectsVolume", effects);
        p.SetInt("textSize", m_textSize);
        p.SetString("language", m_language);
        p.SetInt("reducedMotion", (m_runMotion ? m_keptMotion : m_reducedMotion) ? 1 : 0);
        p.SetInt("diamonds", m_diamonds);
        p.SetInt("lives", m_lives);

        m_sb.Clear();
        for (int i = 0; i < G.LEVEL_COUNT; i++) m_sb.Append(m_stars[i]);
        p.SetString("stars", m_sb.ToString());
        p.SetString("levels", Flags(m_levels));
        p.SetString("floors", Flags(m_floors));
        p.SetString("hints", string.Join(',', m_hints));
        p.SetString("daily", m_daily.WriteDays(KivDaily.RealToday()));
        p.SetString("streak", m_daily.WriteStreak());
        p.SetString("cards", Flags(m_cards));
        p.Save();
    }

    string Flags(bool[] flags)
    {
        m_sb.Clear();
        for (int i = 0; i < flags.Length; i++) m_sb.Append(flags[i] ? '1' : '0');
        return m_sb.ToString();
    }

    public void Deserialize()
    {
        var p = Prefs;
        // First, so that what is said about the progress is said in the player's language; a progress started
        // afresh below keeps it too.
        m_language = KivLanguage.Known(p.GetString("language", "")) ?? "";
        m_game.ApplyLanguage();
        if (ForeignVersion(p) is string notice) m_game.m_notice.Add(notice);
        else if (KivNotice.ForStore(p.News) is string news) m_game.m_notice.Add(news);

        m_musicVolume = ReadVolume(p, "musicVolume", "noMusic");
        m_effectsVolume = ReadVolume(p, "effectsVolume", "noSound");
        m_textSize = KivTextSize.Valid(p.GetInt("textSize", KivTextSize.NORMAL));
        m_reducedMotion = p.GetInt("reducedMotion", 0) != 0;
        ApplyRunOptions();

        // Hand-edited or damaged values: nothing below zero means anything here.
        int diamonds = p.GetInt("diamonds", 0);
        m_diamonds = diamonds < 0 ? 0 : diamonds;
        int lives = p.GetInt("lives", G.LIVES_MAX);
        m_lives = lives < 0 ? G.LIVES_MAX : lives;

        string stars = p.GetString("stars", "") ?? "";
        for (int i = 0; i < stars.Length && i < G.LEVEL_COUNT; i++)
        {
            char c = stars[i];
            // Only 0 to 3 stars exist; a larger digit would price floors below zero.
            m_stars[i] = c >= '0' && c <= '3' ? c - '0' : 0;
        }
        ReadFlags(p.GetString("levels", "") ?? "", m_levels);
        ReadFlags(p.GetString("floors", "") ?? "", m_floors);
        // Saves from before hints have none.
        var hints = (p.GetString("hints", "") ?? "").Split(',');
        for (int i = 0; i < G.LEVEL_COUNT; i++)
            m_hints[i] = i < hints.Length && int.TryParse(hints[i], out int n) && n > 0 ? n : 0;
        // Saves from before the daily tower read as no day played.
        m_daily.Read(p.GetString("daily", "") ?? "", p.GetString("streak", "") ?? "");
        // The first level and floor are always open, or a damaged store would leave nothing to play.
        m_levels[0] = true;
        m_floors[0] = true;
        // Saves from before the cards have read none, but know the levels they have won.
        ReadFlags(p.GetString("cards", "") ?? "", m_cards);
        KivCard.SeeWon(this, m_game.m_db);

        m_game.UpdateAudio();
    }

    /// <summary>
    /// A first start writes the version. A store of another version starts a new game, never without a
    /// copy of the file as it was; one of a newer version is not touched at all, since that version's
    /// progress is worth more than this one's. The message for the player, or null when all is well.
    /// </summary>
    static string ForeignVersion(IPrefs p)
    {
        if (p.IsEmpty)
        {
            p.SetInt("version", G.SAVEGAME_VERSION);
            p.Save();
            return null;
        }
        int version = p.GetInt("version", 0);
        if (version == G.SAVEGAME_VERSION) return null;
        string notice;
        // A store that is not saved (another copy holds it) is started afresh in memory alone.
        if (p.News is PrefsNews.InUse or PrefsNews.NotSaving) notice = KivNotice.ForStore(p.News);
        else if (version > G.SAVEGAME_VERSION)
        {
            p.StopSaving($"it was written by a newer version of the game (version {version}) and is left as it is");
            notice = KivNotice.NEWER;
        }
        else if (!p.KeepCopy("v" + version))
        {
            p.StopSaving($"it was written by another version of the game (version {version}) and no copy of it could be kept");
            notice = KivNotice.NOT_SAVING;
        }
        else notice = KivNotice.OLDER;
        p.DeleteAll();
        p.SetInt("version", G.SAVEGAME_VERSION);
        p.Save();
        return notice;
    }

    /// <summary>
    /// A save from before the volumes has only the switch: on is full volume. An older build that switched
    /// the sound on or off since wrote the switch alone, and the switch wins over a volume that disagrees.
    /// </summary>
    static int ReadVolume(IPrefs p, string key, string offKey)
    {
        bool off = p.GetInt(offKey, 0) != 0;
        int volume = p.GetInt(key, -1);
        if (off) return 0;
        if (volume <= 0) return VOLUME_MAX;
        // Hand-edited values land on the slider's steps.
        return G.Clamp((volume + VOLUME_STEP / 2) / VOLUME_STEP * VOLUME_STEP, VOLUME_STEP, VOLUME_MAX);
    }

    void ApplyRunOptions()
    {
        m_keptMusic = m_keptEffects = -1;
        m_runMotion = false;
        if (s_runMusicVolume >= 0)
        {
            m_keptMusic = m_musicVolume;
            m_keptEffects = m_effectsVolume;
            m_musicVolume = s_runMusicVolume;
            m_effectsVolume = s_runEffectsVolume;
        }
        if (s_runReducedMotion && !m_reducedMotion)
        {
            m_runMotion = true;
            m_keptMotion = m_reducedMotion;
            m_reducedMotion = true;
        }
    }

    /// <summary>The player set a volume himself: from now on it is stored as it is.</summary>
    public void KeepVolumes()
    {
        m_keptMusic = m_keptEffects = -1;
    }

    public void KeepMotion() => m_runMotion = false;

    /// <summary>A one-shot effect's loudness: its own times the effects' volume.</summary>
    public float EffectsGain => m_effectsVolume / (float)VOLUME_MAX;
    public float MusicGain => m_musicVolume / (float)VOLUME_MAX;

    static void ReadFlags(string text, bool[] flags)
    {
        for (int i = 0; i < text.Length && i < flags.Length; i++) flags[i] = text[i] == '1';
    }

    public bool IsFullLife() => m_lives > G.LIVES_MAX - 1;

    public int GetStarCount()
    {
        int n = 0;
        for (int i = 0; i < G.LEVEL_COUNT; i++) n += m_stars[i];
        return n;
    }

    public int GetStarPercent()
    {
        int n = GetStarCount();
        if (n == G.STAR_COUNT) return 100;
        return (int)(n * 100f / G.STAR_COUNT);
    }

    public int GetStarCount(int floor)
    {
        if (floor < 0 || floor >= G.FLOOR_COUNT) return 0;
        int first = floor * G.FLOORLEVEL_COUNT;
        return m_stars[first] + m_stars[first + 1] + m_stars[first + 2];
    }

    public int GetNeededStarCount(int floor) => G.STAR_NEEDCOUNT - GetStarCount(floor);

    public bool IsFloorLocked(int index) => index < 0 || index >= G.FLOOR_COUNT || !m_floors[index];

    public bool HasLevelLocked(int floor)
    {
        if (floor < 0 || floor >= G.FLOOR_COUNT) return false;
        int first = floor * G.FLOORLEVEL_COUNT;
        return !m_levels[first] || !m_levels[first + 1] || !m_levels[first + 2];
    }

    public bool IsLevelLocked(int index) => index < 0 || index >= G.LEVEL_COUNT || !m_levels[index];

    /// <summary>
    /// Whether the level was won: it has stars, or it opened the level after it. A floor's first level also
    /// opens when the floor is bought, so that one tells only while its floor is still locked.
    /// </summary>
    public bool HasWon(int index)
    {
        if (index < 0 || index >= G.LEVEL_COUNT) return false;
        if (m_stars[index] > 0) return true;
        int next = index + 1;
        if (next >= G.LEVEL_COUNT || !m_levels[next]) return false;
        return next % G.FLOORLEVEL_COUNT != 0 || IsFloorLocked(next / G.FLOORLEVEL_COUNT);
    }

    /// <summary>The first locked floor; with checkLevels, only once every level of the floor before it is open.</summary>
    public int GetFloorToUnlock(bool checkLevels = false)
    {
        int f = 0;
        while (f < G.FLOOR_COUNT && m_floors[f]) f++;
        if (f == G.FLOOR_COUNT) return -1;
        if (checkLevels && HasLevelLocked(f - 1)) return -1;
        return f;
    }

    public void UnlockFloor(int floor, int diamonds)
    {
        if (m_diamonds < diamonds) return;
        if (floor < 0 || floor >= G.FLOOR_COUNT) return;
        m_diamonds -= diamonds;
        m_floors[floor] = true;
        m_levels[floor * G.FLOORLEVEL_COUNT] = true;
        Serialize();
    }

    public void BuyLife()
    {
        if (m_diamonds < G.LIVES_DIAMONDS) return;
        if (m_lives > G.LIVES_MAX - 1) return;
        m_lives += 1;
        m_diamonds -= G.LIVES_DIAMONDS;
        Serialize();
    }

    /// <summary>Pays for one hint on a level, written at once so that quitting gives nothing back; false without a diamond.</summary>
    public bool PayHint(int level, bool free)
    {
        if (!free && m_diamonds < 1) return false;
        if (!free) m_diamonds--;
        if (level >= 0 && level < G.LEVEL_COUNT && m_hints[level] < int.MaxValue) m_hints[level]++;
        Serialize();
        return true;
    }

    /// <summary>Adds diamonds without wrapping past the largest count.</summary>
    public void AddDiamonds(int count)
    {
        m_diamonds = m_diamonds > int.MaxValue - count ? int.MaxValue : m_diamonds + count;
    }
}
