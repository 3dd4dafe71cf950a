/*
 * Gathers per-frame costs in lists and sums them up as text. The caller fills the CPU times, bytes
 * and collection count itself, while MarkFrameStart, called once as each frame starts, adds wall
 * time and device work by subtracting the readings kept from its previous call. Report sorts
 * copies, so the gathered lists keep their frame order.
 */
using System.Diagnostics;

namespace Kiv.Platform;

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
    IDeviceObjects? m_device;
    (int targets, int textures, int buffers) m_most;

    /// <summary>A frame starts: the time and device work since the last start belong to the frame before.</summary>
    public void MarkFrameStart(IGraphics graphics)
    {
        long now = Stopwatch.GetTimestamp();
        var counters = graphics as IGraphicsCounters;
        int draws = counters?.DrawCalls ?? 0, buffers = counters?.BuffersCreated ?? 0;
        // Zero means no earlier start: the first call only sets the baselines, so N calls leave N
        // - 1 entries in these lists.
        if (m_lastStart != 0)
        {
            WallMilliseconds.Add(Stopwatch.GetElapsedTime(m_lastStart, now).TotalMilliseconds);
            DrawCalls.Add(draws - m_lastDraws);
            BuffersCreated.Add(buffers - m_lastBuffers);
        }
        (m_lastStart, m_lastDraws, m_lastBuffers) = (now, draws, buffers);
        // Peaks are sampled only at frame starts, so an object made and freed within one frame
        // does not show.
        if (graphics is IDeviceObjects device)
        {
            m_device = device;
            m_most = (Math.Max(m_most.targets, device.LiveTargets), Math.Max(m_most.textures, device.LiveTextures), Math.Max(m_most.buffers, device.LiveBuffers));
        }
    }

    /// <summary>
    /// Drops the first 10 frames, or half of a short run: 30 entries lose 10, 8 lose 4, a single
    /// one stays.
    /// </summary>
    static List<T> Steady<T>(List<T> perFrame) => perFrame.Skip(Math.Min(10, perFrame.Count / 2)).ToList();

    public static double Percentile(List<double> sorted, double p)
    {
        if (sorted.Count == 0) return 0;
        // Nearest rank, without interpolation: 4 values at p 0.5 give ceil(2) - 1 = 1, the second
        // smallest. The clamp covers p 0, which gives -1.
        int i = (int)Math.Ceiling(p * sorted.Count) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Count - 1)];
    }

    public string Report()
    {
        // CPU times keep the warm-up frames, unlike the figures below, so a slow first frame can
        // show in p99.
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
               $"buffers created per frame max {(buffers.Count > 0 ? buffers.Max() : 0)} (after warm-up)" +
               (m_device == null ? "" : Environment.NewLine +
                $"bench: on the device at the end: drawing targets {m_device.LiveTargets} (most at once {m_most.targets}), " +
                $"textures {m_device.LiveTextures} (most {m_most.textures}), buffers {m_device.LiveBuffers} (most {m_most.buffers})");
    }
}
