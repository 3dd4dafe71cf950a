using Kiv.Platform;
namespace Kiv;
// Placeholder until the real class lands; members match what KivGame calls.
public class KivFont
{
    public void Load(float scale) { }
    public Vec2 GetTextSize(string text, float scale = -1) => Vec2.Zero;
    public void Draw(string text, float x, float y, Color color, float scale = -1, int fx = -1, float opacity = 1) { }
}
public class KivBreakTextInfo
{
    public List<string> m_texts = new();
    public List<Rec2> m_lineRects = new();
    public float GetHeight() => 0;
    public static void Break(KivBreakTextInfo info, string text, float maxRowWidth, float textScale, int reading) { }
}
