namespace Kiv.Platform;

/// <summary>The keys the game and the frame loop answer; every other key arrives as nothing. BackTab is Tab with Shift held.</summary>
public enum Key { None, A, B, H, P, R, Digit1, Digit2, Left, Right, Up, Down, PageUp, PageDown, Home, End, Enter, Space, Escape, F11, Tab, BackTab }
