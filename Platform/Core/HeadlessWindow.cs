namespace Kiv.Platform.Headless;

public sealed class HeadlessWindow : IWindow
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    /// <summary>Device pixels per window pixel, as on a high-density screen.</summary>
    public float PixelScale { get; set; } = 1;
    public int PixelWidth => (int)(Width * PixelScale);
    public int PixelHeight => (int)(Height * PixelScale);
    /// <summary>A safe area smaller than the window (a phone's notch); null is the whole window.</summary>
    public PixelRect? Safe { get; set; }
    public PixelRect SafeArea => Safe ?? new PixelRect(0, 0, Width, Height);
    public bool KeepAwake { get; set; }
    public Cursor Cursor { get; set; }
}
