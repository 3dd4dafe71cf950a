namespace Kiv;

/// <summary>
/// A floor just opened shows its lock opening on the map, once: the padlock that stood on the floor's unlock
/// button swells, its shackle lifts out of the body, and the lock drops away fading while the button goes.
/// It plays the first time the map is seen with the floor open after the win or the purchase that opened
/// it; a floor opened in an earlier run of the game is simply open.
/// </summary>
public class KivLockOpen
{
    public const float DURATION = 1.0f;
    // Swell until 0.15 s, the shackle lifts until 0.45 s, then the lock falls and fades.
    const float SWELL_END = 0.15f, LIFT_END = 0.45f;
    const float SWELL = 0.15f, LIFT = 26, DROP = 120, TILT = 0.3f;
    // The padlock as the unlock button draws it: 0.75 of its 128-unit picture, cut where the shackle meets the body.
    const float SCALE = 0.75f;
    const int CUT = 60, PICTURE = 128;

    readonly KivMap m_map;
    readonly KivSprite m_shackle, m_body;
    /// <summary>Floors opened and not yet seen open on the map, in the order they opened.</summary>
    readonly bool[] m_pending = new bool[G.FLOOR_COUNT];
    int m_floor = -1;
    /// <summary>The game's time the opening under way began.</summary>
    public float m_timeStart;

    public KivLockOpen(KivMap map)
    {
        m_map = map;
        m_shackle = Piece(0, CUT);
        m_body = Piece(CUT, PICTURE - CUT);
    }

    static KivSprite Piece(int y, int height)
    {
        var lib = new KivLibSprite(null, PICTURE, height, PICTURE / 2f, height / 2f);
        lib.AddFrame("game/locker", "", PICTURE, PICTURE, 0, y);
        return new KivSprite(lib, SCALE);
    }

    /// <summary>The floor was opened: its lock opens the next time the map shows.</summary>
    public void Opened(int floor)
    {
        if (floor >= 0 && floor < m_pending.Length) m_pending[floor] = true;
    }

    /// <summary>The floor whose lock is opening now, or -1.</summary>
    public int Playing => m_floor;

    /// <summary>Whether the floor's opening is still to be seen.</summary>
    public bool IsPending(int floor) => floor >= 0 && floor < m_pending.Length && m_pending[floor];

    /// <summary>Each frame of the map: the next floor waiting starts once nothing covers the map; reduced motion lets it pass unseen.</summary>
    public void Update()
    {
        var game = m_map.m_game;
        float now = game.m_time;
        if (m_floor >= 0 && (now - m_timeStart >= DURATION || KivMotion.Reduced)) m_floor = -1;
        if (m_floor >= 0 || game.HasPopup()) return;
        for (int f = 0; f < m_pending.Length; f++)
        {
            if (!m_pending[f]) continue;
            m_pending[f] = false;
            if (KivMotion.Reduced) continue;
            m_floor = f;
            m_timeStart = now;
            return;
        }
    }

    /// <summary>The opening under way, where the floor's unlock button stood.</summary>
    public void Draw()
    {
        if (m_floor < 0) return;
        var game = m_map.m_game;
        float t = game.m_time - m_timeStart;
        float x = m_map.m_rcLocker.CenterX(), y = m_map.GetGroundY(m_floor) + 16;

        // The button the lock stood on goes first.
        float button = 1 - G.Clamp(t / LIFT_END);
        if (button > 0)
        {
            game.m_spriteButton.Set(x, y);
            game.DrawBlend(game.m_spriteButton, -1, button);
        }

        float swell = 1 + SWELL * MathF.Sin(G.PI * 0.5f * G.Clamp(t / SWELL_END)) * (1 - G.Clamp((t - SWELL_END) / (LIFT_END - SWELL_END)));
        float lift = LIFT * EaseOut(G.Clamp((t - SWELL_END) / (LIFT_END - SWELL_END)));
        float fall = G.Clamp((t - LIFT_END) / (DURATION - LIFT_END));
        float drop = DROP * fall * fall, opacity = 1 - fall;
        // A shake of the body as the shackle comes free.
        float shake = t > SWELL_END && t < LIFT_END ? 3 * MathF.Sin((t - SWELL_END) * 60) : 0;

        float k = SCALE * swell, half = PICTURE / 2f;
        // The shackle tips open as it rises, as one freed leg lets it.
        m_shackle.m_angle = -TILT * lift / LIFT;
        m_shackle.SetScale(k);
        m_shackle.Set(x, y + drop - lift + (CUT / 2f - half) * k);
        m_body.SetScale(k);
        m_body.Set(x + shake, y + drop + (CUT + (PICTURE - CUT) / 2f - half) * k);
        game.DrawBlend(m_shackle, -1, opacity);
        game.DrawBlend(m_body, -1, opacity);
    }

    static float EaseOut(float p) => 1 - (1 - p) * (1 - p);
}
