using Kiv.Desktop;
using Kiv.LevelTool;
using Kiv.Platform;
using Kiv.Platform.Headless;

namespace Kiv.Tests;

[Collection("game")]
public sealed class LevelToolTests
{
    static string Db => Path.Combine(GameHarness.FindAssets(), "Text", "db");

    static (int code, string[] lines, string err) Tool(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Kiv.LevelTool.Program.Run(args, o, e);
        var lines = o.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return (code, lines, e.ToString());
    }

    static string WriteFixture(string text)
    {
        string path = Path.Combine(Path.GetTempPath(), $"kiv-levels-{Guid.NewGuid():N}");
        File.WriteAllText(path, text);
        return path;
    }

    static (int code, string[] failures) CheckText(string text)
    {
        string path = WriteFixture(text);
        try
        {
            var (code, lines, _) = Tool("check", path);
            // the last line is the summary
            Assert.StartsWith("check:", lines[^1]);
            return (code, lines[..^1]);
        }
        finally { File.Delete(path); }
    }

    // Three small puzzles that hold every rule: start and exit in column 3, AA takes the star, BB wins too.
    const string X = ".#.$..#.\n.#..~.#.\n.*.=....\n+\n";
    const string Y = ".#.$..#.\n.#...~#.\n.*.=....\n+\n";
    const string Z = ".#.$..#.\n.#.~..#.\n.*.=....\n+\n";
    const string ONE_LEVEL = "the database holds 1 level, the game plays 60";

    [Fact]
    public void TheGamesDatabasePassesEveryRule()
    {
        var (code, lines, err) = Tool("check", Db);
        Assert.True(code == 0, string.Join("\n", lines) + err);
        Assert.Single(lines);
        Assert.StartsWith("check: 60 levels, every rule holds", lines[0]);
    }

    public static TheoryData<string, string, string[]> BrokenDatabases => new()
    {
        { "a good level, but only one", X + Y + Z, new string[0] },
        { "two stars", X + ".#.$..#.\n.#...~#.\n.*.=..*.\n+\n" + Z, new[] { "level 1, puzzle 2: 2 stars, a puzzle needs exactly one" } },
        { "no star", X + ".#.$..#.\n.#...~#.\n...=....\n+\n" + Z, new[] { "level 1, puzzle 2: 0 stars, a puzzle needs exactly one" } },
        { "start off the exit above", X + ".#$...#.\n.#...~#.\n.*.=....\n+\n" + Z,
            new[] { "level 1, puzzle 2: the hero starts in column 2 but the exit above is in column 3" } },
        { "three ladders and a ladder in a last row", ".#.$#.#.\n.#..~.#.\n.*.=....\n+\n" + Y + ".#.$..#.\n.#.~..#.\n.*.=..#.\n+\n",
            new[] { "level 1, puzzle 1, row 1: 3 ladders in a row with a choice, it needs exactly 2",
                    "level 1, puzzle 3, row 3: a ladder in the last row, which offers no choice" } },
        { "a puzzle twice", X + Y + X, new[] { "level 1, puzzle 3: the same puzzle as level 1, puzzle 1" } },
        { "two puzzles", X + Y, new[] { "level 1: 2 puzzles, a level needs 3" } },
        // spikes on both sides of the start
        { "not winnable", ".#~$~.#.\n.#..~.#.\n.*.=....\n+\n" + Y + Z, new[] { "level 1, puzzle 1: not winnable" } },
        // the walk to the exit never passes column 0
        { "star off every winning path", ".#.$..#.\n.#..~.#.\n*..=....\n+\n" + Y + Z,
            new[] { "level 1, puzzle 1: star not reachable on a winning path" } },
        // the game reads them as empty cells, so the puzzle plays as X does; a note after the eighth cell is no cell
        { "unknown cells", ".#.$.Q#.\n.#..~.#.\n.*.=\u00e9... Q\n+\n" + Y + Z,
            new[] { "level 1, line 1, column 6: unknown cell 'Q'", "level 1, line 3, column 5: unknown cell '\u00e9'" } },
    };

    [Theory]
    [MemberData(nameof(BrokenDatabases))]
    public void EachBrokenRuleGetsItsOwnLine(string what, string text, string[] expected)
    {
        var (code, failures) = CheckText(text);
        Assert.Equal(new[] { ONE_LEVEL }.Concat(expected).ToArray(), failures);
        Assert.True(code == 1, what);
    }

    [Fact]
    public void ADatabaseTheGameRefusesIsNotPlayed()
    {
        var (code, failures) = CheckText(".#.$..#\n.#..~.#.\n.*.=....\n+\n" + Y + Z);
        Assert.Equal(1, code);
        Assert.Contains(failures, f => f.StartsWith("level 1, line 1 \".#.$..#\": ", StringComparison.Ordinal));
        Assert.Equal("no puzzle played: the game refuses this database at start-up", failures[^1]);
    }

    [Theory]
    [InlineData(new string[0], "no command")]
    [InlineData(new[] { "play" }, "unknown command 'play'")]
    [InlineData(new[] { "check", "no/such/levels" }, "cannot read the level database 'no/such/levels'")]
    [InlineData(new[] { "solve", "DB", "--level", "x" }, "bad value 'x' for --level")]
    [InlineData(new[] { "solve", "DB", "--level", "61" }, "--level 61: the database holds 60 levels")]
    [InlineData(new[] { "solve", "DB", "--script" }, "--script needs --level N")]
    [InlineData(new[] { "stats", "DB", "--level", "3" }, "unknown option '--level' for stats")]
    [InlineData(new[] { "check", "DB", "DB" }, "one database only")]
    public void ABadCallExitsWithTwoAndTheUsage(string[] args, string message)
    {
        var (code, lines, err) = Tool(args.Select(a => a == "DB" ? Db : a).ToArray());
        Assert.Equal(2, code);
        Assert.Empty(lines);
        Assert.Contains(message, err);
        Assert.Contains("usage: LevelTool COMMAND [DB]", err);
    }

    [Fact]
    public void SolveListsTheWinningAndStarSequencesAndWhereTheSolverDisagrees()
    {
        // In play a slab under the standing hero fires as he walks off it and opens the door below;
        // the solver never looks at the cell he stands on, so after A it finds no way.
        string path = WriteFixture(X + "..#..*$#\n.#D.|..#\n.#|...#.\n.~..=...\n+\n");
        try
        {
            var (code, lines, _) = Tool("solve", path);
            Assert.Equal(0, code);
            // both ladders lead on in either puzzle, but only A keeps the star
            Assert.Equal(new[]
            {
                "level 1, puzzle 1 (2 choice rows): wins 2 of 4: AA BB; with the star 1: AA",
                "  solver agrees at every choice",
                "  hint: A",
                "level 1, puzzle 2 (3 choice rows): wins 3 of 8: AAB ABB BBB; with the star 2: AAB ABB",
                "  play and solver disagree after A: play wins by AAB, the solver finds no way",
                "  hint: A",
                "solve: 1 puzzle(s) where play and solver disagree",
            }, lines[..^1]);
            // which answer is the slowest is the clock's to say, so any choice of the two puzzles may be named
            Assert.Matches(@"^solve: the hint's slowest answer of 9 choices took \d+\.\d{3} ms, \d+ walks \(level 1, puzzle [12] (at the start|after [AB]+)\)$", lines[^1]);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void StatsShowsEveryLevelAndTheFloorCurve()
    {
        var (code, lines, _) = Tool("stats", Db);
        Assert.Equal(0, code);
        int table = Array.FindIndex(lines, l => l.StartsWith("floor |", StringComparison.Ordinal));
        Assert.Equal(61, table); // header and sixty levels
        var floors = lines[(table + 1)..].Select(l => l.Split('|').Select(c => c.Trim()).ToArray()).ToList();
        Assert.Equal(20, floors.Count);
        double Col(int f, int c) => double.Parse(floors[f][c], System.Globalization.CultureInfo.InvariantCulture);
        // the climb, five floors at a time: more choice rows, fewer winning sequences; one way through at the top
        double Group(int g, int c) => Enumerable.Range(g * 5, 5).Average(f => Col(f, c));
        for (int g = 1; g < 4; g++)
        {
            Assert.True(Group(g, 1) > Group(g - 1, 1), $"floors {g * 5 + 1}-{g * 5 + 5} have no more choice rows than the five before");
            Assert.True(Group(g, 2) < Group(g - 1, 2), $"floors {g * 5 + 1}-{g * 5 + 5} are not harder than the five before");
        }
        Assert.Equal(1 / 64.0, Col(19, 2), 3);
        // the first floor forgives: every sequence of level 1 wins, and most of the floor's
        var level1 = lines[1].Split('|')[2].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.All(level1, w => Assert.Equal(w.Split('/')[1], w.Split('/')[0]));
        Assert.True(Col(0, 2) >= 0.7, $"floor 1 wins only {Col(0, 2)} of its sequences");
    }

    /// <summary>The generator's quick model must see every puzzle as the game plays it, or it proposes puzzles the check refuses.</summary>
    [Fact]
    public void TheGeneratorsModelAgreesWithPlayOnEveryPuzzle()
    {
        var driver = new GameDriver(File.ReadAllText(Db));
        for (int level = 0; level < G.LEVEL_COUNT; level++)
        {
            driver.LoadLevel(level);
            for (int p = 0; p < 3; p++)
            {
                var s = PuzzleSurvey.Run(driver, level, p, confirm: false);
                Assert.Null(s.m_error);
                if (s.m_choices > s.m_choiceRows) continue; // a tunnel back up; the model stops at the choice rows
                var tree = KivTree.Explore(s.m_rows);
                int star = string.Concat(s.m_rows).IndexOf('*');
                Assert.True(tree.m_winCount == s.m_wins && tree.m_touchWins[star] == s.m_stars,
                    $"{s.Name}: model {tree.m_winCount} wins, {tree.m_touchWins[star]} with the star; play {s.m_wins}, {s.m_stars}");
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(26)]
    [InlineData(60)]
    public void TheClickScriptPlaysTheLevelThroughWithEveryStar(int level)
    {
        var (code, lines, err) = Tool("solve", Db, "--level", level.ToString(), "--script");
        Assert.True(code == 0, err);
        Assert.Contains(lines, l => l.Contains(" click "));
        var script = Script.Parse(lines, "script");
        var backend = new HeadlessBackend(GameHarness.FindAssets(), TextWriter.Null);
        var runner = new FrameRunner(backend, new GameHooks(level),
            new RunOptions { Step = 0.016f, Script = script, Out = TextWriter.Null, Err = TextWriter.Null });
        runner.Start();
        int frames = 0;
        while (runner.Step()) Assert.True(++frames < 100000);
        var l = G.m_game.m_level;
        Assert.Equal(G.STATE_LEVEL_SUCCESS, l.m_state);
        Assert.Equal(3, l.GetStarCount());
        Assert.True(G.m_game.HasPopup());
    }
}
