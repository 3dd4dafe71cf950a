namespace Kiv.Tests;

[Collection("game")]
public class SolverTests
{
    readonly LevelFixture f = new();

    IReadOnlyList<string> Log => f.H.Backend.LogLines;

    [Theory]
    // puzzle; answers for ladder A only, ladder B only, and both
    [InlineData("$#....#. .~....=.", false, true, true)]
    [InlineData("$#....#. .=....~.", true, false, true)]
    [InlineData("$#....#. .~.....=", false, true, true)]
    [InlineData("$#....#. .#....#. ~~~~~~~=", false, false, false)]
    [InlineData("$#....#. .#..)..# .=......", true, false, true)]
    [InlineData("$#....#. .#..<.#. ....=...", false, true, true)]
    [InlineData("$#.M..#. .#....#. )=......", false, true, true)]
    [InlineData("$#.D..#. .#....#. .|=...~.", false, true, true)]
    [InlineData("$#...1#. .#....#. .~..=1~.", false, true, true)]
    public void FindsWhetherTheHeroCanStillReachTheExit(string rows, bool a, bool b, bool any)
    {
        f.Load(rows);
        Assert.Equal((a, b, any), (f.Level.HasSolution(0), f.Level.HasSolution(1), f.Level.HasSolution(-1)));
        Assert.Empty(Log);
    }

    [Fact]
    public void TheSearchStartsFromWhereTheHeroStandsNow()
    {
        // Ladder A lands him safely in a row whose two ways on both end on spikes.
        f.Load("$#....#. .#...~#. .~....=.");
        Assert.True(f.Level.HasSolution(-1));
        f.Play("A");
        Assert.False(f.IsOver);
        Assert.False(f.Level.HasSolution(-1));
    }

    [Fact]
    public void TheSearchGivesUpAfter129PlaysAndSaysSoInTheLog()
    {
        // Eight rows of two ladders: 255 plays to see every path. Only paths that begin with ladder B
        // press the door slab that opens the exit's way, and they come after the 128 plays of A.
        string rows = "#..$.D.# " + string.Concat(Enumerable.Repeat("#......# ", 7)) + "~.....=|";
        f.Load(rows);
        Assert.True(f.Level.HasSolution(1));
        Assert.Empty(Log);
        Assert.False(f.Level.HasSolution(0));
        Assert.Empty(Log);
        Assert.Equal(128, f.Level.m_solutionPlayCallCount);

        Assert.False(f.Level.HasSolution(-1));
        Assert.Equal(129, f.Level.m_solutionPlayCallCount);
        Assert.Equal(new[] { "BUG", "BUG" }, Log);

        // Play agrees that B then B all the way down wins.
        f.Play(new string('B', 8));
        f.FramesWhile(() => !f.Game.HasPopup());
        Assert.True(f.Level.IsSuccess());
    }

    [Fact]
    public void AnOpenEndOfAHalfClosedTunnelCarriesTheHeroInTheSearchButNotInPlay()
    {
        f.Load("$1.#.~.# ~~~~~~0=");
        Assert.True(f.Level.HasSolution(-1));
        f.Click('A');
        f.FramesWhile(() => !f.IsOver);
        Assert.True(f.Level.IsFail());
        Assert.Same(f.Row(0, 1), f.Level.m_row);
        Assert.Equal(0f, f.Level.m_timeTeleport);
        Assert.Null(f.Level.m_teleportLastTunnel);
    }

    [Fact]
    public void ADoorClosedUnderHimWhenHeLandsFailsTheSearchEvenIfAGuardsSlabOpensItInPlay()
    {
        f.Load("$#....#. =|>D....");
        Assert.False(f.Level.HasSolution(0));
        f.Play("A");
        Assert.True(f.Level.IsSuccess());
        Assert.True(f.Item(0, 1, 1).m_flag);
    }

    [Fact]
    public void ATunnelTakenTwiceOnOnePathEndsThatPath()
    {
        // Between the two ends he can only go round; the search stops rather than looping.
        f.Load("$#.1..#. .#..1.#. .~....~=");
        Assert.False(f.Level.HasSolution(-1));
        Assert.Empty(Log);
    }

    [Fact]
    public void TheSearchLeavesTheLivePuzzleAndTheHeroAsTheyWere()
    {
        f.Load("$#GD.1#. .#|>M.#. .#.T..#( 1.<..=..");
        f.Play("A");
        Assert.False(f.IsOver);
        string Describe()
        {
            var lv = f.Level;
            var items = lv.m_puzzles.SelectMany(p => p.m_rows).SelectMany(r => r.m_items);
            return $"{lv.m_row.m_index} {lv.m_posHero} {lv.m_state} {lv.m_time} {string.Join(",", lv.m_stars)} " + string.Join(";", items.Select(i =>
                $"{i.m_type}{i.m_flag}{i.m_dc}{i.m_predictFlag}{i.m_predictFlipped}{i.m_predictMoved}{i.m_timeBlink}{i.m_doorEnd}{i.m_alerted}{i.m_tunnel?.m_col}"));
        }
        string before = Describe();
        f.Level.HasSolution(-1);
        Assert.Equal(before, Describe());
        Assert.NotEqual(0, f.Level.m_solutionPlayCallCount);
    }
}
