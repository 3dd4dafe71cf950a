/*
 * Renders the level music into one array of samples. Render joins four eight-bar sections of
 * chords and melody, writes them to six instrument tracks, then mixes those with an echo of the
 * lead and a shared reverb. Positions are counted in beats, four to a bar, and turned into seconds
 * by song.Sec. One Rng varies the velocities of melody, chords and drums in that order, and a
 * running seed feeds the plucks and noise drums, so an added or removed draw changes everything
 * rendered after it.
 */
namespace Kiv.AssetGen.Audio;

// The in-level tune: A minor, 120 bpm, 32 bars (64 s), form A A' B A''.
// Eighth-note bass and a steady kick give the drive; the melody stays singable so the loop
// can run for the length of a hard level. Each eighth bar ends in a snare fill, the last one
// leading over the seam into the crash on bar 1.
public static class LevelTheme
{
    const double Bpm = 120;

    /// <summary>
    /// One string per bar and eight per section; a string with two chords, such as "Dm E", splits
    /// its bar. The four arrays must add up to the 32 bars given to Song.
    /// </summary>
    static readonly string[] ChordsA = { "Am", "F", "C", "G", "Am", "F", "Dm", "E" };
    static readonly string[] ChordsA2 = { "Am", "F", "C", "G", "Am", "F", "Dm E", "Am" };
    static readonly string[] ChordsB = { "Dm", "Am", "F", "C", "Dm", "Am", "B7", "E" };
    static readonly string[] ChordsA3 = { "Am", "F", "C", "G", "Am", "F", "Dm", "E" };

    /// <summary>
    /// Notes are written pitch:beats, with r for a rest. These six bars (24 beats) open three of
    /// the sections, which add two closing bars each. The trailing space keeps the last note apart
    /// from whatever is appended.
    /// </summary>
    const string Head =
        "A4:.5 C5:.5 E5:1 D5:.5 C5:.5 B4:1 " +
        "A4:.5 C5:.5 F5:1 E5:.5 D5:.5 C5:1 " +
        "G4:.5 C5:.5 E5:1 G5:1 E5:1 " +
        "D5:1.5 B4:.5 G4:2 " +
        "A4:.5 C5:.5 E5:1 A5:1 G5:.5 E5:.5 " +
        "F5:1 E5:.5 D5:.5 C5:1 A4:1 ";

    const string TuneA = Head +
        "D5:.5 E5:.5 F5:1 A5:1 F5:1 " +
        "E5:1.5 D5:.5 B4:1 G#4:1 ";

    const string TuneA2 = Head +
        "F5:1 D5:1 E5:1 G#5:1 " +
        "A5:2 r:1 E5:1 ";

    const string TuneB =
        "F5:1 A5:1 D6:1.5 C6:.5 " +
        "C6:1 B5:.5 A5:.5 E5:2 " +
        "A5:1 G5:.5 F5:.5 C5:1 F5:1 " +
        "E5:1 G5:1 C6:2 " +
        "D6:1 C6:.5 A5:.5 F5:1 A5:1 " +
        "E5:1 A5:1 C6:1 A5:1 " +
        "B5:1 A5:.5 F#5:.5 D#5:1 F#5:1 " +
        "E5:2 G#5:1 B5:1 ";

    const string TuneA3 = Head +
        "D5:.5 E5:.5 F5:1 A5:1 F5:1 " +
        "E5:1 B4:1 G#4:1 E4:1 ";

    public static double[] Render(int rate)
    {
        var song = new Song(rate, Bpm, 32);
        string[] bars = ChordsA.Concat(ChordsA2).Concat(ChordsB).Concat(ChordsA3).ToArray();
        var changes = Song.Changes(bars);
        var melody = Score.Line(TuneA + TuneA2 + TuneB + TuneA3);
        // 32 bars of 4 beats make 128. A mistyped length would push all later notes off the
        // chords, so rendering stops here; two errors that cancel out would still pass.
        if (Math.Abs(Score.Length(melody) - 128) > 1e-9) throw new InvalidOperationException("level tune is not 32 bars");

        var lead = song.NewTrack();
        var pluck = song.NewTrack();
        var keys = song.NewTrack();
        var pad = song.NewTrack();
        var bass = song.NewTrack();
        var drums = song.NewTrack();
        var rng = new Rng(2002);
        // A section is 8 bars or 32 beats, so beat 40 lies in section 1.
        int Section(double beat) => (int)(beat / 32);

        foreach (var s in melody)
        {
            if (s.IsRest) continue;
            // Notes that start on a whole beat are played at full accent, the ones between at 85%.
            double accent = s.Beat % 1 == 0 ? 1 : 0.85;
            Voices.PulseLead(lead, song.Sec(s.Beat), song.Sec(s.Beats), s.Midi, 0.75 * accent * rng.Range(0.93, 1));
        }

        ulong seed = 7000;
        foreach (var (beat, beats, chord) in changes)
        {
            int sec = Section(beat);
            foreach (int m in Theory.Voice(chord, 55, 4))
                Voices.Pad(pad, song.Sec(beat), song.Sec(beats) - 0.05, m, 0.3, 1000);

            // short piano chops on the off-beats
            for (double at = 0.5; at < beats; at += 1)
                foreach (int m in Theory.Voice(chord, 60, 3))
                    Voices.Keys(keys, song.Sec(beat + at), song.Sec(0.22), m, (at % 2 == 1.5 ? 0.6 : 0.5) * rng.Range(0.9, 1));

            // plucked eighths climbing through the chord in the second verse, bridge and return
            if (sec >= 1)
            {
                // Three chord tones serve five steps: indexes 3 and 4 reuse tones 0 and 1 an
                // octave up.
                var tones = Theory.Voice(chord, 57, 3);
                int[] up = { 0, 1, 2, 3, 4, 3, 2, 1 };
                // Two eighths per beat: a full bar climbs and returns, while a two-beat chord
                // plays only the rising 0, 1, 2, 3.
                for (int k = 0; k < beats * 2; k++)
                {
                    int idx = up[k % 8];
                    int m = tones[idx % 3] + 12 * (idx / 3);
                    Voices.Pluck(pluck, song.Sec(beat + k * 0.5), m, (k % 2 == 0 ? 0.5 : 0.38) * rng.Range(0.9, 1), 0.7, seed++);
                }
            }

            // driving eighths with an octave bounce
            int root = Theory.Bass(chord, 40);
            // Semitones above the root: 12 is the octave, 7 the fifth. A two-beat chord uses only
            // the first four.
            int[] jump = { 0, 0, 12, 0, 0, 12, 7, 12 };
            for (int k = 0; k < beats * 2; k++)
                Voices.PluckBass(bass, song.Sec(beat + k * 0.5), song.Sec(0.4), root + jump[k % 8], k % 2 == 0 ? 0.95 : 0.75);
        }

        for (int bar = 0; bar < 32; bar++)
        {
            int sec = bar / 8;
            double b0 = bar * 4;
            // Bars 7, 15, 23 and 31, counted from 0, close the sections.
            bool fill = bar % 8 == 7;
            // The first section has a looser kick on beats 0, 1.5 and 2; later ones get a kick on
            // every beat.
            if (sec == 0)
            {
                Drums.Kick(drums, song.Sec(b0), 0.9);
                Drums.Kick(drums, song.Sec(b0 + 1.5), 0.6);
                Drums.Kick(drums, song.Sec(b0 + 2), 0.85);
            }
            else
                for (int k = 0; k < 4; k++) Drums.Kick(drums, song.Sec(b0 + k), k % 2 == 0 ? 0.9 : 0.78);
            if (bar % 8 == 0) Drums.Crash(drums, song.Sec(b0), 0.16, seed++);

            Drums.Snare(drums, song.Sec(b0 + 1), 0.5, seed++);
            // In a fill bar four snares replace the last backbeat, at 0.22, 0.30, 0.38 and 0.46,
            // with a shorter tail so they stay distinct.
            if (!fill) Drums.Snare(drums, song.Sec(b0 + 3), 0.5, seed++);
            else
                for (int k = 0; k < 4; k++)   // sixteenths rising into the next section
                    Drums.Snare(drums, song.Sec(b0 + 3 + k * 0.25), 0.22 + 0.08 * k, seed++, 0.09);

            for (int k = 0; k < 8; k++)
            {
                // The open hat falls on the last eighth of odd bars and gives way to the fill, so
                // it sounds in bars 1, 3 and 5 of each section.
                bool open = k == 7 && bar % 2 == 1 && !fill;
                // Drawn even when the open hat ignores it, so each eighth uses exactly one random
                // number.
                double v = (k % 2 == 1 ? 0.3 : 0.17) * rng.Range(0.85, 1);
                Drums.Hat(drums, song.Sec(b0 + k * 0.5), open ? 0.24 : v, seed++, open ? 0.16 : 0.028);
                // The bridge adds quiet hats between the eighths, doubling the pulse to
                // sixteenths.
                if (sec == 2) Drums.Hat(drums, song.Sec(b0 + k * 0.5 + 0.25), 0.09, seed++, 0.02);
            }
        }

        var bus = new Mixdown(song);
        bus.Add("lead", lead, 0.26, 0.26);
        bus.Add("pluck", pluck, 0.33, 0.3);
        bus.Add("keys", keys, 0.11, 0.11);
        bus.Add("pad", pad, 0.14, 0.1);
        bus.Add("bass", bass, 0.30, 0);
        bus.Add("drums", drums, 0.32, 0.05);
        // The echo time of 0.75 beat is 0.375 s at this tempo. It is mixed at a quarter of the
        // lead's own 0.26, so the two factors should change together.
        bus.Mix.Mix(Fx.LoopEcho(lead, song.Sec(0.75), 0.28, 2800), 0.26 * 0.25);
        bus.Mix.Mix(Fx.LoopReverb(bus.Send, 0.8, 0.35), 0.4);
        Console.WriteLine($"audio: level balance (dB against the mix): {bus.Balance()}");
        return bus.Mix.Data;
    }
}
