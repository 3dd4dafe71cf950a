/*
 * Keeps a colour and textures by slot name, with MainTexture stored in the "_MainTex" slot. A
 * successful SetPass makes this material the one that HeadlessGraphics records for later draws.
 */
namespace Kiv.Platform.Headless;

public sealed class HeadlessMaterial : IMaterial
{
    readonly HeadlessGraphics m_gfx;
    readonly Dictionary<string, ITexture?> m_slots = new();
    public HeadlessMaterial(HeadlessGraphics gfx, IShader shader) { m_gfx = gfx; Shader = shader; }
    public IShader Shader { get; }
    public Color Color { get; set; } = Color.White;
    public ITexture? MainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }
    public void SetTexture(string slot, ITexture? texture) => m_slots[slot] = texture;
    public ITexture? GetTexture(string slot) => m_slots.TryGetValue(slot, out var t) ? t : null;
    public int PassCount { get; set; } = 1;
    public bool SetPass(int pass)
    {
        // With the default PassCount of 1 only pass 0 is accepted; a refused pass leaves the
        // earlier material current.
        if (pass < 0 || pass >= PassCount) return false;
        m_gfx.m_pass = this;
        return true;
    }
}
