using Kiv.Platform;
using Kiv.Platform.RaylibBackend;

namespace Kiv.Tests;

/// <summary>
/// A known scene drawn through the real shaders into a real window, read back from the screenshot:
/// premultiplied blending, opaque presentation and nothing flipped. Needs a display (a virtual one is fine).
/// </summary>
[Collection("game")]
public class RealWindowTests : IDisposable
{
    readonly string m_root = Path.Combine(Path.GetTempPath(), "kiv-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(m_root, true); } catch (IOException) { } }

    /// <summary>A frame of the canvas with only what a test draws in it.</summary>
    internal sealed class SceneHooks : KivCamera
    {
        public Action Scene;
        public override void OnPostRender()
        {
            G.SetRT(G.CreateRT());
            G.ClearColorRT(Color.Black);
            Scene?.Invoke();
            G.m_game.RenderNow();
        }
    }

    /// <summary>Two flat 8x8 textures, test/red and test/green, laid over the game's assets.</summary>
    static void RedAndGreen(string root)
    {
        Directory.CreateDirectory(Path.Combine(root, "Textures", "test"));
        Png.Write(Path.Combine(root, "Textures", "test", "red.png"), 8, 8, (x, y) => ((byte)255, (byte)0, (byte)0, (byte)255));
        Png.Write(Path.Combine(root, "Textures", "test", "green.png"), 8, 8, (x, y) => ((byte)0, (byte)255, (byte)0, (byte)255));
    }

    /// <summary>Opens the window with the scene hooks over the game's assets, with test files written by addFiles laid over them.</summary>
    (RaylibBackend, SceneHooks, FrameRunner, StringWriter) Open(int frames, Action<string> addFiles = null, int width = 540, int height = 960)
    {
        GameHarness.NeedDisplay();
        Directory.CreateDirectory(m_root);
        addFiles?.Invoke(m_root);
        var err = new StringWriter();
        var backend = new RaylibBackend(width, height, GameHarness.FindAssets(), err, false);
        backend.Assets.Overlay(m_root);
        var hooks = new SceneHooks();
        var runner = new FrameRunner(backend, hooks, new RunOptions { Step = 1f / 60, Frames = frames, Out = TextWriter.Null, Err = err });
        runner.Start();
        return (backend, hooks, runner, err);
    }

    [WindowFact]
    public void AKnownSceneComesOutBlendedOpaqueAndTheRightWayRound()
    {
        var (backend, hooks, runner, err) = Open(4, root =>
        {
            // Four quadrants: red, green / blue, white at half alpha (straight alpha as stored).
            Directory.CreateDirectory(Path.Combine(root, "Textures", "test"));
            Png.Write(Path.Combine(root, "Textures", "test", "quad.png"), 64, 64, (x, y) =>
                x < 32 && y < 32 ? ((byte)255, (byte)0, (byte)0, (byte)255) :
                y < 32 ? ((byte)0, (byte)255, (byte)0, (byte)255) :
                x < 32 ? ((byte)0, (byte)0, (byte)255, (byte)255) : ((byte)255, (byte)255, (byte)255, (byte)128));
        });
        using var window = backend;
        var g = G.m_game;
        var quad = new KivLibSprite("test/quad", 256, 256, 128, 128);
        var plain = new KivSprite(quad);
        var mirrored = new KivSprite(quad);
        var faded = new KivSprite(quad);
        plain.Set(256, 500);
        mirrored.Set(768, 500, true);
        faded.Set(256, 850);
        var ground = new KivSprite(g.m_lib_platform_ground);
        hooks.Scene = () =>
        {
            g.DrawRect(new Color(1, 0, 0, 1), new Rec2(0, 0, 1024, 300));
            g.DrawRect(new Color(0, 1, 0, 0.5f), new Rec2(512, 0, 512, 300));
            g.Draw(plain);
            g.Draw(mirrored);
            g.DrawRect(new Color(0, 0, 1, 1), new Rec2(0, 700, 1024, 300));
            g.Draw(faded, -1, null, G.DRAW_STD, 0.5f);
            g.DrawText("WWWWWW", 512, 1125, 2, -1, new Color(1, 1, 0, 1));
            g.m_meshGround.ResetGroundUV();
            g.m_meshGround.UpdateNow();
            g.DrawGround(ground, 1300);
            g.DrawFrame(new Rec2(112, 1400, 800, 400), "PAUSE");
        };
        while (runner.Step()) { }
        string shot = Path.Combine(m_root, "scene.png");
        Assert.True(backend.SaveScreenshot(shot, out string why), why);
        var img = Png.Read(shot);
        Assert.Equal((540, 960), (img.Width, img.Height));

        (int r, int g, int b, int a) At(float cx, float cy) => img.At((int)(cx * 540 / 1024), (int)(cy * 960 / 1820));
        void Near((int r, int g, int b) want, float cx, float cy, int tol = 6)
        {
            var p = At(cx, cy);
            Assert.True(Math.Abs(p.r - want.r) <= tol && Math.Abs(p.g - want.g) <= tol && Math.Abs(p.b - want.b) <= tol,
                $"canvas ({cx}, {cy}): got ({p.r}, {p.g}, {p.b}), want {want}");
            Assert.Equal(255, p.a);
        }

        Near((255, 0, 0), 256, 150);
        Near((128, 128, 0), 768, 150);             // half green over red, premultiplied over
        Near((255, 0, 0), 192, 436);               // top-left stays top-left
        Near((0, 255, 0), 320, 436);
        Near((0, 0, 255), 192, 564);
        Near((128, 128, 128), 320, 564);           // straight half alpha over black
        Near((0, 255, 0), 704, 436);               // mirrored: left and right swap, up stays up
        Near((255, 0, 0), 832, 436);
        Near((128, 128, 128), 704, 564);
        Near((0, 0, 255), 832, 564);
        Near((128, 0, 128), 192, 786);             // half opacity over blue
        Near((64, 64, 255), 320, 914, 8);          // half of a half-alpha white over blue: 0.25 + 0.75 blue

        // Tinted text: yellow glyph pixels inside the text's box, none bluish.
        int yellow = 0;
        for (int y = 1085; y < 1165; y += 2)
            for (int x = 300; x < 724; x += 2)
            {
                var p = At(x, y);
                if (p.r > 200 && p.g > 200 && p.b < 90) yellow++;
            }
        Assert.True(yellow > 50, $"only {yellow} yellow text pixels");
        Assert.NotEqual((0, 0, 0), (At(512, 1290).r, At(512, 1290).g, At(512, 1290).b)); // the ground strip
        var header = At(200, 1480);
        var body = At(512, 1700);
        Assert.NotEqual((header.r, header.g, header.b), (body.r, body.g, body.b));
        Assert.NotEqual((0, 0, 0), (body.r, body.g, body.b));
        Assert.DoesNotContain("error", err.ToString(), StringComparison.OrdinalIgnoreCase);
    }

    [WindowFact]
    public void AScreenshotIntoAFolderTakenAwayDuringTheRunIsRefusedAndTheFolderNotMadeAgain()
    {
        var (backend, _, runner, err) = Open(3);
        using var window = backend;
        while (runner.Step()) { }
        string gone = Path.Combine(m_root, "gone");
        Assert.False(backend.SaveScreenshot(Path.Combine(gone, "x.png"), out string why));
        Assert.Equal($"no folder '{gone}' to write '{Path.Combine(gone, "x.png")}' into", why);
        Assert.False(Directory.Exists(gone));
        // The frame is still there for a path that can take it.
        Assert.True(backend.SaveScreenshot(Path.Combine(m_root, "x.png"), out why), why);
    }

    [WindowFact]
    public void ALayerFadesAsOnePictureWhereItsPiecesOverlap()
    {
        var (backend, hooks, runner, err) = Open(4, RedAndGreen);
        using var window = backend;
        var g = G.m_game;
        var red = new KivSprite(new KivLibSprite("test/red", 400, 400, 200, 200));
        var green = new KivSprite(new KivLibSprite("test/green", 400, 400, 200, 200));
        red.Set(300, 500);
        green.Set(500, 700);
        var outside = new KivSprite(new KivLibSprite("test/red", 400, 200, 200, 100));
        outside.Set(500, 1400);
        var layer = new KivLayer(g);
        hooks.Scene = () =>
        {
            g.DrawRect(new Color(0, 0, 1, 1), g.m_rcGame);
            layer.Begin(new Rec2(0, 200, 1024, 1000));
            g.Draw(red);
            g.Draw(green);
            // Past the band the layer was opened for: not laid over.
            g.Draw(outside);
            layer.End(0.5f);
        };
        while (runner.Step()) { }
        string shot = Path.Combine(m_root, "layer.png");
        Assert.True(backend.SaveScreenshot(shot, out string why), why);
        var img = Png.Read(shot);
        void Near((int r, int g, int b) want, float cx, float cy)
        {
            var p = img.At((int)(cx * 540 / 1024), (int)(cy * 960 / 1820));
            Assert.True(Math.Abs(p.r - want.r) <= 3 && Math.Abs(p.g - want.g) <= 3 && Math.Abs(p.b - want.b) <= 3,
                $"canvas ({cx}, {cy}): got ({p.r}, {p.g}, {p.b}), want {want}");
        }
        Near((128, 0, 128), 200, 400);     // red alone, half over blue, and the right way up
        Near((0, 128, 128), 450, 650);     // green over red: green at half, no red under it
        Near((0, 128, 128), 650, 850);     // green alone
        Near((0, 0, 255), 800, 300);       // where the layer holds nothing, the blue behind it
        Near((0, 0, 255), 500, 1400);      // past its band
        Assert.DoesNotContain("error", err.ToString(), StringComparison.OrdinalIgnoreCase);
    }

    [WindowTheory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void AZoomInAWideWindowGoesOnIntoTheBarsWithoutASeam(int w, int h)
    {
        var (backend, hooks, runner, err) = Open(4, null, w, h);
        using var window = backend;
        var g = G.m_game;
        float H = g.m_rcGame.height;
        // Red down the canvas's left 300 units, green down its right 300, blue between; the zoom doubles
        // it about the canvas's left third, so red reaches 300 units past the left edge and green starts
        // 124 units past the right one.
        var zoom = new Rec2(-300, -H / 2, 2048, 2 * H);
        hooks.Scene = () =>
        {
            g.DrawRect(new Color(0, 0, 1, 1), g.m_rcGame);
            g.DrawRect(new Color(1, 0, 0, 1), new Rec2(0, 0, 300, H));
            g.DrawRect(new Color(0, 1, 0, 1), new Rec2(724, 0, 300, H));
            g.Zoom(zoom);
        };
        while (runner.Step()) { }
        string shot = Path.Combine(m_root, "zoom.png");
        Assert.True(backend.SaveScreenshot(shot, out string why), why);
        var img = Png.Read(shot);
        (int r, int g, int b) At(float x) { var p = img.At((int)(g.m_rcClient.x + x / g.m_scaleClientToGame), h / 2); return (p.r, p.g, p.b); }
        void Is((int r, int g, int b) want, float x, string where)
        {
            var p = At(x);
            Assert.True(Math.Abs(p.r - want.r) <= 3 && Math.Abs(p.g - want.g) <= 3 && Math.Abs(p.b - want.b) <= 3, $"{where} (canvas x {x}): got {p}, want {want}");
        }
        Is((255, 0, 0), 150, "inside the canvas's left edge");
        Is((255, 0, 0), -8, "just past the canvas's left edge");
        Is((255, 0, 0), -280, "in the left bar, as far as the picture reaches");
        Is((0, 0, 255), 1032, "just past the canvas's right edge");
        Is((0, 255, 0), 1400, "in the right bar");
        // Past the picture the bars' wall goes on: neither red nor blue.
        var wall = At(-700);
        Assert.True(wall.r < 200 && wall.b < 200 && Math.Abs(wall.r - wall.b) < 80, $"the left bar's wall is {wall}");
        Assert.DoesNotContain("error", err.ToString(), StringComparison.OrdinalIgnoreCase);
    }

    [WindowFact]
    public void TheSoundDeviceOpensAfterTheFirstFrameIsShownAndTheMusicAskedForMeanwhileStartsThen()
    {
        GameHarness.NeedDisplay();
        var err = new StringWriter();
        using var backend = new RaylibBackend(540, 960, GameHarness.FindAssets(), err, false);
        var audio = backend.Audio;
        // The clips load before the device exists; the music asked for waits for it.
        var music = backend.Resources.LoadAudio("Audio/map");
        Assert.NotNull(music);
        audio.Clip = music;
        audio.Play();
        Assert.False(audio.IsPlaying);
        Assert.True(backend.PollEvents());
        backend.RenderCamera();
        backend.Present();
        Assert.False(audio.DeviceAsked);
        // The next frame's events show the first one, and the device is asked for beside the game.
        Assert.True(backend.PollEvents());
        Assert.True(audio.DeviceAsked);
        if (!audio.OpenNow())
        {
            Assert.Contains("warning: no audio device; the game runs silently", err.ToString());
            return;
        }
        Assert.True(audio.IsPlaying);
        audio.Stop();
        Assert.False(audio.IsPlaying);
    }

    [WindowFact]
    public void AssetsPutInMemoryDecodeOnTheRealDevices()
    {
        GameHarness.NeedDisplay();
        var err = new StringWriter();
        using var backend = new RaylibBackend(540, 960, GameHarness.FindAssets(), err, false);
        backend.Assets.Put("Textures/test/red", Png.Encode(24, 10, (x, y) => (255, 0, 0, 255)), ".png");
        backend.Assets.Put("Textures/test/junk", new byte[] { 1, 2, 3 }, ".png");
        backend.Assets.Put("Audio/test/hush", Wav.Silence(0.5f), ".wav");
        backend.Assets.Put("Text/db", System.Text.Encoding.UTF8.GetBytes("not levels"));

        var t = backend.Resources.LoadTexture("Textures/test/red");
        Assert.Equal(("Textures/test/red", 24, 10), (t.Name, t.Width, t.Height));
        Assert.Equal("not levels", backend.Resources.LoadText("Text/db").Text);
        Assert.Null(backend.Resources.LoadTexture("Textures/test/junk"));
        Assert.Contains("'Textures/test/junk' could not be decoded from 'memory:Textures/test/junk.png'", err.ToString());
        if (backend.Audio.OpenNow())
        {
            var clip = backend.Resources.LoadAudio("Audio/test/hush");
            Assert.Equal(0.5f, clip.Length, 3);
            // Played, the music streams from the bytes held in memory.
            backend.Audio.Clip = clip;
            backend.Audio.Play();
            Assert.True(backend.Audio.IsPlaying);
            backend.Audio.PlayOneShot(clip, 1);
            Assert.DoesNotContain("stays silent", err.ToString());
        }
    }

    [WindowTheory]
    // Same texture and material throughout: the scene is one call, the copy to the window another.
    [InlineData(false, false, 2)]
    // The texture changes from quad to quad: every quad is a call of its own.
    [InlineData(true, false, 9)]
    // So does the colour.
    [InlineData(false, true, 9)]
    public void QuadsInARowWithOneStateAreOneDrawCallAndEachLandsInItsPlace(bool twoTextures, bool twoColours, int callsPerFrame)
    {
        var (backend, hooks, runner, err) = Open(4, RedAndGreen);
        using var window = backend;
        var g = G.m_game;
        var red = new KivLibSprite("test/red", 100, 100, 50, 50);
        var green = new KivLibSprite("test/green", 100, 100, 50, 50);
        var quads = new KivSprite[8];
        for (int i = 0; i < quads.Length; i++)
        {
            quads[i] = new KivSprite(twoTextures && i % 2 == 1 ? green : red);
            quads[i].Set(64 + 128 * i, 200);
        }
        var half = new Color(0.5f, 0.5f, 0.5f, 1);
        int calls = 0;
        hooks.Scene = () =>
        {
            int before = backend.Graphics.DrawCalls;
            for (int i = 0; i < quads.Length; i++)
            {
                if (twoColours && i % 2 == 1) g.DrawTint(quads[i], half);
                else g.DrawTint(quads[i], Color.White);
            }
            // The calls are made when the frame goes to the window.
            calls = backend.Graphics.DrawCalls - before;
        };
        int lastFrame = 0;
        for (int start = backend.Graphics.DrawCalls; runner.Step(); start = backend.Graphics.DrawCalls)
            lastFrame = backend.Graphics.DrawCalls - start;
        Assert.Equal(0, calls);
        Assert.Equal(callsPerFrame, lastFrame);

        string shot = Path.Combine(m_root, "quads.png");
        Assert.True(backend.SaveScreenshot(shot, out string why), why);
        var img = Png.Read(shot);
        for (int i = 0; i < quads.Length; i++)
        {
            var p = img.At((int)((64 + 128 * i) * 540 / 1024f), (int)(200 * 960 / 1820f));
            int full = twoColours && i % 2 == 1 ? 128 : 255;
            var want = twoTextures && i % 2 == 1 ? (0, full, 0) : (full, 0, 0);
            Assert.True(Math.Abs(p.r - want.Item1) <= 2 && Math.Abs(p.g - want.Item2) <= 2 && p.b <= 2, $"quad {i}: got ({p.r}, {p.g}, {p.b}), want {want}");
            // Between the quads the cleared black shows.
            var gap = img.At((int)((128 + 128 * i) * 540 / 1024f), (int)(200 * 960 / 1820f));
            Assert.Equal((0, 0, 0), (gap.r, gap.g, gap.b));
        }
        Assert.DoesNotContain("error", err.ToString(), StringComparison.OrdinalIgnoreCase);
    }

    [WindowFact]
    public void ATextRefilledWithinAFrameDrawsEachVersionWhereItWasDrawn()
    {
        var (backend, hooks, runner, err) = Open(3);
        using var window = backend;
        var g = G.m_game;
        var white = new Color(1, 1, 1, 1);
        hooks.Scene = () =>
        {
            // One text mesh: six glyphs, then one, then six again, each queued before the next refill.
            g.DrawText("WWWWWW", 512, 300, 2, -1, white);
            g.DrawText("W", 512, 700, 2, -1, white);
            g.DrawText("WWWWWW", 512, 1100, 2, -1, white);
        };
        while (runner.Step()) { }
        string shot = Path.Combine(m_root, "text.png");
        Assert.True(backend.SaveScreenshot(shot, out string why), why);
        var img = Png.Read(shot);
        int Lit(float y0, float x0, float x1)
        {
            int n = 0;
            for (float y = y0 - 40; y < y0 + 40; y += 2)
                for (float x = x0; x < x1; x += 2)
                {
                    var p = img.At((int)(x * 540 / 1024), (int)(y * 960 / 1820));
                    if (p.r > 128) n++;
                }
            return n;
        }
        // Left of the middle glyph: the long texts have glyphs there, the short one none.
        Assert.True(Lit(300, 200, 400) > 50, "the first long text is missing");
        Assert.Equal(0, Lit(700, 200, 400));
        Assert.True(Lit(700, 440, 584) > 50, "the single glyph is missing");
        Assert.True(Lit(1100, 200, 400) > 50, "the second long text is missing");
        Assert.DoesNotContain("error", err.ToString(), StringComparison.OrdinalIgnoreCase);
    }

    [WindowFact]
    public void TexturesGoToTheDeviceWhenFirstDrawnOrAFewAFrameAfterTheFirstFrame()
    {
        GameHarness.NeedDisplay();
        var err = new StringWriter();
        using var backend = new RaylibBackend(540, 960, GameHarness.FindAssets(), err, false);
        var runner = new FrameRunner(backend, new KivCamera(), new RunOptions { Step = 1f / 60, Out = TextWriter.Null, Err = err });
        runner.Start();
        var gfx = backend.Graphics;
        int loaded = gfx.WaitingTextures + gfx.LiveTextures;
        Assert.True(runner.Step());
        int shown = gfx.LiveTextures;
        // The map's first frame waits for its own pictures only; the levels' are still to come.
        Assert.InRange(shown, 1, loaded - 2 * RaylibGraphics.UPLOADS_PER_FRAME);
        // One let go before it was ever drawn is freed and never reaches the device.
        var dropped = (RaylibTexture)G.m_textures["hero/fall05"];
        G.ReleaseTexture("hero/fall05");
        for (int i = 0; i <= (loaded - shown) / RaylibGraphics.UPLOADS_PER_FRAME; i++) Assert.True(runner.Step());
        Assert.Equal(0, gfx.WaitingTextures);
        Assert.Equal(loaded - 1, gfx.LiveTextures);
        Assert.Equal(0u, dropped.Id);
        Assert.DoesNotContain("warning", err.ToString(), StringComparison.OrdinalIgnoreCase);
    }

    [WindowFact]
    public void AWindowDraggedThroughManyShapesHoldsOnlyTheTargetsOfItsCurrentShape()
    {
        GameHarness.NeedDisplay();
        var err = new StringWriter();
        using var backend = new RaylibBackend(540, 960, GameHarness.FindAssets(), err, false);
        // A corner dragged: a new shape every other frame, tall, square and wide, then held still.
        var lines = Enumerable.Range(0, 24).Select(i => $"at {10 + 2 * i} resize {400 + 37 * i} {1500 - 41 * i}").ToList();
        var runner = new FrameRunner(backend, new KivCamera(), new RunOptions { Step = 1f / 60, Script = Script.Parse(lines, "drag"), Out = TextWriter.Null, Err = err });
        runner.Start();
        var gfx = backend.Graphics;
        for (int i = 0; i < 10; i++) Assert.True(runner.Step());
        var still = (gfx.LiveTargets, gfx.LiveTextures, gfx.LiveBuffers);
        int most = 0;
        for (int i = 0; i < 80; i++)
        {
            Assert.True(runner.Step());
            most = Math.Max(most, gfx.LiveTargets);
        }
        Assert.Equal((1251, 557), (backend.Window.Width, backend.Window.Height));
        // The canvas, the one it is copied from for a zoom and the map's layer of locked floors at most;
        // textures and buffers as before the drag. The tall window drew straight into itself; the wide
        // one it ends as keeps its canvas beside the layer.
        Assert.True(most <= 3, $"{most} drawing targets at once during the drag");
        Assert.Equal((still.LiveTargets + 1, still.LiveTextures, still.LiveBuffers), (gfx.LiveTargets, gfx.LiveTextures, gfx.LiveBuffers));
        Assert.DoesNotContain("error", err.ToString(), StringComparison.OrdinalIgnoreCase);
    }

    [WindowFact]
    public void AWindowTallerThanTheDriverCanDrawAtOnceStillShowsTheGame()
    {
        GameHarness.NeedDisplay();
        // 540 x 9000 asks for a canvas of 1024 x 17066, past the 16384 the usual driver can make.
        var err = new StringWriter();
        using var backend = new RaylibBackend(540, 960, GameHarness.FindAssets(), err, false);
        var script = Script.Parse(new[] { "at 2 resize 540 9000" }, "tall");
        var runner = new FrameRunner(backend, new KivCamera(), new RunOptions { Step = 1f / 60, Frames = 30, Script = script, Out = TextWriter.Null, Err = err });
        runner.Run();
        string shot = Path.Combine(m_root, "tall.png");
        Directory.CreateDirectory(m_root);
        Assert.True(backend.SaveScreenshot(shot, out string why), why);
        var img = Png.Read(shot);
        Assert.Equal((540, 9000), (img.Width, img.Height));
        foreach (int y in new[] { 1000, 4500, 8000 })
        {
            var colours = new HashSet<(int, int, int)>();
            for (int x = 0; x < 540; x += 9) { var p = img.At(x, y); colours.Add((p.r, p.g, p.b)); }
            Assert.True(colours.Count > 8, $"row {y} of the tall window is {colours.Count} colour(s): {err}");
        }
    }
}
