using System.Diagnostics;

namespace Kiv.Platform;

/// <summary>
/// The frame loop: samples input, sets the step, calls the game's hooks, presents, and follows the
/// script. The step is the fixed one of the options, or the real time since the previous frame.
/// </summary>
public sealed class FrameRunner
{
    readonly Backend m_backend;
    readonly IFrameHooks m_hooks;
    readonly RunOptions m_options;
    readonly Stopwatch m_clock = new();
    double m_lastTime;

    public int FrameCount { get; private set; }
    /// <summary>Set when the run ended because every frame failed (Continue policy).</summary>
    public bool Failed { get; private set; }
    public BenchStats Bench { get; } = new();

    public FrameRunner(Backend backend, IFrameHooks hooks, RunOptions options)
    {
        m_backend = backend;
        m_hooks = hooks;
        m_options = options;
    }

    readonly List<ScriptCommand> m_others = new();
    readonly Stopwatch m_watch = new();
    int m_gc0;
    int m_frame;
    int m_failingFrames;
    bool m_paused;
    const int BackgroundFrameMs = 50;

    /// <summary>Creates the game and runs its start-up (before the first frame).</summary>
    public void Start()
    {
        m_backend.App.Tutorial = m_options.Tutorial;
        m_hooks.OnCreate(m_backend);
        m_hooks.OnStart();
        m_gc0 = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
        m_clock.Restart();
        m_lastTime = 0;
    }

    /// <summary>Seconds of real time since the previous frame.</summary>
    float RealStep()
    {
        double now = m_clock.Elapsed.TotalSeconds;
        float dt = (float)(now - m_lastTime);
        m_lastTime = now;
        return dt;
    }

    /// <summary>One frame: input, the game's update, the camera, the game's drawing, present, script. False once the run should end.</summary>
    public bool Step()
    {
        if (m_options.Bench) Bench.MarkFrameStart(m_backend.Graphics);
        if (m_options.Frames > 0 && m_frame >= m_options.Frames) return false;
        if (!m_backend.PollEvents()) return false;
        var raw = m_backend.ReadInput();
        // A fixed step or a script makes a run repeatable; the real window's focus must not change it.
        bool repeatable = m_options.Step > 0 || m_options.Script != null;
        if (repeatable) raw.Unfocused = false;
        m_others.Clear();
        m_options.Script?.Apply(m_frame, ref raw, m_others);
        foreach (var c in m_others)
            if (c.Action == ScriptAction.Resize) m_backend.Resize(c.X, c.Y);
        TakeWindowKeys(ref raw);
        m_backend.Input.Sample(raw, m_backend.Window.Height);
        float real = RealStep();
        m_backend.App.DeltaTime = m_options.Step > 0 ? m_options.Step : real;
        bool paused = Pause(raw.Unfocused);
        // A minimised window may not wait for the display; a few frames a second keep it answering without
        // spinning a core.
        if (paused && !repeatable) Thread.Sleep(BackgroundFrameMs);

        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        double updateMs = 0;
        try
        {
            m_watch.Restart();
            if (!paused) m_hooks.OnUpdate();
            m_watch.Stop();
            updateMs = m_watch.Elapsed.TotalMilliseconds;
            m_backend.RenderCamera();
            m_watch.Restart();
            m_hooks.OnPostRender();
            m_watch.Stop();
            m_failingFrames = 0;
        }
        catch (Exception e) when (m_options.Faults == FrameFaults.Continue && e is not OutOfMemoryException)
        {
            // A fault in one frame must not take the player's game down; the half-drawn frame is
            // still presented so the window's drawing state stays balanced.
            m_watch.Stop();
            m_options.Err.WriteLine($"kiv: error in frame {m_frame}: {e}");
            if (++m_failingFrames >= m_options.MaxFailingFrames)
            {
                m_options.Err.WriteLine($"kiv: {m_failingFrames} frames in a row failed; stopping");
                Failed = true;
            }
        }
        long bytes1 = GC.GetAllocatedBytesForCurrentThread();
        m_backend.Present();
        m_frame++;
        FrameCount = m_frame;
        if (m_options.Bench)
        {
            Bench.Milliseconds.Add(updateMs + m_watch.Elapsed.TotalMilliseconds);
            Bench.Bytes.Add(bytes1 - bytes0);
        }
        if (Failed) return false;

        bool quit = false;
        foreach (var c in m_others)
        {
            if (c.Action == ScriptAction.Screenshot && c.Path != null)
            {
                if (!m_backend.SaveScreenshot(c.Path, out string? err)) m_options.Err.WriteLine($"screenshot: {err}");
            }
            else if (c.Action == ScriptAction.Texts) (m_hooks as IShownTexts)?.WriteShown(c.Frame, m_options.Out);
            else if (c.Action == ScriptAction.Quit) quit = true;
        }
        return !quit && !m_backend.App.QuitRequested;
    }

    /// <summary>F11, Alt+Enter and the game's own switch change fullscreen; the game never sees that Enter.</summary>
    void TakeWindowKeys(ref RawInput raw)
    {
        bool altEnter = raw.AltHeld && raw.Keys.Contains(Key.Enter);
        bool asked = m_backend.App.TakeFullscreenRequest();
        if (raw.Keys.Contains(Key.F11) || altEnter) asked = !asked;
        if (asked) m_backend.ToggleFullscreen();
        if (altEnter) raw.Keys.Remove(Key.Enter);
        m_backend.App.Fullscreen = m_backend.IsFullscreen;
    }

    /// <summary>
    /// A game in the background stands still, as a phone stops an app it hides: no update, so no clock,
    /// walk or animation, and the music waits where it was. The frame is still drawn and presented,
    /// which keeps the window answering its system.
    /// </summary>
    bool Pause(bool unfocused)
    {
        if (unfocused == m_paused) return m_paused;
        m_paused = unfocused;
        if (unfocused) m_backend.Audio.Pause();
        else m_backend.Audio.Resume();
        return m_paused;
    }

    /// <summary>Whether the last frame stood still because the window was in the background.</summary>
    public bool Paused => m_paused;

    /// <summary>The closing screenshot and the bench figures.</summary>
    public void Finish()
    {
        Bench.Collections = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) - m_gc0;
        if (m_options.ScreenshotPath != null && !m_backend.SaveScreenshot(m_options.ScreenshotPath, out string? error))
            m_options.Err.WriteLine($"screenshot: {error}");
        if (m_options.Bench) m_options.Out.WriteLine(Bench.Report());
    }

    /// <summary>Runs until the game quits, the window closes, the frame count is reached or the script quits.</summary>
    public void Run()
    {
        Start();
        while (Step()) { }
        Finish();
    }
}
