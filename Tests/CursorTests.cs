/*
 * Moves the pointer around the running game and compares the cursor the window then holds with
 * what a click at that spot would do. Each test first brings the game to a state (map, popup or
 * level), then probes rectangles the game laid out itself through the At helpers. The cursor
 * depends on place and state together, so some rectangles are probed again after the state has
 * changed.
 */
using Kiv.Platform;

namespace Kiv.Tests;

/// <summary>The hand shows over what a click would act on at that moment, the arrow everywhere else.</summary>
[Collection("game")]
public class CursorTests
{
    static Cursor At(GameHarness h, float cx, float cy)
    {
        h.MoveTo(cx, cy);
        return h.Backend.Window.Cursor;
    }

    static Cursor At(GameHarness h, Rec2 rc) => At(h, rc.CenterX(), rc.CenterY());

    [Fact]
    public void OnTheMapOnlyButtonsTheLivesAndOpenLevelsShowTheHand()
    {
        var h = Progress.Start();
        h.DatabaseOf(G.LEVEL_COUNT);
        var map = h.Game.m_map;
        Assert.Equal(Cursor.Hand, At(h, map.m_rcSetting));
        Assert.Equal(Cursor.Hand, At(h, map.m_rcLife));
        Assert.Equal(Cursor.Hand, At(h, map.m_rcLevels[0]));
        Assert.Equal(Cursor.Arrow, At(h, map.m_rcLevels[1]));
        Assert.Equal(Cursor.Arrow, At(h, map.m_rcLevels[3]));
        Assert.Equal(Cursor.Arrow, At(h, 40, 1000));

        // Every level of the first floor open: the unlock button of the second floor appears.
        h.Save().m_levels[1] = h.Save().m_levels[2] = true;
        // The save was changed directly, so a frame has to run before the map can show the button
        // probed next.
        h.Frame();
        Assert.Equal(Cursor.Hand, At(h, map.m_rcLocker));
    }

    [Fact]
    public void AnOpenLevelScrolledUnderTheHeaderShowsNoHandThere()
    {
        var h = Progress.Start();
        var map = h.Game.m_map;
        map.m_offset = 400;
        h.Frame();
        var slot = map.m_rcLevels[0];
        // Checks that the header's lower edge runs through the slot. Without that, the arrow 20
        // units above the edge could mean only that the probe missed the slot.
        Assert.True(slot.y < map.m_rcHeader.Bottom() && slot.Bottom() > map.m_rcHeader.Bottom());
        Assert.Equal(Cursor.Arrow, At(h, slot.CenterX(), map.m_rcHeader.Bottom() - 20));
        Assert.Equal(Cursor.Hand, At(h, slot.CenterX(), map.m_rcHeader.Bottom() + 20));
    }

    [Fact]
    public void UnderAPopupOnlyThePopupsButtonsShowTheHand()
    {
        var h = Progress.Start();
        h.Game.ShowSetting();
        // The same button gives the hand on the bare map, so the arrow here comes from the popup
        // lying over it.
        Assert.Equal(Cursor.Arrow, At(h, h.Game.m_map.m_rcSetting));
        Assert.Equal(Cursor.Hand, At(h, h.Game.m_setting.m_rcMusic));
        Assert.Equal(Cursor.Hand, At(h, h.Game.m_setting.m_rcClose));
        // The right end of a label's line: on the body, beside no control.
        var label = h.Game.m_setting.m_rcLabels[0];
        Assert.Equal(Cursor.Arrow, At(h, label.Right() - 8, label.CenterY()));
    }

    [Fact]
    public void TheChoiceButtonsShowTheHandOnlyWhileTheyTakeAClick()
    {
        var f = new LevelFixture();
        f.Load("$#....#. .#....#. .=......");
        f.UntilReady();
        Assert.Equal(Cursor.Hand, At(f.H, f.Level.m_rcChoiceA));
        Assert.Equal(Cursor.Hand, At(f.H, f.Level.m_rcMenu));
        f.Click('B');
        Assert.Equal(Cursor.Arrow, At(f.H, f.Level.m_rcChoiceA));
        Assert.Equal(Cursor.Hand, At(f.H, f.Level.m_rcMenu));
        // The move has to end and the level be ready again before the pause popup opens; otherwise
        // the arrow on choice A could still come from the move.
        f.FramesWhile(() => f.Level.m_moving);
        f.UntilReady();
        f.Game.ShowResult(G.RESULT_PAUSE);
        Assert.Equal(Cursor.Arrow, At(f.H, f.Level.m_rcChoiceA));
        Assert.Equal(Cursor.Hand, At(f.H, f.Game.m_result.m_rcResume));
    }

    [Theory]
    [InlineData(1, Cursor.Hand)]
    [InlineData(0, Cursor.Arrow)]
    public void RetryShowsTheHandOnlyWithALifeToSpend(int lives, Cursor cursor)
    {
        var f = new LevelFixture();
        f.Game.m_save.m_lives = lives;
        f.Load("$*#...#. ..=..... + ..$*#..# ....=... + ..#.$*.# .......~");
        f.Play("BAB");
        // The result popup comes some frames after the last choice, and its buttons can be probed
        // only once it is up.
        f.FramesWhile(() => !f.Game.HasPopup());
        Assert.Equal(cursor, At(f.H, f.Game.m_result.m_rcRetry));
        Assert.Equal(Cursor.Hand, At(f.H, f.Game.m_result.m_rcRestart));
    }
}
