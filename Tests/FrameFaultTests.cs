using Kiv.Platform;
using Kiv.Platform.Headless;

namespace Kiv.Tests;

/// <summary>A frame that throws: the runner's two policies, and the game's input after the fault.</summary>
[Collection("game")]
public class FrameFaultTests
{
    /// <summary>Throws in the frames listed, from the update or the drawing hook.</summary>
    sealed class FaultyHooks : IFrameHooks
    {
        public Func<int, bool> ThrowInUpdate = _ => false, ThrowInDraw = _ => false;
        public int Updates, Draws;
        public void OnCreate(IPlatform platform) { }
        public void OnStart() { }
        public void OnUpdate() { if (ThrowInUpdate(Updates++)) throw new InvalidOperationException("update broke"); }
        public void OnPostRender() { if (ThrowInDraw(Draws++)) throw new InvalidOperationException("draw broke"); }
    }

    static (FrameRunner runner, StringWriter err) Runner(IFrameHooks hooks, FrameFaults faults, int frames = 0, int maxFailing = 100)
    {
        var err = new StringWriter();
        var backend = new HeadlessBackend(GameHarness.FindAssets(), TextWriter.Null);
        var runner = new FrameRunner(backend, hooks,
            new RunOptions { Step = 1f / 60, Frames = frames, Faults = faults, MaxFailingFrames = maxFailing, Out = TextWriter.Null, Err = err });
        runner.Start();
        return (runner, err);
    }

    [Fact]
    public void StopLetsTheExceptionOut()
    {
        var (runner, _) = Runner(new FaultyHooks { ThrowInDraw = f => f == 2 }, FrameFaults.Stop);
        Assert.True(runner.Step());
        Assert.True(runner.Step());
        var e = Assert.Throws<InvalidOperationException>(() => runner.Step());
        Assert.Equal("draw broke", e.Message);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ContinueReportsEachFailingFrameInOneEntryAndRunsOn(bool inUpdate)
    {
        Func<int, bool> odd = f => f % 2 == 1;
        var hooks = inUpdate ? new FaultyHooks { ThrowInUpdate = odd } : new FaultyHooks { ThrowInDraw = odd };
        var (runner, err) = Runner(hooks, FrameFaults.Continue, frames: 10);
        while (runner.Step()) { }
        Assert.Equal(10, runner.FrameCount);
        Assert.False(runner.Failed);
        Assert.Equal(5, err.ToString().Split('\n').Count(l => l.StartsWith("kiv: error in frame ")));
        // A frame whose update threw is not drawn; one whose drawing threw updated first.
        Assert.Equal(inUpdate ? (10, 5) : (10, 10), (hooks.Updates, hooks.Draws));
    }

    [Fact]
    public void ContinueStopsAfterTheLimitOfFailingFramesInARow()
    {
        // Two bad frames, a good one, then nothing but bad ones: the count starts again after the good one.
        var (runner, err) = Runner(new FaultyHooks { ThrowInUpdate = f => f != 2 }, FrameFaults.Continue, maxFailing: 5);
        int frames = 0;
        while (runner.Step()) Assert.True(++frames < 100);
        Assert.True(runner.Failed);
        Assert.Equal(8, runner.FrameCount);
        Assert.Contains("5 frames in a row failed; stopping", err.ToString());
    }

    /// <summary>A popup that counts the clicks on its body and then breaks.</summary>
    sealed class BrokenPopup : KivPopup
    {
        public int Clicks;
        public override bool OnUpdate()
        {
            if (G.m_input.IsClicked(m_rcBody))
            {
                Clicks++;
                throw new InvalidOperationException("popup broke");
            }
            return true;
        }
    }

    [Fact]
    public void AClickOnAPopupThatThrowsIsHandledOnce()
    {
        var h = new GameHarness();
        h.Options.Faults = FrameFaults.Continue;
        h.Frames(3);
        var popup = new BrokenPopup();
        h.Game.OpenPopup(popup);
        h.Frame();
        h.Click(popup.m_rcBody);
        h.Frames(10);
        Assert.Equal(1, popup.Clicks);
        Assert.Single(h.Err.ToString().Split('\n'), l => l.Contains("popup broke"));
    }
}
