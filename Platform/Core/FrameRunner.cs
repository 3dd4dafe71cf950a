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
        var steady = Bytes.Skip(Math.Min(10, Bytes.Count / 2)).ToList();
        double bytesPerFrame = steady.Count > 0 ? steady.Average() : 0;
        return $"bench: frames {ms.Count}, cpu ms per frame median {Percentile(ms, 0.5):0.000} p99 {Percentile(ms, 0.99):0.000}, " +
               $"bytes allocated per frame {bytesPerFrame:0} (after warm-up; max {(steady.Count > 0 ? steady.Max() : 0)}), gc collections {Collections}";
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

    /// <summary>Runs until the game quits, the window closes, the frame count is reached or the script quits. Returns the exit code.</summary>
    public int Run()
    {
        m_hooks.OnCreate(m_backend);
        m_hooks.OnStart();
        var others = new List<ScriptCommand>();
        int gc0 = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
        var sw = new Stopwatch();
        int exit = 0;
        m_backend.RealDeltaTime();
        for (int frame = 0; ; frame++)
        {
            if (m_options.Frames > 0 && frame >= m_options.Frames) break;
            if (!m_backend.PollEvents()) break;
            var raw = m_backend.ReadInput();
            others.Clear();
            m_options.Script?.Apply(frame, ref raw, others);
            bool quitAfter = false;
            foreach (var c in others)
                if (c.Action == ScriptAction.Resize) m_backend.Resize(c.X, c.Y);
            m_input.Sample(raw, m_backend.Window.Height);
            float real = m_backend.RealDeltaTime();
            m_backend.SetDeltaTime(m_options.Step > 0 ? m_options.Step : real);

            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            m_hooks.OnUpdate();
            sw.Stop();
            double updateMs = sw.Elapsed.TotalMilliseconds;
            m_backend.RenderCamera();
            sw.Restart();
            m_hooks.OnPostRender();
            sw.Stop();
            long bytes1 = GC.GetAllocatedBytesForCurrentThread();
            m_backend.Present();
            FrameCount = frame + 1;
            if (m_options.Bench)
            {
                Bench.Milliseconds.Add(updateMs + sw.Elapsed.TotalMilliseconds);
                Bench.Bytes.Add(bytes1 - bytes0);
            }

            foreach (var c in others)
            {
                if (c.Action == ScriptAction.Screenshot)
                {
                    if (!m_backend.SaveScreenshot(c.Path, out string err)) m_options.Err.WriteLine($"screenshot: {err}");
                }
                else if (c.Action == ScriptAction.Quit) quitAfter = true;
            }
            if (quitAfter || m_backend.App.QuitRequested) break;
        }
        Bench.Collections = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) - gc0;
        if (m_options.ScreenshotPath != null && !m_backend.SaveScreenshot(m_options.ScreenshotPath, out string error))
        {
            m_options.Err.WriteLine($"screenshot: {error}");
        }
        if (m_options.Bench) m_options.Out.WriteLine(Bench.Report());
        return exit;
    }
}
