namespace Kiv.AssetGen.Audio;

/// <summary>How loud the loudest of the first four effects is: every later effect must stay at or under it.</summary>
public readonly record struct EffectLimit(double Peak, double Rms, double Loud)
{
    public static EffectLimit Of(IEnumerable<double[]> clips)
    {
        double peak = 0, rms = 0, loud = 0;
        int w = (int)(AudioGen.LoudnessWindow * AudioGen.EffectRate);
        foreach (var x in clips)
        {
            peak = Math.Max(peak, AudioGen.Peak(x));
            rms = Math.Max(rms, AudioGen.Rms(x));
            loud = Math.Max(loud, AudioGen.WindowRms(x, w));
        }
        return new EffectLimit(peak, rms, loud);
    }
}

/// <summary>
/// The effects the game plays by event, each brought to its own loudness: the rewards near the first four,
/// the hero's and the tower's a little under them, the buttons and panels lowest, so a click never covers a
/// star. The music sits under the first four whatever these are.
/// </summary>
public static class EventSounds
{
    /// <summary>Each clip's name, how it is rendered, and its loudness (dBFS over its loudest 0.3 s).</summary>
    public static readonly (string Name, Func<int, double[]> Render, double Loudness)[] All =
    {
        ("click", UiSounds.Click, -22),
        ("open", UiSounds.Open, -20),
        ("close", UiSounds.Close, -20),
        ("choice", UiSounds.Choice, -19),
        ("hint", UiSounds.Hint, -17),
        ("climb", HeroSounds.Climb, -18),
        ("land", HeroSounds.Land, -17),
        ("tunnel", HeroSounds.Tunnel, -17),
        ("door_open", TrapSounds.DoorOpen, -18),
        ("door_shut", TrapSounds.DoorShut, -17),
        ("guard_step", TrapSounds.GuardStep, -18),
        ("alert", TrapSounds.Alert, -15),
        ("spikes", TrapSounds.Spikes, -15),
        ("diamond", RewardSounds.Diamond, -17),
        ("life", RewardSounds.Life, -15),
        ("unlock", RewardSounds.Unlock, -15),
        ("daily_win", RewardSounds.DailyWin, -12.5),
    };

    public static void Generate(string dir, EffectLimit limit)
    {
        int sr = AudioGen.EffectRate, w = (int)(AudioGen.LoudnessWindow * sr);
        foreach (var (name, render, loudness) in All)
        {
            double[] x = render(sr);
            AudioGen.Scale(x, Math.Min(limit.Peak / AudioGen.Peak(x), Dsp.DbToGain(loudness) / AudioGen.WindowRms(x, w)));
            Check(name, x, limit, w);
            AudioGen.Write(dir, name, x, sr, false);
        }
    }

    // A hair of slack for the rounding of the gain itself.
    const double Slack = 1e-9;

    static void Check(string name, double[] x, EffectLimit limit, int w)
    {
        void Over(string what, double value, double max)
        {
            if (value > max * (1 + Slack))
                throw new InvalidOperationException($"audio: {name}.wav {what} {Dsp.GainToDb(value):0.00} dBFS is louder than the loudest effect's {Dsp.GainToDb(max):0.00} dBFS");
        }
        Over("peak", AudioGen.Peak(x), limit.Peak);
        Over("rms", AudioGen.Rms(x), limit.Rms);
        Over("loudness", AudioGen.WindowRms(x, w), limit.Loud);
    }
}
