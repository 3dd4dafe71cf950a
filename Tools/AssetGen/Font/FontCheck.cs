namespace Kiv.AssetGen;

// The "Text/font" description as the game reads it: an 11-byte header, then 8 bytes a glyph.
public sealed class FontDesc
{
    public int TextureSize, CharY, LineHeight, SpaceWidth, Spacing, LineSpacing;
    public readonly Dictionary<char, (int X, int Y, int W)> Glyphs = new();

    public static FontDesc Parse(byte[] b)
    {
        int p = 0;
        int U8() => b[p++];
        int U16() { int v = b[p] | b[p + 1] << 8; p += 2; return v; }

        var d = new FontDesc();
        U8();
        d.TextureSize = U16();
        U8();
        d.CharY = U8();
        d.LineHeight = U8();
        d.SpaceWidth = U8();
        d.Spacing = U8() - 128;
        d.LineSpacing = U8() - 128;
        int n = U16();
        if (b.Length != 11 + 8 * n) throw new InvalidDataException($"{b.Length} bytes for {n} glyphs");
        for (int i = 0; i < n; i++)
        {
            char code = (char)U16();
            U8();
            int x = U16(), y = U16(), w = U8();
            // the game keeps glyphs in a map and would fail on a repeated code
            if (!d.Glyphs.TryAdd(code, (x, y, w))) throw new InvalidDataException($"code {(int)code} twice");
        }
        return d;
    }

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
        try { d = FontDesc.Parse(description); }
        catch (Exception e) { errors.Add(e.Message); return errors; }

        if (d.LineHeight == 0) errors.Add("line height 0");
        if (!d.Glyphs.ContainsKey('?')) errors.Add("no '?' glyph for missing characters");
        foreach (var (code, g) in d.Glyphs)
        {
            if (FontDesc.IsBlank(code)) errors.Add($"blank {(int)code} has a glyph record");
            if (g.W == 0) errors.Add($"glyph {(int)code} is 0 wide");
            if (g.X + g.W > d.TextureSize || g.Y + d.LineHeight > d.TextureSize)
                errors.Add($"glyph {(int)code} at ({g.X}, {g.Y}) w {g.W} leaves the {d.TextureSize} atlas");
        }
        for (int c = 33; c <= 126; c++)
            if (!d.Glyphs.ContainsKey((char)c)) errors.Add($"printable '{(char)c}' missing");
        foreach (string t in texts)
            foreach (char c in t)
                if (!FontDesc.IsBlank(c) && !d.Glyphs.ContainsKey(c)) errors.Add($"'{c}' of \"{t}\" missing");
        return errors;
    }
}
