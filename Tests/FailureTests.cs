using Kiv.Platform;
using Kiv.Platform.Headless;

namespace Kiv.Tests;

/// <summary>Every rule that fails the hero names its cause and its cell; the zoom frames the cell and the popup says why.</summary>
[Collection("game")]
public class FailureTests
{
    // Rows of one puzzle, the choices that fail the hero, the cause, and the culprit's row and column.
    public static TheoryData<string, string, int, int, int> Causes => new()
    {
        // He lands in front of a monster looking his way.
        { "$#....#. )...#.#. ....=...", "A", KivFailure.CAUSE_MONSTER_SAW, 1, 0 },
        // A guard lands on a monster slab and the monster at the end of the row turns to him.
        { "$#....#. .M<.#.#) ....=...", "B", KivFailure.CAUSE_MONSTER_SAW, 1, 7 },
        // He walks up behind a monster, which looks the other way, into its cell.
        { "$.).#.#. ....=...", "A", KivFailure.CAUSE_MONSTER_CAUGHT, 0, 2 },
        // The guard's step as he drops brings him round to face the hero.
        { "$#....#. ...<#.#. ....=...", "A", KivFailure.CAUSE_GUARD_SAW, 1, 2 },
        // The guard steps into the cell the hero lands in.
        { "$#....#. >...#.#. ....=...", "A", KivFailure.CAUSE_GUARD_CAUGHT, 1, 1 },
        { "$.~.#.#. ....=...", "A", KivFailure.CAUSE_SPIKES, 0, 2 },
        { "$#....#. .~..#.#. ....=...", "A", KivFailure.CAUSE_SPIKES, 1, 1 },
        { "$.|.#.#. ....=...", "A", KivFailure.CAUSE_DOOR, 0, 2 },
        { "$#....#. .|..#.#. ....=...", "A", KivFailure.CAUSE_DOOR, 1, 1 },
        // He lands on an open door just as a guard's step onto a door slab shuts it.
        { "$...#.#. D<.._.#. ....=...", "A", KivFailure.CAUSE_DOOR, 1, 4 },
    };

    /// <summary>The level's frame around the culprit: the four dark bars of the mark, as one rectangle.</summary>
    static Rec2? Mark(List<DrawRecord> draws)
    {
        var c = KivFailure.MARK_EDGE;
        var edge = draws.Fills().Where(f => MathF.Abs(f.color.a - c.a) < 1e-3f && MathF.Abs(f.color.r - c.r * c.a) < 1e-3f).ToList();
        if (edge.Count == 0) return null;
        Assert.Equal(4, edge.Count);
        float x0 = edge.Min(f => f.rc.x), y0 = edge.Min(f => f.rc.y);
        return new Rec2(x0, y0, edge.Max(f => f.rc.Right()) - x0, edge.Max(f => f.rc.Bottom()) - y0);
    }

    [Theory]
    [MemberData(nameof(Causes))]
    public void EachRuleNamesItsCulpritWhichTheZoomFramesAndThePopupSaysWhy(string rows, string choices, int cause, int row, int col)
    {
        var f = new LevelFixture();
        f.Load(rows);
        f.Play(choices);
        Assert.True(f.Level.IsFail());
        var failure = f.Level.m_failure;
        Assert.Equal((cause, col), (failure.m_cause, failure.m_col));
        Assert.Same(f.Row(0, row), failure.m_row);

        // The mark stands over the culprit's cell, in the picture the zoom enlarges.
        var mark = Mark(f.H.NextFrame());
        Assert.False(f.Game.HasPopup());
        float line = G.LEVEL_Y - f.Level.m_row.m_y + f.Row(0, row).m_y;
        var expected = failure.MarkRect(line);
        Assert.True(Near(expected, mark.Value), $"the mark at {mark.Value.x},{mark.Value.y} {mark.Value.width}x{mark.Value.height}");
        Assert.InRange(mark.Value.CenterX(), col * G.ITEM_WIDTH + 63, col * G.ITEM_WIDTH + 65);
        Assert.InRange(mark.Value.Bottom(), line - 64, line);

        f.FramesWhile(() => !f.Game.HasPopup());
        f.H.Frame();
        var texts = f.Game.m_shown.Texts.ToList();
        var said = Assert.Single(texts, t => t.m_text == KivFailure.TEXTS[cause]);
        Assert.Equal(f.Game.m_result.CauseBox, said.m_box);
        // The zoom stays framed under the popup until the player picks a button.
        Assert.NotNull(Mark(f.H.NextFrame()));
    }

    [Fact]
    public void ARetryOrARestartClearsTheCauseAndTheMarkAndAWinSaysNoCause()
    {
        var f = new LevelFixture();
        // Ladder B lies beyond the spikes, ladder A on the safe side.
        f.Load("#..$~.#. =....... + $#....#. .=......");
        f.Play("B");
        Assert.True(f.Level.IsFail());
        f.Level.Restart(false);
        Assert.Equal(KivFailure.CAUSE_NONE, f.Level.m_failure.m_cause);
        Assert.Null(f.Level.m_failure.m_row);
        Assert.Null(Mark(f.H.NextFrame()));

        f.Play("B");
        Assert.True(f.Level.m_failure.HasCulprit);
        f.Level.Restart(true);
        Assert.False(f.Level.m_failure.HasCulprit);
        f.Play("AA");
        Assert.True(f.Level.IsSuccess());
        f.FramesWhile(() => !f.Game.HasPopup());
        var frame = f.H.NextFrame();
        Assert.Null(Mark(frame));
        Assert.DoesNotContain(f.Game.m_shown.Texts, t => KivFailure.TEXTS.Skip(1).Contains(t.m_text));
    }

    [Theory]
    [MemberData(nameof(TextFitTests.WindowsAndSizes), MemberType = typeof(TextFitTests))]
    public void EveryCauseFitsOneLineInsideTheBodyClearOfTheLivesAndTheButtons(int width, int height, int size)
    {
        var h = Progress.Start(width: width, height: height);
        h.Game.m_save.m_textSize = size;
        h.Game.LoadLevel(0);
        h.Frame();
        var r = h.Game.m_result;
        var font = h.Game.m_font;
        for (int cause = 1; cause < KivFailure.TEXTS.Length; cause++)
        {
            h.Game.m_level.m_failure.m_cause = cause;
            h.Game.ShowResult(G.RESULT_FAIL);
            h.Frame();
            string text = KivFailure.TEXTS[cause];
            Assert.All(text, c => Assert.True(c == ' ' || (c >= 'A' && c <= 'Z') || font.m_table.ContainsKey(c)));
            var said = Assert.Single(h.Game.m_shown.Texts, t => t.m_text == text);
            Inside(said.m_rc, said.m_box, text);
            Inside(said.m_box, r.Inside, text);
            // Clear of the hearts, 96 high on their line, and of every button.
            Assert.True(said.m_rc.Bottom() < r.LivesY - 48, text);
            foreach (var target in h.Game.m_shown.Targets) Assert.False(Overlap(said.m_rc, target.m_rc), text + " over " + target.m_target);
            h.Game.ClosePopup();
        }
    }

    static void Inside(Rec2 inner, Rec2 outer, string what) =>
        Assert.True(inner.x >= outer.x - 0.5f && inner.y >= outer.y - 0.5f && inner.Right() <= outer.Right() + 0.5f && inner.Bottom() <= outer.Bottom() + 0.5f,
            $"'{what}' at {inner.x},{inner.y} {inner.width}x{inner.height} leaves {outer.x},{outer.y} {outer.width}x{outer.height}");

    static bool Near(Rec2 a, Rec2 b) =>
        MathF.Abs(a.x - b.x) < 0.01f && MathF.Abs(a.y - b.y) < 0.01f && MathF.Abs(a.width - b.width) < 0.01f && MathF.Abs(a.height - b.height) < 0.01f;

    static bool Overlap(Rec2 a, Rec2 b) => a.x < b.Right() && b.x < a.Right() && a.y < b.Bottom() && b.y < a.Bottom();
}
