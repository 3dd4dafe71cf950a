using Kiv.Platform;

namespace Kiv.Tests;

/// <summary>Where the window opens: the size that fits a monitor, and a remembered place that may be gone.</summary>
public class WindowPlacementTests
{
    [Theory]
    // A laptop screen: the height binds, and the panel's share comes off it.
    [InlineData(0, 0, 1366, 768, 503, 64, 360, 640)]
    [InlineData(0, 0, 1920, 1080, 699, 76, 522, 928)]
    [InlineData(0, 0, 3840, 2160, 1389, 136, 1062, 1888)]
    // Tall enough for more than the canvas: the canvas's own size, no larger.
    [InlineData(0, 0, 1280, 2400, 100, 240, 1080, 1920)]
    // A narrow portrait screen: the width binds.
    [InlineData(0, 0, 600, 2000, 30, 520, 540, 960)]
    [InlineData(0, 0, 320, 240, 115, 40, 90, 160)]
    // Too small for the least window: it opens at the top left rather than off the screen.
    [InlineData(0, 0, 100, 100, 14, 0, 72, 128)]
    // A second monitor right of the first, and one above it.
    [InlineData(1920, 0, 1366, 768, 2423, 64, 360, 640)]
    [InlineData(0, -1080, 1920, 1080, 699, -1004, 522, 928)]
    public void TheDefaultWindowIsTheLargestPortraitThatFitsCentred(int mx, int my, int mw, int mh, int x, int y, int w, int h)
    {
        var p = WindowPlacement.Default(new PixelRect(mx, my, mw, mh));
        Assert.Equal((x, y, w, h, false), (p.X, p.Y, p.Width, p.Height, p.Fullscreen));
        Assert.Equal(9 * h, 16 * w);
        Assert.True(WindowSize.Fits(w, h));
        if (mw >= 320) Assert.True(h <= (mh - WindowPlacement.PanelMargin) * 0.9 && w <= mw * 0.9, "it does not fit 90 % of the usable screen");
    }

    // A 1920x1080 monitor, and a 1366x768 one to its right.
    static readonly PixelRect[] s_monitors = { new(0, 0, 1920, 1080), new(1920, 0, 1366, 768) };

    public static TheoryData<string, WindowPlacement, WindowPlacement> Remembered => new()
    {
        { "nothing remembered", null, new(699, 76, 522, 928) },
        { "on the first monitor", new(100, 100, 400, 700), new(100, 100, 400, 700) },
        { "fullscreen kept", new(100, 100, 400, 700, true), new(100, 100, 400, 700, true) },
        { "on the second monitor", new(2000, 50, 300, 500), new(2000, 50, 300, 500) },
        { "partly off its monitor, title bar on it", new(1700, 900, 400, 700), new(1700, 900, 400, 700) },
        { "on a monitor unplugged since", new(5000, 100, 400, 700), new(760, 190, 400, 700) },
        { "title bar above every monitor", new(100, -50, 400, 700), new(760, 190, 400, 700) },
        { "only a sliver on a monitor", new(-370, 100, 400, 700), new(760, 190, 400, 700) },
        { "gone monitor, fullscreen kept", new(5000, 100, 400, 700, true), new(760, 190, 400, 700, true) },
        { "larger than its monitor now", new(1950, 0, 1000, 1000), new(2423, 64, 360, 640) },
        { "a size the program refuses", new(100, 100, 10, 10), new(699, 76, 522, 928) },
    };

    [Theory]
    // What fits stays as it is; what does not keeps its shape inside the width and the height under the panels.
    [InlineData(540, 960, 1280, 1024, 540, 960)]
    [InlineData(1080, 1920, 1920, 1080, 580, 1032)]
    [InlineData(1080, 1920, 1280, 720, 378, 672)]
    [InlineData(3000, 500, 1920, 1080, 1920, 320)]
    [InlineData(16384, 16384, 1366, 768, 720, 720)]
    public void AForcedSizeLargerThanTheScreenShrinksInItsShape(int w, int h, int screenW, int screenH, int wantW, int wantH)
    {
        Assert.Equal((wantW, wantH), WindowPlacement.Shrunk(w, h, new PixelRect(0, 0, screenW, screenH)));
    }

    [Theory]
    [MemberData(nameof(Remembered))]
    public void ARememberedPlaceIsKeptOnlyWhereItCanStillBeReached(string what, WindowPlacement saved, WindowPlacement want)
    {
        Assert.True(want == WindowPlacement.Restore(saved, s_monitors, 0), what);
    }

    // The virtual test screen, and a landscape one to its right.
    static readonly PixelRect[] s_tallAndWide = { new(0, 0, 1280, 2400), new(1280, 0, 1920, 1080) };

    public static TheoryData<string, WindowPlacement> Unusable => new()
    {
        { "negative width", new(0, 0, -1, 960) },
        { "negative half width", new(0, 0, -540, 960) },
        { "negative height", new(0, 0, 540, -960) },
        { "widest int", new(0, 0, int.MaxValue, 960) },
        { "tallest int", new(0, 0, 540, int.MaxValue) },
        { "least int", new(0, 0, int.MinValue, int.MinValue) },
        { "past what X can draw", new(0, 0, 65536, 65536) },
        { "far past it", new(0, 0, 100000, 100000) },
        { "largest window but wider than any monitor", new(0, 0, WindowSize.Max, WindowSize.Max) },
        // Sums of these wrap around an int and land back on a monitor.
        { "x near the largest int", new(2147483147, 0, 540, 960) },
        { "y near the largest int", new(0, 2147483147, 540, 960) },
        { "x at the largest int", new(int.MaxValue, 100, 540, 960) },
        { "x at the least int", new(int.MinValue, 100, 540, 960) },
        { "y at the least int", new(100, int.MinValue, 540, 960) },
        // Ten pixels of the window's top above the screen's bottom: no title bar to grab.
        { "top 10 px above the bottom", new(0, 2390, 540, 960) },
        { "top 95 px above the bottom", new(0, 2305, 540, 960) },
        { "top 10 px above the second monitor's bottom", new(1400, 1070, 540, 960) },
        { "39 px of width on the screen", new(-501, 100, 540, 960) },
        { "39 px of width on the second monitor", new(3161, 100, 540, 960) },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void AStoredPlacementThatCannotBeUsedGivesWayToOneThatFitsAMonitor(string what, WindowPlacement saved)
    {
        foreach (bool fullscreen in new[] { false, true })
        {
            var p = WindowPlacement.Restore(saved with { Fullscreen = fullscreen }, s_tallAndWide, 0);
            Assert.True(p != (saved with { Fullscreen = fullscreen }), $"{what}: kept as it was");
            Assert.True(WindowSize.Fits(p.Width, p.Height), $"{what}: {p}");
            Assert.True(s_tallAndWide.Any(m => p.X >= m.x && p.Y >= m.y && p.X + p.Width <= m.x + m.width && p.Y + p.Height <= m.y + m.height),
                $"{what}: {p} is not within a monitor");
            Assert.Equal(fullscreen, p.Fullscreen);
        }
    }

    [Theory]
    // Fully on the screen, its bottom on the screen's bottom, at the least size and at a larger one.
    [InlineData(0, 2336, 64, 64)]
    [InlineData(0, 1440, 540, 960)]
    // A title bar and 64 px of the game above the bottom; 64 px of width at either side.
    [InlineData(0, 2304, 540, 960)]
    [InlineData(-476, 100, 540, 960)]
    [InlineData(1216, 100, 540, 960)]
    // Across both monitors, most of it on the second.
    [InlineData(1200, 100, 540, 960)]
    public void APlaceWithTheTitleBarAndEnoughOfTheWindowOnAMonitorIsKept(int x, int y, int w, int h)
    {
        var saved = new WindowPlacement(x, y, w, h);
        Assert.Equal(saved, WindowPlacement.Restore(saved, s_tallAndWide, 0));
    }

    [Fact]
    public void APlacementSurvivesTheStoreBesideTheProgressAndWithoutDisturbingIt()
    {
        var prefs = new MemoryPrefs();
        Assert.Null(WindowPlacement.Read(prefs));
        prefs.SetInt("diamonds", 7);
        prefs.SetString("stars", "312");
        var p = new WindowPlacement(-1200, 40, 522, 928, true);
        p.Write(prefs);
        Assert.Equal(p, WindowPlacement.Read(prefs));
        Assert.Equal((7, "312"), (prefs.GetInt("diamonds"), prefs.GetString("stars")));
        // Written again, the new place replaces the old one.
        (p with { Fullscreen = false, X = 3 }).Write(prefs);
        Assert.Equal(p with { Fullscreen = false, X = 3 }, WindowPlacement.Read(prefs));
    }
}
