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
}
