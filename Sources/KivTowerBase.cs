using Kiv.Platform;

namespace Kiv;

/// <summary>
/// The foot of the tower on the map, under its last floor: the footing and the grass it stands in, then
/// earth (the ground atlas's rock, tinted) down past the canvas's bottom, however far a drag pulls the
/// map.
/// </summary>
public sealed class KivTowerBase
{
    // The picture "platform/base": its top ABOVE over the last floor's ground line; the floor's strip
    // covers STRIP under that line, and the grass begins where the strip ends.
    public const int TEX_WIDTH = 1024, TEX_HEIGHT = 448;
    public const int ABOVE = 128, STRIP = 128;
    const float FILL_STEP = 128;
    // The rock tile as earth.
    static readonly Color s_earth = new(0.9f, 0.72f, 0.56f, 1);

    readonly KivGame m_game;
    readonly KivSprite m_picture;
    // A strip of the ground atlas's rock in all eight columns.
    KivMesh m_fill;
    const int TILE_ROCK = 2;

    public KivTowerBase(KivGame game)
    {
        m_game = game;
        m_picture = new KivSprite(new KivLibSprite("platform/base", TEX_WIDTH, TEX_HEIGHT), 1);
    }

    /// <summary>Where the picture was last drawn, canvas units; null when it was not.</summary>
    public Rec2? m_drawn;

    /// <summary>The base under the last floor, whose ground line is at lastGround; earth on to the canvas's bottom.</summary>
    public void Draw(float lastGround, KivSprite ground)
    {
        var g = m_game;
        m_drawn = null;
        float top = lastGround - ABOVE, bottom = g.m_rcGame.height + 64;
        if (top > bottom) return;
        // Built when the base first comes on screen.
        if (m_fill == null)
        {
            m_fill = new KivMesh();
            m_fill.CreateGround();
            m_fill.ResetGroundUV();
            for (int c = 0; c < G.COL_COUNT; c++) m_fill.SetGroundUV(c, TILE_ROCK);
            m_fill.UpdateNow();
        }
        // Earth first, from the picture's lower edge, where its own earth ends; a strip reaches 64 either side of its line.
        var shared = g.m_meshGround;
        g.m_meshGround = m_fill;
        var earth = g.m_wall.m_materialStone;
        for (float y = top + TEX_HEIGHT - 8 + 64; y - 64 < bottom; y += FILL_STEP)
        {
            earth.Color = s_earth;
            g.DrawGround(ground, y, earth, 1);
        }
        g.m_meshGround = shared;
        m_picture.Set(0, top);
        g.Draw(m_picture);
        m_drawn = m_picture.m_rc;
    }
}
