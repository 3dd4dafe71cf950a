namespace Kiv.Platform;

public interface IWindow
{
    int Width { get; }
    int Height { get; }
    /// <summary>The framebuffer's size in device pixels, which a high-density screen makes larger than Width x Height.</summary>
    int PixelWidth => Width;
    int PixelHeight => Height;
    /// <summary>The area not covered by notches or bars, in pixels, y from the top; the whole window on a desktop.</summary>
    PixelRect SafeArea { get; }
    /// <summary>Keeps the screen from dimming or sleeping while the game runs.</summary>
    bool KeepAwake { get; set; }
    /// <summary>The pointer's shape over the window.</summary>
    Cursor Cursor { get; set; }
}
