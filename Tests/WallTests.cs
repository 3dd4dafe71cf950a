using System.Numerics;
using Kiv.Platform;
using Kiv.Platform.Headless;

namespace Kiv.Tests;

/// <summary>The tower's wall on every window shape: its proportions, the bars beside the canvas, and where its windows and torches hang.</summary>
[Collection("game")]
public class WallTests
{
    const string WALL = "Textures/platform/wall";

    static float CellU(DrawRecord d, int x) => x / (float)(d.Texture == WALL ? KivWall.TEX_WIDTH : KivLook.ART_WIDTH);

    // The wall atlas draws: the brick square sits in the top 512 texels, the cells under it.
    static bool IsBricks(DrawRecord d) => d.Texture == WALL && d.Uvs.All(uv => uv.Y >= 1 - (KivWall.BRICK_TILE + 0.5f) / KivWall.TEX_HEIGHT);
    // A window or torch comes from the strip of its floor's look, laid out as the wall atlas's row of cells.
    static bool IsCell(DrawRecord d, int x) => (d.Texture == WALL || d.Texture?.StartsWith("Textures/platform/look_") == true) &&
        d.Vertices.Length == 4 && d.Uvs.Any(uv => MathF.Abs(uv.X - CellU(d, x)) < 1e-4f);
    static bool IsDecoration(DrawRecord d) => IsCell(d, KivWall.WINDOW_X) || IsCell(d, KivWall.TORCH_X);

    /// <summary>Each quad of a draw as a canvas rectangle, with the first UV of the quad.</summary>
    static IEnumerable<(Rec2 rc, Vector2 uv)> Quads(DrawRecord d)
    {
        var g = G.m_game;
        float CanvasX(float x) => (x / g.m_windowRatio + 1) * g.m_rcGame.width / 2;
        float CanvasY(float y) => (1 - y) * g.m_rcGame.height / 2;
        for (int q = 0; q < d.Vertices.Length / 4; q++)
        {
            var a = d.World(4 * q);
            var b = d.World(4 * q + 2);
            float x0 = CanvasX(a.X), x1 = CanvasX(b.X), y0 = CanvasY(a.Y), y1 = CanvasY(b.Y);
            yield return (new Rec2(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0)), d.Uvs[4 * q]);
        }
    }

    static Rec2 Rect(DrawRecord d) => Quads(d).Single().rc;

    static bool Overlap(Rec2 a, Rec2 b) =>
        a.x < b.Right() - 0.01f && b.x < a.Right() - 0.01f && a.y < b.Bottom() - 0.01f && b.y < a.Bottom() - 0.01f;

    // Tile 3 of the ground atlas is the empty exit hole: the wall shows through it.
    static readonly Vector2 HoleUv = new(0.75f, 1);

    /// <summary>What a wall decoration must never be behind: the floor strips (but their holes), doors and floor signs.</summary>
    static List<(string what, Rec2 rc)> Covers(List<DrawRecord> draws)
    {
        var covers = new List<(string, Rec2)>();
        foreach (var d in draws)
        {
            if (d.Texture == "Textures/platform/ground")
                covers.AddRange(Quads(d).Where(q => Vector2.Distance(q.uv, HoleUv) > 1e-4f).Select(q => ("floor", q.rc)));
            else if (d.Texture is "Textures/platform/door" or "Textures/game/locked" or "Textures/game/unlocked" or "Textures/game/floor")
                covers.Add((d.Texture, Rect(d)));
        }
        return covers;
    }

    static void NothingCovers(List<DrawRecord> draws, string where)
    {
        var covers = Covers(draws);
        foreach (var d in draws.Where(IsDecoration))
        {
            var rc = Rect(d);
            foreach (var (what, c) in covers)
                Assert.False(Overlap(rc, c), $"{where}: a decoration at ({rc.x}, {rc.y}, {rc.width}, {rc.height}) is behind a {what} at ({c.x}, {c.y}, {c.width}, {c.height})");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2400)]
    public void NoWindowOrTorchOfTheMapIsBehindAFloorADoorOrASignOnAnyOfTheTwentyFloors(int w, int h)
    {
        var harness = Progress.Start(width: w, height: h);
        harness.DatabaseOf(60);
        harness.Frames(2);
        var map = harness.Game.m_map;
        var floorsSeen = new HashSet<string>();
        for (float offset = 0; offset <= G.MAP_MAX; offset += 75)
        {
            map.m_offset = offset;
            var draws = harness.NextFrame();
            Assert.Contains(draws, IsDecoration);
            NothingCovers(draws, $"map at offset {offset}");
            foreach (var d in draws.Where(IsDecoration))
                Assert.False(Overlap(Rect(d), map.m_rcDaily), $"map at offset {offset}: a decoration is behind the daily door");
            foreach (var t in draws.Texts()) floorsSeen.Add(t.Text);
        }
        for (int f = 1; f <= G.FLOOR_COUNT; f++) Assert.Contains(f.ToString(System.Globalization.CultureInfo.InvariantCulture), floorsSeen);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2400)]
    public void NoWindowOrTorchOfALevelIsBehindAFloorOrADoorWhereverTheHeroStandsOrFalls(int w, int h)
    {
        var harness = new GameHarness(w, h);
        harness.Frames(2);
        var g = harness.Game;
        var level = g.m_level;
        int decorations = 0;
        for (int l = 0; l < g.m_db.Count; l++)
        {
            g.LoadLevel(l);
            harness.Frames(2);
            var rows = new List<KivRow>();
            for (var row = level.GetFirstRow(); row != null; row = row.m_next) rows.Add(row);
            // Every row in turn as the hero's, at rest and halfway down to the next.
            foreach (var row in rows)
            foreach (float fall in new[] { 0f, 128f })
            {
                level.m_row = row;
                level.m_floorScroll = fall;
                var draws = harness.Record(g.OnDraw);
                decorations += draws.Count(IsDecoration);
                NothingCovers(draws, $"level {l + 1}, row {row.m_index}, {fall} down");
            }
        }
        Assert.True(decorations > 60 * 4, $"only {decorations} decorations drawn");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2400)]
    [InlineData(400, 1000)]
    public void TheWallKeepsItsProportionsAndItsBricksGoOnToTheBottom(int w, int h)
    {
        var harness = new GameHarness(w, h);
        harness.Frames(2);
        var g = harness.Game;
        void Check(List<DrawRecord> draws, float pictureTop)
        {
            var canvas = draws.Where(d => d.Target != "window").ToList();
            var picture = Rect(canvas.Single(d => d.Texture == "Textures/platform/back"));
            foreach (var (want, got) in new[] { (0, picture.x), (pictureTop, picture.y), (1024, picture.width), (1820, picture.height) })
                Assert.Equal(want, got, 0.01f);
            var bricks = canvas.Where(IsBricks).SelectMany(d => Quads(d)).Select(q => q.rc).ToList();
            float bottom = bricks.Count > 0 ? bricks.Max(b => b.Bottom()) : picture.Bottom();
            Assert.True(bottom >= g.m_rcGame.height - 0.01f, $"the wall ends at {bottom} on a canvas {g.m_rcGame.height} high");
            // The brick square, drawn whole or cut, is never stretched: a unit of canvas to a texel.
            foreach (var d in canvas.Where(IsBricks))
            foreach (var (rc, _) in Quads(d))
                Assert.True(rc.width <= KivWall.BRICK_TILE + 0.01f && rc.height <= KivWall.BRICK_TILE + 0.01f);
            var windows = canvas.Where(d => IsCell(d, KivWall.WINDOW_X)).ToList();
            Assert.NotEmpty(windows);
            foreach (var d in windows)
            {
                var rc = Rect(d);
                // The moon is round: its rectangle in the window's cell comes out square.
                float moonW = 2 * KivWall.MOON_R * rc.width / KivWall.CELL_WIDTH, moonH = 2 * KivWall.MOON_R * rc.height / KivWall.CELL_HEIGHT;
                Assert.Equal(moonW, moonH, 2);
            }
        }
        Check(harness.NextFrame(), g.m_rcSafe.y + G.MAP_HEIGHT);
        g.LoadLevel(0);
        harness.Frames(2);
        Check(harness.NextFrame(), 0);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    // Bars of half a pixel: the canvas's edges fall on pixels' centres.
    [InlineData(541, 960)]
    public void TheBarsOfAWideWindowShowTheWallAndDimWithThePopups(int w, int h)
    {
        var harness = Progress.Start(width: w, height: h);
        harness.Frames(2);
        var g = harness.Game;
        float r = g.m_windowRatio;
        void Bars(List<DrawRecord> draws, int popups)
        {
            int present = draws.FindLastIndex(d => d.Shader == "KIV/Texture24" && d.Target == "window");
            var bars = draws.Take(present).Where(d => d.Target == "window").ToList();
            // The bricks reach both edges of the window, top to bottom.
            var bricks = bars.Where(IsBricks).SelectMany(d => Enumerable.Range(0, d.Vertices.Length).Select(d.World)).ToList();
            Assert.Equal(-r, bricks.Min(p => p.X), 3);
            Assert.Equal(r, bricks.Max(p => p.X), 3);
            Assert.Equal(-1, bricks.Min(p => p.Y), 3);
            Assert.Equal(1, bricks.Max(p => p.Y), 3);
            // The picture covers the middle: the bars reach a pixel under its edges, so that no column between
            // is left undrawn now the window is not cleared, and no further.
            float pixel = 2 * r / w, inner = -r + 2 * r * g.m_rcClient.x / w;
            foreach (var d in bars.Where(d => IsBricks(d) || d.Shader == "KIV/Brush"))
            {
                var xs = Enumerable.Range(0, d.Vertices.Length).Select(i => d.World(i).X).ToList();
                Assert.All(xs, x => Assert.True(MathF.Abs(x) >= -inner - pixel - 1e-4f, $"{d.Shader} reaches {x} under the picture, from {inner} to {-inner}"));
                Assert.Equal(inner + pixel, xs.Where(x => x < 0).Max(), 3);
                Assert.Equal(-inner - pixel, xs.Where(x => x > 0).Min(), 3);
            }
            // Darker towards both edges, by the bricks' own colours: no shade is laid over them. (A bar of
            // half a pixel is all the shade's outermost, fading, half texel.)
            Assert.DoesNotContain(bars, d => IsCell(d, KivWall.SHADE_X));
            Assert.Equal(2 * popups, bars.Count(d => d.Shader == "KIV/Brush"));
            if (g.m_rcClient.x < 8) return;
            var lit = bars.Where(IsBricks).SelectMany(d => Enumerable.Range(0, d.Vertices.Length).Select(i => (d.World(i), d.Colors[i].r))).ToList();
            float Light(float x) => (float)lit.Where(v => MathF.Abs(v.Item1.X - x) < 1e-3f && MathF.Abs(v.Item1.Y) < 0.5f).Average(v => v.r);
            Assert.True(Light(-r) < Light(inner + pixel) * 0.8f && Light(r) < Light(-inner - pixel) * 0.8f, $"light {Light(-r)} at the left edge, {Light(inner + pixel)} by the picture");
        }
        Bars(harness.NextFrame(), 0);
        g.ShowSetting();
        Bars(harness.NextFrame(), 1);
        g.ClosePopup();
        g.LoadLevel(0);
        harness.Frames(2);
        Bars(harness.NextFrame(), 0);
    }

    [Fact]
    public void TheBarsShadeIsTheAtlasShadeCellTexelForTexel()
    {
        var atlas = Png.Read(Path.Combine(GameHarness.FindAssets(), "Textures", "platform", "wall.png"));
        int mid = KivWall.CELL_Y + KivWall.CELL_HEIGHT / 2;
        for (int k = 0; k < KivWall.CELL_WIDTH; k++)
            Assert.Equal(atlas.At(KivWall.SHADE_X + k, mid).a, KivWallBars.ShadeTexel(k) * 255, 1.0);
        // The filter reads these at the cell's edges, where the shade fades as the bars' colours do.
        foreach (var (x, y) in new[] { (KivWall.SHADE_X - 1, mid), (KivWall.SHADE_X + KivWall.CELL_WIDTH, mid),
            (KivWall.SHADE_X + 50, KivWall.CELL_Y - 1), (KivWall.SHADE_X + 50, KivWall.CELL_Y + KivWall.CELL_HEIGHT) })
            Assert.Equal(0, atlas.At(x, y).a);
    }

    [Fact]
    public void APortraitWindowHasNoBars()
    {
        var harness = new GameHarness(540, 960);
        harness.Frames(2);
        var draws = harness.NextFrame();
        Assert.Single(draws, d => d.Target == "window");
    }
}

/// <summary>The bars of a wide real window, read back from its screenshot. Needs a display (a virtual one is fine).</summary>
[Collection("game")]
public class WallBarsOnScreenTests : IDisposable
{
    readonly string m_root = Path.Combine(Path.GetTempPath(), "kiv-bars-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(m_root, true); } catch (IOException) { } }

    [WindowTheory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void TheSideBarsShowBricksNotTheCamerasGrey(int w, int h)
    {
        GameHarness.NeedDisplay();
        Directory.CreateDirectory(m_root);
        var err = new StringWriter();
        using var backend = new Kiv.Platform.RaylibBackend.RaylibBackend(w, h, GameHarness.FindAssets(), err, false);
        var runner = new FrameRunner(backend, new KivCamera(), new RunOptions { Step = 1f / 60, Frames = 6, Out = TextWriter.Null, Err = err });
        runner.Start();
        while (runner.Step()) { }
        string shot = Path.Combine(m_root, "bars.png");
        Assert.True(backend.SaveScreenshot(shot, out string why), why);
        var img = Png.Read(shot);
        Assert.Equal((w, h), (img.Width, img.Height));

        int client = (int)(h * 0.5625f), bar = (w - client) / 2;
        foreach (int x0 in new[] { 0, w - bar })
        {
            var colours = new HashSet<(int, int, int)>();
            int grey = 0, samples = 0;
            for (int y = 4; y < h - 4; y += 7)
            for (int x = x0 + 4; x < x0 + bar - 4; x += 11)
            {
                var (r, g, b, _) = img.At(x, y);
                colours.Add((r / 4, g / 4, b / 4));
                if (Math.Abs(r - 55) <= 2 && Math.Abs(g - 54) <= 2 && Math.Abs(b - 53) <= 2) grey++;
                samples++;
            }
            // Bricks and mortar in many shades, darker at the edge of the window than next to the canvas.
            Assert.True(colours.Count > 20, $"the bar at x {x0} shows {colours.Count} colours");
            Assert.True(grey < samples / 10, $"{grey} of {samples} samples of the bar at x {x0} are the camera's grey");
            float Light(int x)
            {
                float sum = 0;
                for (int y = 0; y < h; y++) { var (r, g, b, _) = img.At(x, y); sum += r + g + b; }
                return sum;
            }
            int edge = x0 == 0 ? 1 : w - 2, inner = x0 == 0 ? bar - 2 : w - bar + 1;
            Assert.True(Light(edge) < Light(inner) * 0.8f, $"the bar at x {x0} is not darker at the window's edge");
        }
    }
}
