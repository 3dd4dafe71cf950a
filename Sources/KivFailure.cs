using Kiv.Platform;

namespace Kiv;

/// <summary>
/// Why the hero failed, taken from the rule that failed him at that moment, and the cell that did it: the
/// monster or guard that saw him, the spikes or the shut door he walked into or came down on. The failure
/// popup says it in one line and the failure zoom frames the cell.
/// </summary>
public sealed class KivFailure
{
    public const int CAUSE_NONE = 0;
    /// <summary>A monster looking his way along the row.</summary>
    public const int CAUSE_MONSTER_SAW = 1;
    /// <summary>He came into the monster's own cell, from behind or from above.</summary>
    public const int CAUSE_MONSTER_CAUGHT = 2;
    public const int CAUSE_GUARD_SAW = 3;
    /// <summary>A guard stepped into his cell, or he came down into the guard's.</summary>
    public const int CAUSE_GUARD_CAUGHT = 4;
    /// <summary>Spikes walked into or landed on.</summary>
    public const int CAUSE_SPIKES = 5;
    /// <summary>A shut door walked into, landed on, or shut by a slab under him.</summary>
    public const int CAUSE_DOOR = 6;

    /// <summary>What the failure popup says for each cause; none for a failure without a cause.</summary>
    public static readonly string[] TEXTS = KivText.List(
        "", "failure.monster_saw", "failure.monster_got", "failure.guard_saw", "failure.guard_caught", "failure.spikes", "failure.door");

    public int m_cause;
    /// <summary>The culprit's row and column; the column is where a guard stands now, his steps counted.</summary>
    public KivRow m_row;
    public int m_col = -1;

    public string Text => TEXTS[m_cause];
    public bool HasCulprit => m_cause != CAUSE_NONE && m_row != null;

    public void Clear()
    {
        m_cause = CAUSE_NONE;
        m_row = null;
        m_col = -1;
    }

    /// <summary>The cause read off the culprit's kind; an enemy in the hero's own column caught him rather than saw him.</summary>
    public void Set(KivItem culprit, float posHero)
    {
        Clear();
        if (culprit == null) return;
        int col = culprit.GetCol();
        bool sameCell = col == (int)(posHero / G.ITEM_WIDTH);
        switch (culprit.m_type)
        {
            case G.ITEM_MONSTER: m_cause = sameCell ? CAUSE_MONSTER_CAUGHT : CAUSE_MONSTER_SAW; break;
            case G.ITEM_GUARD: m_cause = sameCell ? CAUSE_GUARD_CAUGHT : CAUSE_GUARD_SAW; break;
            case G.ITEM_SPIKE: m_cause = CAUSE_SPIKES; break;
            case G.ITEM_DOOR: m_cause = CAUSE_DOOR; break;
            default: return;
        }
        m_row = culprit.m_row;
        m_col = col;
    }

    // ---- The mark --------------------------------------------------------------------------------

    /// <summary>The frame reaches from the monster's crown, 256 over the row line, down to the spikes on the floor.</summary>
    const float MARK_TOP = 252, MARK_BOTTOM = 28, MARK_INSET = 6;
    const float EDGE = 14, BAND = 6;
    public static readonly Color MARK_EDGE = new(0.12f, 0.06f, 0.02f, 0.85f);
    public static readonly Color MARK_BAND = new(1, 0.86f, 0.3f, 1);

    /// <summary>The frame around the culprit's cell when its row's line is at y on the canvas.</summary>
    public Rec2 MarkRect(float y) =>
        new(m_col * G.ITEM_WIDTH + MARK_INSET, y - MARK_TOP, G.ITEM_WIDTH - 2 * MARK_INSET, MARK_TOP - MARK_BOTTOM);

    /// <summary>
    /// A golden frame with a dark rim around the culprit's cell, so that it reads on the bricks and on the dark
    /// wall alike; it beats twice a second, t seconds after the failure. y0 is where the level's top row line is.
    /// </summary>
    public void DrawMark(KivGame game, float y0, float t)
    {
        if (!HasCulprit || m_col < 0 || m_col >= G.COL_COUNT) return;
        var rc = MarkRect(y0 + m_row.m_y);
        float beat = KivMotion.Pulse(0.5f - 0.5f * MathF.Cos(t * 4 * G.PI));
        DrawBorder(game, MARK_EDGE, rc, EDGE, 1);
        var inner = new Rec2(rc.x + (EDGE - BAND) / 2, rc.y + (EDGE - BAND) / 2, rc.width - (EDGE - BAND), rc.height - (EDGE - BAND));
        DrawBorder(game, MARK_BAND, inner, BAND, 0.7f + 0.3f * beat);
    }

    static void DrawBorder(KivGame game, Color color, Rec2 rc, float w, float opacity)
    {
        game.DrawRect(color, new Rec2(rc.x, rc.y, rc.width, w), opacity);
        game.DrawRect(color, new Rec2(rc.x, rc.Bottom() - w, rc.width, w), opacity);
        game.DrawRect(color, new Rec2(rc.x, rc.y + w, w, rc.height - 2 * w), opacity);
        game.DrawRect(color, new Rec2(rc.Right() - w, rc.y + w, w, rc.height - 2 * w), opacity);
    }
}
