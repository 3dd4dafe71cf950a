using Kiv.Platform;
using Kiv.Platform.Headless;

namespace Kiv.Tests;

/// <summary>The daily tower's levels: the same for a date everywhere, different from day to day, each puzzle sound.</summary>
public class DailyGeneratorTests
{
    static readonly List<string> s_shipped =
        KivGenerator.PuzzleKeys(KivDb.Cut(File.ReadAllText(Path.Combine(GameHarness.FindAssets(), "Text", "db"))));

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
                Assert.Equal(9, keys.Count);
                Assert.Equal(9, keys.Distinct().Count());
                Assert.DoesNotContain(keys, shipped.Contains);
                foreach (var key in keys)
                {
                    var rows = key.Split('/');
                    var tree = KivTree.Explore(rows);
                    Assert.False(tree.m_unbounded, $"{date}: {key} loops or outgrows its rows");
                    Assert.True(tree.m_touchWins[string.Concat(rows).IndexOf('*')] > 0, $"{date}: {key} has no winning way past the star");
                }
                string file = Path.Combine(dir, $"{date}");
                File.WriteAllText(file, text);
                var o = new StringWriter();
                int code = Kiv.LevelTool.Program.Run(new[] { "check", file }, o, new StringWriter());
                Assert.True(code == 0, $"{date}:\n{o}");
            }
        }
        finally { Directory.Delete(dir, true); }
    }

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
        Assert.Equal(KivDaily.Generate(20261224, s_shipped), o.ToString());
        var e = new StringWriter();
        Assert.Equal(2, Kiv.LevelTool.Program.Run(new[] { "daily", "--date", "12/24/2026" }, new StringWriter(), e));
        Assert.Contains("--date", e.ToString());
    }
}

/// <summary>The record of days: paying once, the streak, the window of days and saves of other versions.</summary>
public class DailySaveTests
{
    [Fact]
    public void AWinPaysOncePerDateAndAReplayOnlyRaisesTheStars()
    {
        var s = new KivDailySave();
        Assert.Equal(1, s.Book(20261224, 0, 2));
        Assert.Equal(0, s.Book(20261224, 0, 3));
        Assert.Equal(3, s.GetStars(20261224, 0));
        Assert.Equal(0, s.Book(20261224, 0, 1));
        Assert.Equal(3, s.GetStars(20261224, 0));
        Assert.Equal(2, s.Book(20261224, 1, 3));
        Assert.Equal(1, s.Book(20261223, 0, 0));
        Assert.Equal(0, s.GetStars(20261223, 0));
        Assert.Equal(-1, s.GetStars(20261224, 2));
        Assert.Equal(6, s.GetStarCount(20261224));
        Assert.Equal("20261224:33-;20261223:0--", s.WriteDays());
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
        foreach (int day in days)
            for (int l = 0; l < KivGenerator.DAILY_LEVELS; l++) s.Book(day, l, 1);
        Assert.True(streak == s.GetStreak(today), what);
        // a day only partly won is no part of a streak
        s.Book(KivDaily.AddDays(today, 1), 0, 3);
        Assert.Equal(streak, s.GetStreak(today));
    }

    [Fact]
    public void SixtyDaysAreKeptBackFromTheNewest()
    {
        var s = new KivDailySave();
        int date = 20261001;
        for (int d = 0; d < 61; d++, date = KivDaily.AddDays(date, 1)) s.Book(date, 0, 1);
        string text = s.WriteDays();
        Assert.Equal(60, text.Split(';').Length);
        Assert.DoesNotContain("20261001:", text);
        Assert.Contains("20261002:", text);
    }

    [Fact]
    public void WhatALaterVersionWroteIsKeptAndWhatThisOneReadsStillCounts()
    {
        var s = new KivDailySave();
        s.Read("20261224:3-2x7;garbage;20261223:1;20261222:333", "20261222:4:long");
        Assert.Equal(2, s.GetStars(20261224, 2));
        Assert.Equal(-1, s.GetStars(20261223, 1));
        Assert.Equal(4, s.GetStreak(20261223));
        Assert.Equal(0, s.Book(20261224, 0, 3));
        Assert.Equal("20261224:3-2x7;20261223:1--;20261222:333;garbage", s.WriteDays());
        Assert.Equal("20261222:4:long", s.WriteStreak());
    }
}

/// <summary>The daily door on the map and the daily levels in the game.</summary>
[Collection("game")]
public class DailyGameTests
{
    static void SetClock(GameHarness h, DateTime now) => ((FixedClock)h.Backend.Clock).Now = now;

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
        Assert.True(r.y >= map.m_rcHeader.height && r.Bottom() <= h.Game.m_rcGame.height && r.Right() <= G.DEFAULT_WIDTH,
            $"the door {r.x},{r.y} {r.width}x{r.height} is off the {h.Game.m_rcGame.height} high canvas");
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
        Assert.False(h.Save().m_levels[1]);
        Assert.Equal("20260101:3--", h.Prefs().GetString("daily", ""));
        h.Click(((KivPopupResult)h.Game.GetPopup()).m_rcClose);
        Assert.Equal(G.STATE_APP_MAP, h.Game.m_state);
        h.Frame();
        Assert.Equal("3", h.Game.m_map.m_textDailyStars.Text);
        // the door goes on to the next level of the day; level 1 again pays nothing
        h.Click(h.Game.m_map.m_rcDaily);
        Assert.Equal(1, h.Game.m_level.m_daily);
        h.Game.LoadDaily(0);
        Win(h, 3);
        Assert.Equal(2, h.Save().m_diamonds);
    }

    [Fact]
    public void ALevelOpenedBeforeMidnightIsBookedUnderItsDay()
    {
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

    [Fact]
    public void AFixedDatePlaysThatDayAndAnOldSaveHasNoDayPlayed()
    {
        var h = Map(Progress.Store(("stars", "3")));
        Assert.Empty(h.Save().m_daily.m_days);
        KivDaily.s_fixedDate = 20251120;
        try
        {
            h.Frame();
            Assert.True(h.Game.m_daily.WaitReady());
            Assert.Equal(20251120, h.Game.m_daily.m_date);
            h.Click(h.Game.m_map.m_rcDaily);
            Assert.Equal(20251120, h.Game.m_level.m_dailyDate);
        }
        finally { KivDaily.s_fixedDate = KivDaily.DATE_NONE; }
        Assert.Equal(20251120, Kiv.Desktop.Options.Parse(new[] { "--date", "2025-11-20" }).Date);
        Assert.Throws<ArgumentException>(() => Kiv.Desktop.Options.Parse(new[] { "--date", "tomorrow" }));
    }
}
