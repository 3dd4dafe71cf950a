using Kiv.Platform.Headless;

namespace Kiv.Tests;

[Collection("game")]
public class MapDrawingTests
{
    static GameHarness Map(params (string key, object value)[] values)
    {
        var h = Progress.Start(Progress.Store(values));
        h.DatabaseOf(60);
        return h;
    }

    [Theory]
    [InlineData(5, 0, 0, "5", "0", "0")]
    [InlineData(3, 999, 179, "3", "999", "99")]
    [InlineData(0, 1000, 90, "0", "999", "50")]
    [InlineData(2, 123456, 180, "2", "999", "180")]
    public void TheHeaderShowsLivesDiamondsUpTo999AndTheStarShare(int lives, int diamonds, int stars, string livesText, string diamondsText, string starText)
    {
        var starDigits = string.Concat(Enumerable.Range(0, 60).Select(i => Math.Clamp(stars - 3 * i, 0, 3)));
        var h = Map(("lives", lives), ("diamonds", diamonds), ("stars", starDigits));
        var texts = h.NextFrame().Texts();
        float e = h.Game.m_rcSafe.y + 80;

        Assert.Equal(livesText, texts.At(240, e - 2).Text);
        Assert.Equal(diamondsText, texts.At(552, e - 2).Text);
        var share = texts.At(860, e - 2);
        Assert.Equal(starText, share.Text);
        Assert.Equal(1.6f, share.Scale, 2);
        var percent = texts.Where(t => t.Text == "%").ToList();
        if (stars == 180) Assert.Empty(percent);
        else
        {
            float w = h.Game.m_font.GetTextSize(starText, 1.6f).x;
            Assert.Equal(1, Assert.Single(percent).Scale, 2);
            percent.Single().At(885 + w / 2, e + 8, 1);
        }
    }

    [Fact]
    public void ALockedFloorIsDrawnWholeIntoALayerThatIsLaidOverTheMapOnceAtOneFifth()
    {
        var h = Map(("levels", "11"), ("stars", "21"));
        var map = h.Game.m_map;
        // Drawn afresh, as after a resize; a still map lays the kept picture over again.
        map.m_layerLocked.Free();
        var draws = h.NextFrame();
        string layer = map.m_layerLocked.Target.Name;
        var canvas = draws.Where(d => d.Target != layer && d.Target != "window").ToList();
        var inLayer = draws.Where(d => d.Target == layer).ToList();
        float g0 = map.GetGroundY(0), g1 = map.GetGroundY(1);

        // Floor 1: level 1 open, level 2 locked, all on the canvas at full opacity.
        var sprites = canvas.Sprites();
        Assert.Equal(1, Assert.Single(sprites.At("game/unlocked", 420, g0 - 128)).Opacity);
        Assert.Equal(1, Assert.Single(sprites.At("game/unlocked", 612, g0 - 128)).Opacity);
        Assert.Equal(1, Assert.Single(sprites.At("game/locked", 804, g0 - 128)).Opacity);
        Assert.Equal(1, canvas.Texts().At(420, g0 - 128).Opacity);

        // Floor 2 is locked: its slots, numbers, stars, sign and ground go into the layer at full
        // opacity, none of them onto the canvas.
        var layered = inLayer.Sprites();
        var layerTexts = inLayer.Texts();
        foreach (var x in new[] { 420f, 612, 804 })
        {
            Assert.Equal(1, Assert.Single(layered.At("game/locked", x, g1 - 128)).Opacity);
            Assert.Equal(1, layerTexts.At(x, g1 - 128).Opacity);
            Assert.Equal(1, Assert.Single(layered.At("item/star2", x, g1 - 288)).Opacity);
            Assert.Empty(sprites.At("game/locked", x, g1 - 128));
        }
        Assert.All(layered.At("game/floor", 228, g1 - 124), s => Assert.Equal(1, s.Opacity));
        Assert.Contains(inLayer, d => d.Texture == "Textures/platform/ground" && d.Color.a == 1);
        Assert.DoesNotContain(canvas, d => d.Texture == "Textures/platform/ground" && d.Color.a < 1);

        // The band of the locked floors, from floor 2's top star to the canvas's bottom, is first cleared
        // to nothing in the layer; then that band goes over the canvas once, at one fifth, before the
        // header is drawn over the floors.
        float H = h.Game.m_rcGame.height;
        var band = new Rec2(0, g1 - 320, 1024, H - (g1 - 320));
        var erase = inLayer[0];
        Assert.Equal(("KIV/Erase", 0f), (erase.Shader, erase.Color.a));
        var laid = Assert.Single(draws, d => d.Texture == layer);
        Assert.Equal(("KIV/OpacityTexture32", 0.2f), (laid.Shader, laid.Color.a));
        Assert.NotEqual(layer, laid.Target);
        int at = draws.IndexOf(laid);
        Assert.True(draws.FindLastIndex(d => d.Target == layer) < at);
        Assert.True(draws.FindIndex(d => d.Shader == "KIV/Brush") > at);
        float r = h.Game.m_windowRatio;
        foreach (var d in new[] { erase, laid })
        {
            var (a, b) = (d.World(0), d.World(2));
            float x0 = (a.X / r + 1) * 512, x1 = (b.X / r + 1) * 512, y0 = (1 - a.Y) * H / 2, y1 = (1 - b.Y) * H / 2;
            Assert.Equal((band.x, band.y, band.Right(), band.Bottom()), (MathF.Round(x0), MathF.Round(y0), MathF.Round(x1), MathF.Round(y1)));
        }
        // The quad laid over samples the same band of the layer, which is the canvas's pixel size.
        Assert.Equal((540, 960), (map.m_layerLocked.Target.Width, map.m_layerLocked.Target.Height));
        Assert.Equal(1 - band.y / H, laid.Uvs.Max(uv => uv.Y), 3);
        Assert.Equal(0, laid.Uvs.Min(uv => uv.Y), 3);
    }

    [Fact]
    public void AStillMapLaysTheKeptLayerOverAgainAndDrawsItAnewWhenTheLockedFloorsChange()
    {
        var h = Map(("levels", "11"));
        var map = h.Game.m_map;
        h.Frames(2);
        string layer = map.m_layerLocked.Target.Name;
        (int into, int laid, int clears, List<string> texts, int targets) Frame()
        {
            var draws = h.NextFrame();
            var shown = h.Game.m_shown.m_items;
            return (draws.Count(d => d.Target == layer), draws.Count(d => d.Texture == layer), draws.Count(d => d.Target == layer && d.Shader == "KIV/Erase"),
                shown.Where(i => i.m_target == null).Select(i => i.m_text).ToList(), shown.Count(i => i.m_target != null && i.m_target.StartsWith("level-", StringComparison.Ordinal)));
        }

        // Standing still: nothing is drawn into the layer, it is laid over once, and the frame still
        // shows the locked floors' numbers and doors.
        var still = Frame();
        Assert.Equal((0, 1, 0), (still.into, still.laid, still.clears));
        Assert.Contains("2", still.texts);
        Assert.Contains("5", still.texts);
        Assert.True(still.targets >= 6);

        // A drag moves the floors, a star taken on a locked floor's level (a damaged save, say) changes
        // what it shows: each draws the layer anew, once.
        foreach (Action change in new Action[] { () => map.m_offset = 40, () => h.Game.m_save.m_stars[4] = 2 })
        {
            change();
            var moved = Frame();
            Assert.True(moved.into > 0);
            Assert.Equal((1, 1), (moved.laid, moved.clears));
            Assert.Contains("5", moved.texts);
            var again = Frame();
            Assert.Equal((0, 1), (again.into, again.laid));
            Assert.Equal(moved.texts, again.texts);
            Assert.Equal(moved.targets, again.targets);
        }
    }

    [Fact]
    public void TheLockedFloorsLayerIsMadeOncePerCanvasSizeAndTheOldOneFreed()
    {
        var h = Map();
        h.Frames(3);
        var gfx = h.Graphics;
        var first = h.Game.m_map.m_layerLocked.Target;
        Assert.Equal((1, 1), (gfx.RenderTargetsCreated, gfx.LiveRenderTargets));
        Assert.Equal((540, 960), (first.Width, first.Height));

        h.Backend.Window.Width = 1080;
        h.Backend.Window.Height = 2400;
        h.Frames(3);
        var second = h.Game.m_map.m_layerLocked.Target;
        Assert.NotSame(first, second);
        Assert.Equal((1024, 2275), (second.Width, second.Height));
        Assert.Equal((2, 1), (gfx.RenderTargetsCreated, gfx.LiveRenderTargets));

        // No locked floor on screen: nothing is laid over, and the target waits for the next one.
        h.Game.m_map.m_offset = 0;
        for (int f = 0; f < G.FLOOR_COUNT; f++) h.Game.m_save.m_floors[f] = true;
        Assert.DoesNotContain(h.NextFrame(), d => d.Texture == second.Name);
        Assert.Equal(2, gfx.RenderTargetsCreated);
    }

    [Theory]
    [InlineData(0, "item/star2", "item/star2", "item/star2")]
    [InlineData(2, "item/star", "item/star", "item/star2")]
    [InlineData(3, "item/star", "item/star", "item/star")]
    public void EachLevelShowsItsBestStarsAboveItsSlot(int stars, string left, string right, string top)
    {
        var h = Map(("stars", "0" + stars));
        var sprites = h.NextFrame().Sprites();
        float g = h.Game.m_map.GetGroundY(0);
        const float cx = 612;
        Assert.Single(sprites.At(left, cx - 32, g - 224));
        Assert.Single(sprites.At(right, cx + 32, g - 224));
        var third = Assert.Single(sprites.At(top, cx, g - 288));
        Assert.Equal(64, third.Rc.width, 1);
    }

    [Theory]
    [InlineData("111", true)]
    [InlineData("110", false)]
    public void TheUnlockButtonIsDrawnUnderTheFloorOnOffer(string levels, bool shown)
    {
        var h = Map(("levels", levels));
        var draws = h.NextFrame();
        float y = h.Game.m_map.GetGroundY(1) - 48 + 64;
        var icons = draws.Sprites().Where(s => s.Texture == "game/locker").ToList();
        if (!shown)
        {
            Assert.Empty(icons);
            Assert.DoesNotContain(draws.Texts(), t => t.Text == "UNLOCK");
            return;
        }
        Assert.Single(icons.At("game/locker", 512, y));
        draws.Texts().At(512, y + 96);
    }

    [Fact]
    public void TheHeaderIsDrawnOverTheFloorsScrolledUnderIt()
    {
        var h = Map();
        h.Game.m_map.m_offset = 400;
        h.Frame();
        var draws = h.NextFrame();
        int slot = draws.FindIndex(d => d.Texture == "Textures/game/unlocked");
        // The header is the first fill in its own colour: the washes of the later floors' stone come before the floors.
        var head = h.Game.m_map.m_colorHead;
        int header = draws.FindIndex(d => d.Shader == "KIV/Brush" && d.Color.r == head.r && d.Color.g == head.g && d.Color.b == head.b);
        Assert.InRange(slot, 0, header - 1);
        Assert.True(h.Game.m_map.m_rcLevels[0].y < h.Game.m_map.m_rcHeader.Bottom());
    }
}
