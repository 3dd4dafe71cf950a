namespace Kiv.AssetGen.Audio;

// The hero on his way down: ladder rungs, a landing, the rush through a tunnel.
public static class HeroSounds
{
    /// <summary>Rungs taken on the way down one ladder, evenly through the climb.</summary>
    public const int ClimbSteps = 4;

    // A ladder: four knocks on wooden rungs, hand and foot in turn, spread over exactly the time the game
    // takes him down one, so the last knock never spills into the next row.
    public static double[] Climb(int sr)
    {
        double length = G.HERO_DURATION, step = length / ClimbSteps;
        var t = new Track(sr, (int)Math.Round(length * sr), false);
        for (int k = 0; k < ClimbSteps; k++)
            Rung(t, k * step, k % 2 == 0 ? 205 : 170, k % 2 == 0 ? 1.0 : 0.8, (ulong)(300 + k));
        var clip = Effects.WithRoom(t, 0.35, 0.5, 0.08);
        Effects.FadeOut(clip, 0.04, sr);
        return clip;
    }

    static void Rung(Track t, double start, double hz, double vel, ulong seed)
    {
        int sr = t.Rate, n = (int)(0.11 * sr);
        long s0 = (long)Math.Round(start * sr);
        var rng = new Rng(seed);
        var lp = Biquad.LowPass(sr, 1400, 0.8);
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            double time = (double)i / sr;
            double f = hz * (1 + 0.25 * Math.Exp(-time / 0.01));
            ph += f / sr;
            double body = Math.Sin(Dsp.Tau * ph) * Math.Exp(-time / 0.035)
                        + 0.4 * Math.Sin(Dsp.Tau * ph * 2.4) * Math.Exp(-time / 0.018);
            double knock = lp.Process(rng.Bipolar()) * 1.2 * Math.Exp(-time / 0.008);
            t.Note(s0, i, n, (body + knock) * vel * Math.Min(1, time / 0.0006));
        }
    }

    // Down on the next floor: a soft body thud and a puff of grit.
    public static double[] Land(int sr)
    {
        var t = new Track(sr, (int)(0.4 * sr), false);
        int n = (int)(0.35 * sr);
        var rng = new Rng(310);
        var lp = Biquad.LowPass(sr, 700, 0.7);
        var hp = Biquad.HighPass(sr, 2500, 0.7);
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            double time = (double)i / sr;
            double f = 52 + 95 * Math.Exp(-time / 0.02);
            ph += f / sr;
            double thud = Math.Sin(Dsp.Tau * ph) * Math.Exp(-time / 0.07);
            double dust = lp.Process(rng.Bipolar()) * 1.8 * Math.Exp(-time / 0.025);
            double grit = hp.Process(rng.Bipolar()) * 0.12 * Math.Exp(-Math.Abs(time - 0.03) / 0.02);
            t.Note(0, i, n, (thud + dust + grit) * Math.Min(1, time / 0.001));
        }
        return Effects.WithRoom(t, 0.4, 0.5, 0.1);
    }

    // Through a tunnel: a hollow rush that swells through the pipe and pops out at the far end, as long as
    // the game's carry.
    public static double[] Tunnel(int sr)
    {
        double length = G.HERO_DURATION;
        var t = new Track(sr, (int)Math.Round(length * sr), false);
        var rng = new Rng(320);
        var bp = new Biquad();
        // The pipe: a short feedback delay that gives the noise its hollow ring.
        var pipe = new double[(int)(sr / 310.0)];
        int w = 0, n = (int)((length - 0.08) * sr);
        for (int i = 0; i < n; i++)
        {
            double time = (double)i / sr, u = time / (length - 0.08);
            if ((i & 15) == 0) bp.SetBandPass(sr, 260 + 1500 * Math.Sin(Math.PI * u), 1.1);
            double x = bp.Process(rng.Bipolar()) * 2.5;
            double y = x + 0.72 * pipe[w];
            pipe[w] = y;
            w = (w + 1) % pipe.Length;
            t.Note(0, i, n, y * Math.Sin(Math.PI * Math.Min(1, u * 1.05)) * 0.5);
        }
        // The pop out of the far end.
        long s0 = (long)Math.Round((length - 0.12) * sr);
        int m = (int)(0.1 * sr);
        double ph = 0;
        for (int i = 0; i < m; i++)
        {
            double time = (double)i / sr;
            ph += (320 + 500 * Math.Exp(-time / 0.012)) / sr;
            t.Note(s0, i, m, Math.Sin(Dsp.Tau * ph) * Math.Exp(-time / 0.03) * 0.6 * Math.Min(1, time / 0.001));
        }
        var clip = Effects.WithRoom(t, 0.6, 0.3, 0.15);
        Effects.FadeOut(clip, 0.03, sr);
        return clip;
    }
}
