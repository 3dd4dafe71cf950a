/*
 * Sends wheel turns, keys and drags to a running game and checks where the map's offset goes. The
 * offset runs from 0 to 7600 canvas units, and a larger one moves the floors up the screen. Wheel
 * and keys do not reach their goal at once: the frames run afterwards carry the map there, so a
 * test settles before it reads an end value.
 */
using Kiv.Platform;

namespace Kiv.Tests;

/// <summary>The map under the wheel and the scrolling keys: eased, clamped to the tower, and still under popups.</summary>
[Collection("game")]
public class MapScrollTests
{
    readonly GameHarness h = Progress.Start();
    KivMap Map => h.Game.m_map;

    /// <summary>Long enough for any eased scroll to end.</summary>
    void Settle() => h.Frames(20);

    [Fact]
    public void ANotchTowardsThePlayerEasesAThirdOfAFloorDeeperWithinAFewFrames()
    {
        Assert.Equal(0, Map.m_offset);
        float ground = Map.GetGroundY(0);
        h.Wheel(-1);
        var seen = new List<float>();
        for (int i = 0; i < 12; i++) { h.Frame(); seen.Add(Map.m_offset); }
        // At 60 frames a second, 0.15 s is 9 frames: moving at first, there by the end, never beyond.
        Assert.InRange(seen[0], 1, 149);
        Assert.Equal(150, seen[8]);
        Assert.Equal(seen.OrderBy(v => v), seen);
        Assert.All(seen, v => Assert.InRange(v, 0, 150));
        Assert.Equal(150, seen[^1]);
        Assert.Equal(ground - 150, Map.GetGroundY(0));
        Assert.Equal(ground - 150 - 208, Map.m_rcLevels[0].y);
    }

    [Theory]
    [InlineData(0, "wheel -3", 450)]
    [InlineData(600, "wheel 2", 300)]
    [InlineData(100, "wheel 1", 0)]
    [InlineData(7600, "wheel -1", 7600)]
    [InlineData(0, "PageDown", 450)]
    [InlineData(900, "PageUp", 450)]
    [InlineData(7400, "PageDown", 7600)]
    [InlineData(0, "Down", 112.5f)]
    [InlineData(200, "Up", 87.5f)]
    [InlineData(50, "Up", 0)]
    [InlineData(3000, "Home", 0)]
    [InlineData(0, "End", 7600)]
    public void WheelAndKeysScrollWithinTheTower(float start, string input, float end)
    {
        // Rows clamp at both ends: 100 less one notch of 150 would be -50 and ends at 0, while
        // 7400 plus a page of 450 would be 7850 and ends at 7600.
        Map.m_offset = start;
        if (input.StartsWith("wheel")) h.Wheel(float.Parse(input[6..], System.Globalization.CultureInfo.InvariantCulture));
        else
        {
            Assert.True(KeyNames.TryParse(input, out var key));
            h.PressKey(key);
        }
        Settle();
        Assert.Equal(end, Map.m_offset, 3);
    }

    [Fact]
    public void QuickTurnsAddUpFromWhereTheLastOneIsHeaded()
    {
        h.Wheel(-1);
        h.Wheel(-1);
        h.PressKey(Key.PageDown);
        // Still short of 150 + 150 + 450 = 750, so the inputs were added to the goal and not to
        // the place reached so far.
        Assert.True(Map.m_offset < 750);
        Settle();
        Assert.Equal(750, Map.m_offset);
    }

    [Fact]
    public void NothingScrollsWhileAPopupIsOpenButAScrollUnderWayEnds()
    {
        h.Game.ShowSetting();
        h.Wheel(-2);
        h.PressKey(Key.End);
        Settle();
        Assert.Equal(0, Map.m_offset);

        h.Game.ClosePopup();
        h.Wheel(-1);
        // One frame gets the scroll moving before the popup opens; the popup bars new input but
        // lets this scroll run on to 150.
        h.Frame();
        h.Game.ShowSetting();
        Settle();
        Assert.Equal(150, Map.m_offset);
        Assert.Equal(Map.GetGroundY(0) - 208, Map.m_rcLevels[0].y);
    }

    [Fact]
    public void ADragEndsAScrollUnderWayAndTheWallNeverMoves()
    {
        var wall = Map.m_spriteBack.m_rc;
        h.PressKey(Key.End);
        h.Frame();
        float during = Map.m_offset;
        Assert.InRange(during, 1, 7599);
        // A drag of 300 units upwards, released at once, takes the list 300 further down from where it was.
        h.Press(500, 1200);
        h.MoveTo(500, 1050);
        h.MoveTo(500, 900);
        h.Release(500, 900);
        float dragged = Map.m_offset;
        Settle();
        Assert.Equal(dragged, Map.m_offset);
        // The scroll may move on a little before the press stops it, so only a lower bound is
        // known, with the tower's end as the upper one.
        Assert.InRange(dragged, during + 300 - 1, 7600);
        Assert.Equal(wall, Map.m_spriteBack.m_rc);
    }
}
