using System.Reflection;
using Kiv.Platform;
using Kiv.Platform.Headless;
using Kiv.Platform.RaylibBackend;

namespace Kiv.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Options o;
        try { o = Options.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("kiv: " + e.Message);
            return 2;
        }
        if (o.Help)
        {
            Console.WriteLine(Options.Usage);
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
                Console.Error.WriteLine("kiv: " + e.Message);
                return 2;
            }
        }

        // Held to the end: the progress file stays locked against a second copy while this one runs.
        using var prefs = new FilePrefs(o.Prefs ?? FilePrefs.DefaultPath());
        var assets = new AssetFiles(o.Assets ?? AssetFiles.FindRoot());
        IBackend backend;
        FrameInput input;
        if (o.Headless)
        {
            var h = new HeadlessBackend(assets.Root);
            h.window.Width = o.Width;
            h.window.Height = o.Height;
            h.prefs = prefs;
            h.browser = new DesktopBrowser();
            backend = h;
            input = h.input;
        }
        else
        {
            var r = new RaylibBackend(o.Width, o.Height, assets.Root, Console.Error, !o.NoVsync && o.Step == 0);
            r.prefs = prefs;
            r.browser = new DesktopBrowser();
            backend = r;
            input = r.input;
        }

        using (backend)
        {
            var runOptions = new RunOptions { Frames = o.Frames, Step = o.Step, ScreenshotPath = o.Screenshot, Script = script, Bench = o.Bench };
            IFrameHooks hooks = o.Scene == "bench" ? new BenchHooks() : new GameHooks(o.Level);
            var runner = new FrameRunner(backend, input, hooks, runOptions);
            try { runner.Start(); }
            catch (FatalStartupException e)
            {
                Console.Error.WriteLine("kiv: " + e.Message);
                return 2;
            }
            int failures = 0;
            while (true)
            {
                bool more;
                try
                {
                    more = runner.Step();
                    failures = 0;
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // A fault in one frame must not take the player's game down; report it and go on.
                    Console.Error.WriteLine("kiv: error in a frame: " + e);
                    if (++failures >= 100)
                    {
                        Console.Error.WriteLine("kiv: every frame fails; stopping");
                        return 1;
                    }
                    more = true;
                }
                if (!more) break;
            }
            runner.Finish();
        }
        return 0;
    }
}

/// <summary>The game itself, optionally opening a level right after the first frame.</summary>
sealed class GameHooks : IFrameHooks
{
    readonly KivCamera m_camera = new();
    int m_level;

    public GameHooks(int level) { m_level = level; }

    public void OnCreate(IPlatform platform) => m_camera.OnCreate(platform);

    public void OnStart()
    {
        m_camera.OnStart();
        if (m_level > G.m_game.m_db.Count)
            throw new FatalStartupException($"--level {m_level}: the level database holds {G.m_game.m_db.Count} levels");
    }

    public void OnUpdate()
    {
        m_camera.OnUpdate();
        if (m_level > 0 && G.m_game.m_state == G.STATE_APP_MAP)
        {
            G.m_game.LoadLevel(m_level - 1);
            m_level = 0;
        }
    }

    public void OnPostRender() => m_camera.OnPostRender();
}

/// <summary>A fixed scene for measuring the drawing calls; the game runs its frame but its screen is not drawn.</summary>
sealed class BenchHooks : IFrameHooks
{
    readonly KivCamera m_camera = new();
    public void OnCreate(IPlatform platform) => m_camera.OnCreate(platform);
    public void OnStart() => m_camera.OnStart();
    public void OnUpdate() => m_camera.OnUpdate();

    public void OnPostRender()
    {
        var game = G.m_game;
        G.SetRT(G.CreateRT());
        BenchScene.Draw(game);
        game.RenderNow();
    }
}
