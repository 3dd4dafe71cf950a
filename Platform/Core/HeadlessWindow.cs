namespace Kiv.Platform.Headless;

public sealed class HeadlessWindow : IWindow
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public PixelRect? Safe;
    public PixelRect SafeArea => Safe ?? new PixelRect(0, 0, Width, Height);
    public bool KeepAwake { get; set; }
}
