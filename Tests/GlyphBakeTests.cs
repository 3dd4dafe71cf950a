/*
 * Checks the font bake at both ends: which characters a language table asks for, and how the bake
 * stops when it cannot serve them. The first test hands table text to FontChars.Read; the second
 * writes a one-entry table into a temporary folder and runs FontGen.Generate on it.
 */
using Kiv.AssetGen;
using Xunit;

namespace Kiv.Tests;

public class GlyphBakeTests
{
    [Theory]
    [InlineData("de", "über", "üÜ", "")]
    [InlineData("tr", "iı", "iİıI", "")]                  // the dotted capital only for Turkish
    [InlineData("de", "i", "iI", "İ")]
    [InlineData("ru", "ключ", "кК", "")]
    [InlineData("ja", "", "", "")]
    public void ATableNeedsWhatItShowsAndItsCapitals(string language, string text, string need, string not)
    {
        // Characters sit in the comment, the key and the line without an equals sign too, so one
        // leaking in from outside the value shows up below.
        var t = FontChars.Read(language, language + ".txt", $"# комментарий 日\nключ.key = {text}\nno equals sign 月\n");
        foreach (char c in need) Assert.Contains(c, t.Chars);
        foreach (char c in not + "日月") Assert.DoesNotContain(c, t.Chars);
        // The ru row shows the same word as its value, so only the other rows can check this.
        if (!text.Contains('л')) Assert.DoesNotContain('л', t.Chars);   // keys are not shown
    }

    /// <summary>
    /// A null where marks the row that must bake without an exception.
    /// </summary>
    [Theory]
    [InlineData("ja.txt", "a = ゲーム", "missing", "Noto Sans CJK Bold is needed", "fonts-noto-cjk")]
    [InlineData("de.txt", "a = Straße", "", null, null)]
    [InlineData("de.txt", "a = \u0E01", "", "de.txt", "U+0E01")]   // Thai: no font draws it
    [InlineData("fr.txt", "a = e\u0301t\u00e9", "", "fr.txt:1", "NFC")]
    [InlineData("en.txt", "a = \U0001F600", "", "en.txt:1", "Basic Multilingual Plane")]
    public void ATableTheFontsCannotServeStopsTheBakeNamingTheTableAndTheCause(string file, string entry, string cjk, string where, string why)
    {
        var dir = Directory.CreateTempSubdirectory("kiv-tables-").FullName;
        var output = Directory.CreateTempSubdirectory("kiv-font-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, file), entry + "\n");
            string font = cjk == "missing" ? Path.Combine(dir, "no-such-font.ttc") : null;
            var e = Record.Exception(() => FontGen.Generate(output, dir, font));
            if (where == null) { Assert.Null(e); return; }
            Assert.NotNull(e);
            Assert.Contains(where, e.Message);
            Assert.Contains(why, e.Message);
            // A stopped bake must leave no font file behind.
            Assert.False(File.Exists(Path.Combine(output, "Text", "font")));
        }
        finally
        {
            Directory.Delete(dir, true);
            Directory.Delete(output, true);
        }
    }
}
