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
    public void ALockedFloorIsDrawnAtOneFifthAndItsSignDenser()
    {
        var h = Map(("levels", "11"), ("stars", "21"));
        var draws = h.NextFrame();
        var sprites = draws.Sprites();
        var texts = draws.Texts();
        var map = h.Game.m_map;
        float g0 = map.GetGroundY(0), g1 = map.GetGroundY(1);

        // Floor 1: level 1 open, level 2 locked, all at full opacity.
        Assert.Equal(1, Assert.Single(sprites.At("game/unlocked", 420, g0 - 128)).Opacity);
        Assert.Equal(1, Assert.Single(sprites.At("game/unlocked", 612, g0 - 128)).Opacity);
        Assert.Equal(1, Assert.Single(sprites.At("game/locked", 804, g0 - 128)).Opacity);
        Assert.Equal(1, texts.At(420, g0 - 128).Opacity);
        // Floor 2 is locked: slots, numbers, stars and ground fade to 0.2.
        foreach (var x in new[] { 420f, 612, 804 })
        {
            Assert.Equal(0.2f, Assert.Single(sprites.At("game/locked", x, g1 - 128)).Opacity, 3);
            Assert.Equal(0.2f, texts.At(x, g1 - 128).Opacity, 3);
            Assert.Equal(0.2f, Assert.Single(sprites.At("item/star2", x, g1 - 288)).Opacity, 3);
        }
        var sign = sprites.At("game/floor", 228, g1 - 124);
        Assert.Equal(3, sign.Count);
        Assert.All(sign, s => Assert.Equal(0.2f, s.Opacity, 3));
        Assert.Equal(3, texts.Count(t => t.Text == "2" && MathF.Abs(t.X - 228) < 6 && MathF.Abs(t.Y - (g1 - 139)) < 6));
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
        int header = draws.FindIndex(d => d.Shader == "KIV/Brush");
        Assert.InRange(slot, 0, header - 1);
        Assert.True(h.Game.m_map.m_rcLevels[0].y < h.Game.m_map.m_rcHeader.Bottom());
    }
}
