namespace Kiv.Platform;

/// <summary>What a backend reads off its devices once per frame, before the game sees it.</summary>
public struct RawInput
{
    /// <summary>Pointer in window pixels, origin top-left.</summary>
    public float MouseX, MouseY;
    public bool MouseHeld;
    public bool BackPressed;
    public bool MousePresent;
}
