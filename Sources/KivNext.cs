namespace Kiv;

/// <summary>
/// Where a win leads on: the next level of the tower once the win has opened it and its floor is open, or in
/// the daily tower the day's next level. The last of the sixty, the day's last level and a level behind a
/// locked floor lead nowhere.
/// </summary>
public static class KivNext
{
    public const int NONE = -1;

    /// <summary>The index of the level that follows the one just won (of the tower, or of the day's tower), or NONE.</summary>
    public static int Find(KivGame game)
    {
        var level = game.m_level;
        if (level.m_daily >= 0)
        {
            int n = level.m_daily + 1;
            var daily = game.m_daily;
            // The day's levels are those of the date the level was opened on; after midnight there is no next one.
            bool ready = daily.IsReady() && daily.m_date == level.m_dailyDate;
            return ready && n < KivGenerator.DAILY_LEVELS && n < daily.m_db.Count ? n : NONE;
        }
        int next = level.m_humanLevel;
        return next >= 1 && next < G.LEVEL_COUNT && game.m_map.IsLevelPlayable(next) ? next : NONE;
    }

    /// <summary>Opens the level Find gave, of the same tower as the level just won.</summary>
    public static void Open(KivGame game, int next)
    {
        if (next == NONE) return;
        bool daily = game.m_level.m_daily >= 0;
        game.ClosePopup(false);
        if (daily) game.LoadDaily(next);
        else game.LoadLevel(next);
    }
}
