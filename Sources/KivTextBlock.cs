using Kiv.Platform;

namespace Kiv;

/// <summary>
/// A text laid out in a box for any language: broken into lines as wide as the box, then made smaller until
/// the lines fit its height too (a word wider than the box shrinks the text rather than leaving it). Laid out
/// again only when the text, the box or the text size changes, so drawing it allocates nothing.
/// </summary>
public sealed class KivTextBlock
{
    // Each try is this much smaller; below half the size asked for, the text goes straight to the size that fits.
    const float STEP = 0.9f, LEAST = 0.5f;

    readonly KivBreakTextInfo m_info = new();
    string m_text;
    Rec2 m_box;
    float m_asked = -1, m_size = -1;
    int m_reading;

    /// <summary>The scale the lines are drawn at, before the text size.</summary>
    public float m_scale;

    /// <summary>How many lines the text took at the last layout.</summary>
    public int Lines => m_info.GetCount();

    public void Draw(KivGame g, string text, Rec2 box, float scale, int reading = G.READING_CENTER, Color? color = null)
    {
        Layout(g.m_font, text, box, scale, reading);
        m_info.Draw(g, box, box, m_scale, color);
    }

    void Layout(KivFont font, string text, Rec2 box, float scale, int reading)
    {
        if (text == m_text && scale == m_asked && font.m_size == m_size && reading == m_reading && Same(box, m_box)) return;
        m_text = text;
        m_asked = scale;
        m_size = font.m_size;
        m_reading = reading;
        m_box = box;
        for (m_scale = scale; ; m_scale *= STEP)
        {
            G.BreakText(m_info, text, box.width, m_scale, reading);
            if (Fits(box)) return;
            if (m_scale * STEP < scale * LEAST) break;
        }
        // Still too large: what it takes for the widest line and the height, until it fits.
        for (int i = 0; i < 4 && !Fits(box); i++)
        {
            float wide = 0;
            foreach (var r in m_info.m_lineRects) wide = Math.Max(wide, r.width);
            float h = m_info.GetHeight();
            float k = Math.Min(wide > box.width ? box.width / wide : 1, h > box.height ? box.height / h : 1);
            m_scale *= k * 0.99f;
            G.BreakText(m_info, text, box.width, m_scale, reading);
        }
    }

    bool Fits(Rec2 box)
    {
        if (m_info.GetHeight() > box.height) return false;
        foreach (var r in m_info.m_lineRects)
            if (r.width > box.width) return false;
        return true;
    }

    static bool Same(Rec2 a, Rec2 b) => a.x == b.x && a.y == b.y && a.width == b.width && a.height == b.height;
}
