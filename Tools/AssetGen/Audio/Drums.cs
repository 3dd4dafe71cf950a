/*
 * Synthesizes percussion hits sample by sample and hands each value to Track.Note with the hit's
 * start sample, the index inside the hit and the hit's length. The methods share no state: each
 * call builds its own phase, noise generator and filters, so one hit never changes how another is
 * computed. Start and decay times are in seconds. In the exponential envelopes the divisor is the
 * time taken to fall to about 37%.
 */
namespace Kiv.AssetGen.Audio;

// Percussion from sines and seeded noise. Every hit gets its own seed, so two hits never share
// a noise pattern yet the render stays reproducible.
public static class Drums
{
    public static void Kick(Track t, double start, double vel, double punch = 1)
    {
        int sr = t.Rate;
        int n = (int)(0.9 * sr);
        long s0 = (long)Math.Round(start * sr);
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            double time = (double)i / sr;
            // With punch 1 the pitch starts at 158 Hz, is near 88 Hz after 35 ms and settles
            // towards 48 Hz; a lower punch shortens the drop.
            double f = 48 + 110 * punch * Math.Exp(-time / 0.035);
            // Phase is summed in cycles because the pitch moves; sin(Tau * f * time) would bend it
            // wrongly.
            ph += f / sr;
            double x = Math.Sin(Dsp.Tau * ph) * Math.Exp(-time / 0.16);
            x += 0.3 * Math.Sin(Dsp.Tau * ph * 2) * Math.Exp(-time / 0.02) * punch;   // beater
            // The 1 ms ramp brings the level up from zero, so the onset does not click.
            t.Note(s0, i, n, x * Math.Min(1, time / 0.001) * vel);
        }
    }

    public static void Snare(Track t, double start, double vel, ulong seed, double tail = 0.13)
    {
        int sr = t.Rate;
        // Five decay times leave the noise at e^-5, under 1%, when the hit stops. The default tail
        // of 0.13 gives 0.65 s.
        int n = (int)(tail * 5 * sr);
        long s0 = (long)Math.Round(start * sr);
        var rng = new Rng(seed);
        var bp = Biquad.BandPass(sr, 1900, 0.6);
        var hp = Biquad.HighPass(sr, 900, 0.7);
        for (int i = 0; i < n; i++)
        {
            double time = (double)i / sr;
            double noise = hp.Process(bp.Process(rng.Bipolar())) * 2.2 * Math.Exp(-time / tail);
            double body = Math.Sin(Dsp.Tau * 190 * time) * Math.Exp(-time / 0.045)
                        + 0.5 * Math.Sin(Dsp.Tau * 330 * time) * Math.Exp(-time / 0.03);
            t.Note(s0, i, n, (noise + 0.6 * body) * Math.Min(1, time / 0.0008) * vel);
        }
    }

    // Hand clap: three quick bursts then a short room.
    public static void Clap(Track t, double start, double vel, ulong seed)
    {
        int sr = t.Rate;
        int n = (int)(0.45 * sr);
        long s0 = (long)Math.Round(start * sr);
        var rng = new Rng(seed);
        var bp = Biquad.BandPass(sr, 1300, 0.9);
        for (int i = 0; i < n; i++)
        {
            double time = (double)i / sr, env = 0;
            for (int b = 0; b < 3; b++)
            {
                // Burst b covers 11 ms from b * 11 ms, so the three start at 0, 11 and 22 ms
                // without overlapping.
                double tb = time - b * 0.011;
                if (tb >= 0 && tb < 0.011) env = Math.Max(env, Math.Exp(-tb / 0.004));
            }
            // The room starts together with the third burst. Taking the larger of the two keeps
            // the envelope at 1 or below, and the room takes over after about 1 ms.
            double tl = time - 0.022;
            if (tl >= 0) env = Math.Max(env, 0.8 * Math.Exp(-tl / 0.07));
            t.Note(s0, i, n, bp.Process(rng.Bipolar()) * env * vel * 2.5);
        }
    }

    public static void Hat(Track t, double start, double vel, ulong seed, double decay)
    {
        int sr = t.Rate;
        int n = (int)(decay * 6 * sr);
        long s0 = (long)Math.Round(start * sr);
        var rng = new Rng(seed);
        // Cutoffs follow the sample rate, so they stay below half of it: at 22050 Hz they are 6615
        // and 5512.5 Hz.
        var hp = Biquad.HighPass(sr, sr * 0.3, 0.8);
        var hp2 = Biquad.HighPass(sr, sr * 0.25, 0.7);
        for (int i = 0; i < n; i++)
        {
            double time = (double)i / sr;
            double x = hp2.Process(hp.Process(rng.Bipolar()));
            t.Note(s0, i, n, x * Math.Exp(-time / decay) * Math.Min(1, time / 0.0005) * vel);
        }
    }

    // Shaker: a soft swell rather than a tick, so eighths glide instead of chattering.
    public static void Shaker(Track t, double start, double vel, ulong seed)
    {
        int sr = t.Rate;
        int n = (int)(0.2 * sr);
        long s0 = (long)Math.Round(start * sr);
        var rng = new Rng(seed);
        var bp = Biquad.BandPass(sr, Math.Min(7000, sr * 0.35), 1.0);
        for (int i = 0; i < n; i++)
        {
            double time = (double)i / sr;
            // The level peaks at 12 ms, at about 0.71, because the decay already runs during the
            // rise.
            double env = Math.Min(1, time / 0.012) * Math.Exp(-time / 0.035);
            t.Note(s0, i, n, bp.Process(rng.Bipolar()) * env * vel);
        }
    }

    // Woodblock / rim: two damped resonances.
    public static void Block(Track t, double start, double vel, double pitch = 900)
    {
        int sr = t.Rate;
        int n = (int)(0.12 * sr);
        long s0 = (long)Math.Round(start * sr);
        for (int i = 0; i < n; i++)
        {
            double time = (double)i / sr;
            // Both sines start at zero, so no attack ramp is needed. The 2.7 ratio is not a whole
            // number, which keeps the second partial out of the harmonic series.
            double x = Math.Sin(Dsp.Tau * pitch * time) * Math.Exp(-time / 0.018)
                     + 0.4 * Math.Sin(Dsp.Tau * pitch * 2.7 * time) * Math.Exp(-time / 0.008);
            t.Note(s0, i, n, x * vel);
        }
    }

    public static void Crash(Track t, double start, double vel, ulong seed, double decay = 0.9)
    {
        int sr = t.Rate;
        int n = (int)(decay * 5 * sr);
        long s0 = (long)Math.Round(start * sr);
        var rng = new Rng(seed);
        var hp = Biquad.HighPass(sr, 3500, 0.7);
        var bp = Biquad.BandPass(sr, 6500, 0.5);
        for (int i = 0; i < n; i++)
        {
            double time = (double)i / sr;
            // One draw feeds both filters, so they shape the same noise; a second draw would also
            // shift the random sequence.
            double noise = rng.Bipolar();
            double x = 0.6 * hp.Process(noise) + 0.6 * bp.Process(noise);
            t.Note(s0, i, n, x * Math.Exp(-time / decay) * Math.Min(1, time / 0.002) * vel);
        }
    }
}
