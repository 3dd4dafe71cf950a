using System.Numerics;
using Kiv.Platform;

namespace Kiv;

/// <summary>One glyph: its page, its rectangle in the page (pixels, from the top-left) and its advance in canvas units at scale 1.</summary>
public class KivFontChar
{
    public int page;
    public float x, y, w, w2, h;
    public float Right() => x + w;
    public float Bottom() => y + h;
}

/// <summary>The first page's sprite and the mesh text is built into, with the counters of the text being built.</summary>
public class KivFontTexture
{
    public KivSprite sprite;
    public KivMesh mesh;
    public int charCount;
    public int index;
}

/// <summary>
/// The bitmap font: glyph atlas pages and their description. A line is 54 canvas units tall at scale 1; each
/// text becomes one mesh of glyph quads per page it uses, drawn with the tint material, so it takes any colour.
/// The first page serves every language; <see cref="UseLanguage"/> adds the one a language needs.
/// </summary>
public class KivFont
{
    public const float HEIGHT = 54;
    public float m_textureSize;
    public float m_charY;
    public float m_spaceWidth;
    public float m_spacing;
    public float m_lineSpacing;
    public int m_count;
    /// <summary>The glyphs of the pages loaded now; a language's own page wins over the first.</summary>
    public Dictionary<char, KivFontChar> m_table;
    public List<KivFontPage> m_pages = new();
    /// <summary>Every glyph record of every page, in the description's order.</summary>
    public List<(char code, KivFontChar glyph)> m_glyphs = new();
    /// <summary>The language whose pages are loaded; null for the first page alone.</summary>
    public string m_language;
    public KivFontChar m_fontCharError;
    public KivFontTexture m_texture;
    public float m_scale;
    /// <summary>The player's text size (<see cref="KivTextSize.Scale"/>): every text is measured and drawn this much larger.</summary>
    public float m_size = 1;

    const string ASSET = "Text/font";
    const int HEADER_SIZE = 11, RECORD_SIZE = 8;
    // Text meshes are refilled at every draw; arrays are kept per visible-character count up to this many.
    const int POOL_CHARS = 256;
    readonly Vector3[][] m_poolVertices = new Vector3[POOL_CHARS + 1][];
    readonly Vector2[][] m_poolUvs = new Vector2[POOL_CHARS + 1][];
    readonly int[][] m_poolTriangles = new int[POOL_CHARS + 1][];
    readonly string[] m_oneLine = new string[1];
    readonly Vec2[] m_onePosition = new Vec2[1];
    int[] m_pageQuads = new int[1];

    public KivFont()
    {
        m_table = new Dictionary<char, KivFontChar>();
        m_scale = 1;
    }

    public void Load(float scale)
    {
        var asset = G.m_platform.Resources.LoadText(ASSET);
        if (asset == null) G.Fatal("font description: " + G.m_platform.Resources.Problem(ASSET));
        byte[] bytes = asset.Bytes;
        G.m_platform.Resources.Unload(asset);
        Load(bytes, scale);
    }

    /// <summary>Reads a description already in memory (the asset's bytes).</summary>
    public void Load(byte[] description, float scale)
    {
        var d = description ?? Array.Empty<byte>();
        if (d.Length < HEADER_SIZE) Bad("it is shorter than its header");
        int o = 0;
        G.ReadBool(d, ref o);
        m_textureSize = G.ReadUI16(d, ref o);
        G.ReadUI8(d, ref o);
        m_charY = G.ReadUI8(d, ref o);
        int a = G.ReadUI8(d, ref o);
        int space = G.ReadUI8(d, ref o);
        int spacing = G.ReadUI8(d, ref o);
        int lineSpacing = G.ReadUI8(d, ref o);
        m_count = G.ReadUI16(d, ref o);
        if (a == 0) Bad("its line height is 0");
        if (m_textureSize == 0) Bad("its atlas size is 0");
        if (d.Length < HEADER_SIZE + RECORD_SIZE * m_count) Bad($"it holds fewer than its {m_count} glyphs");

        // Atlas pixels to canvas units at scale 1.
        float k = HEIGHT / a;
        m_spaceWidth = k * space;
        m_spacing = k * (spacing - 128);
        m_lineSpacing = k * (lineSpacing - 128);
        ReleasePages();
        m_table.Clear();
        m_glyphs.Clear();
        m_fontCharError = null;
        var seen = new HashSet<(char, int)>();
        for (int i = 0; i < m_count; i++)
        {
            var c = new KivFontChar();
            char code = (char)G.ReadUI16(d, ref o);
            c.page = G.ReadUI8(d, ref o);
            c.x = G.ReadUI16(d, ref o);
            c.y = G.ReadUI16(d, ref o);
            c.w = G.ReadUI8(d, ref o);
            c.w2 = k * c.w;
            if (!seen.Add((code, c.page))) Bad($"character {(int)code} is described twice");
            if (code == '?' && c.page == 0) m_fontCharError = c;
            m_glyphs.Add((code, c));
        }
        // Every character the atlas lacks is shown as "?", so there has to be one.
        if (m_fontCharError == null) Bad("it has no \"?\" glyph");

        // An older description ends with its glyphs: one square page, cells one line tall.
        List<KivFontPage> pages;
        if (o == d.Length) pages = new List<KivFontPage> { KivFontPage.Legacy(m_textureSize) };
        else if ((pages = KivFontPage.Read(d, o, k, out string problem)) == null) Bad(problem);
        m_pages = pages;
        foreach (var (code, c) in m_glyphs)
        {
            if (c.page >= m_pages.Count) Bad($"character {(int)code} is on page {c.page} of {m_pages.Count}");
            var p = m_pages[c.page];
            c.h = a + (p.m_above + p.m_below) / k;
        }
        m_pageQuads = new int[m_pages.Count];

        var game = G.m_game;
        m_pages[0].m_sprite = new KivSprite(game?.m_lib_game_font, 1);
        m_texture = new KivFontTexture { sprite = m_pages[0].m_sprite, mesh = game?.m_meshText };
        m_scale = scale;
        m_language = null;
        Collect();
    }

    /// <summary>
    /// Shows the texts of this language: its own pages are loaded (a Japanese one, say) and those of the
    /// language before are given back; null keeps the first page alone.
    /// </summary>
    public void UseLanguage(string language)
    {
        m_language = language;
        for (int i = 1; i < m_pages.Count; i++)
        {
            var p = m_pages[i];
            bool need = language != null && p.IsFor(language);
            if (need && p.m_sprite == null) p.m_sprite = new KivSprite(new KivLibSprite(p.m_path, p.m_width, p.m_height), 1);
            else if (!need && p.m_sprite != null)
            {
                p.m_sprite = null;
                G.ReleaseTexture(p.m_path);
            }
        }
        Collect();
    }

    /// <summary>The glyph table from the pages loaded, a later page's glyph taking a character from the first.</summary>
    void Collect()
    {
        m_table.Clear();
        foreach (var (code, c) in m_glyphs)
            if (m_pages[c.page].m_sprite != null) m_table[code] = c;
    }

    void ReleasePages()
    {
        for (int i = 1; i < m_pages.Count; i++)
            if (m_pages[i].m_sprite != null)
            {
                m_pages[i].m_sprite = null;
                G.ReleaseTexture(m_pages[i].m_path);
            }
    }

    static void Bad(string why) => G.Fatal("font description '" + ASSET + "': " + why);

    public float GetScale() => m_scale;
    public float GetHeight() => HEIGHT * m_scale * m_size;
    public float GetHeight(float scale) => HEIGHT * scale * m_size;
    public float GetLineSpacing() => m_lineSpacing * m_scale * m_size;
    public float GetLineSpacing(float scale) => m_lineSpacing * scale * m_size;

    static bool IsBlank(char c) => c == ' ' || c == (char)1;

    KivFontChar Glyph(char c) => m_table.TryGetValue(c, out var g) ? g : m_fontCharError;

    /// <summary>Width and height of one line in canvas units; one spacing wider than what Draw lays out.</summary>
    public Vec2 GetTextSize(string text, float scale = -1)
    {
        if (string.IsNullOrEmpty(text)) return Vec2.Zero;
        if (scale == -1) scale = m_scale;
        scale *= m_size;
        float sum = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (i > 0) sum += m_spacing;
            sum += IsBlank(text[i]) ? m_spaceWidth : Glyph(text[i]).w2;
        }
        return new Vec2(scale * sum, scale * HEIGHT);
    }

    public void Draw(string text, float x, float y, Color color, float scale = -1, int fx = -1, float opacity = 1)
    {
        m_oneLine[0] = text;
        m_onePosition[0] = new Vec2(x, y);
        Draw(color, m_oneLine, m_onePosition, scale, fx, opacity);
        m_oneLine[0] = null;
    }

    /// <summary>
    /// Several lines in one mesh and one draw per atlas page they use, line i with its top-left corner at
    /// positions[i].
    /// </summary>
    public void Draw(Color color, string[] lines, Vec2[] positions, float scale = -1, int fx = -1, float opacity = 1)
    {
        var tex = m_texture;
        var game = G.m_game;
        if (tex == null || tex.mesh == null || game == null || lines == null || positions == null) return;
        if (scale == -1) scale = m_scale;
        scale *= m_size;
        int lineCount = Math.Min(lines.Length, positions.Length);

        var quads = m_pageQuads;
        Array.Clear(quads);
        int count = 0;
        for (int i = 0; i < lineCount; i++)
        {
            var line = lines[i];
            if (line == null) continue;
            for (int j = 0; j < line.Length; j++)
                if (!IsBlank(line[j]))
                {
                    quads[Glyph(line[j]).page]++;
                    count++;
                }
        }
        tex.charCount = count;
        tex.index = 0;
        if (count == 0) return;
        for (int p = 0; p < quads.Length; p++)
            if (quads[p] > 0) DrawPage(p, quads[p], color, lines, positions, lineCount, scale, fx, opacity);
    }

    void DrawPage(int pageIndex, int count, Color color, string[] lines, Vec2[] positions, int lineCount, float scale, int fx, float opacity)
    {
        var tex = m_texture;
        var game = G.m_game;
        var page = m_pages[pageIndex];
        var mesh = tex.mesh;
        tex.index = 0;
        GetBuffers(count, out mesh.m_vertices, out mesh.m_uvs, out mesh.m_triangles);
        var vertices = mesh.m_vertices;
        var uvs = mesh.m_uvs;

        float r = game.m_windowRatio, W = game.m_rcGame.width, H = game.m_rcGame.height;
        float tw = page.m_width, th = page.m_height;
        float sp = r * 2 * scale * m_spaceWidth / W;
        float sg = r * 2 * scale * m_spacing / W;
        float lh = 2 * scale * HEIGHT / H;
        float above = 2 * scale * page.m_above / H, below = 2 * scale * page.m_below / H;
        for (int i = 0; i < lineCount; i++)
        {
            var line = lines[i];
            if (line == null) continue;
            float pen = r * (2 * positions[i].x / W - 1);
            float top = 1 - 2 * positions[i].y / H + above;
            float bottom = top - above - lh - below;
            for (int j = 0; j < line.Length; j++)
            {
                char c = line[j];
                if (IsBlank(c)) pen += sp;
                else
                {
                    var g = Glyph(c);
                    float ga = r * 2 * scale * g.w2 / W;
                    if (g.page == pageIndex)
                    {
                        int q = 4 * tex.index;
                        vertices[q] = new Vector3(pen, top, 0);
                        vertices[q + 1] = new Vector3(pen + ga, top, 0);
                        vertices[q + 2] = new Vector3(pen + ga, bottom, 0);
                        vertices[q + 3] = new Vector3(pen, bottom, 0);
                        float u0 = g.x / tw, u1 = (g.x + g.w) / tw;
                        float v0 = 1 - g.y / th, v1 = 1 - (g.y + g.h) / th;
                        uvs[q] = new Vector2(u0, v0);
                        uvs[q + 1] = new Vector2(u1, v0);
                        uvs[q + 2] = new Vector2(u1, v1);
                        uvs[q + 3] = new Vector2(u0, v1);
                        tex.index++;
                    }
                    pen += ga;
                }
                // No spacing between the first two characters, one after the last: the line is drawn one
                // spacing narrower than it measures.
                if (j > 0) pen += sg;
            }
        }
        mesh.UpdateNow();
        game.Draw(page.m_sprite, fx, color, G.DRAW_STD, opacity, true, 1);
    }

    /// <summary>
    /// Exact-size arrays for count glyph quads. The platform mesh is refilled from them before the next text is
    /// built, so arrays of a size already seen are reused instead of allocated again.
    /// </summary>
    void GetBuffers(int count, out Vector3[] vertices, out Vector2[] uvs, out int[] triangles)
    {
        if (count <= POOL_CHARS && m_poolVertices[count] != null)
        {
            vertices = m_poolVertices[count];
            uvs = m_poolUvs[count];
            triangles = m_poolTriangles[count];
            return;
        }
        vertices = new Vector3[count * 4];
        uvs = new Vector2[count * 4];
        triangles = new int[count * 6];
        for (int q = 0; q < count; q++) KivMesh.WriteQuadIndices(triangles, q);
        if (count <= POOL_CHARS)
        {
            m_poolVertices[count] = vertices;
            m_poolUvs[count] = uvs;
            m_poolTriangles[count] = triangles;
        }
    }
}

/// <summary>
/// A text broken into lines that fit a row width: one entry per line with its text, word count and rectangle,
/// in canvas units from the top-left of the block. An entry with empty text separates paragraphs.
/// </summary>
public class KivBreakTextInfo
{
    public float m_maxRowWidth;
    public List<string> m_texts;
    /// <summary>Words on the line; a word longer than 16 characters counts 2.</summary>
    public List<int> m_words;
    public List<Rec2> m_initLineRects;
    public List<Rec2> m_lineRects;
    public List<Vec2> m_paraSizes;

    const int LONG_WORD = 16;

    /// <summary>
    /// The lines as laid out, centred down area and each from its left edge, in the ink that reads on what lies
    /// under it (or in color), shown as texts of box. An empty entry parts paragraphs, or stands before a word
    /// too wide for any line: nothing to draw.
    /// </summary>
    public void Draw(KivGame g, Rec2 area, Rec2 box, float scale, Color? color = null)
    {
        float top = area.CenterY() - GetHeight() / 2;
        for (int i = 0; i < m_texts.Count; i++)
        {
            if (m_texts[i].Length == 0) continue;
            var r = m_lineRects[i];
            var rc = new Rec2(area.x + r.x, top + r.y, r.width, r.height);
            var ink = color ?? g.InkAt(rc);
            g.m_font.Draw(m_texts[i], rc.x, rc.y, ink, scale, -1, 1);
            g.m_shown.AddText(m_texts[i], rc, box, KivGame.IsDark(ink));
        }
    }

    public KivBreakTextInfo()
    {
        m_texts = new List<string>();
        m_words = new List<int>();
        m_initLineRects = new List<Rec2>();
        m_lineRects = new List<Rec2>();
        m_paraSizes = new List<Vec2>();
        m_maxRowWidth = 0;
    }

    public void Clear()
    {
        m_texts.Clear();
        m_words.Clear();
        m_initLineRects.Clear();
        m_lineRects.Clear();
        m_paraSizes.Clear();
        m_maxRowWidth = 0;
    }

    public void Add() => Append("", 0, Rec2.Zero);

    void Append(string text, int words, Rec2 rc)
    {
        m_texts.Add(text);
        m_words.Add(words);
        m_initLineRects.Add(rc);
        m_lineRects.Add(rc);
        m_paraSizes.Add(Vec2.Zero);
    }

    public int GetCount() => m_texts.Count;

    public void Fill()
    {
        if (GetCount() == 0) Add();
    }

    public void RemoveLast()
    {
        int n = GetCount();
        if (n == 0) return;
        m_texts.RemoveAt(n - 1);
        m_words.RemoveAt(n - 1);
        m_initLineRects.RemoveAt(n - 1);
        m_lineRects.RemoveAt(n - 1);
        m_paraSizes.RemoveAt(n - 1);
    }

    public void KeepFirst()
    {
        while (GetCount() > 1) RemoveLast();
    }

    /// <summary>Stacks the lines of each paragraph, each paragraph starting again at y 0, and sizes the paragraphs.</summary>
    public void ArrangeText()
    {
        int count = GetCount();
        for (int i = 0; i < count; i++)
        {
            m_lineRects[i] = m_initLineRects[i];
            m_paraSizes[i] = Vec2.Zero;
        }
        float lineSpacing = G.m_game?.m_font != null ? G.m_game.m_font.m_lineSpacing : 0;
        float yy = 0;
        int first = 0;
        for (int i = 0; i <= count; i++)
        {
            if (i == count || m_texts[i].Length == 0)
            {
                if (yy > 0)
                    for (int j = first; j < i; j++) m_paraSizes[j] = new Vec2(m_maxRowWidth, yy);
                yy = 0;
            }
            else if (yy == 0)
            {
                yy = m_lineRects[i].height;
                first = i;
            }
            else
            {
                var rc = m_lineRects[i];
                rc.y = m_lineRects[i - 1].Bottom() + lineSpacing;
                m_lineRects[i] = rc;
                yy += lineSpacing + rc.height;
            }
        }
    }

    /// <summary>The largest left offset of the lines (not a width).</summary>
    public float GetWidth()
    {
        int n = GetCount();
        if (n == 0) return 0;
        float x = m_lineRects[0].x;
        for (int i = 1; i < n; i++) x = Math.Max(x, m_lineRects[i].x);
        return x;
    }

    public float GetHeight()
    {
        int n = GetCount();
        if (n == 0) return 0;
        if (n == 1) return m_lineRects[0].height;
        return m_lineRects[n - 1].Bottom() - m_lineRects[0].y;
    }

    /// <summary>
    /// Breaks text at newlines into paragraphs and each paragraph at spaces (and in Japanese and Chinese
    /// between characters, <see cref="KivLineBreak"/>) into lines no wider than maxRowWidth, measured with the
    /// game's font; a word is never split, so a wider one overflows its own line.
    /// </summary>
    public static void Break(KivBreakTextInfo info, string text, float maxRowWidth, float textScale, int reading)
    {
        if (info == null) return;
        info.Clear();
        var font = G.m_game?.m_font;
        if (textScale == 0 || font == null) return;
        string[] paragraphs = (text ?? "").Split('\n');
        for (int i = 0; i < paragraphs.Length; i++)
        {
            if (i > 0) info.Add();
            var words = KivLineBreak.Split(paragraphs[i]);
            string line = "";
            int wordCount = 0;
            float w = 0, h = 0;
            foreach (var (word, space) in words)
            {
                string candidate = line.Length == 0 ? word : space ? line + " " + word : line + word;
                var size = font.GetTextSize(candidate, textScale);
                int weight = word.Length > LONG_WORD ? 2 : 1;
                if (size.x > maxRowWidth)
                {
                    info.AppendLine(line, wordCount, w, h, maxRowWidth, reading);
                    line = word;
                    var ws = font.GetTextSize(word, textScale);
                    w = ws.x;
                    h = ws.y;
                    wordCount = weight;
                }
                else
                {
                    line = candidate;
                    wordCount += weight;
                    w = Math.Max(w, size.x);
                    h = Math.Max(h, size.y);
                }
            }
            if (line.Length > 0) info.AppendLine(line, wordCount, w, h, maxRowWidth, reading);
        }
        info.m_maxRowWidth = maxRowWidth;
        info.ArrangeText();
    }

    void AppendLine(string line, int words, float w, float h, float maxRowWidth, int reading)
    {
        float x = reading switch
        {
            G.READING_NEAR => 0,
            G.READING_FAR => maxRowWidth - w,
            _ => (maxRowWidth - w) / 2,
        };
        Append(line, words, new Rec2(x, 0, w, h));
    }
}
