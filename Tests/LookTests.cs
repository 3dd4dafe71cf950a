using Kiv.Platform;
using Kiv.Platform.Headless;

namespace Kiv.Tests;

/// <summary>
/// The tower's looks: each group of four floors in its own stone, sky and flame on the map and in its
/// levels, the daily levels in theirs; the dressed chest room; the tower's base at the map's end.
/// </summary>
[Collection("game")]
public class LookTests
{
    static float CanvasY(float y) => (1 - y) * G.m_game.m_rcGame.height / 2;

    static bool IsGround(DrawRecord d) => d.Texture == "Textures/platform/ground";

    // A ground strip reaches 64 under its line.
    static float GroundLine(DrawRecord d) => Enumerable.Range(0, d.Vertices.Length).Max(i => CanvasY(d.World(i).Y)) - 64;

    static string LookOf(DrawRecord d) =>
        d.Texture != null && d.Texture.StartsWith("Textures/platform/look_") ? d.Texture["Textures/platform/look_".Length..] : null;

    /// <summary>A drawn texture in the look's stone: through the tint at exactly its colour, or plain where the look keeps the grey.</summary>
    static void InStone(DrawRecord d, Color stone, string what)
    {
        if (stone.r == 1 && stone.g == 1 && stone.b == 1)
        {
            Assert.NotEqual("KIV/TintTexture32", d.Shader);
            return;
        }
        Assert.True(d.Shader == "KIV/TintTexture32", $"{what} is drawn with {d.Shader}, not tinted");
        Assert.Equal((stone.r, stone.g, stone.b, stone.a), (d.Color.r, d.Color.g, d.Color.b, d.Color.a));
    }

    [Theory]
    // Floor (0-based) and its look: four floors to a group, the boundaries on both sides.
    [InlineData(0, "day")]
    [InlineData(3, "day")]
    [InlineData(4, "dusk")]
    [InlineData(8, "sunset")]
    [InlineData(11, "sunset")]
    [InlineData(12, "night")]
    [InlineData(16, "dawn")]
    [InlineData(19, "dawn")]
    public void EachFloorOfTheMapIsDrawnInItsGroupsLook(int floor, string name)
    {
        var h = Progress.Start();
        h.DatabaseOf(60);
        h.Frames(2);
        var map = h.Game.m_map;
        var look = KivLook.ForFloor(floor);
        Assert.Equal(name, KivLook.NAMES[look.m_index]);
        map.m_offset = G.Clamp(floor * G.MAP_SPACE - 600, 0, G.MAP_MAX);
        map.m_layerLocked.Free();
        var draws = h.NextFrame();
        float ground = map.GetGroundY(floor);
        var strip = Assert.Single(draws, d => IsGround(d) && MathF.Abs(GroundLine(d) - ground) < 0.5f);
        InStone(strip, look.m_ground, $"floor {floor + 1}'s strip");
        // Its window and torch hang in the wall between its strip and the one above.
        var beside = draws.Where(d => LookOf(d) != null && d.Target != "window").Where(d =>
        {
            float y = CanvasY(d.World(0).Y);
            return y > ground - G.MAP_SPACE + 64 && y < ground - 64;
        }).ToList();
        Assert.NotEmpty(beside);
        Assert.All(beside, d => Assert.Equal(name, LookOf(d)));
        // The wash of a later group lies over the still wall from just under the strip above the group.
        int group = floor / KivLook.FLOORS_PER_GROUP;
        if (group > 0)
        {
            float top = map.m_tower.GroupTop(group);
            var wash = look.m_wash;
            Assert.Contains(draws.Fills(), f => MathF.Abs(f.color.a - wash.a) < 1e-4f && MathF.Abs(f.color.r - wash.r * wash.a) < 1e-4f &&
                f.rc.y <= MathF.Max(top, 0) + 0.5f && f.rc.Bottom() >= ground);
        }
    }

    [Theory]
    // Level (1-based) and the look of its floor.
    [InlineData(1, "day")]
    [InlineData(12, "day")]
    [InlineData(13, "dusk")]
    [InlineData(25, "sunset")]
    [InlineData(37, "night")]
    [InlineData(49, "dawn")]
    [InlineData(60, "dawn")]
    public void ALevelIsDrawnInTheLookOfItsFloor(int level, string name)
    {
        var h = new GameHarness(1920, 1080);
        h.Frames(2);
        var g = h.Game;
        g.LoadLevel(level - 1);
        h.Frames(2);
        var look = g.m_level.m_look;
        Assert.Equal(name, KivLook.NAMES[look.m_index]);
        Drawn(h.NextFrame(), look, $"level {level}");
    }

    [Fact]
    public void TheDailyLevelsHaveALookOfTheirOwn()
    {
        KivDaily.s_fixedDate = KivDaily.DATE_NONE;
        var h = Progress.Start(width: 1920, height: 1080);
        h.Frame();
        var g = h.Game;
        Assert.True(g.m_daily.WaitReady());
        // Through the daily door, as a player opens them.
        h.Click(g.m_map.m_rcDaily);
        h.FramesUntil(() => g.m_state == G.STATE_APP_LEVEL && g.m_level.m_daily == 0);
        h.Frames(2);
        Assert.Same(KivLook.Daily, g.m_level.m_look);
        Assert.DoesNotContain(KivLook.ALL.Take(KivLook.GROUP_COUNT), l => l.m_stone.Equals(KivLook.Daily.m_stone) || l.m_path == KivLook.Daily.m_path);
        Drawn(h.NextFrame(), KivLook.Daily, "a daily level");
        // The same level of the tower, opened from the map, goes back to its floor's look.
        g.LoadLevel(0);
        h.Frames(2);
        Assert.Same(KivLook.ALL[KivLook.DAY], g.m_level.m_look);
    }

    // The picture of the top, the bricks below it and in the bars, every strip in the look's stone; every
    // window and torch from the look's own strip of art.
    static void Drawn(List<DrawRecord> draws, KivLook look, string where)
    {
        var canvas = draws.Where(d => d.Target != "window").ToList();
        InStone(Assert.Single(canvas, d => d.Texture == "Textures/platform/back"), look.m_stone, $"{where}: the wall's picture");
        var grounds = canvas.Where(IsGround).ToList();
        Assert.NotEmpty(grounds);
        foreach (var d in grounds) InStone(d, look.m_ground, $"{where}: a strip");
        var bars = draws.Where(d => d.Target == "window" && d.Shader == "KIV/ShadedTexture32").ToList();
        Assert.NotEmpty(bars);
        Assert.All(bars, d => Assert.Equal((look.m_stone.r, look.m_stone.g, look.m_stone.b), (d.Color.r, d.Color.g, d.Color.b)));
        var art = canvas.Select(LookOf).Where(n => n != null).ToList();
        Assert.NotEmpty(art);
        Assert.All(art, n => Assert.Equal(KivLook.NAMES[look.m_index], n));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2400)]
    public void TheMapEndsInTheTowersBaseWhereItsScrollStopsAsBefore(int w, int h)
    {
        var harness = Progress.Start(width: w, height: h);
        harness.DatabaseOf(60);
        harness.Frames(2);
        var map = harness.Game.m_map;
        Assert.DoesNotContain(harness.NextFrame(), d => d.Texture == "Textures/platform/base");
        harness.PressKey(Key.End);
        harness.Frames(30);
        for (int i = 0; i < 3; i++) harness.Wheel(-5);
        harness.PressKey(Key.PageDown);
        harness.Frames(30);
        Assert.Equal(G.MAP_MAX, map.m_offset);
        // The locked floors' layer is drawn again, so that the last floor's strip is among this frame's draws.
        map.m_layerLocked.Free();
        var draws = harness.NextFrame();
        var last = map.GetGroundY(G.FLOOR_COUNT - 1);
        var sprites = draws.Sprites();
        var footing = Assert.Single(sprites, s => s.Texture == "platform/base");
        foreach (var (want, got) in new[] { (0f, footing.Rc.x), (last - KivTowerBase.ABOVE, footing.Rc.y), (KivTowerBase.TEX_WIDTH, footing.Rc.width), (KivTowerBase.TEX_HEIGHT, footing.Rc.height) })
            Assert.Equal(want, got, 0.01f);
        // Behind the last floor: its strip comes after the base, the wall before it.
        int baseAt = draws.FindIndex(d => d.Texture == "Textures/platform/base");
        Assert.True(draws.FindLastIndex(d => IsGround(d) && MathF.Abs(GroundLine(d) - last) < 0.5f) > baseAt);
        Assert.True(draws.FindIndex(d => d.Texture == "Textures/platform/back") < baseAt);
        // Earth from under the picture to past the canvas's bottom, with no gap.
        float H = harness.Game.m_rcGame.height;
        var earth = draws.Where(d => IsGround(d) && GroundLine(d) > last + 64).Select(GroundLine).OrderBy(y => y).ToList();
        float reached = footing.Rc.Bottom();
        foreach (float line in earth)
        {
            Assert.True(line - 64 <= reached + 0.5f, $"a gap in the earth from {reached} to {line - 64}");
            reached = line + 64;
        }
        Assert.True(reached >= H, $"the earth ends at {reached} on a canvas {H} high");
    }

    [Fact]
    public void TheChestRoomIsDressedAroundTheChestWhichKeepsItsPlace()
    {
        var f = new LevelFixture().Load("$#....#. .=......");
        f.H.Frames(2);
        var level = f.Level;
        var chestRow = level.m_puzzles[^1].m_rows[0];
        level.m_row = chestRow;
        var draws = f.H.NextFrame();
        var sprites = draws.Sprites();
        var chest = Assert.Single(sprites, s => s.Texture == "item/chest");
        float r = G.LEVEL_Y;
        // Where the chest always stood: its column, its foot on the walking surface.
        foreach (var (want, got) in new[] { (768f, chest.Rc.x), (r - 182, chest.Rc.y), (128f, chest.Rc.width), (128f, chest.Rc.height) })
            Assert.Equal(want, got, 0.01f);
        List<Rec2> Pieces((int x, int y, int w, int h) p) => sprites.Where(s => s.Texture == "platform/room" &&
            MathF.Abs(s.Rc.width - p.w) < 0.01f && MathF.Abs(s.Rc.height - p.h) < 0.01f).Select(s => s.Rc).ToList();
        Rec2 Piece((int x, int y, int w, int h) p) => Assert.Single(Pieces(p));
        var dais = Piece(KivChestRoom.DAIS);
        Assert.Equal(chest.Rc.CenterX(), dais.CenterX(), 1);
        Assert.InRange(dais.y, chest.Rc.Bottom() - 16, chest.Rc.Bottom());
        var rug = Piece(KivChestRoom.RUG);
        Assert.True(rug.Right() <= dais.x + 16 && rug.Bottom() <= r, "the rug does not lead along the floor to the dais");
        var shield = Piece(KivChestRoom.SHIELD);
        Assert.Equal(chest.Rc.CenterX(), shield.CenterX(), 1);
        Assert.True(shield.Bottom() <= chest.Rc.y);
        // The banners hang on the wall left of the chest, behind the row's strip.
        Assert.Equal(2, Pieces(KivChestRoom.BANNER).Count);
        Assert.All(Pieces(KivChestRoom.BANNER), b => Assert.True(b.Right() <= chest.Rc.x && b.Bottom() <= r + 64));
        int strip = draws.FindIndex(d => IsGround(d) && MathF.Abs(GroundLine(d) - r) < 0.5f);
        Assert.True(draws.FindLastIndex(d => d.Texture == "Textures/platform/room" && CanvasY(d.World(0).Y) < chest.Rc.y) < strip);
        var torches = draws.Where(d => LookOf(d) != null && d.Uvs.Any(uv => MathF.Abs(uv.X - KivWall.TORCH_X / (float)KivLook.ART_WIDTH) < 1e-4f)).ToList();
        Assert.True(torches.Count >= 2, "no torches either side of the chest");
        // Under the floor, over the rock: the plinth across the canvas, then the niches.
        var plinths = Pieces(KivChestRoom.PLINTH);
        Assert.Equal(G.DEFAULT_WIDTH, plinths.Sum(p => p.width));
        Assert.All(plinths, p => Assert.Equal(r, p.y, 1));
        var niches = Pieces(KivChestRoom.NICHE);
        Assert.Equal(3, niches.Count);
        Assert.All(niches, n => Assert.True(n.y >= r + KivChestRoom.PLINTH.h));
        // All of it after the rock, which still fills the screen below the row.
        int lastRock = draws.FindLastIndex(IsGround);
        Assert.True(draws.FindLastIndex(d => d.Texture == "Textures/platform/room") > lastRock);
    }
}
