using Kiv.AssetGen.Audio;

namespace Kiv.AssetGen;

// Renders the two music loops and the four sound effects into Assets/Audio as 16-bit mono WAV.
// Music runs at 22.05 kHz (a minute of it stays near 3 MB), effects at 44.1 kHz for their sparkle.
// Effects are brought to one loudness (none peaking above -1 dBFS), so a soft chime is not drowned
// by a loud fail; the music is set about 6 dB below the quietest effect so every effect sits on top.
public static class AudioGen
{
    public const int MusicRate = 22050;
    public const int EffectRate = 44100;
    static readonly double Ceiling = Dsp.DbToGain(-1);
    const double MusicBelowEffectsDb = 6;
    internal const double LoudnessWindow = 0.3;   // seconds: how loud an effect is while it sounds
    static readonly double EffectLoudness = Dsp.DbToGain(-12);

    public static void Generate(string assetsDir)
    {
        string dir = Path.Combine(assetsDir, "Audio");
        Directory.CreateDirectory(dir);

        var effects = new (string Name, double[] Samples)[]
        {
            ("fail", Effects.Fail(EffectRate)),
            ("slab", Effects.Slab(EffectRate)),
            ("star", Effects.Star(EffectRate)),
            ("success", Effects.Success(EffectRate)),
        };
        double quietest = double.MaxValue;
        foreach (var (name, x) in effects)
        {
            Scale(x, Math.Min(Ceiling / Peak(x), EffectLoudness / WindowRms(x, (int)(LoudnessWindow * EffectRate))));
            quietest = Math.Min(quietest, WindowRms(x, (int)(LoudnessWindow * EffectRate)));
            Write(dir, name, x, EffectRate, false);
        }
        // The game's other effects stay at or under the loudest of these four; the music keeps its place under them.
        EventSounds.Generate(dir, EffectLimit.Of(effects.Select(e => e.Samples)));

        double target = quietest * Dsp.DbToGain(-MusicBelowEffectsDb);
        foreach (var (name, render) in new (string, Func<int, double[]>)[] { ("map", MapTheme.Render), ("level", LevelTheme.Render) })
        {
            double[] x = render(MusicRate);
            RemoveDc(x);
            double gain = target / Rms(x);
            if (Peak(x) * gain > Ceiling) gain = Ceiling / Peak(x);   // never clip; then it is only quieter
            Scale(x, gain);
            Write(dir, name, x, MusicRate, true);
        }
    }

    internal static void Write(string dir, string name, double[] x, int rate, bool loop)
    {
        var pcm = Wav.ToPcm16(x);
        File.WriteAllBytes(Path.Combine(dir, name + ".wav"), Wav.Encode(pcm, rate));
        string seam = loop ? $" seam step {Math.Abs(pcm[^1] - pcm[0])} (median step {MedianStep(pcm)})" : "";
        Console.WriteLine($"audio: {name}.wav {x.Length / (double)rate:0.000} s at {rate} Hz, " +
                          $"peak {Dsp.GainToDb(Peak(x)):0.0} dBFS, rms {Dsp.GainToDb(Rms(x)):0.0} dBFS, " +
                          $"loud {Dsp.GainToDb(WindowRms(x, (int)(LoudnessWindow * rate))):0.0} dBFS{seam}");
    }

    internal static double Peak(double[] x) => x.Max(Math.Abs);

    internal static double Rms(double[] x) => Math.Sqrt(x.Sum(v => v * v) / x.Length);

    // Loudest stretch of the clip: the RMS of the strongest window.
    internal static double WindowRms(double[] x, int w)
    {
        w = Math.Min(w, x.Length);
        double sum = 0, best = 0;
        for (int i = 0; i < x.Length; i++)
        {
            sum += x[i] * x[i];
            if (i >= w) sum -= x[i - w] * x[i - w];
            if (i >= w - 1) best = Math.Max(best, sum);
        }
        return Math.Sqrt(best / w);
    }

    internal static void Scale(double[] x, double g)
    {
        for (int i = 0; i < x.Length; i++) x[i] *= g;
    }

    // A loop's mean is its DC; taking it out keeps the seam and the speaker centred.
    static void RemoveDc(double[] x)
    {
        double mean = x.Average();
        for (int i = 0; i < x.Length; i++) x[i] -= mean;
    }

    static int MedianStep(short[] p)
    {
        var steps = new int[p.Length - 1];
        for (int i = 1; i < p.Length; i++) steps[i - 1] = Math.Abs(p[i] - p[i - 1]);
        Array.Sort(steps);
        return steps[steps.Length / 2];
    }
}
