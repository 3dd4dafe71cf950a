namespace Kiv;

/// <summary>
/// The dark label of the map's header drawn at any width: its rounded ends at their own shape, its
/// middle stretched between them, so a long plate does not squash its corners.
/// </summary>
public class KivPlate
{
    // The label is 300 x 128 with ends of radius 64.
    const int TEX_WIDTH = 300, TEX_HEIGHT = 128, END = 64;

    readonly KivGame m_game;
    readonly KivSprite m_left, m_middle, m_right;

    public KivPlate(KivGame game, string path)
    {
        m_game = game;
        m_left = Piece(path, 0, END);
        m_middle = Piece(path, END, TEX_WIDTH - 2 * END);
        m_right = Piece(path, TEX_WIDTH - END, END);
    }

    static KivSprite Piece(string path, int x, int width)
    {
        var lib = new KivLibSprite(null, width, TEX_HEIGHT, width / 2f, TEX_HEIGHT / 2f);
        lib.AddFrame(path, "", TEX_WIDTH, TEX_HEIGHT, x, 0);
        return new KivSprite(lib);
    }

    /// <summary>Width of each rounded end of a plate of that height.</summary>
    public static float EndWidth(float height) => height * END / TEX_HEIGHT;

    public void Draw(Rec2 rc)
    {
        float end = MathF.Min(EndWidth(rc.height), rc.width / 2);
        Place(m_left, rc.x, end, rc);
        Place(m_middle, rc.x + end, rc.width - 2 * end, rc);
        Place(m_right, rc.Right() - end, end, rc);
    }

    void Place(KivSprite piece, float x, float width, Rec2 rc)
    {
        if (width <= 0) return;
        piece.SetScaleWithSize(width, rc.height);
        piece.Set(x + width / 2, rc.CenterY());
        m_game.Draw(piece);
    }
}
