using Kiv.Platform;

namespace Kiv.Tests;

/// <summary>The prompts of a first game on level 1: the keys until the first choice, the chest once it comes.</summary>
[Collection("game")]
public class FirstStepsTests
{
    // One puzzle: A drops onto the last row, which walks to the exit and on down to the chest.
    const string TO_CHEST = "$#....#. ......=.";

    static bool Shows(GameHarness h, string text) => h.Game.m_shown.Texts.Any(t => t.m_text == text);

    /// <summary>Level (1-based) of the tower opened on the store, run until the hero waits at his first choice.</summary>
    static GameHarness InLevel(int level, MemoryPrefs prefs = null, int width = 540, int height = 960)
    {
        var h = Progress.Start(prefs, width: width, height: height);
        h.Game.LoadLevel(level - 1);
        h.FramesUntil(() => h.Game.m_level.IsInputReady());
        h.Frame();
        return h;
    }

    /// <summary>The puzzle as level 1 of a database of its own.</summary>
    static GameHarness InPuzzle(string rows, MemoryPrefs prefs = null, int width = 540, int height = 960)
    {
        var h = Progress.Start(prefs, width: width, height: height);
        h.Game.m_db = KivDb.Cut(LevelFixture.Text(rows));
        h.Game.LoadLevel(0);
        h.FramesUntil(() => h.Game.m_level.IsInputReady());
        h.Frame();
        return h;
    }

    [Theory]
    [InlineData(1, "", "", "1", true)]
    // won with a star, or with none (it opened level 2)
    [InlineData(1, "1", "", "1", false)]
    [InlineData(1, "", "11", "1", false)]
    // a save that bought floor 2 without winning level 1
    [InlineData(1, "0002", "1001", "11", true)]
    [InlineData(2, "", "", "1", false)]
    public void TheKeysAreToldAtTheFirstChoiceOfLevel1UntilItIsWon(int level, string stars, string levels, string floors, bool shown)
    {
        var h = InLevel(level, Progress.Store(("stars", stars), ("levels", levels), ("floors", floors)));
        Assert.Equal(shown, Shows(h, KivFirstSteps.CHOOSE));
        Assert.Equal(shown, Shows(h, KivFirstSteps.KEYS));
        Assert.False(Shows(h, KivFirstSteps.CHEST));
        // The prompt stops nothing: the choice buttons take a click as ever.
        Assert.True(h.Game.m_shown.Find("choice-a")?.m_off == false);
    }

    [Fact]
    public void TheKeysAreToldUntilTheFirstChoiceAndNotAgainAfterARestart()
    {
        var h = InLevel(1);
        var lv = h.Game.m_level;
        Assert.True(Shows(h, KivFirstSteps.CHOOSE));
        h.PressKey(Key.Left);
        Assert.True(lv.m_moving);
        h.Frame();
        Assert.False(Shows(h, KivFirstSteps.CHOOSE));
        h.FramesUntil(() => lv.IsInputReady());
        h.Frame();
        Assert.NotEqual(lv.GetFirstRow(), lv.m_row);
        Assert.False(Shows(h, KivFirstSteps.CHOOSE));
        h.PressKey(Key.R);
        h.Frame();
        Assert.Equal(lv.GetFirstRow(), lv.m_row);
        Assert.False(Shows(h, KivFirstSteps.CHOOSE));
    }

    [Fact]
    public void UnderAPopupThePromptStandsAside()
    {
        var h = InLevel(1);
        h.PressKey(Key.P);
        h.Frame();
        Assert.Equal("pause", h.Game.PopupName);
        Assert.False(Shows(h, KivFirstSteps.CHOOSE));
        h.PressKey(Key.Enter);
        h.Frame();
        Assert.True(Shows(h, KivFirstSteps.CHOOSE));
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("1", false)]
    public void TheChestIsToldFromTheDropTowardsItUntilTheResultOpens(string stars, bool told)
    {
        var h = InPuzzle(TO_CHEST, Progress.Store(("stars", stars)));
        var lv = h.Game.m_level;
        h.PressKey(Key.A);
        var frames = new List<(bool chest, bool keys, bool lastRow, bool falling, bool success, bool popup)>();
        for (int i = 0; i < 600 && !h.Game.HasPopup(); i++)
        {
            h.Frame();
            frames.Add((Shows(h, KivFirstSteps.CHEST), Shows(h, KivFirstSteps.CHOOSE), lv.m_row.m_isLastOfLevel, lv.m_timeFloor != 0,
                lv.IsSuccess(), h.Game.HasPopup()));
        }
        Assert.True(h.Game.m_result == h.Game.GetPopup(), "the level was not won");
        Assert.Equal(told, frames.Any(f => f.chest));
        Assert.DoesNotContain(frames, f => f.chest && f.popup);
        Assert.DoesNotContain(frames, f => f.chest && !f.success && !(f.lastRow && f.falling));
        if (told)
        {
            // From the first frame of the drop off the last puzzle, which shows the chest coming.
            Assert.True(frames.First(f => f.lastRow && f.falling).chest);
            Assert.All(frames.Where(f => f.success && !f.popup), f => Assert.True(f.chest));
        }
        Assert.DoesNotContain(frames, f => f.keys);
    }

    public static TheoryData<int, int> Windows => new() { { 540, 960 }, { 360, 640 }, { 1080, 2400 }, { 1920, 1080 }, { 2400, 1080 } };

    static bool Meet(Rec2 a, Rec2 b) => a.x < b.Right() && b.x < a.Right() && a.y < b.Bottom() && b.y < a.Bottom();

    [Theory]
    [MemberData(nameof(Windows))]
    public void ThePromptsFitTheirBandWhichCoversNeitherTheButtonsNorTheHerosRow(int width, int height)
    {
        var h = InPuzzle(TO_CHEST, width: width, height: height);
        var g = h.Game;
        var lv = g.m_level;
        var band = g.m_firstSteps.m_rcBand;
        Assert.True(Shows(h, KivFirstSteps.CHOOSE));
        Boxes.AssertTextsFit(h, band);
        // A choice button may stand on any column; the hero's row runs the canvas's width.
        var covered = new List<Rec2> { lv.m_rcSetting, lv.m_rcMenu, lv.m_rcHint, lv.m_spriteHero.m_rc, new(0, G.LEVEL_Y - 64, 1024, 128) };
        for (int c = 0; c < G.COL_COUNT; c++) covered.Add(new Rec2(c * G.ITEM_WIDTH, lv.m_rcChoiceA.y, lv.m_rcChoiceA.width, lv.m_rcChoiceA.height));
        foreach (var r in covered) Assert.False(Meet(band, r), $"the band {band} covers {r}");
        Assert.True(band.y >= g.m_rcSafe.y && band.Right() <= g.m_rcGame.width);

        h.PressKey(Key.A);
        h.FramesUntil(() => Shows(h, KivFirstSteps.CHEST));
        band = g.m_firstSteps.m_rcBand;
        Boxes.AssertTextsFit(h, band);
        foreach (var r in covered) Assert.False(Meet(band, r), $"the band {band} covers {r}");
        // The win doubles the view about canvas y 612, which brings the hero's head up to 2 * 476 - 612.
        Assert.True(band.Bottom() <= 2 * G.HERO_Y - 612, $"the band {band} covers the hero once the view closes in");
    }
}
