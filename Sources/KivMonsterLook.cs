namespace Kiv;

/// <summary>
/// How a monster looks from frame to frame: idle, it breathes and now and then shuts its eye, each monster to
/// a beat of its own; once the hero is in its line it starts, arms up and eye wide, under a "!". Reduced
/// motion keeps the start but stills the breathing and the blinks.
/// </summary>
public sealed class KivMonsterLook
{
    public const string SHUT = "shut", ALERT = "alert";

    /// <summary>One breath takes 2.4 to 3.2 s and swells the body 3 % taller; a blink shuts the eye for 0.14 s every 3.5 to 5.5 s.</summary>
    public const float BREATH_MIN = 2.4f, BREATH_SPREAD = 0.8f, BREATH_SWELL = 0.03f;
    public const float BLINK_MIN = 3.5f, BLINK_SPREAD = 2, BLINK_SHUT = 0.14f;
    /// <summary>The start: a 14-unit hop and the mark popping up over the head, in a quarter of a second.</summary>
    const float START_TIME = 0.25f, START_HOP = 14;
    // The eye's centre sits 91 over the floor line, and the mark's tip 136, in the floor above.
    const float EYE_Y = 91, MARK_Y = 136;

    readonly KivSprite m_alertBody, m_eye, m_shutEye, m_alertEye, m_mark;

    public static void AddFrames(KivLibSprite body, KivLibSprite eye)
    {
        body.AddFrame("monster/alert", ALERT);
        eye.AddFrame("monster/dir_shut", SHUT);
        eye.AddFrame("monster/dir_alert", ALERT);
    }

    public KivMonsterLook(KivGame g)
    {
        m_alertBody = Posed(g.m_lib_monster_back, ALERT);
        m_eye = new KivSprite(g.m_lib_monster_dir, 1);
        m_shutEye = Posed(g.m_lib_monster_dir, SHUT);
        m_alertEye = Posed(g.m_lib_monster_dir, ALERT);
        m_mark = new KivSprite(g.m_lib_monster_mark, 1);
    }

    static KivSprite Posed(KivLibSprite lib, string anim)
    {
        var s = new KivSprite(lib, 1);
        s.m_anim = lib?.FindAnim(anim) ?? s.m_defAnim;
        return s;
    }

    /// <summary>A fraction from 0 to 1 fixed for the monster standing at this row and column, so that neighbours keep apart.</summary>
    public static float Phase(KivItem monster, int salt)
    {
        uint h = (uint)((monster.m_row?.m_index ?? 0) * 73856093) ^ (uint)(monster.m_col * 19349663) ^ (uint)(salt * 83492791);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xffff) / 65536f;
    }

    /// <summary>How much taller than at rest the body is at time t; 0 when the motion is reduced.</summary>
    public static float Swell(KivItem monster, float t)
    {
        if (KivMotion.Reduced) return 0;
        float period = BREATH_MIN + BREATH_SPREAD * Phase(monster, 1);
        return BREATH_SWELL * (0.5f - 0.5f * MathF.Cos(2 * G.PI * (t / period + Phase(monster, 2))));
    }

    /// <summary>Whether the idle eye is shut at time t.</summary>
    public static bool IsBlinking(KivItem monster, float t)
    {
        if (KivMotion.Reduced) return false;
        float period = BLINK_MIN + BLINK_SPREAD * Phase(monster, 3);
        float at = t + period * Phase(monster, 4);
        return at - period * MathF.Floor(at / period) < BLINK_SHUT;
    }

    /// <summary>
    /// The marks over the monsters that see him, drawn after the rows and the failure's frame so that nothing
    /// covers them; y0 is where the level's top row line is.
    /// </summary>
    public void DrawMarks(KivLevel lv, float y0)
    {
        var alert = lv.m_monsterAlert;
        for (int i = 0; i < alert.Count; i++)
        {
            var monster = alert.Seen(i);
            if (monster.m_row == null) continue;
            float p = KivMotion.Ease(G.Clamp((lv.m_time - alert.Since(monster)) / START_TIME));
            m_mark.Set(monster.GetCol() * G.ITEM_WIDTH + G.ITEM_WIDTH_HALF, y0 + monster.m_row.m_y - 64 - MARK_Y);
            // It pops up, overshoots a little and settles; reduced motion shows it settled.
            m_mark.SetScale(p < 1 && !KivMotion.Reduced ? 0.4f + 0.6f * p + 0.25f * MathF.Sin(G.PI * p) : 1);
            lv.m_game.Draw(m_mark);
        }
    }

    /// <summary>The monster standing on the floor of the row whose line is at r, centred on x.</summary>
    public void Draw(KivLevel lv, KivItem monster, float x, float r)
    {
        var g = lv.m_game;
        float t = lv.m_time;
        float floor = r - 64;
        // The blink a slab's toggle starts hides the eye; a start shows it whatever.
        bool toggled = monster.UpdateBlink();
        float since = lv.m_monsterAlert.Since(monster);
        bool right = monster.m_flag;
        if (since >= 0)
        {
            float p = KivMotion.Ease(G.Clamp((t - since) / START_TIME));
            float hop = KivMotion.Reduced ? 0 : START_HOP * MathF.Sin(G.PI * p);
            m_alertBody.Set(x, floor - hop);
            g.Draw(m_alertBody);
            m_alertEye.Set(right ? x + 32 : x - 32, floor - hop - EYE_Y, !right);
            g.Draw(m_alertEye);
            return;
        }
        var body = monster.m_sprite;
        float swell = Swell(monster, t);
        // Taller and a touch narrower as it breathes in, standing on its feet.
        body.m_scaleX = 1 - swell / 3;
        body.m_scaleY = 1 + swell;
        body.Set(x, floor);
        g.Draw(body);
        body.m_scaleX = body.m_scaleY = 1;
        body.UpdateRect();
        if (toggled) return;
        var eye = IsBlinking(monster, t) ? m_shutEye : m_eye;
        eye.Set(right ? x + 32 : x - 32, floor - EYE_Y * (1 + swell), !right);
        g.Draw(eye);
    }
}
