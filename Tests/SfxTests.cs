/*
 * Checks which sound effects the game plays for which events, how often and how loud, and that the
 * clips on disk have the right format, length and loudness. The scenario tests look a name up in
 * Events and go through Run, which prepares the level, sets the effects volume, brings the event
 * about and returns the one-shots added since. Tests with a course of their own take the same
 * count of OneShots before they act. SfxClipTests plays no game: it parses the wav files and
 * measures their samples. The shared xUnit collection keeps the game tests from running in
 * parallel with one another.
 */
using Kiv.Platform;

namespace Kiv.Tests;

/// <summary>Every event's effect, played as the player brings the event about, once, at the effects volume.</summary>
[Collection("game")]
public class SfxTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each scenario starts on a
    /// fixture of its own.
    /// </summary>
    readonly LevelFixture f = new();
    KivGame Game => f.Game;
    /// <summary>
    /// The log grows through the whole test, setup included, so a test notes its Count first and
    /// looks only at what comes after.
    /// </summary>
    List<(string clip, float volume)> OneShots => f.H.Backend.Audio.OneShots;

    /// <summary>What leads up to the event, then what brings it about.</summary>
    static readonly Dictionary<string, (Action<LevelFixture> setup, Action<LevelFixture> act)> Events = new()
    {
        ["map button"] = (_ => { }, x => x.H.Click(x.Game.m_map.m_rcSetting)),
        ["level key"] = (x => x.Load("$#....#. .=......"), x => x.H.PressKey(Key.P)),
        ["popup opened"] = (_ => { }, x => { x.Game.ShowSetting(); x.H.Frame(); }),
        ["popup closed"] = (x => { x.Game.ShowSetting(); x.H.Frame(); }, x => x.H.Click(x.Game.m_setting.m_rcClose)),
        ["ladder taken"] = (x => x.Load("$#....#. .=......"), x => x.Click('A')),
        ["two ladders climbed"] = (x => x.Load("$#....#. .#....#. .=......"), x => x.Play("AB")),
        ["fall to the next puzzle"] = (x => x.Load("$#....#. .=...... + $#....#. .=......"), x => x.Play("A")),
        ["slab opens a door"] = (x => { x.Load("$#....#. .D.#..#. |..=...."); x.Play("A"); }, x => x.Click('A')),
        ["slab shuts a door"] = (x => { x.Load("$#....#. .D.#..#. _..=...."); x.Play("A"); }, x => x.Click('A')),
        ["tunnel"] = (x => x.Load("$.1.#.#. #....1#. ...=...."), x => x.Play("A")),
        ["guard steps"] = (x => x.Load("$#....#. .#....#. ....=..<"), x => x.Play("A")),
        ["monster sees him"] = (x => x.Load("$#....#. .#.(#... .=......"), x => x.Play("A")),
        ["guard catches him"] = (x => x.Load("$#....#. >...#.#. ....=..."), x => x.Play("A")),
        ["spikes"] = (x => x.Load("#..$~.#. =......."), x => x.Play("B")),
        ["hint"] = (x => x.Load("$#....#. ..~..=.."), x => x.H.PressKey(Key.H)),
        ["one diamond counted"] = (x => x.Load("$#....#. .=......"), x => { x.Game.ShowResult(G.RESULT_SUCCESS); x.H.Frames(300); }),
        ["two diamonds counted"] = (x => { x.Load("$#....#. .=......"); Array.Fill(x.Level.m_stars, true); },
            x => { x.Game.ShowResult(G.RESULT_SUCCESS); x.H.Frames(300); }),
        ["life bought"] = (x => { x.Game.m_save.m_lives = 2; x.Game.m_save.m_diamonds = 9; x.Game.ShowLifeShop(); x.H.Frame(); },
            x => x.H.Click(x.Game.m_shopLife.m_rcBuy)),
        ["floor earned with stars"] = (x => { x.Load("$#....#. .=......"); x.Game.m_save.m_stars[1] = x.Game.m_save.m_stars[2] = 3; Array.Fill(x.Level.m_stars, true); },
            x => { x.Game.ShowResult(G.RESULT_SUCCESS); x.H.Frame(); }),
        ["floor bought"] = (x => { x.Game.m_save.m_diamonds = 99; x.Game.ShowLockerShop(); x.H.Frame(); },
            x => x.H.Click(x.Game.m_shopLocker.m_rcUnlock)),
        ["daily level won"] = (x => { x.Load("$#....#. .=......"); x.Level.m_daily = 0; }, ReachTheChest),
        ["tower level won"] = (x => x.Load("$#....#. .=......"), ReachTheChest),
    };

    /// <summary>
    /// Runs frames on after the move until m_timeSuccess leaves 0, so that the win has happened
    /// before Run collects the sounds.
    /// </summary>
    static void ReachTheChest(LevelFixture x)
    {
        x.Play("A");
        x.FramesWhile(() => x.Level.m_timeSuccess == 0);
    }

    /// <summary>
    /// Taken from the keys of Events, so a scenario added there is tested for silence at once,
    /// while its row in Heard has to be written by hand.
    /// </summary>
    public static TheoryData<string> Scenarios => new(Events.Keys);

    /// <summary>
    /// Scenario, clip and number of plays. A scenario may have several rows, as "popup closed" does
    /// for its close and its click. The two diamond rows differ only in setup: filling m_stars
    /// before the result is shown brings the second diamond, and 300 frames leave time for the
    /// counting. A name missing from Events makes Run throw.
    /// </summary>
    public static TheoryData<string, string, int> Heard => new()
    {
        { "map button", "click", 1 },
        { "level key", "click", 1 },
        { "popup opened", "open", 1 },
        { "popup closed", "close", 1 },
        { "popup closed", "click", 1 },
        { "ladder taken", "choice", 1 },
        { "two ladders climbed", "climb", 2 },
        { "fall to the next puzzle", "land", 1 },
        { "slab opens a door", "door_open", 1 },
        { "slab shuts a door", "door_shut", 1 },
        { "tunnel", "tunnel", 1 },
        { "guard steps", "guard_step", 1 },
        { "monster sees him", "alert", 1 },
        { "guard catches him", "alert", 1 },
        { "spikes", "spikes", 1 },
        { "hint", "hint", 1 },
        { "one diamond counted", "diamond", 1 },
        { "two diamonds counted", "diamond", 2 },
        { "life bought", "life", 1 },
        { "floor bought", "unlock", 1 },
        { "floor earned with stars", "unlock", 1 },
        { "daily level won", "daily_win", 1 },
    };

    /// <summary>
    /// The volume is set after the setup, so nothing the setup does to the save can replace it, and
    /// the count is taken last, so sounds from the setup are left out. That is why setups that open
    /// a popup also run a frame: its opening sound then falls before the count.
    /// </summary>
    List<(string clip, float volume)> Run(string scenario, int effectsVolume)
    {
        var (setup, act) = Events[scenario];
        setup(f);
        Game.m_save.m_effectsVolume = effectsVolume;
        int before = OneShots.Count;
        act(f);
        return OneShots.Skip(before).ToList();
    }

    /// <summary>
    /// Only the named clip is compared, so other sounds of the same act do not matter here. The
    /// saved volume is a percentage and the played one a fraction: 60 must arrive as 0.6.
    /// </summary>
    [Theory]
    [MemberData(nameof(Heard))]
    public void EachEventPlaysItsEffectAsOftenAsItHappensAtTheEffectsVolume(string scenario, string clip, int times)
    {
        var heard = Run(scenario, 60);
        Assert.Equal(Enumerable.Repeat(("Audio/" + clip, 0.6f), times), heard.Where(s => s.clip == "Audio/" + clip));
    }

    /// <summary>
    /// Stricter than the test above: at volume 0 no one-shot of any name may reach the audio
    /// source, not even one at zero volume.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenarios))]
    public void WithTheEffectsOffNoEventPlaysAnything(string scenario)
    {
        Assert.Empty(Run(scenario, 0));
    }

    /// <summary>
    /// Both scenarios load the same level and win it the same way; only m_daily = 0 in the first
    /// one's setup tells them apart. Each must play its own clip exactly once and the other's not
    /// at all.
    /// </summary>
    [Theory]
    [InlineData("daily level won", "Audio/daily_win", "Audio/success")]
    [InlineData("tower level won", "Audio/success", "Audio/daily_win")]
    public void TheDaysWinHasItsOwnCallInPlaceOfTheTowersFanfare(string scenario, string heard, string unheard)
    {
        var clips = Run(scenario, 100).ConvertAll(s => s.clip);
        Assert.Single(clips, heard);
        Assert.DoesNotContain(unheard, clips);
    }

    /// <summary>
    /// Several doors moving the same way in one frame must share one sound, while opening and
    /// shutting remain two separate events.
    /// </summary>
    [Fact]
    public void DoorsASlabMovesTogetherAreHeardOnceEachWay()
    {
        // The slab opens the two shut doors and shuts the open one in the same frame.
        f.Load("$#....#. .D.#..#. |_|=....");
        f.Play("A");
        int before = OneShots.Count;
        f.Click('A');
        // The click on the ladder has a sound of its own, so only clips with the door prefix are
        // kept.
        var doors = OneShots.Skip(before).Select(s => s.clip).Where(c => c.StartsWith("Audio/door", StringComparison.Ordinal));
        // Sorting makes the check independent of which of the two sounds the game plays first.
        Assert.Equal(new[] { "Audio/door_open", "Audio/door_shut" }, doors.Order());
    }

    /// <summary>
    /// The same card popup stays on top when Enter moves on to the next card, so there must be no
    /// closing sound. The order counts too: the click comes before the opening.
    /// </summary>
    [Fact]
    public void TheNextCardIsHeardOpeningNotClosing()
    {
        Game.m_card.OpenAll();
        f.H.Frame();
        int before = OneShots.Count;
        f.H.PressKey(Key.Enter);
        Assert.Same(Game.m_card, Game.GetPopup());
        Assert.Equal(new[] { "Audio/click", "Audio/open" }, OneShots.Skip(before).Select(s => s.clip));
    }

    /// <summary>
    /// The frame after ShowSetting puts the popup's opening sound before the count, which leaves
    /// just the sounds of the two clicks.
    /// </summary>
    [Fact]
    public void TheEffectsSliderLetGoClicksAtItsNewVolumeAndSwitchedOffIsSilent()
    {
        Game.ShowSetting();
        f.H.Frame();
        var s = Game.m_setting;
        var track = s.m_rcEffectsTrack;
        int before = OneShots.Count;
        // A click at 30% of the track's width sets the volume to 0.3. The single sound must
        // already have that volume, so the new value has to be stored before the click is played.
        f.H.Click(track.x + track.width * 0.3f, track.CenterY());
        Assert.Equal(new[] { ("Audio/click", 0.3f) }, OneShots.Skip(before));
        before = OneShots.Count;
        // Switching off sets the volume to 0 before the button's own click would sound, so even
        // that click is not heard.
        f.H.Click(s.m_rcSound);
        Assert.Equal(0, Game.m_save.m_effectsVolume);
        Assert.Equal(before, OneShots.Count);
    }

    /// <summary>Counts one-shots without keeping them, so that only the game's side of playing one is weighed.</summary>
    sealed class CountingAudio : IAudioSource
    {
        public int OneShots;
        public IAudioClip Clip { get; set; }
        public bool Loop { get; set; }
        public bool IsPlaying => false;
        public float Volume { get; set; }
        public void Play() { }
        public void Stop() { }
        public void Pause() { }
        public void Resume() { }
        public void PlayOneShot(IAudioClip clip, float volume) => OneShots++;
    }

    /// <summary>
    /// Counts on the fixture starting with the effects switched on, as with volume 0 nothing would
    /// reach the counter.
    /// </summary>
    [Fact]
    public void EveryEventSoundsOnceInEachFrameWithoutAllocating()
    {
        var audio = new CountingAudio();
        G.m_audio = audio;
        var sfx = Game.m_sfx;
        void Frames(int n)
        {
            for (int k = 0; k < n; k++)
            {
                // Each event is asked for twice per frame, yet only one sound may come of it;
                // AfterUpdate closes the frame.
                for (int e = 0; e < KivSfx.COUNT; e++) { sfx.Play(e); sfx.Play(e); }
                sfx.AfterUpdate(Game);
            }
        }
        // A warm-up, so that compiling the methods and other first-time costs fall outside the
        // measured bursts.
        Frames(2);
        // The best of a few bursts, as the frame cost tests take it: the runtime may allocate now and then.
        long best = long.MaxValue;
        for (int k = 0; k < 5; k++)
        {
            // This counter covers the current thread only, so allocations on other threads do not
            // disturb the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frames(20);
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // An allocation made in each frame would show in all five bursts, so one burst of 20
        // frames at zero is proof enough.
        Assert.Equal(0, best);
        // 2 warm-up frames and 5 bursts of 20 make 102 frames, with one sound per event in each.
        // Twice that number would mean that repeated requests are no longer merged.
        Assert.Equal(102 * KivSfx.COUNT, audio.OneShots);
    }

    /// <summary>The clips whose steps or rush follow a move of the game's: each lasts exactly that move.</summary>
    [Theory]
    [InlineData(KivSfx.CLIMB)]
    [InlineData(KivSfx.TUNNEL)]
    [InlineData(KivSfx.GUARD_STEP)]
    public void AMoveSoundLastsAsLongAsTheMove(int e)
    {
        var clip = Game.m_sfx.Clip(e);
        Assert.NotNull(clip);
        // Compared to three decimals, in seconds. Whoever changes HERO_DURATION must also supply
        // clips of the new length.
        Assert.Equal(G.HERO_DURATION, clip.Length, 3);
    }
}

/// <summary>The committed clips the game plays by event: small, in the effects' format, and never louder than the first four.</summary>
public class SfxClipTests
{
    /// <summary>
    /// The yardstick for loudness. Making one of these louder can raise the limit for the other
    /// clips.
    /// </summary>
    static readonly string[] First = { "fail", "slab", "star", "success" };

    /// <summary>
    /// Reads one 16-bit sample per frame, which is right for mono only; the test checks the format
    /// of its clip before it measures the samples.
    /// </summary>
    static (WavFile wav, short[] pcm) Read(string name)
    {
        byte[] bytes = File.ReadAllBytes(Path.Combine(GameHarness.FindAssets(), "Audio", name + ".wav"));
        var wav = WavFile.Parse(bytes, WavFile.MAX_EFFECT_BYTES, out string error);
        Assert.True(wav != null, name + ": " + error);
        var pcm = new short[wav.FrameCount];
        // BlockCopy counts in bytes, hence twice the number of samples.
        Buffer.BlockCopy(bytes, wav.DataOffset, pcm, 0, pcm.Length * 2);
        return (wav, pcm);
    }

    /// <summary>Peak, whole RMS and the RMS of the loudest 0.3 s, as full-scale fractions.</summary>
    static (double peak, double rms, double loud) Loudness(short[] p, int rate)
    {
        // At 44100 Hz the window is 13230 samples. A shorter clip is its own window, and its
        // loudest part then equals its whole RMS.
        int w = Math.Min(p.Length, (int)(0.3 * rate));
        double peak = 0, all = 0, sum = 0, best = 0;
        for (int i = 0; i < p.Length; i++)
        {
            double v = p[i] / 32767.0;
            peak = Math.Max(peak, Math.Abs(v));
            all += v * v;
            sum += v * v;
            // Keeps sum to the last w squares: with w = 3, sample 3 comes in and sample 0 drops
            // out.
            if (i >= w) sum -= (p[i - w] / 32767.0) * (p[i - w] / 32767.0);
            // Before sample w - 1 the window is not yet full and its sum does not count.
            if (i >= w - 1) best = Math.Max(best, sum);
        }
        return (peak, Math.Sqrt(all / p.Length), Math.Sqrt(best / w));
    }

    /// <summary>
    /// Taken from the game's own list, so a clip added there is checked here too.
    /// </summary>
    public static TheoryData<string> Clips => new(KivSfx.CLIPS);

    [Theory]
    [MemberData(nameof(Clips))]
    public void AClipIsAShortMonoEffectNoLouderThanTheLoudestOfTheFirstFour(string name)
    {
        var (wav, pcm) = Read(name);
        Assert.Equal((1, 1, 44100, 16), (wav.Format, wav.Channels, wav.SampleRate, wav.BitsPerSample));
        Assert.InRange(wav.Length, 0.05f, 2f);

        // The highest value is taken for each measure separately, so the limits for peak and RMS
        // may come from different clips.
        var limit = First.Select(n => Read(n)).Select(r => Loudness(r.pcm, 44100)).ToList();
        var (peak, rms, loud) = Loudness(pcm, 44100);
        // One step of the 16-bit rounding either way.
        const double lsb = 1.0 / 32767;
        Assert.True(peak <= limit.Max(l => l.peak) + lsb, $"{name} peaks at {20 * Math.Log10(peak):0.00} dBFS");
        Assert.True(rms <= limit.Max(l => l.rms) + lsb, $"{name} has an RMS of {20 * Math.Log10(rms):0.00} dBFS");
        Assert.True(loud <= limit.Max(l => l.loud) + lsb, $"{name} is {20 * Math.Log10(loud):0.00} dBFS over its loudest 0.3 s");
    }
}
