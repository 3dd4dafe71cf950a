/*
 * Covers the daily tower in three layers: the generator and calendar that turn a date into level
 * text, the record of days won, and the door and daily levels in the running game. Generator tests
 * compare texts and pass them through the level tool's check; record tests book wins on a
 * KivDailySave with no game around it. Game tests start from Map, which waits until the day's
 * levels are written. KivDaily.s_fixedDate is static and shared, so a test that sets a date puts
 * DATE_NONE back in a finally block.
 */
using Kiv.Platform;
using Kiv.Platform.Headless;

namespace Kiv.Tests;

/// <summary>The daily tower's levels: the same for a date everywhere, different from day to day, each puzzle sound.</summary>
public class DailyGeneratorTests
{
    /// <summary>
    /// Keys of the puzzles in the shipped database, read once for the class. They are an input to
    /// Generate as well as the list of puzzles a day must not repeat, so texts are comparable only
    /// when made with the same keys.
    /// </summary>
    static readonly List<string> s_shipped =
        KivGenerator.PuzzleKeys(KivDb.Cut(File.ReadAllText(Path.Combine(GameHarness.FindAssets(), "Text", "db"))));

    /// <summary>
    /// Two of the dates make the next-day step cross a boundary: 20240229 goes to 20240301 and
    /// 19991231 to 20000101.
    /// </summary>
    [Theory]
    [InlineData(20261224)]
    [InlineData(20240229)]
    [InlineData(20270101)]
    [InlineData(19991231)]
    public void ADateWritesTheSameTextEveryTimeAndTheNextDayAnother(int date)
    {
        string first = KivDaily.Generate(date, s_shipped);
        Assert.NotNull(first);
        Assert.Equal(first, KivDaily.Generate(date, s_shipped));
        // a generator that searched before starts from nothing it remembers
        var g = new KivGenerator();
        g.Daily(KivDaily.AddDays(date, 3), s_shipped);
        Assert.Equal(first, KivGenerator.WriteDaily(date, new KivGenerator().Daily(date, s_shipped)));
        Assert.NotEqual(first, KivDaily.Generate(KivDaily.AddDays(date, 1), s_shipped));
    }

    /// <summary>Thirty days through the level tool's check, which plays every puzzle in the real game, and the play model's view of each.</summary>
    [Fact]
    public void ThirtyDaysPassTheCheckAndRepeatNoShippedPuzzle()
    {
        var shipped = new HashSet<string>(s_shipped);
        string dir = Directory.CreateTempSubdirectory("kiv-daily").FullName;
        try
        {
            int date = 20261201;
            for (int d = 0; d < 30; d++, date = KivDaily.AddDays(date, 1))
            {
                string text = KivDaily.Generate(date, s_shipped);
                var db = KivDb.Cut(text);
                Assert.Equal(KivGenerator.DAILY_LEVELS, db.Count);
                var keys = KivGenerator.PuzzleKeys(db);
                // Nine is three puzzles in each of the day's three levels.
                Assert.Equal(9, keys.Count);
                Assert.Equal(9, keys.Distinct().Count());
                Assert.DoesNotContain(keys, shipped.Contains);
                foreach (var key in keys)
                {
                    var rows = key.Split('/');
                    var tree = KivTree.Explore(rows);
                    Assert.False(tree.m_unbounded, $"{date}: {key} loops or outgrows its rows");
                    // m_touchWins is indexed by cell, counted through the rows joined end to end,
                    // so the star's position in the joined string is its index. A count above zero
                    // means that a winning way touches that cell.
                    Assert.True(tree.m_touchWins[string.Concat(rows).IndexOf('*')] > 0, $"{date}: {key} has no winning way past the star");
                }
                string file = Path.Combine(dir, $"{date}");
                File.WriteAllText(file, text);
                var o = new StringWriter();
                int code = Kiv.LevelTool.Program.Run(new[] { "check", file }, o, new StringWriter());
                // The tool's output goes into the failure message, because the temporary file is
                // gone once the finally block has run.
                Assert.True(code == 0, $"{date}:\n{o}");
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The generator's quick look must see what the full tree sees, or the search would take other layouts: every
    /// shipped puzzle and each one with a cell taken away, on one scan and one board loaded again and again.
    /// </summary>
    [Fact]
    public void TheQuickScanFindsTheWinsTheTreeFinds()
    {
        var scan = new KivTreeScan();
        // The board starts without rows and gets a puzzle from Load in each round. Reusing it and
        // the scan makes anything left over from an earlier puzzle show up as a wrong answer in a
        // later one.
        var board = new KivBoard(Array.Empty<char[]>());
        int unbounded = 0, boards = 0;
        foreach (var key in s_shipped)
        {
            var rows = key.Split('/').Select(r => r.ToCharArray()).ToArray();
            // Cell -1 stands for the untouched puzzle. From 0 on, the number splits into row and
            // column: COLS + 2 is row 1, column 2.
            for (int cell = -1; cell < rows.Length * KivBoard.COLS; cell++)
            {
                // The rows are cloned for each round, or a cell blanked once would stay blank in
                // the rounds after it.
                var work = rows.Select(r => (char[])r.Clone()).ToArray();
                // Cells holding one of these four characters are passed over, so what gets blanked
                // is the remaining kinds, one at a time. Blanking a '.' would only repeat the
                // untouched puzzle.
                if (cell >= 0 && "#$=.".Contains(work[cell / KivBoard.COLS][cell % KivBoard.COLS])) continue;
                if (cell >= 0) work[cell / KivBoard.COLS][cell % KivBoard.COLS] = '.';
                var tree = KivTree.Explore(work.Select(r => new string(r)).ToArray());
                board.Load(work);
                boards++;
                bool bounded = scan.Wins(board, out ulong wins);
                Assert.Equal(!tree.m_unbounded, bounded);
                // Wins answers false for a board the tree calls unbounded. There is no set of wins
                // to compare then, so the round ends here.
                if (tree.m_unbounded) { unbounded++; continue; }
                Assert.Equal(tree.m_wins, wins);
                Assert.True(scan.WinsExactly(board, tree.m_wins));
                // Flipping the lowest bit gives a set that differs from the true one by exactly
                // one entry, which WinsExactly has to reject.
                Assert.False(scan.WinsExactly(board, tree.m_wins ^ 1));
            }
        }
        // some of them loop or outgrow their rows, so both answers are asked for
        Assert.InRange(unbounded, 1, boards - 1);
    }

    /// <summary>Days already played keep their levels: digests of the text the game wrote for them when the daily tower shipped.</summary>
    [Theory]
    [InlineData(20260101, "9193f6ac208b4a1b")]
    [InlineData(20260621, "4931302f1b45d0c3")] // the most layouts of the days shipped
    [InlineData(20261224, "cf822cfd67e96da6")]
    [InlineData(20270131, "6e900558edd2b98e")]
    public void ShippedDaysKeepTheirLevels(int date, string digest)
    {
        // The digest is the first 16 hex digits, or 8 bytes, of the SHA-256 of the text. The
        // shipped keys feed the generator too, so an edit to the level database can break this
        // test just as a change to the search or the writer can.
        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(KivDaily.Generate(date, s_shipped)));
        Assert.Equal(digest, Convert.ToHexStringLower(hash)[..16]);
    }

    /// <summary>
    /// A day that spends its budget makes its puzzles of the nearest layouts it saw: still three sound levels,
    /// the same on every run, after no more layouts than the budget allows.
    /// </summary>
    [Theory]
    [InlineData(20261224, 0)]
    [InlineData(20340126, 20000)]
    public void ADayPastItsBudgetStillWritesSoundLevelsInBoundedWork(int date, int dayLayouts)
    {
        var g = new KivGenerator();
        var levels = g.Daily(date, s_shipped, 1, dayLayouts);
        Assert.NotNull(levels);
        Assert.True(g.m_settled > 0, "no puzzle was made of the nearest layouts");
        // The ceiling is the day's budget plus PUZZLE_LAYOUTS for each of the nine puzzles. With a
        // day budget of 0 all the work has to fit into that second part.
        Assert.InRange(g.m_tries, 1, dayLayouts + 9 * KivGenerator.PUZZLE_LAYOUTS);
        string text = KivGenerator.WriteDaily(date, levels);
        // A fresh generator with the same limits must write the same text, while the usual limits
        // must give another one. The second check shows that the small budget really changed the
        // outcome.
        Assert.Equal(text, KivGenerator.WriteDaily(date, new KivGenerator().Daily(date, s_shipped, 1, dayLayouts)));
        Assert.NotEqual(text, KivDaily.Generate(date, s_shipped));
        Assert.NotNull(KivDaily.Read(text, out string problem));
        Assert.Null(problem);
        // The random part of the name keeps runs that share the temp folder from writing over each
        // other's file.
        string file = Path.Combine(Path.GetTempPath(), $"kiv-daily-{Guid.NewGuid():N}");
        File.WriteAllText(file, text);
        try
        {
            var o = new StringWriter();
            Assert.True(Kiv.LevelTool.Program.Run(new[] { "check", file }, o, new StringWriter()) == 0, o.ToString());
        }
        finally { File.Delete(file); }
        // Puzzles settled from the nearest layouts are held to the same rule as the others: none
        // may repeat a shipped one.
        Assert.DoesNotContain(KivGenerator.PuzzleKeys(KivDb.Cut(text)), new HashSet<string>(s_shipped).Contains);
    }

    /// <summary>
    /// The rows put the ends of the calendar at 10000101 and 99991231: a step past either gives
    /// DATE_NONE. The two int limits check that a huge step gives the same answer instead of
    /// overflowing.
    /// </summary>
    public static TheoryData<int, int, int> Calendar => new()
    {
        // date, days on, the date then; DATE_NONE off the calendar's ends or from no date at all
        { 20261231, 1, 20270101 },
        { 20240228, 1, 20240229 },
        { 20000101, -1, 19991231 },
        { 10000101, -1, KivDaily.DATE_NONE },
        { 99991231, 1, KivDaily.DATE_NONE },
        { 99991228, 3, 99991231 },
        { 20260101, int.MaxValue, KivDaily.DATE_NONE },
        { 20260101, int.MinValue, KivDaily.DATE_NONE },
        { 101, 0, KivDaily.DATE_NONE },
        { 20230229, 0, KivDaily.DATE_NONE },
        { int.MinValue, 1, KivDaily.DATE_NONE },
        { KivDaily.DATE_NONE, 1, KivDaily.DATE_NONE },
    };

    [Theory]
    [MemberData(nameof(Calendar))]
    public void DaysAddUpForEveryNumberAndNothingThrows(int date, int days, int expected)
    {
        Assert.Equal(expected, KivDaily.AddDays(date, days));
        // DaysBetween undoes AddDays and keeps the sign: from 20000101 to 19991231 is -1. Where
        // the step left the calendar, expected is DATE_NONE and the distance is int.MaxValue.
        Assert.Equal(expected == KivDaily.DATE_NONE ? int.MaxValue : days, KivDaily.DaysBetween(date, expected));
        // ToDay gives null for exactly the numbers IsValid refuses.
        Assert.Equal(KivDaily.IsValid(date), KivDaily.ToDay(date) != null);
    }

    /// <summary>
    /// Both the dashed and the plain eight-digit form are read. 2023-02-29 has the right form but
    /// is no day of that year, so it gives DATE_NONE like text in the wrong order.
    /// </summary>
    [Theory]
    [InlineData("2026-12-24", 20261224)]
    [InlineData("20240229", 20240229)]
    [InlineData("2023-02-29", KivDaily.DATE_NONE)]
    [InlineData("2026-13-01", KivDaily.DATE_NONE)]
    [InlineData("24-12-2026", KivDaily.DATE_NONE)]
    [InlineData("", KivDaily.DATE_NONE)]
    public void DatesAreReadAsYearMonthDay(string text, int date) => Assert.Equal(date, KivDaily.Parse(text));

    [Fact]
    public void TheLevelToolPrintsTheDayAndRefusesABadDate()
    {
        var o = new StringWriter();
        Assert.Equal(0, Kiv.LevelTool.Program.Run(new[] { "daily", "--date", "2026-12-24" }, o, new StringWriter()));
        // The tool must print exactly what Generate returns for these keys, with nothing added
        // around it.
        Assert.Equal(KivDaily.Generate(20261224, s_shipped), o.ToString());
        var e = new StringWriter();
        Assert.Equal(2, Kiv.LevelTool.Program.Run(new[] { "daily", "--date", "12/24/2026" }, new StringWriter(), e));
        Assert.Contains("--date", e.ToString());
    }

    /// <summary>
    /// Part of the message that the game's options and the level tool share word for word. The
    /// range is narrower than the calendar of AddDays, which reaches from the year 1000 to 9999.
    /// </summary>
    const string RANGE = "expected a date from 2000-01-01 to 2999-12-31 as YYYY-MM-DD";

    /// <summary>Dates the record cannot hold, the ends of the calendar among them, are refused in one line by the game and the tool alike.</summary>
    [Theory]
    [InlineData("0001-01-01")]
    [InlineData("0999-12-31")]
    [InlineData("1999-12-31")]
    [InlineData("3000-01-01")]
    [InlineData("9999-12-31")]
    public void DatesOutsideTheRecordAreRefused(string date)
    {
        // The game reports a bad date by throwing, the tool by exit code 2 and a line on its error
        // writer. The wording after the tool's own prefix has to match.
        var e = Assert.Throws<ArgumentException>(() => Kiv.Desktop.Options.Parse(new[] { "--date", date }));
        Assert.Equal($"bad value '{date}' for --date: {RANGE}", e.Message);
        foreach (var args in new[] { new[] { "daily", "--date", date }, new[] { "daily", "--bench", "--date", date } })
        {
            var err = new StringWriter();
            var o = new StringWriter();
            Assert.Equal(2, Kiv.LevelTool.Program.Run(args, o, err));
            Assert.Equal("", o.ToString());
            Assert.StartsWith($"LevelTool: bad value '{date}' for --date: {RANGE}\n", err.ToString());
        }
    }

    [Fact]
    public void TheRecordsFirstAndLastDatesPlayAndTheBenchStopsAtTheLast()
    {
        Assert.Equal(20000101, Kiv.Desktop.Options.Parse(new[] { "--date", "2000-01-01" }).Date);
        Assert.Equal(29991231, Kiv.Desktop.Options.Parse(new[] { "--date", "2999-12-31" }).Date);
        var o = new StringWriter();
        // The day after 2999-12-31 lies outside the range, so a bench starting there measures a
        // single day: one line for it and one for the median.
        Assert.Equal(0, Kiv.LevelTool.Program.Run(new[] { "daily", "--bench", "--date", "2999-12-31" }, o, new StringWriter()));
        var lines = o.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("29991231: daily ", lines[0]);
        Assert.Contains("(median of 1 days", lines[1]);
    }

    [Fact]
    public void TheSurveyWritesEveryDateOfItsRangeAndChecksEach()
    {
        // Splitting the work between two jobs may change the times but not the dates covered or
        // the form of the report.
        foreach (var jobs in new[] { "1", "2" })
        {
            var o = new StringWriter();
            var e = new StringWriter();
            int code = Kiv.LevelTool.Program.Run(new[] { "daily", "--survey", "--from", "2026-12-23", "--to", "2026-12-25", "--jobs", jobs }, o, e);
            Assert.True(code == 0, o + e.ToString());
            var lines = o.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.StartsWith($"daily --survey: 3 dates from 2026-12-23 to 2026-12-25, each written alone on one thread ({jobs} job", lines[0]);
            Assert.Equal("slowest:", lines[1]);
            // Both ends of the range count, giving three dates. They are listed by time taken,
            // which differs from run to run, so they are sorted before the comparison.
            Assert.Equal(new[] { "2026-12-23", "2026-12-24", "2026-12-25" }, lines[2..5].Select(l => l.Trim()[..10]).Order());
            Assert.Matches(@"^  2026-12-2\d  \d+\.\d{3} s  \d+ layouts$", lines[2]);
            Assert.StartsWith("most layouts: 2026-12-2", lines[5]);
            Assert.Matches(@"^median \d+\.\d{3} s, slowest \d+\.\d{3} s, total \d+\.\d s; 0 dates made a puzzle of its nearest layouts$", lines[6]);
            Assert.Equal("every date passed the check", lines[^1]);
        }
    }

    /// <summary>
    /// Each row breaks one rule: an end of the range missing, the ends swapped, a date out of
    /// range, survey options without --survey, --date along with it, or no jobs at all.
    /// </summary>
    [Theory]
    [InlineData(new[] { "daily", "--survey", "--from", "2026-01-01" }, "--survey needs --from and --to")]
    [InlineData(new[] { "daily", "--survey", "--from", "2026-01-02", "--to", "2026-01-01" }, "--from 2026-01-02 lies after --to 2026-01-01")]
    [InlineData(new[] { "daily", "--survey", "--from", "1999-12-31", "--to", "2026-01-01" }, "bad value '1999-12-31' for --from: expected a date from 2000-01-01")]
    [InlineData(new[] { "daily", "--from", "2026-01-01", "--to", "2026-01-02" }, "--from, --to, --jobs and --part go with --survey")]
    [InlineData(new[] { "daily", "--survey", "--date", "2026-01-01" }, "--survey takes --from and --to, not --date or --bench")]
    [InlineData(new[] { "daily", "--survey", "--from", "2026-01-01", "--to", "2026-01-01", "--jobs", "0" }, "bad value '0' for --jobs")]
    public void ABadSurveyIsRefusedInOneLine(string[] args, string message)
    {
        var e = new StringWriter();
        var o = new StringWriter();
        Assert.Equal(2, Kiv.LevelTool.Program.Run(args, o, e));
        Assert.Equal("", o.ToString());
        // Only the start is compared, which lets a row stop partway through a long message, as the
        // 1999-12-31 row does.
        Assert.StartsWith("LevelTool: " + message, e.ToString());
    }
}

/// <summary>The record of days: paying once, the streak, the window of days and saves of other versions.</summary>
public class DailySaveTests
{
    /// <summary>
    /// The day is passed to the record as a number, so these tests do not depend on the machine's
    /// clock.
    /// </summary>
    const int TODAY = 20261224;

    [Fact]
    public void AWinPaysOncePerDateAndAReplayOnlyRaisesTheStars()
    {
        var s = new KivDailySave();
        // Book returns the diamonds paid. A first win pays 1, or 2 with all three stars. Going
        // from 2 stars to 3 later pays nothing, so the 2 is there only for a first win with full
        // stars.
        Assert.Equal(1, s.Book(20261224, 0, 2, TODAY));
        Assert.Equal(0, s.Book(20261224, 0, 3, TODAY));
        Assert.Equal(3, s.GetStars(20261224, 0));
        Assert.Equal(0, s.Book(20261224, 0, 1, TODAY));
        Assert.Equal(3, s.GetStars(20261224, 0));
        Assert.Equal(2, s.Book(20261224, 1, 3, TODAY));
        Assert.Equal(1, s.Book(20261223, 0, 0, TODAY));
        // A win without stars is stored as 0, which differs from the -1 of a level not won. In the
        // text these are '0' and '-', and the newest day comes first.
        Assert.Equal(0, s.GetStars(20261223, 0));
        Assert.Equal(-1, s.GetStars(20261224, 2));
        Assert.Equal(6, s.GetStarCount(20261224));
        Assert.Equal("20261224:33-;20261223:0--", s.WriteDays(TODAY));
    }

    public static TheoryData<string, int[], int, int> Streaks => new()
    {
        // what, days won in the order played, the day asked, streak
        { "three days in a row", new[] { 20261222, 20261223, 20261224 }, 20261224, 3 },
        { "still alive the next day", new[] { 20261222, 20261223 }, 20261224, 2 },
        { "lost after a day missed", new[] { 20261222, 20261223 }, 20261225, 0 },
        { "a gap starts again", new[] { 20261220, 20261221, 20261223, 20261224 }, 20261224, 2 },
        { "across the year", new[] { 20261231, 20270101 }, 20270101, 2 },
        { "a past day played late changes nothing", new[] { 20261223, 20261224, 20261210 }, 20261224, 2 },
    };

    [Theory]
    [MemberData(nameof(Streaks))]
    public void TheStreakCountsWholeDaysInARow(string what, int[] days, int today, int streak)
    {
        var s = new KivDailySave();
        // All the levels of a day are booked, because only a complete day counts. In the gap row,
        // 20 and 21 December are cut off by the missing 22nd, so 23 and 24 make a streak of 2.
        foreach (int day in days)
            for (int l = 0; l < KivGenerator.DAILY_LEVELS; l++) s.Book(day, l, 1, today);
        Assert.True(streak == s.GetStreak(today), what);
        // a day only partly won is no part of a streak
        int next = KivDaily.AddDays(today, 1);
        // A single level won on the following day must leave the answer for today as it was.
        s.Book(next, 0, 3, next);
        Assert.Equal(streak, s.GetStreak(today));
    }

    [Fact]
    public void SixtyDaysAreKeptBackFromToday()
    {
        var s = new KivDailySave();
        int date = 20261001;
        // The 61 days run from 1 October to 30 November, each booked as its own today. Sixty days
        // counted back from the 30th, that day included, begin on 2 October, so just the first one
        // drops out.
        for (int d = 0; d < 61; d++, date = KivDaily.AddDays(date, 1)) s.Book(date, 0, 1, date);
        string text = s.WriteDays(20261130);
        Assert.Equal(60, text.Split(';').Length);
        Assert.DoesNotContain("20261001:", text);
        Assert.Contains("20261002:", text);
    }

    /// <summary>
    /// Counted back from 2026-12-24, the sixtieth day is 2026-10-26, which still pays; the 25th is
    /// one too early. A new win on a day to come is refused, but such a day already in the record
    /// stays.
    /// </summary>
    public static TheoryData<string, string, int, int, string> Windows => new()
    {
        // what, the record, the date won twice with every star, the diamonds of both wins, the record then (today is 2026-12-24)
        { "today pays once", "20261223:333;20261222:333", 20261224, 2, "20261224:3--;20261223:333;20261222:333" },
        { "the window's first day pays once", "20261224:3--", 20261026, 2, "20261224:3--;20261026:3--" },
        { "a day before the window pays nothing, however often", "20261224:3--", 20261025, 0, "20261224:3--" },
        { "a day long past pays nothing", "20261224:3--;20261223:333", 20260601, 0, "20261224:3--;20261223:333" },
        { "a day to come pays nothing and wipes nothing", "20261224:3--;20261223:333;20261222:333", 20270601, 0, "20261224:3--;20261223:333;20261222:333" },
        { "days written while the clock was ahead stay", "20270601:3--;20261224:3--", 20261223, 2, "20270601:3--;20261224:3--;20261223:3--" },
        { "days before the window go", "20261224:3--;20261025:333;20261026:333", 20261224, 0, "20261224:3--;20261026:333" },
    };

    /// <summary>Each win is saved and read back, as the game does between two plays of the same date.</summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void TheRecordsWindowEndsOnTheRealToday(string what, string record, int date, int diamonds, string after)
    {
        var s = new KivDailySave();
        s.Read(record, "");
        int paid = s.Book(date, 0, 3, TODAY);
        // Writing and reading back between the two wins would expose a payment that was forgotten:
        // a day dropped from the text would pay again and raise the sum from 2 to 4.
        s.Read(s.WriteDays(TODAY), "");
        paid += s.Book(date, 0, 3, TODAY);
        Assert.True(diamonds == paid, $"{what}: paid {paid}");
        Assert.Equal(after, s.WriteDays(TODAY));
    }

    [Fact]
    public void WhatALaterVersionWroteIsKeptAndWhatThisOneReadsStillCounts()
    {
        var s = new KivDailySave();
        // In "3-2x7" the first three characters are the stars of the three levels, and the tail
        // "x7" is carried along. "1" is short, so its other levels count as not won and it is
        // written back as "1--". The unreadable entry moves to the end.
        s.Read("20261224:3-2x7;garbage;20261223:1;20261222:333", "20261222:4:long");
        Assert.Equal(2, s.GetStars(20261224, 2));
        Assert.Equal(-1, s.GetStars(20261223, 1));
        // The streak text gives 4 days ending on 20261222, still alive on the 23rd. Its extra
        // ":long" has to come back unchanged, as the win booked below does not complete a day.
        Assert.Equal(4, s.GetStreak(20261223));
        Assert.Equal(0, s.Book(20261224, 0, 3, TODAY));
        Assert.Equal("20261224:3-2x7;20261223:1--;20261222:333;garbage", s.WriteDays(TODAY));
        Assert.Equal("20261222:4:long", s.WriteStreak());
    }
}

/// <summary>The daily door on the map and the daily levels in the game.</summary>
[Collection("game")]
public class DailyGameTests
{
    static void SetClock(GameHarness h, DateTime now) => ((FixedClock)h.Backend.Clock).Now = now;

    /// <summary>
    /// Opens the map with the day's levels already written, so a click on the door can enter a
    /// level without waiting. Clearing the fixed date makes the game go by the harness clock, which
    /// stands at 2026-01-01 until SetClock moves it.
    /// </summary>
    static GameHarness Map(MemoryPrefs prefs = null, int width = 540, int height = 960)
    {
        KivDaily.s_fixedDate = KivDaily.DATE_NONE;
        var h = Progress.Start(prefs, width: width, height: height);
        h.Frame();
        Assert.True(h.Game.m_daily.WaitReady());
        return h;
    }

    /// <summary>A win of the open daily level with these stars, through the result popup.</summary>
    static void Win(GameHarness h, int stars)
    {
        var level = h.Game.m_level;
        // Sets all three flags, so stars from an earlier win cannot remain: 2 gives true, true,
        // false. Showing the result directly stands for playing the level to its end.
        for (int i = 0; i < 3; i++) level.m_stars[i] = i < stars;
        h.Game.ShowResult(G.RESULT_SUCCESS);
        h.Frame();
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2400)]
    [InlineData(960, 540)]
    public void TheDoorIsOnScreenAndOpensTheDaysFirstLevel(int width, int height)
    {
        var h = Map(width: width, height: height);
        var map = h.Game.m_map;
        var r = map.m_rcDaily;
        // The door must lie below the header and inside the canvas. It is compared with the game's
        // own canvas height, not the window's pixels, so the same check holds for tall and wide
        // windows.
        Assert.True(r.y >= map.m_rcHeader.height && r.Bottom() <= h.Game.m_rcGame.height && r.Right() <= G.DEFAULT_WIDTH,
            $"the door {r.x},{r.y} {r.width}x{r.height} is off the {h.Game.m_rcGame.height} high canvas");
        // Level slots end to the left of the door, so no click can fall on both.
        Assert.All(map.m_rcLevels, slot => Assert.True(slot.Right() <= r.x));
        h.Click(r);
        Assert.Equal(G.STATE_APP_LEVEL, h.Game.m_state);
        Assert.Equal(0, h.Game.m_level.m_daily);
        Assert.Equal(20260101, h.Game.m_level.m_dailyDate);
    }

    [Fact]
    public void ADailyWinPaysOnceOpensNothingInTheTowerAndShowsOnTheDoor()
    {
        var h = Map();
        h.Click(h.Game.m_map.m_rcDaily);
        Win(h, 3);
        Assert.Equal(2, h.Save().m_diamonds);
        // A daily win must leave the tower's second level closed, although the diamonds go into
        // the same save.
        Assert.False(h.Save().m_levels[1]);
        Assert.Equal("20260101:3--", h.Prefs().GetString("daily", ""));
        h.Click(((KivPopupResult)h.Game.GetPopup()).m_rcClose);
        Assert.Equal(G.STATE_APP_MAP, h.Game.m_state);
        h.Frame();
        Assert.Equal("3", h.Game.m_map.m_textDailyStars.Text);
        // the door goes on to the next level of the day; level 1 again pays nothing
        h.Click(h.Game.m_map.m_rcDaily);
        Assert.Equal(1, h.Game.m_level.m_daily);
        // The door now leads to level index 1, so the first level has to be loaded directly to win
        // it again.
        h.Game.LoadDaily(0);
        Win(h, 3);
        Assert.Equal(2, h.Save().m_diamonds);
    }

    [Fact]
    public void ALevelOpenedBeforeMidnightIsBookedUnderItsDay()
    {
        // The stored streak is six days ending on the eve of the level's date, so finishing
        // 2026-01-01 would make it seven. The single level won below does not finish that day, and
        // the label stays at x6.
        var h = Map(Progress.Store(("streak", "20251231:6")));
        SetClock(h, new DateTime(2026, 1, 1, 23, 59, 50));
        h.Frame();
        h.Click(h.Game.m_map.m_rcDaily);
        SetClock(h, new DateTime(2026, 1, 2, 0, 0, 10));
        Win(h, 1);
        Assert.Equal(1, h.Save().m_daily.GetStars(20260101, 0));
        Assert.Equal(-1, h.Save().m_daily.GetStars(20260102, 0));
        Assert.Equal("x6", h.Game.m_map.m_textStreak.Text);
    }

    /// <summary>
    /// The window for that today starts on 2026-10-26. 1 December lies inside and pays once; 1 June
    /// comes before it and the next year's June after today.
    /// </summary>
    public static TheoryData<int, int, string> FixedDays => new()
    {
        // the date fixed, diamonds of two wins with every star, what the success popup says (today is 2026-12-24)
        { 20261201, 2, null },
        { 20260601, 0, KivPopupResult.PAST_DAY },
        { 20270601, 0, KivPopupResult.FUTURE_DAY },
    };

    /// <summary>A date fixed outside the record's sixty days plays, pays nothing however often it is won, says why, and leaves the record alone.</summary>
    [Theory]
    [MemberData(nameof(FixedDays))]
    public void AFixedDateOutsideTheRecordPaysNothingAndSaysSo(int date, int diamonds, string says)
    {
        const string RECORD = "20261224:3--;20261223:333;20261222:333";
        var h = Map(Progress.Store(("daily", RECORD)));
        SetClock(h, new DateTime(2026, 12, 24, 20, 0, 0));
        KivDaily.s_fixedDate = date;
        try
        {
            // The frame lets the game take up the new date. Only then does waiting concern that
            // day's levels and not those Map had prepared.
            h.Frame();
            Assert.True(h.Game.m_daily.WaitReady());
            for (int play = 0; play < 2; play++)
            {
                h.Click(h.Game.m_map.m_rcDaily);
                Assert.Equal(date, h.Game.m_level.m_dailyDate);
                // After a paid first win the door would lead on to the second level, so the first
                // is loaded again to make both plays win the same one.
                h.Game.LoadDaily(0);
                Win(h, 3);
                var popup = (KivPopupResult)h.Game.GetPopup();
                // The saying depends on the date, not on the diamonds: 1 December pays nothing on
                // its second win, yet m_unpaid is still null.
                Assert.Equal(says, popup.m_unpaid);
                var texts = h.NextFrame().TopPopup().Texts().Select(t => t.Text).ToList();
                // Drawn texts are compared without their spaces. With no saying expected, the
                // search is for null, which the list must not contain, so both sides are false.
                Assert.Equal(says != null, texts.Contains(says?.Replace(" ", "")));
                h.Click(popup.m_rcClose);
                h.Frame();
            }
            Assert.Equal(diamonds, h.Save().m_diamonds);
            string saved = h.Prefs().GetString("daily", "");
            // The older days have to survive word for word, and the date played is in the saved
            // text only if it counts for the record.
            Assert.Contains(RECORD, saved);
            Assert.Equal(says == null, saved.Contains($"{date}:"));
        }
        finally { KivDaily.s_fixedDate = KivDaily.DATE_NONE; }
    }

    [Fact]
    public void ThePopupsSayingsFitTheBody()
    {
        var h = Map();
        foreach (var text in new[] { KivPopupResult.PAST_DAY, KivPopupResult.FUTURE_DAY })
        {
            // The line may use the popup's width less 25 units on each side. A longer wording, or
            // one with anything but capitals and spaces, fails here.
            Assert.True(h.Game.m_font.GetTextSize(text, KivPopupResult.UNPAID_SCALE).x <= KivPopup.WIDTH - 2 * 25, text);
            Assert.All(text, c => Assert.True(c == ' ' || (c >= 'A' && c <= 'Z'), text));
        }
        Assert.All(KivDailyDoor.FAILED, c => Assert.True(c == ' ' || (c >= 'A' && c <= 'Z')));
    }

    public static TheoryData<string> Waits => new() { "ready", "failed", "failed before the click", "a click elsewhere", "escape" };

    /// <summary>
    /// A click on the door while the day's levels are written, the worker held back by the test: the first level
    /// opens once they are there, a failed day says so, and a click elsewhere or Escape gives up the wait.
    /// </summary>
    [Theory]
    [MemberData(nameof(Waits))]
    public void AClickWhileTheDayIsWrittenWaitsForIt(string what)
    {
        var h = Map();
        // The test completes this task itself, so it decides whether the levels arrive, fail
        // (null) or are still pending when the door is clicked.
        var worker = new TaskCompletionSource<string>();
        h.Game.m_daily = new KivDaily { m_start = (date, keys) => worker.Task };
        h.Frame();
        string text = what.StartsWith("failed", StringComparison.Ordinal) ? null : KivDaily.Generate(20260101, KivGenerator.PuzzleKeys(h.Game.m_db));
        if (what == "failed before the click")
        {
            worker.SetResult(null);
            h.Frame();
        }
        var map = h.Game.m_map;
        h.Click(map.m_rcDaily);
        if (what == "a click elsewhere") h.Click(map.m_rcDaily.CenterX(), map.m_rcDaily.Bottom() + 100);
        if (what == "escape") h.BackKey();
        h.Frames(10);
        // Ten frames on, no case may have entered a level, whether the wait is still on, was given
        // up or ended in failure.
        Assert.Equal(G.STATE_APP_MAP, h.Game.m_state);
        // In "failed before the click" the task is already complete, and setting a result twice
        // would throw.
        if (!worker.Task.IsCompleted) worker.SetResult(text);
        h.Frames(2);
        // Escape during the wait must end only the wait, not ask the application to quit.
        Assert.False(h.Backend.App.QuitRequested);
        switch (what)
        {
            case "ready":
                Assert.Equal(G.STATE_APP_LEVEL, h.Game.m_state);
                Assert.Equal(0, h.Game.m_level.m_daily);
                Assert.Equal(20260101, h.Game.m_level.m_dailyDate);
                break;
            case "failed":
            case "failed before the click":
                Assert.Same(h.Game.m_message, h.Game.GetPopup());
                Assert.Equal(KivDailyDoor.FAILED, h.Game.m_message.m_text);
                break;
            default:
                Assert.Equal(G.STATE_APP_MAP, h.Game.m_state);
                Assert.False(h.Game.HasPopup());
                // The levels did arrive after the wait was given up, so staying on the map is due
                // to the cancelled click and not to a missing day.
                Assert.True(h.Game.m_daily.IsReady());
                break;
        }
    }

    [Fact]
    public void AFixedDatePlaysThatDayAndAnOldSaveHasNoDayPlayed()
    {
        var h = Map(Progress.Store(("stars", "3")));
        // A save that holds only the tower's stars has no "daily" entry and must load as an empty
        // record.
        Assert.Empty(h.Save().m_daily.m_days);
        KivDaily.s_fixedDate = 20251120;
        try
        {
            h.Frame();
            Assert.True(h.Game.m_daily.WaitReady());
            // The fixed date takes precedence over the clock's 2026-01-01, both for the levels
            // prepared and for the one the door opens.
            Assert.Equal(20251120, h.Game.m_daily.m_date);
            h.Click(h.Game.m_map.m_rcDaily);
            Assert.Equal(20251120, h.Game.m_level.m_dailyDate);
        }
        finally { KivDaily.s_fixedDate = KivDaily.DATE_NONE; }
        Assert.Equal(20251120, Kiv.Desktop.Options.Parse(new[] { "--date", "2025-11-20" }).Date);
        Assert.Throws<ArgumentException>(() => Kiv.Desktop.Options.Parse(new[] { "--date", "tomorrow" }));
    }
}
