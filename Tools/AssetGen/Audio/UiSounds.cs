namespace Kiv.AssetGen.Audio;

// The buttons and panels: short and soft, so they answer a press without drawing the ear from play.
public static class UiSounds
{
    // A press: a dry wooden tick, two small partials over a 2 ms burst of air.
    public static double[] Click(int sr)
    {
        var t = new Track(sr, (int)(0.07 * sr), false);
        var rng = new Rng(201);
        var hp = Biquad.HighPass(sr, 3000, 0.7);
        int n = (int)(0.06 * sr);
        for (int i = 0; i < n; i++)
        {
            double time = (double)i / sr;
            double x = 0.6 * hp.Process(rng.Bipolar()) * Math.Exp(-time / 0.0015)
                     + Math.Sin(Dsp.Tau * 2350 * time) * Math.Exp(-time / 0.005)
                     + 0.45 * Math.Sin(Dsp.Tau * 1180 * time) * Math.Exp(-time / 0.009);
            t.Note(0, i, n, x * Math.Min(1, time / 0.0003));
        }
        return Effects.WithRoom(t, 0.3, 0.6, 0.05);
    }

    // A panel slides in: a breath of paper rising in pitch, settling on a soft tap.
    public static double[] Open(int sr) => Swish(sr, 700, 2600, 202, 0.16, 1568);

    // And slides away: the same breath falling, the tap lower.
    public static double[] Close(int sr) => Swish(sr, 2400, 650, 203, 0.14, 1046);

    static double[] Swish(int sr, double from, double to, ulong seed, double dur, double tapHz)
    {
        var t = new Track(sr, (int)((dur + 0.16) * sr), false);
        var rng = new Rng(seed);
        var bp = new Biquad();
        int n = (int)(dur * sr);
        for (int i = 0; i < n; i++)
        {
            double time = (double)i / sr, u = time / dur;
            if ((i & 15) == 0) bp.SetBandPass(sr, from * Math.Pow(to / from, Dsp.Smooth(u)), 1.6);
            double env = Math.Sin(Math.PI * Math.Min(1, u * 1.15)) * (0.4 + 0.6 * u);
            t.Note(0, i, n, bp.Process(rng.Bipolar()) * 2.2 * env);
        }
        // The tap: a tiny mallet on a wooden panel as the slide ends.
        long s0 = (long)Math.Round(dur * 0.85 * sr);
        int m = (int)(0.12 * sr);
        for (int i = 0; i < m; i++)
        {
            double time = (double)i / sr;
            double x = Math.Sin(Dsp.Tau * tapHz * time) * Math.Exp(-time / 0.02)
                     + 0.3 * Math.Sin(Dsp.Tau * tapHz * 2.7 * time) * Math.Exp(-time / 0.008);
            t.Note(s0, i, m, x * 0.35 * Math.Min(1, time / 0.0008));
        }
        return Effects.WithRoom(t, 0.45, 0.4, 0.12);
    }

    // A ladder is picked: two quick marimba knocks a fifth apart, sure of themselves.
    public static double[] Choice(int sr)
    {
        var t = new Track(sr, (int)(0.45 * sr), false);
        Voices.Marimba(t, 0.000, 76, 0.8);
        Voices.Marimba(t, 0.055, 83, 0.9);
        var clip = Effects.WithRoom(t, 0.4, 0.4, 0.1);
        Effects.FadeOut(clip, 0.15, sr);
        return clip;
    }

    // A hint lights a ladder: a rising bell that wavers like a held breath, with a few glints around it.
    public static double[] Hint(int sr)
    {
        var t = new Track(sr, (int)(0.9 * sr), false);
        Voices.Bell(t, 0.00, 84, 0.5, 0.25);
        Voices.Bell(t, 0.07, 91, 0.6, 0.35);
        int n = (int)(0.8 * sr);
        long s0 = (long)Math.Round(0.12 * sr);
        double f = Dsp.MidiToHz(96), ph = 0;
        for (int i = 0; i < n; i++)
        {
            double time = (double)i / sr;
            ph += f * (1 + 0.006 * Math.Sin(Dsp.Tau * 6 * time)) / sr;
            double env = Math.Min(1, time / 0.04) * Math.Exp(-time / 0.25);
            t.Note(s0, i, n, Math.Sin(Dsp.Tau * ph) * env * 0.35);
        }
        var rng = new Rng(204);
        for (int k = 0; k < 6; k++) Effects.Glint(t, rng.Range(0.1, 0.5), rng.Range(4200, 7600), 0.08);
        var clip = Effects.WithRoom(t, 0.75, 0.25, 0.25);
        Effects.FadeOut(clip, 0.2, sr);
        return clip;
    }
}
