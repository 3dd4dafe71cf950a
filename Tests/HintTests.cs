using Kiv.LevelTool;
using Xunit;

namespace Kiv.Tests;

/// <summary>
/// Every shipped puzzle played through every sequence of choices, and the hint asked at every choice
/// the hero can reach, in the real level. Built once for all the checks below.
/// </summary>
public sealed class ShippedHints
{
    public readonly List<(PuzzleSurvey survey, HintPoint point)> Points = new();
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
                foreach (var point in HintCheck.Run(driver, s, hint, Errors)) Points.Add((s, point));
            }
        }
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
        // a tunnel that carries the hero back above a choice row asks for more choices than the puzzle has rows
        Assert.Contains(m_shipped.Points, p => p.point.m_path.Length >= p.survey.m_choiceRows);
        Assert.All(m_shipped.Points, p => Assert.True(p.point.m_answered, $"{p.point.Where(p.survey)}: no answer"));
        Assert.All(m_shipped.Points, p => Assert.True(p.point.m_untouched, $"{p.point.Where(p.survey)}: asking changed the level"));
    }

    /// <summary>A ladder leads on exactly when some way of play from it wins, at every choice of every puzzle.</summary>
    [Fact]
    public void TheHintAgreesWithPlayAtEveryChoice()
    {
        var wrong = m_shipped.Points
            .Where(p => p.point.m_plainA != p.point.m_winA || p.point.m_plainB != p.point.m_winB
                || (p.point.m_wayA != KivHint.WAY_NONE) != p.point.m_winA || (p.point.m_wayB != KivHint.WAY_NONE) != p.point.m_winB)
            .Select(p => $"{p.point.Where(p.survey)}: play A {p.point.m_winA} B {p.point.m_winB}, hint A {p.point.m_wayA} B {p.point.m_wayB}, plain A {p.point.m_plainA} B {p.point.m_plainB}")
            .ToList();
        Assert.Empty(wrong);
        // the stuck states the popup speaks of are there too
        Assert.Contains(m_shipped.Points, p => !p.point.m_winA && !p.point.m_winB && p.point.m_choice == -1);
    }

    /// <summary>The ladder shown always leads on, and keeps the star whenever a winning way that takes it is left.</summary>
    [Fact]
    public void TheShownLadderLeadsOnAndKeepsTheStarWhenItCan()
    {
        var wrong = new List<string>();
        foreach (var p in m_shipped.Points)
        {
            if (!p.point.m_winA && !p.point.m_winB) continue;
            bool shownWins = p.point.m_choice == 0 ? p.point.m_winA : p.point.m_choice == 1 && p.point.m_winB;
            bool starLeft = p.point.m_starA || p.point.m_starB;
            bool shownStars = p.point.m_choice == 0 ? p.point.m_starA : p.point.m_choice == 1 && p.point.m_starB;
            if (!shownWins) wrong.Add($"{p.point.Where(p.survey)}: shows {p.point.m_choice}, which loses");
            else if (starLeft && !shownStars) wrong.Add($"{p.point.Where(p.survey)}: shows {p.point.m_choice}, which drops the star");
            if ((p.point.m_wayA == KivHint.WAY_STAR) != p.point.m_starA || (p.point.m_wayB == KivHint.WAY_STAR) != p.point.m_starB)
                wrong.Add($"{p.point.Where(p.survey)}: star ways play A {p.point.m_starA} B {p.point.m_starB}, hint A {p.point.m_wayA} B {p.point.m_wayB}");
        }
        Assert.Empty(wrong);
        // the star changes the answer somewhere, or the preference would be untested
        Assert.Contains(m_shipped.Points, p => p.point.m_winA && p.point.m_winB && p.point.m_starA != p.point.m_starB);
    }
}
