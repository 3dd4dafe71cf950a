/*
 * Parses the font description and checks that its glyphs lie on their pages and cover the needed
 * text. FontDesc.Parse reads the bytes strictly in order and throws on a broken structure, and For
 * picks the glyphs one language sees. FontCheck.Verify turns a parse failure into an entry of its
 * list, while Covers lets it throw. The generator runs both on the bytes it has just written,
 * fails if either reports anything, and then holds each language's TextureBytes to
 * MaxTextureBytes.
 */
using System.Text;

namespace Kiv.AssetGen;

// The "Text/font" description as the game reads it: an 11-byte header, 8 bytes a glyph, then the pages.
public sealed class FontDesc
{
    /// <summary>
    /// X and Y are the cell's top left corner, so the text line itself begins the page's Above rows
    /// below Y.
    /// </summary>
    public sealed record Glyph(char Code, int Page, int X, int Y, int W);
    public sealed record PageInfo(int Width, int Height, int Above, int Below, string Path, List<string> Languages);

    public int TextureSize, CharY, LineHeight, SpaceWidth, Spacing, LineSpacing;
    public readonly List<Glyph> Glyphs = new();
    public readonly List<PageInfo> Pages = new();

    public static FontDesc Parse(byte[] b)
    {
        int p = 0;
        int U8() => p < b.Length ? b[p++] : throw new InvalidDataException($"{b.Length} bytes end inside the pages");
        // Low byte first, relying on C# evaluating operands left to right: bytes 0 and 2 give 512.
        int U16() => U8() | U8() << 8;
        string Str() { int n = U8(); if (p + n > b.Length) U8(); var s = Encoding.ASCII.GetString(b, p, n); p += n; return s; }

        var d = new FontDesc();
        U8();
        d.TextureSize = U16();
        U8();
        d.CharY = U8();
        d.LineHeight = U8();
        d.SpaceWidth = U8();
        // Signed values are stored with 128 added, so a byte of 125 means -3.
        d.Spacing = U8() - 128;
        d.LineSpacing = U8() - 128;
        int n = U16();
        // Checked before any record is read, so a short file is reported with its glyph count: 94
        // glyphs need 11 + 752 = 763 bytes.
        if (b.Length < 11 + 8 * n) throw new InvalidDataException($"{b.Length} bytes for {n} glyphs");
        // The key includes the page, as one code may have a different form on several pages.
        var seen = new HashSet<(char, int)>();
        for (int i = 0; i < n; i++)
        {
            char code = (char)U16();
            int page = U8();
            int x = U16(), y = U16(), w = U8();
            // the game keeps a page's glyphs in a map and would fail on a repeated code
            if (!seen.Add((code, page))) throw new InvalidDataException($"code {(int)code} twice on page {page}");
            d.Glyphs.Add(new Glyph(code, page, x, y, w));
        }
        // A description that stops after the glyph records gets one square page, shown for every
        // language.
        if (p == b.Length) d.Pages.Add(new PageInfo(d.TextureSize, d.TextureSize, 0, 0, "game/font", new List<string>()));
        else
        {
            int pages = U8();
            for (int i = 0; i < pages; i++)
            {
                int w = U16(), h = U16(), above = U8(), below = U8();
                string path = Str();
                var langs = new List<string>();
                for (int k = U8(); k > 0; k--) langs.Add(Str());
                d.Pages.Add(new PageInfo(w, h, above, below, path, langs));
            }
            if (p != b.Length) throw new InvalidDataException($"{b.Length - p} bytes after the pages");
        }
        return d;
    }

    // The glyphs a player of this language sees: the pages for every language, then the language's own,
    // which take precedence.
    public Dictionary<char, Glyph> For(string language)
    {
        var map = new Dictionary<char, Glyph>();
        // Glyphs whose page number is past the list are skipped rather than throwing, so Verify
        // can call this before it reports them.
        foreach (var g in Glyphs.Where(g => g.Page < Pages.Count && Pages[g.Page].Languages.Count == 0)) map[g.Code] = g;
        // This pass must come second: assigning by key replaces the shared glyph with the
        // language's own.
        foreach (var g in Glyphs.Where(g => g.Page < Pages.Count && Pages[g.Page].Languages.Contains(language))) map[g.Code] = g;
        return map;
    }

    /// <summary>
    /// Blanks need no glyph, and Verify rejects a record for one.
    /// </summary>
    public static bool IsBlank(char c) => c == ' ' || c == '\u0001';
}

public static class FontCheck
{
    public static readonly string[] SampleTexts =
    {
        "PAUSE", "FAIL!", "SUCCESS", "MESSAGE", "You already have 5 lives", "You need more diamonds",
        "YOU NEED MORE DIAMONDS", "0123456789", "100%", "X", "x3", "Level 60",
    };

    // Everything the game needs from the description; an empty list means it is sound.
    public static List<string> Verify(byte[] description, IEnumerable<string> texts)
    {
        var errors = new List<string>();
        FontDesc d;
        // Every later check needs the parsed description, so a failure here is the only error
        // returned.
        try { d = FontDesc.Parse(description); }
        catch (Exception e) { errors.Add(e.Message); return errors; }

        if (d.LineHeight == 0) errors.Add("line height 0");
        if (d.Pages.Count == 0 || d.Pages[0].Languages.Count != 0) errors.Add("the first page is not for every language");
        else if (d.Pages[0].Width != d.TextureSize) errors.Add($"the first page is {d.Pages[0].Width} wide, the header says {d.TextureSize}");
        var every = d.For("");
        if (!every.ContainsKey('?')) errors.Add("no '?' glyph for missing characters");
        foreach (var g in d.Glyphs)
        {
            // Skips the remaining checks, which would index a page that does not exist.
            if (g.Page >= d.Pages.Count) { errors.Add($"glyph {(int)g.Code} on page {g.Page} of {d.Pages.Count}"); continue; }
            var page = d.Pages[g.Page];
            if (FontDesc.IsBlank(g.Code)) errors.Add($"blank {(int)g.Code} has a glyph record");
            if (g.W == 0) errors.Add($"glyph {(int)g.Code} is 0 wide");
            // A cell may touch the edge but not cross it: at Y 1, a 62-pixel line without extra
            // rows ends at 63 and fits a height of 64.
            if (g.X + g.W > page.Width || g.Y + page.Above + d.LineHeight + page.Below > page.Height)
                errors.Add($"glyph {(int)g.Code} at ({g.X}, {g.Y}) w {g.W} leaves the {page.Width}x{page.Height} page {page.Path}");
        }
        for (int c = 33; c <= 126; c++)
            if (!every.ContainsKey((char)c)) errors.Add($"printable '{(char)c}' missing");
        foreach (string t in texts)
            foreach (char c in t)
                if (!FontDesc.IsBlank(c) && !every.ContainsKey(c)) errors.Add($"'{c}' of \"{t}\" missing");
        return errors;
    }

    // What the font's textures may take on the device while one language is shown.
    public const long MaxTextureBytes = 16L << 20;

    // The RGBA bytes of the pages a language loads, each with its full mip chain as the game uploads it.
    public static long TextureBytes(FontDesc d, string language)
    {
        long total = 0;
        // Each side halves but stops at 1, so a 4x1 page counts 16 + 8 + 4 = 28 bytes. A full
        // 2048x2048 page comes to 22,369,620 bytes, over the limit by itself.
        foreach (var p in d.Pages.Where(p => p.Languages.Count == 0 || p.Languages.Contains(language)))
            for (int w = p.Width, h = p.Height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            {
                total += 4L * w * h;
                if (w == 1 && h == 1) break;
            }
        return total;
    }

    // Every character a table shows has a glyph among the pages its language loads.
    public static List<string> Covers(byte[] description, IEnumerable<FontChars.Table> tables)
    {
        var d = FontDesc.Parse(description);
        var errors = new List<string>();
        foreach (var t in tables)
        {
            // Uses the language's own view, so a glyph found only on another language's page does
            // not count.
            var map = d.For(t.Language);
            foreach (char c in t.Chars)
                if (!FontDesc.IsBlank(c) && !map.ContainsKey(c)) errors.Add($"{t.File}: U+{(int)c:X4} '{c}' has no glyph");
        }
        // The layout-test letters come from a constant, not a string table, so they are looked up
        // separately.
        var pseudo = d.For(FontChars.PseudoLanguage);
        foreach (char c in FontChars.PseudoAlphabet)
            if (!pseudo.ContainsKey(c)) errors.Add($"layout-test letter U+{(int)c:X4} has no glyph");
        return errors;
    }
}
