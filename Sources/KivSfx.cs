using Kiv.Platform;

namespace Kiv;

/// <summary>
/// The effects the game plays by event, through the one-shot path and effects volume of every effect. An
/// event sounds at most once a frame: three doors a slab opens together are heard as one door.
/// </summary>
public sealed class KivSfx
{
    public const int CLICK = 0, CHOICE = 1, CLIMB = 2, LAND = 3, DOOR_OPEN = 4, DOOR_SHUT = 5, TUNNEL = 6,
        GUARD_STEP = 7, ALERT = 8, SPIKES = 9, HINT = 10, DIAMOND = 11, LIFE = 12, UNLOCK = 13, OPEN = 14,
        CLOSE = 15, DAILY_WIN = 16, COUNT = 17;

    /// <summary>Each event's clip under Audio/, in the events' order.</summary>
    public static readonly string[] CLIPS =
    {
        "click", "choice", "climb", "land", "door_open", "door_shut", "tunnel", "guard_step", "alert", "spikes",
        "hint", "diamond", "life", "unlock", "open", "close", "daily_win",
    };

    readonly IAudioClip[] m_clips = new IAudioClip[COUNT];
    // The frame each event last sounded in; frames count from 1, so none has sounded yet.
    readonly int[] m_playedIn = new int[COUNT];
    int m_frame = 1;
    int m_popupsOpened, m_popupCount;

    public void Load(IResources resources)
    {
        for (int i = 0; i < COUNT; i++) m_clips[i] = resources.LoadAudio("Audio/" + CLIPS[i]);
    }

    public IAudioClip Clip(int e) => m_clips[e];

    public void Play(int e)
    {
        if (m_playedIn[e] == m_frame) return;
        m_playedIn[e] = m_frame;
        G.Play(m_clips[e]);
    }

    /// <summary>
    /// The end of each update: a popup opened this frame is heard as one opening, even when another closed
    /// for it (the next card replacing the last); else one that closed is heard closing.
    /// </summary>
    public void AfterUpdate(KivGame game)
    {
        if (game.m_popupsOpened != m_popupsOpened) Play(OPEN);
        else if (game.m_popups.Count < m_popupCount) Play(CLOSE);
        m_popupsOpened = game.m_popupsOpened;
        m_popupCount = game.m_popups.Count;
        m_frame++;
    }

    // ---- The events, for one-line hooks ----------------------------------------------------------

    static KivSfx Now => G.m_game?.m_sfx;

    public static void Click() => Now?.Play(CLICK);
    public static void Choice() => Now?.Play(CHOICE);
    public static void Climb() => Now?.Play(CLIMB);
    public static void Land() => Now?.Play(LAND);
    public static void Door(bool open) => Now?.Play(open ? DOOR_OPEN : DOOR_SHUT);
    public static void Tunnel() => Now?.Play(TUNNEL);
    public static void GuardStep() => Now?.Play(GUARD_STEP);
    /// <summary>A monster sees the hero.</summary>
    public static void Alert() => Now?.Play(ALERT);
    public static void Hint() => Now?.Play(HINT);
    public static void Diamond() => Now?.Play(DIAMOND);
    public static void Life() => Now?.Play(LIFE);
    public static void Unlock() => Now?.Play(UNLOCK);

    /// <summary>The chest reached: the day's own call for a daily level, in place of the tower's fanfare.</summary>
    public static void Win(bool daily)
    {
        if (daily) Now?.Play(DAILY_WIN);
        else G.Play(G.m_game?.m_soundSuccess);
    }

    /// <summary>What failed the hero, on top of the failure's own sound: the spikes, or the enemy that saw him.</summary>
    public static void Failed(int cause)
    {
        if (cause == KivFailure.CAUSE_SPIKES) Now?.Play(SPIKES);
        else if (cause >= KivFailure.CAUSE_MONSTER_SAW && cause <= KivFailure.CAUSE_GUARD_CAUGHT) Alert();
    }
}
