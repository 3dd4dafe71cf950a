using Kiv.Platform;

namespace Kiv;

/// <summary>
/// A card about something new: its picture as the level draws it, its name in the head, what it does, and
/// one button to go on. Before a level it shows each card of what the level holds and the player has not
/// read yet, one after another; from the settings it shows them all, leaving what the player read alone.
/// </summary>
public class KivPopupCard : KivPopup
{
    public const float TEXT_SCALE = 0.85f;
    const float MARGIN = 36;
    const float BODY = 880;
    // The picture's row line, under the body's top: a monster, the tallest piece, reaches 256 above it.
    const float ROW_Y = 320;
    const float PICTURE_SCALE = 1.1f;
    // Room for six lines.
    const float TEXT_TOP = 290, TEXT_HEIGHT = 320;
    const float BUTTON_Y = 640;
    // The head's frame leaves this much for the caption, which shrinks to fit it.
    const float CAPTION_WIDTH = 590;
    const float LABEL_SCALE = 0.8f;

    public static string LABEL_PLAY => KivText.Get("card.play");
    public static string LABEL_NEXT => KivText.Get("card.next");
    public static string LABEL_CLOSE => KivText.Get("card.close");

    public override string Name => "card";

    readonly int[] m_queue = new int[KivCard.ALL];
    public int m_count;
    public int m_index;
    /// <summary>Every card, opened from the settings: reading them changes nothing in the progress.</summary>
    public bool m_replay;

    public Rec2 m_rcButton;
    public Rec2 m_rcText;
    public float m_captionScale;

    readonly KivBreakTextInfo m_info = new();
    /// <summary>The scale the text is laid out at: TEXT_SCALE unless a large text size made it shrink to fit.</summary>
    public float m_textScale = TEXT_SCALE;
    float m_laidSize;
    readonly KivSprite m_spritePlay, m_spriteDone;
    readonly KivSprite m_spriteStar, m_spriteSpike, m_spriteMonster, m_spriteEye, m_spriteDoor, m_spritePlate;
    readonly KivSprite m_spriteIconDoor, m_spriteIconGuard, m_spriteIconMonster, m_spriteIconTunnel;
    readonly KivSprite m_spriteGuard, m_spriteArrow, m_spriteTunnel, m_spriteTunnelShut, m_spriteLadder, m_spriteA, m_spriteB, m_spriteChest;

    /// <summary>One sprite of the picture, placed in level units from the picture's centre and row line.</summary>
    struct Piece
    {
        public KivSprite m_sprite;
        public float m_dx, m_dy;
        public bool m_flip;
    }

    readonly Piece[] m_pieces = new Piece[6];
    int m_pieceCount;

    public KivPopupCard()
    {
        var g = m_game;
        float s = PICTURE_SCALE;
        m_spriteClose = null;
        m_spritePlay = new KivSprite(g.m_lib_game_play, 1);
        m_spriteDone = new KivSprite(g.m_lib_game_close, 1);
        m_spriteStar = new KivSprite(g.m_lib_item_star, s);
        m_spriteSpike = new KivSprite(g.m_lib_platform_spike, s);
        m_spriteMonster = new KivSprite(g.m_lib_monster_back, s);
        m_spriteEye = new KivSprite(g.m_lib_monster_dir, s);
        m_spriteDoor = new KivSprite(g.m_lib_platform_door, s);
        m_spritePlate = new KivSprite(g.m_lib_platform_slab_on, s);
        m_spriteIconDoor = new KivSprite(g.m_lib_icon_door, s);
        m_spriteIconGuard = new KivSprite(g.m_lib_icon_guard, s);
        m_spriteIconMonster = new KivSprite(g.m_lib_icon_monster, s);
        m_spriteIconTunnel = new KivSprite(g.m_lib_icon_tunnel, s);
        m_spriteGuard = new KivSprite(g.m_lib_guard_stop, s);
        m_spriteArrow = new KivSprite(g.m_lib_guard_arrow_move, s);
        m_spriteTunnel = new KivSprite(g.m_lib_platform_tunnel, s);
        m_spriteTunnelShut = new KivSprite(g.m_lib_platform_tunnel2, s);
        m_spriteLadder = new KivSprite(g.m_lib_platform_ladder, s);
        m_spriteA = new KivSprite(g.m_lib_game_a, s);
        m_spriteB = new KivSprite(g.m_lib_game_b, s);
        m_spriteChest = new KivSprite(g.m_lib_item_chest, s);
        m_height = BODY;
        m_caption = "";
    }

    /// <summary>The card on show, or -1.</summary>
    public int Card => m_index < m_count ? m_queue[m_index] : -1;

    /// <summary>What the button says: the last card before a level starts it, the last of "how to play" closes.</summary>
    public string Label => m_index + 1 < m_count ? LABEL_NEXT : m_replay ? LABEL_CLOSE : LABEL_PLAY;

    /// <summary>
    /// Before play: the cards of what the level holds that the player has not read, in the tower's order, when
    /// the run lets cards stop play. False when there is none to show.
    /// </summary>
    public bool OpenBefore(KivDb db)
    {
        if (!G.m_platform.App.Tutorial) return false;
        int mask = KivCard.Mask(db);
        m_count = 0;
        for (int c = 0; c < KivCard.COUNT; c++)
            if ((mask & (1 << c)) != 0 && !m_save.m_cards[c]) m_queue[m_count++] = c;
        if (m_count == 0) return false;
        m_replay = false;
        m_index = 0;
        m_game.OpenPopup(this);
        return true;
    }

    /// <summary>"How to play": the first steps, then every card in the tower's order.</summary>
    public void OpenAll()
    {
        m_count = 0;
        m_queue[m_count++] = KivCard.FIRST_STEPS;
        for (int c = 0; c < KivCard.COUNT; c++) m_queue[m_count++] = c;
        m_replay = true;
        m_index = 0;
        m_game.OpenPopup(this);
    }

    public override void OnResolution()
    {
        base.OnResolution();
        float top = m_rcBody.y;
        m_rcText = new Rec2(m_rcBody.x + MARGIN, top + TEXT_TOP, m_rcBody.width - 2 * MARGIN, TEXT_HEIGHT);
        m_rcButton = new Rec2(m_rcBody.CenterX() - 64, top + BUTTON_Y, 128, 128);
        m_spritePlay.Center(m_rcButton);
        m_spriteDone.Center(m_rcButton);
    }

    public override void OnInit()
    {
        int card = Card;
        if (card < 0) return;
        string name = KivCard.NAMES[card];
        float width = m_game.m_font.GetTextSize(name, G.FONT_SCALE).x;
        m_captionScale = width > CAPTION_WIDTH ? G.FONT_SCALE * CAPTION_WIDTH / width : G.FONT_SCALE;
        LayOut(card);
        Picture(card);
    }

    /// <summary>Breaks the card's text into its place, smaller step by step while it does not fit, never below what a message shrinks to.</summary>
    void LayOut(int card)
    {
        var font = m_game.m_font;
        m_laidSize = font.m_size;
        for (m_textScale = TEXT_SCALE; ; m_textScale -= 0.05f)
        {
            G.BreakText(m_info, KivCard.TEXTS[card], m_rcText.width, m_textScale, G.READING_CENTER);
            if (TextFits() || (m_textScale - 0.05f) * font.m_size < KivPopupMsg.MIN_SCALE) break;
        }
    }

    /// <summary>Whether the card's lines, as drawn, stay inside the text's place.</summary>
    public bool TextFits()
    {
        if (m_info.GetHeight() > m_rcText.height) return false;
        for (int i = 0; i < m_info.m_lineRects.Count; i++)
            if (m_info.m_lineRects[i].width > m_rcText.width) return false;
        return true;
    }

    public override bool OnUpdate()
    {
        var input = G.m_input;
        if (input.IsClicked(m_rcButton) || input.IsConfirmKey())
        {
            KivSfx.Click();
            Next();
            return false;
        }
        return true;
    }

    /// <summary>Back from "how to play" goes back to the settings; before a level it leaves the level, and the card comes again next time.</summary>
    public override void OnBack()
    {
        m_game.ClosePopup(!m_replay);
        if (!m_replay) m_game.ToState(G.STATE_APP_MAP);
    }

    /// <summary>The card is read: before a level it is kept in the progress at once; then the next one, or play.</summary>
    public void Next()
    {
        int card = Card;
        if (!m_replay && card >= 0 && card < KivCard.COUNT && !m_save.m_cards[card])
        {
            m_save.m_cards[card] = true;
            m_save.Serialize();
        }
        m_index++;
        m_game.ClosePopup(false);
        if (m_index < m_count) m_game.OpenPopup(this);
    }

    // The pieces stand as the level draws them, in its units from the cell's centre and the row line.
    void Picture(int card)
    {
        m_pieceCount = 0;
        switch (card)
        {
            case KivCard.STAR:
                Add(m_spriteStar, -150, -130);
                Add(m_spriteStar, 0, -150);
                Add(m_spriteStar, 150, -130);
                break;
            case KivCard.SPIKE:
                Add(m_spriteSpike, -64, 4);
                Add(m_spriteSpike, 64, 4);
                break;
            case KivCard.MONSTER:
                AddMonster(0, true);
                break;
            case KivCard.DOOR:
                Add(m_spriteDoor, 0, -52);
                break;
            case KivCard.SLAB_DOOR:
                AddSlab(m_spriteIconDoor, -110);
                Add(m_spriteDoor, 110, -52);
                break;
            case KivCard.GUARD:
                Add(m_spriteGuard, -64, -226);
                Add(m_spriteArrow, 64, -62);
                break;
            case KivCard.SLAB_GUARD:
                AddSlab(m_spriteIconGuard, -130);
                Add(m_spriteGuard, 90, -226, true);
                break;
            case KivCard.SLAB_MONSTER:
                AddSlab(m_spriteIconMonster, -120);
                AddMonster(100, false);
                break;
            case KivCard.TUNNEL:
                Add(m_spriteTunnel, -128, -64);
                Add(m_spriteTunnel, 128, -64);
                break;
            case KivCard.SLAB_TUNNEL:
                AddSlab(m_spriteIconTunnel, -130);
                Add(m_spriteTunnel, 100, -64);
                Add(m_spriteTunnelShut, 100, -64);
                break;
            case KivCard.FIRST_STEPS:
                // Two ladders with their buttons over them, and the chest the level ends at.
                Add(m_spriteLadder, -246, -190);
                Add(m_spriteA, -182, -126);
                Add(m_spriteLadder, -64, -190);
                Add(m_spriteB, 0, -126);
                Add(m_spriteChest, 182, -118);
                break;
        }
    }

    void Add(KivSprite sprite, float dx, float dy, bool flip = false)
    {
        if (m_pieceCount >= m_pieces.Length) return;
        m_pieces[m_pieceCount++] = new Piece { m_sprite = sprite, m_dx = dx, m_dy = dy, m_flip = flip };
    }

    /// <summary>A slab with the icon of what it flips floating over it.</summary>
    void AddSlab(KivSprite icon, float dx)
    {
        Add(m_spritePlate, dx, -64);
        Add(icon, dx, -145);
    }

    /// <summary>A monster and the eye on the side it looks to.</summary>
    void AddMonster(float dx, bool right)
    {
        Add(m_spriteMonster, dx, -64);
        Add(m_spriteEye, right ? dx + 32 : dx - 32, -155, !right);
    }

    public override void OnDraw()
    {
        base.OnDraw();
        int card = Card;
        if (card < 0) return;
        var g = m_game;
        if (m_laidSize != g.m_font.m_size) LayOut(card);
        g.DrawText(KivCard.NAMES[card], m_rcHead.CenterX(), m_rcHead.y + 80, m_captionScale, -1, null, 1, m_rcHead);

        float cx = m_rcBody.CenterX(), row = m_rcBody.y + ROW_Y;
        for (int i = 0; i < m_pieceCount; i++)
        {
            var p = m_pieces[i];
            p.m_sprite.Set(cx + PICTURE_SCALE * p.m_dx, row + PICTURE_SCALE * p.m_dy, p.m_flip);
            g.Draw(p.m_sprite);
        }

        float top = m_rcText.y + m_rcText.height / 2 - m_info.GetHeight() / 2;
        var texts = m_info.m_texts;
        var rects = m_info.m_lineRects;
        for (int i = 0; i < texts.Count; i++)
        {
            var r = rects[i];
            var rc = new Rec2(m_rcText.x + r.x, top + r.y, r.width, r.height);
            var ink = g.InkAt(rc);
            g.m_font.Draw(texts[i], rc.x, rc.y, ink, m_textScale, -1, 1);
            g.m_shown.AddText(texts[i], rc, m_rcText, KivGame.IsDark(ink));
        }

        bool done = m_replay && m_index + 1 >= m_count;
        g.Draw(done ? m_spriteDone : m_spritePlay);
        g.DrawText(Label, m_rcButton.CenterX(), m_rcButton.Bottom() + 32, LABEL_SCALE, -1, null, 1, KivGame.LabelBox(m_rcButton));
        g.m_shown.AddTarget(done ? "close" : "play", m_rcButton);
    }
}
