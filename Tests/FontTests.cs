/*
 * Checks the game's bitmap font from its binary description to the quads it draws, and the
 * breaking of texts into arranged lines. A test creates a GameHarness first and then, as a rule,
 * installs a font built by FontFixture, which draws through that game's text mesh and sprite
 * library. Draw calls made inside Record come back as vertices, which are turned into canvas units
 * and compared with sums of advances. Line breaking goes through the static G with the installed
 * font, and its parallel result lists are flattened into one string to compare.
 */
using System.Numerics;
using Kiv.Platform;
using Kiv.Platform.Headless;
using Xunit;

namespace Kiv.Tests;

/// <summary>
/// xUnit does not run classes of one collection in parallel. The tests need that because they share
/// static state: the platform, for one, is read from G and not from the harness.
/// </summary>
[Collection("game")]
public class FontTests
{
    /// <summary>A drawing-space vertex back on the canvas.</summary>
    static Vector2 Canvas(KivGame g, Vector3 p) =>
        new((p.X / g.m_windowRatio + 1) * g.m_rcGame.width / 2, (1 - p.Y) * g.m_rcGame.height / 2);

    /// <summary>
    /// Sizes in the atlas stay in pixels while advances and heights are stored times 1.5: "A" keeps
    /// w 20 and h 36 but has w2 30, and the line height is 36 * 1.5 = 54, or 86.4 at scale 1.6.
    /// </summary>
    [Fact]
    public void TheDescriptionGivesCanvasUnitsAtOnePointFivePerAtlasPixel()
    {
        // The harness must exist before the font is installed, since the font's mesh and sprite
        // library are the game's own.
        var h = new GameHarness();
        var font = FontFixture.Install(FontFixture.Metrics());
        Assert.Equal(256, font.m_textureSize);
        Assert.Equal(7, font.m_charY);
        Assert.Equal(18, font.m_spaceWidth);
        Assert.Equal(3, font.m_spacing);
        Assert.Equal(6, font.m_lineSpacing);
        Assert.Equal(3, font.m_count);
        var a = font.m_table['A'];
        Assert.Equal((0f, 0f, 20f, 30f, 36f), (a.x, a.y, a.w, a.w2, a.h));
        // The fallback for missing characters is the very entry of "?" in the table, not an equal
        // one.
        Assert.Same(font.m_table['?'], font.m_fontCharError);
        Assert.Equal(86.4f, font.GetHeight(1.6f), 4);
        Assert.Equal(54, font.GetHeight());
        Assert.Same(h.Game.m_meshText, font.m_texture.mesh);
        Assert.Same(h.Game.m_lib_game_font, font.m_texture.sprite.m_lib);
    }

    /// <summary>
    /// With A 30, B 24, a blank 18 and a spacing of 3, "A B" measures 30 + 3 + 18 + 3 + 24 = 78. No
    /// spacing follows the last character, so "A" alone is 30. A control character advances like a
    /// blank: 18 * 2 = 36 at scale 2. An empty text has no height either.
    /// </summary>
    [Theory]
    [InlineData("A", 1f, 30f, 54f)]
    [InlineData("A", 1.6f, 48f, 86.4f)]
    [InlineData("AB", 1f, 57f, 54f)]
    [InlineData("A B", 1f, 78f, 54f)]
    [InlineData(" ", 1f, 18f, 54f)]
    [InlineData("\u0001", 2f, 36f, 108f)]
    [InlineData("\u00e9", 1f, 15f, 54f)] // no glyph: measured as "?"
    [InlineData("", 1f, 0f, 0f)]
    [InlineData("A", -1f, 60f, 108f)] // the font's own scale, 2 here
    public void TextSizeSumsAdvancesWithOneSpacingBetweenCharacters(string text, float scale, float w, float hgt)
    {
        new GameHarness();
        // Only the row with scale -1 installs a font of scale 2, so its 60 x 108 shows that -1
        // selects the font's scale.
        var font = FontFixture.Install(FontFixture.Metrics(), scale == -1 ? 2 : 1);
        var size = font.GetTextSize(text, scale);
        Assert.Equal(w, size.x, 4);
        Assert.Equal(hgt, size.y, 4);
    }

    [Fact]
    public void ALineIsDrawnOneSpacingNarrowerThanItMeasuresAndBlanksMakeNoQuad()
    {
        var h = new GameHarness();
        var g = h.Game;
        var font = FontFixture.Install(FontFixture.Metrics());
        // Four characters go in and three quads come out: the blank only moves the pen, and the
        // missing glyph still gets a quad.
        var draws = h.Record(() => font.Draw("A B\u00e9", 100, 200, new Color(1, 1, 1, 1)));
        var d = Assert.Single(draws);
        Assert.Equal("KIV/TintTexture32", d.Shader);
        Assert.Null(d.Colors);
        Assert.Equal(12, d.Vertices.Length);
        // Four vertices a quad, shared by two triangles. The checks below rely on this order:
        // vertex 4q is the top left corner and 4q + 2 the bottom right.
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4, 8, 9, 10, 10, 11, 8 }, d.Triangles);
        // A at 100..130; the blank and two spacings put B at 151; the missing glyph draws as "?" at 178.
        float[] left = { 100, 151, 178 }, right = { 130, 175, 193 };
        // B starts at 130 + 18 + 3 = 151 and "?" at 175 + 3 = 178. The line thus covers 93 units,
        // where measuring adds up to 30 + 3 + 18 + 3 + 24 + 3 + 15 = 96.
        for (int q = 0; q < 3; q++)
        {
            var tl = Canvas(g, d.World(4 * q));
            var br = Canvas(g, d.World(4 * q + 2));
            Assert.Equal(left[q], tl.X, 3);
            Assert.Equal(right[q], br.X, 3);
            Assert.Equal(200, tl.Y, 3);
            Assert.Equal(254, br.Y, 3);
        }
        // Texture coordinates of "?" (40, 36, 10 x 36 in a 256 atlas), v upwards.
        Assert.Equal(new Vector2(40 / 256f, 1 - 36 / 256f), d.Uvs[8]);
        Assert.Equal(new Vector2(50 / 256f, 1 - 72 / 256f), d.Uvs[10]);
        Assert.Equal(57, font.GetTextSize("AB").x);
    }

    [Fact]
    public void SeveralLinesShareOneMeshAndAShorterTextLeavesNothingOfTheLongerOne()
    {
        var h = new GameHarness();
        var g = h.Game;
        var font = FontFixture.Install(FontFixture.Metrics());
        var draws = h.Record(() =>
        {
            // The line of blanks adds no quad, so "AB" and "B" give 3 * 4 = 12 vertices, and
            // vertex 8 is the top left corner of the last line's B.
            font.Draw(Color.White, new[] { "AB", "  ", "B" }, new[] { new Vec2(0, 0), new Vec2(0, 60), new Vec2(500, 120) });
            font.Draw("A", 10, 10, Color.White);
            font.Draw("   ", 10, 10, Color.White);
            font.Draw("", 10, 10, Color.White);
        });
        // Four calls after each other give two draws, because a text without a visible glyph
        // issues none.
        Assert.Equal(2, draws.Count);
        Assert.Equal(12, draws[0].Vertices.Length);
        Assert.Equal(new Vector2(500, 120), Canvas(g, draws[0].World(8)), new NearVector2());
        Assert.Equal(4, draws[1].Vertices.Length);
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0 }, draws[1].Triangles);
        // The blank and empty texts also reset the count, so the "A" drawn before them is not left
        // behind.
        Assert.Equal(0, font.m_texture.charCount);
    }

    [Fact]
    public void TextTakesThePremultipliedColourWithTheOpacityAndWobblesAsAWhole()
    {
        var h = new GameHarness();
        var g = h.Game;
        var font = FontFixture.Install(FontFixture.Metrics());
        g.m_time = 3.7f;
        var draws = h.Record(() =>
        {
            // Colour alpha and opacity multiply to 0.5 * 0.5 = 0.25, and the colour channels are
            // multiplied by that: (1, 0.5, 0) becomes (0.25, 0.125, 0). The -1 leaves the text
            // unmoved, hence the identity matrix.
            font.Draw("A", 100, 100, new Color(1, 0.5f, 0, 0.5f), 1, -1, 0.5f);
            font.Draw("A", 100, 100, Color.White, 1, 9);
        });
        Assert.Equal(new Color(0.25f, 0.125f, 0, 0.25f), draws[0].Color);
        Assert.Equal(Matrix4x4.Identity, draws[0].Matrix);
        // The 9 given to Draw selects the offset, which is asked for again here to be compared
        // with the shift of the drawn corner.
        var off = g.Perlin(9);
        var moved = Canvas(g, draws[1].World(0));
        Assert.Equal(100 + off.x, moved.X, 3);
        Assert.Equal(100 + off.y, moved.Y, 3);
    }

    [Fact]
    public void RedrawingATextOfAKnownLengthReusesItsArrays()
    {
        new GameHarness();
        var font = FontFixture.Install(FontFixture.Metrics());
        const string text = "ABBA BABA ABAB BBAA";
        // Both lengths are drawn once before anything is counted, so that their arrays exist and
        // the bursts below see only reuse.
        font.Draw(text, 10, 10, Color.White);
        font.Draw("AB", 10, 10, Color.White);
        var gfx = (HeadlessGraphics)G.m_platform.Graphics;
        int meshes = gfx.MeshesCreated;
        // Texts of other lengths in between refill the same mesh; the best of a few bursts leaves out
        // what the runtime itself allocates now and then.
        long best = long.MaxValue;
        for (int k = 0; k < 5; k++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10; i++)
            {
                // The y changes with each pass, so the vertices differ from the previous draw, and
                // alternating two lengths shows that neither displaces the other's arrays.
                font.Draw(text, 10, 10 + i, Color.White);
                font.Draw("AB", 10, 10 + i, Color.White);
            }
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, best);
        Assert.Equal(meshes, gfx.MeshesCreated);
    }

    [Theory]
    [InlineData("short")]
    [InlineData("no question mark")]
    [InlineData("twice")]
    [InlineData("glyphs cut off")]
    [InlineData("zero line height")]
    [InlineData("empty page list")]
    [InlineData("page list cut off")]
    [InlineData("glyph on a missing page")]
    [InlineData("first page for one language")]
    [InlineData("bytes after the pages")]
    public void ABrokenDescriptionStopsStartUpWithAReason(string fault)
    {
        new GameHarness();
        // Each array breaks one rule of the description and is otherwise built like a usable one,
        // apart from the five bare bytes. The last arm serves "zero line height" and would also
        // take any name not listed, so a new case needs an arm of its own.
        byte[] d = fault switch
        {
            "short" => new byte[5],
            "no question mark" => FontFixture.Build(36, 12, 128, 128, ('A', 0, 0, 20)),
            "twice" => FontFixture.Build(36, 12, 128, 128, ('A', 0, 0, 20), ('?', 0, 0, 20), ('A', 0, 0, 20)),
            "glyphs cut off" => FontFixture.Metrics()[..^3],
            "empty page list" => FontFixture.WithPages(FontFixture.Metrics()),
            "page list cut off" => FontFixture.WithPages(FontFixture.Metrics(), (256, 256, 0, 0, "game/font", new string[0]))[..^4],
            "glyph on a missing page" => FontFixture.WithPages(FontFixture.OnPage(FontFixture.Metrics(), 1, 1), (256, 256, 0, 0, "game/font", new string[0])),
            "first page for one language" => FontFixture.WithPages(FontFixture.Metrics(), (256, 256, 0, 0, "game/font", new[] { "ja" })),
            "bytes after the pages" => FontFixture.WithPages(FontFixture.Metrics(), (256, 256, 0, 0, "game/font", new string[0])).Append((byte)0).ToArray(),
            _ => FontFixture.Build(0, 12, 128, 128, ('?', 0, 0, 20)),
        };
        // Load itself must throw, before anything is drawn, and the message has to name the
        // resource.
        var e = Assert.Throws<FatalStartupException>(() => new KivFont().Load(d, 1));
        Assert.Contains("Text/font", e.Message);
    }

    [Fact]
    public void TheGamesOwnFontCoversTheCaptions()
    {
        var h = new GameHarness();
        // No fixture is installed here: this is the font the game loaded by itself.
        var font = h.Game.m_font;
        Assert.NotNull(font.m_fontCharError);
        foreach (char c in "PAUSE SUCCESS FAIL! MESSAGE RETRY UNLOCK CHANGE 0123456789 You need more diamonds. You already have 5 lives")
            Assert.True(c == ' ' || font.m_table.ContainsKey(c), $"no glyph for '{c}'");
    }
}

/// <summary>
/// Compares positions that went through the drawing space and back, where rounding rules out exact
/// equality; each axis may differ by less than 0.001.
/// </summary>
sealed class NearVector2 : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) < 1e-3f && MathF.Abs(a.Y - b.Y) < 1e-3f;
    /// <summary>
    /// Two vectors that count as equal can have different bits, so only a constant keeps their hash
    /// codes equal as well.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}

[Collection("game")]
public class BreakTextTests
{
    /// <summary>Entries as "text@x,y,w,h/paraW,paraH#words", joined by ";".</summary>
    static string Describe(KivBreakTextInfo info)
    {
        var parts = new List<string>();
        // The lists are parallel, one element per entry, so a list that fell behind would fail
        // here with an index out of range.
        for (int i = 0; i < info.GetCount(); i++)
        {
            var r = info.m_lineRects[i];
            var p = info.m_paraSizes[i];
            parts.Add($"{info.m_texts[i]}@{r.x:0.##},{r.y:0.##},{r.width:0.##},{r.height:0.##}/{p.x:0.##},{p.y:0.##}#{info.m_words[i]}");
        }
        return string.Join(";", parts);
    }

    /// <summary>
    /// Letters advance 30 with no spacing and a blank 18, so "AAAA BBBB" needs 258 and breaks at
    /// 200. Lines are 54 + 6 = 60 apart, three of them 3 * 54 + 2 * 6 = 174 high, and a centred one
    /// starts at (200 - 120) / 2 = 40. A newline starts a new paragraph at y 0 after an empty
    /// entry. A word wider than the row is not split: it follows an empty entry and sticks out,
    /// (200 - 240) / 2 = -20. Blanks inside a line each add one to the word count.
    /// </summary>
    [Theory]
    [InlineData("AAAA BBBB CCCC", 200f, 1f, G.READING_CENTER, 174f,
        "AAAA@40,0,120,54/200,174#1;BBBB@40,60,120,54/200,174#1;CCCC@40,120,120,54/200,174#1")]
    [InlineData("AAAA BBBB CCCC", 200f, 1f, G.READING_NEAR, 174f,
        "AAAA@0,0,120,54/200,174#1;BBBB@0,60,120,54/200,174#1;CCCC@0,120,120,54/200,174#1")]
    [InlineData("AAAA BBBB CCCC", 200f, 1f, G.READING_FAR, 174f,
        "AAAA@80,0,120,54/200,174#1;BBBB@80,60,120,54/200,174#1;CCCC@80,120,120,54/200,174#1")]
    [InlineData("AAAA BBBB", 200f, 1f, 7, 114f, "AAAA@40,0,120,54/200,114#1;BBBB@40,60,120,54/200,114#1")] // unknown reading centres
    [InlineData("AAAA\nBBBB", 200f, 1f, G.READING_CENTER, 54f, "AAAA@40,0,120,54/200,54#1;@0,0,0,0/0,0#0;BBBB@40,0,120,54/200,54#1")]
    [InlineData("AAAAAAAA", 200f, 1f, G.READING_CENTER, 54f, "@100,0,0,0/0,0#0;AAAAAAAA@-20,0,240,54/200,54#1")]
    [InlineData("AAAAAAAAAAAAAAAAA", 600f, 1f, G.READING_NEAR, 54f, "AAAAAAAAAAAAAAAAA@0,0,510,54/600,54#2")]
    [InlineData("AAAAAAAAAAAAAAAA", 600f, 1f, G.READING_NEAR, 54f, "AAAAAAAAAAAAAAAA@0,0,480,54/600,54#1")]
    [InlineData("A  B", 200f, 1f, G.READING_CENTER, 54f, "A  B@52,0,96,54/200,54#3")]
    [InlineData("AAAA ", 200f, 1f, G.READING_NEAR, 54f, "AAAA @0,0,138,54/200,54#2")]
    [InlineData("AB AB", 138f, 1f, G.READING_NEAR, 54f, "AB AB@0,0,138,54/138,54#2")] // exactly as wide still fits
    [InlineData("AB AB", 137f, 1f, G.READING_NEAR, 114f, "AB@0,0,60,54/137,114#1;AB@0,60,60,54/137,114#1")]
    // Scale 2: lines twice as tall, but the gap between them is the font's line spacing at scale 1.
    [InlineData("AAAA BBBB", 300f, 2f, G.READING_NEAR, 222f, "AAAA@0,0,240,108/300,222#1;BBBB@0,114,240,108/300,222#1")]
    [InlineData("", 200f, 1f, G.READING_CENTER, 0f, "")]
    [InlineData("AAAA", 200f, 0f, G.READING_CENTER, 0f, "")]
    public void LinesBreakAtSpacesAndAreArrangedPerParagraph(string text, float maxRowWidth, float scale, int reading, float height, string expected)
    {
        new GameHarness();
        FontFixture.Install(FontFixture.Layout());
        var info = new KivBreakTextInfo();
        G.BreakText(info, text, maxRowWidth, scale, reading);
        Assert.Equal(expected, Describe(info));
        Assert.Equal(height, info.GetHeight(), 3);
        // Scale 0 leaves the result without entries and without a row width, while an empty text
        // still records the width.
        Assert.Equal(scale == 0 ? 0 : maxRowWidth, info.m_maxRowWidth);
    }

    [Fact]
    public void ARepeatedBreakStartsFromScratchAndTheInitialRectanglesKeepYZero()
    {
        new GameHarness();
        FontFixture.Install(FontFixture.Layout());
        var info = new KivBreakTextInfo();
        G.BreakText(info, "AAAA BBBB CCCC", 200);
        G.BreakText(info, "AAAAAAAA BB", 200);
        // None of the three lines of the first call remain, although the same object is filled
        // again.
        Assert.Equal(new[] { "", "AAAAAAAA", "BB" }, info.m_texts);
        Assert.All(info.m_initLineRects, r => Assert.Equal(0, r.y));
        // The overflowing word moves its line left of the block; the widest left offset is the empty line's.
        Assert.Equal(100, info.GetWidth());
        // The empty entry takes up no row: it shares y 0 with the long word, and "BB" comes one
        // row of 54 + 6 below.
        Assert.Equal(60, info.m_lineRects[2].y);
    }

    [Fact]
    public void EntriesAreAddedRemovedAndKeptInStep()
    {
        new GameHarness();
        FontFixture.Install(FontFixture.Layout());
        var info = new KivBreakTextInfo();
        // Fill adds one empty entry only when there is none; called again after the break below,
        // it leaves the three lines alone.
        info.Fill();
        Assert.Equal(1, info.GetCount());
        Assert.Equal("", info.m_texts[0]);
        G.BreakText(info, "AAAA BBBB CCCC", 200);
        info.Fill();
        Assert.Equal(3, info.GetCount());
        info.KeepFirst();
        Assert.Equal(new[] { "AAAA" }, info.m_texts);
        // The height follows the entries left: 54 for one line, not the 174 of the whole
        // paragraph.
        Assert.Equal(54, info.GetHeight());
        info.RemoveLast();
        // The list is already empty at this second call, which must pass without an exception.
        info.RemoveLast();
        Assert.Equal(0, info.GetCount());
        Assert.Equal(0, info.GetWidth());
        Assert.Equal(0, info.GetHeight());
        foreach (int n in new[] { info.m_words.Count, info.m_initLineRects.Count, info.m_lineRects.Count, info.m_paraSizes.Count })
            Assert.Equal(0, n);
        info.Clear();
        Assert.Equal(0, info.m_maxRowWidth);
    }
}

/// <summary>
/// Covers pages whose cells are taller than the line, where the quad grows but measuring does not.
/// </summary>
[Collection("game")]
public class FontPageCellTests
{
    [Fact]
    public void CellsReachingAboveAndBelowTheLineDrawThereWithoutChangingTheLayout()
    {
        var h = new GameHarness();
        var g = h.Game;
        // The first page 256 x 128, its cells 6 px above and 2 below the 36-px line: 9 and 3 canvas units.
        var font = FontFixture.Install(FontFixture.WithPages(FontFixture.Metrics(), (256, 128, 6, 2, "game/font", new string[0])));
        var draws = h.Record(() => font.Draw("A", 100, 200, Color.White));
        var d = Assert.Single(draws);
        // The quad reaches from 200 - 9 = 191 to 200 + 54 + 3 = 257.
        float top = (1 - d.World(0).Y) * g.m_rcGame.height / 2, bottom = (1 - d.World(2).Y) * g.m_rcGame.height / 2;
        Assert.Equal(191, top, 3);
        Assert.Equal(257, bottom, 3);
        Assert.Equal(new System.Numerics.Vector2(0, 1), d.Uvs[0]);
        // The cell is 6 + 36 + 2 = 44 pixels high, and v is divided by the page's own height of
        // 128, not by its width.
        Assert.Equal(new System.Numerics.Vector2(20 / 256f, 1 - 44 / 128f), d.Uvs[2]);
        Assert.Equal(54, font.GetTextSize("A").y);
        Assert.Equal(30, font.GetTextSize("A").x);
    }
}
