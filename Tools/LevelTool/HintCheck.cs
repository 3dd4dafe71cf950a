using System.Diagnostics;
using System.Text;

namespace Kiv.LevelTool;

/// <summary>One choice the hero can reach in a puzzle: what play says of each ladder, and what the hint says.</summary>
public sealed class HintPoint
{
    /// <summary>The choices that led here, "" at the puzzle's first.</summary>
    public string m_path;
    /// <summary>Some run of play from this ladder wins, or wins with the star.</summary>
    public bool m_winA, m_winB, m_starA, m_starB;
    /// <summary>The hint's answer, and the plain search's (a way to the exit, the star left out).</summary>
    public int m_wayA, m_wayB, m_choice;
    public bool m_plainA, m_plainB;
    public bool m_answered;
    /// <summary>The level as it was before the hint was asked.</summary>
    public bool m_untouched;
    public int m_walks;
    public double m_ms;

    public string Where(PuzzleSurvey s) => $"{s.Name} {(m_path.Length == 0 ? "at the start" : "after " + m_path)}";

    /// <summary>What the hint shows, as a designer reads it: one ladder, both when they are worth the same, or none.</summary>
    public string Says => m_wayA == KivHint.WAY_NONE && m_wayB == KivHint.WAY_NONE ? "none" : m_wayA == m_wayB ? "A or B" : m_choice == 0 ? "A" : "B";
}

/// <summary>The hint asked at every choice of a surveyed puzzle, with the hero brought there by real play.</summary>
public static class HintCheck
{
    public static List<HintPoint> Run(GameDriver driver, PuzzleSurvey s, KivHint hint, List<string> errors)
    {
        var points = new List<HintPoint>();
        var wins = s.Winning.Select(w => w.Text).ToList();
        var stars = s.Starred.Select(w => w.Text).ToList();
        bool Leads(List<string> runs, string path) => runs.Any(w => w.StartsWith(path, StringComparison.Ordinal));
        var seen = new HashSet<string>();
        driver.Step = GameDriver.SEARCH_STEP;
        foreach (var run in s.m_runs)
            for (int k = 0; k < run.m_choices.Count; k++)
            {
                var prefix = run.m_choices.Take(k).ToList();
                string path = k == 0 ? "" : Attempt.Letters(prefix);
                if (!seen.Add(path)) continue;
                driver.Retry(s.m_puzzle);
                var a = driver.Play(s.m_puzzle, prefix, prefix.Count);
                var level = driver.Level;
                var p = new HintPoint { m_path = path };
                if (a.m_outcome != Outcome.TooLong || !level.IsInputReady() || !level.m_row.m_hasChoice)
                {
                    errors.Add($"{p.Where(s)}: the replay does not stop at the choice");
                    continue;
                }
                p.m_winA = Leads(wins, path + "A");
                p.m_winB = Leads(wins, path + "B");
                p.m_starA = Leads(stars, path + "A");
                p.m_starB = Leads(stars, path + "B");
                string before = Live(level);
                p.m_answered = hint.Ask(level, star: false);
                p.m_plainA = hint.m_wayA != KivHint.WAY_NONE;
                p.m_plainB = hint.m_wayB != KivHint.WAY_NONE;
                // the quickest of a few asks: a collection in the middle of one is no part of the search
                p.m_ms = double.MaxValue;
                for (int i = 0; i < 3; i++)
                {
                    long t = Stopwatch.GetTimestamp();
                    p.m_answered &= hint.Ask(level);
                    p.m_ms = Math.Min(p.m_ms, Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                }
                p.m_walks = hint.m_walks;
                p.m_wayA = hint.m_wayA;
                p.m_wayB = hint.m_wayB;
                p.m_choice = hint.Choice();
                p.m_untouched = Live(level) == before;
                points.Add(p);
            }
        return points;
    }

    /// <summary>Everything of the hero's puzzle that play changes, as text.</summary>
    static string Live(KivLevel level)
    {
        var sb = new StringBuilder();
        sb.Append(level.m_row.m_index).Append(' ').Append(level.m_posHero).Append(' ').Append(level.GetStarCount()).Append(' ');
        foreach (var row in level.m_row.m_puzzle.m_rows)
            foreach (var item in row.m_items) sb.Append(item.m_flag ? '1' : '0').Append(item.m_dc).Append(item.m_predictFlag ? 'r' : 'l');
        return sb.ToString();
    }
}
