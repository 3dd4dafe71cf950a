namespace Kiv.Platform;

/// <summary>
/// Window sides the program accepts from the command line and from scripts. Larger windows crash the
/// X server or the driver instead of failing cleanly, and below 64 pixels the game has nothing to show.
/// </summary>
public static class WindowSize
{
    public const int Min = 64, Max = 16384;

    public static bool Fits(int width, int height) => width >= Min && width <= Max && height >= Min && height <= Max;
}
