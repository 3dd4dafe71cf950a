/*
 * Stores four colour channels as given, without clamping, and offers common constants.
 */
namespace Kiv.Platform;

/// <summary>A colour of four floats from 0 to 1.</summary>
public struct Color
{
    public float r, g, b, a;
    public Color(float r, float g, float b, float a) { this.r = r; this.g = g; this.b = b; this.a = a; }
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    /// <summary>
    /// Equals default(Color), so a colour never set is transparent, not opaque black.
    /// </summary>
    public static readonly Color Clear = new(0, 0, 0, 0);
    public override readonly string ToString() => $"({r}, {g}, {b}, {a})";
}
