using System.Globalization;

namespace Kiv;

/// <summary>
/// The daily tower: three levels written from the date, the same on every machine. They are generated on a
/// worker thread, which gets the shipped puzzles as plain strings and hands back text; the level objects are
/// built from that text on the main thread, so the game's objects never meet a second thread.
/// </summary>
public class KivDaily
{
    public const int DATE_NONE = -1;

    /// <summary>A date fixed from the command line for screenshots, tests and replaying a past day.</summary>
    public static int s_fixedDate = DATE_NONE;

    /// <summary>The date whose levels are generated or on their way.</summary>
    public int m_date = DATE_NONE;
    public Task<string> m_task;
    /// <summary>The day's levels once ready; null while they are generated.</summary>
    public List<KivDb> m_db;
    public bool m_failed;

    /// <summary>A date as the number YYYYMMDD, the seed of its levels and its key in the saved progress.</summary>
    public static int ToDate(DateTime time) => time.Year * 10000 + time.Month * 100 + time.Day;

    public static bool IsValid(int date) =>
        date >= 10000101 && date <= 99991231 && date % 100 >= 1 && date / 100 % 100 is >= 1 and <= 12
        && date % 100 <= DateTime.DaysInMonth(date / 10000, date / 100 % 100);

    public static DateTime ToDay(int date) => new(date / 10000, date / 100 % 100, date % 100);

    public static int AddDays(int date, int days) => ToDate(ToDay(date).AddDays(days));

    /// <summary>Days from <paramref name="from"/> to <paramref name="to"/>, negative when it lies before.</summary>
    public static int DaysBetween(int from, int to) => (int)(ToDay(to) - ToDay(from)).TotalDays;

    /// <summary>"2026-12-24" or "20261224"; DATE_NONE for anything else.</summary>
    public static int Parse(string text)
    {
        if (text == null) return DATE_NONE;
        string[] formats = { "yyyy-MM-dd", "yyyyMMdd" };
        return DateTime.TryParseExact(text, formats, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
            ? ToDate(day) : DATE_NONE;
    }

    /// <summary>"12-24": the month and day, as the map's entry shows them.</summary>
    public static string ShortText(int date) => string.Create(CultureInfo.InvariantCulture, $"{date / 100 % 100:00}-{date % 100:00}");

    /// <summary>The day's three levels in the database format, or null when the search runs dry.</summary>
    public static string Generate(int date, IReadOnlyCollection<string> shipped)
    {
        var levels = new KivGenerator().Daily(date, shipped);
        return levels == null ? null : KivGenerator.WriteDaily(date, levels);
    }

    /// <summary>The date the entry opens: the one fixed at start-up, else today on the local clock.</summary>
    public static int Today() => s_fixedDate != DATE_NONE ? s_fixedDate : ToDate(G.m_platform.Clock.Now);

    /// <summary>Starts writing the levels of a date unless they are there or on their way.</summary>
    public void Prepare(int date, List<KivDb> shipped)
    {
        if (date == m_date) return;
        m_date = date;
        m_db = null;
        m_failed = false;
        m_task = Start(date, KivGenerator.PuzzleKeys(shipped));
    }

    // Apart from Prepare, which runs every frame: a lambda's captures are allocated on entry to the
    // method that holds it, even when it returns before reaching the lambda.
    static Task<string> Start(int date, IReadOnlyCollection<string> keys) => Task.Run(() => Generate(date, keys));

    /// <summary>Whether the levels of the prepared date are ready; cuts them into levels the first time.</summary>
    public bool IsReady()
    {
        if (m_db != null) return true;
        if (m_task == null || !m_task.IsCompleted) return false;
        string text = m_task.Status == TaskStatus.RanToCompletion ? m_task.Result : null;
        m_task = null;
        var db = text == null ? null : KivDb.Cut(text);
        if (db == null || db.Count != KivGenerator.DAILY_LEVELS || KivDbCheck.Check(db).Count > 0)
        {
            m_failed = true;
            return false;
        }
        m_db = db;
        return true;
    }

    /// <summary>Waits for the worker; for tests and tools that need the levels now.</summary>
    public bool WaitReady()
    {
        try { m_task?.Wait(); }
        catch (AggregateException) { }
        return IsReady();
    }
}
