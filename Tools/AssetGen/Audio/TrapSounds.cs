namespace Kiv.AssetGen.Audio;

// The tower's dangers: doors, guards, monsters and spikes.
public static class TrapSounds
{
    // A door slides for 0.5 s: stone grinding in its groove, then the stop. Opening rises and stops light;
    // shutting sinks and ends on a heavy thud.
    public static double[] DoorOpen(int sr) => Slide(sr, 380, 900, 401, 0.45);
    public static double[] DoorShut(int sr) => Slide(sr, 850, 300, 402, 1.0);

    const double SlideTime = 0.5;

    static double[] Slide(int sr, double from, double to, ulong seed, double stop)
    {
        var t = new Track(sr, (int)((SlideTime + 0.25) * sr), false);
        var rng = new Rng(seed);
        var lp = new Biquad();
        var grain = Biquad.LowPass(sr, 40, 0.7);
        int n = (int)(SlideTime * sr);
        for (int i = 0; i < n; i++)
        {
            double time = (double)i / sr, u = time / SlideTime;
            if ((i & 15) == 0) lp.SetLowPass(sr, from + (to - from) * Dsp.Smooth(u), 1.3);
            // Slow random swells: the stone catches and slips in its groove.
            double catchSlip = 0.55 + 0.45 * Math.Abs(grain.Process(rng.Bipolar()) * 14);
            double env = Dsp.Smooth(u / 0.12) * (1 - 0.5 * Dsp.Smooth((u - 0.7) / 0.3));
            t.Note(0, i, n, lp.Process(rng.Bipolar()) * 2.0 * catchSlip * env);
        }
        long s0 = (long)Math.Round((SlideTime - 0.02) * sr);
        int m = (int)(0.22 * sr);
        var knock = Biquad.LowPass(sr, 600 + 900 * (1 - stop), 0.8);
        double ph = 0;
        for (int i = 0; i < m; i++)
        {
            double time = (double)i / sr;
            ph += (48 + 120 * stop * Math.Exp(-time / 0.02)) / sr;
            double x = Math.Sin(Dsp.Tau * ph) * Math.Exp(-time / (0.04 + 0.05 * stop)) * stop
                     + knock.Process(rng.Bipolar()) * 1.4 * Math.Exp(-time / 0.015);
            t.Note(s0, i, m, x * Math.Min(1, time / 0.0008));
        }
        return Effects.WithRoom(t, 0.55, 0.45, 0.15);
    }

    // A guard's step, timed with the game's: he stands a fifth of it (a scrape as he shifts), then eases
    // into the next cell and plants his boot with a jingle of mail.
    public static double[] GuardStep(int sr)
    {
        double length = G.HERO_DURATION;
        var t = new Track(sr, (int)Math.Round(length * sr), false);
        var rng = new Rng(410);
        Boot(t, 0.2 * length, 0.35, rng);
        Boot(t, 0.8 * length, 1.0, rng);
        for (int k = 0; k < 5; k++) Effects.Glint(t, 0.8 * length + 0.004 + k * 0.011, rng.Range(3200, 5600), 0.06);
        var clip = Effects.WithRoom(t, 0.45, 0.45, 0.1);
        Effects.FadeOut(clip, 0.03, sr);
        return clip;
    }

    static void Boot(Track t, double start, double vel, Rng rng)
    {
        int sr = t.Rate, n = (int)(0.1 * sr);
        long s0 = (long)Math.Round(start * sr);
        var lp = Biquad.LowPass(sr, 1100, 0.8);
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            double time = (double)i / sr;
            ph += (90 + 110 * Math.Exp(-time / 0.012)) / sr;
            double x = Math.Sin(Dsp.Tau * ph) * Math.Exp(-time / 0.03)
                     + lp.Process(rng.Bipolar()) * 1.3 * Math.Exp(-time / 0.012);
            t.Note(s0, i, n, x * vel * Math.Min(1, time / 0.0008));
        }
    }

    // A monster spots the hero: a sharp rising "wip!" and a higher answer, a muted horn under both.
    public static double[] Alert(int sr)
    {
        var t = new Track(sr, (int)(0.6 * sr), false);
        Wip(t, 0.00, 74, 86, 0.8);
        Wip(t, 0.09, 81, 93, 1.0);
        Voices.Brass(t, 0.09, 0.12, 62, 0.5);
        var clip = Effects.WithRoom(t, 0.5, 0.35, 0.15);
        Effects.FadeOut(clip, 0.15, sr);
        return clip;
    }

    static void Wip(Track t, double start, double from, double to, double vel)
    {
        int sr = t.Rate, n = (int)(0.14 * sr);
        long s0 = (long)Math.Round(start * sr);
        var lp = Biquad.LowPass(sr, 5000, 0.7);
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            double time = (double)i / sr;
            double f = Dsp.MidiToHz(from + (to - from) * Dsp.Smooth(time / 0.05));
            ph += f / sr; ph -= Math.Floor(ph);
            double x = lp.Process(0.6 * Dsp.Pulse(ph, f / sr, 0.3) + 0.5 * Math.Sin(Dsp.Tau * ph));
            t.Note(s0, i, n, x * Dsp.Adsr(time, 0.07, 0.004, 0.05, 0.6, 0.06) * vel);
        }
    }

    // Spikes: three blades snapping up one after another, each a bright metallic ring, over a stab of air.
    public static double[] Spikes(int sr)
    {
        var t = new Track(sr, (int)(0.5 * sr), false);
        var rng = new Rng(420);
        for (int k = 0; k < 3; k++) Blade(t, k * 0.018, 1 + 0.06 * k, 1 - 0.15 * k, rng);
        var hp = Biquad.HighPass(sr, 1800, 0.7);
        int n = (int)(0.08 * sr);
        for (int i = 0; i < n; i++)
        {
            double time = (double)i / sr;
            t.Note(0, i, n, hp.Process(rng.Bipolar()) * Math.Exp(-time / 0.012) * 0.5);
        }
        return Effects.WithRoom(t, 0.5, 0.3, 0.15);
    }

    static void Blade(Track t, double start, double tune, double vel, Rng rng)
    {
        int sr = t.Rate, n = (int)(0.4 * sr);
        long s0 = (long)Math.Round(start * sr);
        double[] hz = { 1730, 2610, 3890, 5270 };
        double[] amp = { 1, 0.7, 0.45, 0.3 };
        double[] dec = { 0.12, 0.08, 0.05, 0.03 };
        double wobble = rng.Range(0, Dsp.Tau);
        for (int i = 0; i < n; i++)
        {
            double time = (double)i / sr, x = 0;
            for (int k = 0; k < hz.Length; k++)
                x += amp[k] * Math.Sin(Dsp.Tau * hz[k] * tune * time + wobble * k) * Math.Exp(-time / dec[k]);
            t.Note(s0, i, n, x * vel * 0.4 * Math.Min(1, time / 0.0005));
        }
    }
}
