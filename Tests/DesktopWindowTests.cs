using System.Diagnostics;
using Kiv.Platform;
using Kiv.Platform.RaylibBackend;

namespace Kiv.Tests;

/// <summary>
/// The real window on a desktop: fullscreen and back, the place it is found in next time, and the
/// start-up without a display or a sound card. The windows open on the tests' own virtual screen of
/// 1280x2400.
/// </summary>
[Collection("game")]
public class DesktopWindowTests : IDisposable
{
    readonly string m_dir = Path.Combine(Path.GetTempPath(), "kiv-desktop-" + Guid.NewGuid().ToString("N"));
    public DesktopWindowTests() { Directory.CreateDirectory(m_dir); }
    public void Dispose() { try { Directory.Delete(m_dir, true); } catch (IOException) { } }

    string Prefs => Path.Combine(m_dir, "prefs.json");

    [WindowFact]
    public void FullscreenFillsTheMonitorAndReturnsToTheWindowItLeft()
    {
        GameHarness.NeedDisplay();
        var err = new StringWriter();
        using var backend = new RaylibBackend(540, 960, GameHarness.FindAssets(), err, false);
        var runner = new FrameRunner(backend, new KivCamera(), new RunOptions { Step = 1f / 60, Out = TextWriter.Null, Err = err });
        runner.Start();
        void Frames(int n) { for (int i = 0; i < n; i++) Assert.True(runner.Step()); }
        Frames(3);
        var before = backend.Placement;
        Assert.Equal((540, 960, false), (before.Width, before.Height, before.Fullscreen));

        backend.ToggleFullscreen();
        Frames(5);
        var screen = (Raylib_cs.Raylib.GetMonitorWidth(0), Raylib_cs.Raylib.GetMonitorHeight(0));
        Assert.Equal(screen, (backend.Window.Width, backend.Window.Height));
        // The game lays itself out for the new size, and fullscreen remembers the window it came from.
        Assert.Equal(screen, ((int)G.m_game.m_windowWidth, (int)G.m_game.m_windowHeight));
        Assert.Equal(before with { Fullscreen = true }, backend.Placement);

        backend.ToggleFullscreen();
        Frames(5);
        Assert.Equal((540, 960), (backend.Window.Width, backend.Window.Height));
        Assert.Equal((540f, 960f), (G.m_game.m_windowWidth, G.m_game.m_windowHeight));
        Assert.Equal(before, backend.Placement);
        Assert.DoesNotContain("error", err.ToString(), StringComparison.OrdinalIgnoreCase);
    }

    (int code, string err) Run(params string[] args)
    {
        var oldErr = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        try { return (Kiv.Desktop.Program.Main(args.Concat(new[] { "--step", "0.016", "--no-vsync", "--prefs", Prefs }).ToArray()), err.ToString()); }
        finally { Console.SetError(oldErr); }
    }

    WindowPlacement Stored()
    {
        using var prefs = new FilePrefs(Prefs);
        return WindowPlacement.Read(prefs);
    }

    [KnownScreenFact]
    public void TheWindowIsFoundWhereItWasLeftButAForcedSizeIsNotRemembered()
    {
        GameHarness.NeedDisplay();
        // The first run fits the 1280x2400 screen: the canvas's own size, centred.
        Assert.Equal(0, Run("--frames", "3").code);
        Assert.Equal(new WindowPlacement(100, 240, 1080, 1920), Stored());

        // A place of the player's own is kept, fullscreen included, beside the progress.
        File.WriteAllText(Prefs, $$$"""{"ints":{"version":{{{G.SAVEGAME_VERSION}}},"diamonds":7,"windowX":30,"windowY":40,"windowWidth":450,"windowHeight":800,"windowFullscreen":1}}""");
        Assert.Equal(0, Run("--frames", "3").code);
        Assert.Equal(new WindowPlacement(30, 40, 450, 800, true), Stored());
        using (var kept = new FilePrefs(Prefs)) Assert.Equal(7, kept.GetInt("diamonds"));

        // --window is for one run: the place stored before stays.
        var forced = Run("--frames", "3", "--window", "300x500");
        Assert.True(forced.code == 0, forced.err);
        Assert.Equal(new WindowPlacement(30, 40, 450, 800, true), Stored());

        // Progress of an older version starts a new game, kept beside it, but the window keeps its place.
        string older = $$$"""{"ints":{"version":{{{G.SAVEGAME_VERSION - 1}}},"diamonds":7,"windowX":2000,"windowY":40,"windowWidth":450,"windowHeight":800}}""";
        File.WriteAllText(Prefs, older);
        Assert.Equal(0, Run("--frames", "3").code);
        Assert.Equal(older, File.ReadAllText($"{Prefs}.v{G.SAVEGAME_VERSION - 1}"));
        using (var prefs = new FilePrefs(Prefs))
        {
            Assert.Equal(0, prefs.GetInt("diamonds"));
            // That place lay on no monitor: centred on this one.
            Assert.Equal(new WindowPlacement(415, 800, 450, 800), WindowPlacement.Read(prefs));
        }

        // A newer version's progress is not written at all, the window's place included.
        string newer = older.Replace($"\"version\":{G.SAVEGAME_VERSION - 1}", $"\"version\":{G.SAVEGAME_VERSION + 1}");
        File.WriteAllText(Prefs, newer);
        Assert.Equal(0, Run("--frames", "3").code);
        Assert.Equal(newer, File.ReadAllText(Prefs));
    }

    [KnownScreenTheory]
    // Sizes the window library or the X server die of, when a window is made at them.
    [InlineData(0, 0, -1, 960)]
    [InlineData(0, 0, -540, 960)]
    [InlineData(0, 0, 540, -960)]
    [InlineData(0, 0, int.MaxValue, 960)]
    [InlineData(0, 0, 65536, 65536)]
    [InlineData(0, 0, 100000, 100000)]
    // Places where next to nothing of the window would show: a wrapping sum, a top 10 px above the bottom.
    [InlineData(2147483147, 0, 540, 960)]
    [InlineData(0, 2390, 540, 960)]
    public void AStoredPlacementTheWindowCannotTakeStillStartsTheGameAndIsWrittenBackSane(int x, int y, int w, int h)
    {
        GameHarness.NeedDisplay();
        string stars = "322" + new string('0', 57);
        File.WriteAllText(Prefs, $$$"""{"ints":{"version":{{{G.SAVEGAME_VERSION}}},"diamonds":7,"noMusic":1,"windowX":{{{x}}},"windowY":{{{y}}},"windowWidth":{{{w}}},"windowHeight":{{{h}}},"windowFullscreen":0},"strings":{"stars":"{{{stars}}}"}}""");
        // In a process of its own: the window library takes down the process it runs in.
        var (code, err) = Child(new Dictionary<string, string>(), "--frames", "5", "--step", "0.016", "--no-vsync", "--prefs", Prefs);
        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.DoesNotContain("error", err, StringComparison.OrdinalIgnoreCase);
        var p = Stored();
        // Within the 1280x2400 virtual screen, at a size the program takes.
        Assert.True(WindowSize.Fits(p.Width, p.Height) && p.X >= 0 && p.Y >= 0 && p.X + p.Width <= 1280 && p.Y + p.Height <= 2400, $"written back: {p}");
        using var kept = new FilePrefs(Prefs);
        Assert.Equal((G.SAVEGAME_VERSION, 7, 1, stars), (kept.GetInt("version"), kept.GetInt("diamonds"), kept.GetInt("noMusic"), kept.GetString("stars")));
    }

    [WindowFact]
    public void TheWindowIconComesFromTheAssetsAndABrokenOneIsOneWarning()
    {
        GameHarness.NeedDisplay();
        string assets = Path.Combine(m_dir, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "Icons"));
        Png.Write(Path.Combine(assets, "Icons", "kiv-256.png"), 256, 256, (x, y) => ((byte)x, (byte)y, (byte)128, (byte)255));
        File.WriteAllBytes(Path.Combine(assets, "Icons", "kiv-48.png"), new byte[] { 1, 2, 3 });
        // The icons lie over a full copy of the game's assets.
        foreach (var f in Directory.GetFiles(GameHarness.FindAssets(), "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(assets, Path.GetRelativePath(GameHarness.FindAssets(), f));
            if (File.Exists(to)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(to));
            File.Copy(f, to);
        }
        var (code, err) = Run("--frames", "3", "--assets", assets);
        Assert.Equal(0, code);
        Assert.Equal($"warning: window icon '{Path.Combine(assets, "Icons", "kiv-48.png")}' could not be decoded",
            Assert.Single(err.Split('\n'), l => l.Contains("icon")));

        Directory.Delete(Path.Combine(assets, "Icons"), true);
        (code, err) = Run("--frames", "3", "--assets", assets);
        Assert.Equal(0, code);
        Assert.Contains("missing texture 'Icons/kiv-256.png'", Assert.Single(err.Split('\n'), l => l.Contains("icon")));
    }

    /// <summary>The program in a process of its own, with the environment changed as given.</summary>
    static (int code, string err) Child(IDictionary<string, string> env, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet", new[] { Path.Combine(AppContext.BaseDirectory, "Kiv.dll") }.Concat(args))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var kv in env)
        {
            if (kv.Value == null) start.Environment.Remove(kv.Key);
            else start.Environment[kv.Key] = kv.Value;
        }
        using var p = Process.Start(start);
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "the program did not end");
        return (p.ExitCode, err.Result);
    }

    [WindowFact]
    public void ASizeTheSystemGivesTheWindowIsTheOneTheGameLaysItselfOutFor()
    {
        GameHarness.NeedDisplay();
        var err = new StringWriter();
        using var backend = new RaylibBackend(540, 960, GameHarness.FindAssets(), err, false);
        var runner = new FrameRunner(backend, new KivCamera(), new RunOptions { Step = 1f / 60, Out = TextWriter.Null, Err = err });
        runner.Start();
        for (int i = 0; i < 3; i++) Assert.True(runner.Step());
        // Another X client resizes the window, as a window manager or Wine does without asking the game.
        Assert.True(OtherXClient.Resize("Kiv", 700, 620), "no window called Kiv on the display");
        for (int i = 0; i < 10; i++) Assert.True(runner.Step());
        Assert.Equal((700, 620), (backend.Window.Width, backend.Window.Height));
        var g = G.m_game;
        Assert.Equal((700f, 620f), (g.m_windowWidth, g.m_windowHeight));
        // The canvas fills the new window's height, in the middle of its width.
        Assert.Equal(620, g.m_rcClient.height, 1f);
        Assert.Equal(350, g.m_rcClient.x + g.m_rcClient.width / 2, 1f);
        Assert.DoesNotContain("error", err.ToString(), StringComparison.OrdinalIgnoreCase);
    }

    [KnownScreenFact]
    public void AWindowLargerThanTheScreenOpensSmallerInItsShapeAndSaysSo()
    {
        string display = VirtualDisplay.Another(1280, 720);
        string shot = Path.Combine(m_dir, "shot.png");
        var (code, err) = Child(new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null },
            "--window", "1080x1920", "--frames", "3", "--step", "0.016", "--screenshot", shot, "--prefs", Prefs);
        Assert.True(code == 0, err);
        Assert.Contains("a 1080x1920 window does not fit the 1280x720 screen; opening it at 378x672", err);
        // The picture is the window's, and the game laid itself out for it.
        var image = Png.Read(shot);
        Assert.Equal((378, 672), (image.Width, image.Height));
    }

    [Theory]
    [InlineData(null, null, "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData(null, "wayland-0", "the window needs X11")]
    // No X server listens on so high a display number.
    [InlineData(":9731", null, "':9731' did not accept a connection")]
    public void WithoutADisplayTheProgramSaysSoInOneLineAndExits2(string display, string wayland, string cause)
    {
        if (!OperatingSystem.IsLinux()) return;
        var (code, err) = Child(new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland },
            "--frames", "3", "--prefs", Prefs);
        Assert.Equal(2, code);
        string line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("kiv: ", line);
        Assert.Contains(cause, line);
        Assert.Contains("--headless", line);
        Assert.Contains("xvfb-run", line);
        Assert.False(File.Exists(Prefs));
    }

    [WindowFact]
    public void WithoutASoundCardOnlyTheGamesOwnLineIsPrinted()
    {
        GameHarness.NeedDisplay();
        if (!OperatingSystem.IsLinux()) return;
        // An empty sound configuration has no device at all, as on a machine without a sound card.
        string conf = Path.Combine(m_dir, "asound.conf");
        File.WriteAllText(conf, "");
        var (code, err) = Child(new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = conf, ["PULSE_SERVER"] = "unix:" + Path.Combine(m_dir, "none") },
            "--frames", "3", "--step", "0.016", "--prefs", Prefs);
        Assert.Equal(0, code);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("warning: no audio device; the game runs silently", lines);
        Assert.All(lines, l => Assert.StartsWith("warning: ", l));
    }
}
