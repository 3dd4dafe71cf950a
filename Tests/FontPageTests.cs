/*
 * Checks the font generator's output and how KivFont uses it: the bake repeats byte for byte,
 * leaves the first page as it is in Assets, and covers the characters of the language tables.
 * BakedFont bakes once into a temporary folder, and the tests share that result, so they must only
 * read it. Tests of the description alone install it with FontFixture, while those that need page
 * textures lay the baked folder over the harness's assets. UseLanguage then decides which page's
 * glyphs join m_table.
 */
using Kiv.AssetGen;
using Kiv.Platform;
using Kiv.Platform.Headless;
using Xunit;

namespace Kiv.Tests;

/// <summary>The font baked once for the small tables under Fixtures/lang (Japanese, Chinese, Russian, Turkish, Polish).</summary>
public sealed class BakedFont : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the folder exists when Generate
    /// writes into it.
    /// </summary>
    public readonly string Assets = Directory.CreateTempSubdirectory("kiv-font-").FullName;
    public static string Tables => Path.Combine(AppContext.BaseDirectory, "Fixtures", "lang");
    public byte[] Description => File.ReadAllBytes(Path.Combine(Assets, "Text", "font"));

    public BakedFont() => FontGen.Generate(Assets, Tables);
    public void Dispose() => Directory.Delete(Assets, true);
}

/// <summary>
/// The tests change static state in G, such as the running game's font and the loaded textures, so
/// they share the "game" collection, whose tests do not run in parallel with each other.
/// </summary>
[Collection("game")]
public class FontPageTests : IClassFixture<BakedFont>
{
    readonly BakedFont m_baked;
    public FontPageTests(BakedFont baked) { m_baked = baked; }

    static byte[] Committed() => File.ReadAllBytes(Path.Combine(GameHarness.FindAssets(), "Text", "font"));

    /// <summary>The texts of a table as the game may show them: as written and upper-cased, Turkish i as İ.</summary>
    static IEnumerable<char> Shown(string file)
    {
        string language = Path.GetFileNameWithoutExtension(file);
        foreach (var line in File.ReadAllLines(file))
        {
            // Only the first '=' splits the line, so a text may hold further ones; comment lines
            // and lines without '=' show nothing.
            int eq = line.IndexOf('=');
            if (line.TrimStart().StartsWith('#') || eq < 0) continue;
            foreach (char c in line[(eq + 1)..].Replace("\\n", " "))
            {
                if (char.IsWhiteSpace(c)) continue;
                yield return c;
                // The invariant rule turns i into a dotless I, which is why Turkish needs the
                // extra character below.
                yield return char.ToUpperInvariant(c);
                if (c == 'i' && language == "tr") yield return 'İ';
            }
        }
    }

    [Fact]
    public void TheBakeIsReproducibleKeepsTheOldFieldsAndNoTableMovesTheFirstPage()
    {
        var again = Directory.CreateTempSubdirectory("kiv-font-").FullName;
        try
        {
            FontGen.Generate(again, BakedFont.Tables);
            foreach (var file in Directory.GetFiles(m_baked.Assets, "*", SearchOption.AllDirectories))
                Assert.True(File.ReadAllBytes(file).SequenceEqual(File.ReadAllBytes(Path.Combine(again, Path.GetRelativePath(m_baked.Assets, file)))), file);
        }
        finally { Directory.Delete(again, true); }
        // What every language loads is the same whatever the tables, so it is what Assets holds now.
        Assert.True(File.ReadAllBytes(Path.Combine(m_baked.Assets, "Textures", "game", "font.png"))
            .SequenceEqual(File.ReadAllBytes(Path.Combine(GameHarness.FindAssets(), "Textures", "game", "font.png"))));

        // Install sets the font on G.m_game, so a game has to be running first; the harness itself
        // is not needed afterwards.
        new GameHarness();
        var old = new KivFont();
        old.Load(Committed(), 1);
        var font = FontFixture.Install(m_baked.Description);
        Assert.Equal((old.m_textureSize, old.m_charY, old.m_spaceWidth, old.m_spacing, old.m_lineSpacing),
                     (font.m_textureSize, font.m_charY, font.m_spaceWidth, font.m_spacing, font.m_lineSpacing));
        Assert.Equal(46, font.m_charY);
        Assert.Equal(font.m_textureSize, font.m_pages[0].m_width);
        // Page order matters because glyphs refer to pages by index: the shared page is 0, the
        // languages follow by name, and pseudo comes last.
        Assert.Equal(new[] { "game/font", "font/ja", "font/pl", "font/ru", "font/tr", "font/zh-Hans", "font/pseudo" }, font.m_pages.Select(p => p.m_path));
        Assert.Equal(new[] { "", "ja", "pl", "ru", "tr", "zh-Hans", "pseudo" }, font.m_pages.Select(p => string.Join(" ", p.m_languages)));
        // Neither font has been given a language yet, so both tables should hold just the shared
        // glyphs, each on page 0.
        Assert.Equal(old.m_table.Keys.Order(), font.m_table.Keys.Order());
        foreach (var (c, a) in old.m_table)
        {
            var b = font.m_table[c];
            Assert.Equal((0, a.x, a.y, a.w, a.h), (b.page, b.x, b.y, b.w, b.h));
        }
    }

    [Theory]
    [InlineData("Assets")]
    [InlineData("Fixtures")]
    public void EveryCharacterOfEveryTableHasAGlyphInItsLanguage(string where)
    {
        new GameHarness();
        string tables = where == "Assets" ? Path.Combine(GameHarness.FindAssets(), "Text", "lang") : BakedFont.Tables;
        var font = FontFixture.Install(where == "Assets" ? Committed() : m_baked.Description);
        // Assets may have no lang folder, which leaves nothing to check; the count of 5 keeps the
        // Fixtures case from passing on an empty list.
        var files = Directory.Exists(tables) ? Directory.GetFiles(tables, "*.txt") : Array.Empty<string>();
        if (where == "Fixtures") Assert.Equal(5, files.Length);
        foreach (var file in files)
        {
            // One font serves all the files, so each call must swap in that language's glyphs
            // before the table is searched.
            font.UseLanguage(Path.GetFileNameWithoutExtension(file));
            var missing = Shown(file).Where(c => !font.m_table.ContainsKey(c)).Distinct().ToList();
            Assert.True(missing.Count == 0, $"{Path.GetFileName(file)}: no glyph for {string.Join(" ", missing.Select(c => $"U+{(int)c:X4}"))}");
        }
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("en", "")]
    [InlineData("ru", "font/ru")]
    [InlineData("pseudo", "font/pseudo")]
    [InlineData("ja", "font/ja")]
    [InlineData("zh-Hans", "font/zh-Hans")]
    public void ALanguageLoadsItsOwnPageAndGivesBackTheOneBefore(string language, string page)
    {
        var h = new GameHarness(setup: b => b.Assets.Overlay(m_baked.Assets));
        var font = h.Game.m_font;
        // Starting from Japanese gives each case a loaded page to let go of, except "ja" itself,
        // which must keep it.
        font.UseLanguage("ja");
        font.UseLanguage(language);
        // Page 0 is skipped as it belongs to no language; joining the rest means a second page
        // left loaded would fail the comparison, as "font/ja font/ru" would for Russian.
        var loaded = font.m_pages.Skip(1).Where(p => p.m_sprite != null).Select(p => p.m_path);
        Assert.Equal(page, string.Join(" ", loaded));
        Assert.Equal(language == "ja", G.m_textures.ContainsKey("font/ja"));
        Assert.Equal(language == "zh-Hans", G.m_textures.ContainsKey("font/zh-Hans"));
        if (language != "ja") Assert.Contains("Textures/font/ja", ((HeadlessResources)G.m_platform.Resources).Unloaded);
        // A character both CJK tables use comes from the language's own page; elsewhere it is shown as "?".
        if (language is "ja" or "zh-Hans") Assert.Equal(font.m_pages.FindIndex(p => p.m_path == page), font.m_table['商'].page);
        else Assert.False(font.m_table.ContainsKey('商'));
        // 中 of the Chinese name is on the first page, but Japanese text takes its own.
        Assert.Equal(language == "ja" ? font.m_pages.FindIndex(p => p.m_path == page) : 0, font.m_table['中'].page);
        // The languages' names are there whatever the language.
        Assert.All("Français Русский 日本語 简体中文", c => Assert.True(c == ' ' || font.m_table.ContainsKey(c), $"'{c}'"));
    }

    [Fact]
    public void AMixedLineIsDrawnOnceForEachPageItUsesAndRedrawnWithoutAllocating()
    {
        var h = new GameHarness(setup: b => b.Assets.Overlay(m_baked.Assets));
        var font = h.Game.m_font;
        font.UseLanguage("ja");
        const string text = "レベル 12";
        var draws = h.Record(() => font.Draw(text, 100, 200, Color.White));
        Assert.Equal(new[] { "Textures/game/font", "Textures/font/ja" }, draws.Select(d => d.Texture));
        // Four vertices make a quad: two digits give 8 on the first page, three katakana give 12
        // on the Japanese one, and the blank draws nothing.
        Assert.Equal(new[] { 8, 12 }, draws.Select(d => d.Vertices.Length));
        // Pen order is kept across the draws: the digits come after the katakana, each page's quads in
        // their own texture's coordinates.
        Assert.True(draws[0].World(0).X > draws[1].World(8).X);
        Assert.All(draws.SelectMany(d => d.Uvs), uv => Assert.InRange(uv.X, 0, 1));
        // Kana, Han and CJK punctuation all advance one full width, about as wide as the widest capital.
        var wide = font.m_glyphs.Where(e => e.glyph.page == 1).Select(e => e.glyph.w2).Distinct().ToList();
        float one = font.m_table['1'].w2;
        Assert.Single(wide);
        Assert.InRange(wide[0], font.m_table['M'].w2, 1.4f * font.m_table['M'].w2);
        // The text has six characters, three katakana, a blank and two digits, so spacing is
        // counted five times, between neighbours and not after the last. The final 3 is the
        // decimal places compared.
        Assert.Equal(3 * wide[0] + font.m_spaceWidth + one + font.m_table['2'].w2 + 5 * font.m_spacing, font.GetTextSize(text).x, 3);

        long best = long.MaxValue;
        // The lowest of five rounds is kept, since early rounds may allocate once for warming up;
        // a draw that allocates each time would show in all five. The changing y makes each draw
        // place its quads anew.
        for (int k = 0; k < 5; k++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10; i++) font.Draw(text, 100, 200 + i, Color.White);
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, best);
    }
}
