/*
 * Drives the map screen by touch and checks scrolling, which levels can be started, the unlock
 * offer, popups and layout. Each test starts a game with chosen progress, sets the number of
 * levels in the database where that matters, runs a frame, then clicks rectangles the map itself
 * holds. The outcome is read from the game's state, its popups and the map's fields. A level
 * starts only if it is open, its floor is open and the database holds it.
 */
namespace Kiv.Tests;

/// <summary>
/// The helpers reach the game through static state, so these tests must not run side by side; xUnit
/// runs the tests of one collection one after another.
/// </summary>
[Collection("game")]
public class MapTests
{
    /// <summary>A press, a move in steps of at most 100 units, and a release at the end point.</summary>
    static void Drag(GameHarness h, float x, float y, float dy)
    {
        h.Press(x, y);
        // A dy of -400 from y = 1400 gives four moves, to 1300, 1200, 1100 and 1000. The last step
        // lands on the release point, and a dy of 0 gives no move at all.
        int steps = (int)Math.Ceiling(Math.Abs(dy) / 100f);
        for (int i = 1; i <= steps; i++) h.MoveTo(x, y + dy * i / steps);
        h.Release(x, y + dy);
    }

    [Fact]
    public void TheListFollowsADragAndKeepsTheOffsetOnRelease()
    {
        var h = Progress.Start();
        var map = h.Game.m_map;
        float ground0 = map.GetGroundY(0);

        h.Press(512, 1200);
        h.MoveTo(512, 1050);
        h.MoveTo(512, 900);
        // While the finger is down the travel is kept apart in m_delta, positive for an upward
        // drag, and the floors are placed by offset and delta together. Release folds it into
        // m_offset and clears it.
        Assert.Equal(300, map.m_delta, 2);
        Assert.Equal(0, map.m_offset);
        Assert.Equal(ground0 - 300, map.GetGroundY(0), 2);
        Assert.Equal(ground0 - 300 - 208, map.m_rcLevels[1].y, 2);

        h.Release(512, 900);
        Assert.Equal(300, map.m_offset, 2);
        Assert.Equal(0, map.m_delta);
        // Floors lie 450 apart downwards, so floor 5 stands 2250 - 300 = 1950 below where floor 0
        // began.
        Assert.Equal(ground0 - 300 + 450 * 5, map.GetGroundY(5), 2);
        Assert.Equal(G.STATE_APP_MAP, h.Game.m_state);
    }

    [Theory]
    [InlineData(0, 250, 0)]
    [InlineData(7500, -300, 7600)]
    [InlineData(100, -300, 400)]
    [InlineData(400, 300, 100)]
    public void ReleaseClampsTheOffsetToTheTower(float offset, float dy, float expected)
    {
        var h = Progress.Start();
        var map = h.Game.m_map;
        map.m_offset = offset;
        h.Press(512, 1000);
        h.MoveTo(512, 1000 + dy);
        // No limit while the finger is down.
        Assert.Equal(offset - dy, map.m_offset + map.m_delta, 2);
        h.Release(512, 1000 + dy);
        Assert.Equal(expected, map.m_offset, 2);
    }

    [Theory]
    [InlineData(0, true)]   // open level on an open floor
    [InlineData(1, false)]  // locked level on an open floor
    [InlineData(3, false)]  // level of a locked floor
    public void ATapStartsOnlyAnOpenLevelOfAnOpenFloor(int level, bool starts)
    {
        var h = Progress.Start();
        // With 60 levels in the database a refusal can only come from the level or its floor being
        // locked, not from a level that is missing.
        h.DatabaseOf(60);
        if (level == 3) h.Save().m_levels[3] = true; // open, but its floor is not
        h.Frame();
        h.Click(h.Game.m_map.m_rcLevels[level]);
        Assert.Equal(starts ? G.STATE_APP_LEVEL : G.STATE_APP_MAP, h.Game.m_state);
        Assert.False(h.Game.HasPopup());
    }

    [Fact]
    public void ALevelThatTheDatabaseDoesNotHoldShowsLockedAndIsRefused()
    {
        var h = Progress.Start(Progress.Store(("levels", "11")));
        // The save opens levels 0 and 1 but the database holds only the first, so level 1 is
        // refused although it is open.
        h.DatabaseOf(1);
        h.Frame();
        Assert.True(h.Game.m_map.IsLevelPlayable(0));
        Assert.False(h.Game.m_map.IsLevelPlayable(1));
        h.Click(h.Game.m_map.m_rcLevels[1]);
        Assert.Equal(G.STATE_APP_MAP, h.Game.m_state);
    }

    [Fact]
    public void ATapOnASlotScrolledUnderTheHeaderDoesNothing()
    {
        var h = Progress.Start();
        h.DatabaseOf(60);
        var map = h.Game.m_map;
        map.m_offset = 400;
        h.Frame();
        var slot = map.m_rcLevels[0];
        // The slot has to straddle the header's lower edge, or the two clicks, 10 units above and
        // 10 below it, would not tell the covered part from the visible one.
        Assert.True(slot.y < map.m_rcHeader.Bottom() && slot.Bottom() > map.m_rcHeader.Bottom());

        h.Click(slot.CenterX(), map.m_rcHeader.Bottom() - 10);
        Assert.Equal(G.STATE_APP_MAP, h.Game.m_state);
        Assert.False(h.Game.HasPopup());

        h.Click(slot.CenterX(), map.m_rcHeader.Bottom() + 10);
        Assert.Equal(G.STATE_APP_LEVEL, h.Game.m_state);
    }

    [Theory]
    [InlineData("111", 4, 1)]
    [InlineData("110", 4, -1)]
    [InlineData("111", 3, -1)] // floor 1's levels are not in the game yet
    public void TheUnlockButtonStandsUnderTheFloorOnOfferOnlyOnceItsLevelsExist(string levels, int dbLevels, int offered)
    {
        // A floor has three levels, so floor 1 begins with level 3. Four levels in the database
        // are enough to offer it, three are not, and with "110" the last level of floor 0 is still
        // closed.
        var h = Progress.Start(Progress.Store(("levels", levels)));
        h.DatabaseOf(dbLevels);
        h.Frame();
        var map = h.Game.m_map;
        Assert.Equal(offered, map.m_floorToUnlock);
        if (offered < 0) Assert.Equal(KivMap.OFF, map.m_rcLocker.y);
        else Assert.Equal(map.GetGroundY(offered) - 48, map.m_rcLocker.y, 2);
    }

    [Fact]
    public void TheLivesLabelTheUnlockButtonAndTheSettingsButtonOpenTheirPopups()
    {
        var h = Progress.Start(Progress.Store(("levels", "111")));
        h.DatabaseOf(60);
        h.Frame();
        var g = h.Game;
        // The rectangles are read through functions at the moment of each click, so a layout done
        // by the frames in between is taken into account.
        var cases = new (Func<Rec2> rc, KivPopup popup)[]
        {
            (() => g.m_map.m_rcLife, g.m_shopLife),
            (() => g.m_map.m_rcLocker, g.m_shopLocker),
            (() => g.m_map.m_rcSetting, g.m_setting),
        };
        foreach (var (rc, popup) in cases)
        {
            h.Click(rc());
            Assert.Same(popup, g.GetPopup());
            Assert.Single(g.m_popups);
            // The popup must go before the next pass, because an open popup keeps clicks from the
            // map.
            g.ClosePopup();
            h.Frame();
        }
    }

    [Fact]
    public void WhileAPopupIsOpenTheMapNeitherScrollsNorStartsALevel()
    {
        var h = Progress.Start();
        h.DatabaseOf(60);
        var map = h.Game.m_map;
        // From 200 the drag would lead to 600, well inside the tower, so an unchanged offset
        // cannot be the work of clamping.
        map.m_offset = 200;
        h.Game.ShowSetting();
        Drag(h, 512, 1400, -400);
        Assert.Equal(200, map.m_offset);
        Assert.Equal(0, map.m_delta);
        h.Click(map.m_rcLevels[0]);
        Assert.Equal(G.STATE_APP_MAP, h.Game.m_state);
        Assert.Same(h.Game.m_setting, h.Game.GetPopup());
    }

    [Fact]
    public void TheLayoutFollowsTheSafeArea()
    {
        var h = Progress.Start();
        h.Backend.Window.Safe = new Kiv.Platform.PixelRect(0, 54, 540, 852);
        // The safe area is set in window pixels, while m_rcSafe is in canvas units. The layout is
        // worked out again here, after the window has changed.
        h.Game.UpdateResolution();
        var map = h.Game.m_map;
        float top = h.Game.m_rcSafe.y;
        Assert.True(top > 100);
        Assert.Equal(top + 180, map.m_rcHeader.height, 2);
        Assert.Equal(top + 16, map.m_rcLife.y, 2);
        // At offset 0 the ground of floor 0 lies 700 units below the safe top, and a slot begins
        // 208 above its ground.
        Assert.Equal(top + 700 - 208, map.m_rcLevels[0].y, 2);
        Assert.Equal(h.Game.m_rcSafe.Bottom() - 136, map.m_rcSetting.y, 2);
    }
}
