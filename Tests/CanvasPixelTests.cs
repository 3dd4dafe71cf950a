using System.Numerics;
using Kiv.Platform;
using Kiv.Platform.Headless;

namespace Kiv.Tests;

/// <summary>The canvas is drawn at the pixels it is shown at, never more than its own units.</summary>
[Collection("game")]
public class CanvasPixelTests
{
    /// <summary>The size of every target drawn into or sampled in these draws.</summary>
    static List<(int, int)> TargetSizes(GameHarness h, List<DrawRecord> draws) =>
        draws.SelectMany(d => new[] { d.Target, d.Texture })
            .Where(n => n != null && h.Graphics.Targets.ContainsKey(n)).Distinct()
            .Select(n => (h.Graphics.Targets[n].Width, h.Graphics.Targets[n].Height)).Distinct().ToList();

    [Theory]
    // window, device pixels per window pixel, the canvas's pixels
    [InlineData(540, 960, 1, 540, 960)]
    [InlineData(360, 640, 1, 360, 640)]
    [InlineData(1080, 2400, 1, 1024, 2275)]  // wider than the canvas: capped at its 1024 units
    [InlineData(1920, 1080, 1, 607, 1080)]   // the client between the bars, not the window
    [InlineData(2400, 1080, 1, 607, 1080)]
    [InlineData(2160, 3840, 1, 1024, 1820)]
    [InlineData(360, 640, 2, 720, 1280)]     // a high-density framebuffer twice the window
    [InlineData(1920, 1080, 2, 1024, 1820)]
    public void EveryTargetOfTheMapAndOfAFailureZoomHasTheClientsPixels(int w, int hgt, float density, int pw, int ph)
    {
        // Floor 2 locked, so the map draws its layer as well as the frame.
        var h = new GameHarness(w, hgt, b =>
        {
            b.Window.PixelScale = density;
            b.Prefs = Progress.Store(("levels", "11"), ("stars", "21"));
        });
        h.Frame();
        Assert.Equal((pw, ph), (h.Game.m_canvasPixelWidth, h.Game.m_canvasPixelHeight));
        h.Game.m_map.m_layerLocked.Free();
        var map = h.NextFrame();
        Assert.Contains(map, d => d.Target == h.Game.m_map.m_layerLocked.Target.Name);
        Assert.Equal(new[] { (pw, ph) }, TargetSizes(h, map));

        // He lands in front of a monster looking his way. The zoom enlarges a picture drawn at the canvas's
        // full units, so it keeps its detail, into a target of the client's pixels, which is shown.
        var f = new LevelFixture(h);
        f.Load("$#....#. )...#.#. ....=...");
        f.Play("A");
        Assert.True(f.Level.IsFail());
        var zoom = h.NextFrame();
        var targets = h.Graphics.Targets;
        var shown = zoom.Last(d => d.Target == "window" && d.Texture != null && targets.ContainsKey(d.Texture)).Texture;
        var enlarged = Assert.Single(zoom, d => d.Target == shown && d.Texture != null && targets.ContainsKey(d.Texture)).Texture;
        Assert.Equal((pw, ph), (targets[shown].Width, targets[shown].Height));
        Assert.Equal(((int)h.Game.m_rcGame.width, (int)h.Game.m_rcGame.height), (targets[enlarged].Width, targets[enlarged].Height));
    }

    [Fact]
    public void AResizeOrAFramebufferOfAnotherDensityLaysTheCanvasOutForItsNewPixels()
    {
        var h = new GameHarness(540, 960);
        h.Frame();
        h.Backend.Window.Width = 360;
        h.Backend.Window.Height = 640;
        h.Frame();
        Assert.Equal(new[] { (360, 640) }, TargetSizes(h, h.NextFrame()));
        // The window keeps its size on a screen of twice the density.
        h.Backend.Window.PixelScale = 2;
        h.Frame();
        Assert.Equal(new[] { (720, 1280) }, TargetSizes(h, h.NextFrame()));
    }

    /// <summary>What a frame draws, wherever it draws it: program, picture and corners on the canvas.</summary>
    static List<string> Picture(IEnumerable<DrawRecord> draws) =>
        draws.Select(d => $"{d.Shader} {d.Texture} {d.Color} {string.Join(" ", d.Vertices.Select(v => Vector3.Transform(v, d.Matrix)))}").ToList();

    [Theory]
    // window, device pixels per window pixel, whether its canvas may go straight into it
    [InlineData(540, 960, 1, true)]
    [InlineData(360, 640, 1, true)]
    [InlineData(360, 640, 2, true)]     // 720 x 1280 device pixels, still under the canvas's 1024 units
    [InlineData(1080, 2400, 1, false)]  // more pixels than units: the canvas is drawn smaller and enlarged
    [InlineData(1920, 1080, 1, false)]  // the wall's bars beside it
    public void ATallWindowOfNoMorePixelsThanUnitsIsDrawnStraightIntoWithTheSamePicture(int w, int hgt, float density, bool straight)
    {
        List<DrawRecord> Frame(bool drawsStraight)
        {
            var h = new GameHarness(w, hgt, b =>
            {
                b.Window.PixelScale = density;
                b.Graphics.DrawsStraight = drawsStraight;
                b.Prefs = Progress.Store(("levels", "11"), ("stars", "21"));
            });
            h.Frames(3);
            return h.NextFrame();
        }
        static List<string> Frames(List<DrawRecord> draws) => draws.Select(d => d.Target).Where(t => t.StartsWith("rt", StringComparison.Ordinal)).Distinct().ToList();
        var kept = Frame(false);
        var tried = Frame(true);
        string frame = Assert.Single(Frames(kept));
        if (!straight)
        {
            Assert.Equal(Picture(kept), Picture(tried));
            Assert.Single(Frames(tried));
            return;
        }
        // The canvas's draws, the kept layer of locked floors laid over it among them, land in the window
        // as they landed in the frame's target, and nothing copies that target.
        Assert.Empty(Frames(tried));
        Assert.All(tried, d => Assert.Equal("window", d.Target));
        Assert.Equal(Picture(kept.Where(d => d.Target == frame)), Picture(tried));
        Assert.Single(kept, d => d.Target == "window" && d.Texture == frame);
    }
}
