using System.Runtime.CompilerServices;
using SkiaSharp;

namespace Kiv.AssetGen;

// Bakes the game's bitmap font: a 512 x 512 glyph atlas ("Textures/game/font.png", white glyphs
// with a dark outline, straight alpha) and its byte description ("Text/font").
// The game tints the atlas by multiplying, so the white fill takes the text colour while the
// outline stays dark and keeps text readable over the bright tower and the popups alike.
public static class FontGen
{
    public const string FontFile = "Comfortaa-Bold.ttf";
    public const string LicenceFile = "OFL.txt";

    public const int AtlasSize = 512;
    // Line height in atlas pixels; the game shows a line 54 units tall, so 62 px are drawn
    // at 0.87 and stay sharp at the larger text scales of the popups.
    public const int LineHeight = 62;
    const int RowPitch = LineHeight + 2;   // 2 px of clear gap so bilinear filtering never reaches a neighbour
    const int CellGap = 2;
    const float Outline = 3f;              // outline width around the fill, in atlas pixels
    // Every cell carries the outline on both sides; pulling the pen back by one outline keeps
    // letters close without one glyph's outline covering its neighbour's fill.
    const int Spacing = -3;
    const int LineSpacing = 4;

    static readonly byte[] OutlineRgb = { 34, 22, 44 };   // deep plum rather than black: softer under tints

    public const char FirstCode = '!';
    public const char LastCode = '~';

    public static void Generate(string assetsDir)
    {
        string src = SourceDir();
        var font = Bake(Path.Combine(src, FontFile));

        string textDir = Path.Combine(assetsDir, "Text");
        string texDir = Path.Combine(assetsDir, "Textures", "game");
        Directory.CreateDirectory(textDir);
        Directory.CreateDirectory(texDir);

        string descPath = Path.Combine(textDir, "font");
        string pngPath = Path.Combine(texDir, "font.png");
        File.WriteAllBytes(descPath, font.Description);
        File.WriteAllBytes(pngPath, font.Png);
        File.Copy(Path.Combine(src, LicenceFile), Path.Combine(textDir, "font-LICENSE.txt"), true);

        // Read back what was written with the game's own rules, so a bad bake never gets committed.
        var problems = FontCheck.Verify(File.ReadAllBytes(descPath), FontCheck.SampleTexts);
        if (problems.Count > 0) throw new InvalidDataException("font check failed:\n" + string.Join("\n", problems));

        var d = FontDesc.Parse(font.Description);
        Console.WriteLine($"font: {FontFile} a={d.LineHeight} space={d.SpaceWidth} spacing={d.Spacing} " +
                          $"lineSpacing={d.LineSpacing} glyphs={d.Glyphs.Count} size={font.FontSize:0.##}px");
    }

    public sealed class Baked
    {
        public byte[] Description;
        public byte[] Png;
        public float FontSize;
    }

    sealed class Glyph
    {
        public char Code;
        public ushort Id;
        public float Advance;
        public SKRect Ink;
        public int OriginX;   // pen position inside the cell
        public int Width;
        public int X, Y;
    }

    public static Baked Bake(string ttfPath)
    {
        using var typeface = SKTypeface.FromFile(ttfPath)
            ?? throw new FileNotFoundException("cannot open font", ttfPath);

        var codes = new List<char>();
        for (char c = FirstCode; c <= LastCode; c++) codes.Add(c);

        // Size the font so the tallest ink of the whole set, outline included, fits the line.
        const float probe = 100f;
        using var probeFont = MakeFont(typeface, probe);
        float top = 0, bottom = 0;
        foreach (char c in codes)
        {
            var r = InkBounds(probeFont, c);
            top = Math.Min(top, r.Top);
            bottom = Math.Max(bottom, r.Bottom);
        }
        float room = LineHeight - 2 * (Outline + 1) - 1;   // one pixel spare for whole-pixel baselines
        float size = MathF.Floor(probe * room / (bottom - top) * 4) / 4;   // quarter pixels keep it reproducible

        using var font = MakeFont(typeface, size);
        top = 0; bottom = 0;
        foreach (char c in codes)
        {
            var r = InkBounds(font, c);
            top = Math.Min(top, r.Top);
            bottom = Math.Max(bottom, r.Bottom);
        }
        float cap = -InkBounds(font, 'H').Top;
        // Captions are mostly capitals: centre them in the line when the descenders leave room.
        float lo = Outline + 1 - top, hi = LineHeight - Outline - 1 - bottom;
        int baseline = (int)MathF.Round(Math.Clamp(LineHeight / 2f + cap / 2f, lo, hi));
        baseline = Math.Clamp(baseline, (int)MathF.Ceiling(lo), (int)MathF.Floor(hi));

        var glyphs = new List<Glyph>();
        foreach (char c in codes)
        {
            var g = new Glyph { Code = c, Id = font.GetGlyph(c) };
            g.Advance = font.GetGlyphWidths(new[] { g.Id }, out SKRect[] _)[0];
            g.Ink = InkBounds(font, c);
            g.OriginX = (int)MathF.Ceiling(Math.Max(Outline, Outline + 1 - g.Ink.Left));
            g.Width = (int)MathF.Ceiling(Math.Max(g.OriginX + g.Advance + Outline, g.OriginX + g.Ink.Right + Outline + 1));
            glyphs.Add(g);
        }
        float spaceAdvance = font.GetGlyphWidths(new[] { font.GetGlyph(' ') }, out SKRect[] _)[0];

        // Shelf packing in code order, rows of one line height.
        int x = 1, y = 1;
        foreach (var g in glyphs)
        {
            if (x + g.Width > AtlasSize - 1) { x = 1; y += RowPitch; }
            if (y + LineHeight > AtlasSize - 1) throw new InvalidOperationException("glyphs do not fit the atlas");
            g.X = x; g.Y = y;
            x += g.Width + CellGap;
        }

        var rgba = new byte[AtlasSize * AtlasSize * 4];
        // Clear pixels carry the outline colour so filtering at glyph edges never brightens the rim.
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = OutlineRgb[0]; rgba[i + 1] = OutlineRgb[1]; rgba[i + 2] = OutlineRgb[2]; rgba[i + 3] = 0;
        }
        foreach (var g in glyphs) RenderGlyph(font, g, baseline, rgba);

        byte[] png;
        PremultipliedPng.Premultiply(rgba);
        var info = new SKImageInfo(AtlasSize, AtlasSize, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using (var image = SKImage.FromPixelCopy(info, rgba))
        using (var data = image.Encode(SKEncodedImageFormat.Png, 100))
            png = PremultipliedPng.Mark(data.ToArray());

        var desc = new List<byte>
        {
            0,                                   // flag
            (byte)(AtlasSize & 255), (byte)(AtlasSize >> 8),
            0,
            (byte)baseline,                      // char y: baseline inside the line
            LineHeight,
            (byte)MathF.Round(spaceAdvance),
            (byte)(Spacing + 128),
            (byte)(LineSpacing + 128),
            (byte)(glyphs.Count & 255), (byte)(glyphs.Count >> 8),
        };
        foreach (var g in glyphs)
        {
            desc.Add((byte)(g.Code & 255)); desc.Add((byte)(g.Code >> 8));
            desc.Add(0);
            desc.Add((byte)(g.X & 255)); desc.Add((byte)(g.X >> 8));
            desc.Add((byte)(g.Y & 255)); desc.Add((byte)(g.Y >> 8));
            desc.Add(checked((byte)g.Width));
        }
        return new Baked { Description = desc.ToArray(), Png = png, FontSize = size };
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
    static void RenderGlyph(SKFont font, Glyph g, int baseline, byte[] atlas)
    {
        using var path = font.GetGlyphPath(g.Id);
        if (path == null || path.IsEmpty) return;
        path.Transform(SKMatrix.CreateTranslation(g.OriginX, baseline));

        byte[] fill = Coverage(path, g.Width, null);
        byte[] rim = Coverage(path, g.Width, Outline * 2);

        for (int py = 0; py < LineHeight; py++)
        for (int px = 0; px < g.Width; px++)
        {
            float af = fill[py * g.Width + px] / 255f;
            float ao = Math.Max(rim[py * g.Width + px] / 255f, af);
            float a = af + ao * (1 - af);
            if (a <= 0) continue;
            int o = ((g.Y + py) * AtlasSize + g.X + px) * 4;
            for (int ch = 0; ch < 3; ch++)
            {
                float c = (255f * af + OutlineRgb[ch] * ao * (1 - af)) / a;
                atlas[o + ch] = (byte)Math.Clamp(MathF.Round(c), 0, 255);
            }
            atlas[o + 3] = (byte)Math.Clamp(MathF.Round(a * 255), 0, 255);
        }
    }

    static byte[] Coverage(SKPath path, int width, float? stroke)
    {
        var info = new SKImageInfo(width, LineHeight, SKColorType.Alpha8, SKAlphaType.Premul);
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
        var bytes = new byte[width * LineHeight];
        var span = bmp.GetPixelSpan();
        for (int row = 0; row < LineHeight; row++)
            span.Slice(row * bmp.RowBytes, width).CopyTo(bytes.AsSpan(row * width, width));
        return bytes;
    }

    static string SourceDir([CallerFilePath] string file = "") => Path.GetDirectoryName(file);
}
