using System.Numerics;

namespace Kiv.Platform;

/// <summary>One finger on the screen; position in window pixels, origin bottom-left.</summary>
public struct Touch
{
    public Vector2 position;
    public TouchPhase phase;
    public TouchType type;
}
