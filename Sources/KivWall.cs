using Kiv.Platform;

namespace Kiv;

/// <summary>
/// The tower's inner wall around the picture of its top: bricks tiled below it and out into the bars of
/// a window wider than the canvas, the shade towards the window's edges, and the windows and torches
/// hung where no floor, door or sign can cover them.
/// </summary>
public class KivWall
{
    // The atlas "platform/wall": a seamless square of bricks, then a row of cells under it.
    public const int TEX_WIDTH = 512;
    public const int TEX_HEIGHT = 752;
    public const int BRICK_TILE = 512;
    public const int CELL_WIDTH = 112;
    public const int CELL_HEIGHT = 224;
    public const int CELL_Y = 520;
    public const int WINDOW_X = 8;
    public const int TORCH_X = 128;
    public const int SHADE_X = 248;
    // The moon in the window's cell, in texels.
    public const float MOON_X = 70, MOON_Y = 58, MOON_R = 11;

    public const int KIND_WINDOW = 0, KIND_TORCH = 1;
    // A torch is drawn at half its cell, so its picture has twice the detail of the wall's.
    public const float TORCH_SCALE = 0.5f;
    // The shade cell's black, from clear at its inner edge to opaque at its outer one; AssetGen paints the cell from these.
    public static readonly float[] SHADE_STOPS = { 0, 0.35f, 0.7f, 1 };
    public static readonly float[] SHADE_ALPHAS = { 0, 0.12f, 0.4f, 1 };
    // The shade over the 184 units next to the edge of a portrait window, deeper over the bars beside a wider one.
    const float SHADE_WIDTH = 184;
    const float SHADE_OPACITY = 0.35f;
    const float SHADE_OPACITY_MAX = 0.75f;

    public KivGame m_game;
    public ITexture m_texture;
    // One quad per cell, its UVs on the cell, built once: the wall is drawn every frame.
    public KivMesh m_quadWindow, m_quadTorch, m_quadShadeRight, m_quadShadeLeft;
    // The bars' bricks darkened by the vertex colours, so their shade costs no second pass.
    public IMaterial m_materialShaded;
    // The two bars' rectangles in the unit square over the window, for the popups' washes; built per window size.
    KivMesh m_barWash;
    /// <summary>The look of the level on screen: its stone tints the bricks, its strip gives the windows and torches.</summary>
    public KivLook m_look = KivLook.ALL[KivLook.DAY];
    // The bricks times a look's stone, where the look has one.
    public IMaterial m_materialStone;
    // The window and torch cells of a look's strip, and the strips themselves.
    public KivMesh m_quadLookWindow, m_quadLookTorch;
    readonly ITexture[] m_lookArt = new ITexture[KivLook.COUNT];
    readonly bool[] m_lookAsked = new bool[KivLook.COUNT];

    // The brick meshes already built, with the area they cover and the height their rows start from;
    // a handful at most (the canvas and the bars of the map and of a level), searched without allocating.
    readonly List<(Rec2 area, float originY, bool bars, KivMesh mesh)> m_meshes = new();

    public KivWall()
    {
        m_game = G.m_game;
        m_texture = m_game.m_lib_platform_wall.m_anims[0].m_textures[0];
        m_quadWindow = Cell(WINDOW_X, false);
        m_quadTorch = Cell(TORCH_X, false);
        m_quadShadeRight = Cell(SHADE_X, false);
        m_quadShadeLeft = Cell(SHADE_X, true);
        m_materialShaded = m_game.CreateMaterial("KIV/ShadedTexture32", Color.White);
        m_materialStone = m_game.CreateMaterial("KIV/TintTexture32", Color.White);
        m_quadLookWindow = Cell(WINDOW_X, false, 0, KivLook.ART_WIDTH, KivLook.ART_HEIGHT);
        m_quadLookTorch = Cell(TORCH_X, false, 0, KivLook.ART_WIDTH, KivLook.ART_HEIGHT);
        // Asked for now with every other picture: decoded ahead, each reaches the device only when first
        // drawn or among the few sent after each frame, so the looks not on the first screen cost it nothing.
        foreach (var look in KivLook.ALL) LookArt(look);
    }

    public ITexture LookArt(KivLook look)
    {
        int i = look.m_index;
        if (!m_lookAsked[i])
        {
            m_lookAsked[i] = true;
            m_lookArt[i] = G.GetTexture(look.m_path);
        }
        return m_lookArt[i];
    }

    /// <summary>The brick material for a look: the plain one, or the tinted one set to its stone.</summary>
    public IMaterial StoneMaterial(KivLook look, IMaterial plain)
    {
        if (!look.IsTinted) return plain;
        m_materialStone.Color = look.m_stone;
        return m_materialStone;
    }

    static KivMesh Cell(int x, bool mirrored, int y = CELL_Y, int texWidth = TEX_WIDTH, int texHeight = TEX_HEIGHT)
    {
        float u0 = x / (float)texWidth, u1 = (x + CELL_WIDTH) / (float)texWidth;
        float v0 = 1 - y / (float)texHeight, v1 = 1 - (y + CELL_HEIGHT) / (float)texHeight;
        if (mirrored) (u0, u1) = (u1, u0);
        var quad = new KivMesh
        {
            m_vertices = new System.Numerics.Vector3[] { new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0), new(-0.5f, -0.5f, 0) },
            m_uvs = new System.Numerics.Vector2[] { new(u0, v0), new(u1, v0), new(u1, v1), new(u0, v1) },
            m_triangles = new int[6],
        };
        KivMesh.WriteQuadIndices(quad.m_triangles, 0);
        quad.UpdateNow();
        return quad;
    }

    /// <summary>One of the wall's meshes over a canvas rectangle, into the canvas (culled there) or into the window.</summary>
    void DrawMesh(KivMesh mesh, Rec2 rc, IMaterial material, float opacity, bool toWindow, ITexture texture = null)
    {
        var g = m_game;
        if (!toWindow && g.IsOutside(rc)) return;
        g.UpdateMatrix(rc, 0);
        material.MainTexture = texture ?? m_texture;
        var shared = g.m_meshGround;
        g.m_meshGround = mesh;
        g.m_drawToWindow = toWindow;
        g.DrawPasses(material, opacity, G.MESH_GROUND, false);
        g.m_drawToWindow = false;
        g.m_meshGround = shared;
    }

    public static float Width(int kind) => kind == KIND_TORCH ? CELL_WIDTH * TORCH_SCALE : CELL_WIDTH;
    public static float Height(int kind) => kind == KIND_TORCH ? CELL_HEIGHT * TORCH_SCALE : CELL_HEIGHT;

    public void UpdateResolution()
    {
        foreach (var built in m_meshes) G.Release(built.mesh.m_mesh);
        m_meshes.Clear();
        G.Release(m_barWash?.m_mesh);
        m_barWash = null;
    }

    /// <summary>A window or a torch of the look with its top-left corner at x, y.</summary>
    public void DrawDecoration(int kind, float x, float y, KivLook look, float opacity = 1)
    {
        var rc = new Rec2(x, y, Width(kind), Height(kind));
        if (m_game.IsOutside(rc)) return;
        var g = m_game;
        DrawMesh(kind == KIND_TORCH ? m_quadLookTorch : m_quadLookWindow, rc, opacity < 1 ? g.m_materialOpacityTexture32 : g.m_materialTexture32, opacity, false, LookArt(look));
    }

    /// <summary>
    /// The wall of a level between the strip of the row above (its bottom at top) and the strip of the row
    /// below (its top at bottom): a window where a puzzle ends and leaves room, a torch in every third gap
    /// of a puzzle; behind a cell of the row below where nothing stands, so no door, tunnel, spike or
    /// monster is in front of it.
    /// </summary>
    public void DrawLevelGap(float top, float bottom, KivRow below, int index)
    {
        float room = bottom - top;
        int kind;
        if (room >= CELL_HEIGHT + 16) kind = KIND_WINDOW;
        else if (room >= Height(KIND_TORCH) + 8 && index % 3 == 1) kind = KIND_TORCH;
        else return;
        int col = FreeColumn(below, index);
        if (col < 0) return;
        float w = Width(kind), h = Height(kind);
        DrawDecoration(kind, col * G.ITEM_WIDTH + (G.ITEM_WIDTH - w) / 2, top + (room - h) / 2, m_look);
    }

    // Columns 1 to 6, starting somewhere else from gap to gap: above the first row the outer two hold
    // the settings and pause buttons.
    static int FreeColumn(KivRow below, int index)
    {
        for (int k = 0; k < 6; k++)
        {
            int col = 1 + (index + index / 3 * 2 + k * 5 + 2) % 6;
            var item = below.m_items[col];
            // A ladder stands in the strip, not in front of the wall above it.
            if (item.m_type == G.ITEM_NONE || item.IsLadder()) return col;
        }
        return -1;
    }

    // ---- Bricks and shade ------------------------------------------------------------------------

    /// <summary>The brick tile over area (canvas units), its rows lined up with the wall picture's top at originY.</summary>
    public void DrawBricks(Rec2 area, float originY, bool toWindow, KivLook look = null)
    {
        if (area.width <= 0 || area.height <= 0) return;
        var g = m_game;
        var mesh = FindBricks(area, originY, false);
        if (mesh == null)
        {
            mesh = BuildBricks(area, originY);
            m_meshes.Add((area, originY, false, mesh));
        }
        DrawMesh(mesh, area, StoneMaterial(look ?? m_look, g.m_materialTexture32), 1, toWindow);
    }

    KivMesh FindBricks(Rec2 a, float originY, bool bars)
    {
        for (int i = 0; i < m_meshes.Count; i++)
        {
            var (b, o, isBars, mesh) = m_meshes[i];
            if (isBars == bars && o == originY && a.x == b.x && a.y == b.y && a.width == b.width && a.height == b.height) return mesh;
        }
        return null;
    }

    /// <summary>Quads of the tile cut to the area, in the unit square the game's matrices stretch over a rectangle.</summary>
    static KivMesh BuildBricks(Rec2 area, float originY)
    {
        const float t = BRICK_TILE;
        float x0 = MathF.Floor(area.x / t) * t, y0 = originY + MathF.Floor((area.y - originY) / t) * t;
        var vertices = new List<System.Numerics.Vector3>();
        var uvs = new List<System.Numerics.Vector2>();
        for (float y = y0; y < area.Bottom(); y += t)
        for (float x = x0; x < area.Right(); x += t)
        {
            float l = MathF.Max(x, area.x), r = MathF.Min(x + t, area.Right());
            float top = MathF.Max(y, area.y), bottom = MathF.Min(y + t, area.Bottom());
            AddBrickQuad(vertices, uvs, area, x, y, l, r, top, bottom);
        }
        return KivMesh.FromQuads(vertices, uvs);
    }

    /// <summary>
    /// The part l..r, top..bottom (canvas units) of the brick tile whose corner is at x, y, as a quad of a
    /// mesh spread over area. Half a texel in from the tile's top and bottom, so filtering does not reach
    /// the cells under it.
    /// </summary>
    internal static void AddBrickQuad(List<System.Numerics.Vector3> vertices, List<System.Numerics.Vector2> uvs, Rec2 area, float x, float y, float l, float r, float top, float bottom)
    {
        const float t = BRICK_TILE, vTop = 1 - 0.5f / TEX_HEIGHT, vSpan = (BRICK_TILE - 1f) / TEX_HEIGHT;
        float u0 = (l - x) / t, u1 = (r - x) / t;
        float v0 = vTop - (top - y) / t * vSpan, v1 = vTop - (bottom - y) / t * vSpan;
        float lx = (l - area.x) / area.width - 0.5f, rx = (r - area.x) / area.width - 0.5f;
        float ty = 0.5f - (top - area.y) / area.height, by = 0.5f - (bottom - area.y) / area.height;
        vertices.Add(new(lx, ty, 0)); vertices.Add(new(rx, ty, 0)); vertices.Add(new(rx, by, 0)); vertices.Add(new(lx, by, 0));
        uvs.Add(new(u0, v0)); uvs.Add(new(u1, v0)); uvs.Add(new(u1, v1)); uvs.Add(new(u0, v1));
    }

    /// <summary>
    /// The window's left and right edges in canvas units: the canvas itself in a portrait window, further
    /// out by the bars in a wider one.
    /// </summary>
    public (float left, float right) WindowEdges()
    {
        var g = m_game;
        float k = g.m_scaleClientToGame;
        return (-g.m_rcClient.x * k, (g.m_windowWidth - g.m_rcClient.x) * k);
    }

    /// <summary>Darkens the wall towards the window's left and right edges, over area's height.</summary>
    public void DrawShade(float top, float height, bool toWindow)
    {
        var (left, right) = WindowEdges();
        var (width, opacity) = ShadeSpan(left);
        DrawShadePiece(new Rec2(left, top, width, height), true, opacity, toWindow);
        DrawShadePiece(new Rec2(right - width, top, width, height), false, opacity, toWindow);
    }

    /// <summary>How far in from each window edge the shade reaches, and how dark it is there, with the window's left edge at left.</summary>
    public static (float width, float opacity) ShadeSpan(float left)
    {
        float width = SHADE_WIDTH - left;
        return (width, MathF.Min(SHADE_OPACITY_MAX, SHADE_OPACITY * width / SHADE_WIDTH));
    }

    void DrawShadePiece(Rec2 rc, bool towardsLeft, float opacity, bool toWindow) =>
        DrawMesh(towardsLeft ? m_quadShadeLeft : m_quadShadeRight, rc, m_game.m_materialOpacityTexture32, opacity, toWindow);

    /// <summary>
    /// The wall of the canvas under the picture of its top: bricks from the picture's bottom down, then
    /// the shade over the whole height.
    /// </summary>
    public void DrawBelow(float pictureTop)
    {
        var game = m_game.m_rcGame;
        float bottom = pictureTop + G.DEFAULT_HEIGHT;
        DrawBricks(new Rec2(0, bottom, game.width, game.height - bottom), pictureTop, false, m_look);
        DrawShade(0, game.height, false);
    }

    /// <summary>
    /// The bars of a window wider than the canvas, drawn into the window before the canvas goes over its
    /// middle: the wall of the screen shown, its shade in the bricks' vertex colours, through the game's
    /// bar matrix, so that a zoom enlarges them with the picture. Nothing is drawn under the picture but a
    /// pixel at its edges, so that no column between bar and picture is left out however the edges round.
    /// </summary>
    public void DrawBars(float pictureTop)
    {
        var g = m_game;
        if (g.m_rcClient.x <= 0) return;
        var all = g.m_rcWindow;
        var mesh = FindBricks(all, pictureTop, true);
        if (mesh == null)
        {
            mesh = KivWallBars.Build(all, pictureTop, g.m_scaleClientToGame, WindowEdges());
            m_meshes.Add((all, pictureTop, true, mesh));
        }
        // The shader multiplies the vertex colours' shade by the material's colour: the look's stone.
        m_materialShaded.Color = m_look.m_stone;
        DrawMesh(mesh, all, m_materialShaded, 1, true);
    }

    /// <summary>The wash of every open popup over the bars, last, so the bars dim with the canvas.</summary>
    public void DrawBarWashes()
    {
        var g = m_game;
        if (g.m_rcClient.x <= 0) return;
        m_barWash ??= KivWallBars.Wash(g.m_rcClient, g.m_windowWidth);
        for (int i = 0; i < g.m_popups.Count; i++)
        {
            DrawWash(g.m_colorBright);
            DrawWash(g.m_colorDark);
        }
    }

    // Straight over the window, whatever the bar matrix enlarges.
    void DrawWash(Color color)
    {
        var g = m_game;
        float a = color.a;
        g.m_materialBrush.Color = new Color(color.r * a, color.g * a, color.b * a, a);
        g.UpdateScreenMatrix(new Rec2(0, 0, g.m_windowWidth, g.m_windowHeight));
        var shared = g.m_meshGround;
        g.m_meshGround = m_barWash;
        g.DrawPasses(g.m_materialBrush, 1, G.MESH_GROUND, false);
        g.m_meshGround = shared;
    }
}
