namespace Kiv.Platform;

/// <summary>Keys by the name printed on them, as scripts and the help text write them.</summary>
public static class KeyNames
{
    static readonly (string name, Key key)[] s_names =
    {
        ("A", Key.A), ("B", Key.B), ("H", Key.H), ("P", Key.P), ("R", Key.R), ("1", Key.Digit1), ("2", Key.Digit2),
        ("Left", Key.Left), ("Right", Key.Right), ("Up", Key.Up), ("Down", Key.Down),
        ("PageUp", Key.PageUp), ("PageDown", Key.PageDown), ("Home", Key.Home), ("End", Key.End),
        ("Enter", Key.Enter), ("Space", Key.Space), ("Escape", Key.Escape), ("F11", Key.F11),
        ("Tab", Key.Tab), ("Shift+Tab", Key.BackTab),
    };

    /// <summary>Every name, in the order of the help text.</summary>
    public static IEnumerable<string> All => s_names.Select(n => n.name);

    /// <summary>Letter case does not matter: "pageup" is PageUp.</summary>
    public static bool TryParse(string name, out Key key)
    {
        foreach (var (n, k) in s_names)
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) { key = k; return true; }
        key = Key.None;
        return false;
    }
}
