namespace Kiv.Platform;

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
