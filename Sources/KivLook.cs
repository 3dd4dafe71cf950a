using Kiv.Platform;

namespace Kiv;

/// <summary>
/// How one part of the tower looks: the stone of its wall and of its floors (the shared brick and ground
/// pictures tinted, which costs no texture), the wash that lays that stone over the map's still wall, and
/// its own strip of art with the window's sky and the torch's flame. Each group of four floors has one,
/// the daily levels another.
/// </summary>
public sealed class KivLook
{
    public const int DAY = 0, DUSK = 1, SUNSET = 2, NIGHT = 3, DAWN = 4, DAILY = 5, COUNT = 6;
    public const int FLOORS_PER_GROUP = 4;
    public const int GROUP_COUNT = G.FLOOR_COUNT / FLOORS_PER_GROUP;
    // The art strip holds the window and the torch where the wall atlas's row of cells has them, its
    // full height one cell, and no more.
    public const int ART_WIDTH = 256, ART_HEIGHT = KivWall.CELL_HEIGHT;

    public static readonly string[] NAMES = { "day", "dusk", "sunset", "night", "dawn", "daily" };

    public readonly int m_index;
    public readonly string m_path;
    /// <summary>Multiplies the wall's bricks; white leaves them as drawn.</summary>
    public readonly Color m_stone;
    /// <summary>Multiplies the floors' strips.</summary>
    public readonly Color m_ground;
    /// <summary>Laid at its alpha over the map's still wall behind the look's floors; clear for none.</summary>
    public readonly Color m_wash;

    KivLook(int index, Color stone, Color ground, Color wash)
    {
        m_index = index;
        m_path = "platform/look_" + NAMES[index];
        m_stone = stone;
        m_ground = ground;
        m_wash = wash;
    }

    static Color Wash(float r, float g, float b, float a) => new(r, g, b, a);

    // The day keeps the grey stone every floor had; later hours warm, redden, cool and green it.
    public static readonly KivLook[] ALL =
    {
        new(DAY, Color.White, Color.White, new Color(0, 0, 0, 0)),
        new(DUSK, new Color(1.16f, 1.0f, 0.8f, 1), new Color(1.08f, 1.02f, 0.86f, 1), Wash(0.55f, 0.42f, 0.25f, 0.16f)),
        new(SUNSET, new Color(1.22f, 0.86f, 0.78f, 1), new Color(1.12f, 0.84f, 0.76f, 1), Wash(0.6f, 0.22f, 0.16f, 0.18f)),
        new(NIGHT, new Color(0.8f, 0.9f, 1.16f, 1), new Color(0.78f, 0.86f, 1.08f, 1), Wash(0.1f, 0.16f, 0.4f, 0.24f)),
        new(DAWN, new Color(0.94f, 1.08f, 0.92f, 1), new Color(0.94f, 1.06f, 0.9f, 1), Wash(0.3f, 0.42f, 0.28f, 0.14f)),
        new(DAILY, new Color(1.02f, 0.86f, 1.18f, 1), new Color(0.96f, 0.84f, 1.12f, 1), Wash(0.34f, 0.2f, 0.46f, 0.18f)),
    };

    /// <summary>The look of a floor (0-based): four floors to a group, the last group going on past the twentieth.</summary>
    public static KivLook ForFloor(int floor) => ALL[Math.Clamp(floor / FLOORS_PER_GROUP, 0, GROUP_COUNT - 1)];

    /// <summary>The look of a level of the tower (0-based).</summary>
    public static KivLook ForLevel(int level) => ForFloor(level / G.FLOORLEVEL_COUNT);

    public static KivLook Daily => ALL[DAILY];

    public bool IsTinted => m_stone.r != 1 || m_stone.g != 1 || m_stone.b != 1;
}
