/*
 * Runs the game frame by frame on the headless platform and checks the loop, the popup stack, the
 * music and the canvas geometry. Each test builds a GameHarness, sets window, pointer or keys on
 * its Backend, advances it with Frame or calls the game directly, and reads the result from the
 * game or from what the backend recorded. FrameTests covers time, input order, back key and sound;
 * CanvasTests covers layout, coordinates and drawing. The clips and the input live in static
 * fields of G, so both classes belong to the "game" collection, whose tests xUnit does not run in
 * parallel.
 */
using System.Numerics;
using Kiv.Platform;
using Kiv.Platform.Headless;

namespace Kiv.Tests;

[Collection("game")]
public class FrameTests
{
    [Fact]
    public void FirstFrameMovesToTheMapAfterInputIsSampledAndSelectsTheMapMusic()
    {
        var h = new GameHarness();
        Assert.Equal(G.STATE_APP_NONE, h.Game.m_state);
        h.Frame();
        Assert.Equal(G.STATE_APP_MAP, h.Game.m_state);
        Assert.Same(G.m_clipMap, h.Backend.Audio.Clip);
        // Equal clocks show that the map was entered in this very frame, so time spent in the
        // state starts at zero.
        Assert.Equal(h.Game.m_time, h.Game.m_timeState);
    }

    [Theory]
    [InlineData(0.1f, 0.035f)]
    [InlineData(0.035f, 0.035f)]
    [InlineData(0.016f, 0.016f)]
    public void TheFrameStepIsClampedTo35Milliseconds(float step, float expected)
    {
        var h = new GameHarness(step: step);
        h.Frame();
        // The second frame is the one measured, against the clock the first one left. A step of
        // 0.1 must add only 0.035, so a long stall cannot make the game jump.
        float before = h.Game.m_time;
        h.Frame();
        Assert.Equal(expected, h.Game.m_elapsed);
        Assert.Equal(before + expected, h.Game.m_time, 6);
    }

    [Fact]
    public void PopupStackPushesTwiceClosesAllAndIgnoresAnEmptyStack()
    {
        var h = new GameHarness();
        h.Frame();
        var g = h.Game;
        // Closing with nothing open must be harmless, and GetPopup then gives null rather than
        // throwing.
        g.ClosePopup(false);
        Assert.False(g.HasPopup());
        Assert.Null(g.GetPopup());
        g.ShowSetting();
        // The same popup object may be on the stack twice. ClosePopup(false) takes off one entry,
        // ClosePopup(true) empties the stack.
        g.OpenPopup(g.m_setting);
        Assert.Equal(2, g.m_popups.Count);
        Assert.Same(g.m_setting, g.GetPopup());
        g.ClosePopup(false);
        Assert.Single(g.m_popups);
        g.ShowMessage("hello");
        Assert.Equal("hello", g.m_message.m_text);
        g.ClosePopup(true);
        Assert.False(g.HasPopup());
    }

    [Fact]
    public void OnlyTheTopPopupAdvancesItsClock()
    {
        var h = new GameHarness(step: 0.02f);
        h.Frame();
        var g = h.Game;
        g.ShowSetting();
        h.Frames(3);
        // The settings' clock is noted before the message covers them. Five frames of 0.02 then
        // bring the message to 0.1, while the covered popup stands still.
        float settingTime = g.m_setting.m_time;
        g.ShowMessage("on top");
        h.Frames(5);
        Assert.Equal(settingTime, g.m_setting.m_time);
        Assert.Equal(0.1f, g.m_message.m_time, 4);
    }

    [Fact]
    public void BackKeyOnTheMapClosesThePopupAndOnTheBareMapAsksBeforeItQuits()
    {
        var h = new GameHarness();
        h.Frame();
        h.Game.ShowSetting();
        h.BackKey();
        Assert.False(h.Game.HasPopup());
        Assert.False(h.Backend.App.QuitRequested);
        // The second press only opens the question; the quit request comes from the Enter that
        // answers it.
        h.BackKey();
        Assert.Same(h.Game.m_quit, h.Game.GetPopup());
        Assert.False(h.Backend.App.QuitRequested);
        h.PressKey(Key.Enter);
        Assert.True(h.Backend.App.QuitRequested);
    }

    /// <summary>The levels' music waits for the first frame; a level opened at any moment still plays it.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void TheLevelsMusicIsReadAfterStartUpAndPlaysInALevelOpenedAtAnyFrame(int framesBefore)
    {
        var h = new GameHarness();
        // The field is static, so it must be null here even if an earlier test in the same process
        // has loaded the clip.
        Assert.Null(G.m_clipLevel);
        h.Frames(framesBefore);
        h.Game.LoadLevel(0);
        h.Frame();
        Assert.Equal("Audio/level", h.Backend.Audio.Clip?.Name);
        Assert.Same(G.m_clipLevel, h.Backend.Audio.Clip);
    }

    [Fact]
    public void BackKeyInALevelClosesTheTopPopupThenReturnsToTheMapWithItsMusic()
    {
        var h = new GameHarness();
        h.Frame();
        h.Game.LoadLevel(0);
        // LoadLevel switches the music itself, with no frame in between.
        Assert.Same(G.m_clipLevel, h.Backend.Audio.Clip);
        h.Game.ShowSetting();
        h.Game.ShowMessage("x");
        h.BackKey();
        Assert.Same(h.Game.m_setting, h.Game.GetPopup());
        h.BackKey();
        Assert.False(h.Game.HasPopup());
        Assert.Equal(G.STATE_APP_LEVEL, h.Game.m_state);
        h.BackKey();
        Assert.False(h.Backend.App.QuitRequested);
        Assert.Equal(G.STATE_APP_MAP, h.Game.m_state);
        Assert.False(h.Game.HasPopup());
        Assert.Same(G.m_clipMap, h.Backend.Audio.Clip);
    }

    [Fact]
    public void AWindowResizeIsAppliedInTheFrameItIsSeenBeforeInput()
    {
        var h = new GameHarness(540, 960);
        h.Frame();
        Assert.Equal(1820, h.Game.m_rcGame.height);
        h.Backend.Resize(1080, 2400);
        // The canvas point (512, 1000) at the new size; converted with the new layout in the same frame.
        h.Backend.PointerX = 512 * 1080 / 1024f;
        h.Backend.PointerY = 1000 * 1080 / 1024f;
        h.Backend.PointerHeld = true;
        h.Frame();
        Assert.Equal(2275, h.Game.m_rcGame.height);
        Assert.Equal(512, G.m_input.m_vDown.x, 2);
        Assert.Equal(1000, G.m_input.m_vDown.y, 2);
    }

    [Fact]
    public void ASoundEffectPlaysOnlyWithTheSoundOptionAndLeavesTheMusicAlone()
    {
        var h = new GameHarness();
        h.Frame();
        var clip = new HeadlessClip { Name = "fx", Length = 1 };
        h.Game.m_save.SoundOn = false;
        G.Play(clip);
        Assert.Empty(h.Backend.Audio.OneShots);
        h.Game.m_save.SoundOn = true;
        G.Play(clip);
        Assert.Equal(("fx", 1f), Assert.Single(h.Backend.Audio.OneShots));
    }

    [Fact]
    public void MusicOffAtStartIsSelectedButSilentUntilSwitchedOn()
    {
        var h = new GameHarness(start: false);
        h.Runner.Start();
        var a = h.Backend.Audio;
        // Music is switched off before the first frame, so the map's clip is chosen while the
        // player is silent. Switching it on later must start that clip without a new choice.
        h.Game.m_save.MusicOn = false;
        a.Stop();
        h.Frame();
        Assert.Same(G.m_clipMap, a.Clip);
        Assert.False(a.IsPlaying);
        h.Game.m_save.MusicOn = true;
        // UpdateAudio is called directly, so the option takes effect here without a frame.
        h.Game.UpdateAudio();
        Assert.Equal(G.m_clipMap != null, a.IsPlaying);
        Assert.EndsWith("play " + G.m_clipMap?.Name, a.Calls[^1]);
    }
}

[Collection("game")]
public class CanvasTests
{
    [Theory]
    // window, client rectangle, canvas height, canvas units per pixel
    [InlineData(1080, 2400, 0, 0, 1080, 2400, 2275, 0.9481481f)]
    [InlineData(1536, 2048, 192, 0, 1152, 2048, 1820, 0.8888889f)]
    [InlineData(540, 960, 0, 0, 540, 960, 1820, 1.8962963f)]
    [InlineData(1280, 720, 437.5f, 0, 405, 720, 1820, 2.5283952f)]
    public void ResolutionLaysOutClientAndCanvas(int w, int hgt, float cx, float cy, float cw, float ch, float canvasH, float scale)
    {
        // A window wider than 9:16 gets a centred client area: 2048 * 9 / 16 = 1152 wide, starting
        // at (1536 - 1152) / 2 = 192. A narrower one is filled whole. The canvas is 1024 wide, and
        // its height is cut to a whole number: 1024 * 2400 / 1080 = 2275.6 becomes 2275.
        var h = new GameHarness(w, hgt);
        var g = h.Game;
        Assert.Equal(new Rec2(cx, cy, cw, ch), g.m_rcClient);
        Assert.Equal(new Rec2(0, 0, 1024, canvasH), g.m_rcGame);
        Assert.Equal(scale, g.m_scaleClientToGame, 5);
        Assert.Equal(w / (float)hgt, g.m_windowRatio, 6);
    }

    [Fact]
    public void SafeAreaOfAWideWindowKeepsItsHeightButTakesTheFullClientWidth()
    {
        var h = new GameHarness(1536, 2048, b => b.Window.Safe = new PixelRect(300, 100, 900, 1800));
        var s = h.Game.m_rcSafe;
        // The window's safe area starts at x = 300 and is 900 wide, yet the canvas one runs from 0
        // to 1024: only its top and height are scaled, here by 1024 / 1152.
        float k = 1024f / 1152;
        Assert.Equal(0, s.x);
        Assert.Equal(100 * k, s.y, 3);
        Assert.Equal(1024, s.width, 3);
        Assert.Equal(1800 * k, s.height, 3);
    }

    [Theory]
    [InlineData(1080, 2400, 540, 1200, 512, 1137.7778f)]
    [InlineData(1536, 2048, 192, 2048, 0, 0)]
    [InlineData(1536, 2048, 100, 1024, -81.77778f, 910.2222f)]
    [InlineData(540, 960, 0, 0, 0, 1820.4445f)]
    public void WindowPointsMapToTheCanvasUnclamped(int w, int hgt, float px, float py, float x, float y)
    {
        // These window points count y from the bottom, and the canvas counts from the top: in a
        // window 2048 high, y = 2048 gives 0 and y = 1024 gives 1024 * 0.8889 = 910.2. Points left
        // of the client area turn negative: (100 - 192) * 0.8889 = -81.8.
        var h = new GameHarness(w, hgt);
        var v = h.Game.WindowToGameCoords(px, py);
        Assert.Equal(x, v.x, 3);
        Assert.Equal(y, v.y, 3);
    }

    [Theory]
    [InlineData(0, 1884, 10, 10, false)]  // H + 64
    [InlineData(0, 1884.5f, 10, 10, true)]
    [InlineData(-10, 0, 10, 10, false)]   // right edge exactly 0
    [InlineData(-10.5f, 0, 10, 10, true)]
    [InlineData(1024, 0, 10, 10, false)]
    [InlineData(1024.5f, 0, 10, 10, true)]
    [InlineData(0, -10, 10, 10, false)]
    [InlineData(0, -10.5f, 10, 10, true)]
    public void IsOutsideGivesSixtyFourUnitsOfSlackBelowTheCanvasOnly(float x, float y, float w, float hh, bool outside)
    {
        // The canvas is 1820 high here, so the lower limit is 1884. A rectangle exactly on a limit
        // still counts as inside.
        var h = new GameHarness(540, 960);
        Assert.Equal(outside, h.Game.IsOutside(new Rec2(x, y, w, hh)));
    }

    [Fact]
    public void UpdateMatrixCoversTheRectangleAndTurnsBeforeScaling()
    {
        var h = new GameHarness(540, 960);
        var g = h.Game;
        float r = g.m_windowRatio;
        g.UpdateMatrix(new Rec2(0, 0, 1024, 1820), 0);
        // The mesh spans -0.5 to 0.5. The whole canvas maps to 2 units in height and to twice the
        // window ratio in width, so its top left corner lands at (-ratio, 1).
        var tl = Vector3.Transform(new Vector3(-0.5f, 0.5f, 0), g.m_matrix);
        Assert.Equal(-r, tl.X, 5);
        Assert.Equal(1, tl.Y, 5);
        // A quarter turn of a 512 x 182 rectangle: its local right edge ends on top.
        g.UpdateMatrix(new Rec2(256, 819, 512, 182), G.RAD_90);
        // After the turn the local right edge points up, and its distance is half the height, 182
        // / 1820 = 0.1. Scaling first would have used the width of 512 instead.
        var right = Vector3.Transform(new Vector3(0.5f, 0, 0), g.m_matrix);
        var centre = Vector3.Transform(Vector3.Zero, g.m_matrix);
        Assert.Equal(centre.X, right.X, 5);
        Assert.Equal(centre.Y + 0.5f * 2 * 182 / 1820f, right.Y, 5);
    }

    [Fact]
    public void DrawPassesAtHalfOpacityFadesAllFourChannelsThenLeavesTheMaterialWhite()
    {
        var h = new GameHarness(540, 960);
        var g = h.Game;
        var draws = h.Record(() => g.DrawPasses(g.m_materialOpacityTexture32, 0.5f, G.MESH_STD, false));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), Assert.Single(draws).Color);
        // The material is shared, so a tint left on it would fade whatever is drawn with it next.
        Assert.Equal(Color.White, g.m_materialOpacityTexture32.Color);
        // A null material, or 7 as the mesh argument, must draw nothing and not throw.
        Assert.Empty(h.Record(() => g.DrawPasses(null, 1, G.MESH_STD, false)));
        Assert.Empty(h.Record(() => g.DrawPasses(g.m_materialBrush, 1, 7, false)));
    }

    [Fact]
    public void EveryFrameTakesOneCanvasSizedTargetAndGivesItBack()
    {
        var h = new GameHarness(1080, 2400);
        h.Frames(3);
        // A target not handed back would raise this count with every frame.
        Assert.Equal(0, h.Graphics.LiveTemporaryTargets);
        var draws = h.Record(() => h.Frame());
        // The last draw of a frame copies the canvas target, whose name starts with "rt", to the
        // window; tests that list sprites filter it out by that prefix.
        var present = draws[^1];
        Assert.Equal("KIV/Texture24", present.Shader);
        Assert.Equal("window", present.Target);
        Assert.StartsWith("rt", present.Texture);
    }
}
