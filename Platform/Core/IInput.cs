using System.Numerics;

namespace Kiv.Platform;

public interface IInput
{
    bool MousePresent { get; }
    bool TouchSupported { get; }
    /// <summary>Whether touches also arrive as mouse events; the game turns this off.</summary>
    bool SimulateMouseWithTouches { get; set; }
    bool GetMouseButtonDown(int button);
    bool GetMouseButton(int button);
    bool GetMouseButtonUp(int button);
    /// <summary>Pointer position in window pixels, origin bottom-left.</summary>
    Vector2 MousePosition { get; }
    int TouchCount { get; }
    Touch GetTouch(int index);
    /// <summary>The back key (Escape) went down this frame.</summary>
    bool BackKeyDown { get; }
    /// <summary>The key went down this frame.</summary>
    bool GetKeyDown(Key key);
    /// <summary>Wheel notches this frame; negative is the wheel turned towards the player.</summary>
    float MouseWheel { get; }
    /// <summary>Some key the game answers went down this frame.</summary>
    bool AnyKeyDown { get; }
    /// <summary>The gamepad button went down this frame.</summary>
    bool GetPadDown(PadButton button);
    /// <summary>The gamepad button is held.</summary>
    bool GetPad(PadButton button);
    /// <summary>The left stick, each axis -1 to 1, y positive downwards.</summary>
    Vector2 PadStick { get; }
    /// <summary>The right stick or the triggers, -1 to 1: positive scrolls towards the deeper floors.</summary>
    float PadScroll { get; }
}
