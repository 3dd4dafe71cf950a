namespace Kiv.AssetGen.Audio;

// A mono mix buffer. A looping track wraps everything written past its end back onto the start,
// so a note or a tail that crosses the seam continues from sample 0 as it would when the clip repeats.
public sealed class Track
{
    public readonly double[] Data;
    public readonly int Rate;
    public readonly bool Loop;

    public Track(int rate, int length, bool loop)
    {
        Rate = rate;
        Data = new double[length];
        Loop = loop;
    }

    public int Length => Data.Length;

    public void Add(long i, double v)
    {
        if (Loop)
        {
            long n = Data.Length;
            Data[(int)(((i % n) + n) % n)] += v;
        }
        else if (i >= 0 && i < Data.Length) Data[i] += v;
    }

    // Sample i of a note n samples long that starts at s0. The last 10 ms fade to silence, so a
    // tail cut at the note's end never clicks.
    public void Note(long s0, int i, int n, double v)
    {
        int fade = Math.Min(n / 4, Rate / 100);
        int left = n - 1 - i;
        if (left < fade) v *= Dsp.Smooth((double)left / fade);
        Add(s0 + i, v);
    }

    public void Mix(Track other, double gain)
    {
        for (int i = 0; i < Data.Length; i++) Data[i] += other.Data[i] * gain;
    }
}

// The instruments. Each writes one note into a track: start and length in seconds, pitch as a
// MIDI number, velocity 0..1. Tails ring on past the note length and are written in full.
public static class Voices
{
    // Breathy ocarina-like lead: a few soft harmonics, vibrato that creeps in on long notes.
    public static void Flute(Track t, double start, double dur, double midi, double vel)
    {
        int sr = t.Rate;
        double f = Dsp.MidiToHz(midi), rel = 0.16, gate = Math.Max(0.05, dur - 0.03);
        int n = (int)((gate + rel) * sr);
        long s0 = (long)Math.Round(start * sr);
        var breath = Biquad.BandPass(sr, Math.Min(f * 3, 5000), 1.2);
        var rng = new Rng((ulong)(start * 1000) ^ (ulong)midi);
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            double time = (double)i / sr;
            double vib = 1 + 0.0045 * Math.Sin(Dsp.Tau * 5.1 * time) * Dsp.Smooth((time - 0.18) / 0.35);
            ph += f * vib / sr;
            ph -= Math.Floor(ph);
            double x = Math.Sin(Dsp.Tau * ph) + 0.3 * Math.Sin(2 * Dsp.Tau * ph)
                     + 0.12 * Math.Sin(3 * Dsp.Tau * ph) + 0.05 * Math.Sin(4 * Dsp.Tau * ph);
            double chiff = breath.Process(rng.Bipolar()) * (0.05 + 0.25 * Math.Exp(-time / 0.03));
            double env = Dsp.Adsr(time, gate, 0.035, 0.25, 0.8, rel);
            t.Note(s0, i, n, (x + chiff) * env * vel);
        }
    }

    // Wooden bar: strong fundamental, the fourth partial for the knock, and a short mallet tick.
    public static void Marimba(Track t, double start, double midi, double vel)
    {
        int sr = t.Rate;
        double f = Dsp.MidiToHz(midi);
        double decay = Math.Clamp(0.9 * 220 / f, 0.25, 1.1);   // low bars ring longer
        int n = (int)(decay * 6 * sr);
        long s0 = (long)Math.Round(start * sr);
        for (int i = 0; i < n; i++)
        {
            double time = (double)i / sr;
            double atk = Math.Min(1, time / 0.002);
            double x = Math.Sin(Dsp.Tau * f * time) * Math.Exp(-time / decay)
                     + 0.3 * Math.Sin(Dsp.Tau * f * 3.93 * time) * Math.Exp(-time / (decay * 0.15))
                     + (f * 9.2 < sr * 0.45 ? 0.08 * Math.Sin(Dsp.Tau * f * 9.2 * time) * Math.Exp(-time / 0.012) : 0);
            t.Note(s0, i, n, x * atk * vel);
        }
    }

    // Tine piano by frequency modulation: bright on the strike, mellow as the index decays.
    public static void Keys(Track t, double start, double dur, double midi, double vel)
    {
        int sr = t.Rate;
        double f = Dsp.MidiToHz(midi), rel = 0.25;
        int n = (int)((dur + rel) * sr);
        long s0 = (long)Math.Round(start * sr);
        double detune = Math.Pow(2, 4 / 1200.0);
        for (int i = 0; i < n; i++)
        {
            double time = (double)i / sr;
            double index = (0.3 + 2.0 * Math.Exp(-time / 0.25)) * (0.6 + 0.4 * vel);
            double m = Math.Sin(Dsp.Tau * f * time);
            double x = Math.Sin(Dsp.Tau * f * time + index * m)
                     + 0.6 * Math.Sin(Dsp.Tau * f * detune * time + index * 0.8 * m);
            double env = Math.Exp(-time / 1.4) * Math.Min(1, time / 0.003);
            if (time > dur) { double r = (time - dur) / rel; env *= (1 - r) * (1 - r); }
            t.Note(s0, i, n, x * env * vel * 0.6);
        }
    }

    // Soft string pad: two detuned saws per note through a gentle low-pass.
    public static void Pad(Track t, double start, double dur, double midi, double vel, double cutoff)
    {
        int sr = t.Rate;
        double f = Dsp.MidiToHz(midi), rel = 0.6;
        int n = (int)((dur + rel) * sr);
        long s0 = (long)Math.Round(start * sr);
        var lp1 = Biquad.LowPass(sr, cutoff, 0.6);
        var lp2 = Biquad.LowPass(sr, cutoff * 1.5, 0.6);
        double fa = f * Math.Pow(2, 7 / 1200.0), fb = f * Math.Pow(2, -7 / 1200.0);
        double pa = (midi * 0.137) % 1, pb = (midi * 0.291) % 1;   // fixed but unequal start phases
        for (int i = 0; i < n; i++)
        {
            double time = (double)i / sr;
            pa += fa / sr; pa -= Math.Floor(pa);
            pb += fb / sr; pb -= Math.Floor(pb);
            double x = Dsp.Saw(pa, fa / sr) + Dsp.Saw(pb, fb / sr);
            x = lp2.Process(lp1.Process(x));
            t.Note(s0, i, n, x * Dsp.Adsr(time, dur, 0.45, 0.5, 0.85, rel) * vel * 0.5);
        }
    }

    // Round bass for the relaxed tune: sine with two harmonics so it still speaks on small speakers.
    public static void SoftBass(Track t, double start, double dur, double midi, double vel)
    {
        int sr = t.Rate;
        double f = Dsp.MidiToHz(midi), rel = 0.08;
        int n = (int)((dur + rel) * sr);
        long s0 = (long)Math.Round(start * sr);
        for (int i = 0; i < n; i++)
        {
            double time = (double)i / sr;
            double p = Dsp.Tau * f * time;
            double bright = 0.35 + 0.25 * Math.Exp(-time / 0.08);
            double x = Math.Sin(p) + bright * Math.Sin(2 * p) + 0.4 * bright * Math.Sin(3 * p);
            double env = Math.Min(1, time / 0.006) * (0.55 + 0.45 * Math.Exp(-time / 0.3));
            if (time > dur) { double r = (time - dur) / rel; env *= 1 - r; }
            t.Note(s0, i, n, x * env * vel);
        }
    }

    // Driving bass for the level tune: filtered saw with a plucked filter sweep plus a sine sub.
    public static void PluckBass(Track t, double start, double dur, double midi, double vel)
    {
        int sr = t.Rate;
        double f = Dsp.MidiToHz(midi), rel = 0.05;
        int n = (int)((dur + rel) * sr);
        long s0 = (long)Math.Round(start * sr);
        var lp = new Biquad();
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            double time = (double)i / sr;
            ph += f / sr; ph -= Math.Floor(ph);
            if ((i & 15) == 0) lp.SetLowPass(sr, 220 + 1300 * vel * Math.Exp(-time / 0.07), 1.4);
            double x = 0.7 * lp.Process(Dsp.Saw(ph, f / sr)) + 0.6 * Math.Sin(Dsp.Tau * ph);
            double env = Math.Min(1, time / 0.004) * (0.6 + 0.4 * Math.Exp(-time / 0.15));
            if (time > dur) { double r = (time - dur) / rel; env *= 1 - r; }
            t.Note(s0, i, n, x * env * vel);
        }
    }

    // Chip-style lead with a rounded top: narrow pulse through a low-pass that follows the pitch.
    public static void PulseLead(Track t, double start, double dur, double midi, double vel)
    {
        int sr = t.Rate;
        double f = Dsp.MidiToHz(midi), rel = 0.09, gate = Math.Max(0.04, dur - 0.02);
        int n = (int)((gate + rel) * sr);
        long s0 = (long)Math.Round(start * sr);
        var lp = Biquad.LowPass(sr, Math.Min(f * 5, 4200), 0.8);
        var lp2 = Biquad.LowPass(sr, Math.Min(f * 7, 6000), 0.7);
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            double time = (double)i / sr;
            double vib = 1 + 0.005 * Math.Sin(Dsp.Tau * 5.8 * time) * Dsp.Smooth((time - 0.2) / 0.3);
            double fi = f * vib;
            ph += fi / sr; ph -= Math.Floor(ph);
            double x = 0.6 * Dsp.Pulse(ph, fi / sr, 0.3) + 0.5 * Math.Sin(Dsp.Tau * ph);
            x = lp2.Process(lp.Process(x));
            t.Note(s0, i, n, x * Dsp.Adsr(time, gate, 0.006, 0.18, 0.7, rel) * vel);
        }
    }

    // Plucked string (Karplus-Strong) seeded with our own noise: for the arpeggios.
    public static void Pluck(Track t, double start, double midi, double vel, double ring, ulong seed)
    {
        int sr = t.Rate;
        double f = Dsp.MidiToHz(midi);
        double period = sr / f - 0.5;   // the two-tap average adds half a sample of delay
        int len = (int)Math.Floor(period);
        double frac = period - len;   // allpass-free fractional tuning by mixing two taps
        var line = new double[len + 2];
        var rng = new Rng(seed);
        var pre = Biquad.LowPass(sr, Math.Min(f * 6, sr * 0.4), 0.7);
        for (int i = 0; i < line.Length; i++) line[i] = pre.Process(rng.Bipolar());
        int n = (int)(ring * sr);
        long s0 = (long)Math.Round(start * sr);
        double loss = Math.Pow(0.001, 1.0 / (ring * f));   // about -60 dB after `ring` seconds
        int w = 0, size = line.Length;
        double prev = 0;
        for (int i = 0; i < n; i++)
        {
            int r0 = (w - len + size) % size, r1 = (w - len - 1 + size * 2) % size;
            double y = line[r0] * (1 - frac) + line[r1] * frac;
            double fb = 0.5 * (y + prev) * loss;
            prev = y;
            line[w] = fb;
            w = (w + 1) % size;
            t.Note(s0, i, n, y * vel * 3);   // the filtered noise burst starts well below full scale
        }
    }

    // Brass for fanfares: saw and pulse with a filter that opens on the attack, slight late vibrato.
    public static void Brass(Track t, double start, double dur, double midi, double vel)
    {
        int sr = t.Rate;
        double f = Dsp.MidiToHz(midi), rel = 0.12;
        int n = (int)((dur + rel) * sr);
        long s0 = (long)Math.Round(start * sr);
        var lp = new Biquad();
        double ph = 0, ph2 = 0.37;
        for (int i = 0; i < n; i++)
        {
            double time = (double)i / sr;
            double vib = 1 + 0.006 * Math.Sin(Dsp.Tau * 5.5 * time) * Dsp.Smooth((time - 0.25) / 0.3);
            double fi = f * vib * (1 - 0.012 * Math.Exp(-time / 0.025));   // lip up into the note
            ph += fi / sr; ph -= Math.Floor(ph);
            ph2 += fi * 1.003 / sr; ph2 -= Math.Floor(ph2);
            double env = Dsp.Adsr(time, dur, 0.02, 0.15, 0.8, rel);
            if ((i & 15) == 0) lp.SetLowPass(sr, f * (1.5 + 5 * env * Math.Min(1, time / 0.04)), 1.1);
            double x = Dsp.Saw(ph, fi / sr) + 0.5 * Dsp.Pulse(ph2, fi / sr, 0.45);
            t.Note(s0, i, n, lp.Process(x) * env * vel * 0.6);
        }
    }

    // Glassy bell: inharmonic partials with separate decays.
    public static void Bell(Track t, double start, double midi, double vel, double decay)
    {
        int sr = t.Rate;
        double f = Dsp.MidiToHz(midi);
        double[] ratio = { 1, 2.0, 2.76, 4.07, 5.43 };
        double[] amp = { 1, 0.45, 0.35, 0.18, 0.1 };
        double[] dec = { 1, 0.6, 0.4, 0.25, 0.15 };
        int n = (int)(decay * 5 * sr);
        long s0 = (long)Math.Round(start * sr);
        for (int i = 0; i < n; i++)
        {
            double time = (double)i / sr, x = 0;
            for (int k = 0; k < ratio.Length; k++)
                if (f * ratio[k] < sr * 0.45)
                    x += amp[k] * Math.Sin(Dsp.Tau * f * ratio[k] * time) * Math.Exp(-time / (decay * dec[k]));
            t.Note(s0, i, n, x * Math.Min(1, time / 0.0015) * vel * 0.5);
        }
    }
}
