using Kiv.LevelTool;
using Xunit;

namespace Kiv.Tests;

/// <summary>
/// Every shipped puzzle played through every sequence of choices, and the hint asked at every choice
/// the hero can reach, in the real level. Built once for all the checks below.
/// </summary>
public sealed class ShippedHints
{
    /// <summary>One choice the hero can reach: what play says of each ladder and what the hint says.</summary>
    public sealed class Point
    {
        public string Where;
        public bool WinA, WinB, StarA, StarB;
        public int WayA, WayB, Choice;
        public bool PlainA, PlainB, Answered, Untouched;
    }

    public readonly List<Point> Points = new();
    public readonly List<string> Errors = new();

    public ShippedHints()
    {
        var driver = new GameDriver(File.ReadAllText(Path.Combine(GameHarness.FindAssets(), "Text", "db")));
        var hint = new KivHint();
        for (int level = 0; level < G.LEVEL_COUNT; level++)
        {
            driver.LoadLevel(level);
            for (int p = 0; p < 3; p++)
            {
                var s = PuzzleSurvey.Run(driver, level, p, confirm: false);
                if (s.m_error != null || s.m_neverEnds) { Errors.Add($"{s.Name}: {s.m_error?.Message ?? "a run never ends"}"); continue; }
                var wins = s.Winning.Select(w => w.Text).ToList();
                var stars = s.Starred.Select(w => w.Text).ToList();
                var prefixes = new HashSet<string>();
                foreach (var run in s.m_runs)
                    for (int k = 0; k < run.m_choices.Count; k++)
                    {
                        var prefix = run.m_choices.Take(k).ToList();
                        string text = Letters(prefix);
                        if (!prefixes.Add(text)) continue;
                        driver.Retry(p);
                        var a = driver.Play(p, prefix, prefix.Count);
                        var lv = driver.Level;
                        if (a.m_outcome != Outcome.TooLong || !lv.IsInputReady() || !lv.m_row.m_hasChoice)
                        {
                            Errors.Add($"{s.Name} after {text}: the replay does not stop at the choice");
                            continue;
                        }
                        string before = Live(lv);
                        var pt = new Point
                        {
                            Where = $"{s.Name} {(text.Length == 0 ? "at the start" : "after " + text)}",
                            WinA = wins.Any(w => w.StartsWith(text + "A", StringComparison.Ordinal)),
                            WinB = wins.Any(w => w.StartsWith(text + "B", StringComparison.Ordinal)),
                            StarA = stars.Any(w => w.StartsWith(text + "A", StringComparison.Ordinal)),
                            StarB = stars.Any(w => w.StartsWith(text + "B", StringComparison.Ordinal)),
                        };
                        pt.Answered = hint.Ask(lv, star: false);
                        pt.PlainA = hint.m_wayA != KivHint.WAY_NONE;
                        pt.PlainB = hint.m_wayB != KivHint.WAY_NONE;
                        pt.Answered &= hint.Ask(lv);
                        pt.WayA = hint.m_wayA;
                        pt.WayB = hint.m_wayB;
                        pt.Choice = hint.Choice();
                        pt.Untouched = Live(lv) == before;
                        Points.Add(pt);
                    }
            }
        }
    }

    static string Letters(IEnumerable<bool> choices) => string.Concat(choices.Select(b => b ? 'B' : 'A'));

    /// <summary>Everything of the hero's puzzle that play changes, as text.</summary>
    static string Live(KivLevel lv)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append(lv.m_row.m_index).Append(' ').Append(lv.m_posHero).Append(' ').Append(lv.GetStarCount()).Append(' ');
        foreach (var row in lv.m_row.m_puzzle.m_rows)
            foreach (var item in row.m_items) sb.Append(item.m_flag ? '1' : '0').Append(item.m_dc);
        return sb.ToString();
    }
}

[Collection("game")]
public sealed class HintTests : IClassFixture<ShippedHints>
{
    readonly ShippedHints m_shipped;

    public HintTests(ShippedHints shipped) => m_shipped = shipped;

    [Fact]
    public void EveryShippedChoiceIsReplayedAndAnswered()
    {
        Assert.Empty(m_shipped.Errors);
        // 180 puzzles, each with at least its first choice
        Assert.True(m_shipped.Points.Count > 180, $"{m_shipped.Points.Count} choices");
        Assert.All(m_shipped.Points, p => Assert.True(p.Answered, $"{p.Where}: no answer"));
        Assert.All(m_shipped.Points, p => Assert.True(p.Untouched, $"{p.Where}: asking changed the level"));
    }

    /// <summary>A ladder leads on exactly when some way of play from it wins, at every choice of every puzzle.</summary>
    [Fact]
    public void TheHintAgreesWithPlayAtEveryChoice()
    {
        var wrong = m_shipped.Points
            .Where(p => p.PlainA != p.WinA || p.PlainB != p.WinB
                || (p.WayA != KivHint.WAY_NONE) != p.WinA || (p.WayB != KivHint.WAY_NONE) != p.WinB)
            .Select(p => $"{p.Where}: play A {p.WinA} B {p.WinB}, hint A {p.WayA} B {p.WayB}, plain A {p.PlainA} B {p.PlainB}")
            .ToList();
        Assert.Empty(wrong);
        // the stuck states the popup speaks of are there too
        Assert.Contains(m_shipped.Points, p => !p.WinA && !p.WinB && p.Choice == -1);
    }

    /// <summary>The ladder shown always leads on, and keeps the star whenever a winning way that takes it is left.</summary>
    [Fact]
    public void TheShownLadderLeadsOnAndKeepsTheStarWhenItCan()
    {
        var wrong = new List<string>();
        foreach (var p in m_shipped.Points)
        {
            if (!p.WinA && !p.WinB) continue;
            bool shownWins = p.Choice == 0 ? p.WinA : p.Choice == 1 && p.WinB;
            bool starLeft = p.StarA || p.StarB;
            bool shownStars = p.Choice == 0 ? p.StarA : p.Choice == 1 && p.StarB;
            if (!shownWins) wrong.Add($"{p.Where}: shows {p.Choice}, which loses");
            else if (starLeft && !shownStars) wrong.Add($"{p.Where}: shows {p.Choice}, which drops the star");
            if ((p.WayA == KivHint.WAY_STAR) != p.StarA || (p.WayB == KivHint.WAY_STAR) != p.StarB)
                wrong.Add($"{p.Where}: star ways play A {p.StarA} B {p.StarB}, hint A {p.WayA} B {p.WayB}");
        }
        Assert.Empty(wrong);
        // the star changes the answer somewhere, or the preference would be untested
        Assert.Contains(m_shipped.Points, p => p.WinA && p.WinB && p.StarA != p.StarB);
    }
}
