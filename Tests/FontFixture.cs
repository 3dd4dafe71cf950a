namespace Kiv.Tests;

/// <summary>Hand-made font descriptions: a 36-pixel line height makes one atlas pixel 1.5 canvas units.</summary>
public static class FontFixture
{
    public const int TEXTURE_SIZE = 256;

    /// <summary>The bytes of a description; glyphs are (character, x, y, width) in atlas pixels.</summary>
    public static byte[] Build(int lineHeight, int space, int spacingByte, int lineSpacingByte, params (char c, int x, int y, int w)[] glyphs)
    {
        var b = new List<byte> { 1 };
        U16(b, TEXTURE_SIZE);
        b.Add(0);
        b.Add(7); // char y, read and ignored
        b.Add((byte)lineHeight);
        b.Add((byte)space);
        b.Add((byte)spacingByte);
        b.Add((byte)lineSpacingByte);
        U16(b, glyphs.Length);
        foreach (var g in glyphs)
        {
            U16(b, g.c);
            b.Add(0);
            U16(b, g.x);
            U16(b, g.y);
            b.Add((byte)g.w);
        }
        return b.ToArray();
    }

    static void U16(List<byte> b, int v) { b.Add((byte)(v & 255)); b.Add((byte)(v >> 8)); }

    /// <summary>A description with its page list: each page's size, the pixels its cells reach above and below the line, its texture and languages.</summary>
    public static byte[] WithPages(byte[] description, params (int w, int h, int above, int below, string path, string[] languages)[] pages)
    {
        var b = new List<byte>(description) { (byte)pages.Length };
        foreach (var p in pages)
        {
            U16(b, p.w);
            U16(b, p.h);
            b.Add((byte)p.above);
            b.Add((byte)p.below);
            Name(b, p.path);
            b.Add((byte)p.languages.Length);
            foreach (var l in p.languages) Name(b, l);
        }
        return b.ToArray();
    }

    static void Name(List<byte> b, string s)
    {
        b.Add((byte)s.Length);
        b.AddRange(System.Text.Encoding.ASCII.GetBytes(s));
    }

    /// <summary>The description with glyph i moved to another page.</summary>
    public static byte[] OnPage(byte[] description, int i, int page)
    {
        var d = (byte[])description.Clone();
        d[11 + 8 * i + 2] = (byte)page;
        return d;
    }

    /// <summary>A advances 30, B 24 and ? 15 canvas units; spacing +3, blanks 18, line spacing +6.</summary>
    public static byte[] Metrics() => Build(36, 12, 130, 132, ('A', 0, 0, 20), ('B', 20, 0, 16), ('?', 40, 36, 10));

    /// <summary>Every glyph advances 30, no spacing, blanks 18, line spacing 6.</summary>
    public static byte[] Layout() => Build(36, 12, 128, 132, ('A', 0, 0, 20), ('B', 20, 0, 20), ('C', 40, 0, 20), ('?', 60, 0, 20));

    /// <summary>Replaces the running game's font with one read from bytes.</summary>
    public static KivFont Install(byte[] description, float scale = 1)
    {
        var font = new KivFont();
        font.Load(description, scale);
        G.m_game.m_font = font;
        return font;
    }
}
