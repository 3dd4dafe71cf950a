namespace Kiv.Platform;

/// <summary>What a backend reads off its devices once per frame, before the game sees it.</summary>
public struct RawInput
{
    /// <summary>Pointer in window pixels, origin top-left.</summary>
    public float MouseX, MouseY;
    public bool MouseHeld;
    public bool BackPressed;
    public bool MousePresent;
    /// <summary>Keys that went down this frame.</summary>
    public KeyPresses Keys;
    public bool AltHeld;
    /// <summary>Wheel notches this frame; negative is the wheel turned towards the player.</summary>
    public float Wheel;
    /// <summary>The window has lost the focus or is minimised; a default sample has the focus.</summary>
    public bool Unfocused;
    /// <summary>Gamepad buttons that went down this frame, and those held, of every pad plugged in.</summary>
    public PadButton PadPressed, PadHeld;
    /// <summary>The left stick, each axis -1 to 1, y positive downwards.</summary>
    public float StickX, StickY;
    /// <summary>The right stick or the triggers: positive scrolls down, towards the deeper floors.</summary>
    public float PadScroll;
}
