namespace Kiv.Platform;

public readonly record struct ScriptCommand(int Frame, ScriptAction Action, int X, int Y, string? Path, int Line);
