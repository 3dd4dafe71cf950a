using Kiv.Platform;

namespace Kiv;

/// <summary>A short text, broken into centred lines inside the body, and a close button.</summary>
public class KivPopupMsg : KivPopup
{
    public const float TEXT_SCALE = 1.1f;
    const float MARGIN = 25;

    public int m_state;
    public string m_text;

    // The lines are laid out again only when the text changes.
    readonly KivBreakTextInfo m_info = new();
    string m_brokenText;
    float m_brokenWidth;

    public KivPopupMsg()
    {
        m_height = 300;
        m_caption = "MESSAGE";
        m_text = "";
        ToState(G.STATE_MSG_READY);
    }

    public override string Name => "message";

    public void ToState(int state)
    {
        m_state = state;
        m_timeState = m_time;
    }

    public void SetText(string text) => m_text = text;

    public override bool OnUpdate()
    {
        if (G.m_input.IsClicked(m_rcClose) || G.m_input.IsConfirmKey())
        {
            m_game.ClosePopup(false);
            return false;
        }
        return true;
    }

    void Break()
    {
        float maxRowWidth = m_rcBody.width - 2 * MARGIN;
        if (m_text != m_brokenText || maxRowWidth != m_brokenWidth)
        {
            G.BreakText(m_info, m_text, maxRowWidth, TEXT_SCALE, G.READING_CENTER);
            m_brokenText = m_text;
            m_brokenWidth = maxRowWidth;
        }
    }

    /// <summary>Whether the text's lines, as drawn, stay inside the body's frame.</summary>
    public bool TextFits()
    {
        Break();
        return m_info.GetHeight() <= m_rcBody.height - MARGIN;
    }

    public override void OnDraw()
    {
        base.OnDraw();
        if (string.IsNullOrEmpty(m_text)) return;
        Break();
        float top = m_rcBody.y + m_rcBody.height / 2 - m_info.GetHeight() / 2;
        var texts = m_info.m_texts;
        var rects = m_info.m_lineRects;
        for (int i = 0; i < texts.Count; i++)
        {
            var r = rects[i];
            m_game.m_font.Draw(texts[i], m_rcBody.x + MARGIN + r.x, top + r.y, Color.White, TEXT_SCALE, -1, 1);
            m_game.m_shown.AddText(texts[i], new Rec2(m_rcBody.x + MARGIN + r.x, top + r.y, r.width, r.height), m_rcBody);
        }
    }
}
