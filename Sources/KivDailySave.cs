using System.Globalization;
using System.Text;

namespace Kiv;

/// <summary>
/// The daily tower's progress: per date the stars of each of its levels, and the streak of days with every
/// level won. Two string keys: "daily" as "20261224:3-2;20261223:333" (a digit per level won, "-" for one not
/// won yet) and "streak" as "20261224:5" (the last day of the streak and its length). What a later version
/// adds after the three levels, or entries this one cannot read, are written back as they were.
/// <para>
/// The record holds the window of the last 60 days up to today on the real clock, whatever date is fixed for
/// play. Only a win inside it is booked and pays: a day that has dropped out of the record could otherwise
/// pay again each time it is played, and a day still to come would push the record's days out. Days the
/// record holds beyond today, written while the clock was ahead, stay, so they cannot pay again.
/// </para>
/// </summary>
public class KivDailySave
{
    /// <summary>Days of the record kept, today on the real clock and those before it.</summary>
    public const int DAYS_KEPT = 60;
    public const char NOT_WON = '-';

    /// <summary>Per date, a character per level; sorted, so the text it writes does not depend on the order of play.</summary>
    public SortedDictionary<int, string> m_days = new();
    public List<string> m_unread = new();
    public int m_streak;
    public int m_streakDate = KivDaily.DATE_NONE;
    public string m_streakUnread = "";

    public void Read(string daily, string streak)
    {
        m_days.Clear();
        m_unread.Clear();
        foreach (var entry in (daily ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = entry.IndexOf(':');
            int date = colon > 0 ? ParseDate(entry[..colon]) : KivDaily.DATE_NONE;
            if (date == KivDaily.DATE_NONE || m_days.ContainsKey(date)) { m_unread.Add(entry); continue; }
            string levels = entry[(colon + 1)..];
            m_days[date] = levels.Length < KivGenerator.DAILY_LEVELS ? levels.PadRight(KivGenerator.DAILY_LEVELS, NOT_WON) : levels;
        }
        m_streak = 0;
        m_streakDate = KivDaily.DATE_NONE;
        m_streakUnread = "";
        var parts = (streak ?? "").Split(':', 3);
        if (parts.Length >= 2 && ParseDate(parts[0]) is int d and not KivDaily.DATE_NONE
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n))
        {
            m_streakDate = d;
            m_streak = n;
            if (parts.Length == 3) m_streakUnread = parts[2];
        }
    }

    static int ParseDate(string text) =>
        text.Length == 8 && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int d) && KivDaily.IsValid(d)
            ? d : KivDaily.DATE_NONE;

    /// <summary>The "daily" text, without the days that lie before the window ending on <paramref name="today"/>.</summary>
    public string WriteDays(int today)
    {
        Trim(today);
        var sb = new StringBuilder();
        foreach (var (date, levels) in m_days.Reverse())
        {
            if (sb.Length > 0) sb.Append(';');
            sb.Append(date.ToString(CultureInfo.InvariantCulture)).Append(':').Append(levels);
        }
        foreach (var entry in m_unread) sb.Append(sb.Length > 0 ? ";" : "").Append(entry);
        return sb.ToString();
    }

    public string WriteStreak()
    {
        if (m_streakDate == KivDaily.DATE_NONE) return "";
        string s = string.Create(CultureInfo.InvariantCulture, $"{m_streakDate}:{m_streak}");
        return m_streakUnread.Length > 0 ? s + ":" + m_streakUnread : s;
    }

    void Trim(int today)
    {
        // no day to count from wipes nothing
        if (m_days.Count == 0 || KivDaily.ToDay(today) == null) return;
        foreach (var date in m_days.Keys.Where(d => KivDaily.DaysBetween(d, today) >= DAYS_KEPT).ToList()) m_days.Remove(date);
    }

    /// <summary>Whether a win on <paramref name="date"/> is booked and paid when played on <paramref name="today"/> (real dates both).</summary>
    public static bool IsInWindow(int date, int today) => KivDaily.DaysBetween(date, today) is >= 0 and < DAYS_KEPT;

    /// <summary>The stars of a daily level, or -1 when it has not been won on that date.</summary>
    public int GetStars(int date, int level)
    {
        if (!m_days.TryGetValue(date, out var levels) || level < 0 || level >= levels.Length) return -1;
        char c = levels[level];
        return c >= '0' && c <= '3' ? c - '0' : -1;
    }

    /// <summary>Stars of the date's three levels, 0 to 9.</summary>
    public int GetStarCount(int date)
    {
        int sum = 0;
        for (int l = 0; l < KivGenerator.DAILY_LEVELS; l++) sum += Math.Max(0, GetStars(date, l));
        return sum;
    }

    public bool IsDayWon(int date)
    {
        for (int l = 0; l < KivGenerator.DAILY_LEVELS; l++)
            if (GetStars(date, l) < 0) return false;
        return true;
    }

    /// <summary>The streak as it stands on <paramref name="today"/>: alive while its last day is today or yesterday.</summary>
    public int GetStreak(int today) =>
        m_streakDate != KivDaily.DATE_NONE && KivDaily.DaysBetween(m_streakDate, today) is 0 or 1 ? m_streak : 0;

    /// <summary>
    /// Books a win of a daily level played on <paramref name="today"/> and returns the diamonds it pays: 1, or 2
    /// with every star, the first time the level is won on that date, and nothing on a replay, whose stars count
    /// only when they are more. A date outside the window is played for nothing and leaves the record alone.
    /// </summary>
    public int Book(int date, int level, int stars, int today)
    {
        if (level < 0 || level >= KivGenerator.DAILY_LEVELS || !IsInWindow(date, today)) return 0;
        int before = GetStars(date, level);
        var levels = (m_days.TryGetValue(date, out var had) ? had : new string(NOT_WON, KivGenerator.DAILY_LEVELS)).ToCharArray();
        if (stars > before) levels[level] = (char)('0' + Math.Clamp(stars, 0, G.STAR_COUNTPERLEVEL));
        bool dayWasWon = IsDayWon(date);
        m_days[date] = new string(levels);
        if (!dayWasWon && IsDayWon(date)) ExtendStreak(date);
        if (before >= 0) return 0;
        return stars >= G.STAR_COUNTPERLEVEL ? 2 : 1;
    }

    /// <summary>A day won the day after the streak's last one adds to it; a later day starts again; an earlier day played again changes nothing.</summary>
    void ExtendStreak(int date)
    {
        if (m_streakDate == KivDaily.DATE_NONE || KivDaily.DaysBetween(m_streakDate, date) > 1) m_streak = 1;
        else if (KivDaily.DaysBetween(m_streakDate, date) == 1) m_streak++;
        else return;
        m_streakDate = date;
    }
}
