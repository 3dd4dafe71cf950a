/*
 * Supplies the building blocks of the synthesizer: random numbers, unit conversions, oscillators,
 * envelopes, a second-order filter and a reverb. The functions in Dsp keep no state, while Rng,
 * Biquad and Reverb change with each call, so every signal needs its own instance and its samples
 * must be fed in time order. Oscillator phase is counted in cycles from 0 up to 1, and dt is the
 * phase step per sample, frequency divided by rate.
 */
namespace Kiv.AssetGen.Audio;

// Small signal-processing kit for the synthesizer. Everything is plain double math with our own
// seeded noise, so a render gives the same bytes every time.

public sealed class Rng
{
    ulong _s;
    public Rng(ulong seed) { _s = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL; Next(); }

    // splitmix64: tiny, fast and good enough for noise
    public ulong Next()
    {
        // The state only ever steps by an odd constant, so it runs through all 2^64 values before
        // repeating; the mixing below touches the output alone.
        ulong z = _s += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>
    /// A double holds 53 significant bits, so the top 53 are kept. The largest result is 1 - 2^-53,
    /// never 1.
    /// </summary>
    public double Unit() => (Next() >> 11) * (1.0 / (1UL << 53));     // [0, 1)
    public double Bipolar() => Unit() * 2 - 1;                         // [-1, 1)
    public double Range(double lo, double hi) => lo + (hi - lo) * Unit();
}

public static class Dsp
{
    public const double Tau = Math.PI * 2;

    /// <summary>
    /// Note 69 is 440 Hz and 12 steps double it, so 81 gives 880. Fractions are valid, which lets
    /// pitches glide.
    /// </summary>
    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);
    public static double DbToGain(double db) => Math.Pow(10, db / 20);
    /// <summary>
    /// The floor turns silence into -240 dB instead of minus infinity.
    /// </summary>
    public static double GainToDb(double g) => 20 * Math.Log10(Math.Max(g, 1e-12));

    // Band-limited step correction: keeps saws and pulses from aliasing at 22 kHz.
    public static double PolyBlep(double t, double dt)
    {
        // In the first sample after the wrap, t is rescaled to 0..1 and the correction runs from
        // -1 to 0. The branch below mirrors it, running from 0 to 1 just before the wrap.
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    /// <summary>
    /// Both sides of the wrap meet at 0: at phase 0 the raw value -1 gets +1, and just below 1 the
    /// raw value 1 gets -1.
    /// </summary>
    public static double Saw(double phase, double dt) => 2 * phase - 1 - PolyBlep(phase, dt);

    public static double Pulse(double phase, double dt, double duty)
    {
        // This second phase wraps to 0 exactly where the pulse falls, at phase == duty, so the
        // falling edge gets its own correction.
        double p2 = phase + 1 - duty;
        if (p2 >= 1) p2 -= 1;
        return (phase < duty ? 1 : -1) + PolyBlep(phase, dt) - PolyBlep(p2, dt);
    }

    // Attack / decay / sustain for the gate length, then an exponential-ish release.
    public static double Adsr(double t, double gate, double a, double d, double s, double r)
    {
        // Level while the gate is open: up to 1 over a, down to s over d, then flat.
        double held(double u)
        {
            if (u < a) return u / a;
            u -= a;
            return u < d ? 1 - (1 - s) * (u / d) : s;
        }
        if (t < 0) return 0;
        if (t < gate) return held(t);
        // Release starts from the level reached when the gate closed, so a note cut off during its
        // attack does not jump. Halfway through r, a quarter of that level is left.
        double rel = (t - gate) / r;
        return rel >= 1 ? 0 : held(gate) * (1 - rel) * (1 - rel);
    }

    /// <summary>
    /// Input outside 0..1 is clamped, and the slope is zero at both ends: 0.25 gives about 0.156,
    /// 0.5 gives 0.5.
    /// </summary>
    public static double Smooth(double x) => x <= 0 ? 0 : x >= 1 ? 1 : x * x * (3 - 2 * x);
}

// Robert Bristow-Johnson biquads, transposed direct form II.
public sealed class Biquad
{
    /// <summary>
    /// Coefficients are stored already divided by a0. z1 and z2 carry the signal's history, and the
    /// Set methods leave them alone, so a filter can be retuned in mid-signal.
    /// </summary>
    double b0, b1, b2, a1, a2, z1, z2;

    public static Biquad LowPass(double sr, double f, double q = 0.7071) => new Biquad().SetLowPass(sr, f, q);
    public static Biquad HighPass(double sr, double f, double q = 0.7071) => new Biquad().SetHighPass(sr, f, q);
    public static Biquad BandPass(double sr, double f, double q) => new Biquad().SetBandPass(sr, f, q);

    public Biquad SetLowPass(double sr, double f, double q)
    {
        Prep(sr, f, q, out double cw, out double alpha);
        return Set((1 - cw) / 2, 1 - cw, (1 - cw) / 2, 1 + alpha, -2 * cw, 1 - alpha);
    }

    public Biquad SetHighPass(double sr, double f, double q)
    {
        Prep(sr, f, q, out double cw, out double alpha);
        return Set((1 + cw) / 2, -(1 + cw), (1 + cw) / 2, 1 + alpha, -2 * cw, 1 - alpha);
    }

    public Biquad SetBandPass(double sr, double f, double q)
    {
        Prep(sr, f, q, out double cw, out double alpha);
        // With these coefficients the gain at the centre frequency is 1 whatever q is; q only sets
        // the width.
        return Set(alpha, 0, -alpha, 1 + alpha, -2 * cw, 1 - alpha);
    }

    static void Prep(double sr, double f, double q, out double cw, out double alpha)
    {
        // Keeps the cutoff off zero and below half the rate; at 22050 Hz the ceiling is 9922.5 Hz.
        f = Math.Clamp(f, 10, sr * 0.45);
        double w = Dsp.Tau * f / sr;
        cw = Math.Cos(w);
        alpha = Math.Sin(w) / (2 * q);
    }

    Biquad Set(double nb0, double nb1, double nb2, double na0, double na1, double na2)
    {
        b0 = nb0 / na0; b1 = nb1 / na0; b2 = nb2 / na0; a1 = na1 / na0; a2 = na2 / na0;
        return this;
    }

    public double Process(double x)
    {
        double y = b0 * x + z1;
        // The order matters: z1 needs the old z2, so z2 is updated last.
        z1 = b1 * x - a1 * y + z2;
        z2 = b2 * x - a2 * y;
        return y;
    }
}

// A mono plate of eight damped combs and four allpasses, tuned at 44.1 kHz and scaled to the rate.
public sealed class Reverb
{
    static readonly int[] CombTune = { 1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617 };
    static readonly int[] AllpassTune = { 556, 441, 341, 225 };

    readonly double[][] _comb;
    readonly double[] _combStore;
    readonly int[] _combPos;
    readonly double[][] _ap;
    readonly int[] _apPos;
    readonly double _feedback, _damp;

    public Reverb(int sr, double size = 0.84, double damp = 0.25)
    {
        double s = sr / 44100.0;
        // Delay lengths scale with the rate and are cut to whole samples, at least one: 1116
        // becomes 558 at 22050 Hz.
        _comb = CombTune.Select(n => new double[Math.Max(1, (int)(n * s))]).ToArray();
        _ap = AllpassTune.Select(n => new double[Math.Max(1, (int)(n * s))]).ToArray();
        _combStore = new double[_comb.Length];
        _combPos = new int[_comb.Length];
        _apPos = new int[_ap.Length];
        // Size is used directly as the comb feedback, so it must stay below 1 for the tail to die
        // away.
        _feedback = size;
        _damp = damp;
    }

    public double Process(double x)
    {
        double input = x * 0.015, outp = 0;
        for (int i = 0; i < _comb.Length; i++)
        {
            var buf = _comb[i];
            // The slot is read before it is overwritten, so the delay equals the buffer length.
            double y = buf[_combPos[i]];
            // A one-pole low-pass inside the feedback loop makes high frequencies fade sooner; a
            // larger damp darkens the tail.
            _combStore[i] = y * (1 - _damp) + _combStore[i] * _damp;
            buf[_combPos[i]] = input + _combStore[i] * _feedback;
            if (++_combPos[i] >= buf.Length) _combPos[i] = 0;
            outp += y;
        }
        for (int i = 0; i < _ap.Length; i++)
        {
            var buf = _ap[i];
            double b = buf[_apPos[i]];
            buf[_apPos[i]] = outp + b * 0.5;
            outp = b - outp;
            if (++_apPos[i] >= buf.Length) _apPos[i] = 0;
        }
        // Only the reverberated signal is returned, so the caller adds the dry one.
        return outp;
    }
}
