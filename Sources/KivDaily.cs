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

    /// <summary>
    /// The dates a player can ask for, and the real clock's date is kept within: the saved record writes a date as
    /// eight digits, and a thousand years of days is more than any player needs.
    /// </summary>
    public const int FIRST_DATE = 20000101, LAST_DATE = 29991231;

    /// <summary>A date as the number YYYYMMDD, the seed of its levels and its key in the saved progress.</summary>
    public static int ToDate(DateTime time) => time.Year * 10000 + time.Month * 100 + time.Day;

    /// <summary>Whether the number is a day of the calendar written with eight digits (years 1000 to 9999), as the record reads them.</summary>
    public static bool IsValid(int date) =>
        date >= 10000101 && date <= 99991231 && date % 100 >= 1 && date / 100 % 100 is >= 1 and <= 12
        && date % 100 <= DateTime.DaysInMonth(date / 10000, date / 100 % 100);

    /// <summary>The day a date names; null for a number that names none.</summary>
    public static DateOnly? ToDay(int date) => IsValid(date) ? new DateOnly(date / 10000, date / 100 % 100, date % 100) : null;

    /// <summary>The date some days on (or back); DATE_NONE when either end is no date of years 1000 to 9999.</summary>
    public static int AddDays(int date, int days)
    {
        if (ToDay(date) is not DateOnly day) return DATE_NONE;
        long number = (long)day.DayNumber + days;
        if (number < DateOnly.MinValue.DayNumber || number > DateOnly.MaxValue.DayNumber) return DATE_NONE;
        var to = DateOnly.FromDayNumber((int)number);
        int result = to.Year * 10000 + to.Month * 100 + to.Day;
        return IsValid(result) ? result : DATE_NONE;
    }

    /// <summary>Days from <paramref name="from"/> to <paramref name="to"/>, negative when it lies before; int.MaxValue when either is no date.</summary>
    public static int DaysBetween(int from, int to) =>
        ToDay(from) is DateOnly a && ToDay(to) is DateOnly b ? b.DayNumber - a.DayNumber : int.MaxValue;

    /// <summary>"2026-12-24" or "20261224"; DATE_NONE for anything else.</summary>
    public static int Parse(string text)
    {
        if (text == null) return DATE_NONE;
        string[] formats = { "yyyy-MM-dd", "yyyyMMdd" };
        return DateTime.TryParseExact(text, formats, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
            ? ToDate(day) : DATE_NONE;
    }

    /// <summary>The value of a date option: a date from FIRST_DATE to LAST_DATE, else an ArgumentException saying so in one line.</summary>
    public static int ParseOption(string text, string option = "--date")
    {
        int date = Parse(text);
        if (date < FIRST_DATE || date > LAST_DATE)
            throw new ArgumentException($"bad value '{text}' for {option}: expected a date from {Text(FIRST_DATE)} to {Text(LAST_DATE)} as YYYY-MM-DD");
        return date;
    }

    /// <summary>"2026-12-24".</summary>
    public static string Text(int date) => string.Create(CultureInfo.InvariantCulture, $"{date / 10000:0000}-{date / 100 % 100:00}-{date % 100:00}");

    /// <summary>The day's three levels in the database format, or null when the search runs dry.</summary>
    public static string Generate(int date, IReadOnlyCollection<string> shipped)
    {
        var levels = new KivGenerator().Daily(date, shipped);
        return levels == null ? null : KivGenerator.WriteDaily(date, levels);
    }

    /// <summary>The date the entry opens: the one fixed at start-up, else today on the local clock.</summary>
    public static int Today() => s_fixedDate != DATE_NONE ? s_fixedDate : RealToday();

    /// <summary>
    /// Today on the local clock whatever date is fixed, which the record's window of days counts back from;
    /// a clock outside the years the record holds counts as the nearer end of them.
    /// </summary>
    public static int RealToday() => Math.Clamp(ToDate(G.m_platform.Clock.Now), FIRST_DATE, LAST_DATE);

    /// <summary>Starts writing the levels of a date unless they are there or on their way.</summary>
    public void Prepare(int date, List<KivDb> shipped)
    {
        if (date == m_date) return;
        m_date = date;
        m_db = null;
        m_failed = false;
        m_task = m_start(date, KivGenerator.PuzzleKeys(shipped));
    }

    /// <summary>
    /// Writing a day makes some thirty collections; a start-up that paid them would stutter its first second.
    /// Until the game has run this long the date is only noted, unless the player asks for the day.
    /// </summary>
    public const float START_DELAY = 1;
    int m_wanted = DATE_NONE;
    List<KivDb> m_wantedShipped;

    /// <summary>Prepare, held back while the game is younger than START_DELAY unless <paramref name="now"/>.</summary>
    public void PrepareSoon(int date, List<KivDb> shipped, float gameTime, bool now)
    {
        if (now || gameTime >= START_DELAY)
        {
            m_wanted = DATE_NONE;
            m_wantedShipped = null;
            Prepare(date, shipped);
            return;
        }
        m_wanted = date;
        m_wantedShipped = shipped;
    }

    /// <summary>Sets the worker going on a date and the shipped puzzles' keys; tests hold it back with their own.</summary>
    public Func<int, IReadOnlyCollection<string>, Task<string>> m_start = Start;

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
        var db = Read(text, out _);
        if (db == null)
        {
            m_failed = true;
            return false;
        }
        m_db = db;
        return true;
    }

    /// <summary>The day's levels cut from their text when the game can play them; else null and the reason.</summary>
    public static List<KivDb> Read(string text, out string problem)
    {
        problem = null;
        if (text == null) problem = "no text: the search found no layout for a puzzle";
        var db = text == null ? null : KivDb.Cut(text);
        if (db != null && db.Count != KivGenerator.DAILY_LEVELS) problem = $"{db.Count} levels, not {KivGenerator.DAILY_LEVELS}";
        else if (db != null && KivDbCheck.Check(db) is { Count: > 0 } problems) problem = problems[0];
        return problem == null ? db : null;
    }

    /// <summary>Waits for the worker; for tests and tools that need the levels now.</summary>
    public bool WaitReady()
    {
        if (m_wanted != DATE_NONE) PrepareSoon(m_wanted, m_wantedShipped, 0, now: true);
        try { m_task?.Wait(); }
        catch (AggregateException) { }
        return IsReady();
    }
}
