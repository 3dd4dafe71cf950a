using Kiv.Platform;
using System.Text;

namespace Kiv;

/// <summary>
/// Finds level data the game cannot play: each problem is one line naming the level as players count it,
/// the line of the file and what is wrong. Shared by start-up, the tests and the level tool; reads no game state.
/// </summary>
public static class KivDbCheck
{
    public const int MAX_PUZZLES = 3;
    /// <summary>The hero runs right to x 700 in the chest row, so the last exit must lie left of that.</summary>
    public const int LAST_EXIT_MAX_COL = 4;
    /// <summary>
    /// The game's puzzles hold a handful of rows of eight cells. Far more is a broken or hostile file, and
    /// a level that tall would cost memory and time at every load.
    /// </summary>
    public const int MAX_ROWS = 400, MAX_LINE = 256;
    /// <summary>How much of a line a message shows.</summary>
    public const int SHOWN_LINE = 120;

    /// <summary>One kept line of a level and its line in the file (0 when unknown).</summary>
    public sealed class Line
    {
        public string text;
        public int number;
    }

    /// <summary>A puzzle's row lines and the "+" that closes it (null for a level's last puzzle without one).</summary>
    public sealed class Puzzle
    {
        public readonly List<Line> rows = new();
        public Line closing;
    }

    public static List<string> Check(List<KivDb> db)
    {
        var problems = new List<string>();
        if (db == null || db.Count == 0)
        {
            problems.Add("the level database holds no level");
            return problems;
        }
        for (int i = 0; i < db.Count; i++) CheckLevel(i + 1, db[i], problems);
        return problems;
    }

    static void CheckLevel(int level, KivDb db, List<string> problems)
    {
        var puzzles = Puzzles(db);
        if (puzzles.Count == 0)
        {
            problems.Add($"level {level}: no puzzle (an empty level: two \"++\" lines in a row, or one at the start or end of the file)");
            return;
        }
        if (puzzles.Count > MAX_PUZZLES)
            problems.Add(At(level, First(puzzles[MAX_PUZZLES]), $"a level holds at most {MAX_PUZZLES} puzzles before the chest, this one has {puzzles.Count}"));
        for (int p = 0; p < puzzles.Count; p++) CheckPuzzle(level, puzzles[p], p == puzzles.Count - 1, problems);
    }

    static Line First(Puzzle puzzle) => puzzle.rows.Count > 0 ? puzzle.rows[0] : puzzle.closing;

    static void CheckPuzzle(int level, Puzzle puzzle, bool last, List<string> problems)
    {
        var rows = puzzle.rows;
        if (rows.Count > MAX_ROWS)
        {
            problems.Add(At(level, rows[MAX_ROWS], $"a puzzle holds at most {MAX_ROWS} rows, this one has {rows.Count}"));
            return;
        }
        if (rows.Count < 2)
        {
            problems.Add(At(level, First(puzzle), rows.Count == 0
                ? "a puzzle with no row: a \"+\" must follow a puzzle's rows"
                : "a puzzle needs at least two rows: its first row must offer a choice"));
            if (rows.Count == 0) return;
        }
        int heroes = 0, exits = 0, tunnels = 0;
        Line exitLine = null;
        int exitCol = -1;
        for (int r = 0; r < rows.Count; r++)
        {
            var line = rows[r];
            string text = line.text;
            if (text.Length > MAX_LINE) problems.Add(At(level, line, $"a line holds at most {MAX_LINE} characters, this one has {text.Length}"));
            if (text.Length < G.COL_COUNT) problems.Add(At(level, line, $"a row needs {G.COL_COUNT} cells, this one has {text.Length}"));
            int ladders = 0;
            int n = Math.Min(text.Length, G.COL_COUNT);
            for (int c = 0; c < n; c++)
            {
                switch (KivItem.Kind(text[c]).type)
                {
                    case G.ITEM_LADDER: ladders++; break;
                    case G.ITEM_HERO:
                        if (++heroes == 2) problems.Add(At(level, line, "a second hero start: a puzzle needs exactly one"));
                        break;
                    case G.ITEM_EXIT:
                        if (++exits == 2) problems.Add(At(level, line, "a second exit: a puzzle needs exactly one"));
                        exitLine = line;
                        exitCol = c;
                        if (r != rows.Count - 1) problems.Add(At(level, line, "the exit must be in the puzzle's last row"));
                        break;
                    case G.ITEM_TUNNEL: tunnels++; break;
                }
            }
            if (r < rows.Count - 1 && ladders < 2) problems.Add(At(level, line, "a row with a choice needs two ladders"));
        }
        if (heroes == 0) problems.Add(At(level, rows[0], "the puzzle has no hero start ($)"));
        if (exits == 0) problems.Add(At(level, rows[^1], "the puzzle has no exit (=)"));
        if (tunnels != 0 && tunnels != 2) problems.Add(At(level, rows[0], $"tunnels come in one pair or none, the puzzle starting here has {tunnels}"));
        if (last && exits == 1 && exitCol > LAST_EXIT_MAX_COL)
            problems.Add(At(level, exitLine, $"the exit of a level's last puzzle must lie in columns 0 to {LAST_EXIT_MAX_COL}, counted from 0 at the left, so that the hero can run to the chest; this one is in column {exitCol}"));
    }

    /// <summary>
    /// Every cell outside the alphabet, by its line and column in the file (both from 1). The game reads such
    /// a cell as empty and plays on, so start-up lets it pass; in a file edited by hand it is nearly always a
    /// slip, which the level tool's check names. Only the eight cells of a row count: what follows is a note.
    /// </summary>
    public static List<string> UnknownCells(List<KivDb> db)
    {
        var problems = new List<string>();
        if (db == null) return problems;
        for (int level = 0; level < db.Count; level++)
            foreach (var puzzle in Puzzles(db[level]))
                foreach (var line in puzzle.rows)
                {
                    int n = Math.Min(line.text.Length, G.COL_COUNT);
                    for (int c = 0; c < n; c++)
                    {
                        char ch = line.text[c];
                        if (KivItem.IsKnown(ch)) continue;
                        string where = line.number > 0 ? $"level {level + 1}, line {line.number}, column {c + 1}" : $"level {level + 1}, column {c + 1}";
                        problems.Add($"{where}: unknown cell '{Cell(ch)}'");
                    }
                }
        return problems;
    }

    /// <summary>A cell as a message shows it: control characters and halves of a pair escaped.</summary>
    static string Cell(char c) =>
        char.IsSurrogate(c) ? $"\\u{(int)c:x4}" : ShownText.Cut(c.ToString());

    /// <summary>The puzzles of a level as loading reads them: rows up to each "+" line or the level's end.</summary>
    public static List<Puzzle> Puzzles(KivDb db)
    {
        var puzzles = new List<Puzzle>();
        Puzzle current = null;
        int count = Math.Min(db.m_count, db.m_lines.Count);
        for (int i = 0; i < count; i++)
        {
            var line = new Line { text = db.m_lines[i] ?? "", number = i < db.m_lineNumbers.Count ? db.m_lineNumbers[i] : 0 };
            current ??= NewPuzzle(puzzles);
            if (line.text == "+")
            {
                current.closing = line;
                current = null;
            }
            else current.rows.Add(line);
        }
        return puzzles;
    }

    static Puzzle NewPuzzle(List<Puzzle> puzzles)
    {
        var p = new Puzzle();
        puzzles.Add(p);
        return p;
    }

    static string At(int level, Line line, string problem)
    {
        if (line == null) return $"level {level}: {problem}";
        if (line.number > 0) return $"level {level}, line {line.number} \"{Shown(line.text)}\": {problem}";
        return $"level {level}, \"{Shown(line.text)}\": {problem}";
    }

    static string Shown(string text) => ShownText.Cut(text, SHOWN_LINE);
}
