/*
 * Checks that losing the window's focus halts the clock, the hero's walk and the music, and that
 * regaining it carries them on. Focus is switched either by Script, which plants commands on
 * coming frames of the runner, or by the backend's Unfocused flag. A scripted switch acts when its
 * frame runs, so a test has to run frames after planting it.
 */
using Kiv.Platform;

namespace Kiv.Tests;

/// <summary>A window in the background stands the game still and it goes on where it was.</summary>
[Collection("game")]
public class FocusTests
{
    const string TwoLadders = "$#....#. .#....#. .=......";

    /// <summary>A script from the runner's next frame on: (frames from now, command).</summary>
    static void Script(GameHarness h, params (int after, string command)[] lines)
    {
        // Adding the frame count turns the offsets into the absolute frame numbers a script line
        // takes: at count 40, (60, "focus on") becomes "at 100 focus on".
        int now = h.Runner.FrameCount;
        h.Options.Script = Kiv.Platform.Script.Parse(lines.Select(l => $"at {now + l.after} {l.command}").ToList(), "test");
    }

    [Fact]
    public void FocusOffFreezesClockWalkAndMusicAndFocusOnGoesOnFromThere()
    {
        var f = new LevelFixture();
        f.Load(TwoLadders);
        f.UntilReady();
        f.Click('B');
        f.H.Frames(3);
        var audio = f.H.Backend.Audio;
        Assert.True(audio.IsPlaying);
        Script(f.H, (0, "focus off"), (60, "focus on"));

        f.H.Frame();
        float time = f.Game.m_time, x = f.Level.m_posHero;
        f.H.Frames(50);
        Assert.True(f.H.Runner.Paused);
        Assert.Equal(time, f.Game.m_time);
        Assert.Equal(x, f.Level.m_posHero);
        Assert.False(audio.IsPlaying);
        Assert.Equal("pause", audio.Calls[^1]);

        // Offsets 0 to 50 have run by now, so these ten end on offset 60, the frame that brings
        // the focus back.
        f.H.Frames(10);
        Assert.False(f.H.Runner.Paused);
        Assert.True(audio.IsPlaying);
        Assert.Equal("resume", audio.Calls[^1]);
        Assert.True(f.Game.m_time > time);
        Assert.True(f.Level.m_posHero > x);
        f.FramesWhile(() => f.Level.m_moving);
        Assert.Equal(6, f.HeroCol);
    }

    [Fact]
    public void MusicSwitchedOffStaysOffAcrossAFocusChange()
    {
        var h = Progress.Start(Progress.Store(("noMusic", 1)));
        Script(h, (0, "focus off"), (5, "focus on"));
        h.Frames(10);
        Assert.False(h.Backend.Audio.IsPlaying);
        Assert.DoesNotContain("resume", h.Backend.Audio.Calls);
    }

    [Theory]
    [InlineData(1f / 60, false)]
    [InlineData(0f, true)]
    public void TheRealWindowsFocusCountsOnlyInRealTimeRuns(float step, bool stands)
    {
        var h = Progress.Start(step: step);
        h.Backend.Unfocused = true;
        h.Frame();
        float time = h.Game.m_time;
        // With step 0 the clock follows real time, so without a wait an unchanged time would prove
        // little.
        Thread.Sleep(20);
        h.Frames(3);
        Assert.Equal(stands, h.Game.m_time == time);
        Assert.Equal(stands, h.Runner.Paused);
        h.Backend.Unfocused = false;
        Thread.Sleep(20);
        h.Frame();
        Assert.True(h.Game.m_time > time);
    }
}
