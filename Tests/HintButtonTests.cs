using Kiv.Platform;
using Kiv.Platform.Headless;

namespace Kiv.Tests;

/// <summary>The hint button on the level screen: what it lights, what it costs and when it does nothing.</summary>
[Collection("game")]
public class HintButtonTests
{
    // A loses on the spike below, B walks to the exit.
    const string B_WINS = "$#....#. ..~..=..";
    // A walks into the spike, B lands on one.
    const string LOST = "$#....#. ..~.=.~.";
    // Forty choices, every one of them leading on to the last, which alone decides: the ways meet in the
    // same few states, and a search that does not see it would walk 2^40 of them.
    static readonly string TALL = "$#....#. " + string.Concat(Enumerable.Repeat(".#....#. ", 39));
    // Sixteen choices, each firing the slab it lands on, and every way lost at the end: no two ways meet,
    // and 2^16 of them are more than one answer may weigh.
    static readonly string WIDE = "$#....#. " + string.Concat(Enumerable.Repeat(".D#..#D. .#D..D#. ", 8)) + "..~.=~..";

    readonly LevelFixture f = new();
    MemoryPrefs Prefs => f.H.Prefs();

    /// <summary>The puzzle as the fourth level of a four-level database, or as the level given.</summary>
    void Load(string puzzle, int level)
    {
        f.Load(string.Join(" ++ ", Enumerable.Repeat(puzzle, 4)), level);
        f.UntilReady();
    }

    List<DrawRecord> Frame() => f.H.Record(() => f.H.Frame());

    static int DrawsOf(List<DrawRecord> draws, string texture) => draws.Count(d => d.Texture != null && d.Texture.StartsWith("Textures/" + texture));

    /// <summary>Everything of the level that play changes, as text.</summary>
    string Live()
    {
        var lv = f.Level;
        var sb = new System.Text.StringBuilder();
        sb.Append(lv.m_row.m_index).Append(' ').Append(lv.m_posHero).Append(' ').Append(lv.m_state).Append(' ');
        foreach (var row in lv.m_row.m_puzzle.m_rows)
            foreach (var item in row.m_items) sb.Append(item.m_flag ? '1' : '0').Append(item.m_dc);
        return sb.ToString();
    }

    public static TheoryData<string, string, int, int, int, string, int> Asks => new()
    {
        // what, puzzle, level, diamonds before, ladder lit, message, diamonds after
        { "paid", B_WINS, 3, 2, 1, null, 1 },
        { "the last diamond", B_WINS, 3, 1, 1, null, 0 },
        { "no diamond", B_WINS, 3, 0, -1, KivLevel.HINT_NO_DIAMOND, 0 },
        { "free on level 1", B_WINS, 0, 0, 1, null, 0 },
        { "free on level 3", B_WINS, 2, 0, 1, null, 0 },
        { "lost, nothing charged", LOST, 3, 2, -1, KivLevel.HINT_NO_WAY, 2 },
        { "lost on the first floor", LOST, 0, 0, -1, KivLevel.HINT_NO_WAY, 0 },
        { "a tall puzzle, both lead on", TALL + "..~.=...", 3, 2, 0, null, 1 },
        { "a tall puzzle, lost at the end", TALL + "..~.=~..", 3, 2, -1, KivLevel.HINT_NO_WAY, 2 },
        { "too many ways to weigh", WIDE, 3, 2, -1, KivLevel.HINT_TOO_BIG, 2 },
    };

    [Theory]
    [MemberData(nameof(Asks))]
    public void TheHintLightsTheWinningLadderAndPaysAtOnce(string what, string puzzle, int level, int diamonds, int lit, string message, int after)
    {
        Load(puzzle, level);
        f.Game.m_save.m_diamonds = diamonds;
        int saves = Prefs.SaveCount;
        string before = Live();

        f.H.Click(f.Level.m_rcHint);

        Assert.True(before == Live(), what);
        Assert.Equal(lit, f.Level.m_hintChoice);
        Assert.Equal(after, f.Game.m_save.m_diamonds);
        Assert.Equal(message != null, f.Game.HasPopup());
        if (message != null) Assert.Equal(message, f.Game.m_message.m_text);
        if (lit < 0)
        {
            Assert.Equal(saves, Prefs.SaveCount);
            return;
        }
        // written before the next frame: quitting now keeps the price paid
        Assert.Equal(saves + 1, Prefs.SaveCount);
        Assert.Equal(after, Prefs.GetInt("diamonds"));
        Assert.Equal("1", Prefs.GetString("hints").Split(',')[level]);
        // a second click on a lit hint charges nothing more
        f.H.Click(f.Level.m_rcHint);
        Assert.Equal(after, f.Game.m_save.m_diamonds);
        Assert.Equal(saves + 1, Prefs.SaveCount);
    }

    [Fact]
    public void TheHKeyAsksAsTheButtonDoesAndOnlyWhenTheButtonWould()
    {
        Load(B_WINS, 3);
        f.Game.m_save.m_diamonds = 2;
        f.H.PressKey(Key.H);
        Assert.Equal((1, 1), (f.Level.m_hintChoice, f.Game.m_save.m_diamonds));

        // under the pause popup the key asks nothing and costs nothing
        Load(B_WINS, 3);
        f.Game.m_save.m_diamonds = 2;
        f.H.PressKey(Key.P);
        Assert.True(f.Game.HasPopup());
        f.H.PressKey(Key.H);
        Assert.Equal((-1, 2), (f.Level.m_hintChoice, f.Game.m_save.m_diamonds));
    }

    [Fact]
    public void TheLitLadderGlowsUntilTheNextChoice()
    {
        Load(B_WINS, 0);
        var plain = Frame();
        Assert.Equal(1, DrawsOf(plain, "game/hint"));
        Assert.Equal(1, DrawsOf(plain, "game/b"));

        f.H.Click(f.Level.m_rcHint);
        // the halo swells and fades: the lit button is drawn twice, the other once
        var sizes = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            var draws = Frame();
            Assert.Equal(1, DrawsOf(draws, "game/a"));
            var b = draws.Where(d => d.Texture != null && d.Texture.StartsWith("Textures/game/b")).ToList();
            Assert.Equal(2, b.Count);
            sizes.Add(b[0].Matrix.M11 / b[1].Matrix.M11);
        }
        Assert.All(sizes, s => Assert.InRange(s, 1.2f, 1.6f));
        Assert.True(sizes.Max() - sizes.Min() > 0.1f, "the halo does not pulse");

        f.Click('B');
        Assert.Equal(-1, f.Level.m_hintChoice);
        f.UntilReady();
        Assert.True(f.Level.IsSuccess());
    }

    [Fact]
    public void TheHintDoesNothingWhileTheHeroWalksOrUnderAPopup()
    {
        Load("$#....#. .#.~..#. ......=.", 3);
        f.Game.m_save.m_diamonds = 3;
        int saves = Prefs.SaveCount;

        f.Click('B');
        f.H.Frames(3);
        Assert.True(f.Level.m_moving);
        f.H.Click(f.Level.m_rcHint);
        Assert.Equal(-1, f.Level.m_hintChoice);
        Assert.False(f.Game.HasPopup());

        f.UntilReady();
        f.Game.ShowSetting();
        f.Level.AskHint();
        f.H.Click(f.Level.m_rcHint);
        Assert.Equal(-1, f.Level.m_hintChoice);
        Assert.Same(f.Game.m_setting, f.Game.m_popups[^1]);

        Assert.Equal(3, f.Game.m_save.m_diamonds);
        Assert.Equal(saves, Prefs.SaveCount);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2400)]
    [InlineData(960, 540)]
    [InlineData(400, 1000)]
    [InlineData(2400, 1080)]
    public void TheHintButtonOverlapsNoOtherButtonOnAnyWindow(int width, int height)
    {
        var h = new GameHarness(width, height);
        h.Frame();
        var g = h.Game;
        var lv = g.m_level;
        var hint = lv.m_rcHint;
        Assert.True(hint.x >= g.m_rcSafe.x && hint.Right() <= g.m_rcSafe.Right() && hint.y >= g.m_rcSafe.y, $"{hint} outside the safe area");
        Assert.True(hint.x >= 0 && hint.Right() <= g.m_rcGame.width && hint.Bottom() <= g.m_rcGame.height);
        var others = new List<Rec2> { lv.m_rcSetting, lv.m_rcMenu };
        // a choice button may stand on any column
        for (int c = 0; c < G.COL_COUNT; c++) others.Add(new Rec2(c * G.ITEM_WIDTH, lv.m_rcChoiceA.y, lv.m_rcChoiceA.width, lv.m_rcChoiceA.height));
        foreach (var o in others)
            Assert.False(hint.x < o.Right() && o.x < hint.Right() && hint.y < o.Bottom() && o.y < hint.Bottom(), $"{hint} overlaps {o}");
    }

    [Theory]
    [InlineData(null, 0, 0)]
    [InlineData("0,4,0", 1, 4)]
    [InlineData("2,x,-3", 1, 0)]
    [InlineData("2,x,-3", 2, 0)]
    public void HintsUsedAreReadFromTheProgressAndOldSavesHaveNone(string hints, int level, int count)
    {
        var prefs = hints == null ? Progress.Store() : Progress.Store(("hints", hints));
        var h = Progress.Start(prefs);
        Assert.Equal(count, h.Save().m_hints[level]);
    }
}
