/*
 * Renders four one-shot clips as sample arrays: Fail, Slab, Star and Success. Each creates a track
 * of fixed length, writes its voices at offsets in seconds, and passes the track to WithRoom,
 * which adds reverb, removes any constant offset and fades the end. The clip keeps the track's
 * length, so that length has to leave space for the reverb tail. WithRoom and FadeOut also finish
 * clips built by HeroSounds.
 */
namespace Kiv.AssetGen.Audio;

// The four sound effects, rendered one-shot at the effects' rate.
public static class Effects
{
    // The hero is caught: a short "bw-" then a long "womp" that sags a fourth and wobbles out.
    public static double[] Fail(int sr)
    {
        var t = new Track(sr, (int)(1.35 * sr), false);
        Womp(t, 0.00, 0.20, 58, 57.5, 0.8, 0.0);
        // Ends at 0.24 + 0.85 + 0.1 = 1.19 s, which leaves 0.16 s of the clip for the room.
        Womp(t, 0.24, 0.85, 56, 51, 1.0, 1.0);
        return WithRoom(t, 0.55, 0.4, 0.12);
    }

    // Muted-horn tone whose filter opens and closes like a plunger, pitch gliding from `from` to `to`.
    static void Womp(Track t, double start, double dur, double from, double to, double vel, double wobble)
    {
        // The extra 0.1 s matches the release time given to Adsr below; change one without the
        // other and the tail is cut or padded.
        int sr = t.Rate, n = (int)((dur + 0.1) * sr);
        long s0 = (long)Math.Round(start * sr);
        var lp = new Biquad();
        double ph = 0, sub = 0;
        for (int i = 0; i < n; i++)
        {
            double time = (double)i / sr, u = Math.Min(1, time / dur);
            double glide = from + (to - from) * Dsp.Smooth((u - 0.1) / 0.9);   // holds, then sags
            // Wobble scales a 5.5 Hz vibrato of up to 0.35 semitone, which fades in between 35%
            // and 75% of the note; 0 switches it off.
            double vib = wobble * 0.35 * Math.Sin(Dsp.Tau * 5.5 * time) * Dsp.Smooth((u - 0.35) / 0.4);
            double f = Dsp.MidiToHz(glide + vib);
            // Phase has to stay in 0..1, because PolyBlep finds the wave's edges by comparing it
            // with both ends.
            ph += f / sr; ph -= Math.Floor(ph);
            sub += f / sr; sub -= Math.Floor(sub);
            double env = Dsp.Adsr(time, dur, 0.015, 0.12, 0.75, 0.1);
            // Half a sine over the first 60% of the note: fully open at 30%, closed from 60% on.
            double wah = Math.Sin(Math.PI * Math.Min(1, time / (dur * 0.6)));   // opens, then closes for the "mp"
            // Retuning once per 16 samples saves trigonometry. Sample 0 is included, which matters
            // because a new Biquad has all-zero coefficients and would output silence. The cutoff
            // moves between 1.3 and 6.8 times the pitch.
            if ((i & 15) == 0) lp.SetLowPass(sr, f * (1.3 + 5.5 * wah * wah), 2.2);
            double x = lp.Process(Dsp.Saw(ph, f / sr) + 0.6 * Dsp.Pulse(ph, f / sr, 0.35));
            t.Note(s0, i, n, (x + 0.35 * Math.Sin(Dsp.Tau * sub)) * env * vel);
        }
    }

    // A pressure plate: the latch clicks, the plate drops with a clunk, a last tick as it seats.
    public static double[] Slab(int sr)
    {
        var t = new Track(sr, (int)(0.45 * sr), false);
        Click(t, 0.000, 1.0, 11);
        Clunk(t, 0.048, 1.0, 12);
        Click(t, 0.105, 0.35, 13);
        return WithRoom(t, 0.45, 0.5, 0.1);
    }

    internal static void Click(Track t, double start, double vel, ulong seed)
    {
        int sr = t.Rate, n = (int)(0.03 * sr);
        long s0 = (long)Math.Round(start * sr);
        var rng = new Rng(seed);
        var hp = Biquad.HighPass(sr, 2500, 0.8);
        for (int i = 0; i < n; i++)
        {
            double time = (double)i / sr;
            double x = hp.Process(rng.Bipolar()) * Math.Exp(-time / 0.0025)
                     + 0.5 * Math.Sin(Dsp.Tau * 3150 * time) * Math.Exp(-time / 0.004)
                     + 0.35 * Math.Sin(Dsp.Tau * 1870 * time) * Math.Exp(-time / 0.006);
            t.Note(s0, i, n, x * vel * 0.8);
        }
    }

    internal static void Clunk(Track t, double start, double vel, ulong seed)
    {
        int sr = t.Rate, n = (int)(0.36 * sr);
        long s0 = (long)Math.Round(start * sr);
        var rng = new Rng(seed);
        var lp = Biquad.LowPass(sr, 900, 0.9);
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            double time = (double)i / sr;
            // The thump falls from 172 Hz towards 62 Hz, so its phase is summed rather than
            // computed from time.
            double f = 62 + 110 * Math.Exp(-time / 0.025);
            ph += f / sr;
            double thump = Math.Sin(Dsp.Tau * ph) * Math.Exp(-time / 0.085);
            double knock = lp.Process(rng.Bipolar()) * 1.6 * Math.Exp(-time / 0.03);
            // Three fixed partials with unrelated ratios ring like metal, and the higher ones die
            // first.
            double metal = 0.16 * Math.Sin(Dsp.Tau * 540 * time) * Math.Exp(-time / 0.07)
                         + 0.1 * Math.Sin(Dsp.Tau * 1265 * time) * Math.Exp(-time / 0.045)
                         + 0.06 * Math.Sin(Dsp.Tau * 2210 * time) * Math.Exp(-time / 0.03);
            t.Note(s0, i, n, (thump + knock + metal) * Math.Min(1, time / 0.0007) * vel);
        }
    }

    // A star is taken: a quick rising E major bell arpeggio with a scatter of glints.
    public static double[] Star(int sr)
    {
        var t = new Track(sr, (int)(1.3 * sr), false);
        (double at, int midi, double vel, double decay)[] notes =
        {
            (0.000, 88, 0.65, 0.30), (0.055, 92, 0.70, 0.30), (0.110, 95, 0.75, 0.35), (0.165, 100, 0.85, 0.55),
        };
        foreach (var (at, midi, vel, decay) in notes) Voices.Bell(t, at, midi, vel, decay);
        var rng = new Rng(77);
        for (int k = 0; k < 16; k++)
        {
            // The draw order is part of the sound: swapping these two would give every glint
            // another time and pitch.
            double at = rng.Range(0.06, 0.75), f = rng.Range(3800, 8500);
            // Later glints are softer, from about 0.11 at 0.06 s to 0.02 at 0.75 s. Times stay
            // below 0.9, so the level never turns negative.
            double amp = 0.12 * (1 - at / 0.9);
            Glint(t, at, f, amp);
        }
        return WithRoom(t, 0.82, 0.2, 0.3);
    }

    internal static void Glint(Track t, double start, double f, double amp)
    {
        int sr = t.Rate, n = (int)(0.2 * sr);
        long s0 = (long)Math.Round(start * sr);
        for (int i = 0; i < n; i++)
        {
            double time = (double)i / sr;
            t.Note(s0, i, n, Math.Sin(Dsp.Tau * f * time) * Math.Exp(-time / 0.035) * Math.Min(1, time / 0.001) * amp);
        }
    }

    // The chest is reached: three quick brass pickups into a held C major chord with a timpani hit.
    public static double[] Success(int sr)
    {
        var t = new Track(sr, (int)(1.8 * sr), false);
        (double at, int midi)[] pickup = { (0.00, 67), (0.12, 72), (0.24, 76) };
        foreach (var (at, midi) in pickup) Voices.Brass(t, at, 0.1, midi, 0.75);
        double hit = 0.36, hold = 0.95;
        // The top note is played at more than twice the velocity of the four chord notes below, so
        // it carries the tune.
        Voices.Brass(t, hit, hold, 79, 0.9);
        foreach (int m in new[] { 60, 64, 67, 72 }) Voices.Brass(t, hit, hold, m, 0.42);
        Drums.Kick(t, hit, 0.8, 0.45);
        Drums.Crash(t, hit, 0.12, 91, 0.6);
        foreach (var (at, midi) in new[] { (0.62, 96), (0.74, 100), (0.86, 103) }) Voices.Bell(t, at, midi, 0.25, 0.3);
        var clip = WithRoom(t, 0.8, 0.3, 0.22);
        // This longer fade multiplies with the 0.03 s one already applied by WithRoom.
        FadeOut(clip, 0.25, sr);
        return clip;
    }

    internal static double[] WithRoom(Track dry, double size, double damp, double wet)
    {
        var room = Fx.OneShotReverb(dry, size, damp);
        var outp = new double[dry.Length];
        var dc = Biquad.HighPass(dry.Rate, 25, 0.7);
        // The 25 Hz high-pass runs over the finished sum and before the fade, so the fade ends on
        // silence and not on an offset.
        for (int i = 0; i < outp.Length; i++) outp[i] = dc.Process(dry.Data[i] + room.Data[i] * wet);
        FadeOut(outp, 0.03, dry.Rate);
        return outp;
    }

    internal static void FadeOut(double[] x, double sec, int sr)
    {
        // A clip shorter than the fade is faded over its whole length; a zero-length fade leaves
        // it unchanged.
        int n = Math.Min(x.Length, (int)(sec * sr));
        for (int i = 0; i < n; i++)
        {
            // i counts back from the end, so the last sample becomes exactly 0 and the one halfway
            // through the fade keeps a quarter of its level.
            double g = (double)i / n;
            x[x.Length - 1 - i] *= g * g;
        }
    }
}
