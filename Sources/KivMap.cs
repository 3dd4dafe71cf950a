using Kiv.Platform;

namespace Kiv;

/// <summary>
/// The floor map: 20 floors of three levels in a list that scrolls with vertical drags, a header band
/// with the lives, diamonds and star share, and the way into the levels, the shops and the settings.
/// </summary>
public class KivMap
{
    public const float OFF = 1000000;
    const float SLOT_SIZE = 160;
    const float SLOT_LEFT = 340;
    const float SLOT_STEP = 192;
    const float SIGN_X = 228;
    const float LOCKED_OPACITY = 0.2f;
    const float LEVEL_TEXT_SCALE = 1.2f;
    const int DIAMONDS_SHOWN_MAX = 999;
    // A wheel notch moves a third of a floor, an arrow key a quarter, a page key a whole one.
    public const float WHEEL_STEP = 150;
    public const float KEY_STEP = G.MAP_SPACE / 4;
    public const float PAGE_STEP = G.MAP_SPACE;
    public const float SCROLL_DURATION = 0.15f;
    // Right of the third slot (340 + 2 * 192 + 160 = 884): the floors never pass under the daily door.
    public const float DAILY_LEFT = 888;
    public const float DAILY_HEIGHT = 280;
    const float DAILY_TEXT_SCALE = 0.8f;
    // No streak yet: the count is dimmed, but not below 4.5:1 on the door's dark wall.
    const float STREAK_NONE_OPACITY = 0.75f;
    const int SPINNER_DOTS = 8;

    public KivGame m_game;
    public KivSave m_save;
    public KivSprite m_spriteBack;
    public KivSprite m_spriteGround;
    public KivSprite m_spriteSetting;
    public KivSprite m_spriteLocked;
    public KivSprite m_spriteUnlocked;
    public KivSprite m_spriteFloor;
    public KivSprite m_spriteStar;
    public KivSprite m_spriteStar2;
    public KivSprite m_spriteLabel;
    public KivSprite m_spriteLabel2;
    public KivSprite m_spriteLabelLife;
    public KivSprite m_spriteLabelDiamond;
    public KivSprite m_spriteLabelStar;
    public KivSprite m_spriteLabelAdd;
    public Color m_colorBack;
    public Color m_colorHead;
    public Color m_colorHead2;
    public Color m_colorHead3;
    public float m_time;
    public int m_state;
    public float m_timeState;
    public float m_offset;
    public float m_delta;
    public Rec2 m_rcHeader;
    public Rec2[] m_rcLevels = new Rec2[G.LEVEL_COUNT];
    public Rec2 m_rcLocker;
    public Rec2 m_rcLife;
    public Rec2 m_rcSetting;
    public int m_floorToUnlock = -1;
    // The eased scroll of the wheel and the keys: from where, to where, since when (-1: none).
    public float m_scrollFrom;
    public float m_scrollTo;
    public float m_timeScroll = -1;
    public KivSprite m_spriteDaily;
    /// <summary>The daily tower's door, under the header at the right where no floor reaches, so it never scrolls away.</summary>
    public Rec2 m_rcDaily;
    public readonly KivDailyDoor m_door = new();
    /// <summary>The lock of a floor just opened, opening once on the map.</summary>
    public readonly KivLockOpen m_lockOpen;
    /// <summary>The floors' looks, their windows and torches, and the tower's base.</summary>
    public readonly KivMapTower m_tower;

    // Numbers on screen are built once and again only when they change, never per frame.
    static readonly string[] s_numbers = BuildNumbers(G.LEVEL_COUNT);
    readonly KivNumberText m_textLives = new();
    readonly KivNumberText m_textDiamonds = new();
    readonly KivNumberText m_textPercent = new();

    /// <summary>Where the locked floors are drawn before they are laid over the map, faded.</summary>
    public readonly KivLayer m_layerLocked;

    public KivMap()
    {
        m_colorBack = Rgb(55, 54, 53);
        m_colorHead = Rgb(121, 77, 63);
        m_colorHead2 = Rgb(200, 173, 146);
        m_colorHead3 = Rgb(56, 45, 35);
        m_game = G.m_game;
        m_save = m_game.m_save;
        m_layerLocked = new KivLayer(m_game);
        m_lockOpen = new KivLockOpen(this);
        var g = m_game;
        m_spriteBack = new KivSprite(g.m_lib_platform_back, 1);
        m_spriteGround = new KivSprite(g.m_lib_platform_ground, 1);
        m_spriteSetting = new KivSprite(g.m_lib_game_setting, 1);
        m_spriteLocked = new KivSprite(g.m_lib_game_locked, 1);
        m_spriteUnlocked = new KivSprite(g.m_lib_game_unlocked, 1);
        m_spriteFloor = new KivSprite(g.m_lib_game_floor, 1);
        m_spriteStar = new KivSprite(g.m_lib_item_star, 0.5f);
        m_spriteStar2 = new KivSprite(g.m_lib_item_star2, 0.5f);
        m_spriteLabel = new KivSprite(g.m_lib_game_label, 1);
        m_spriteLabel2 = new KivSprite(g.m_lib_game_label2, 1);
        m_spriteLabelLife = new KivSprite(g.m_lib_item_life, 0.75f);
        m_spriteLabelDiamond = new KivSprite(g.m_lib_item_diamond, 0.75f);
        m_spriteLabelStar = new KivSprite(g.m_lib_item_star, 0.75f);
        m_spriteLabelAdd = new KivSprite(g.m_lib_game_add, 1);
        m_spriteDaily = new KivSprite(g.m_lib_game_daily, 1);
        m_rcDaily = new Rec2(DAILY_LEFT, 0, G.DEFAULT_WIDTH - DAILY_LEFT, DAILY_HEIGHT);
        m_tower = new KivMapTower(g, this);
        ToState(G.STATE_MAP_READY);
        m_offset = 0;
        m_delta = 0;
        for (int l = 0; l < G.LEVEL_COUNT; l++)
            m_rcLevels[l] = new Rec2(SLOT_LEFT + SLOT_STEP * (l % G.FLOORLEVEL_COUNT), 0, SLOT_SIZE, SLOT_SIZE);
        m_rcHeader = new Rec2(0, 0, G.DEFAULT_WIDTH, 0);
        m_rcLocker = new Rec2(384, 0, 256, 128);
        m_rcLife = new Rec2(45, 0, 300, 128);
    }

    static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1);

    static string[] BuildNumbers(int count)
    {
        var a = new string[count + 1];
        for (int i = 0; i <= count; i++) a[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return a;
    }

    float SafeTop => m_game.m_rcSafe.y;

    public void UpdateResolution()
    {
        // The layer of the locked floors is made again at the canvas's new size when next drawn.
        m_layerLocked.Free();
        var safe = m_game.m_rcSafe;
        m_rcHeader.height = safe.y + G.MAP_HEIGHT;
        m_spriteBack.Set(0, safe.y + G.MAP_HEIGHT);
        m_rcLife.y = safe.y + 16;
        LayoutDaily();
        m_rcSetting = new Rec2(safe.x + 8, safe.y + safe.height - 8 - 128, 128, 128);
        m_spriteSetting.Center(m_rcSetting);
        Layout();
    }

    public void ToState(int state)
    {
        m_state = state;
        m_timeState = m_time;
    }

    public void Init() { }
    public void OnTime() { }

    /// <summary>Ground line of floor f: 700 under the safe top for the first floor, 450 between floors.</summary>
    public float GetGroundY(int floor) => SafeTop + G.MAP_Y - m_offset - m_delta + floor * G.MAP_SPACE;

    /// <summary>Whether level l can be played: open, on an open floor, and present in the database.</summary>
    public bool IsLevelPlayable(int level) =>
        !m_save.IsFloorLocked(level / G.FLOORLEVEL_COUNT) && !m_save.IsLevelLocked(level) && level < m_game.m_db.Count;

    public void OnUpdate()
    {
        // A scroll under way ends where it was headed even when a popup opened meanwhile.
        if (Ease() && m_game.HasPopup()) Layout();
        m_lockOpen.Update();
        if (m_game.HasPopup()) return;
        var input = G.m_input;

        // The list follows the finger without limits; the clamp applies on release.
        float length = input.GetVerticalLength();
        m_delta = -length;
        if (input.IsVerticalLengthDone())
        {
            m_offset = G.Clamp(m_offset - length, 0, G.MAP_MAX);
            m_delta = 0;
            m_timeScroll = -1;
        }
        ScrollByWheelAndKeys(input);

        Layout();

        // First, so that any other click gives up a wait for the day's levels before it opens something.
        if (m_door.Update(m_game, m_rcDaily)) return;
        if (input.IsClicked(m_rcLife)) { KivSfx.Click(); m_game.ShowLifeShop(); return; }
        // The header hides the floors scrolled under it.
        if (input.IsClicked(m_rcHeader, false)) return;
        for (int l = 0; l < G.LEVEL_COUNT; l++)
        {
            if (m_save.IsFloorLocked(l / G.FLOORLEVEL_COUNT) || !input.IsClicked(m_rcLevels[l], IsLevelPlayable(l))) continue;
            if (IsLevelPlayable(l)) { KivSfx.Click(); m_game.LoadLevel(l); }
            return;
        }
        if (input.IsClicked(m_rcLocker)) { KivSfx.Click(); m_game.ShowLockerShop(); return; }
        if (input.IsClicked(m_rcSetting)) { KivSfx.Click(); m_game.ShowSetting(); }
    }

    void ScrollByWheelAndKeys(KivInput input)
    {
        // Turns in quick succession add up: each goes on from where the last one is headed.
        float from = m_timeScroll >= 0 ? m_scrollTo : m_offset;
        float to = from - input.GetWheel() * WHEEL_STEP;
        if (input.IsKey(Key.Down)) to += KEY_STEP;
        if (input.IsKey(Key.Up)) to -= KEY_STEP;
        if (input.IsKey(Key.PageDown)) to += PAGE_STEP;
        if (input.IsKey(Key.PageUp)) to -= PAGE_STEP;
        if (input.IsKey(Key.Home)) to = 0;
        if (input.IsKey(Key.End)) to = G.MAP_MAX;
        to = G.Clamp(to, 0, G.MAP_MAX);
        if (to == from) return;
        m_scrollFrom = m_offset;
        m_scrollTo = to;
        m_timeScroll = m_game.m_time;
    }

    /// <summary>Where the map is headed: the end of the scroll under way, else where it stands.</summary>
    public float ScrollDestination => m_timeScroll >= 0 ? m_scrollTo : m_offset;

    /// <summary>An eased scroll to the offset, as the wheel's; the keys' focus keeps its target in view by it.</summary>
    public void ScrollTo(float to)
    {
        to = G.Clamp(to, 0, G.MAP_MAX);
        if (to == ScrollDestination) return;
        m_scrollFrom = m_offset;
        m_scrollTo = to;
        m_timeScroll = m_game.m_time;
    }

    /// <summary>Ends a scroll under way where it was headed, so that a click lands where it is aimed.</summary>
    public void SettleScroll()
    {
        if (m_timeScroll < 0) return;
        m_offset = m_scrollTo;
        m_timeScroll = -1;
        Layout();
    }

    /// <summary>Moves the offset along the eased scroll, fast at first and settling at its end; false when none runs.</summary>
    bool Ease()
    {
        if (m_timeScroll < 0) return false;
        float p = G.Clamp((m_game.m_time - m_timeScroll) / SCROLL_DURATION);
        if (KivMotion.Reduced) p = 1;
        float q = 1 - p;
        m_offset = G.LerpFloat(1 - q * q, m_scrollFrom, m_scrollTo);
        if (p == 1)
        {
            m_offset = m_scrollTo;
            m_timeScroll = -1;
        }
        return true;
    }

    void Layout()
    {
        m_rcLocker.y = OFF;
        m_floorToUnlock = m_save.GetFloorToUnlock(true);
        // A floor whose levels are not in the game yet is not for sale.
        if (m_floorToUnlock >= 0 && m_floorToUnlock * G.FLOORLEVEL_COUNT >= m_game.m_db.Count) m_floorToUnlock = -1;
        for (int f = 0; f < G.FLOOR_COUNT; f++)
        {
            float g = GetGroundY(f);
            for (int s = 0; s < G.FLOORLEVEL_COUNT; s++) m_rcLevels[f * G.FLOORLEVEL_COUNT + s].y = g - 208;
            if (f == m_floorToUnlock) m_rcLocker.y = g - 48;
        }
    }

    public void OnDraw()
    {
        var game = m_game;
        G.ClearColorRT(m_colorBack);
        // The wall stays still in the first floors' stone; each group's wash rides with its floors over it.
        game.m_wall.m_look = KivLook.ALL[KivLook.DAY];
        game.Draw(m_spriteBack);
        game.m_wall.DrawBelow(m_spriteBack.m_rc.y);
        m_tower.DrawWall();

        // Every floor has the same ground: plain tiles with edge pieces at both ends.
        var ground = game.m_meshGround;
        for (int c = 0; c < G.COL_COUNT; c++) ground.SetGroundUV(c, 0);
        ground.SetGroundUV(0, 3);
        ground.SetGroundUV(1, 4);
        ground.SetGroundUV(6, 5);
        ground.SetGroundUV(7, 3);
        ground.UpdateNow();

        bool locked = false;
        float lockedTop = 0, lockedBottom = 0;
        for (int f = 0; f < G.FLOOR_COUNT; f++)
        {
            if (!IsFloorOnScreen(f)) continue;
            if (!m_save.IsFloorLocked(f))
            {
                DrawFloor(f, false);
                continue;
            }
            float g = GetGroundY(f);
            if (!locked) lockedTop = g - FLOOR_ABOVE;
            lockedBottom = g + FLOOR_BELOW;
            locked = true;
        }
        // Locked floors go whole into one layer that is faded as one: no wall through their doors, no
        // dark blots where a star lies over its shadow. No floor overlaps another, so they may come last.
        if (locked)
        {
            // The map stands still most of the time: the layer is drawn again only when it would change.
            bool draw = !IsLockedLayerKept();
            if (draw) m_layerLocked.Begin(new Rec2(0, lockedTop, G.DEFAULT_WIDTH, lockedBottom - lockedTop));
            for (int f = 0; f < G.FLOOR_COUNT; f++)
                if (IsFloorOnScreen(f) && m_save.IsFloorLocked(f)) DrawFloor(f, true, draw);
            if (draw) m_layerLocked.End(LOCKED_OPACITY);
            else m_layerLocked.Show(LOCKED_OPACITY);
        }

        if (m_floorToUnlock >= 0)
        {
            game.DrawFloorButton(m_rcLocker.CenterX(), m_rcLocker.CenterY());
            game.m_shown.AddTarget("unlock", m_rcLocker, !game.HasPopup());
        }
        m_lockOpen.Draw();

        float h = m_rcHeader.height;
        game.DrawRect(m_colorHead, m_rcHeader);
        game.DrawRect(m_colorHead2, new Rec2(0, h - 16, G.DEFAULT_WIDTH, 8));
        game.DrawRect(m_colorHead3, new Rec2(0, h - 8, G.DEFAULT_WIDTH, 8));

        float e = SafeTop + 80;
        DrawAt(m_spriteLabel2, 196, e);
        var livesBox = m_spriteLabel2.m_rc;
        DrawAt(m_spriteLabel, 512, e);
        var diamondsBox = m_spriteLabel.m_rc;
        DrawAt(m_spriteLabel, 828, e);
        var starsBox = m_spriteLabel.m_rc;

        DrawAt(m_spriteLabelLife, 120, e);
        DrawAt(m_spriteLabelAdd, 324, e + 44);
        game.DrawText(m_textLives.Get(m_save.m_lives), 240, e - 2, G.FONT_SCALE, -1, null, 1, livesBox);
        game.m_shown.AddTarget("lives", m_rcLife, !game.HasPopup());

        DrawAt(m_spriteLabelDiamond, 432, e);
        game.DrawText(m_textDiamonds.Get(G.Clamp(m_save.m_diamonds, 0, DIAMONDS_SHOWN_MAX)), 552, e - 2, G.FONT_SCALE, -1, null, 1, diamondsBox);

        DrawAt(m_spriteLabelStar, 748, e);
        int percent = m_save.GetStarPercent();
        if (percent == 100)
        {
            // Every star taken: the count itself, without a percent sign.
            game.DrawText(s_starCount, 860, e - 2, G.FONT_SCALE, -1, null, 1, starsBox);
        }
        else
        {
            float w = game.DrawText(m_textPercent.Get(percent), 860, e - 2, G.FONT_SCALE, -1, null, 1, starsBox);
            game.DrawText(KivText.Get("map.percent"), 885 + w / 2, e + 8, 1, -1, null, 1, starsBox);
        }

        DrawDaily();
        game.Draw(m_spriteSetting);
        game.m_shown.AddTarget("setting", m_rcSetting, !game.HasPopup());
    }

    // A floor reaches from its third star, 320 above the ground line, to the bottom of its ground strip.
    const float FLOOR_ABOVE = 320, FLOOR_BELOW = 128;

    bool IsFloorOnScreen(int floor)
    {
        float g = GetGroundY(floor);
        return g + FLOOR_BELOW >= 0 && g - FLOOR_ABOVE <= m_game.m_rcGame.height + 64;
    }

    /// <summary>
    /// A floor's ground, sign, doors and stars, all at full strength; without draw only its texts and
    /// doors are noted for the frame, their picture being kept in the locked floors' layer.
    /// </summary>
    void DrawFloor(int f, bool floorLocked, bool draw = true)
    {
        var game = m_game;
        float g = GetGroundY(f);
        if (draw) m_tower.DrawGround(f, g);
        for (int s = 0; s < G.FLOORLEVEL_COUNT; s++)
        {
            int l = f * G.FLOORLEVEL_COUNT + s;
            var r = m_rcLevels[l];
            // The sign is drawn with each slot.
            m_spriteFloor.Set(148 + r.width / 2, r.y + 4 + r.height / 2);
            bool playable = !floorLocked && IsLevelPlayable(l);
            if (draw)
            {
                game.DrawBlend(m_spriteFloor, -1, 1);
                game.DrawText(s_numbers[f + 1], SIGN_X, g - 139, LEVEL_TEXT_SCALE, -1, null, 1, m_spriteFloor.m_rc);
                var slot = playable ? m_spriteUnlocked : m_spriteLocked;
                slot.Center(r);
                game.DrawBlend(slot, -1, 1);
                game.DrawText(s_numbers[l + 1], r.CenterX(), r.CenterY(), LEVEL_TEXT_SCALE, -1, null, 1, r);
            }
            else
            {
                game.ShowText(s_numbers[f + 1], SIGN_X, g - 139, LEVEL_TEXT_SCALE, m_spriteFloor.m_rc);
                game.ShowText(s_numbers[l + 1], r.CenterX(), r.CenterY(), LEVEL_TEXT_SCALE, r);
            }
            if (!game.IsOutside(r)) game.m_shown.AddTarget(KivShown.LevelName(l), r, playable && !game.HasPopup());
            if (!draw) continue;

            int stars = m_save.m_stars[l];
            float cx = r.CenterX();
            DrawStar(cx, g - 288, stars > 2);
            DrawStar(cx - 32, g - 224, stars > 0);
            DrawStar(cx + 32, g - 224, stars > 1);
        }
    }

    // What the locked floors' layer was last drawn from: where the floors stood, and for each floor
    // whether it was shown locked and with which stars.
    float m_layerGround = float.NaN;
    readonly int[] m_layerFloors = new int[G.FLOOR_COUNT];

    /// <summary>Whether the layer holds the locked floors as they would be drawn now; notes them for next time.</summary>
    bool IsLockedLayerKept()
    {
        bool same = m_layerLocked.HasPicture && GetGroundY(0) == m_layerGround;
        m_layerGround = GetGroundY(0);
        for (int f = 0; f < G.FLOOR_COUNT; f++)
        {
            int state = 0;
            if (IsFloorOnScreen(f) && m_save.IsFloorLocked(f))
            {
                int l = f * G.FLOORLEVEL_COUNT;
                state = 1 | m_save.m_stars[l] << 1 | m_save.m_stars[l + 1] << 3 | m_save.m_stars[l + 2] << 5;
            }
            if (state != m_layerFloors[f]) same = false;
            m_layerFloors[f] = state;
        }
        return same;
    }

    // ---- The daily tower's door ------------------------------------------------------------------

    void LayoutDaily() => m_rcDaily.y = m_rcHeader.height + 8;

    void DrawDaily()
    {
        var game = m_game;
        var daily = game.m_daily;
        var r = m_rcDaily;
        float cx = r.CenterX();
        m_spriteDaily.Set(cx, r.y + 64);
        game.Draw(m_spriteDaily);
        int date = daily.m_date != KivDaily.DATE_NONE ? daily.m_date : KivDaily.Today();
        if (!daily.IsReady() && !daily.m_failed) DrawSpinner(cx, r.y + 78);
        if (date != m_dailyShownDate || m_dailyShownVersion != KivText.Version)
        {
            m_dailyShownDate = date;
            m_dailyShownVersion = KivText.Version;
            m_dailyDateText = KivText.DayMonth(date);
        }
        // The word says what the door is; the date, the day's stars and the streak follow under it. A larger
        // text size spreads the lines as much as it enlarges them, down past the door's place onto bare wall.
        float k = game.m_font.m_size, first = r.y + 144 + (k - 1) * 20;
        var box = new Rec2(r.x, r.y, r.width, Math.Max(r.height, first + 132 * k - r.y));
        game.DrawText(KivText.Get("map.daily"), cx, first, DAILY_TEXT_SCALE, -1, null, 1, box);
        game.DrawText(m_dailyDateText, cx, first + 38 * k, DAILY_TEXT_SCALE, -1, null, 1, box);
        DrawStar(cx - 30 * k, first + 76 * k, true);
        game.DrawText(m_textDailyStars.Get(m_save.m_daily.GetStarCount(date)), cx + 18 * k, first + 76 * k, DAILY_TEXT_SCALE, -1, null, 1, box);
        int streak = m_save.m_daily.GetStreak(date);
        game.DrawText(m_textStreak.Get(streak), cx, first + 110 * k, DAILY_TEXT_SCALE, -1, null, streak > 0 ? 1 : STREAK_NONE_OPACITY, box);
        game.m_shown.AddTarget("daily", r, !game.HasPopup());
    }

    /// <summary>Dots round the sun, one bright one going round, while the day's levels are written.</summary>
    void DrawSpinner(float x, float y)
    {
        int lit = (int)(m_game.m_time * 10) % SPINNER_DOTS;
        for (int i = 0; i < SPINNER_DOTS; i++)
        {
            float a = i * MathF.PI * 2 / SPINNER_DOTS;
            float opacity = i == lit ? 1 : 0.35f;
            m_game.DrawRect(new Color(1, 1, 1, opacity), new Rec2(x + MathF.Cos(a) * 30 - 5, y + MathF.Sin(a) * 30 - 5, 10, 10));
        }
    }

    int m_dailyShownDate = KivDaily.DATE_NONE, m_dailyShownVersion = -1;
    string m_dailyDateText = "";
    public readonly KivNumberText m_textDailyStars = new();
    public readonly KivNumberText m_textStreak = new("map.streak");

    static readonly string s_starCount = G.STAR_COUNT.ToString(System.Globalization.CultureInfo.InvariantCulture);

    void DrawAt(KivSprite sprite, float x, float y)
    {
        sprite.Set(x, y);
        m_game.Draw(sprite);
    }

    public void DrawStar(float x, float y, bool has, float opacity = 1)
    {
        var sprite = has ? m_spriteStar : m_spriteStar2;
        sprite.Set(x, y);
        m_game.DrawBlend(sprite, -1, opacity);
    }
}

/// <summary>The decimal text of a number, alone or in a text of the table, rebuilt only when the number or the language changes.</summary>
public sealed class KivNumberText
{
    int m_value, m_version;
    string m_text;
    readonly string m_key;

    /// <param name="key">the table's text the number fills ({0}), or null for the number alone</param>
    public KivNumberText(string key = null) => m_key = key;

    /// <summary>What was drawn last.</summary>
    public string Text => m_text;

    public string Get(int value)
    {
        if (m_text == null || value != m_value || (m_key != null && m_version != KivText.Version))
        {
            m_value = value;
            m_version = KivText.Version;
            m_text = m_key == null ? KivText.Number(value) : KivText.Format(m_key, value);
        }
        return m_text;
    }
}
