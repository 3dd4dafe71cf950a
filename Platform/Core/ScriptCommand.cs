namespace Kiv.Platform;

/// <summary>One script line; a key keeps its Key value in X, a wheel its notches, a focus 1 for on and 0 for off,
/// a pad button its PadButton value, a stick its two axes in thousandths.</summary>
public readonly record struct ScriptCommand(int Frame, ScriptAction Action, int X, int Y, string? Path, int Line);
