using Kiv.Platform;
using Kiv.Platform.Headless;
using Xunit;

namespace Kiv.Tests;

/// <summary>Tests that touch the game's global state run one at a time.</summary>
[CollectionDefinition("game", DisableParallelization = true)]
public sealed class GameCollection { }

/// <summary>
/// The real game on the headless backend, driven frame by frame through the same runner the program
/// uses. Pointer helpers take canvas units and convert them to window pixels.
/// </summary>
public sealed class GameHarness
{
    public readonly HeadlessBackend Backend;
    public readonly FrameRunner Runner;
    public readonly RunOptions Options;
    public readonly StringWriter Err = new();

    public KivGame Game => G.m_game;
    public HeadlessGraphics Graphics => Backend.Graphics;

    /// <param name="setup">runs on the backend before the game starts (prefs, window size, clock)</param>
    /// <param name="start">false leaves start-up to the caller (Runner.Start())</param>
    public GameHarness(int width = 540, int height = 960, Action<HeadlessBackend> setup = null, bool start = true, float step = 1f / 60)
    {
        Backend = new HeadlessBackend(FindAssets(), Err);
        Backend.Window.Width = width;
        Backend.Window.Height = height;
        setup?.Invoke(Backend);
        Options = new RunOptions { Step = step, Out = TextWriter.Null, Err = Err };
        Runner = new FrameRunner(Backend, new KivCamera(), Options);
        if (start) Runner.Start();
    }

    /// <summary>For the tests that open a real window: their own virtual screen, or the display they run under.</summary>
    public static void NeedDisplay() => VirtualDisplay.Ensure();

    /// <summary>The Assets folder copied beside the test assembly.</summary>
    public static string FindAssets() => Path.Combine(AppContext.BaseDirectory, "Assets");

    public float Step { get => Options.Step; set => Options.Step = value; }

    public void Frame() => Runner.Step();

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Runner.Step();
    }

    /// <summary>Runs frames until the condition holds; fails after maxFrames.</summary>
    public int FramesUntil(Func<bool> condition, int maxFrames = 2000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Runner.Step();
        }
        throw new Xunit.Sdk.XunitException($"condition not reached in {maxFrames} frames");
    }

    /// <summary>Window pixel (top-left origin) of a canvas point.</summary>
    public (float x, float y) ToWindow(float cx, float cy)
    {
        var g = Game;
        return (cx / g.m_scaleClientToGame + g.m_rcClient.x, cy / g.m_scaleClientToGame + g.m_rcClient.y);
    }

    public void PointerAt(float cx, float cy)
    {
        var (x, y) = ToWindow(cx, cy);
        Backend.PointerX = x;
        Backend.PointerY = y;
    }

    public void Press(float cx, float cy) { PointerAt(cx, cy); Backend.PointerHeld = true; Frame(); }
    public void MoveTo(float cx, float cy) { PointerAt(cx, cy); Frame(); }
    public void Release(float cx, float cy) { PointerAt(cx, cy); Backend.PointerHeld = false; Frame(); }

    /// <summary>Press in one frame, release in the next, at the same canvas point. The click is seen in the release frame.</summary>
    public void Click(float cx, float cy) { Press(cx, cy); Release(cx, cy); }

    public void Click(Rec2 rc) => Click(rc.CenterX(), rc.CenterY());

    public void BackKey() { Backend.Back = true; Frame(); }

    /// <summary>One frame with the key pressed (and Alt held when asked).</summary>
    public void PressKey(Key key, bool alt = false)
    {
        Backend.Keys.Add(key);
        Backend.AltHeld = alt;
        Frame();
        Backend.AltHeld = false;
    }

    /// <summary>One frame with the wheel turned by the notches.</summary>
    public void Wheel(float notches) { Backend.Wheel = notches; Frame(); }

    /// <summary>Draws of the frames run while recording.</summary>
    public List<DrawRecord> Record(Action frames)
    {
        Graphics.Draws.Clear();
        Graphics.Recording = true;
        try { frames(); }
        finally { Graphics.Recording = false; }
        return new List<DrawRecord>(Graphics.Draws);
    }
}
