using Raylib_cs;

namespace Kiv.Platform.RaylibBackend;

public sealed class RaylibWindow : IWindow
{
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public int PixelWidth => Raylib.GetRenderWidth();
    public int PixelHeight => Raylib.GetRenderHeight();
    public PixelRect SafeArea => new(0, 0, Width, Height);
    // A desktop does not dim the screen of a window being played with the mouse; nothing to do.
    public bool KeepAwake { get; set; }

    Cursor m_cursor;

    // The game sets the shape every frame; the system is asked only when it changes.
    public Cursor Cursor
    {
        get => m_cursor;
        set
        {
            if (value == m_cursor) return;
            m_cursor = value;
            Raylib.SetMouseCursor(value == Cursor.Hand ? MouseCursor.PointingHand : MouseCursor.Default);
        }
    }
}
