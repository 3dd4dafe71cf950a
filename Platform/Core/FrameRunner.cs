using System.Diagnostics;

namespace Kiv.Platform;

public sealed class RunOptions
{
    /// <summary>Quit after this many frames; 0 runs until the game quits or the window closes.</summary>
    public int Frames;
    /// <summary>Fixed seconds per frame; 0 uses real time.</summary>
    public float Step;
    public string ScreenshotPath;
    public Script Script;
    public bool Bench;
    public TextWriter Out = Console.Out;
    public TextWriter Err = Console.Error;
}

/// <summary>Per-frame cost of the game's own hooks.</summary>
public sealed class BenchStats
{
    public readonly List<double> Milliseconds = new();
    public readonly List<long> Bytes = new();
    public int Collections;
    /// <summary>Frame start to frame start, present included, and the device's work in between.</summary>
    public readonly List<double> WallMilliseconds = new();
    public readonly List<int> DrawCalls = new();
    public readonly List<int> BuffersCreated = new();
    long m_lastStart;
    int m_lastDraws, m_lastBuffers;

    /// <summary>A frame starts: the time and device work since the last start belong to the frame before.</summary>
    public void MarkFrameStart(IGraphics graphics)
    {
        long now = Stopwatch.GetTimestamp();
        var counters = graphics as IGraphicsCounters;
        int draws = counters?.DrawCalls ?? 0, buffers = counters?.BuffersCreated ?? 0;
        if (m_lastStart != 0)
        {
            WallMilliseconds.Add(Stopwatch.GetElapsedTime(m_lastStart, now).TotalMilliseconds);
            DrawCalls.Add(draws - m_lastDraws);
            BuffersCreated.Add(buffers - m_lastBuffers);
        }
        (m_lastStart, m_lastDraws, m_lastBuffers) = (now, draws, buffers);
    }

    static List<T> Steady<T>(List<T> perFrame) => perFrame.Skip(Math.Min(10, perFrame.Count / 2)).ToList();

    public static double Percentile(List<double> sorted, double p)
    {
        if (sorted.Count == 0) return 0;
        int i = (int)Math.Ceiling(p * sorted.Count) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Count - 1)];
    }

    public string Report()
    {
        var ms = Milliseconds.OrderBy(v => v).ToList();
        // The first frames load and warm up; they are counted but not what a player feels.
        var steady = Steady(Bytes);
        double bytesPerFrame = steady.Count > 0 ? steady.Average() : 0;
        var wall = Steady(WallMilliseconds).OrderBy(v => v).ToList();
        var draws = Steady(DrawCalls).Select(v => (double)v).OrderBy(v => v).ToList();
        var buffers = Steady(BuffersCreated);
        return $"bench: frames {ms.Count}, cpu ms per frame median {Percentile(ms, 0.5):0.000} p99 {Percentile(ms, 0.99):0.000}, " +
               $"bytes allocated per frame {bytesPerFrame:0} (after warm-up; max {(steady.Count > 0 ? steady.Max() : 0)}), gc collections {Collections}, " +
               $"wall ms per frame median {Percentile(wall, 0.5):0.000}, draw calls per frame median {Percentile(draws, 0.5):0}, " +
               $"buffers created per frame max {(buffers.Count > 0 ? buffers.Max() : 0)} (after warm-up)";
    }
}

/// <summary>The frame loop: samples input, calls the game's hooks, presents, and follows the script.</summary>
public sealed class FrameRunner
{
    readonly IBackend m_backend;
    readonly IFrameHooks m_hooks;
    readonly RunOptions m_options;
    readonly FrameInput m_input;

    public int FrameCount { get; private set; }
    public BenchStats Bench { get; } = new();

    /// <param name="input">the backend's own input object, which the runner fills each frame</param>
    public FrameRunner(IBackend backend, FrameInput input, IFrameHooks hooks, RunOptions options)
    {
        m_backend = backend;
        m_input = input;
        m_hooks = hooks;
        m_options = options;
    }

    readonly List<ScriptCommand> m_others = new();
    readonly Stopwatch m_watch = new();
    int m_gc0;
    int m_frame;

    /// <summary>Creates the game and runs its start-up (before the first frame).</summary>
    public void Start()
    {
        m_hooks.OnCreate(m_backend);
        m_hooks.OnStart();
        m_gc0 = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
        m_backend.RealDeltaTime();
    }

    /// <summary>One frame: input, the game's update, the camera, the game's drawing, present, script. False once the run should end.</summary>
    public bool Step()
    {
        if (m_options.Bench) Bench.MarkFrameStart(m_backend.Graphics);
        if (m_options.Frames > 0 && m_frame >= m_options.Frames) return false;
        if (!m_backend.PollEvents()) return false;
        var raw = m_backend.ReadInput();
        m_others.Clear();
        m_options.Script?.Apply(m_frame, ref raw, m_others);
        foreach (var c in m_others)
            if (c.Action == ScriptAction.Resize) m_backend.Resize(c.X, c.Y);
        m_input.Sample(raw, m_backend.Window.Height);
        float real = m_backend.RealDeltaTime();
        m_backend.SetDeltaTime(m_options.Step > 0 ? m_options.Step : real);

        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        m_watch.Restart();
        m_hooks.OnUpdate();
        m_watch.Stop();
        double updateMs = m_watch.Elapsed.TotalMilliseconds;
        m_backend.RenderCamera();
        m_watch.Restart();
        m_hooks.OnPostRender();
        m_watch.Stop();
        long bytes1 = GC.GetAllocatedBytesForCurrentThread();
        m_backend.Present();
        m_frame++;
        FrameCount = m_frame;
        if (m_options.Bench)
        {
            Bench.Milliseconds.Add(updateMs + m_watch.Elapsed.TotalMilliseconds);
            Bench.Bytes.Add(bytes1 - bytes0);
        }

        bool quit = false;
        foreach (var c in m_others)
        {
            if (c.Action == ScriptAction.Screenshot)
            {
                if (!m_backend.SaveScreenshot(c.Path, out string err)) m_options.Err.WriteLine($"screenshot: {err}");
            }
            else if (c.Action == ScriptAction.Quit) quit = true;
        }
        return !quit && !m_backend.App.QuitRequested;
    }

    /// <summary>The closing screenshot and the bench figures.</summary>
    public void Finish()
    {
        Bench.Collections = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) - m_gc0;
        if (m_options.ScreenshotPath != null && !m_backend.SaveScreenshot(m_options.ScreenshotPath, out string error))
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
