using Kiv.Platform;

namespace Kiv;

/// <summary>
/// The prompts of a first game, on level 1 until it is won: which keys pick a ladder, until the first
/// choice, and what the chest is, once the hero drops towards it. They stop nothing and show in scripts
/// too, in a band under the top buttons, above the hero's row and the choice buttons on every window.
/// </summary>
public class KivFirstSteps
{
    public static string CHOOSE => KivText.Get("first.choose");
    public static string KEYS => KivText.Get("first.keys");
    /// <summary>
    /// The same for a player on a gamepad, whose shoulder buttons pick the ladders: the words around the
    /// buttons' pictures, "PRESS [LB] OR [RB]".
    /// </summary>
    public static string PAD_PRESS => KivText.Get("first.pad_press");
    public static string PAD_OR => KivText.Get("first.pad_or");
    public static string CHEST => KivText.Get("first.chest");

    public const float TEXT_SCALE = 1.1f, KEYS_SCALE = 0.9f;
    // Under the top buttons (8 + 128) with room to spare; the hero's picture starts at 476.
    const float BAND_TOP = 152, CHOICE_HEIGHT = 200, CHEST_HEIGHT = 120;
    const float MARGIN = 40;
    const float STEM = 8, STEM_GAP = 12;
    // A shoulder button's picture on the keys' line, and the room between it and the words.
    const float GLYPH_HEIGHT = 60, GLYPH_GAP = 16;

    static readonly Color s_shade = new(0, 0, 0, 0.6f);
    static readonly Color s_edge = new(0.86f, 0.68f, 0.32f, 1);

    public KivGame m_game;
    /// <summary>A ladder has been picked in this run; the keys need no more telling.</summary>
    public bool m_chosen;
    /// <summary>Where the last band was drawn.</summary>
    public Rec2 m_rcBand;
    // Made on the first draw: the sprite libraries are loaded after the game is.
    KivSprite m_spriteLb, m_spriteRb;

    public KivFirstSteps(KivGame game)
    {
        m_game = game;
    }

    /// <summary>The first level of the tower, on a save that has not won it.</summary>
    public bool IsOn(KivLevel lv) =>
        lv.m_daily < 0 && lv.m_humanLevel == 1 && lv.m_row != null && !m_game.m_save.HasWon(0);

    public bool ShowsChoice(KivLevel lv) =>
        IsOn(lv) && !m_chosen && lv.m_state == G.STATE_LEVEL_PLAY && lv.m_row.m_hasChoice && !m_game.HasPopup();

    /// <summary>From the drop off the last puzzle until the result shows.</summary>
    public bool ShowsChest(KivLevel lv) =>
        IsOn(lv) && !m_game.HasPopup() &&
        (lv.m_row.m_puzzle.m_isChest || (lv.m_row.m_isLastOfLevel && lv.m_timeFloor != 0));

    public void OnChoice() => m_chosen = true;

    public void Draw(KivLevel lv)
    {
        bool choice = ShowsChoice(lv);
        if (!choice && !ShowsChest(lv)) return;
        var g = m_game;
        float top = g.m_rcSafe.y + BAND_TOP, width = g.m_rcGame.width;
        m_rcBand = new Rec2(0, top, width, choice ? CHOICE_HEIGHT : CHEST_HEIGHT);
        g.DrawRect(s_shade, m_rcBand);
        g.DrawRect(s_edge, new Rec2(0, top, width, 4));
        g.DrawRect(s_edge, new Rec2(0, m_rcBand.Bottom() - 4, width, 4));
        var box = new Rec2(MARGIN, top, width - 2 * MARGIN, m_rcBand.height);
        if (choice)
        {
            g.DrawText(CHOOSE, width / 2, top + 70, TEXT_SCALE, -1, null, 1, box);
            if (G.m_input.m_padLast) DrawPadKeys(width / 2, top + 140, box);
            else g.DrawText(KEYS, width / 2, top + 140, KEYS_SCALE, -1, null, 1, box);
        }
        else g.DrawText(CHEST, width / 2, top + CHEST_HEIGHT / 2, TEXT_SCALE, -1, null, 1, box);
    }

    /// <summary>"PRESS [LB] OR [RB]" centred on (cx, cy), the buttons drawn as on the pad.</summary>
    void DrawPadKeys(float cx, float cy, Rec2 box)
    {
        var g = m_game;
        m_spriteLb ??= new KivSprite(g.m_lib_game_pad_lb);
        m_spriteRb ??= new KivSprite(g.m_lib_game_pad_rb);
        float press = g.m_font.GetTextSize(PAD_PRESS, KEYS_SCALE).x, or = g.m_font.GetTextSize(PAD_OR, KEYS_SCALE).x;
        float glyph = GLYPH_HEIGHT * g.m_lib_game_pad_lb.m_width / g.m_lib_game_pad_lb.m_height;
        float x = cx - (press + or + 2 * glyph + 4 * GLYPH_GAP) / 2;
        Glyph(m_spriteLb, x + press + GLYPH_GAP + glyph / 2, cy, glyph);
        Glyph(m_spriteRb, x + press + or + 3 * GLYPH_GAP + glyph * 1.5f, cy, glyph);
        g.DrawText(PAD_PRESS, x + press / 2, cy, KEYS_SCALE, -1, null, 1, box);
        g.DrawText(PAD_OR, x + press + 2 * GLYPH_GAP + glyph + or / 2, cy, KEYS_SCALE, -1, null, 1, box);
    }

    void Glyph(KivSprite sprite, float x, float y, float width)
    {
        sprite.SetScaleWithSize(width, GLYPH_HEIGHT);
        sprite.Set(x, y);
        m_game.Draw(sprite);
    }

    /// <summary>
    /// A gold stem from the band down to each choice button, brightening and fading once a second, drawn just
    /// before the buttons. The hero never starts on a ladder's column, so the stems pass beside him.
    /// </summary>
    public void DrawPointers(KivLevel lv)
    {
        if (!ShowsChoice(lv) || !lv.IsInputReady()) return;
        float p = KivMotion.Pulse(0.5f - 0.5f * MathF.Cos(lv.m_time * 2 * G.PI));
        DrawPointer(lv.m_spriteChoiceA, 0.45f + 0.55f * p);
        DrawPointer(lv.m_spriteChoiceB, 0.45f + 0.55f * p);
    }

    void DrawPointer(KivSprite button, float opacity)
    {
        if (!button.m_visible) return;
        float from = m_rcBand.Bottom(), to = button.m_rc.y - STEM_GAP;
        if (to <= from) return;
        m_game.DrawRect(s_edge, new Rec2(button.m_x - STEM / 2, from, STEM, to - from), opacity);
    }
}
