/*
 * Tests the level database in three stages: KivDb.Cut splits a text into levels of kept lines,
 * KivDbCheck reports the problems in those levels, and the shipped file goes through both before
 * its puzzles are solved on a loaded level. The checker takes what Cut returns, so the file lines
 * in its messages depend on the numbers stored beside the kept lines. In the texts a "+" line
 * separates the puzzles of a level and a "++" line separates levels.
 */
namespace Kiv.Tests;

public class DbCutTests
{
    // Levels are written as their kept lines joined by "|", levels separated by " || ".
    static string Shape(List<KivDb> db) => string.Join(" || ", db.ConvertAll(d => string.Join("|", d.m_lines)));

    /// <summary>
    /// Spaces are not trimmed before a line is judged, so " +" and "+ " are no separators and an
    /// indented "//" is no comment. Each "++" ends a level even when nothing was kept for it: one
    /// at the start, two in a row or one at the end leaves an empty level there.
    /// </summary>
    [Theory]
    [InlineData("a.......\n+\nb.......\n++\nc.......", "a.......|+|b....... || c.......")]
    [InlineData("// top\n\na.......\n// mid\n+\n\n// between\n++\n\nb.......\n//", "a.......|+ || b.......")]
    [InlineData(" +\n+ \n+", " +|+ |+")]
    [InlineData(" // not a comment\n/\n//", " // not a comment|/")]
    [InlineData("++\na.......", " || a.......")]
    [InlineData("a.......\n++\n++\nb.......\n++", "a....... ||  || b....... || ")]
    [InlineData("a.......\r\n+\r\n++\r\nb.......", "a.......|+ || b.......")]
    [InlineData("", "")]
    public void CutsLevelsAtDoublePlusAndKeepsPuzzleSeparators(string text, string expected)
    {
        Assert.Equal(expected, Shape(KivDb.Cut(text)));
    }

    [Fact]
    public void CountsKeptLinesAndRemembersTheirFileLines()
    {
        var db = KivDb.Cut("// head\na.......\n\nb.......\n+\n++\n// c\nc.......");
        Assert.Equal(2, db.Count);
        Assert.Equal(3, db[0].m_count);
        Assert.Equal(new[] { 2, 4, 5 }, db[0].m_lineNumbers);
        Assert.Equal(1, db[1].m_count);
        Assert.Equal(new[] { 8 }, db[1].m_lineNumbers);
    }

    [Fact]
    public void IsCloneComparesCountAndEveryLine()
    {
        var a = KivDb.Cut("a.......\n+")[0];
        Assert.True(a.IsClone(KivDb.Cut("// other comment\na.......\n\n+")[0]));
        Assert.False(a.IsClone(KivDb.Cut("a.......")[0]));
        Assert.False(a.IsClone(KivDb.Cut("b.......\n+")[0]));
    }
}

public class DbCheckTests
{
    static List<string> Check(string text) => KivDbCheck.Check(KivDb.Cut(text));

    const string Good = "$#....#.\n.#....#.\n.=......";

    [Theory]
    // Each broken database and the first problem the checker names.
    [InlineData("$#....#.\n.=......\n+\n++\n++\n" + Good,
        "level 2: no puzzle (an empty level: two \"++\" lines in a row, or one at the start or end of the file)")]
    [InlineData("++\n" + Good, "level 1: no puzzle")]
    [InlineData("$#....#.\n.=......\n+\n+", "level 1, line 4 \"+\": a puzzle with no row")]
    [InlineData("$......=", "level 1, line 1 \"$......=\": a puzzle needs at least two rows: its first row must offer a choice")]
    [InlineData("$#....#.\n.=.....", "level 1, line 2 \".=.....\": a row needs 8 cells, this one has 7")]
    [InlineData("$#......\n.=......", "level 1, line 1 \"$#......\": a row with a choice needs two ladders")]
    [InlineData("$#....#.\n.#....#.\n$=......", "level 1, line 3 \"$=......\": a second hero start: a puzzle needs exactly one")]
    [InlineData(".#....#.\n.=......", "level 1, line 1 \".#....#.\": the puzzle has no hero start ($)")]
    [InlineData("$#....#.\n.#......", "level 1, line 2 \".#......\": the puzzle has no exit (=)")]
    [InlineData("$#...=#.\n.=......", "level 1, line 1 \"$#...=#.\": the exit must be in the puzzle's last row")]
    [InlineData("$#....#.\n.=....=.", "level 1, line 2 \".=....=.\": a second exit: a puzzle needs exactly one")]
    [InlineData("$#.1..#.\n.=......", "level 1, line 1 \"$#.1..#.\": tunnels come in one pair or none, the puzzle starting here has 1")]
    [InlineData("$#.1..#.\n.=.0..1.", "tunnels come in one pair or none, the puzzle starting here has 3")]
    [InlineData("$#....#.\n.....=..",
        "level 1, line 2 \".....=..\": the exit of a level's last puzzle must lie in columns 0 to 4, counted from 0 at the left, so that the hero can run to the chest; this one is in column 5")]
    [InlineData(Good + "\n+\n" + Good + "\n+\n" + Good + "\n+\n" + Good,
        "level 1, line 13 \"$#....#.\": a level holds at most 3 puzzles before the chest, this one has 4")]
    public void NamesTheLevelTheLineAndTheFault(string text, string expected)
    {
        // A broken text may raise further problems, as just the first is compared, and the
        // expected text may be a fragment of it. Without the check for an empty list, a checker
        // that found nothing would end in an index exception.
        var problems = Check(text);
        Assert.NotEmpty(problems);
        Assert.Contains(expected, problems[0]);
    }

    [Theory]
    [InlineData(Good)]
    [InlineData("$#.1..#.\n.=....0.\n+\n.$#...#.\n.#....#.\n.=......")]
    [InlineData("$#..#...#\n.#....#.\n.=...... and a note")]
    public void AcceptsPlayableLevels(string text)
    {
        Assert.Empty(Check(text));
    }

    [Fact]
    public void OnlyTheLastPuzzleNeedsItsExitLeftOfTheChest()
    {
        // The first exit is in column 7, which is accepted because another puzzle follows. The
        // last exit is in column 4, the highest column allowed there.
        Assert.Empty(Check("$#....#.\n.......=\n+\n.#....#$\n.#....#.\n....=..."));
    }

    [Fact]
    public void UnknownCellsAreNamedByLineAndColumnAndStillReadAsEmpty()
    {
        var db = KivDb.Cut("// levels\n$#.Q..#.\n.=......\n++\n\n$#....#.\n.=\u00e9\t.... Q and \u00e9 in a note\n+");
        Assert.Equal(new[]
        {
            "level 1, line 2, column 4: unknown cell 'Q'",
            "level 2, line 7, column 3: unknown cell '\u00e9'",
            "level 2, line 7, column 4: unknown cell '\\x09'",
        }, KivDbCheck.UnknownCells(db));
        // the game starts with such a file and plays each of those cells as an empty one
        Assert.Empty(KivDbCheck.Check(db));
        // The board stores its cells row by row, eight to a row: index 3 is the Q, and 10 and 11
        // are cells 2 and 3 of the second row.
        var board = new KivBoard(new[] { "$#.Q..#.", ".=\u00e9\t...." });
        Assert.Equal(new[] { G.ITEM_NONE, G.ITEM_NONE, G.ITEM_NONE }, new[] { board.m_type[3], board.m_type[10], board.m_type[11] });
        Assert.Empty(KivDbCheck.UnknownCells(KivDb.Cut(Good)));
    }

    [Fact]
    public void ListsEveryProblemOfEveryLevel()
    {
        // Level 1 has one ladder in its first row; level 3 lacks a hero start and has its last
        // exit in column 7. The problems come in file order, and the sound level 2 between them
        // adds none.
        var problems = Check("$#......\n.=......\n++\n" + Good + "\n++\n.#....#.\n.#.....=");
        Assert.Equal(3, problems.Count);
        Assert.StartsWith("level 1, line 1", problems[0]);
        Assert.StartsWith("level 3, line 8", problems[1]);
        Assert.StartsWith("level 3, line 9", problems[2]);
    }
}

[Collection("game")]
public class DbShippedTests
{
    static List<KivDb> Shipped() =>
        KivDb.Cut(File.ReadAllText(Path.Combine(GameHarness.FindAssets(), "Text", "db")));

    [Fact]
    public void TheShippedDatabasePassesTheChecker()
    {
        var db = Shipped();
        Assert.Empty(KivDbCheck.Check(db));
        Assert.InRange(db.Count, 1, G.LEVEL_COUNT);
    }

    [Fact]
    public void EveryShippedPuzzleIsWinnableAndStartsBelowTheExitAboveIt()
    {
        var f = new LevelFixture();
        f.Game.m_db = Shipped();
        for (int level = 0; level < f.Game.m_db.Count; level++)
        {
            f.Game.LoadLevel(level);
            var lv = f.Level;
            // The loop stops one short, so the last entry of m_puzzles is not examined. The first
            // puzzle has no exit above it to line up with.
            for (int p = 0; p < lv.m_puzzles.Count - 1; p++)
            {
                var puzzle = lv.m_puzzles[p];
                if (p > 0) Assert.True(lv.m_puzzles[p - 1].m_exitCol == puzzle.m_heroCol, $"level {level + 1} puzzle {p + 1} starts off the exit above it");
                lv.Restart(true);
                // Row and position are set after the restart, so the search begins in this
                // puzzle's first row with the hero in the middle of his start cell, whichever
                // puzzle the level itself would begin with.
                lv.m_row = puzzle.m_rows[0];
                lv.m_posHero = puzzle.m_heroCol * G.ITEM_WIDTH + G.ITEM_WIDTH_HALF;
                Assert.True(lv.HasSolution(-1), $"level {level + 1} puzzle {p + 1} has no solution");
            }
        }
    }
}
