namespace Kiv;

/// <summary>
/// The daily door's clicks. The day's levels take a moment to write after start-up and after midnight, so a
/// click that comes while they are on their way is kept: the first level not yet won opens as soon as they
/// are ready, or a message says the day could not be written. A click anywhere else on the map, or Escape,
/// gives up the wait; the spinner on the door turns all the while.
/// </summary>
public sealed class KivDailyDoor
{
    public static string FAILED => KivText.Get("daily.failed");

    /// <summary>A click on the door waits for the day's levels.</summary>
    public bool m_waiting;

    /// <summary>
    /// Each frame on the map: keeps the day's levels on their way, takes a click on <paramref name="door"/> and
    /// acts on it once the levels are there. True when this frame's click was the door's. The date is read now,
    /// so a level opened before midnight belongs to the day it was opened on.
    /// </summary>
    public bool Update(KivGame game, Rec2 door)
    {
        var daily = game.m_daily;
        var input = G.m_input;
        bool clicked = input.IsClicked(door);
        daily.PrepareSoon(KivDaily.Today(), game.m_db, game.m_time, now: clicked || m_waiting);
        if (clicked) { KivSfx.Click(); m_waiting = true; }
        else if (input.IsClicked()) m_waiting = false;
        if (!m_waiting) return false;
        if (daily.IsReady())
        {
            m_waiting = false;
            Open(game);
        }
        else if (daily.m_failed)
        {
            m_waiting = false;
            game.ShowMessage(FAILED);
        }
        return clicked;
    }

    /// <summary>Gives up a wait; true when there was one, so that Escape ends it instead of the game.</summary>
    public bool Cancel()
    {
        bool was = m_waiting;
        m_waiting = false;
        return was;
    }

    /// <summary>The first level of the day not yet won on it, the first again once all are.</summary>
    static void Open(KivGame game)
    {
        var daily = game.m_daily;
        int next = 0;
        while (next < KivGenerator.DAILY_LEVELS && game.m_save.m_daily.GetStars(daily.m_date, next) >= 0) next++;
        game.LoadDaily(next < KivGenerator.DAILY_LEVELS ? next : 0);
    }
}
