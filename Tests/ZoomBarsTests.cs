using Kiv.Platform.Headless;

namespace Kiv.Tests;

/// <summary>The zoom on a lost level in a window wider than the canvas: the bars take the picture's enlargement.</summary>
[Collection("game")]
public class ZoomBarsTests
{
    const string WALL = "Textures/platform/wall";

    /// <summary>Level 10 lost by ladders B and B, then the given frames into the zoom on the culprit.</summary>
    static GameHarness Lost(int w, int h, int frames)
    {
        var harness = new GameHarness(w, h);
        harness.Frames(2);
        var g = harness.Game;
        var lv = g.m_level;
        g.LoadLevel(9);
        foreach (int _ in new[] { 0, 1 })
        {
            harness.FramesUntil(() => lv.IsInputReady() || lv.IsFail());
            if (lv.IsFail()) break;
            lv.Move(lv.m_row.m_choiceB);
        }
        harness.FramesUntil(lv.IsFail);
        harness.Frames(frames);
        return harness;
    }

    /// <summary>A quad's corners in canvas units, from the canvas target or from the window.</summary>
    static Rec2 Rect(DrawRecord d, int q, KivGame g)
    {
        float r = g.m_windowRatio, k = g.m_scaleClientToGame, ky = g.m_rcGame.height / g.m_rcClient.height;
        bool window = d.Target == "window";
        float X(float x) => window ? ((x / r + 1) * g.m_windowWidth / 2 - g.m_rcClient.x) * k : (x / r + 1) * g.m_rcGame.width / 2;
        float Y(float y) => window ? (1 - y) * g.m_windowHeight / 2 * ky : (1 - y) * g.m_rcGame.height / 2;
        var a = d.World(4 * q);
        var b = d.World(4 * q + 2);
        return new Rec2(MathF.Min(X(a.X), X(b.X)), MathF.Min(Y(a.Y), Y(b.Y)), MathF.Abs(X(b.X) - X(a.X)), MathF.Abs(Y(b.Y) - Y(a.Y)));
    }

    static void Near(Rec2 want, Rec2 got, string what, float tolerance = 0.5f)
    {
        Assert.True(MathF.Abs(want.x - got.x) < tolerance && MathF.Abs(want.y - got.y) < tolerance
            && MathF.Abs(want.width - got.width) < tolerance && MathF.Abs(want.height - got.height) < tolerance, $"{what}: {got}, want {want}");
    }

    [Theory]
    [InlineData(1920, 1080, 0)]
    [InlineData(1920, 1080, 30)]
    [InlineData(1280, 720, 45)]
    [InlineData(1280, 720, 90)]
    public void TheBarsBricksAreEnlargedAndPlacedWithThePictureAndThePictureGoesOnOverThem(int w, int h, int frames)
    {
        var harness = Lost(w, h, frames);
        var g = harness.Game;
        var draws = harness.NextFrame();
        // The picture kept for the bars went back with the frame shown.
        Assert.Equal(0, harness.Graphics.LiveTemporaryTargets);
        // The picture copied onto the zoom's rectangle, and the zoom's rectangle itself.
        var copy = Assert.Single(draws, d => d.Shader == "KIV/Texture24" && d.Target != "window");
        var zoom = Rect(copy, 0, g);
        float sx = zoom.width / g.m_rcGame.width, sy = zoom.height / g.m_rcGame.height;
        Assert.True(frames == 0 ? sx < 1.05f : sx > 1.2f, $"zoomed {sx} times after {frames} frames");
        int present = draws.Count - 1;
        Assert.Equal(("window", "KIV/Texture24"), (draws[present].Target, draws[present].Shader));

        // The picture before its zoom goes into the window over the zoom's rectangle, before the canvas.
        var spill = Assert.Single(draws, d => d.Target == "window" && d.Texture == copy.Texture);
        Near(zoom, Rect(spill, 0, g), "the picture in the window");
        Assert.True(draws.IndexOf(spill) < present);

        // Each brick quad of the bars, taken back through the zoom, is a piece of the 512-unit tile at
        // one unit a texel, lined up with the tiles from the wall picture's top down.
        var bricks = draws.Where(d => d.Target == "window" && d.Texture == WALL && d.Vertices.Length > 4).ToList();
        Assert.NotEmpty(bricks);
        float top = g.m_level.m_spriteBack.m_rc.y;
        const float t = KivWall.BRICK_TILE;
        int quads = 0;
        foreach (var d in bricks)
        for (int q = 0; q < d.Vertices.Length / 4; q++)
        {
            var rc = Rect(d, q, g);
            var world = new Rec2((rc.x - zoom.x) / sx, (rc.y - zoom.y) / sy, rc.width / sx, rc.height / sy);
            var uv0 = d.Uvs[4 * q];
            var uv2 = d.Uvs[4 * q + 2];
            Assert.Equal((uv2.X - uv0.X) * t, world.width, 1);
            float phase = world.x - uv0.X * t;
            Assert.True(MathF.Abs(phase - MathF.Round(phase / t) * t) < 1, $"a brick quad at {world} starts {uv0.X * t} into its tile");
            float vTop = 1 - 0.5f / KivWall.TEX_HEIGHT, vSpan = (t - 1f) / KivWall.TEX_HEIGHT;
            float down = world.y - top - (vTop - uv0.Y) / vSpan * t;
            Assert.True(MathF.Abs(down - MathF.Round(down / t) * t) < 1, $"a brick quad at {world} is off the rows of the tiles");
            quads++;
        }
        Assert.True(quads >= 4);
        // The shade towards each edge of the window, in the bricks' colours, keeps its place in the enlarged
        // wall too: darkest where the bricks start at the window's edge, taken back through the zoom.
        var edge = bricks.SelectMany(d => Enumerable.Range(0, d.Vertices.Length / 4).Select(q => (x: (Rect(d, q, g).x - zoom.x) / sx, lit: d.Colors[4 * q].r))).ToList();
        Assert.Equal(g.m_rcWindow.x, edge.Min(e => e.x), 1);
        var outer = edge.Where(e => e.x < g.m_rcWindow.x + 1).Max(e => e.lit);
        Assert.True(outer < edge.Where(e => e.x > -16 && e.x < 0).Min(e => e.lit), "the bars are not darkest at the window's edge");
    }

    [Fact]
    public void APortraitZoomKeepsToTheCanvas()
    {
        var harness = Lost(540, 960, 30);
        var draws = harness.NextFrame();
        Assert.Single(draws, d => d.Target == "window");
        Assert.Equal(0, harness.Graphics.LiveTemporaryTargets);
    }
}
