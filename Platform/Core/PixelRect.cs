namespace Kiv.Platform;

/// <summary>A rectangle in whole pixels; for the safe area y is measured from the window's top.</summary>
public struct PixelRect
{
    public int x, y, width, height;
    public PixelRect(int x, int y, int width, int height) { this.x = x; this.y = y; this.width = width; this.height = height; }
}
