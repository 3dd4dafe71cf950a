namespace Kiv.Platform;

/// <summary>
/// A file the program writes at the player's word (a screenshot). It goes into a folder that is already
/// there: a mistyped path must not leave folders behind, and is better refused before a long run than after.
/// </summary>
public static class OutputFile
{
    /// <summary>Null when the path's folder exists; otherwise why nothing can be written there.</summary>
    public static string? Problem(string path)
    {
        string? dir;
        try { dir = Path.GetDirectoryName(Path.GetFullPath(path)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{path}' is not a usable path ({e.Message})";
        }
        if (dir != null && !Directory.Exists(dir)) return $"no folder '{dir}' to write '{path}' into";
        return null;
    }
}
