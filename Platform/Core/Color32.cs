namespace Kiv.Platform;

/// <summary>An 8-bit RGBA vertex colour.</summary>
public struct Color32
{
    public byte r, g, b, a;
    public Color32(byte r, byte g, byte b, byte a) { this.r = r; this.g = g; this.b = b; this.a = a; }
}
