using System.Numerics;

namespace Kiv.Platform;

/// <summary>A colour of four floats from 0 to 1.</summary>
public struct Color
{
    public float r, g, b, a;
    public Color(float r, float g, float b, float a) { this.r = r; this.g = g; this.b = b; this.a = a; }
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public override readonly string ToString() => $"({r}, {g}, {b}, {a})";
}

/// <summary>An 8-bit RGBA vertex colour.</summary>
public struct Color32
{
    public byte r, g, b, a;
    public Color32(byte r, byte g, byte b, byte a) { this.r = r; this.g = g; this.b = b; this.a = a; }
}

/// <summary>A rectangle in whole pixels; for the safe area y is measured from the window's top.</summary>
public struct PixelRect
{
    public int x, y, width, height;
    public PixelRect(int x, int y, int width, int height) { this.x = x; this.y = y; this.width = width; this.height = height; }
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }
public enum TouchType { Direct, Indirect, Stylus }

/// <summary>One finger on the screen; position in window pixels, origin bottom-left.</summary>
public struct Touch
{
    public Vector2 position;
    public TouchPhase phase;
    public TouchType type;
}
