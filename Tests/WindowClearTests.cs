using Kiv.Platform;
using Kiv.Platform.RaylibBackend;

namespace Kiv.Tests;

/// <summary>
/// The camera clears the window only when the game's frame would leave some of it undrawn: a portrait
/// window is all canvas, a wider one has the wall in its bars, and a frame the game does not draw keeps the clear.
/// </summary>
[Collection("game")]
public class WindowClearTests : IDisposable
{
    readonly string m_root = Path.Combine(Path.GetTempPath(), "kiv-clear-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(m_root, true); } catch (IOException) { } }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(541, 960)]
    [InlineData(1080, 2400)]
    [InlineData(1920, 1080)]
    [InlineData(2400, 1080)]
    public void TheGamesFramesCoverTheWindowOnTheMapAndInALevel(int w, int h)
    {
        var harness = new GameHarness(w, h);
        harness.Frames(2);
        Assert.True(harness.Graphics.WindowCovered, "the map");
        harness.Game.LoadLevel(33);
        harness.Frames(2);
        Assert.True(harness.Graphics.WindowCovered, "a level");
        // The next frame starts uncovered until the game says otherwise.
        harness.Backend.RenderCamera();
        Assert.False(harness.Graphics.WindowCovered);
    }

    [Fact]
    public void AFrameWithoutTheSceneCameraLeavesTheClearInPlace()
    {
        var harness = new GameHarness(1920, 1080);
        harness.Frames(2);
        harness.Graphics.HasMainCamera = false;
        harness.Frame();
        Assert.False(harness.Graphics.WindowCovered);
    }

    sealed class NothingDrawn : KivCamera
    {
        public override void OnPostRender() { }
    }

    [WindowFact]
    public void AFrameTheGameDoesNotDrawShowsTheBackgroundNotAStalePicture()
    {
        GameHarness.NeedDisplay();
        Directory.CreateDirectory(m_root);
        var err = new StringWriter();
        using var backend = new RaylibBackend(640, 360, GameHarness.FindAssets(), err, false);
        var runner = new FrameRunner(backend, new NothingDrawn(), new RunOptions { Step = 1f / 60, Frames = 4, Out = TextWriter.Null, Err = err });
        runner.Start();
        while (runner.Step()) { }
        string shot = Path.Combine(m_root, "shot.png");
        Assert.True(backend.SaveScreenshot(shot, out string why), why);
        var img = Png.Read(shot);
        var grey = RaylibBackend.Background;
        var want = ((int)MathF.Round(grey.r * 255), (int)MathF.Round(grey.g * 255), (int)MathF.Round(grey.b * 255));
        for (int y = 0; y < img.Height; y += 9)
        for (int x = 0; x < img.Width; x += 13)
        {
            var (r, g, b, _) = img.At(x, y);
            Assert.Equal(want, (r, g, b));
        }
    }
}
