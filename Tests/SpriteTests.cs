/*
 * Tests how KivSprite places its rectangle and picks its frame, and how KivLibSprite builds and
 * unloads the animations that sprites play. The placement tests compare m_rc after changes of
 * position, scale or flip. The playback tests make a GameHarness first, because Step writes the
 * frame time and the clock to G.m_game before it calls UpdateAnim. That game, the texture cache
 * and the sprite counter are static, and xUnit does not run tests of one collection side by side.
 */
using Kiv.Platform;
using Kiv.Platform.Headless;
using Xunit;

namespace Kiv.Tests;

[Collection("game")]
public class SpriteTests
{
    /// <summary>
    /// The rectangle starts at the position less the scaled pivot, and a pivot of -1 counts as 0.
    /// Flipped, the pivot is measured from the right edge: in the last row x is 500 - (128 - 96) *
    /// 0.5 = 484, while y ignores the flip, 300 - 16 * 0.5 = 292.
    /// </summary>
    [Theory]
    [InlineData(128, 64, 64, 64, 500, 300, 1f, false, 436, 236, 128, 64)] // bottom centre on the point
    [InlineData(128, 64, 64, 64, 500, 300, 1f, true, 436, 236, 128, 64)]
    [InlineData(200, 200, 100, -1, 300, 476, 1f, false, 200, 476, 200, 200)] // top centre on the point
    [InlineData(128, 128, -1, -1, 0, 0, 1f, false, 0, 0, 128, 128)]
    [InlineData(128, 128, -1, -1, 0, 0, 1f, true, -128, 0, 128, 128)] // the pivot is mirrored too
    [InlineData(128, 128, 64, 32, 100, 100, 0.75f, false, 52, 76, 96, 96)]
    [InlineData(128, 64, 96, 16, 500, 300, 0.5f, true, 484, 292, 64, 32)]
    public void ThePivotLandsOnThePosition(int w, int hgt, int px, int py, float x, float y, float scale, bool flip,
        float rx, float ry, float rw, float rh)
    {
        var s = new KivSprite(new KivLibSprite("", w, hgt, px, py), scale);
        s.Set(x, y, flip);
        Assert.Equal(new Rec2(rx, ry, rw, rh), s.m_rc);
    }

    [Fact]
    public void SettersKeepTheRectangleUpToDate()
    {
        var s = new KivSprite(new KivLibSprite("", 200, 100, 100, 50));
        // The third number is a width here: 100 of 200 gives scale 0.5 on both axes, so the scaled
        // pivot is 50, 25.
        s.Set(500, 500, 100f);
        Assert.Equal(new Rec2(450, 475, 100, 50), s.m_rc);
        s.SetScaleWithSize(400, 300);
        Assert.Equal((2f, 3f), (s.m_scaleX, s.m_scaleY));
        Assert.Equal(new Rec2(300, 350, 400, 300), s.m_rc);
        // The height sets both axes, 50 / 100 = 0.5, which ends the uneven stretch of 2 and 3.
        s.SetScaleWithHeight(50);
        s.SetX(0);
        s.SetY(10);
        Assert.Equal(new Rec2(-50, -15, 100, 50), s.m_rc);
        s.Center(new Rec2(0, 0, 100, 100));
        Assert.Equal(new Rec2(0, 25, 100, 50), s.m_rc);
        var lopsided = new KivSprite(new KivLibSprite("", 100, 100, 10, 10));
        lopsided.Center(new Rec2(0, 0, 100, 100));
        Assert.Equal(new Rec2(40, 40, 100, 100), lopsided.m_rc); // the pivot, not the frame, is centred
        // The flip turns the frame about the pivot, still at 50, 50, so the left edge is 50 - (100
        // - 10) = -40.
        lopsided.Flip(true);
        Assert.Equal(new Rec2(-40, 40, 100, 100), lopsided.m_rc);
    }

    [Fact]
    public void SpritesAreNumberedInOrderOfCreation()
    {
        var lib = new KivLibSprite("", 10, 10);
        var a = new KivSprite(lib);
        var b = new KivSprite(lib);
        Assert.Equal(a.m_id + 1, b.m_id);
        // The counter holds the last number given out, not the next one.
        Assert.Equal(KivSprite.s_id, b.m_id);
        Assert.True(a.m_visible);
        Assert.Same(lib, a.m_lib);
    }

    [Fact]
    public void LibrariesBuildTheirAnimationsFromTexturesRegionsAndGrids()
    {
        var h = new GameHarness();
        var lib = new KivLibSprite("test/still", 64, 32, 10, -1);
        // Signed pivots count from the frame's centre: 10 - 64 / 2 = -22, and -1 taken as 0 gives
        // 0 - 32 / 2 = -16.
        Assert.Equal((-22f, -16f), (lib.m_signedPivotX, lib.m_signedPivotY));
        var still = Assert.Single(lib.m_anims);
        Assert.Equal(("", G.UV_STD, 1), (still.m_name, still.m_uv, still.m_count));
        Assert.Equal(new[] { "test/still" }, still.m_paths);

        lib.AddAnim("hero/run", "run", 12, 20);
        var run = lib.FindAnim("run");
        Assert.Equal(12, run.m_paths.Length);
        Assert.Equal("hero/run00", run.m_paths[0]);
        Assert.Equal("hero/run11", run.m_paths[11]);
        Assert.Equal("Textures/hero/run07", G.m_textures["hero/run07"].Name); // fetched up front, through the cache
        Assert.Equal((20f, false, false), (run.m_speed, run.m_loopLastFrame, run.m_speedIsDuration));

        lib.AddFrame("test/atlas", "rot", 512, 256, 128, 64, true);
        var rot = lib.FindAnim("rot");
        // The offsets are 128 / 512 and 64 / 256. The 64 by 32 frame lies on its side in the
        // atlas, so its width is 32 / 512 and its height 64 / 256.
        Assert.Equal((G.UV_RECTROT, 0.25f, 0.25f, 0.0625f, 0.25f), (rot.m_uv, rot.m_x01, rot.m_y01, rot.m_w01, rot.m_h01));

        lib.AddPack("test/pack", "pack", 200, 100, 5, 8, true);
        var pack = lib.FindAnim("pack");
        // Only whole cells count: 200 / 64 and 100 / 32 both round down to 3. The count stays at
        // the 5 frames asked for, not the 9 cells.
        Assert.Equal((G.UV_PACK, 3, 3, 5), (pack.m_uv, pack.m_colCount, pack.m_rowCount, pack.m_count));
        Assert.Equal((0.32f, 0.32f), (pack.m_w01, pack.m_h01));
        Assert.False(G.m_textures.ContainsKey("test/pack"));
        Assert.Contains("Textures/test/pack", h.Err.ToString());

        Assert.Null(lib.FindAnim("Run"));
        Assert.Same(still, new KivSprite(lib).m_anim);
    }

    [Fact]
    public void UnloadGivesBackEveryTextureAndForgetsItsPaths()
    {
        var h = new GameHarness();
        var lib = new KivLibSprite("game/font", 512, 512);
        lib.AddPack("game/font", "pack", 1024, 1024, 4, 10);
        lib.Unload();
        Assert.False(G.m_textures.ContainsKey("game/font"));
        // Two animations hold the same path, so the one cached texture is given back twice.
        Assert.Equal(2, h.Backend.Resources.Unloaded.Count(n => n == "Textures/game/font"));
        Assert.All(lib.m_anims, a =>
        {
            Assert.Equal(new[] { "" }, a.m_paths);
            Assert.Null(a.m_textures[0]);
        });
    }

    static KivSprite Animated(int count, float speed, bool once = false, bool duration = false)
    {
        // The empty path adds no animation of its own, so "a" comes first and is the default that
        // Stop returns to.
        var lib = new KivLibSprite("", 100, 100);
        lib.AddAnim("test/frame", "a", count, speed, once, duration);
        return new KivSprite(lib);
    }

    static void Step(KivSprite s, float seconds)
    {
        // Frames advance by the elapsed time, but the eased mode also depends on the clock since
        // Play, so both must move together.
        G.m_game.m_elapsed = seconds;
        G.m_game.m_time += seconds;
        s.UpdateAnim();
    }

    /// <summary>
    /// At 20 fps, 0.65 s plays 13 frames and shows 13 - 12 = 1. Four steps of 0.03125 s add up to
    /// 2.5 frames and show 2, so fractions must carry over between steps.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.5f }, 10)]
    [InlineData(new[] { 0.5f, 0.15f }, 1)] // 13 frames played, wrapped round 12
    [InlineData(new[] { 0.03125f, 0.03125f, 0.03125f, 0.03125f }, 2)]
    [InlineData(new[] { 0.6f }, 0)]
    public void ALoopingAnimationShowsTheFramesPlayedModuloItsLength(float[] steps, int frame)
    {
        var h = new GameHarness();
        var s = new KivSprite(h.Game.m_lib_hero);
        s.Play("run");
        Assert.Equal(20, s.m_animSpeed);
        foreach (var t in steps) Step(s, t);
        Assert.Equal(frame, s.m_frame);
        Assert.Equal($"Textures/hero/run{frame:00}", s.GetFrame().Name);
    }

    [Fact]
    public void APlayOnceAnimationHoldsItsLastFrameUntilPlayedAgain()
    {
        var h = new GameHarness();
        var s = Animated(6, 10, once: true);
        var textures = s.m_lib.FindAnim("a").m_textures;
        // Named textures let the test see which slot GetFrame reads.
        for (int i = 0; i < 6; i++) textures[i] = new HeadlessTexture { Name = "f" + i };
        s.Play("a");
        Step(s, 0.25f);
        Step(s, 0.1875f);
        Assert.Equal((4, "f4"), (s.m_frame, s.GetFrame().Name));
        Step(s, 0.0625f); // 5.0 frames played: the last frame is reached
        // Once the last frame is reached m_frameSec turns to -1, and the next step of 3.5 frames
        // changes nothing.
        Assert.Equal((5, -1f), (s.m_frame, s.m_frameSec));
        Step(s, 0.35f);
        Assert.Equal((5, "f5"), (s.m_frame, s.GetFrame().Name));
        s.Play("a", 40);
        Assert.Equal((0, 0f, 40f, h.Game.m_time), (s.m_frame, s.m_frameSec, s.m_animSpeed, s.m_timeAnim));
        s.Stop();
        Assert.Same(s.m_defAnim, s.m_anim);
        Assert.Equal((0, 0f, "f0"), (s.m_frame, s.m_frameSec, s.GetFrame().Name)); // the first animation is the default
    }

    // Playback at 20 fps over a 1 s pass, eased: slower in the first and last fifth, never below 7 fps.
    [Theory]
    [InlineData(0f, 0.7f)]
    [InlineData(0.1f, 0.7f)]
    [InlineData(0.25f, 1.4644661f)]
    [InlineData(0.5f, 2f)]
    [InlineData(0.95f, 0.7f)]
    [InlineData(3f, 0.7f)]
    public void TheEasedDurationModeRampsTheSpeedWithASevenFramesFloor(float since, float frames)
    {
        var h = new GameHarness();
        var s = Animated(30, 1, duration: true);
        h.Game.m_time = 10;
        s.Play("a", 20);
        // Set 0.1 s early, because Step adds it back before the update. The single step then
        // yields a tenth of the current speed: 0.7 frames at the 7 fps floor, 2 at the full 20.
        h.Game.m_time = 10 + since - 0.1f;
        Step(s, 0.1f);
        Assert.Equal(frames, s.m_frameSec, 3);
    }

    [Fact]
    public void OnlySeparateTexturesFollowTheFrame()
    {
        new GameHarness();
        var lib = new KivLibSprite("", 32, 32);
        lib.AddPack("test/pack", "pack", 128, 128, 16, 10);
        var s = new KivSprite(lib);
        s.Play("pack");
        var only = new HeadlessTexture { Name = "sheet" };
        // A pack keeps its one sheet in slot 0, so GetFrame must return it even when m_frame is 3.
        s.m_anim.m_textures[0] = only;
        s.m_frame = 3;
        Assert.Same(only, s.GetFrame());
        var still = Animated(1, 0);
        still.UpdateAnim();
        Assert.Equal(0, still.m_frame);
    }
}
