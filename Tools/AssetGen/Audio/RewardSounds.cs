namespace Kiv.AssetGen.Audio;

// What the player earns: diamonds, lives, floors, a day's tower.
public static class RewardSounds
{
    // One diamond counted: a hard crystal ping, higher and shorter than a star, so a run of them stays clear.
    public static double[] Diamond(int sr)
    {
        var t = new Track(sr, (int)(0.55 * sr), false);
        Voices.Bell(t, 0.000, 98, 0.7, 0.14);
        Voices.Bell(t, 0.035, 105, 0.5, 0.12);
        var rng = new Rng(501);
        for (int k = 0; k < 5; k++) Effects.Glint(t, rng.Range(0.02, 0.2), rng.Range(5000, 9000), 0.07);
        var clip = Effects.WithRoom(t, 0.6, 0.2, 0.2);
        Effects.FadeOut(clip, 0.12, sr);
        return clip;
    }

    // A life bought: a warm rising arpeggio on the tine keys, topped by a soft bell.
    public static double[] Life(int sr)
    {
        var t = new Track(sr, (int)(0.95 * sr), false);
        (double at, int midi)[] notes = { (0.00, 69), (0.07, 73), (0.14, 76), (0.21, 81) };
        foreach (var (at, midi) in notes) Voices.Keys(t, at, 0.35, midi, 0.7);
        Voices.Bell(t, 0.21, 93, 0.35, 0.3);
        var clip = Effects.WithRoom(t, 0.7, 0.3, 0.2);
        Effects.FadeOut(clip, 0.25, sr);
        return clip;
    }

    // A floor unlocked: the key turns (two ticks), the bolt draws back with a clunk, and a chime rings out.
    public static double[] Unlock(int sr)
    {
        var t = new Track(sr, (int)(1.0 * sr), false);
        Effects.Click(t, 0.000, 0.6, 511);
        Effects.Click(t, 0.070, 0.8, 512);
        Effects.Clunk(t, 0.120, 0.7, 513);
        Voices.Bell(t, 0.22, 86, 0.45, 0.3);
        Voices.Bell(t, 0.29, 91, 0.55, 0.4);
        var clip = Effects.WithRoom(t, 0.7, 0.3, 0.2);
        Effects.FadeOut(clip, 0.25, sr);
        return clip;
    }

    // The day's level won: a brighter call than the tower's win, a rising brass run in D into a held chord,
    // bells climbing over it.
    public static double[] DailyWin(int sr)
    {
        var t = new Track(sr, (int)(1.9 * sr), false);
        (double at, int midi)[] run = { (0.00, 69), (0.09, 74), (0.18, 78), (0.27, 81) };
        foreach (var (at, midi) in run) Voices.Brass(t, at, 0.08, midi, 0.7);
        double hit = 0.38, hold = 0.9;
        Voices.Brass(t, hit, hold, 86, 0.85);
        foreach (int m in new[] { 62, 66, 69, 74 }) Voices.Brass(t, hit, hold, m, 0.4);
        Drums.Kick(t, hit, 0.7, 0.45);
        Drums.Crash(t, hit, 0.1, 93, 0.6);
        (double at, int midi)[] bells = { (0.55, 93), (0.63, 98), (0.71, 102), (0.79, 105) };
        foreach (var (at, midi) in bells) Voices.Bell(t, at, midi, 0.22, 0.3);
        var clip = Effects.WithRoom(t, 0.8, 0.3, 0.22);
        Effects.FadeOut(clip, 0.25, sr);
        return clip;
    }
}
