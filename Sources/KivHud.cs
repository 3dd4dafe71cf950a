namespace Kiv;

/// <summary>
/// What the player carries through a level while it plays: the level as the map names it (or the day's),
/// the puzzle reached, the stars of this run, the lives and diamonds, and the hint's price on its button.
/// On the canvas it takes the top strip between the settings and hint buttons, over rows already passed,
/// clear of the hero's row and the choice buttons; in a window whose bars have room it moves into the
/// left bar, and the right bar lists the keys, so the canvas keeps only the puzzle.
/// </summary>
public class KivHud
{
    /// <summary>A star taken swells by this much of its size and settles again within POP_DURATION seconds.</summary>
    public const float POP_DURATION = 0.35f, POP_GROWTH = 0.6f;
    public static string PRICE_FREE => KivText.Get("hud.free");
    public const string PRICE_DIAMOND = "1";
    const int SHOWN_MAX = 999;

    // At scale 1: two plates 600 wide and 60 high, 8 apart, as in the top strip of a portrait canvas.
    const float WIDTH = 600, ROW = 60, ROW_GAP = 8, PAD = 24;
    const float TITLE_SCALE = 0.7f, TITLE_GAP = 36, TEXT_SCALE = 0.6f;
    const float PUZZLE_WIDTH = 180, SLOT = 44, STAR = 40, ICON = 40, LIVES_WIDTH = 52, DIAMONDS_WIDTH = 72;
    // The bars take the plates at up to 1.4 times that size, and need room for them at 1 and a margin.
    const float BAR_SCALE_MAX = 1.4f, BAR_MARGIN = 40;
    // The legend: a key on a small plate, what it does beside it.
    const float KEY_WIDTH = 120, KEY_HEIGHT = 52, KEY_GAP = 20, LINE = 64, ACTION_WIDTH = 180, KEY_SCALE = 0.6f, ACTION_SCALE = 0.7f;
    // The price hangs from the bottom of the hint button.
    const float PRICE_WIDTH = 120, PRICE_HEIGHT = 44, PRICE_OVERLAP = 24, PRICE_SCALE = 0.55f, PRICE_ICON = 32;

    /// <summary>Keys and what they do, as the legend in the bar lists them.</summary>
    public static (string key, string action)[] KEYS
    {
        get
        {
            // The letters are the keys' own; Escape's name and the actions are the language's.
            if (s_keysVersion != KivText.Version)
            {
                s_keysVersion = KivText.Version;
                s_keys[0] = ("A B", s_actions[0]);
                s_keys[1] = ("H", s_actions[1]);
                s_keys[2] = ("P", s_actions[2]);
                s_keys[3] = ("R", s_actions[3]);
                s_keys[4] = (KivText.Get("hud.key.esc"), s_actions[4]);
            }
            return s_keys;
        }
    }

    static readonly string[] s_actions = KivText.List("hud.key.ladder", "hud.key.hint", "hud.key.pause", "hud.key.restart", "hud.key.map");
    static readonly (string key, string action)[] s_keys = new (string, string)[5];
    static int s_keysVersion = -1;

    /// <summary>What the legend lists once a pad was used last, each beside its buttons' pictures; restarting has no button.</summary>
    public static readonly string[] PAD_ACTIONS = KivText.List("hud.key.ladder", "hud.key.hint", "hud.key.pause", "hud.key.map");

    readonly KivGame m_game;
    readonly KivLevel m_level;
    readonly KivPlate m_plate;
    readonly KivSprite m_spriteStar, m_spriteStarOff, m_spriteLife, m_spriteDiamond, m_spritePriceDiamond;
    /// <summary>The buttons of each line of PAD_ACTIONS, side by side in the key's place.</summary>
    readonly KivSprite[][] m_padGlyphs;

    /// <summary>Whether the HUD is in the bars beside the canvas rather than on it.</summary>
    public bool m_inBars;
    /// <summary>The two plates, canvas units, wherever the HUD is.</summary>
    public Rec2 m_rcTitle, m_rcRun;
    /// <summary>The legend's area in the right bar; empty on the canvas.</summary>
    public Rec2 m_rcLegend;
    public Rec2 m_rcPrice;
    float m_scale = 1;

    // Every title and puzzle count of the tower is built once for each language; only a daily date is built when it changes.
    static string[] s_floors, s_levels, s_daily;
    static string[][] s_puzzles;
    static int s_builtVersion = -1;
    const int PUZZLES_BUILT = 9;
    int m_titleLevel = -1, m_titleDaily = -2, m_titleDate, m_titleVersion = -1;
    string m_titleFloor = "", m_titleLevelText = "";
    int m_puzzleShown = -1, m_puzzleCount = -1, m_puzzleVersion = -1;
    string m_puzzleText = "";
    readonly KivNumberText m_textLives = new();
    readonly KivNumberText m_textDiamonds = new();

    // Each star slot as last drawn, and when it filled.
    readonly bool[] m_starShown = new bool[G.STAR_COUNTPERLEVEL];
    readonly float[] m_timeStar = new float[G.STAR_COUNTPERLEVEL];

    public KivHud(KivLevel level)
    {
        m_level = level;
        m_game = level.m_game;
        var g = m_game;
        m_plate = new KivPlate(g, "game/label");
        m_spriteStar = new KivSprite(g.m_lib_item_star);
        m_spriteStarOff = new KivSprite(g.m_lib_item_star2);
        m_spriteLife = new KivSprite(g.m_lib_item_life);
        m_spriteDiamond = new KivSprite(g.m_lib_item_diamond);
        m_spritePriceDiamond = new KivSprite(g.m_lib_item_diamond);
        for (int i = 0; i < m_timeStar.Length; i++) m_timeStar[i] = -1;
        m_padGlyphs = new[]
        {
            new[] { new KivSprite(g.m_lib_game_pad_lb), new KivSprite(g.m_lib_game_pad_rb) },
            new[] { new KivSprite(g.m_lib_game_pad_west) },
            new[] { new KivSprite(g.m_lib_game_pad_start) },
            new[] { new KivSprite(g.m_lib_game_pad_east) },
        };
    }

    // ---- Layout ----------------------------------------------------------------------------------

    /// <summary>After the level has placed its buttons: the canvas's top strip, or the bars when they have room.</summary>
    public void UpdateResolution()
    {
        var g = m_game;
        var s = g.m_rcSafe;
        var hint = m_level.m_rcHint;
        m_rcPrice = new Rec2(hint.CenterX() - PRICE_WIDTH / 2, hint.Bottom() - PRICE_OVERLAP, PRICE_WIDTH, PRICE_HEIGHT);
        float bar = -g.m_rcWindow.x;
        m_inBars = bar >= WIDTH + 2 * BAR_MARGIN;
        if (m_inBars)
        {
            m_scale = MathF.Min(BAR_SCALE_MAX, (bar - 2 * BAR_MARGIN) / WIDTH);
            float w = WIDTH * m_scale;
            Place(g.m_rcWindow.x + (bar - w) / 2, s.y + 8);
            float legendWidth = (KEY_WIDTH + KEY_GAP + ACTION_WIDTH) * m_scale;
            m_rcLegend = new Rec2(g.m_rcGame.width + (bar - legendWidth) / 2, s.y + 8, legendWidth, KEYS.Length * LINE * m_scale);
        }
        else
        {
            // Between the settings button and the hint button, each 8 from the plates.
            float left = m_level.m_rcSetting.Right() + 8, right = hint.x - 8;
            m_scale = MathF.Min(1, (right - left) / WIDTH);
            Place(left + (right - left - WIDTH * m_scale) / 2, s.y + 8);
            m_rcLegend = Rec2.Zero;
        }
    }

    void Place(float x, float y)
    {
        float u = m_scale;
        m_rcTitle = new Rec2(x, y, WIDTH * u, ROW * u);
        m_rcRun = new Rec2(x, y + (ROW + ROW_GAP) * u, WIDTH * u, ROW * u);

        // The title's halves, left and right of the plate's middle.
        var t = m_rcTitle;
        float end = KivPlate.EndWidth(t.height), half = t.width / 2 - TITLE_GAP * u / 2 - end;
        m_rcFloorBox = new Rec2(t.x + end, t.y, half, t.height);
        m_rcLevelBox = new Rec2(t.CenterX() + TITLE_GAP * u / 2, t.y, half, t.height);

        // The run from left to right: the puzzle, the stars, the lives, the diamonds.
        var r = m_rcRun;
        float cx = r.x + PAD * u, h = r.height;
        m_rcPuzzleBox = new Rec2(cx, r.y, PUZZLE_WIDTH * u, h);
        cx += (PUZZLE_WIDTH + 8) * u;
        for (int i = 0; i < m_starX.Length; i++, cx += SLOT * u) m_starX[i] = cx + SLOT * u / 2;
        cx += 12 * u;
        m_lifeX = cx + ICON * u / 2;
        cx += (ICON + 4) * u;
        m_rcLivesBox = new Rec2(cx, r.y, LIVES_WIDTH * u, h);
        cx += (LIVES_WIDTH + 8) * u;
        m_diamondX = cx + ICON * u / 2;
        cx += (ICON + 4) * u;
        m_rcDiamondsBox = new Rec2(cx, r.y, DIAMONDS_WIDTH * u, h);
    }

    /// <summary>Star slot i's centre, in canvas units carried on into the bars when the HUD is there.</summary>
    public Vec2 StarSlot(int i) => new(m_starX[i], m_rcRun.CenterY());
    public float StarSize => STAR * m_scale;

    Rec2 m_rcFloorBox, m_rcLevelBox, m_rcPuzzleBox, m_rcLivesBox, m_rcDiamondsBox;
    readonly float[] m_starX = new float[G.STAR_COUNTPERLEVEL];
    float m_lifeX, m_diamondX;

    // ---- Drawing ---------------------------------------------------------------------------------

    bool Showing => m_level.IsPlaying() && m_level.m_row != null;

    /// <summary>With the level's buttons: the hint's price, and the HUD when it stays on the canvas.</summary>
    public void DrawOnCanvas()
    {
        if (!Showing) return;
        DrawPrice();
        if (!m_inBars) Draw();
    }

    /// <summary>Into the window, before the canvas goes over its middle: the HUD and the legend of the keys.</summary>
    public void DrawInBars()
    {
        if (!m_inBars || m_game.m_state != G.STATE_APP_LEVEL || !Showing) return;
        m_game.m_drawToWindow = true;
        Draw();
        DrawLegend();
        m_game.m_drawToWindow = false;
    }

    // Plates, then pictures, then words: draws of one kind in a row go to the device together.
    void Draw()
    {
        var g = m_game;
        float u = m_scale;
        FollowTitle();
        FollowPuzzle();
        m_plate.Draw(m_rcTitle);
        m_plate.Draw(m_rcRun);

        float cy = m_rcRun.CenterY();
        for (int i = 0; i < m_starX.Length; i++) DrawStar(i, m_starX[i], cy);
        Icon(m_spriteLife, m_lifeX, cy, ICON * u);
        Icon(m_spriteDiamond, m_diamondX, cy, ICON * u);

        TextRight(m_titleFloor, m_rcFloorBox, TITLE_SCALE * u);
        TextLeft(m_titleLevelText, m_rcLevelBox, TITLE_SCALE * u);
        TextLeft(m_puzzleText, m_rcPuzzleBox, TEXT_SCALE * u);
        TextLeft(m_textLives.Get(G.Clamp(g.m_save.m_lives, 0, SHOWN_MAX)), m_rcLivesBox, TEXT_SCALE * u);
        TextLeft(m_textDiamonds.Get(G.Clamp(g.m_save.m_diamonds, 0, SHOWN_MAX)), m_rcDiamondsBox, TEXT_SCALE * u);
    }

    /// <summary>The slot filled or empty; a star just taken swells and settles.</summary>
    void DrawStar(int i, float x, float y)
    {
        bool taken = m_level.m_stars[i] && m_level.m_starFlight.Landed(i);
        if (taken && !m_starShown[i]) m_timeStar[i] = m_game.m_time;
        m_starShown[i] = taken;
        float size = STAR * m_scale;
        if (taken && m_timeStar[i] >= 0)
        {
            float p = (m_game.m_time - m_timeStar[i]) / POP_DURATION;
            // Reduced motion fills the slot without the swell.
            if (p >= 1 || KivMotion.Reduced) m_timeStar[i] = -1;
            else size *= 1 + POP_GROWTH * MathF.Sin(G.PI * G.Clamp(p));
        }
        Icon(taken ? m_spriteStar : m_spriteStarOff, x, y, size);
    }

    readonly KivNumberText m_textCounter = new();

    /// <summary>
    /// The diamond counter alone on its plate, for a win's popup to count into: where the HUD shows the
    /// diamonds on the canvas, or at the top of the canvas's middle when the HUD sits in the bars.
    /// </summary>
    public Rec2 CounterPlate()
    {
        float u = m_inBars ? 1 : m_scale;
        float w = (ICON + 4 + DIAMONDS_WIDTH + 2 * 16) * u, h = ROW * u;
        if (m_inBars) return new Rec2((m_game.m_rcGame.width - w) / 2, m_game.m_rcSafe.y + 8 + (ROW + ROW_GAP) * u, w, h);
        return new Rec2(m_diamondX - (ICON / 2 + 16) * u, m_rcRun.y, w, h);
    }

    /// <summary>The counter's icon centre on its plate.</summary>
    public Vec2 CounterIcon()
    {
        var p = CounterPlate();
        float u = p.height / ROW;
        return new Vec2(p.x + (16 + ICON / 2) * u, p.CenterY());
    }

    /// <summary>The counter showing count, its icon swollen by swell (1 at rest).</summary>
    public void DrawCounter(int count, float swell)
    {
        var p = CounterPlate();
        float u = p.height / ROW;
        m_plate.Draw(p);
        var icon = CounterIcon();
        Icon(m_spriteDiamond, icon.x, icon.y, ICON * u * swell);
        var box = new Rec2(icon.x + (ICON / 2 + 4) * u, p.y, DIAMONDS_WIDTH * u, p.height);
        TextLeft(m_textCounter.Get(G.Clamp(count, 0, SHOWN_MAX)), box, TEXT_SCALE * u);
    }

    /// <summary>What a hint costs here, hung from the bulb: a diamond, or nothing on the first floor.</summary>
    void DrawPrice()
    {
        var p = m_rcPrice;
        m_plate.Draw(p);
        float end = KivPlate.EndWidth(p.height);
        var box = new Rec2(p.x + end, p.y, p.width - 2 * end, p.height);
        if (m_level.IsHintFree())
        {
            m_game.DrawText(PRICE_FREE, box.CenterX(), box.CenterY(), PRICE_SCALE, -1, null, 1, box);
            return;
        }
        float w = m_game.m_font.GetTextSize(PRICE_DIAMOND, PRICE_SCALE).x, gap = 4;
        float left = box.CenterX() - (PRICE_ICON + gap + w) / 2;
        Icon(m_spritePriceDiamond, left + PRICE_ICON / 2, box.CenterY(), PRICE_ICON);
        m_game.DrawText(PRICE_DIAMOND, left + PRICE_ICON + gap + w / 2, box.CenterY(), PRICE_SCALE, -1, null, 1, box);
    }

    void DrawLegend()
    {
        if (G.m_input.m_padLast)
        {
            DrawPadLegend();
            return;
        }
        float u = m_scale;
        for (int i = 0; i < KEYS.Length; i++) m_plate.Draw(KeyPlate(i));
        for (int i = 0; i < KEYS.Length; i++)
        {
            var key = KeyPlate(i);
            float end = KivPlate.EndWidth(key.height);
            var inner = new Rec2(key.x + end, key.y, key.width - 2 * end, key.height);
            m_game.DrawText(KEYS[i].key, inner.CenterX(), inner.CenterY(), KEY_SCALE * u, -1, null, 1, inner);
            TextLeft(KEYS[i].action, new Rec2(key.Right() + KEY_GAP * u, key.y, ACTION_WIDTH * u, key.height), ACTION_SCALE * u);
        }
    }

    /// <summary>The pad's buttons need no plate: each picture is one, fitted into the key's place.</summary>
    void DrawPadLegend()
    {
        float u = m_scale;
        for (int i = 0; i < PAD_ACTIONS.Length; i++)
        {
            var key = KeyPlate(i);
            var glyphs = m_padGlyphs[i];
            float gap = 4 * u, cell = (key.width - gap * (glyphs.Length - 1)) / glyphs.Length;
            for (int j = 0; j < glyphs.Length; j++)
            {
                var s = glyphs[j];
                float aspect = s.m_lib.m_width / s.m_lib.m_height, h = MathF.Min(key.height, cell / aspect);
                s.SetScaleWithSize(h * aspect, h);
                s.Set(key.x + j * (cell + gap) + cell / 2, key.CenterY());
                m_game.Draw(s);
            }
        }
        for (int i = 0; i < PAD_ACTIONS.Length; i++)
        {
            var key = KeyPlate(i);
            TextLeft(PAD_ACTIONS[i], new Rec2(key.Right() + KEY_GAP * u, key.y, ACTION_WIDTH * u, key.height), ACTION_SCALE * u);
        }
    }

    Rec2 KeyPlate(int i) => new(m_rcLegend.x, m_rcLegend.y + i * LINE * m_scale, KEY_WIDTH * m_scale, KEY_HEIGHT * m_scale);

    void Icon(KivSprite sprite, float x, float y, float size)
    {
        sprite.SetScaleWithSize(size, size);
        sprite.Set(x, y);
        m_game.Draw(sprite);
    }

    void TextLeft(string text, Rec2 box, float scale)
    {
        float w = m_game.m_font.GetTextSize(text, scale).x;
        m_game.DrawText(text, box.x + w / 2, box.CenterY(), scale, -1, null, 1, box);
    }

    void TextRight(string text, Rec2 box, float scale)
    {
        float w = m_game.m_font.GetTextSize(text, scale).x;
        m_game.DrawText(text, box.Right() - w / 2, box.CenterY(), scale, -1, null, 1, box);
    }

    // ---- Texts -----------------------------------------------------------------------------------

    /// <summary>"FLOOR 4" and "LEVEL 11", or "DAILY 2/3" and the date as the map's door shows it.</summary>
    void FollowTitle()
    {
        var lv = m_level;
        Build();
        if (lv.m_humanLevel == m_titleLevel && lv.m_daily == m_titleDaily && lv.m_dailyDate == m_titleDate && m_titleVersion == KivText.Version) return;
        m_titleVersion = KivText.Version;
        m_titleLevel = lv.m_humanLevel;
        m_titleDaily = lv.m_daily;
        m_titleDate = lv.m_dailyDate;
        if (lv.m_daily >= 0)
        {
            m_titleFloor = s_daily[Math.Min(lv.m_daily, s_daily.Length - 1)];
            m_titleLevelText = KivDaily.IsValid(lv.m_dailyDate) ? KivText.DayMonth(lv.m_dailyDate) : "";
        }
        else
        {
            m_titleFloor = Pick(s_floors, "hud.floor", (lv.m_humanLevel - 1) / G.FLOORLEVEL_COUNT + 1);
            m_titleLevelText = Pick(s_levels, "hud.level", lv.m_humanLevel);
        }
    }

    static void Build()
    {
        if (s_builtVersion == KivText.Version) return;
        s_builtVersion = KivText.Version;
        s_floors = Numbered("hud.floor", G.FLOOR_COUNT);
        s_levels = Numbered("hud.level", G.LEVEL_COUNT);
        s_daily = new string[KivGenerator.DAILY_LEVELS];
        for (int i = 0; i < s_daily.Length; i++) s_daily[i] = KivText.Format("hud.daily", i + 1, s_daily.Length);
        s_puzzles = new string[PUZZLES_BUILT + 1][];
        for (int count = 1; count <= PUZZLES_BUILT; count++)
        {
            s_puzzles[count] = new string[count + 1];
            for (int i = 1; i <= count; i++) s_puzzles[count][i] = KivText.Format("hud.puzzle", i, count);
        }
    }

    /// <summary>The key's text for n from 1 to count, at index n.</summary>
    static string[] Numbered(string key, int count)
    {
        var a = new string[count + 1];
        for (int n = 1; n <= count; n++) a[n] = KivText.Format(key, n);
        return a;
    }

    static string Pick(string[] built, string key, int n) => n >= 1 && n < built.Length ? built[n] : KivText.Format(key, n);

    /// <summary>"PUZZLE 2/3": the hero's puzzle out of those before the chest, which counts as the last one's end.</summary>
    void FollowPuzzle()
    {
        var lv = m_level;
        Build();
        int count = Math.Max(1, lv.m_puzzles.Count - 1);
        int shown = Math.Min(lv.m_row.m_puzzle.m_index, count - 1) + 1;
        if (shown == m_puzzleShown && count == m_puzzleCount && m_puzzleVersion == KivText.Version) return;
        m_puzzleVersion = KivText.Version;
        m_puzzleShown = shown;
        m_puzzleCount = count;
        m_puzzleText = count < s_puzzles.Length ? s_puzzles[count][shown] : KivText.Format("hud.puzzle", shown, count);
    }
}
