/*
 * Renders the floor-map music into one array of samples. Render parses the chords and the melody,
 * then makes three passes: flute and its doubling, chord instruments and bass, and percussion bar
 * by bar. The six tracks are then mixed with an echo and a reverb, and the balance is printed.
 * Velocities come from one Rng shared by the passes, so their order is part of the result, and
 * percussion noise takes its seeds from a counter.
 */
namespace Kiv.AssetGen.Audio;

// The floor-map tune: F major, 100 bpm, 32 bars (76.8 s) in the form A A' B A''.
// Flute melody over tine piano, a soft pad and a round bass; shaker and light kick keep it moving
// without pushing. The last bar sits on the dominant so the loop falls back home to F.
public static class MapTheme
{
    const double Bpm = 100;

    static readonly string[] ChordsA = { "F", "Am", "Bb", "C", "F", "Dm", "Gm7 C", "F" };
    /// <summary>
    /// Same first four bars as the opening section, then another route through Dm and Bb.
    /// </summary>
    static readonly string[] ChordsA2 = { "F", "Am", "Bb", "C", "Dm", "Bb", "Gm C", "F" };
    static readonly string[] ChordsB = { "Bb", "C", "Am", "Dm", "Gm", "C", "Bb", "C" };
    /// <summary>
    /// Only the last bar differs from ChordsA: "Bb C" replaces F, so the loop does not come to rest
    /// before it restarts.
    /// </summary>
    static readonly string[] ChordsA3 = { "F", "Am", "Bb", "C", "F", "Dm", "Gm7 C", "Bb C" };

    /// <summary>
    /// Six bars of 4 beats, shared by the first and last sections. TuneA2 is written out in full
    /// because it departs from them in its fifth bar.
    /// </summary>
    const string TuneHead =
        "A4:1 C5:1 F5:1.5 E5:.5 " +
        "E5:1 C5:1 A4:2 " +
        "D5:1 F5:1 Bb5:1 A5:.5 G5:.5 " +
        "G5:2 E5:1 C5:1 " +
        "A5:1.5 G5:.5 F5:1 C5:1 " +
        "D5:1 F5:1 A5:1 G5:.5 F5:.5 ";

    const string TuneA = TuneHead +
        "G5:1 Bb4:1 C5:1 E5:1 " +
        "F5:3 r:1 ";

    const string TuneA2 =
        "A4:1 C5:1 F5:1.5 E5:.5 " +
        "E5:1 C5:1 A4:2 " +
        "D5:1 F5:1 Bb5:1 A5:.5 G5:.5 " +
        "G5:2 E5:1 C5:1 " +
        "F5:1 E5:.5 D5:.5 A4:2 " +
        "Bb4:1 D5:1 F5:1 D5:1 " +
        "C5:1 D5:.5 E5:.5 G5:1 E5:1 " +
        "F5:3 C5:1 ";

    const string TuneB =
        "D5:1.5 C5:.5 D5:1 F5:1 " +
        "E5:1.5 D5:.5 E5:1 G5:1 " +
        "A5:1 G5:1 E5:1 C5:1 " +
        "D5:3 r:1 " +
        "Bb4:1.5 A4:.5 Bb4:1 D5:1 " +
        "C5:1.5 Bb4:.5 C5:1 E5:1 " +
        "F5:1 E5:.5 D5:.5 C5:1 D5:1 " +
        "E5:2 G5:2 ";

    /// <summary>
    /// The closing E5 and C5 eighths are a pickup into the A4 that opens the loop.
    /// </summary>
    const string TuneA3 = TuneHead +
        "G5:1 Bb4:1 C5:1 E5:1 " +
        "F5:2 r:1 E5:.5 C5:.5 ";

    public static double[] Render(int rate)
    {
        var song = new Song(rate, Bpm, 32);
        // Order matters: chords and melody are joined section by section in the same sequence, or
        // the tune would run over the wrong harmony.
        string[] bars = ChordsA.Concat(ChordsA2).Concat(ChordsB).Concat(ChordsA3).ToArray();
        var changes = Song.Changes(bars);
        var melody = Score.Line(TuneA + TuneA2 + TuneB + TuneA3);
        // Catches a miscounted melody string before anything is rendered; the small tolerance
        // allows for rounding in the sum of lengths.
        if (Math.Abs(Score.Length(melody) - 128) > 1e-9) throw new InvalidOperationException("map tune is not 32 bars");

        var lead = song.NewTrack();
        var mallet = song.NewTrack();
        var keys = song.NewTrack();
        var pad = song.NewTrack();
        var bass = song.NewTrack();
        var drums = song.NewTrack();
        // A fixed seed keeps the velocity variations the same from render to render.
        var rng = new Rng(1001);
        int Section(double beat) => (int)(beat / 32);

        foreach (var s in melody)
        {
            if (s.IsRest) continue;
            int sec = Section(s.Beat);
            double accent = s.Beat % 1 == 0 ? 1 : 0.85;
            Voices.Flute(lead, song.Sec(s.Beat), song.Sec(s.Beats), s.Midi, 0.8 * accent * rng.Range(0.93, 1));
            // the bridge and the last verse double the tune on marimba an octave down
            if (sec >= 2) Voices.Marimba(mallet, song.Sec(s.Beat), s.Midi - 12, 0.55 * accent);
        }

        foreach (var (beat, beats, chord) in changes)
        {
            int sec = Section(beat);
            var voicing = Theory.Voice(chord, 55, 4);
            // The pad is held to 0.05 s before the next chord: a four-beat chord lasts 2.4 s and
            // is held for 2.35 s.
            foreach (int m in voicing) Voices.Pad(pad, song.Sec(beat), song.Sec(beats) - 0.05, m, 0.35, 1700);

            // piano: on the beat, then a lazy push on the and of two
            var comp = beats >= 4 ? new[] { (0.0, 1.3, 0.8), (1.5, 0.9, 0.55), (2.5, 1.4, 0.65) }
                                  : new[] { (0.0, 1.3, 0.75), (1.5, 0.45, 0.5) };
            // Each entry is offset and length in beats, then velocity. Chords shorter than four
            // beats have two hits instead of three, so none starts after the chord has changed.
            foreach (var (at, len, v) in comp)
                foreach (int m in Theory.Voice(chord, 57, 3))
                    Voices.Keys(keys, song.Sec(beat + at), song.Sec(len), m, v * rng.Range(0.9, 1));

            // rolling marimba eighths in the second verse and the bridge
            if (sec is 1 or 2)
            {
                var arp = Theory.Voice(chord, 60, 3);
                // Indexes into the three chord tones, one per eighth; a two-beat chord plays only
                // the first four.
                int[] order = { 0, 1, 2, 1, 2, 1, 0, 1 };
                for (int k = 0; k < beats * 2; k++)
                {
                    // The top tone comes at k = 2 and k = 4, but only k = 2 passes k % 4 == 2, so
                    // the first peak jumps an octave and the second stays in place.
                    int m = arp[order[k % 8]] + (order[k % 8] == 2 && k % 4 == 2 ? 12 : 0);
                    Voices.Marimba(mallet, song.Sec(beat + k * 0.5), m, (k % 2 == 0 ? 0.32 : 0.24) * rng.Range(0.9, 1));
                }
            }

            int root = Theory.Bass(chord, 41);
            // Offset, length, note and velocity. A full bar walks root, fifth (+7), octave (+12),
            // fifth; a shorter chord keeps only root and fifth, so the line stays inside its two
            // beats.
            var line = beats >= 4
                ? new[] { (0.0, 1.4, root, 0.95), (1.5, 0.45, root + 7, 0.7), (2.0, 0.9, root + 12, 0.8), (3.0, 0.9, root + 7, 0.75) }
                : new[] { (0.0, 0.9, root, 0.95), (1.0, 0.9, root + 7, 0.75) };
            foreach (var (at, len, m, v) in line)
                Voices.SoftBass(bass, song.Sec(beat + at), song.Sec(len), m, v);
        }

        // Each clap and shaker takes the next number: 8 per bar in the first section and 10 in the
        // others, 304 in all.
        ulong seed = 5000;
        for (int bar = 0; bar < 32; bar++)
        {
            int sec = bar / 8;
            double b0 = bar * 4;
            // A punch of 0.7 starts the drum at 125 Hz instead of 158 and softens the beater.
            Drums.Kick(drums, song.Sec(b0), 0.8, 0.7);
            Drums.Kick(drums, song.Sec(b0 + 2), 0.65, 0.7);
            // Every other bridge bar gets a soft extra kick half a beat after the third beat.
            if (sec == 2 && bar % 2 == 1) Drums.Kick(drums, song.Sec(b0 + 2.5), 0.4, 0.6);
            // The first section marks beats two and four with a quiet block; claps take over from
            // the second section on.
            if (sec > 0)
            {
                Drums.Clap(drums, song.Sec(b0 + 1), 0.32, seed++);
                Drums.Clap(drums, song.Sec(b0 + 3), 0.36, seed++);
            }
            else
            {
                Drums.Block(drums, song.Sec(b0 + 1), 0.18, 820);
                Drums.Block(drums, song.Sec(b0 + 3), 0.2, 820);
            }
            // A higher block on the last eighth closes each group of four bars.
            if (bar % 4 == 3) Drums.Block(drums, song.Sec(b0 + 3.5), 0.16, 1100);
            // Off-beat eighths are the louder ones, 0.36 against 0.2, which gives the shaker its
            // lilt.
            for (int k = 0; k < 8; k++)
                Drums.Shaker(drums, song.Sec(b0 + k * 0.5), (k % 2 == 1 ? 0.36 : 0.2) * rng.Range(0.85, 1), seed++);
        }

        var bus = new Mixdown(song);
        bus.Add("lead", lead, 0.30, 0.30);
        bus.Add("mallet", mallet, 0.30, 0.30);
        bus.Add("keys", keys, 0.16, 0.16);
        bus.Add("pad", pad, 0.16, 0.12);
        bus.Add("bass", bass, 0.34, 0);
        bus.Add("drums", drums, 0.42, 0.10);
        // The repeat comes after 0.75 beat, 0.45 s at this tempo, at 22% of the lead's 0.3 level.
        bus.Mix.Mix(Fx.LoopEcho(lead, song.Sec(0.75), 0.3, 2500), 0.3 * 0.22);
        bus.Mix.Mix(Fx.LoopReverb(bus.Send, 0.86, 0.3), 0.55);
        // Read after the echo and reverb are in, so the printed figures compare the tracks with
        // the finished mix.
        Console.WriteLine($"audio: map balance (dB against the mix): {bus.Balance()}");
        return bus.Mix.Data;
    }
}
