using System.Numerics;
using Kiv.Platform;

namespace Kiv;

/// <summary>
/// The meshes of a wide window's bars, built once per window size: the bricks of both bars with the
/// shade of the window's edges in their vertex colours, and the bars' rectangles for the popups' washes.
/// Neither reaches more than a pixel under the picture, which covers its middle.
/// </summary>
public static class KivWallBars
{
    // The steps the fading edges of the shade cell are cut into.
    const int FINE = 4;

    /// <summary>
    /// Bricks over both bars of all (the window in canvas units), in the unit square the game's matrices
    /// stretch over it, their rows lined up with the wall picture's top at originY; each bar reaches a
    /// pixel (canvas units) under the canvas's edge.
    /// </summary>
    public static KivMesh Build(Rec2 all, float originY, float pixel, (float left, float right) edges)
    {
        var vertices = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color32>();
        var xs = new List<float>();
        var ys = Rows(all, originY);
        Columns(xs, all.x, pixel, all, edges, true);
        AddBar(all, originY, edges, xs, ys, vertices, uvs, colors);
        Columns(xs, G.DEFAULT_WIDTH - pixel, all.Right(), all, edges, false);
        AddBar(all, originY, edges, xs, ys, vertices, uvs, colors);
        return KivMesh.FromQuads(vertices, uvs, colors);
    }

    // Where the bricks' tiles end and where the shade stops being straight: the texture's filter is linear
    // between texel centres, so the colours between vertices there are the shade the cell's texels give.
    static void Columns(List<float> xs, float l, float r, Rec2 all, (float left, float right) edges, bool leftBar)
    {
        xs.Clear();
        xs.Add(l);
        xs.Add(r);
        const float t = KivWall.BRICK_TILE;
        for (float x = MathF.Floor(all.x / t) * t; x < r; x += t)
            if (x > l) xs.Add(x);
        var (width, _) = KivWall.ShadeSpan(edges.left);
        void At(float texels)
        {
            float p = texels / KivWall.CELL_WIDTH;
            float x = leftBar ? edges.left + width * (1 - p) : edges.right - width + width * p;
            if (x > l && x < r) xs.Add(x);
        }
        for (int k = -1; k <= KivWall.CELL_WIDTH; k++) At(k + 0.5f);
        // The outermost half texel fades towards the atlas's clear column. In the window's corners that
        // meets the fade of the top or bottom row, a curve no flat triangle follows, so it is cut finer.
        for (int i = 1; i < FINE; i++) At(KivWall.CELL_WIDTH - 0.5f + 0.5f * i / FINE);
        xs.Sort();
    }

    static List<float> Rows(Rec2 all, float originY)
    {
        const float t = KivWall.BRICK_TILE;
        var ys = new List<float> { all.y, all.Bottom() };
        for (float y = originY + MathF.Floor((all.y - originY) / t) * t; y < all.Bottom(); y += t)
            if (y > all.y) ys.Add(y);
        // The cell's top and bottom rows fade into the clear rows beside it over half a texel.
        float half = 0.5f * all.height / KivWall.CELL_HEIGHT;
        for (int i = 1; i <= FINE; i++)
        foreach (float y in new[] { half * i / FINE, all.height - half * i / FINE })
            if (y > all.y && y < all.Bottom()) ys.Add(y);
        ys.Sort();
        return ys;
    }

    static void AddBar(Rec2 all, float originY, (float left, float right) edges, List<float> xs, List<float> ys,
        List<Vector3> vertices, List<Vector2> uvs, List<Color32> colors)
    {
        const float t = KivWall.BRICK_TILE;
        float x0 = MathF.Floor(all.x / t) * t, y0 = originY + MathF.Floor((all.y - originY) / t) * t;
        // Half a texel in from the tile's top and bottom, so filtering does not reach the cells under it.
        for (int j = 0; j + 1 < ys.Count; j++)
        for (int i = 0; i + 1 < xs.Count; i++)
        {
            float l = xs[i], r = xs[i + 1], top = ys[j], bottom = ys[j + 1];
            if (r <= l || bottom <= top) continue;
            float x = x0 + MathF.Floor(((l + r) / 2 - x0) / t) * t, y = y0 + MathF.Floor(((top + bottom) / 2 - y0) / t) * t;
            KivWall.AddBrickQuad(vertices, uvs, all, x, y, l, r, top, bottom);
            colors.Add(Lit(l, top, all, edges)); colors.Add(Lit(r, top, all, edges));
            colors.Add(Lit(r, bottom, all, edges)); colors.Add(Lit(l, bottom, all, edges));
        }
    }

    static Color32 Lit(float x, float y, Rec2 all, (float left, float right) edges)
    {
        byte c = (byte)MathF.Round(255 * (1 - ShadeAt(x, y, all.height, edges)));
        return new Color32(c, c, c, 255);
    }

    /// <summary>
    /// How much the shade darkens x, y (canvas units) in a bar: the shade cell stretched from the window's
    /// top to its bottom (height) and from its edge to the shade's width in, mirrored on the left, read as
    /// the texture's filter reads it.
    /// </summary>
    public static float ShadeAt(float x, float y, float height, (float left, float right) edges)
    {
        var (width, opacity) = KivWall.ShadeSpan(edges.left);
        // Texels of the cell counted from its clear edge.
        float p = x < G.DEFAULT_WIDTH / 2
            ? KivWall.CELL_WIDTH * (1 - (x - edges.left) / width)
            : KivWall.CELL_WIDTH * (x - (edges.right - width)) / width;
        float q = KivWall.CELL_HEIGHT * y / height;
        return opacity * Filtered(p, KivWall.CELL_WIDTH, true) * Filtered(q, KivWall.CELL_HEIGHT, false);
    }

    /// <summary>The cell's alpha in its texel k from the clear edge, as AssetGen paints it at the texel's centre.</summary>
    public static float ShadeTexel(int k)
    {
        float t = (k + 0.5f) / KivWall.CELL_WIDTH;
        var stops = KivWall.SHADE_STOPS;
        var alphas = KivWall.SHADE_ALPHAS;
        for (int i = 1; i < stops.Length; i++)
            if (t <= stops[i])
                return alphas[i - 1] + (alphas[i] - alphas[i - 1]) * (t - stops[i - 1]) / (stops[i] - stops[i - 1]);
        return alphas[^1];
    }

    // The bilinear read p texels into a cell n texels long whose neighbours in the atlas are clear: the
    // cell's outermost half texels fade towards them. Across the cell its texels are the shade's; down it,
    // every row is whole.
    static float Filtered(float p, int n, bool across)
    {
        float s = p - 0.5f;
        int k = (int)MathF.Floor(s);
        float f = s - k;
        float a = Texel(k, n, across), b = Texel(k + 1, n, across);
        return a + (b - a) * f;
    }

    static float Texel(int k, int n, bool across) => k < 0 || k >= n ? 0 : across ? ShadeTexel(k) : 1;

    /// <summary>
    /// Both bars' rectangles in the unit square over the window (pixels), each a pixel under the canvas's
    /// edge, for the washes of the popups.
    /// </summary>
    public static KivMesh Wash(Rec2 client, float windowWidth)
    {
        float inner = (client.x + 1) / windowWidth - 0.5f, outer = (client.Right() - 1) / windowWidth - 0.5f;
        var mesh = new KivMesh
        {
            m_vertices = new Vector3[]
            {
                new(-0.5f, 0.5f, 0), new(inner, 0.5f, 0), new(inner, -0.5f, 0), new(-0.5f, -0.5f, 0),
                new(outer, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0), new(outer, -0.5f, 0),
            },
            m_uvs = new Vector2[8],
            m_triangles = new int[12],
        };
        KivMesh.WriteQuadIndices(mesh.m_triangles, 0);
        KivMesh.WriteQuadIndices(mesh.m_triangles, 1);
        mesh.UpdateNow();
        return mesh;
    }
}
