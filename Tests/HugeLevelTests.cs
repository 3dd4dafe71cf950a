using System.Text;

namespace Kiv.Tests;

/// <summary>Puzzles far taller or wider than any level of the game: the check refuses them, and a frame of a tall one costs what a short one costs.</summary>
[Collection("game")]
public class HugeLevelTests
{
    /// <summary>A puzzle of the given rows, ladders in columns 1 and 6, its first row the given width.</summary>
    static string Puzzle(int rows, int width = 8)
    {
        var sb = new StringBuilder("$#....#.".PadRight(width, '.')).Append('\n');
        for (int r = 0; r < rows - 2; r++) sb.Append(".#....#.\n");
        return sb.Append("....=...").ToString();
    }

    [Theory]
    [InlineData(100_000, 8, "level 1, line 401 \".#....#.\": a puzzle holds at most 400 rows, this one has 100000")]
    [InlineData(401, 8, "level 1, line 401 \"....=...\": a puzzle holds at most 400 rows, this one has 401")]
    [InlineData(3, 100_000, "...\": a line holds at most 256 characters, this one has 100000")]
    [InlineData(3, 257, "...\": a line holds at most 256 characters, this one has 257")]
    public void TheCheckRefusesWhatNoLevelCanBeInOneShortLine(int rows, int width, string expectedEnd)
    {
        var problem = Assert.Single(KivDbCheck.Check(KivDb.Cut(Puzzle(rows, width))));
        Assert.EndsWith(expectedEnd, problem);
        // The line is shown cut, not echoed whole.
        Assert.InRange(problem.Length, 0, 200);
    }

    [Theory]
    [InlineData(400, 8)]
    [InlineData(3, 256)]
    public void TheCheckAcceptsAPuzzleAtTheLimits(int rows, int width)
    {
        Assert.Empty(KivDbCheck.Check(KivDb.Cut(Puzzle(rows, width))));
    }

    [Fact]
    public void AMessageShowsControlCharactersEscaped()
    {
        var problem = KivDbCheck.Check(KivDb.Cut("$#\u001b[2J....\n.#....#.\n....=..."))[0];
        Assert.StartsWith("level 1, line 1 \"$#\\x1b[2J....\": a row with a choice needs two ladders", problem);
        Assert.DoesNotContain('\u001b', problem);
    }

    [Theory]
    // The hero's row in the tall puzzle: at its top, in the middle and a few rows above its exit.
    [InlineData(3)]
    [InlineData(200)]
    [InlineData(390)]
    public void ATallPuzzleDrawsTheSameFrameAsAShortOne(int heroRow)
    {
        var f = new LevelFixture();
        List<string> Frame(int rows, int row)
        {
            f.Load(Puzzle(rows));
            var lv = f.Level;
            lv.m_row = lv.m_puzzles[0].m_rows[row];
            lv.ShowChoiceButtons(true);
            int before = f.H.Graphics.DrawCount;
            var draws = f.H.Record(() => f.H.Frame());
            Assert.Equal(draws.Count, f.H.Graphics.DrawCount - before);
            return draws.ConvertAll(d => d.Texture);
        }
        // Twelve rows show the hero's row with three rows above it and the screen full below it, as 400 rows do.
        var small = Frame(12, 3);
        // Ground from the strip reaching down from above the top to the last one on screen, ladders of the rows on screen.
        Assert.Equal(8, small.Count(t => t == "Textures/platform/ground"));
        Assert.Equal(14, small.Count(t => t == "Textures/platform/ladder"));
        Assert.Equal(small, Frame(400, heroRow));
    }
}
