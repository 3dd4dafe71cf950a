namespace Kiv;

/// <summary>The base of the two shops, where diamonds buy lives or floors.</summary>
public class KivPopupShop : KivPopup
{
    public static string NO_DIAMONDS => KivText.Get("shop.no_diamonds");

    public int m_state;
    public KivSprite m_spriteDiamond;
    public KivSprite m_spriteKey;
    public KivSprite m_spriteLife;
    public KivSprite m_spriteLife2;
    public KivSprite m_spriteStar;
    public KivSprite m_spriteStar2;
    public KivSprite m_spriteEqual;

    public KivPopupShop()
    {
        var g = m_game;
        m_spriteDiamond = new KivSprite(g.m_lib_item_diamond, 0.75f);
        m_spriteKey = new KivSprite(g.m_lib_item_key, 1);
        m_spriteLife = new KivSprite(g.m_lib_item_life, 0.75f);
        m_spriteLife2 = new KivSprite(g.m_lib_item_life2, 0.75f);
        m_spriteStar = new KivSprite(g.m_lib_item_star, 0.75f);
        m_spriteStar2 = new KivSprite(g.m_lib_item_star2, 0.75f);
        m_spriteEqual = new KivSprite(g.m_lib_game_equal, 1);
        ToState(G.STATE_SHOP_READY);
    }

    public void ToState(int state)
    {
        m_state = state;
        m_timeState = m_time;
    }

    public override void OnInit() { }

    public override bool OnUpdate()
    {
        // Enter closes a shop; buying takes a click.
        if (G.m_input.IsClicked(m_rcClose) || G.m_input.IsConfirmKey())
        {
            KivSfx.Click();
            m_game.ClosePopup(false);
            return false;
        }
        return true;
    }

    protected void DrawAt(KivSprite sprite, float x, float y)
    {
        sprite.Set(x, y);
        m_game.Draw(sprite);
    }
}

/// <summary>Three diamonds buy one life, up to five.</summary>
public class KivPopupShopLife : KivPopupShop
{
    public override string Name => "life-shop";
    protected override string CaptionKey => "shop.lives.caption";

    public static string FULL => KivText.Format("shop.lives.full", G.LIVES_MAX);

    // The bought life grows to twice its size and settles back within 1.5 s.
    const float LIFE_ANIM = 1.5f;

    public Rec2 m_rcBuy;
    public float[] m_timerLives;

    public KivPopupShopLife()
    {
        m_height = 650;
        m_rcBuy = new Rec2(384, 0, 256, 128);
        m_timerLives = new float[G.LIVES_MAX];
    }

    public override void OnResolution()
    {
        base.OnResolution();
        m_rcBuy.y = m_rcBody.y + 410;
    }

    public override void OnInit()
    {
        for (int i = 0; i < m_timerLives.Length; i++) m_timerLives[i] = -1;
    }

    public override bool OnUpdate()
    {
        if (!base.OnUpdate()) return false;
        if (!G.m_input.IsClicked(m_rcBuy)) return true;
        KivSfx.Click();
        int n = m_save.m_lives;
        if (n >= G.LIVES_MAX) m_game.ShowMessage(FULL);
        else if (m_save.m_diamonds < G.LIVES_DIAMONDS) m_game.ShowMessage(NO_DIAMONDS);
        else
        {
            // The new life fills slot n.
            if (n >= 0) m_timerLives[n] = m_time;
            m_save.BuyLife();
            KivSfx.Life();
        }
        return false;
    }

    public override void OnDraw()
    {
        base.OnDraw();
        var g = m_game;
        float top = m_rcBody.y;
        float rate = top + 320;
        DrawAt(m_spriteDiamond, 320, rate);
        DrawAt(m_spriteDiamond, 416, rate);
        DrawAt(m_spriteDiamond, 512, rate);
        DrawAt(m_spriteEqual, 608, rate);
        DrawAt(m_spriteLife, 704, rate);
        g.DrawBuyButton(m_rcBuy.CenterX(), m_rcBuy.CenterY());
        g.m_shown.AddTarget("buy", m_rcBuy);
        float y = top + 128;
        for (int i = 0; i < G.LIVES_MAX; i++) DrawLife(i, y, true);
        for (int i = 0; i < G.LIVES_MAX; i++) DrawLife(i, y, false);
    }

    public void DrawLife(int index, float y, bool back)
    {
        float t = m_timerLives[index];
        float x = 320 + 96 * index;
        if (t != -1)
        {
            if (back) { DrawAt(m_spriteLife2, x, y); return; }
            float p = G.Clamp((m_time - t) / LIFE_ANIM, 0, 1);
            float s = 2 * G.Interp(p, 0, 1, true, true);
            if (s > 1)
            {
                s = 1 - (s - 1);
                if (s < 0.5f)
                {
                    m_timerLives[index] = -1;
                    s = 0.5f;
                }
            }
            m_spriteLife.Set(x, y);
            m_game.DrawScale(m_spriteLife, -1, 2 * s);
        }
        else if (m_save.m_lives < index + 1)
        {
            if (back) DrawAt(m_spriteLife2, x, y);
        }
        else if (!back) DrawAt(m_spriteLife, x, y);
    }
}

/// <summary>
/// The next locked floor, for two diamonds per star still missing on the floor before it. The shop says so,
/// and names the floor whose stars its grid shows.
/// </summary>
public class KivPopupShopLocker : KivPopupShop
{
    public override string Name => "floor-shop";

    const float PRICE_SCALE = 1.6f;
    const float NOTE_SCALE = 0.8f;
    // Body offsets: the grid's heading, the grid's first row, the rule's two lines, the price and the button.
    public const float HEADING_Y = 70, GRID_Y = 165, RULE_Y = 505, PRICE_Y = 625, UNLOCK_Y = 715;
    // Where the grid's last row of stars ends, and half the price's height at most.
    const float RULE_TOP = 430, PRICE_HALF = 48;
    const float PAD = 8;

    /// <summary>The price rule as the shop charges it (GetPrice).</summary>
    public static string RULE => KivText.Format("shop.floor.rule", G.STAR_DIAMONDS);

    public Rec2 m_rcUnlock;
    public int m_floor;
    /// <summary>"STARS OF FLOOR 3": the floor before the one on sale, whose stars the grid counts.</summary>
    public string m_heading = "";

    string m_priceText = "";
    int m_priceShown = -1, m_priceVersion = -1;
    readonly KivBreakTextInfo m_rule = new();
    float m_ruleWidth = -1;

    public KivPopupShopLocker()
    {
        m_height = 940;
        m_rcUnlock = new Rec2(384, 0, 256, 128);
    }

    public override void OnResolution()
    {
        base.OnResolution();
        m_rcUnlock.y = m_rcBody.y + UNLOCK_Y;
    }

    public override void OnInit()
    {
        m_floor = m_save.GetFloorToUnlock(false);
        m_caption = KivText.Format("shop.floor.caption", m_floor + 1);
        m_heading = m_floor >= 1 ? KivText.Format("shop.floor.heading", m_floor) : "";
    }

    /// <summary>A line of notes across the body, inside its frame, centred at body offset y.</summary>
    public Rec2 NoteBox(float y, float height) => new(Inside.x + PAD, m_rcBody.y + y - height / 2, Inside.width - 2 * PAD, height);

    float m_ruleSize;
    int m_ruleVersion = -1;

    /// <summary>The rule in lines that fit inside the frame; laid out again only when the body's width or the text size changes.</summary>
    KivBreakTextInfo Rule()
    {
        float width = NoteBox(RULE_Y, 0).width, size = m_game.m_font.m_size;
        if (width != m_ruleWidth || size != m_ruleSize || m_ruleVersion != KivText.Version)
        {
            G.BreakText(m_rule, RULE, width, NOTE_SCALE, G.READING_CENTER);
            m_ruleWidth = width;
            m_ruleSize = size;
            m_ruleVersion = KivText.Version;
        }
        return m_rule;
    }

    /// <summary>Two diamonds for each of the nine stars of the floor before not yet earned.</summary>
    public int GetPrice() => G.STAR_DIAMONDS * m_save.GetNeededStarCount(m_floor - 1);

    public override bool OnUpdate()
    {
        if (!base.OnUpdate()) return false;
        if (!G.m_input.IsClicked(m_rcUnlock)) return true;
        KivSfx.Click();
        int price = GetPrice();
        if (m_save.m_diamonds < price) m_game.ShowMessage(NO_DIAMONDS);
        else
        {
            m_save.UnlockFloor(m_floor, price);
            KivSfx.Unlock();
            if (!m_save.IsFloorLocked(m_floor)) m_map.m_lockOpen.Opened(m_floor);
            m_game.ClosePopup(false);
        }
        return false;
    }

    public override void OnDraw()
    {
        base.OnDraw();
        var g = m_game;
        float top = m_rcBody.y;
        if (m_heading.Length > 0) g.DrawText(m_heading, 512, top + HEADING_Y, NOTE_SCALE, -1, null, 1, NoteBox(HEADING_Y, 64));
        for (int i = 0; i < G.STAR_NEEDCOUNT; i++) DrawStar(i);
        DrawRule();
        float line = top + PRICE_Y;
        int price = GetPrice();
        if (price != m_priceShown || m_priceVersion != KivText.Version)
        {
            m_priceShown = price;
            m_priceVersion = KivText.Version;
            m_priceText = KivText.Format("shop.floor.price", price);
        }
        g.DrawText(m_priceText, 342, line, PRICE_SCALE, -1, null, 1, new Rec2(m_rcBody.x, line - PRICE_HALF, 482 - 48 - m_rcBody.x, 2 * PRICE_HALF));
        DrawAt(m_spriteDiamond, 482, line);
        DrawAt(m_spriteEqual, 578, line);
        DrawAt(m_spriteKey, 688, line);
        g.DrawUnlockButton(m_rcUnlock.CenterX(), m_rcUnlock.CenterY());
        g.m_shown.AddTarget("unlock", m_rcUnlock);
    }

    /// <summary>Star i of the floor before: one row per level, three stars a row.</summary>
    public void DrawStar(int index)
    {
        int col = index % G.STAR_COUNTPERLEVEL;
        int row = index / G.STAR_COUNTPERLEVEL;
        int level = G.FLOORLEVEL_COUNT * (m_floor - 1) + row;
        int stars = level >= 0 && level < G.LEVEL_COUNT ? m_save.m_stars[level] : 0;
        var sprite = col < stars ? m_spriteStar : m_spriteStar2;
        DrawAt(sprite, 408 + 112 * col, m_rcBody.y + GRID_Y + 110 * row);
    }

    void DrawRule()
    {
        var rule = Rule();
        var font = m_game.m_font;
        float lineHeight = font.GetHeight(NOTE_SCALE) + font.GetLineSpacing(NOTE_SCALE);
        int n = rule.GetCount();
        // Between the grid and the price: a larger text size shrinks the rule's lines together to the room there.
        float half = Math.Min(RULE_Y - RULE_TOP, PRICE_Y - PRICE_HALF - 4 - RULE_Y);
        float k = Math.Min(1, 2 * half / (n * lineHeight));
        lineHeight *= k;
        var box = NoteBox(RULE_Y, 2 * half);
        float y = m_rcBody.y + RULE_Y - (n - 1) * lineHeight / 2;
        for (int i = 0; i < n; i++) m_game.DrawText(rule.m_texts[i], 512, y + i * lineHeight, NOTE_SCALE * k, -1, null, 1, box);
    }
}
