namespace Kiv.AssetGen.Audio;

// Note and chord spelling for the tunes: "F#4", "Bb3"; chords "Am", "Bb", "Gm7", "C7", "B7".
public static class Theory
{
    static readonly Dictionary<char, int> Letter = new()
    {
        ['C'] = 0, ['D'] = 2, ['E'] = 4, ['F'] = 5, ['G'] = 7, ['A'] = 9, ['B'] = 11,
    };

    // "C4" is MIDI 60.
    public static int Note(string s)
    {
        int pc = Letter[s[0]], i = 1;
        if (i < s.Length && s[i] == '#') { pc++; i++; }
        else if (i < s.Length && s[i] == 'b') { pc--; i++; }
        return pc + 12 * (int.Parse(s[i..]) + 1);
    }

    public readonly record struct Chord(int Root, int[] Tones);

    public static Chord ParseChord(string s)
    {
        int root = Letter[s[0]], i = 1;
        if (i < s.Length && s[i] == '#') { root++; i++; }
        else if (i < s.Length && s[i] == 'b') { root--; i++; }
        string q = s[i..];
        int[] iv = q switch
        {
            "" => new[] { 0, 4, 7 },
            "m" => new[] { 0, 3, 7 },
            "7" => new[] { 0, 4, 7, 10 },
            "m7" => new[] { 0, 3, 7, 10 },
            "maj7" => new[] { 0, 4, 7, 11 },
            "sus4" => new[] { 0, 5, 7 },
            _ => throw new ArgumentException($"chord '{s}'"),
        };
        root = (root + 12) % 12;
        return new Chord(root, iv.Select(x => (root + x) % 12).ToArray());
    }

    // Chord tones packed into one octave starting at `low`: close voicings that move little
    // from chord to chord.
    public static int[] Voice(Chord c, int low, int count = 3)
    {
        var notes = c.Tones.Take(count).Select(pc => low + ((pc - low) % 12 + 12) % 12).ToList();
        notes.Sort();
        return notes.ToArray();
    }

    public static int Bass(Chord c, int low) => low + ((c.Root - low) % 12 + 12) % 12;
}

// One line of a tune: "A4:1 C5:.5 r:.5" = note and length in beats, "r" a rest.
public readonly record struct Step(int Midi, double Beat, double Beats)
{
    public bool IsRest => Midi < 0;
}

public static class Score
{
    public static List<Step> Line(string text, double startBeat = 0)
    {
        var steps = new List<Step>();
        double b = startBeat;
        foreach (string tok in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = tok.IndexOf(':');
            string name = tok[..colon];
            double len = double.Parse(tok[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture);
            steps.Add(new Step(name == "r" ? -1 : Theory.Note(name), b, len));
            b += len;
        }
        return steps;
    }

    public static double Length(IEnumerable<Step> steps) => steps.Sum(s => s.Beats);
}

// Timing of a song that loops every `Bars` bars of four beats.
public sealed class Song
{
    public readonly int Rate;
    public readonly double Bpm;
    public readonly int Bars;

    public Song(int rate, double bpm, int bars) { Rate = rate; Bpm = bpm; Bars = bars; }

    public double BeatSeconds => 60.0 / Bpm;
    public double Sec(double beat) => beat * BeatSeconds;
    public int Samples => (int)Math.Round(Bars * 4 * BeatSeconds * Rate);
    public Track NewTrack() => new(Rate, Samples, true);

    // Chord symbols per bar; "Gm C" splits a bar in two halves.
    public static List<(double Beat, double Beats, Theory.Chord Chord)> Changes(string[] bars)
    {
        var list = new List<(double, double, Theory.Chord)>();
        for (int bar = 0; bar < bars.Length; bar++)
        {
            var names = bars[bar].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            double each = 4.0 / names.Length;
            for (int k = 0; k < names.Length; k++)
                list.Add((bar * 4 + k * each, each, Theory.ParseChord(names[k])));
        }
        return list;
    }
}

public static class Fx
{
    // A feedback echo run round the loop twice, so the repeats that fall past the end are already
    // present at the start of the clip.
    public static Track LoopEcho(Track dry, double delaySec, double feedback, double tone)
    {
        int n = dry.Length, d = (int)Math.Round(delaySec * dry.Rate);
        var line = new double[d];
        var lp = Biquad.LowPass(dry.Rate, tone, 0.7);
        var wet = new Track(dry.Rate, n, true);
        int w = 0;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < n; i++)
            {
                double y = line[w];
                line[w] = lp.Process(dry.Data[i] + y * feedback);
                if (++w == d) w = 0;
                if (pass == 1) wet.Data[i] = y;
            }
        return wet;
    }

    // Reverb of a looping bus: the first lap charges the tank, the second is kept.
    public static Track LoopReverb(Track send, double size, double damp)
    {
        var rv = new Reverb(send.Rate, size, damp);
        var hp = Biquad.HighPass(send.Rate, 180, 0.7);   // keeps the bass out of the tail
        int n = send.Length;
        var wet = new Track(send.Rate, n, true);
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < n; i++)
            {
                double y = rv.Process(hp.Process(send.Data[i]));
                if (pass == 1) wet.Data[i] = y;
            }
        return wet;
    }

    // Reverb of a one-shot: the tail runs on into the clip's spare end.
    public static Track OneShotReverb(Track send, double size, double damp)
    {
        var rv = new Reverb(send.Rate, size, damp);
        var wet = new Track(send.Rate, send.Length, false);
        for (int i = 0; i < send.Length; i++) wet.Data[i] = rv.Process(send.Data[i]);
        return wet;
    }
}

// Sums a song's stems into the dry mix and the reverb send, and remembers each stem's share
// so a render can print the balance.
public sealed class Mixdown
{
    public readonly Track Mix, Send;
    readonly List<(string Name, Track Stem, double Gain)> _stems = new();

    public Mixdown(Song song) { Mix = song.NewTrack(); Send = song.NewTrack(); }

    public void Add(string name, Track stem, double gain, double send)
    {
        Mix.Mix(stem, gain);
        Send.Mix(stem, send);
        _stems.Add((name, stem, gain));
    }

    // Each stem's RMS against the whole mix, in dB.
    public string Balance()
    {
        double total = Rms(Mix.Data);
        return string.Join(", ", _stems.Select(s => $"{s.Name} {Dsp.GainToDb(Rms(s.Stem.Data) * s.Gain / total):0.0}"));
    }

    static double Rms(double[] x) => Math.Sqrt(x.Sum(v => v * v) / x.Length);
}
