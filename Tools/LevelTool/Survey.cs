namespace Kiv.LevelTool;

/// <summary>Every sequence of choices of one puzzle, played in the real level, and the solver's view of it.</summary>
public sealed class PuzzleSurvey
{
    public int m_level, m_puzzle;
    public string[] m_rows;
    public int m_choiceRows;
    /// <summary>The most choices a run asks for: the choice rows, or more where a tunnel leads back to a row with a choice.</summary>
    public int m_choices;
    /// <summary>A run may ask for this many more choices than the puzzle has choice rows before it counts as lost.</summary>
    public const int EXTRA_CHOICES = 4;
    public readonly List<Attempt> m_runs = new();
    /// <summary>Full sequences of choices (m_choices long) that win, and that also take the star.</summary>
    public int m_wins, m_stars;
    public int All => 1 << m_choices;
    /// <summary>Runs that won at the search step but not at 1/60 s, or took the star at one step only.</summary>
    public readonly List<string> m_stepMismatches = new();
    public readonly List<string> m_solverDisagreements = new();
    public bool m_neverEnds;
    public Exception m_error;

    public IEnumerable<Attempt> Winning => m_runs.Where(r => r.m_outcome == Outcome.Win);
    public IEnumerable<Attempt> Starred => Winning.Where(r => r.m_star);

    public string Name => $"level {m_level + 1}, puzzle {m_puzzle + 1}";

    /// <summary>Plays the puzzle from a retry: a depth-first walk over the choices, one run per leaf.</summary>
    public static PuzzleSurvey Run(GameDriver driver, int level, int puzzle, bool confirm = true)
    {
        var s = new PuzzleSurvey { m_level = level, m_puzzle = puzzle };
        try { s.Explore(driver, confirm); }
        catch (Exception e) when (e is not OutOfMemoryException) { s.m_error = e; }
        return s;
    }

    void Explore(GameDriver driver, bool confirm)
    {
        var live = driver.Level.m_puzzles[m_puzzle];
        m_rows = live.m_rows.Select(r => RowText(r)).ToArray();
        m_choiceRows = live.m_rows.Count - 1;
        int n = m_choiceRows;
        driver.Step = GameDriver.SEARCH_STEP;
        var pending = new Stack<List<bool>>();
        pending.Push(new List<bool>());
        while (pending.Count > 0)
        {
            var prefix = pending.Pop();
            driver.Retry(m_puzzle);
            var a = driver.Play(m_puzzle, prefix, n + EXTRA_CHOICES, askSolver: true);
            m_runs.Add(a);
            // every ladder A taken past the prefix leaves its ladder B to try
            for (int d = a.m_choices.Count - 1; d >= prefix.Count; d--)
            {
                var next = a.m_choices.Take(d).ToList();
                next.Add(true);
                pending.Push(next);
            }
            if (a.m_outcome == Outcome.Stuck) m_neverEnds = true;
        }
        m_runs.Sort((x, y) => string.CompareOrdinal(x.Text, y.Text));
        m_choices = Math.Max(n, m_runs.Max(r => r.m_choices.Count));
        foreach (var a in m_runs)
        {
            if (a.m_outcome != Outcome.Win) continue;
            int weight = 1 << (m_choices - a.m_choices.Count);
            m_wins += weight;
            if (a.m_star) m_stars += weight;
        }
        CompareSolver();
        if (!confirm) return;
        driver.Step = GameDriver.PLAY_STEP;
        foreach (var a in Winning.ToList())
        {
            driver.Retry(m_puzzle);
            var b = driver.Play(m_puzzle, a.m_choices, a.m_choices.Count);
            if (b.m_outcome != Outcome.Win) m_stepMismatches.Add($"{a.Text} wins at {GameDriver.SEARCH_STEP} s steps but not at 1/60 s");
            else if (b.m_star != a.m_star) m_stepMismatches.Add($"{a.Text} takes the star at {(a.m_star ? $"{GameDriver.SEARCH_STEP} s" : "1/60 s")} steps only");
        }
        driver.Step = GameDriver.SEARCH_STEP;
    }

    /// <summary>At every choice point: does the solver find a way exactly when some run from there wins?</summary>
    void CompareSolver()
    {
        foreach (var a in m_runs)
            foreach (var (path, solvable, gaveUp) in a.m_solver)
            {
                string p = path == "-" ? "" : path;
                var way = Winning.FirstOrDefault(w => w.Text.StartsWith(p, StringComparison.Ordinal));
                bool wins = way != null;
                if (wins == solvable) continue;
                string where = p.Length == 0 ? "at the start" : $"after {p}";
                string play = wins ? "play wins by " + way.Text : "no run of play wins";
                string solver = solvable ? "the solver finds a way" : gaveUp ? $"the solver gives up after {G.SOLUTION_MAXCALL + 1} calls" : "the solver finds no way";
                m_solverDisagreements.Add($"{where}: {play}, {solver}");
            }
    }

    static string RowText(KivRow row)
    {
        var c = new char[G.COL_COUNT];
        for (int i = 0; i < G.COL_COUNT; i++)
        {
            var item = row.m_items[i];
            c[i] = KivItem.Cell(item.m_type, item.m_slab, item.m_initFlag);
        }
        return new string(c);
    }
}

/// <summary>A level played through from its start, puzzle by puzzle, the hero landing in each with what he brings.</summary>
public sealed class LevelRun
{
    public readonly List<string> m_failures = new();
    /// <summary>The choices that carried him through, one list per puzzle.</summary>
    public readonly List<List<bool>> m_path = new();
    public int m_stars;

    public static LevelRun Run(GameDriver driver, int level, IReadOnlyList<PuzzleSurvey> puzzles, float step = GameDriver.PLAY_STEP)
    {
        var r = new LevelRun();
        try { r.Chain(driver, level, puzzles, step); }
        catch (Exception e) when (e is not OutOfMemoryException) { r.m_failures.Add($"level {level + 1}: the game failed while playing it: {e.GetType().Name}: {e.Message}"); }
        return r;
    }

    void Chain(GameDriver driver, int level, IReadOnlyList<PuzzleSurvey> puzzles, float step)
    {
        driver.Step = step;
        for (int k = 0; k < puzzles.Count; k++)
        {
            var s = puzzles[k];
            // star paths first, then any winning one
            var candidates = s.Starred.Concat(s.Winning.Where(w => !w.m_star)).ToList();
            if (candidates.Count == 0) candidates.Add(new Attempt());
            bool won = false, starred = false;
            List<bool> best = null;
            foreach (var c in candidates)
            {
                Replay(driver, level, step);
                var a = driver.Play(k, c.m_choices, Math.Max(c.m_choices.Count, s.m_choiceRows));
                if (a.m_outcome != Outcome.Win) continue;
                if (!won) best = a.m_choices;
                won = true;
                if (a.m_star) { starred = true; best = a.m_choices; break; }
            }
            // What fails after a retry as well is reported by the puzzle's own survey; here only what landing changes.
            string landing = k == 0 ? "from the level's start" : "when the hero lands in it";
            if (!won)
            {
                if (s.Winning.Any()) m_failures.Add($"level {level + 1}, puzzle {k + 1}: not winnable {landing}");
                return;
            }
            if (!starred && s.Starred.Any()) m_failures.Add($"level {level + 1}, puzzle {k + 1}: star not reachable on a winning path {landing}");
            if (starred) m_stars++;
            m_path.Add(best);
        }
        // the last replay ends in the chest row: he runs to the chest and the result opens
        Replay(driver, level, step);
        if (!driver.FinishLevel()) m_failures.Add($"level {level + 1}: the hero does not reach the chest and the result");
    }

    /// <summary>From the level's start along the choices already found.</summary>
    void Replay(GameDriver driver, int level, float step)
    {
        driver.LoadLevel(level);
        driver.Step = step;
        for (int k = 0; k < m_path.Count; k++) driver.Play(k, m_path[k], m_path[k].Count);
    }
}
