namespace Kiv.ReleaseTool;

/// <summary>
/// The player's README.txt of each archive: Tools/packaging/README.txt with what differs between the
/// systems filled in (how to start the game, the command as it is typed there, where progress is kept,
/// how to remove it). Windows gets CRLF line ends, for Notepad.
/// </summary>
public static class Readme
{
    /// <summary>
    /// Each value replaces the mark of the same name in capitals. Values may span lines, broken
    /// with a bare \n that Render converts where needed, and must not contain '@'.
    /// </summary>
    sealed record Texts(string Start, string Where, string Command, string Progress, string Remove);

    /// <summary>
    /// A rid added to Layout.Rids needs an arm here too, or it is refused by a message that lists
    /// it as known.
    /// </summary>
    static Texts For(string rid) => rid switch
    {
        "linux-x64" => new(
            "Unpack the archive and run ./Kiv in its folder. To install Kiv for yourself, run ./install.sh\n" +
            "there: it copies the game into ~/.local/share/kiv and adds a menu entry, icons and a\n" +
            "~/.local/bin/kiv launcher.",
            "In a terminal, in the game's folder (once installed, kiv does the same from anywhere):",
            "./Kiv",
            "$XDG_CONFIG_HOME/Kiv/prefs.json, or ~/.config/Kiv/prefs.json when XDG_CONFIG_HOME is not set",
            "Delete the game's folder and ~/.net/Kiv, where the first start unpacks the window library. If\n" +
            "you installed it, ~/.local/share/kiv/install.sh --uninstall takes out the game, its menu entry,\n" +
            "icons and launcher, and ~/.net/Kiv. Your progress stays until you delete it too."),
        "win-x64" => new(
            "Unpack the archive and double-click Kiv.exe. The game is not signed, so the first start may ask\n" +
            "about it: choose \"More info\", then \"Run anyway\".",
            "In a command prompt, in the game's folder:",
            "Kiv.exe",
            @"%APPDATA%\Kiv\prefs.json",
            "Delete the game's folder and %TEMP%\\.net\\Kiv, where the first start unpacks the window\n" +
            "library. Your progress stays until you delete it too."),
        "osx-x64" or "osx-arm64" => new(
            "Unpack the archive and drag Kiv.app into Applications. The game is not notarised, so macOS stops\n" +
            "it the first time: open it once and close the warning with Done. Then open System Settings >\n" +
            "Privacy & Security, choose Open Anyway beside the line about Kiv and confirm with your password.\n" +
            "From then on Kiv opens like any other app.",
            "In Terminal, with Kiv.app in Applications:",
            "/Applications/Kiv.app/Contents/MacOS/Kiv",
            "~/Library/Application Support/Kiv/prefs.json",
            "Move Kiv.app to the Bin and delete ~/.net/Kiv, where the first start unpacks the window\n" +
            "library. Your progress stays until you delete it too."),
        _ => throw new ArgumentException($"no release for '{rid}' (known: {string.Join(", ", Layout.Rids)})"),
    };

    public static string Render(string template, string rid, string version)
    {
        var s = For(rid);
        // Line ends become \n first, so template and inserted text agree whichever way the
        // template was saved.
        string text = template.ReplaceLineEndings("\n")
            .Replace("@VERSION@", version).Replace("@START@", s.Start).Replace("@WHERE@", s.Where)
            .Replace("@COMMAND@", s.Command).Replace("@PROGRESS@", s.Progress).Replace("@REMOVE@", s.Remove);
        if (text.Contains('@')) throw new ArgumentException($"the README template holds an unknown placeholder: {text[text.IndexOf('@')..].Split('\n')[0]}");
        // Converting last also covers the inserted lines.
        return rid.StartsWith("win-", StringComparison.Ordinal) ? text.Replace("\n", "\r\n") : text;
    }
}
