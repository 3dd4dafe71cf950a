namespace Kiv;

/// <summary>
/// A win's diamonds leave their places in the popup one after another and fly up to the diamond counter,
/// which ticks as each lands. Each lands at the popup's own moment for it, so the popup's timing, and
/// what is heard there, stay as they were; the total was booked when the popup opened.
/// </summary>
public class KivDiamondFlight
{
    /// <summary>A flight ends at its diamond's moment and takes this long to get there.</summary>
    public const float FLY = 0.45f;
    /// <summary>The counter's icon swells as a diamond lands and settles within this.</summary>
    const float SWELL = 0.3f, SWELL_GROWTH = 0.5f;
    const int MAX = 2;

    readonly KivPopupResult m_popup;
    readonly KivSprite m_diamond;
    float m_timeOpen;
    int m_paid;

    public KivDiamondFlight(KivPopupResult popup)
    {
        m_popup = popup;
        m_diamond = new KivSprite(popup.m_game.m_lib_item_diamond);
    }

    /// <summary>The popup opened on a win that paid this many diamonds (already in the save's total).</summary>
    public void Begin(int paid)
    {
        m_timeOpen = m_popup.m_time;
        m_paid = Math.Clamp(paid, 0, MAX);
    }

    /// <summary>The popup's animation step at which diamond d lands: the first at once, the second after the three stars.</summary>
    public static int StepOf(int d) => d == 0 ? 1 : 5;

    /// <summary>Where diamond d sits in the popup's body.</summary>
    public static float SlotX(int d) => d == 0 ? 544 : 672;
    public const float SLOT_Y = 350;

    /// <summary>Whether diamond d is lit in its place: once its flight has begun, or at its moment when motion is reduced.</summary>
    public bool Lit(int d) => d < m_paid && (Landed(d) || Age(d) >= 0);

    bool Landed(int d) => m_popup.m_diamondsLanded > d;

    /// <summary>Seconds since diamond d left its place while it is on its way, else -1.</summary>
    float Age(int d)
    {
        if (d >= m_paid || Landed(d) || KivMotion.Reduced) return -1;
        float start = m_timeOpen + StepOf(d) * KivPopupResult.ANIM_STEP - FLY;
        float age = m_popup.m_time - start;
        return age >= 0 ? age : -1;
    }

    /// <summary>The total as the counter shows it: the diamonds still to land are not in it yet.</summary>
    public int Shown => m_popup.m_save.m_diamonds - (m_paid - Math.Min(m_paid, m_popup.m_diamondsLanded));

    /// <summary>Over the popup: the counter, and each diamond on its way to it.</summary>
    public void Draw()
    {
        var hud = m_popup.m_level.m_hud;
        float swell = 1;
        int landed = Math.Min(m_paid, m_popup.m_diamondsLanded);
        if (landed > 0 && !KivMotion.Reduced)
        {
            float since = m_popup.m_time - m_timeLanded;
            if (since < SWELL) swell = 1 + SWELL_GROWTH * MathF.Sin(G.PI * since / SWELL);
        }
        hud.DrawCounter(Shown, swell);
        var to = hud.CounterIcon();
        float toSize = hud.CounterPlate().height * 40 / 60;
        float top = m_popup.m_rcBody.y;
        for (int d = 0; d < m_paid; d++)
        {
            float age = Age(d);
            if (age < 0) continue;
            // Up and out first, then across into the counter; the last bit waits on the popup's moment.
            float p = Math.Min(1, age / FLY), up = 1 - (1 - p) * (1 - p), across = p * p;
            float size = G.LerpFloat(p, 96, toSize);
            m_diamond.SetScaleWithSize(size, size);
            m_diamond.Set(G.LerpFloat(across, SlotX(d), to.x), G.LerpFloat(up, top + SLOT_Y, to.y));
            m_popup.m_game.Draw(m_diamond);
        }
    }

    float m_timeLanded;

    /// <summary>Diamond landed: the counter ticks and swells.</summary>
    public void OnLanded() => m_timeLanded = m_popup.m_time;
}
