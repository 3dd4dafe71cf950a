namespace Kiv.Platform;

public sealed class RunOptions
{
    /// <summary>Quit after this many frames; 0 runs until the game quits or the window closes.</summary>
    public int Frames;
    /// <summary>Fixed seconds per frame; 0 uses real time.</summary>
    public float Step;
    public string ScreenshotPath;
    public Script Script;
    public bool Bench;
    public TextWriter Out = Console.Out;
    public TextWriter Err = Console.Error;
}
