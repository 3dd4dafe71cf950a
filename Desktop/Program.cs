using System.Reflection;
using Kiv.Platform;
using Kiv.Platform.Headless;
using Kiv.Platform.RaylibBackend;

namespace Kiv.Desktop;

public static class Program
{
    /// <summary>The one line a start-up that cannot go on prints; what it quotes of a file or argument cannot drive the terminal.</summary>
    static int Fail(string message)
    {
        Console.Error.WriteLine("kiv: " + ShownText.Cut(message, 1000));
        return 2;
    }

    public static int Main(string[] args)
    {
        if (OperatingSystem.IsWindows())
        {
            WindowsConsole.AttachToParent();
            WindowsConsole.Utf8WhenRedirected();
        }
        // Paths, scripts and assets are outside input: nothing quoted from them may drive the terminal.
        EscapingWriter.Install();
        Options o;
        try { o = Options.Parse(args); }
        catch (ArgumentException e)
        {
            return Fail(e.Message);
        }
        if (o.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        if (o.Version)
        {
            Console.WriteLine(Options.VersionLine());
            return 0;
        }

        var site = typeof(Program).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(m => m.Key == "KivWebSite")?.Value;
        if (!string.IsNullOrEmpty(site)) G.s_webSite = site;

        Script script = null;
        if (o.Script != null)
        {
            try { script = Script.Load(o.Script); }
            catch (ScriptException e)
            {
                return Fail(e.Message);
            }
        }

        // Held to the end: the progress file stays locked against a second copy while this one runs. It is
        // locked and read beside the making of the window, which keeps the main thread waiting longest;
        // the game sees it only once both are done.
        string prefsPath = o.Prefs ?? FilePrefs.DefaultPath();
        var opening = Task.Run(() => new FilePrefs(prefsPath));
        using var prefs = new PrefsOpening(opening);
        string assets = o.Assets ?? AssetStore.FindRoot();
        if (!File.Exists(Path.Combine(G.s_pagesFolder, G.ABOUT_FILE)) && assets != null && File.Exists(Path.Combine(assets, G.ABOUT_FILE))) G.s_pagesFolder = assets;
        Backend backend;
        if (o.Headless)
        {
            var h = new HeadlessBackend(assets);
            h.Window.Width = o.Width;
            h.Window.Height = o.Height;
            backend = h;
        }
        else
        {
            bool vsync = !o.NoVsync && o.Step == 0;
            try
            {
                backend = o.WindowGiven
                    ? new RaylibBackend(o.Width, o.Height, assets, Console.Error, vsync, fitScreen: true)
                    : RaylibBackend.Fitted(() => WindowPlacement.Read(prefs.File), assets, Console.Error, vsync);
            }
            catch (FatalStartupException e)
            {
                return Fail(e.Message);
            }
        }
        backend.Prefs = prefs.File;
        backend.Browser = new DesktopBrowser();

        using (backend)
        {
            // A player meets the cards; a script only when it asks, so that its frames keep their timing.
            var runOptions = new RunOptions
            {
                Frames = o.Frames, Step = o.Step, ScreenshotPath = o.Screenshot, Script = script, Bench = o.Bench,
                Faults = FrameFaults.Continue, Tutorial = script == null || script.Tutorial,
            };
            KivDaily.s_fixedDate = o.Date;
            KivSave.s_runMusicVolume = o.MusicVolume;
            KivSave.s_runEffectsVolume = o.EffectsVolume;
            KivSave.s_runReducedMotion = o.ReducedMotion;
            KivLanguage.s_run = o.Language;
            KivLanguage.s_system = SystemLanguage.Tag();
            KivCamera hooks = o.Scene == "bench" ? new BenchHooks() : new GameHooks(o.Level, o.TextSize);
            var runner = new FrameRunner(backend, hooks, runOptions);
            try { runner.Start(); }
            catch (FatalStartupException e)
            {
                return Fail(e.Message);
            }
            while (runner.Step()) { }
            if (runner.Failed) return 1;
            runner.Finish();
            // A size forced on the command line is for this run only.
            if (!o.WindowGiven && backend is RaylibBackend window)
            {
                window.Placement.Write(prefs.File);
                prefs.File.Save();
            }
            // Everything is saved; when this program is the process, its end frees the window. A host
            // that called Main goes on running, so it gets everything closed.
            if (backend is RaylibBackend leaving && Assembly.GetEntryAssembly() == typeof(Program).Assembly)
            {
                leaving.LeaveToSystem();
                Console.Out.Flush();
                Console.Error.Flush();
                Environment.Exit(0);
            }
        }
        return 0;
    }
}

/// <summary>The game itself, optionally opening a level right after the first frame.</summary>
public sealed class GameHooks : KivCamera
{
    int m_level;
    readonly int m_textSize;

    public GameHooks(int level, int textSize = -1)
    {
        m_level = level;
        m_textSize = textSize;
    }

    public override void OnStart()
    {
        base.OnStart();
        G.m_game.m_textSizeRun = m_textSize;
        if (m_level > G.m_game.m_db.Count)
            throw new FatalStartupException($"--level {m_level}: the level database holds {G.m_game.m_db.Count} levels");
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (m_level > 0 && G.m_game.m_state == G.STATE_APP_MAP)
        {
            G.m_game.LoadLevel(m_level - 1);
            m_level = 0;
        }
    }
}

/// <summary>A fixed scene for measuring the drawing calls; the game runs its frame but its screen is not drawn.</summary>
sealed class BenchHooks : KivCamera
{
    public override void OnPostRender()
    {
        var game = G.m_game;
        G.SetRT(G.CreateRT());
        BenchScene.Draw(game);
        game.RenderNow();
    }
}
