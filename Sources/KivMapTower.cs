using Kiv.Platform;

namespace Kiv;

/// <summary>
/// The map's tower in its looks: behind each group of four floors a wash of its stone over the still
/// wall, from just under the strip of the floor above the group and edged there by a course, so that the
/// tower visibly changes where a group begins; each floor's strip in its look's stone, a window and a
/// torch of its look in the outer columns beside it, riding with it; under the last floor the tower's base.
/// </summary>
public sealed class KivMapTower
{
    // A strip reaches 64 either side of its ground line; a window sits centred in the wall between two strips.
    const float STRIP_HALF = 64;
    const float COLUMN = G.ITEM_WIDTH;
    // How far under the daily door its texts reach at the largest text size.
    const float DAILY_TEXTS = 120;
    // A decoration fades out over its last units before the settings button or the daily door.
    const float FADE = 96;
    const float COURSE = 18, COURSE_OPACITY = 0.6f;
    static readonly Color s_courseEdge = new(0, 0, 0, 0.35f);

    readonly KivGame m_game;
    readonly KivMap m_map;
    public readonly KivTowerBase m_base;

    public KivMapTower(KivGame game, KivMap map)
    {
        m_game = game;
        m_map = map;
        m_base = new KivTowerBase(game);
    }

    /// <summary>The top of the wash of group k (1 and on): the bottom of the strip of the floor above the group.</summary>
    public float GroupTop(int group) => m_map.GetGroundY(group * KivLook.FLOORS_PER_GROUP - 1) + STRIP_HALF;

    /// <summary>Washes, then the floors' windows and torches, then the base; all before the floors themselves.</summary>
    public void DrawWall()
    {
        var g = m_game;
        float bottom = g.m_rcGame.height + 64;
        for (int k = 1; k < KivLook.GROUP_COUNT; k++)
        {
            float top = GroupTop(k);
            float end = k + 1 < KivLook.GROUP_COUNT ? GroupTop(k + 1) : bottom;
            if (top >= bottom || end <= 0) continue;
            top = MathF.Max(top, 0);
            end = MathF.Min(end, bottom);
            g.DrawRect(KivLook.ALL[k].m_wash, new Rec2(0, top, G.DEFAULT_WIDTH, end - top));
            // A course of the new stone along the group's top, where the tower changes.
            float course = GroupTop(k);
            if (course + COURSE < 0 || course > bottom) continue;
            var wash = KivLook.ALL[k].m_wash;
            g.DrawRect(new Color(wash.r, wash.g, wash.b, COURSE_OPACITY), new Rec2(0, course, G.DEFAULT_WIDTH, COURSE));
            g.DrawRect(s_courseEdge, new Rec2(0, course + COURSE, G.DEFAULT_WIDTH, 4));
        }
        for (int f = 0; f < G.FLOOR_COUNT; f++) DrawDecorations(f);
        m_base.Draw(m_map.GetGroundY(G.FLOOR_COUNT - 1), m_map.m_spriteGround);
    }

    /// <summary>
    /// In the wall between floor f's strip and the one above it, a window on one side and a torch on the
    /// other, swapping sides floor by floor; none where it would go behind the daily door and its texts
    /// or the settings button, which stay put as the floors pass.
    /// </summary>
    void DrawDecorations(int f)
    {
        var map = m_map;
        float ground = map.GetGroundY(f);
        float top = ground - G.MAP_SPACE + STRIP_HALF, bottom = ground - STRIP_HALF;
        if (bottom < map.m_rcHeader.height || top > m_game.m_rcGame.height) return;
        var look = KivLook.ForFloor(f);
        for (int side = 0; side < 2; side++)
        {
            int kind = (f + side) % 2 == 0 ? KivWall.KIND_WINDOW : KivWall.KIND_TORCH;
            float w = KivWall.Width(kind), h = KivWall.Height(kind);
            float x = side == 0 ? (COLUMN - w) / 2 : G.DEFAULT_WIDTH - COLUMN + (COLUMN - w) / 2;
            var rc = new Rec2(x, top + (bottom - top - h) / 2, w, h);
            // Clear of what stays put: fading out over the last FADE units before it would reach it.
            float room = side == 0 ? map.m_rcSetting.y - rc.Bottom() : rc.y - (map.m_rcDaily.Bottom() + DAILY_TEXTS);
            if (room <= 0) continue;
            m_game.m_wall.DrawDecoration(kind, rc.x, rc.y, look, MathF.Min(1, room / FADE));
        }
    }

    /// <summary>Floor f's strip at its ground line, in its look's stone.</summary>
    public void DrawGround(int f, float ground)
    {
        var g = m_game;
        var look = KivLook.ForFloor(f);
        if (!look.IsTinted)
        {
            g.DrawGround(m_map.m_spriteGround, ground, 1);
            return;
        }
        var material = g.m_wall.m_materialStone;
        material.Color = look.m_ground;
        g.DrawGround(m_map.m_spriteGround, ground, material, 1);
    }
}
