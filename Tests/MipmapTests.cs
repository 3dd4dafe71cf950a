using Kiv.Platform;
using Kiv.Platform.RaylibBackend;

namespace Kiv.Tests;

/// <summary>Textures drawn smaller than their size read from a mip chain on the real device.</summary>
[Collection("game")]
public class MipmapTests
{
    static int FullChain(ITexture t) => 1 + (int)Math.Floor(Math.Log2(Math.Max(t.Width, t.Height)));

    [Theory]
    // size, then each level's first channel, level after level
    [InlineData(4, 2, new[] { 0, 40, 80, 120, 200, 240, 40, 0, /**/ 120, 60, /**/ 90 })]
    [InlineData(3, 3, new[] { 0, 40, 250, 80, 120, 250, 250, 250, 250, /**/ 60 })]  // the odd row and column do not reach level 1
    [InlineData(1, 4, new[] { 0, 100, 200, 255, /**/ 50, 228, /**/ 139 })]
    public void TheChainAveragesEachTwoByTwoDownToOneTexel(int w, int h, int[] expected)
    {
        int n = w * h;
        var rgba = new byte[n * 4];
        for (int i = 0; i < n; i++) rgba[4 * i] = (byte)expected[i];
        rgba[3] = 255;
        var chain = MipChain.Build(rgba, w, h, out int levels);
        Assert.Equal(MipChain.Count(w, h), levels);
        Assert.Equal(expected.Length * 4, chain.Length);
        Assert.Equal(expected, Enumerable.Range(0, expected.Length).Select(i => (int)chain[4 * i]).ToArray());
    }

    [WindowFact]
    public void EverySpriteTextureCarriesItsWholeChainAndTargetsNone()
    {
        GameHarness.NeedDisplay();
        var err = new StringWriter();
        using var backend = new RaylibBackend(360, 640, GameHarness.FindAssets(), err, false);
        // Enough frames for the textures decoded ahead to have all gone to the device, a few a frame.
        var runner = new FrameRunner(backend, new KivCamera(), new RunOptions { Step = 1f / 60, Frames = 12, Out = TextWriter.Null, Err = err });
        runner.Start();
        while (runner.Step()) { }

        var loaded = G.m_textures.Values.OfType<RaylibTexture>().ToList();
        Assert.True(loaded.Count > 20, $"{loaded.Count} textures loaded by the map");
        Assert.All(loaded, t => Assert.True(t.Mipmaps == FullChain(t), $"{t.Name} {t.Width}x{t.Height} has {t.Mipmaps} levels"));
        var target = (RaylibTexture)G.CreateRT();
        Assert.Equal((360, 640, 1), (target.Width, target.Height, target.Mipmaps));
        G.ReleaseRT((IRenderTarget)target);
    }

    [WindowFact]
    public void AOnePixelCheckerDrawnAtAFifthOfItsSizeReadsAsEvenGreyOnceTheWindowShrinks()
    {
        GameHarness.NeedDisplay();
        var err = new StringWriter();
        // At the canvas's full units the art is drawn at its own size and no chain is read; the texture
        // is made then, and must read its chain once the window is small.
        using var backend = new RaylibBackend(1080, 1920, GameHarness.FindAssets(), err, false);
        backend.Assets.Put("Textures/test/checker", Png.Encode(256, 256, (x, y) => (x + y) % 2 == 0 ? ((byte)255, (byte)255, (byte)255, (byte)255) : ((byte)0, (byte)0, (byte)0, (byte)255)), ".png");
        var hooks = new RealWindowTests.SceneHooks();
        var script = Script.Parse(new[] { "at 3 resize 360 640" }, "shrink");
        var runner = new FrameRunner(backend, hooks, new RunOptions { Step = 1f / 60, Frames = 40, Script = script, Out = TextWriter.Null, Err = err });
        runner.Start();
        var checker = new KivSprite(new KivLibSprite("test/checker", 144, 144, 72, 72));
        checker.Set(500, 900);
        hooks.Scene = () => G.m_game.Draw(checker);
        Assert.True(runner.Step());
        Assert.False(backend.Graphics.ReadsMips);
        while (runner.Step()) { }
        Assert.Equal((360, 640), (backend.Window.Width, backend.Window.Height));
        Assert.True(backend.Graphics.ReadsMips);

        // 144 canvas units are 50 pixels of this window: about five texels a pixel. Read texel by
        // texel, as without a chain, the pixels would come out anywhere from black to white.
        var frame = backend.ReadFrame(out int w, out _);
        Assert.NotNull(frame);
        float k = G.m_game.m_scaleClientToGame;
        int lo = 255, hi = 0;
        for (int y = (int)(840 / k); y < (int)(960 / k); y++)
            for (int x = (int)(440 / k); x < (int)(560 / k); x++)
            {
                int v = frame[(y * w + x) * 4];
                lo = Math.Min(lo, v);
                hi = Math.Max(hi, v);
            }
        Assert.True(lo >= 112 && hi <= 144, $"the checker's pixels run from {lo} to {hi}");
        Assert.DoesNotContain("error", err.ToString(), StringComparison.OrdinalIgnoreCase);
    }
}
