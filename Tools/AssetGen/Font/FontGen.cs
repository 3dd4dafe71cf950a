using System.Runtime.CompilerServices;
using System.Text;
using SkiaSharp;

namespace Kiv.AssetGen;

// Bakes the game's bitmap font: glyph atlas pages (white glyphs with a dark outline, straight alpha) and
// their byte description ("Text/font"). The first page ("Textures/game/font.png") holds printable ASCII
// and the languages' names; it is always loaded, so an English player loads nothing else. Each string
// table (and the layout-test language) gets a page of what else it shows ("Textures/font/<code>.png"),
// loaded only while that language is shown: Latin, Greek and Cyrillic from Comfortaa, the full-width
// characters of Japanese and Chinese from their Noto Sans CJK face. A character both of those use is baked
// once per language, in its own regional form.
// The game tints the atlas by multiplying, so the white fill takes the text colour while the outline stays
// dark and keeps text readable over the bright tower and the popups alike.
public static class FontGen
{
    public const string FontFile = "Comfortaa-Bold.ttf";
    public const string LicenceFile = "OFL.txt";
    // Noto Sans CJK Bold as Debian's fonts-noto-cjk installs it.
    public const string CjkFontFile = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc";
    public const string CjkLicenceFile = "NotoSansCJK-OFL.txt";
    // Faces drawn on the first page when a table other than a CJK one needs a character Comfortaa lacks.
    const string FallbackFace = "Noto Sans CJK JP";

    public const int MaxPageSize = 2048;
    // Line height in atlas pixels; the game shows a line 54 units tall, so 62 px are drawn
    // at 0.87 and stay sharp at the larger text scales of the popups.
    public const int LineHeight = 62;
    const int CellGap = 2;                 // 2 px of clear gap so bilinear filtering never reaches a neighbour
    const float Outline = 3f;              // outline width around the fill, in atlas pixels
    // Every cell carries the outline on both sides; pulling the pen back by one outline keeps
    // letters close without one glyph's outline covering its neighbour's fill.
    const int Spacing = -3;
    const int LineSpacing = 4;
    // Han characters look as large as the Latin capitals when their ink is this much taller.
    const float CjkToCap = 1.1f;

    static readonly byte[] OutlineRgb = { 34, 22, 44 };   // deep plum rather than black: softer under tints

    public const char FirstCode = '!';
    public const char LastCode = '~';

    public static string DefaultTables() => Path.GetFullPath(Path.Combine(SourceDir(), "..", "..", "..", "Assets", "Text", "lang"));

    public static void Generate(string assetsDir, string tablesDir = null, string cjkFont = null)
    {
        string src = SourceDir();
        var tables = FontChars.ReadTables(tablesDir ?? DefaultTables());
        var font = Bake(Path.Combine(src, FontFile), cjkFont ?? CjkFontFile, tables);

        string textDir = Path.Combine(assetsDir, "Text");
        string texDir = Path.Combine(assetsDir, "Textures");
        Directory.CreateDirectory(textDir);
        // Pages of languages that are gone must not linger.
        string langPages = Path.Combine(texDir, "font");
        if (Directory.Exists(langPages))
            foreach (string old in Directory.GetFiles(langPages, "*.png")) File.Delete(old);

        string descPath = Path.Combine(textDir, "font");
        File.WriteAllBytes(descPath, font.Description);
        foreach (var page in font.Pages)
        {
            string file = Path.Combine(texDir, page.Path + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(file));
            File.WriteAllBytes(file, page.Png);
        }
        File.Copy(Path.Combine(src, LicenceFile), Path.Combine(textDir, "font-LICENSE.txt"), true);
        File.Copy(Path.Combine(src, CjkLicenceFile), Path.Combine(textDir, "font-cjk-LICENSE.txt"), true);

        // Read back what was written with the game's own rules, so a bad bake never gets committed.
        var bytes = File.ReadAllBytes(descPath);
        var problems = FontCheck.Verify(bytes, FontCheck.SampleTexts);
        problems.AddRange(FontCheck.Covers(bytes, tables));
        if (problems.Count > 0) throw new InvalidDataException("font check failed:\n" + string.Join("\n", problems));

        var d = FontDesc.Parse(bytes);
        Console.WriteLine($"font: {FontFile} a={d.LineHeight} space={d.SpaceWidth} spacing={d.Spacing} " +
                          $"lineSpacing={d.LineSpacing} glyphs={d.Glyphs.Count} size={font.FontSize:0.##}px" +
                          (font.CjkSize > 0 ? $" cjk={font.CjkSize:0.##}px" : "") + $", {tables.Count} tables");
        foreach (var p in d.Pages)
            Console.WriteLine($"font: page {p.Path} {p.Width}x{p.Height} glyphs={d.Glyphs.Count(g => g.Page == d.Pages.IndexOf(p))} " +
                              $"cell={p.Above}+{d.LineHeight}+{p.Below} for {(p.Languages.Count == 0 ? "every language" : string.Join(" ", p.Languages))}");
        var languages = new[] { "en" }.Concat(tables.Select(t => t.Language)).Append(FontChars.PseudoLanguage).Distinct();
        var memory = languages.Select(l => (l, Bytes: FontCheck.TextureBytes(d, l))).ToList();
        Console.WriteLine("font: texture memory with mip chains, MiB: " + string.Join(", ", memory.Select(m => $"{m.l} {m.Bytes / 1048576.0:0.00}")));
        var over = memory.Where(m => m.Bytes > FontCheck.MaxTextureBytes).Select(m => m.l).ToList();
        if (over.Count > 0)
            throw new InvalidDataException($"font pages of {string.Join(", ", over)} take more than {FontCheck.MaxTextureBytes >> 20} MiB of texture memory");
    }

    public sealed class Baked
    {
        public byte[] Description;
        public List<Page> Pages;
        public float FontSize, CjkSize;
    }

    public sealed class Page
    {
        public string Path;                       // under Textures/, no extension
        public List<string> Languages = new();    // none: every language
        public List<Glyph> Glyphs = new();
        public int Width, Height, Above, Below;
        public byte[] Png;
        public int CellHeight => Above + LineHeight + Below;
    }

    internal sealed class Face : IDisposable
    {
        public SKTypeface Typeface;
        public SKFont Font;
        public int Baseline;
        public void Dispose() { Font?.Dispose(); Typeface?.Dispose(); }
    }

    public sealed class Glyph
    {
        public char Code;
        internal Face Face;
        internal ushort Id;
        internal SKRect Ink;
        internal float Advance;
        internal int OriginX;   // pen position inside the cell
        public int Width;
        public int X, Y;
    }

    public static Baked Bake(string ttfPath, string cjkPath, IReadOnlyList<FontChars.Table> tables)
    {
        var faces = new Dictionary<string, Face>();
        try { return Bake(ttfPath, cjkPath, tables, faces); }
        finally { foreach (var f in faces.Values) f.Dispose(); }
    }

    static Baked Bake(string ttfPath, string cjkPath, IReadOnlyList<FontChars.Table> tables, Dictionary<string, Face> faces)
    {
        var latin = LatinFace(ttfPath);
        faces[""] = latin;
        float cap = -InkBounds(latin.Font, 'H').Top;
        float cjkSize = 0;

        Face Cjk(string name, string why)
        {
            if (faces.TryGetValue(name, out var f)) return f;
            f = CjkFace(cjkPath, name, why, cap, latin.Baseline);
            cjkSize = f.Font.Size;
            return faces[name] = f;
        }

        // A character in its language's face: the full-width ones of a CJK language from its Noto face, the
        // rest from Comfortaa, and a Han character or a kana elsewhere from the Japanese face.
        Glyph GlyphOf(char c, string language, string who)
        {
            string cjk = FontChars.CjkFace(language);
            if (cjk != null && FontChars.IsWide(c)) return MakeGlyph(Cjk(cjk, who), c, who);
            if (latin.Font.GetGlyph(c) != 0) return MakeGlyph(latin, c, who);
            if (c < '\u2E80') throw new InvalidDataException($"{who} uses U+{(int)c:X4} '{c}', which {FontFile} does not draw");
            return MakeGlyph(Cjk(FallbackFace, who), c, who);
        }

        // The first page, for every language: ASCII and the languages' names, which the settings show in
        // each language's own script whatever the language.
        var first = new Page { Path = "game/font" };
        var firstCodes = new SortedSet<char>();
        for (char c = FirstCode; c <= LastCode; c++) first.Glyphs.Add(MakeGlyph(latin, c, FontFile));
        foreach (var g in first.Glyphs) firstCodes.Add(g.Code);
        foreach (var (code, name) in FontChars.LanguageNames)
            foreach (char n in name)
                foreach (char c in FontChars.Shown(n, code))
                    if (!char.IsWhiteSpace(c) && firstCodes.Add(c)) first.Glyphs.Add(GlyphOf(c, code, "the language names"));
        first.Glyphs.Sort((a, b) => a.Code.CompareTo(b.Code));
        var pages = new List<Page> { first };

        // A page set for each table of what the first page lacks; the layout-test language has one too.
        var own = tables.Select(t => (t.Language, t.File, Chars: (IEnumerable<char>)t.Chars)).ToList();
        own.Add((FontChars.PseudoLanguage, "the layout-test alphabet", FontChars.PseudoAlphabet.SelectMany(c => FontChars.Shown(c, ""))));
        foreach (var (language, file, chars) in own)
        {
            // A Japanese or Chinese page has every full-width character of its table, in its own regional
            // form, even one the first page has for a language name.
            bool cjk = FontChars.CjkFace(language) != null;
            var codes = new SortedSet<char>(chars.Where(c => !firstCodes.Contains(c) || cjk && FontChars.IsWide(c)));
            if (codes.Count == 0) continue;
            var glyphs = codes.Select(c => GlyphOf(c, language, file)).ToList();
            // Full-width text is set on a grid: one cell width for all, though a stroke may lean out of its square.
            var grid = glyphs.Where(g => g.Face != latin && FontChars.IsWide(g.Code)).ToList();
            if (grid.Count > 0)
            {
                int originX = grid.Max(g => g.OriginX), width = grid.Max(g => g.Width);
                foreach (var g in grid) (g.OriginX, g.Width) = (originX, width);
            }
            foreach (var p in Split(glyphs, "font/" + language))
            {
                p.Languages.Add(language);
                pages.Add(p);
            }
        }

        foreach (var p in pages) Pack(p);
        foreach (var p in pages) p.Png = Render(p);

        return new Baked { Description = Describe(pages, latin), Pages = pages, FontSize = latin.Font.Size, CjkSize = cjkSize };
    }

    static Face LatinFace(string ttfPath)
    {
        var typeface = SKTypeface.FromFile(ttfPath) ?? throw new FileNotFoundException("cannot open font", ttfPath);
        // Sized and placed by printable ASCII alone, so that adding letters never moves the ones there were.
        const float probe = 100f;
        using var probeFont = MakeFont(typeface, probe);
        var (top, bottom) = Extent(probeFont);
        float room = LineHeight - 2 * (Outline + 1) - 1;   // one pixel spare for whole-pixel baselines
        float size = MathF.Floor(probe * room / (bottom - top) * 4) / 4;   // quarter pixels keep it reproducible

        var font = MakeFont(typeface, size);
        (top, bottom) = Extent(font);
        float cap = -InkBounds(font, 'H').Top;
        // Captions are mostly capitals: centre them in the line when the descenders leave room.
        float lo = Outline + 1 - top, hi = LineHeight - Outline - 1 - bottom;
        int baseline = (int)MathF.Round(Math.Clamp(LineHeight / 2f + cap / 2f, lo, hi));
        baseline = Math.Clamp(baseline, (int)MathF.Ceiling(lo), (int)MathF.Floor(hi));
        return new Face { Typeface = typeface, Font = font, Baseline = baseline };
    }

    static (float top, float bottom) Extent(SKFont font)
    {
        float top = 0, bottom = 0;
        for (char c = FirstCode; c <= LastCode; c++)
        {
            var r = InkBounds(font, c);
            top = Math.Min(top, r.Top);
            bottom = Math.Max(bottom, r.Bottom);
        }
        return (top, bottom);
    }

    // One face of the CJK collection, found by its family name, sized so that a Han character stands a
    // tenth taller than the Latin capitals and centred on them.
    static Face CjkFace(string path, string family, string why, float cap, int latinBaseline)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException($"{why}: Noto Sans CJK Bold is needed, but '{path}' is missing: install Debian's " +
                                            "fonts-noto-cjk or give another copy with --cjk-font FILE", path);
        for (int i = 0; ; i++)
        {
            var typeface = SKTypeface.FromFile(path, i);
            if (typeface == null) throw new InvalidDataException($"{why} needs the face '{family}', which '{path}' lacks");
            if (typeface.FamilyName != family) { typeface.Dispose(); continue; }
            using var probe = MakeFont(typeface, 100);
            var han = InkBounds(probe, '\u56FD');   // 国: a full square of ink
            float size = MathF.Round(CjkToCap * cap / han.Height * 100 * 4) / 4;
            var font = MakeFont(typeface, size);
            han = InkBounds(font, '\u56FD');
            int baseline = (int)MathF.Round(latinBaseline - cap / 2 - han.MidY);
            return new Face { Typeface = typeface, Font = font, Baseline = baseline };
        }
    }

    static Glyph MakeGlyph(Face face, char c, string who)
    {
        var g = new Glyph { Code = c, Face = face, Id = face.Font.GetGlyph(c) };
        if (g.Id == 0) throw new InvalidDataException($"{who} uses U+{(int)c:X4} '{c}', which {face.Typeface.FamilyName} does not draw");
        g.Advance = face.Font.GetGlyphWidths(new[] { g.Id }, out SKRect[] _)[0];
        g.Ink = InkBounds(face.Font, c);
        g.OriginX = (int)MathF.Ceiling(Math.Max(Outline, Outline + 1 - g.Ink.Left));
        g.Width = (int)MathF.Ceiling(Math.Max(g.OriginX + g.Advance + Outline, g.OriginX + g.Ink.Right + Outline + 1));
        if (g.Width > 255) throw new InvalidDataException($"U+{(int)c:X4} is {g.Width} px wide; the description holds at most 255");
        return g;
    }

    // Glyphs for one language, split into as many pages as a page of the largest size needs.
    static List<Page> Split(List<Glyph> glyphs, string path)
    {
        var pages = new List<Page>();
        var probe = new Page();
        probe.Glyphs.AddRange(glyphs);
        Room(probe);
        int perRow = 0, x = 1, rows = (MaxPageSize - 2) / (probe.CellHeight + CellGap);
        var page = new Page { Path = path };
        foreach (var g in glyphs)
        {
            if (x + g.Width > MaxPageSize - 1) { x = 1; perRow++; }
            if (perRow == rows)
            {
                pages.Add(page);
                page = new Page { Path = path + "-" + (pages.Count + 1) };
                perRow = 0;
            }
            page.Glyphs.Add(g);
            x += g.Width + CellGap;
        }
        pages.Add(page);
        return pages;
    }

    // Room the page's cells take above and below the line for the ink that leaves it (the accents of
    // capitals, an ogonek), outline included.
    static void Room(Page p)
    {
        float above = 0, below = 0;
        foreach (var g in p.Glyphs)
        {
            above = Math.Max(above, Outline + 1 - (g.Face.Baseline + g.Ink.Top));
            below = Math.Max(below, g.Face.Baseline + g.Ink.Bottom + Outline + 1 - LineHeight);
        }
        p.Above = (int)MathF.Ceiling(above);
        p.Below = (int)MathF.Ceiling(below);
    }

    // Shelf packing in code order, rows of one cell height, on the narrowest page of 512, 1024 or 2048
    // that holds them, cut below its last row in whole blocks of 16 pixels.
    static void Pack(Page p)
    {
        Room(p);
        for (int size = 512; ; size *= 2)
        {
            if (size > MaxPageSize) throw new InvalidOperationException($"{p.Path}: glyphs do not fit a {MaxPageSize} page");
            int x = 1, y = 1;
            bool fits = true;
            foreach (var g in p.Glyphs)
            {
                if (x + g.Width > size - 1) { x = 1; y += p.CellHeight + CellGap; }
                if (y + p.CellHeight > size - 1) { fits = false; break; }
                g.X = x; g.Y = y;
                x += g.Width + CellGap;
            }
            if (!fits) continue;
            p.Width = size;
            p.Height = Math.Min(size, (y + p.CellHeight + 1 + 15) / 16 * 16);
            return;
        }
    }

    static byte[] Render(Page p)
    {
        var rgba = new byte[p.Width * p.Height * 4];
        // Clear pixels carry the outline colour so filtering at glyph edges never brightens the rim.
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = OutlineRgb[0]; rgba[i + 1] = OutlineRgb[1]; rgba[i + 2] = OutlineRgb[2]; rgba[i + 3] = 0;
        }
        foreach (var g in p.Glyphs) RenderGlyph(p, g, rgba);

        PremultipliedPng.Premultiply(rgba);
        var info = new SKImageInfo(p.Width, p.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var image = SKImage.FromPixelCopy(info, rgba);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return PremultipliedPng.Mark(data.ToArray());
    }

    // The header and records as the game has always read them (a record's third byte, once 0, is now its
    // page), then the pages: count; each with its size, the rows its cells reach above and below the line,
    // its texture path and the languages that load it (none for every language).
    static byte[] Describe(List<Page> pages, Face latin)
    {
        int count = pages.Sum(p => p.Glyphs.Count);
        float spaceAdvance = latin.Font.GetGlyphWidths(new[] { latin.Font.GetGlyph(' ') }, out SKRect[] _)[0];
        var desc = new List<byte>
        {
            0,                                   // flag
            (byte)(pages[0].Width & 255), (byte)(pages[0].Width >> 8),   // the first page's width
            0,
            (byte)latin.Baseline,                // char y: baseline inside the line
            LineHeight,
            (byte)MathF.Round(spaceAdvance),
            (byte)(Spacing + 128),
            (byte)(LineSpacing + 128),
            (byte)(count & 255), (byte)(count >> 8),
        };
        for (int i = 0; i < pages.Count; i++)
            foreach (var g in pages[i].Glyphs)
            {
                desc.Add((byte)(g.Code & 255)); desc.Add((byte)(g.Code >> 8));
                desc.Add((byte)i);
                desc.Add((byte)(g.X & 255)); desc.Add((byte)(g.X >> 8));
                desc.Add((byte)(g.Y & 255)); desc.Add((byte)(g.Y >> 8));
                desc.Add(checked((byte)g.Width));
            }
        desc.Add(checked((byte)pages.Count));
        foreach (var p in pages)
        {
            desc.Add((byte)(p.Width & 255)); desc.Add((byte)(p.Width >> 8));
            desc.Add((byte)(p.Height & 255)); desc.Add((byte)(p.Height >> 8));
            desc.Add(checked((byte)p.Above));
            desc.Add(checked((byte)p.Below));
            Name(desc, p.Path);
            desc.Add(checked((byte)p.Languages.Count));
            foreach (string l in p.Languages) Name(desc, l);
        }
        return desc.ToArray();
    }

    static void Name(List<byte> b, string s)
    {
        var bytes = Encoding.ASCII.GetBytes(s);
        b.Add(checked((byte)bytes.Length));
        b.AddRange(bytes);
    }

    static SKFont MakeFont(SKTypeface typeface, float size) => new(typeface, size)
    {
        Edging = SKFontEdging.Antialias,
        Hinting = SKFontHinting.None,
        Subpixel = true,
        LinearMetrics = true,
    };

    static SKRect InkBounds(SKFont font, char c)
    {
        using var path = font.GetGlyphPath(font.GetGlyph(c));
        return path == null || path.IsEmpty ? SKRect.Empty : path.TightBounds;
    }

    // Fill and outline are rasterised as separate coverage masks and combined here with
    // straight alpha: fill over outline, the colour un-premultiplied exactly.
    static void RenderGlyph(Page p, Glyph g, byte[] atlas)
    {
        using var path = g.Face.Font.GetGlyphPath(g.Id);
        if (path == null || path.IsEmpty) return;
        path.Transform(SKMatrix.CreateTranslation(g.OriginX, p.Above + g.Face.Baseline));

        int h = p.CellHeight;
        byte[] fill = Coverage(path, g.Width, h, null);
        byte[] rim = Coverage(path, g.Width, h, Outline * 2);

        for (int py = 0; py < h; py++)
        for (int px = 0; px < g.Width; px++)
        {
            float af = fill[py * g.Width + px] / 255f;
            float ao = Math.Max(rim[py * g.Width + px] / 255f, af);
            float a = af + ao * (1 - af);
            if (a <= 0) continue;
            int o = ((g.Y + py) * p.Width + g.X + px) * 4;
            for (int ch = 0; ch < 3; ch++)
            {
                float c = (255f * af + OutlineRgb[ch] * ao * (1 - af)) / a;
                atlas[o + ch] = (byte)Math.Clamp(MathF.Round(c), 0, 255);
            }
            atlas[o + 3] = (byte)Math.Clamp(MathF.Round(a * 255), 0, 255);
        }
    }

    static byte[] Coverage(SKPath path, int width, int height, float? stroke)
    {
        var info = new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul);
        using var bmp = new SKBitmap(info);
        using (var canvas = new SKCanvas(bmp))
        using (var paint = new SKPaint { IsAntialias = true, Color = SKColors.White })
        {
            canvas.Clear(SKColors.Transparent);
            if (stroke is float sw)
            {
                paint.Style = SKPaintStyle.StrokeAndFill;
                paint.StrokeWidth = sw;
                paint.StrokeJoin = SKStrokeJoin.Round;
                paint.StrokeCap = SKStrokeCap.Round;
            }
            canvas.DrawPath(path, paint);
        }
        var bytes = new byte[width * height];
        var span = bmp.GetPixelSpan();
        for (int row = 0; row < height; row++)
            span.Slice(row * bmp.RowBytes, width).CopyTo(bytes.AsSpan(row * width, width));
        return bytes;
    }

    static string SourceDir([CallerFilePath] string file = "") => Path.GetDirectoryName(file);
}
