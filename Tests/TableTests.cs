using System.Reflection;

namespace Kiv.Tests;

/// <summary>The tables the game owns and the tools read: the cell alphabet, the puzzle splitter and the sprite libraries.</summary>
[Collection("game")]
public class TableTests
{
    [Theory]
    // Rows as written; every cell of the loaded level must read back as its character, anything else as empty.
    [InlineData("$#()*01< >=@DGMT_ |~.....#", "$#()*01< >=@DGMT_ |~.....#")]
    [InlineData("$dgmtx.# ..a...=.", "$......# ......=.")]
    public void EveryLoadedCellReadsBackAsItsCharacter(string rows, string expected)
    {
        var f = new LevelFixture().Load(rows);
        var read = f.Puzzle(0).m_rows.ConvertAll(r =>
            string.Concat(r.m_items.Select(i => KivItem.Cell(i.m_type, i.m_slab, i.m_initFlag))));
        Assert.Equal(expected.Split(' ').Select(t => t.PadRight(G.COL_COUNT, '.')[..G.COL_COUNT]), read);
    }

    [Theory]
    // Kept lines joined by "|"; the puzzles found, their rows joined by ",", puzzles by " / ".
    [InlineData("a|b|+|c", "a,b / c")]
    [InlineData("a|+", "a")]
    [InlineData("+|+", " / ")]
    [InlineData("a|+ |b", "a,+ ,b")]
    public void PuzzlesEndAtEachPlusLineOrTheLevelsEnd(string lines, string expected)
    {
        var db = KivDb.Cut(lines.Replace('|', '\n'))[0];
        var puzzles = KivDbCheck.Puzzles(db).ConvertAll(p => string.Join(",", p.rows.ConvertAll(l => l.text)));
        Assert.Equal(expected, string.Join(" / ", puzzles));
        Assert.Equal(puzzles, Kiv.LevelTool.Content.Puzzles(db).ConvertAll(p => string.Join(",", p)));
    }

    [Fact]
    public void EverySpriteLibraryIsTheGamesFieldOfThatNameAndAShippedPicture()
    {
        var game = new GameHarness().Game;
        var names = KivGame.LIB_SIZES.Select(l => l.name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        var fields = typeof(KivGame).GetFields(BindingFlags.Public | BindingFlags.Instance).Where(fi => fi.FieldType == typeof(KivLibSprite)).ToList();
        Assert.Equal(fields.Select(fi => fi.Name).OrderBy(n => n), names.Select(n => "m_lib_" + n).OrderBy(n => n));
        foreach (var l in KivGame.LIB_SIZES)
        {
            var lib = (KivLibSprite)typeof(KivGame).GetField("m_lib_" + l.name).GetValue(game);
            Assert.Equal((l.width, l.height, l.pivotX, l.pivotY), (lib.m_width, lib.m_height, lib.m_pivotX, lib.m_pivotY));
            Assert.Equal(l.path, lib.m_anims[0].m_paths[0]);
            Assert.True(File.Exists(Path.Combine(GameHarness.FindAssets(), "Textures", l.path + ".png")), l.path);
        }
    }
}
