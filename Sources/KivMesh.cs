using System.Numerics;
using Kiv.Platform;

namespace Kiv;

/// <summary>
/// Vertex data of one kind of geometry and the platform mesh built from it: the sprite quad, the ground
/// strip, the text and the popup frame. Quads run top-left, top-right, bottom-right, bottom-left; v grows upwards.
/// </summary>
public class KivMesh
{
    public IMesh m_mesh;
    public IMesh m_meshFlip;
    public IMesh m_meshCustom;
    public Vector3[] m_vertices;
    public Vector2[] m_uvs;
    public Vector2[] m_flipUvs;
    public Vector2[] m_customUvs;
    public Color32[] m_colors;
    public int[] m_triangles;
    public bool m_custom;

    const int GROUND_COLS = 8;
    const int FRAME_QUADS = 18;

    static IGraphics Gfx => G.m_platform.Graphics;

    // ---- Sprite quad ----------------------------------------------------------------------------

    public void Create()
    {
        m_vertices = new[]
        {
            new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0),
            new Vector3(0.5f, -0.5f, 0), new Vector3(-0.5f, -0.5f, 0),
        };
        m_uvs = new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0) };
        m_flipUvs = new[] { new Vector2(1, 1), new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0) };
        m_customUvs = (Vector2[])m_uvs.Clone();
        m_triangles = new[] { 0, 1, 2, 2, 3, 0 };
        G.Release(m_mesh);
        G.Release(m_meshFlip);
        G.Release(m_meshCustom);
        m_mesh = Gfx.CreateMesh(m_vertices, m_uvs, null, m_triangles, false);
        m_meshFlip = Gfx.CreateMesh(m_vertices, m_flipUvs, null, m_triangles, false);
        m_meshCustom = Gfx.CreateMesh(m_vertices, m_customUvs, null, m_triangles, true);
    }

    /// <summary>
    /// Points the custom mesh at the sprite's current region; false (and nothing touched) for a whole-texture
    /// animation, which the standard or mirrored mesh already draws.
    /// </summary>
    public bool BeginCustomUV(KivSprite sprite)
    {
        var anim = sprite?.m_anim;
        if (anim == null || anim.m_uv == G.UV_STD || m_customUvs == null) return false;
        bool flip = sprite.m_flip;
        var uv = m_customUvs;
        if (anim.m_uv == G.UV_RECTROT)
        {
            // The region holds the image a quarter turn clockwise: its top edge runs down the region's right side.
            float x = anim.m_x01, y = anim.m_y01, w = anim.m_w01, h = anim.m_h01;
            float yA = flip ? y + h : y, yB = flip ? y : y + h;
            uv[0] = new Vector2(x + w, 1 - yA);
            uv[1] = new Vector2(x + w, 1 - yB);
            uv[2] = new Vector2(x, 1 - yB);
            uv[3] = new Vector2(x, 1 - yA);
        }
        else
        {
            float x, y, w, h;
            if (anim.m_uv == G.UV_RECT)
            {
                x = anim.m_x01; y = anim.m_y01; w = anim.m_w01; h = anim.m_h01;
            }
            else if (anim.m_uv == G.UV_PACK)
            {
                // Frames fill the grid row by row from the top-left cell.
                int c = anim.m_colCount > 0 ? anim.m_colCount : 1;
                int frame = sprite.m_frame;
                x = anim.m_w01 * (frame % c);
                y = anim.m_h01 * (frame / c);
                w = anim.m_w01; h = anim.m_h01;
            }
            else
            {
                x = 0; y = 0; w = 1; h = 1;
            }
            float left = flip ? x + w : x, right = flip ? x : x + w;
            uv[0] = new Vector2(left, 1 - y);
            uv[1] = new Vector2(right, 1 - y);
            uv[2] = new Vector2(right, 1 - (y + h));
            uv[3] = new Vector2(left, 1 - (y + h));
        }
        m_meshCustom = Refill(m_meshCustom, m_vertices, m_customUvs, null, m_triangles);
        m_custom = true;
        return true;
    }

    public void EndCustomUV() { m_custom = false; }

    // ---- Ground strip ---------------------------------------------------------------------------

    /// <summary>Eight quads across the row, local x -0.5..0.5 and y 0..1, all sampling (0, 0) until tiled.</summary>
    public void CreateGround()
    {
        m_vertices = new Vector3[GROUND_COLS * 4];
        m_uvs = new Vector2[GROUND_COLS * 4];
        m_triangles = new int[GROUND_COLS * 6];
        for (int k = 0; k < GROUND_COLS; k++)
        {
            float a = -0.5f + k * 0.125f;
            int i = k * 4;
            m_vertices[i] = new Vector3(a, 1, 0);
            m_vertices[i + 1] = new Vector3(a + 0.125f, 1, 0);
            m_vertices[i + 2] = new Vector3(a + 0.125f, 0, 0);
            m_vertices[i + 3] = new Vector3(a, 0, 0);
            WriteQuadIndices(m_triangles, k);
        }
        ResetUV();
        UpdateNow();
    }

    public void ResetUV()
    {
        if (m_uvs == null) return;
        for (int i = 0; i < m_uvs.Length; i++) m_uvs[i] = Vector2.Zero;
    }

    public void ResetGroundUV()
    {
        for (int col = 0; col < GROUND_COLS; col++) SetGroundUV(col, 0);
    }

    /// <summary>Gives column col one tile of the 4 x 2 ground atlas; tiles 0-3 are the top row, 4-5 the bottom row.</summary>
    public void SetGroundUV(int col, int tex)
    {
        if ((uint)col >= GROUND_COLS || m_uvs == null || m_uvs.Length < GROUND_COLS * 4) return;
        float u, v;
        switch (tex)
        {
            case 0: u = 0; v = 1; break;
            case 1: u = 0.25f; v = 1; break;
            case 2: u = 0.5f; v = 1; break;
            case 3: u = 0.75f; v = 1; break;
            case 4: u = 0; v = 0.5f; break;
            case 5: u = 0.25f; v = 0.5f; break;
            default: u = 0; v = 0; break;
        }
        int i = col * 4;
        m_uvs[i] = new Vector2(u, v);
        m_uvs[i + 1] = new Vector2(u + 0.25f, v);
        m_uvs[i + 2] = new Vector2(u + 0.25f, v - 0.5f);
        m_uvs[i + 3] = new Vector2(u, v - 0.5f);
    }

    /// <summary>Refills the platform mesh from the arrays (no colours); the ground and the text use it.</summary>
    public void UpdateNow()
    {
        if (m_vertices == null || m_uvs == null || m_triangles == null)
        {
            G.Release(m_mesh);
            m_mesh = null;
            return;
        }
        m_mesh = Refill(m_mesh, m_vertices, m_uvs, m_colors, m_triangles);
    }

    /// <summary>
    /// Geometry that changes from draw to draw goes into the mesh it had already, so the device keeps its
    /// buffers; only the first fill builds one.
    /// </summary>
    static IMesh Refill(IMesh mesh, Vector3[] vertices, Vector2[] uvs, Color32[] colors, int[] triangles)
    {
        if (mesh == null) return Gfx.CreateMesh(vertices, uvs, colors, triangles, true);
        Gfx.UpdateMesh(mesh, vertices, uvs, colors, triangles);
        return mesh;
    }

    // ---- Popup frame ----------------------------------------------------------------------------

    /// <summary>
    /// A 160-unit header box over a body box, each nine-sliced from 32-unit corners and borders, built in
    /// drawing space. The zone of each quad rides in the red channel for the frame shader.
    /// </summary>
    public void CreateFrame(Rec2 rc)
    {
        // The frame is laid out again every time a popup draws; its fixed-size arrays and its mesh are kept.
        if (m_vertices == null || m_vertices.Length != FRAME_QUADS * 4 || m_colors == null)
        {
            m_vertices = new Vector3[FRAME_QUADS * 4];
            m_uvs = new Vector2[FRAME_QUADS * 4];
            m_colors = new Color32[FRAME_QUADS * 4];
            m_triangles = new int[FRAME_QUADS * 6];
            for (int q = 0; q < FRAME_QUADS; q++) WriteQuadIndices(m_triangles, q);
        }
        float x = rc.x, y = rc.y, w = rc.width, h = rc.height;
        int index = 0;
        // Header
        CreateFrame_Fill(ref index, x, y, 32, 32, 0, 0, 1, 1, 0, false);
        CreateFrame_Fill(ref index, x + w - 32, y, 32, 32, 1, 0, 0, 1, 0, false);
        CreateFrame_Fill(ref index, x + w - 32, y + 128, 32, 32, 1, 1, 0, 0, 0, false);
        CreateFrame_Fill(ref index, x, y + 128, 32, 32, 0, 1, 1, 0, 0, false);
        CreateFrame_Fill(ref index, x + 32, y, w - 64, 32, 0, 0, 1, 1, 1, false);
        CreateFrame_Fill(ref index, x + 32, y + 128, w - 64, 32, 0, 1, 1, 0, 1, false);
        CreateFrame_Fill(ref index, x, y + 32, 32, 96, 0, 0, 1, 1, 1, true);
        CreateFrame_Fill(ref index, x + w - 32, y + 32, 32, 96, 0, 1, 1, 0, 1, true);
        // The fills slip one unit under the borders so no seam shows.
        CreateFrame_Fill(ref index, x + 31, y + 31, w - 62, 98, 0, 0, 1, 1, 2, false);
        // Body
        CreateFrame_Fill(ref index, x, y + 160, 32, 32, 0, 0, 1, 1, 3, false);
        CreateFrame_Fill(ref index, x + w - 32, y + 160, 32, 32, 1, 0, 0, 1, 3, false);
        CreateFrame_Fill(ref index, x + w - 32, y + h - 32, 32, 32, 1, 1, 0, 0, 3, false);
        CreateFrame_Fill(ref index, x, y + h - 32, 32, 32, 0, 1, 1, 0, 3, false);
        CreateFrame_Fill(ref index, x + 32, y + 160, w - 64, 32, 0, 0, 1, 1, 4, false);
        CreateFrame_Fill(ref index, x + 32, y + h - 32, w - 64, 32, 0, 1, 1, 0, 4, false);
        CreateFrame_Fill(ref index, x, y + 192, 32, h - 224, 0, 0, 1, 1, 4, true);
        CreateFrame_Fill(ref index, x + w - 32, y + 192, 32, h - 224, 0, 1, 1, 0, 4, true);
        CreateFrame_Fill(ref index, x + 31, y + 191, w - 62, h - 222, 0, 0, 1, 1, 5, false);

        var game = G.m_game;
        float r = game.m_windowRatio, canvasH = game.m_rcGame.height;
        for (int i = 0; i < m_vertices.Length; i++)
        {
            var p = m_vertices[i];
            m_vertices[i] = new Vector3(r * (p.X / 1024f * 2 - 1), 1 - p.Y / canvasH * 2, 0);
        }
        m_mesh = Refill(m_mesh, m_vertices, m_uvs, m_colors, m_triangles);
    }

    /// <summary>One quad of the frame in canvas units; v and v2 count from the top. A rotated quad lays a horizontal border along a side.</summary>
    public void CreateFrame_Fill(ref int index, float x, float y, float w, float h, float u, float v, float u2, float v2, int color, bool rotated)
    {
        int i = index;
        m_vertices[i] = new Vector3(x, y, 0);
        m_vertices[i + 1] = new Vector3(x + w, y, 0);
        m_vertices[i + 2] = new Vector3(x + w, y + h, 0);
        m_vertices[i + 3] = new Vector3(x, y + h, 0);
        if (rotated)
        {
            m_uvs[i] = new Vector2(u2, 1 - v);
            m_uvs[i + 1] = new Vector2(u2, 1 - v2);
            m_uvs[i + 2] = new Vector2(u, 1 - v2);
            m_uvs[i + 3] = new Vector2(u, 1 - v);
        }
        else
        {
            m_uvs[i] = new Vector2(u, 1 - v);
            m_uvs[i + 1] = new Vector2(u2, 1 - v);
            m_uvs[i + 2] = new Vector2(u2, 1 - v2);
            m_uvs[i + 3] = new Vector2(u, 1 - v2);
        }
        var zone = new Color32((byte)(color * 20), 0, 0, 255);
        m_colors[i] = zone;
        m_colors[i + 1] = zone;
        m_colors[i + 2] = zone;
        m_colors[i + 3] = zone;
        index += 4;
    }

    /// <summary>A mesh of quads, four corners each in order, made once and uploaded.</summary>
    public static KivMesh FromQuads(List<Vector3> vertices, List<Vector2> uvs, List<Color32> colors = null)
    {
        var mesh = new KivMesh
        {
            m_vertices = vertices.ToArray(),
            m_uvs = uvs.ToArray(),
            m_colors = colors?.ToArray(),
            m_triangles = new int[vertices.Count / 4 * 6],
        };
        for (int q = 0; q < vertices.Count / 4; q++) WriteQuadIndices(mesh.m_triangles, q);
        mesh.UpdateNow();
        return mesh;
    }

    /// <summary>Two triangles of quad q: (i, i+1, i+2) and (i+2, i+3, i) with i its first vertex.</summary>
    public static void WriteQuadIndices(int[] triangles, int q)
    {
        int t = q * 6, i = q * 4;
        triangles[t] = i;
        triangles[t + 1] = i + 1;
        triangles[t + 2] = i + 2;
        triangles[t + 3] = i + 2;
        triangles[t + 4] = i + 3;
        triangles[t + 5] = i;
    }
}
