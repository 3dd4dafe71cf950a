/*
 * Drives the game's pointer input by hand and checks when a press counts as a click, a drag or a
 * swipe. Sample feeds one raw mouse state to the headless backend and runs the input update; the
 * assertions then read the result, and EndFrame runs the release step that clears what lasts one
 * frame. Leaving out EndFrame between two samples would merge two frames into one. The touch test
 * skips Sample and sets the fingers on the device itself. Input, controller and touch capability
 * are static members of G, shared with the other tests.
 */
using System.Numerics;
using Kiv.Platform;

namespace Kiv.Tests;

/// <summary>The pointer rules, checked inside the frame: after the input update and before the release.</summary>
[Collection("game")]
public class InputTests
{
    readonly GameHarness h = new(540, 960);
    KivInput In => G.m_input;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each starts with its own harness, one
    /// whole frame in.
    /// </summary>
    public InputTests() { h.Frame(); }

    /// <summary>Samples the pointer at a canvas point as the frame does, without ending the frame.</summary>
    void Sample(float cx, float cy, bool held)
    {
        // Tests speak in canvas units but the raw mouse is in window pixels, so the point is
        // converted first.
        var (x, y) = h.ToWindow(cx, cy);
        h.Backend.Input.Sample(new RawInput { MouseX = x, MouseY = y, MouseHeld = held, MousePresent = true }, h.Backend.Window.Height);
        In.OnUpdate();
    }

    void EndFrame() => In.OnRelease();

    [Fact]
    public void ATapIsAClickOnItsButtonInTheReleaseFrameOnly()
    {
        var button = new Rec2(100, 100, 200, 100);
        Sample(150, 150, true); EndFrame();
        Assert.False(In.IsClicked(button));
        Sample(160, 160, false);
        Assert.True(In.IsClicked(button));
        Assert.False(In.IsClicked(new Rec2(0, 0, 50, 50)));
        EndFrame();
        // The pointer stays up at the same place, so only the release step can have ended the
        // click.
        Sample(160, 160, false);
        Assert.False(In.IsClicked(button));
    }

    [Fact]
    public void APressThatBeganOutsideIsNoClickOnTheButton()
    {
        var button = new Rec2(100, 100, 200, 100);
        // x = 50 lies left of the button, which starts at 100; the release at 150 is inside it.
        // The click exists, but not for this button.
        Sample(50, 150, true); EndFrame();
        Sample(150, 150, false);
        Assert.True(In.IsClicked());
        Assert.False(In.IsClicked(button));
    }

    [Fact]
    public void ADragBeyond150UnitsIsNoClickEvenIfItComesBackButReportsItsLength()
    {
        Sample(500, 500, true); EndFrame();
        // 651 - 500 = 151, one unit past the limit; coming back to within 20 units below does not
        // restore the click.
        Sample(500, 651, true);
        Assert.Equal(151, In.GetVerticalLength(), 2);
        EndFrame();
        Sample(500, 520, true); EndFrame();
        Sample(500, 510, false);
        Assert.False(In.IsClicked());
        Assert.True(In.IsVerticalLengthDone());
        Assert.Equal(10, In.GetVerticalLength(), 2);
        EndFrame();
        Assert.False(In.IsVerticalLengthDone());
        Assert.Equal(0, In.GetVerticalLength());
    }

    [Fact]
    public void APressAndReleaseFarApartWithoutAMoveIsAClickAndASwipeForOneFrame()
    {
        Sample(300, 300, true); EndFrame();
        // The 200 units first show in the release sample, with no held sample out there, so the
        // drag rule does not cancel the click.
        Sample(300, 500, false);
        Assert.True(In.IsClicked());
        Assert.True(In.IsSwipe(G.ANGLE_DOWN, G.SWIPE_ANGLE));
        EndFrame();
        Assert.False(In.IsClicked());
        Assert.Equal(-1, In.m_swipe);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(29, true)]
    [InlineData(-29, true)]
    [InlineData(31, false)]
    [InlineData(180, false)]
    public void SwipeDirectionsAreMatchedWithinThirtyDegrees(float offDegrees, bool match)
    {
        In.m_swipe = G.ANGLE_DOWN + offDegrees * MathF.PI / 180;
        // Keeps the angle at or below pi by taking off a full turn: 3/2 pi becomes -1/2 pi.
        if (In.m_swipe > MathF.PI) In.m_swipe -= 2 * MathF.PI;
        Assert.Equal(match, In.IsSwipe(G.ANGLE_DOWN, G.SWIPE_ANGLE));
    }

    [Fact]
    public void OnlyOneSwipeIsReportedPerPress()
    {
        Sample(300, 300, true); EndFrame();
        Sample(300, 500, true);
        Assert.NotEqual(-1, In.m_swipe);
        EndFrame();
        // Another 200 units under the same press, yet the swipe stays at -1, the value for none.
        Sample(300, 700, true);
        Assert.Equal(-1, In.m_swipe);
        EndFrame();
    }

    static Touch Finger(Vector2 p, TouchPhase phase) => new() { position = p, phase = phase, type = TouchType.Direct };

    [Fact]
    public void TouchTakesOverFromTheMouseAndASecondFingerFreezesThePress()
    {
        G.m_touchCaps = true;
        try
        {
            var dev = h.Backend.Input;
            dev.Sample(new RawInput { MousePresent = true }, 960);
            var p = new Vector2(100, 860);
            dev.SetTouches(new[] { Finger(p, TouchPhase.Began) });
            In.OnUpdate();
            Assert.Equal(G.CONTROLLER_TOUCH, G.m_controller);
            Assert.True(In.m_pushed);
            var down = In.m_vDown;
            EndFrame();
            // The first finger moves too, but with two down the move stays zero and the later
            // release still lands on the press point.
            dev.SetTouches(new[] { Finger(new Vector2(300, 500), TouchPhase.Moved), Finger(new Vector2(10, 10), TouchPhase.Began) });
            In.OnUpdate();
            Assert.Equal(Vec2.Zero, In.m_vMove);
            EndFrame();
            dev.SetTouches(new[] { Finger(p, TouchPhase.Ended) });
            In.OnUpdate();
            Assert.True(In.IsClicked());
            Assert.Equal(down, In.m_vUp);
            EndFrame();

            // A mouse press while the touch controller is active switches back and drops the touch press.
            dev.SetTouches(new[] { Finger(p, TouchPhase.Began) });
            In.OnUpdate(); EndFrame();
            Assert.True(In.m_pushed);
            dev.SetTouches(null);
            Sample(400, 400, true);
            Assert.Equal(G.CONTROLLER_MOUSE, G.m_controller);
            Assert.Equal(400, In.m_vDown.x, 2);
        }
        finally
        {
            // Restored even when an assertion fails, since these statics outlive the test.
            G.m_touchCaps = false;
            G.m_controller = G.CONTROLLER_MOUSE;
        }
    }

    [Fact]
    public void OpeningAPopupDropsThePressInProgress()
    {
        Sample(300, 300, true); EndFrame();
        h.Game.ShowSetting();
        // Released where it was pressed, this would be a click had the popup not opened in
        // between.
        Sample(300, 300, false);
        Assert.False(In.IsClicked());
    }
}
