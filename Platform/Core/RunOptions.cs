namespace Kiv.Platform;

public sealed class RunOptions
{
    /// <summary>Quit after this many frames; 0 runs until the game quits or the window closes.</summary>
    public int Frames { get; set; }
    /// <summary>Fixed seconds per frame; 0 uses real time.</summary>
    public float Step { get; set; }
    public string? ScreenshotPath { get; set; }
    public Script? Script { get; set; }
    public bool Bench { get; set; }
    /// <summary>
    /// Whether the game may stop play to show a card about something new; the program turns it on for a player
    /// and for a script that starts with "tutorial on".
    /// </summary>
    public bool Tutorial { get; set; }
    /// <summary>Whether a frame that throws ends the run or is reported and skipped.</summary>
    public FrameFaults Faults { get; set; } = FrameFaults.Stop;
    /// <summary>With Continue, the run ends after this many failing frames in a row.</summary>
    public int MaxFailingFrames { get; set; } = 100;
    public TextWriter Out { get; set; } = Console.Out;
    public TextWriter Err { get; set; } = Console.Error;
}
