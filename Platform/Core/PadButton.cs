namespace Kiv.Platform;

/// <summary>
/// The buttons every gamepad has, by place rather than by the letter printed on them, which differs from
/// one maker to the next: South is the lowest of the four face buttons.
/// </summary>
[Flags]
public enum PadButton
{
    None = 0,
    South = 1 << 0,
    East = 1 << 1,
    West = 1 << 2,
    North = 1 << 3,
    Start = 1 << 4,
    Select = 1 << 5,
    LeftShoulder = 1 << 6,
    RightShoulder = 1 << 7,
    Up = 1 << 8,
    Down = 1 << 9,
    Left = 1 << 10,
    Right = 1 << 11,
}

/// <summary>Pad buttons as scripts and the help text write them.</summary>
public static class PadNames
{
    static readonly (string name, PadButton button)[] s_names =
    {
        ("south", PadButton.South), ("east", PadButton.East), ("west", PadButton.West), ("north", PadButton.North),
        ("start", PadButton.Start), ("select", PadButton.Select), ("lb", PadButton.LeftShoulder), ("rb", PadButton.RightShoulder),
        ("up", PadButton.Up), ("down", PadButton.Down), ("left", PadButton.Left), ("right", PadButton.Right),
    };

    public static IEnumerable<string> All => s_names.Select(n => n.name);

    public static bool TryParse(string name, out PadButton button)
    {
        foreach (var (n, b) in s_names)
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) { button = b; return true; }
        button = PadButton.None;
        return false;
    }
}
