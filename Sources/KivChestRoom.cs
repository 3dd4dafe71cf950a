namespace Kiv;

/// <summary>
/// The room a level ends in, dressed round the chest it keeps where it always was: a shield over the
/// chest between two banners and two torches on the wall, the chest on a dais with a rug leading to it,
/// and under the room's floor a gilded plinth and the treasury's niches cut into the tower's rock. Pieces of one atlas, sprites
/// made once; the wall's pieces hang in the gap above the row and go behind its strip.
/// </summary>
public sealed class KivChestRoom
{
    // The atlas "platform/room": each piece's rectangle, texels.
    public const int TEX_WIDTH = 512, TEX_HEIGHT = 512;
    public static readonly (int x, int y, int w, int h) BANNER = (0, 0, 96, 320);
    public static readonly (int x, int y, int w, int h) SHIELD = (100, 0, 88, 112);
    public static readonly (int x, int y, int w, int h) DAIS = (192, 0, 256, 64);
    public static readonly (int x, int y, int w, int h) RUG = (192, 72, 320, 24);
    public static readonly (int x, int y, int w, int h) PLINTH = (0, 384, 512, 128);
    public static readonly (int x, int y, int w, int h) NICHE = (200, 104, 176, 272);

    // The chest stands at this x with its foot on the walking surface, 54 over the row's line.
    public const float CHEST_X = 832, CHEST_FOOT = 54;
    // A strip reaches 64 either side of its row's line.
    const float STRIP_HALF = 64;
    // Banners along the hero's last steps, torches either side of the chest; the canvas ends 192 past it.
    static readonly float[] s_bannerX = { 512, 656 };
    static readonly float[] s_torchX = { 736, 944 };

    readonly KivGame m_game;
    public readonly KivSprite m_banner, m_shield, m_dais, m_rug, m_plinth, m_niche;
    // The treasury under the floor: a niche in each of these columns, under the plinth.
    static readonly float[] s_nicheX = { 192, 512, 832 };
    const float NICHE_GAP = 40;

    public KivChestRoom(KivGame game)
    {
        m_game = game;
        m_banner = Piece(BANNER);
        m_shield = Piece(SHIELD);
        m_dais = Piece(DAIS);
        m_rug = Piece(RUG);
        m_plinth = Piece(PLINTH);
        m_niche = Piece(NICHE);
    }

    static KivSprite Piece((int x, int y, int w, int h) r)
    {
        var lib = new KivLibSprite("", r.w, r.h, r.w / 2f, r.h / 2f);
        lib.AddFrame("platform/room", "", TEX_WIDTH, TEX_HEIGHT, r.x, r.y);
        return new KivSprite(lib, 1);
    }

    /// <summary>
    /// The wall of the room, the chest row's line at r and the strip above it ending at top: banners hang
    /// from there, the shield and the torches flank the chest's place.
    /// </summary>
    public void DrawWall(float r, float top, KivLook look)
    {
        var g = m_game;
        foreach (float x in s_bannerX)
        {
            m_banner.Set(x, top + 8 + BANNER.h / 2f);
            g.Draw(m_banner);
        }
        m_shield.Set(CHEST_X, r - CHEST_FOOT - 128 - 24 - SHIELD.h / 2f);
        g.Draw(m_shield);
        float torchY = r - CHEST_FOOT - 150;
        foreach (float x in s_torchX)
            g.m_wall.DrawDecoration(KivWall.KIND_TORCH, x - KivWall.Width(KivWall.KIND_TORCH) / 2, torchY, look);
    }

    /// <summary>Over the chest row's strip (line r): the dais under the chest and the rug along the walking surface.</summary>
    public void DrawFloor(float r)
    {
        var g = m_game;
        float surface = r - STRIP_HALF;
        m_rug.Set(CHEST_X - DAIS.w / 2f - RUG.w / 2f + 12, surface + 6 + RUG.h / 2f);
        g.Draw(m_rug);
        // The upper step's top, 6 texels into the piece, meets the chest's foot.
        m_dais.Set(CHEST_X, r - CHEST_FOOT - 8 + DAIS.h / 2f);
        g.Draw(m_dais);
    }

    /// <summary>
    /// Under the chest row's strip (line r), over the rock: the plinth from the foot of the floor's face,
    /// then the treasury's niches cut into the rock below it.
    /// </summary>
    public void DrawUnder(float r, KivLook look)
    {
        float y = r + PLINTH.h / 2f;
        for (int i = 0; i < 2; i++) DrawStone(m_plinth, PLINTH.w / 2f + i * PLINTH.w, y, look);
        y = r + PLINTH.h + NICHE_GAP + NICHE.h / 2f;
        foreach (float x in s_nicheX) DrawStone(m_niche, x, y, look);
    }

    void DrawStone(KivSprite piece, float x, float y, KivLook look)
    {
        piece.Set(x, y);
        if (look.IsTinted) m_game.DrawTint(piece, look.m_ground);
        else m_game.Draw(piece);
    }
}
