using Kiv.Platform;

namespace Kiv;

/// <summary>
/// A short text, broken into centred lines inside the body's frame, and a close button. A text too long for
/// the frame at the usual scale is drawn smaller, step by step, until it fits.
/// </summary>
public class KivPopupMsg : KivPopup
{
    public const float TEXT_SCALE = 1.1f;
    /// <summary>The smallest scale a long text shrinks to; at that size it still reads in a 360 x 640 window.</summary>
    public const float MIN_SCALE = 0.6f;
    const float SCALE_STEP = 0.05f;
    // Room between the lines and the frame's inner edge.
    const float PAD = 1;

    public int m_state;
    public string m_text;
    /// <summary>The scale the text is drawn at before the text size: TEXT_SCALE unless it had to shrink to fit.</summary>
    public float m_textScale = TEXT_SCALE;

    // The lines are laid out again only when the text or the room changes.
    readonly KivBreakTextInfo m_info = new();
    string m_brokenText;
    Rec2 m_brokenRoom;
    float m_brokenSize;

    public KivPopupMsg()
    {
        m_height = 300;
        m_text = "";
        ToState(G.STATE_MSG_READY);
    }

    public override string Name => "message";
    protected override string CaptionKey => "message.caption";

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
            KivSfx.Click();
            m_game.ClosePopup(false);
            return false;
        }
        return true;
    }

    /// <summary>Where the lines may go: the body inside its frame, a little in from it.</summary>
    public Rec2 Room
    {
        get
        {
            var inside = Inside;
            return new Rec2(inside.x + PAD, inside.y + PAD, inside.width - 2 * PAD, inside.height - 2 * PAD);
        }
    }

    void Break()
    {
        var room = Room;
        float size = m_game.m_font.m_size;
        if (m_text == m_brokenText && size == m_brokenSize && room.x == m_brokenRoom.x && room.y == m_brokenRoom.y
            && room.width == m_brokenRoom.width && room.height == m_brokenRoom.height) return;
        m_brokenText = m_text;
        m_brokenRoom = room;
        m_brokenSize = size;
        // At a large text size the text may shrink as far as a normal one does.
        for (int step = 0; ; step++)
        {
            m_textScale = TEXT_SCALE - step * SCALE_STEP;
            G.BreakText(m_info, m_text, room.width, m_textScale, G.READING_CENTER);
            if (Fits(room) || (m_textScale - SCALE_STEP) * size < MIN_SCALE - 0.001f) break;
        }
    }

    bool Fits(Rec2 room)
    {
        if (m_info.GetHeight() > room.height) return false;
        var rects = m_info.m_lineRects;
        for (int i = 0; i < rects.Count; i++)
            if (rects[i].width > room.width) return false;
        return true;
    }

    /// <summary>Whether the text's lines, as drawn, stay inside the body's frame.</summary>
    public bool TextFits()
    {
        Break();
        return Fits(Room);
    }

    public override void OnDraw()
    {
        base.OnDraw();
        if (string.IsNullOrEmpty(m_text)) return;
        Break();
        m_info.Draw(m_game, Room, Inside, m_textScale);
    }
}
