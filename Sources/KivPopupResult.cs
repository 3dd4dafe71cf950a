using Kiv.Platform;

namespace Kiv;

/// <summary>
/// The popup over a level: pause and failure offer resume, retry (one life), restart (free) and home, and a
/// failure says what failed the hero; success books the level's rewards when it opens, lights them up one
/// by one, and leads home or on to the next level.
/// </summary>
public class KivPopupResult : KivPopup
{
    const float OFF = 1000000;
    const float LABEL_SCALE = 0.8f;
    const float CAUSE_SCALE = 0.9f, CAUSE_Y = 80, CAUSE_MARGIN = KivPopup.FRAME + 8;
    // A failure's lives and buttons stand this much lower than a pause's, under the line saying why.
    const float FAIL_SHIFT = 80;
    // Both bodies leave room under their bottom row for RESTART LEVEL's second line.
    const float PAUSE_HEIGHT = 780, FAIL_HEIGHT = 800;
    // NEXT stands left of HOME under the panel, a quarter of a button apart.
    const float NEXT_GAP = 32;
    // Each reward lights up half a second after the one before.
    public const float ANIM_STEP = 0.5f;

    public int m_state;
    public KivSprite m_spriteHome;
    public KivSprite m_spriteRestart;
    public KivSprite m_spriteResume;
    public KivSprite m_spriteNext;
    public KivSprite m_spriteStar;
    public KivSprite m_spriteStar2;
    public KivSprite m_spriteChest2;
    public KivSprite m_spriteDiamond;
    public KivSprite m_spriteDiamond2;
    public KivSprite m_spriteLife;
    public KivSprite m_spriteLife2;
    public Rec2 m_rcRetry;
    public Rec2 m_rcHome;
    public Rec2 m_rcRestart;
    public Rec2 m_rcResume;
    public Rec2 m_rcNext;
    /// <summary>The level NEXT opens after a win, or KivNext.NONE when the win leads nowhere but home.</summary>
    public int m_next = KivNext.NONE;
    public int m_result;
    public int m_earnedStars;
    /// <summary>Diamonds the win paid: none for a daily level won before on the same date.</summary>
    public int m_paidDiamonds;
    /// <summary>Why a daily win paid nothing when its date lies outside the record's days; null otherwise.</summary>
    public string m_unpaid;

    public static string PAST_DAY => KivText.Get("result.past_day");
    public static string FUTURE_DAY => KivText.Get("result.future_day");
    /// <summary>Small enough for the longer of the two to keep the message popup's margins inside the body.</summary>
    public const float UNPAID_SCALE = 0.7f;
    public bool m_hasAnim;
    public float m_timeAnim;
    public int m_animStep;
    /// <summary>Paid diamonds that have reached the counter so far; LandDiamond is the moment of each.</summary>
    public int m_diamondsLanded;
    public readonly KivDiamondFlight m_diamondFlight;

    public KivPopupResult()
    {
        var g = m_game;
        m_spriteHome = new KivSprite(g.m_lib_game_home, 1);
        m_spriteRestart = new KivSprite(g.m_lib_game_restart, 1);
        m_spriteResume = new KivSprite(g.m_lib_game_play, 1);
        m_spriteNext = new KivSprite(g.m_lib_game_play, 1);
        m_spriteStar = new KivSprite(g.m_lib_item_star, 0.75f);
        m_spriteStar2 = new KivSprite(g.m_lib_item_star2, 0.75f);
        m_spriteChest2 = new KivSprite(g.m_lib_item_chest2, 1.5f);
        m_spriteDiamond = new KivSprite(g.m_lib_item_diamond, 0.75f);
        m_spriteDiamond2 = new KivSprite(g.m_lib_item_diamond2, 0.75f);
        m_spriteLife = new KivSprite(g.m_lib_item_life, 0.75f);
        m_spriteLife2 = new KivSprite(g.m_lib_item_life2, 0.75f);
        m_rcRetry = new Rec2(0, 0, 256, 128);
        m_rcHome = new Rec2(0, 0, 128, 128);
        m_rcRestart = new Rec2(0, 0, 128, 128);
        m_rcResume = new Rec2(0, 0, 128, 128);
        m_rcNext = new Rec2(OFF, 0, 128, 128);
        m_diamondFlight = new KivDiamondFlight(this);
        ToState(G.STATE_RESULT_READY);
    }

    public void ToState(int state)
    {
        m_state = state;
        m_timeState = m_time;
    }

    public override void OnInit()
    {
        switch (m_result)
        {
            case G.RESULT_PAUSE:
                m_next = KivNext.NONE;
                m_height = PAUSE_HEIGHT;
                m_caption = KivText.Get("result.pause");
                m_spriteClose = null;
                OnResolution();
                m_rcRetry.x = 384;
                m_rcHome.x = 256;
                m_rcRestart.x = 448;
                m_rcResume.x = 640;
                break;
            case G.RESULT_FAIL:
                m_next = KivNext.NONE;
                m_height = FAIL_HEIGHT;
                m_caption = KivText.Get("result.fail");
                m_spriteClose = null;
                OnResolution();
                m_rcRetry.x = 384;
                m_rcHome.x = 352;
                m_rcRestart.x = 544;
                break;
            case G.RESULT_SUCCESS:
                m_height = 500;
                m_caption = KivText.Get("result.success");
                // The close button leads home.
                m_spriteClose = m_spriteHome;
                OnResolution();
                m_rcHome.x = OFF;
                m_rcRetry.x = OFF;
                m_rcRestart.x = OFF;
                m_hasAnim = true;
                m_timeAnim = m_time;
                m_animStep = 0;
                BookRewards();
                m_diamondsLanded = 0;
                m_diamondFlight.Begin(m_paidDiamonds);
                // Asked after the booking, which may have opened the next level or floor.
                m_next = KivNext.Find(m_game);
                OnResolution();
                break;
        }
    }

    /// <summary>Stars, diamonds and unlocks of the level just won, then one save.</summary>
    void BookRewards()
    {
        var save = m_save;
        int level = m_level.m_humanLevel - 1;
        int earned = m_level.GetStarCount();
        m_earnedStars = earned;
        m_unpaid = null;
        if (m_level.m_daily >= 0)
        {
            // A daily level pays once per date and opens nothing in the tower; a date fixed outside the
            // record's days, before them or after today, pays nothing at all.
            int date = m_level.m_dailyDate, today = KivDaily.RealToday();
            if (!KivDailySave.IsInWindow(date, today)) m_unpaid = date > today ? FUTURE_DAY : PAST_DAY;
            m_paidDiamonds = save.m_daily.Book(date, m_level.m_daily, earned, today);
            save.AddDiamonds(m_paidDiamonds);
            save.Serialize();
            return;
        }
        m_paidDiamonds = earned == G.STAR_COUNTPERLEVEL ? 2 : 1;
        save.AddDiamonds(m_paidDiamonds);
        if (level >= 0 && level < G.LEVEL_COUNT)
        {
            if (save.m_stars[level] < earned) save.m_stars[level] = earned;
            if (level + 1 < G.LEVEL_COUNT) save.m_levels[level + 1] = true;
            int floor = level / G.FLOORLEVEL_COUNT;
            // A floor full of stars opens the next one for free; the last floor has no next.
            if (floor + 1 < G.FLOOR_COUNT && save.IsFloorLocked(floor + 1) && save.GetNeededStarCount(floor) == 0)
            {
                save.m_floors[floor + 1] = true;
                KivSfx.Unlock();
                m_map.m_lockOpen.Opened(floor + 1);
            }
        }
        save.Serialize();
    }

    public override void OnResolution()
    {
        base.OnResolution();
        float top = m_rcBody.y;
        if (m_result == G.RESULT_PAUSE)
        {
            m_rcRetry.y = top + 230;
            m_rcHome.y = m_rcRestart.y = m_rcResume.y = top + 490;
        }
        else if (m_result == G.RESULT_FAIL)
        {
            m_rcRetry.y = top + FAIL_SHIFT + 230;
            m_rcHome.y = m_rcRestart.y = top + FAIL_SHIFT + 450;
        }
        bool next = m_result == G.RESULT_SUCCESS && m_next != KivNext.NONE;
        m_rcNext.x = next ? m_rcClose.x - NEXT_GAP - m_rcNext.width : OFF;
        m_rcNext.y = m_rcClose.y;
        m_spriteNext.Center(m_rcNext);
    }

    /// <summary>Where a failure's cause is written: a line across the body, above the lives.</summary>
    public Rec2 CauseBox => new(m_rcBody.x + CAUSE_MARGIN, m_rcBody.y + CAUSE_Y - 40, m_rcBody.width - 2 * CAUSE_MARGIN, 80);

    /// <summary>The canvas line the five lives stand on.</summary>
    public float LivesY => m_rcBody.y + 120 + (m_result == G.RESULT_FAIL ? FAIL_SHIFT : 0);

    public override string Name => m_result == G.RESULT_SUCCESS ? "success" : m_result == G.RESULT_FAIL ? "fail" : "pause";
    protected override string CloseName => "home";

    public override bool OnUpdate()
    {
        var input = G.m_input;
        if (m_result == G.RESULT_SUCCESS)
        {
            UpdateAnim();
            // Enter and Space lead on when there is a level to lead on to.
            bool next = m_next != KivNext.NONE;
            if (next && (input.IsClicked(m_rcNext) || input.IsConfirmKey())) { KivSfx.Click(); KivNext.Open(m_game, m_next); }
            else if (input.IsClicked(m_rcClose) || input.IsConfirmKey()) { KivSfx.Click(); Home(); }
            return true;
        }
        // Enter and Space take the choice that costs nothing: play on after a pause, the free restart
        // after a failure; a life is only ever spent by a click on retry.
        bool pause = m_result == G.RESULT_PAUSE;
        if (pause && (input.IsClicked(m_rcResume) || input.IsConfirmKey())) { KivSfx.Click(); Close(); }
        else if (input.IsClicked(m_rcHome)) { KivSfx.Click(); Home(); }
        else if (input.IsClicked(m_rcRetry, m_save.m_lives > 0)) Retry();
        else if (input.IsClicked(m_rcRestart) || (!pause && input.IsConfirmKey())) { KivSfx.Click(); Restart(); }
        return true;
    }

    void UpdateAnim()
    {
        if (!m_hasAnim || m_time - m_timeAnim <= ANIM_STEP) return;
        if (m_animStep == 4)
        {
            m_animStep = 5;
            m_hasAnim = false;
        }
        else if (m_animStep - 1 < m_earnedStars)
        {
            m_animStep++;
            m_timeAnim = m_time;
        }
        else m_hasAnim = false;
        if (m_diamondsLanded < m_paidDiamonds && m_animStep == KivDiamondFlight.StepOf(m_diamondsLanded)) LandDiamond();
    }

    /// <summary>A paid diamond reaches the counter, which ticks: once per diamond, at its step of the animation.</summary>
    void LandDiamond()
    {
        m_diamondsLanded++;
        m_diamondFlight.OnLanded();
        KivSfx.Diamond();
    }

    /// <summary>Back from a pause plays on; from a failure or a win, with nothing left to play, it goes home.</summary>
    public override void OnBack()
    {
        if (m_result == G.RESULT_PAUSE) Close();
        else Home();
    }

    public void Home()
    {
        m_game.ClosePopup(false);
        m_game.ToState(G.STATE_APP_MAP);
    }

    public void Close() => m_game.ClosePopup(false);

    public void Retry()
    {
        if (m_save.m_lives <= 0) return;
        KivSfx.Click();
        m_save.m_lives--;
        m_save.Serialize();
        m_level.Restart(false);
    }

    public void Restart() => m_level.Restart(true);

    public override void OnDraw()
    {
        base.OnDraw();
        var g = m_game;
        float top = m_rcBody.y;
        if (m_result == G.RESULT_SUCCESS)
        {
            float y1 = top + 128;
            DrawStar(384, y1, m_animStep > 1);
            DrawStar(512, y1, m_animStep > 2);
            DrawStar(640, y1, m_animStep > 3);
            m_spriteChest2.Set(364, top + 330);
            g.Draw(m_spriteChest2);
            DrawDiamond(KivDiamondFlight.SlotX(0), top + KivDiamondFlight.SLOT_Y, m_diamondFlight.Lit(0));
            DrawDiamond(KivDiamondFlight.SlotX(1), top + KivDiamondFlight.SLOT_Y, m_diamondFlight.Lit(1));
            if (m_unpaid != null) g.DrawText(m_unpaid, m_rcBody.CenterX(), top + 450, UNPAID_SCALE, -1, null, 1, m_rcBody);
            g.DrawLabel(LABEL_HOME, null, m_rcClose, LABEL_SCALE, NEXT_GAP / 2 - 6);
            if (m_next != KivNext.NONE) DrawButton(m_spriteNext, m_rcNext, LABEL_NEXT, null, "next", NEXT_GAP / 2 - 6);
            m_diamondFlight.Draw();
            return;
        }
        if (m_result == G.RESULT_FAIL) DrawCause();
        DrawLives();
        g.DrawRetryButton(m_rcRetry);
        g.m_shown.AddTarget("retry", m_rcRetry, m_save.m_lives > 0);
        DrawButton(m_spriteHome, m_rcHome, LABEL_HOME, null, "home");
        DrawButton(m_spriteRestart, m_rcRestart, LABEL_RESTART, LABEL_RESTART_2, "restart");
        if (m_result == G.RESULT_PAUSE) DrawButton(m_spriteResume, m_rcResume, LABEL_PLAY, null, "play");
    }

    public static string LABEL_HOME => KivText.Get("result.home");
    public static string LABEL_RESTART => KivText.Get("result.restart");
    public static string LABEL_RESTART_2 => KivText.Get("result.restart_2");
    public static string LABEL_PLAY => KivText.Get("result.play");
    public static string LABEL_NEXT => KivText.Get("result.next");

    // The row's buttons stand 64 apart: their labels keep 8 of it between them, or HOME and RESTART read as one
    // word at a large text size; RESTART still fits at the normal one.
    const float ROW_SIDE = 28;

    void DrawButton(KivSprite sprite, Rec2 rc, string label, string label2, string name, float side = ROW_SIDE)
    {
        sprite.Center(rc);
        m_game.Draw(sprite);
        m_game.DrawLabel(label, label2, rc, LABEL_SCALE, side);
        m_game.m_shown.AddTarget(name, rc);
    }

    /// <summary>The failure's cause, taken from the rule that failed the hero, at the top of the body: one line, or two smaller where a language needs them.</summary>
    void DrawCause()
    {
        string text = m_level.m_failure.Text;
        if (text.Length == 0) return;
        m_cause.Draw(m_game, text, CauseBox, CAUSE_SCALE);
    }

    readonly KivTextBlock m_cause = new();

    public void DrawStar(float x, float y, bool has)
    {
        var sprite = has ? m_spriteStar : m_spriteStar2;
        sprite.Set(x, y);
        m_game.Draw(sprite);
    }

    public void DrawDiamond(float x, float y, bool has)
    {
        var sprite = has ? m_spriteDiamond : m_spriteDiamond2;
        sprite.Set(x, y);
        m_game.Draw(sprite);
    }

    public void DrawLife(int index)
    {
        var sprite = m_save.m_lives >= index + 1 ? m_spriteLife : m_spriteLife2;
        sprite.Set(320 + 96 * index, LivesY);
        m_game.Draw(sprite);
    }

    public void DrawLives()
    {
        for (int i = 0; i < G.LIVES_MAX; i++) DrawLife(i);
    }
}
