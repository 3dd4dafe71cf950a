namespace Kiv;

/// <summary>
/// The player's text size: every text of the game is drawn this much larger, and a text that then leaves its
/// box is broken or shrunk until it fits, so a larger size never pushes a word over a frame or a button.
/// </summary>
public static class KivTextSize
{
    public const int NORMAL = 0, LARGE = 1, LARGER = 2;
    /// <summary>The sizes by name, as the command line takes them.</summary>
    public static readonly string[] NAMES = { "normal", "large", "larger" };

    public static float Scale(int size) => size switch
    {
        LARGE => 1.25f,
        LARGER => 1.5f,
        _ => 1,
    };

    /// <summary>A stored size, or normal for anything a damaged store may hold.</summary>
    public static int Valid(int size) => size is >= NORMAL and <= LARGER ? size : NORMAL;

    /// <summary>The size of that name, or -1.</summary>
    public static int Parse(string name) => Array.IndexOf(NAMES, name);
}
