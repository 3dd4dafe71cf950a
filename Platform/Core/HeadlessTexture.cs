namespace Kiv.Platform.Headless;

// A platform with no window and no GPU: fixed steps, a scripted pointer, an in-memory store,
// and a record of what was drawn and played that tests can read.
public sealed class HeadlessTexture : IRenderTarget
{
    public int Width { get; set; }
    public int Height { get; set; }
    public string Name { get; set; }
    public bool IsRenderTarget;
    public override string ToString() => Name;
}
