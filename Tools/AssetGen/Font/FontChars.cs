using System.Globalization;
using System.Text;

namespace Kiv.AssetGen;

// The characters the font has to draw: printable ASCII, the layout-test alphabet and whatever the string
// tables (Text/lang/<code>.txt) show, upper-cased as the game shows captions.
public static class FontChars
{
    // The layout-test language's letters, and each language named in itself as the settings show it in every
    // language: these go on the page every language loads.
    public static readonly string PseudoAlphabet = KivPseudo.ALPHABET;
    public const string PseudoLanguage = KivPseudo.CODE;
    public static readonly (string Code, string Name)[] LanguageNames = KivLanguage.CODES.Zip(KivLanguage.NAMES).ToArray();

    public sealed class Table
    {
        public string Language;   // the file's name: "ja", "zh-Hans"
        public string File;       // "ja.txt", for messages
        public SortedSet<char> Chars = new();
    }

    // Every table of the folder, in name order; a missing folder is no tables.
    public static List<Table> ReadTables(string dir)
    {
        var tables = new List<Table>();
        if (!Directory.Exists(dir)) return tables;
        foreach (string path in Directory.GetFiles(dir, "*.txt").OrderBy(p => p, StringComparer.Ordinal))
            tables.Add(Read(Path.GetFileNameWithoutExtension(path), Path.GetFileName(path), File.ReadAllText(path, Encoding.UTF8)));
        return tables;
    }

    // What one table shows. Keys, comments and escapes are ASCII, so every character after the first '='
    // of an entry is taken as it stands; the printable ASCII set is baked anyway.
    public static Table Read(string language, string file, string text)
    {
        var t = new Table { Language = language, File = file };
        int lineNo = 0;
        foreach (string raw in text.Replace("\r", "").Split('\n'))
        {
            lineNo++;
            string line = raw.TrimStart('\uFEFF', ' ', '\t');
            if (line.Length == 0 || line[0] == '#') continue;
            int eq = line.IndexOf('=');
            if (eq < 0) continue;
            foreach (char c in line.AsSpan(eq + 1))
            {
                if (char.IsSurrogate(c))
                    throw new InvalidDataException($"{file}:{lineNo}: a character outside the Basic Multilingual Plane; the game draws 16-bit characters only");
                if (CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark)
                    throw new InvalidDataException($"{file}:{lineNo}: combining mark U+{(int)c:X4}; write the composed letter (NFC)");
                if (char.IsControl(c) || c == ' ' || c == '\u00A0') continue;
                foreach (char s in Shown(c, language)) t.Chars.Add(s);
            }
        }
        return t;
    }

    // A character as the game may show it: as written and upper-cased, with the Turkish dotted capital.
    public static IEnumerable<char> Shown(char c, string language)
    {
        yield return c;
        char up = char.ToUpperInvariant(c);
        if (up != c) yield return up;
        if (c == 'i' && IsTurkic(language)) yield return '\u0130';
    }

    static bool IsTurkic(string language) => language is "tr" or "az" || language.StartsWith("tr-", StringComparison.Ordinal) || language.StartsWith("az-", StringComparison.Ordinal);

    // Noto Sans CJK's face for each language written with Han characters; null for any other.
    public static string CjkFace(string language) => language switch
    {
        "ja" or "ja-JP" => "Noto Sans CJK JP",
        "zh-Hans" or "zh" or "zh-CN" or "zh-SG" => "Noto Sans CJK SC",
        "zh-Hant" or "zh-TW" => "Noto Sans CJK TC",
        "zh-HK" => "Noto Sans CJK HK",
        "ko" or "ko-KR" => "Noto Sans CJK KR",
        _ => null,
    };

    // In a CJK table, punctuation and symbols from General Punctuation up (the ellipsis, full-width forms,
    // the kana) take the CJK face, which sets them full width; Latin, Greek and Cyrillic keep Comfortaa.
    public static bool IsWide(char c) => c >= '\u2000';
}
