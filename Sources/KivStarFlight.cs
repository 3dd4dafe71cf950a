using Kiv.Platform;

namespace Kiv;

/// <summary>
/// A star the hero takes pops where it lay, throws a ring of sparks, then flies up to its slot in the HUD;
/// the slot fills only when it lands. Only the picture waits: the star counts for the rules at once.
/// </summary>
public class KivStarFlight
{
    /// <summary>The pop, then the flight: 0.25 s in place, 0.45 s to the slot.</summary>
    public const float POP = 0.25f, FLY = 0.45f, DURATION = POP + FLY;
    // The star swells to 1.8 times its size and settles back to 1.4 before it leaves.
    const float POP_PEAK = 1.8f, POP_END = 1.4f;
    // Eight sparks, 120 units out at the end of the pop, each half a star and shrinking as it goes.
    const int SPARKS = 8;
    const float SPARK_REACH = 120, SPARK_SIZE = 0.5f;

    static readonly Color s_spark = new(1, 0.93f, 0.55f, 1);

    readonly KivLevel m_level;
    readonly KivSprite m_star, m_spark;
    /// <summary>Per slot, the level's time its star was taken, -1 when none is on its way.</summary>
    public readonly float[] m_start = new float[G.STAR_COUNTPERLEVEL];
    // Where each lay, canvas units.
    readonly float[] m_fromX = new float[G.STAR_COUNTPERLEVEL];
    readonly float[] m_fromY = new float[G.STAR_COUNTPERLEVEL];

    public KivStarFlight(KivLevel level)
    {
        m_level = level;
        var g = level.m_game;
        m_star = new KivSprite(g.m_lib_item_star);
        m_spark = new KivSprite(g.m_lib_item_star);
        Clear();
    }

    public void Clear()
    {
        for (int i = 0; i < m_start.Length; i++) m_start[i] = -1;
    }

    /// <summary>The star of slot i was taken at (x, y), where the level drew it.</summary>
    public void Take(int i, float x, float y)
    {
        if (i < 0 || i >= m_start.Length) return;
        m_start[i] = m_level.m_time;
        m_fromX[i] = x;
        m_fromY[i] = y;
    }

    /// <summary>Whether slot i's star, once taken, has reached the HUD; reduced motion lands it at once.</summary>
    public bool Landed(int i) => Age(i) < 0;

    /// <summary>Seconds since slot i's star was taken while it is still on its way, else -1.</summary>
    float Age(int i)
    {
        if (m_start[i] < 0 || KivMotion.Reduced) return -1;
        float age = m_level.m_time - m_start[i];
        if (age >= DURATION || age < 0 || !m_level.m_stars[i])
        {
            m_start[i] = -1;
            return -1;
        }
        return age;
    }

    /// <summary>
    /// Every star on its way, over the canvas or into the window's bars: drawn in both, the canvas laid over
    /// the middle keeps the one in it, and the bars show the one that has crossed its edge.
    /// </summary>
    public void Draw()
    {
        var hud = m_level.m_hud;
        for (int i = 0; i < m_start.Length; i++)
        {
            float age = Age(i);
            if (age < 0) continue;
            float size = m_level.m_spriteStar.m_lib.m_width * m_level.m_spriteStar.m_scaleX;
            if (age < POP) DrawPop(m_fromX[i], m_fromY[i], size, age / POP, i);
            else DrawFlight(i, size, (age - POP) / FLY, hud.StarSlot(i), hud.StarSize);
        }
    }

    /// <summary>Into the window beside the canvas, when the HUD is there: the part of a flight past the canvas's edge.</summary>
    public void DrawInBars()
    {
        var g = m_level.m_game;
        if (!m_level.m_hud.m_inBars || !m_level.IsPlaying() || m_level.m_row == null) return;
        g.m_drawToWindow = true;
        Draw();
        g.m_drawToWindow = false;
    }

    void DrawPop(float x, float y, float size, float p, int seed)
    {
        var g = m_level.m_game;
        // Up to the peak in the first 40 %, then settling.
        float k = p < 0.4f ? G.LerpFloat(p / 0.4f, 1, POP_PEAK) : G.LerpFloat((p - 0.4f) / 0.6f, POP_PEAK, POP_END);
        float reach = SPARK_REACH * (1 - (1 - p) * (1 - p));
        float spark = size * SPARK_SIZE * (1 - 0.5f * p);
        for (int s = 0; s < SPARKS; s++)
        {
            float a = (s + 0.5f * (seed & 1)) * G.RAD_360 / SPARKS;
            m_spark.SetScaleWithSize(spark, spark);
            m_spark.Set(x + MathF.Cos(a) * reach, y + MathF.Sin(a) * reach);
            m_spark.m_angle = a + p * G.PI;
            g.Draw(m_spark, -1, s_spark, G.DRAW_STD, 1 - p * p);
        }
        m_spark.m_angle = 0;
        Place(x, y, size * k);
    }

    void DrawFlight(int i, float size, float p, Vec2 to, float toSize)
    {
        // Up at once, across late: the star rises off the row and swings into its slot, which the eye can follow.
        float up = 1 - (1 - p) * (1 - p), across = p * p;
        float x = G.LerpFloat(across, m_fromX[i], to.x), y = G.LerpFloat(up, m_fromY[i], to.y);
        Place(x, y, G.LerpFloat(p, size * POP_END, toSize));
    }

    void Place(float x, float y, float size)
    {
        m_star.SetScaleWithSize(size, size);
        m_star.Set(x, y);
        m_level.m_game.Draw(m_star);
    }
}
