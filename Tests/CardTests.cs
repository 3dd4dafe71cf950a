/*
 * Checks when the cards about new things open, what a save keeps of them, and how they are drawn.
 * The tests start a harness game through Progress.Start, often on prefs seeded by Progress.Store,
 * then press keys, click or call Next to move through the cards. CardTests compares the cards seen
 * with the save's flags and the stored "cards" string, while CardDrawingTests reaches the cards
 * through the settings and compares a frame with the card's boxes. FirstLevels and CardsOf count
 * levels from 1, but LoadLevel, m_db and HasWon count from 0. Boxes holds the check that laid-out
 * texts stay inside their boxes.
 */
using Kiv.Platform;

namespace Kiv.Tests;

/// <summary>The cards about new things: which level opens which, once, what a save already knows, and "how to play".</summary>
[Collection("game")]
public class CardTests
{
    /// <summary>A player's game (cards on) started on the store and run to the map.</summary>
    static GameHarness Player(MemoryPrefs prefs = null)
    {
        // A plain Progress.Start leaves Tutorial off, and loading a level then opens no card, so
        // the switch has to be set before the first LoadLevel.
        var h = Progress.Start(prefs);
        h.Backend.App.Tutorial = true;
        return h;
    }

    /// <summary>Opens the level (1-based) from the map, reads every card it opens with Enter, and goes back to the map.</summary>
    static List<int> CardsOf(GameHarness h, int level)
    {
        var g = h.Game;
        g.LoadLevel(level - 1);
        var read = new List<int>();
        while (g.GetPopup() == g.m_card)
        {
            // This bound turns a card that Enter fails to move on into a failed test instead of an
            // endless loop.
            Assert.True(read.Count < KivCard.ALL, "the cards never end");
            read.Add(g.m_card.Card);
            h.PressKey(Key.Enter);
        }
        // Once the last card is read the level must be playable with nothing on top. Only then
        // does a single back key lead to the map, which leaves the game ready for the next call.
        Assert.Equal(G.STATE_LEVEL_PLAY, g.m_level.m_state);
        Assert.False(g.HasPopup());
        h.BackKey();
        return read;
    }

    // The first level of the tower that holds each thing.
    public static TheoryData<int, int> FirstLevels => new()
    {
        { KivCard.STAR, 1 }, { KivCard.SPIKE, 2 }, { KivCard.MONSTER, 7 }, { KivCard.DOOR, 10 }, { KivCard.SLAB_DOOR, 10 },
        { KivCard.GUARD, 13 }, { KivCard.SLAB_GUARD, 16 }, { KivCard.SLAB_MONSTER, 19 }, { KivCard.TUNNEL, 22 },
        { KivCard.SLAB_TUNNEL, 25 },
    };

    [Theory]
    [MemberData(nameof(FirstLevels))]
    public void EachCardOpensBeforeTheFirstLevelHoldingItAndNeverAgain(int card, int level)
    {
        // One game walks through the whole tower, so the flags set in earlier levels carry over. A
        // card that opened a second time would add a second level to the list and fail the
        // comparison.
        var h = Player();
        var opened = new List<int>();
        for (int l = 1; l <= G.LEVEL_COUNT; l++)
            if (CardsOf(h, l).Contains(card)) opened.Add(l);
        Assert.Equal(new[] { level }, opened);
        Assert.True(h.Save().m_cards[card]);
        // The mask has one bit per card. DOOR is flag 3, so the mask of level 10, at index 9, must
        // contain 1 << 3 = 8; other bits may be set too, which is why the mask is cut down to this
        // one first.
        Assert.Equal(KivCard.Mask(h.Game.m_db[level - 1]) & (1 << card), 1 << card);
    }

    [Fact]
    public void ALevelWithTwoNewThingsOpensTheirCardsInTheTowersOrderAndKeepsEachAtOnce()
    {
        // Three flags are already set, so of the things in level 10 only the door and its slab are
        // still new.
        var h = Player(Progress.Store(("cards", "111")));
        var g = h.Game;
        // The count is taken after the start, so that the difference below covers just the click
        // on the first card.
        int saves = h.Prefs().SaveCount;
        g.LoadLevel(9);
        Assert.Equal(KivCard.DOOR, g.m_card.Card);
        Assert.Equal(KivPopupCard.LABEL_NEXT, g.m_card.Label);
        h.Click(g.m_card.m_rcButton);
        // The first card is stored while the second is still open: flag 3 turns to 1 and flag 4
        // stays 0 until its own card is read. Quitting between the two would lose nothing already
        // read.
        Assert.Equal("1111000000", h.Prefs().GetString("cards"));
        Assert.Equal(saves + 1, h.Prefs().SaveCount);
        Assert.Equal(KivCard.SLAB_DOOR, g.m_card.Card);
        Assert.Equal(KivPopupCard.LABEL_PLAY, g.m_card.Label);
        // The level waits under the cards: no choice is taken while one is open.
        h.PressKey(Key.A);
        Assert.Equal(KivCard.SLAB_DOOR, g.m_card.Card);
        Assert.Equal(g.m_level.GetFirstRow(), g.m_level.m_row);
        // Space reads a card just as Enter and the button do, and reading the last one hands input
        // back to the level.
        h.PressKey(Key.Space);
        Assert.False(g.HasPopup());
        Assert.Equal("1111100000", h.Prefs().GetString("cards"));
        Assert.True(g.m_level.IsInputReady());
    }

    [Fact]
    public void LeavingByEscapeReadsNothingAndTheCardComesBack()
    {
        var h = Player();
        Assert.Equal(new[] { KivCard.STAR }, CardsOf(h, 1));
        h.Game.LoadLevel(1);
        Assert.Equal(KivCard.SPIKE, h.Game.m_card.Card);
        // One back key leaves the card and the level together, unlike settings opened over a
        // level, where the first press closes the popup and the level stays. The flag is set by
        // reading alone, so the second visit must show the same card.
        h.BackKey();
        Assert.Equal(G.STATE_APP_MAP, h.Game.m_state);
        Assert.False(h.Save().m_cards[KivCard.SPIKE]);
        Assert.Equal(new[] { KivCard.SPIKE }, CardsOf(h, 2));
    }

    [Theory]
    [MemberData(nameof(FirstLevels))]
    public void ASaveThatWonTheFirstLevelHoldingAThingNeverSeesItsCard(int card, int level)
    {
        // Won with one star: the save knows every card of that level, and of no other.
        var stars = new string('0', level - 1) + "1";
        // Only the stars are seeded and the "cards" key is absent, so the flags have to be worked
        // out from the level won. For level 7 the string is "0000001".
        var h = Player(Progress.Store(("stars", stars)));
        Assert.True(h.Save().m_cards[card]);
        Assert.Empty(CardsOf(h, level));
        // This compares the flags in both directions: a bit in the level's mask needs a set flag,
        // and a missing bit an unset one. Earlier levels have 0 stars here and so add nothing.
        for (int c = 0; c < KivCard.COUNT; c++)
            Assert.Equal((KivCard.Mask(h.Game.m_db[level - 1]) & (1 << c)) != 0, h.Save().m_cards[c]);
    }

    [Fact]
    public void HowToPlayShowsTheFirstStepsThenEveryCardInOrderAndChangesNoProgress()
    {
        var h = Player();
        var g = h.Game;
        g.ShowSetting();
        h.Frame();
        // Opening the settings comes before this count, so a save made by that step could not be
        // mistaken for one made by the cards.
        int saves = h.Prefs().SaveCount;
        h.Click(g.m_setting.m_rcHowTo);
        var shown = new List<int>();
        var labels = new List<string>();
        while (g.GetPopup() == g.m_card)
        {
            Assert.True(shown.Count < KivCard.ALL, "the cards never end");
            shown.Add(g.m_card.Card);
            labels.Add(g.m_card.Label);
            // The settings stay directly under the card in the popup stack, which is what lets the
            // last card fall back to them rather than to the bare map.
            Assert.Same(g.m_setting, g.m_popups[^2]);
            h.Click(g.m_card.m_rcButton);
        }
        Assert.Equal(new[] { KivCard.FIRST_STEPS }.Concat(Enumerable.Range(0, KivCard.COUNT)), shown);
        // The first steps and the ten cards make eleven pages: ten labelled NEXT, then one
        // labelled CLOSE.
        Assert.Equal(Enumerable.Repeat(KivPopupCard.LABEL_NEXT, KivCard.COUNT).Append(KivPopupCard.LABEL_CLOSE), labels);
        Assert.Same(g.m_setting, g.GetPopup());
        Assert.Equal(saves, h.Prefs().SaveCount);
        Assert.DoesNotContain(true, h.Save().m_cards);
        // A level's cards still come before it.
        h.Click(g.m_setting.m_rcClose);
        Assert.Equal(new[] { KivCard.STAR }, CardsOf(h, 1));
    }

    [Fact]
    public void ARunWithoutCardsOpensNone()
    {
        // This start skips Player, so the switch keeps its default. Loading a level must then
        // neither open a card nor mark one as read, or a later run with cards on would miss it.
        var h = Progress.Start();
        Assert.False(h.Backend.App.Tutorial);
        h.Game.LoadLevel(33);
        h.Frame();
        Assert.False(h.Game.HasPopup());
        Assert.True(h.Game.m_level.IsInputReady());
        Assert.DoesNotContain(true, h.Save().m_cards);
    }

    [Fact]
    public void ADailyLevelOpensTheCardsOfWhatItHoldsToo()
    {
        // Nine flags are set and only the last is not, so the one card that can open is
        // SLAB_TUNNEL, at index 9.
        var h = Player(Progress.Store(("cards", "1111111110")));
        var g = h.Game;
        // The daily database is replaced by a single level cut from text, so the card can come
        // only from what that level holds and not from the tower.
        g.m_daily.m_db = KivDb.Cut(LevelFixture.Text("$#....#. .#.1.1.. .T..=..."));
        g.m_daily.m_date = KivDaily.Today();
        g.LoadDaily(0);
        Assert.Equal(KivCard.SLAB_TUNNEL, g.m_card.Card);
    }

    // The progress keeps one flag per card; what cannot be read is a card not read, and the rest is kept.
    [Theory]
    [InlineData(null, "0000000000")]
    [InlineData("", "0000000000")]
    [InlineData("01", "0100000000")]
    [InlineData("1x1?11", "1010110000")]
    [InlineData("111111111111111", "1111111111")]
    public void TheCardsReadAreStoredUnderTheirOwnKeyAndReadBack(string stored, string read)
    {
        // A null row leaves the key out of the store, while the empty row stores an empty string;
        // both must read as ten unset flags. In "1x1?11" the x and the ? count as 0 without
        // shifting their neighbours, and the missing tail is filled with 0. Fifteen characters are
        // cut to ten.
        var prefs = stored == null ? Progress.Store() : Progress.Store(("cards", stored));
        var h = Progress.Start(prefs);
        Assert.Equal(read, string.Concat(h.Save().m_cards.Select(c => c ? '1' : '0')));
        h.Save().m_cards[9] = true;
        h.Save().Serialize();
        // Setting the last flag proves that writing keeps the others and fills the full length:
        // "01" is read as "0100000000" and written as "0100000001".
        string written = read[..9] + "1";
        Assert.Equal(written, prefs.GetString("cards"));
        Assert.Equal(written, string.Concat(Progress.Start(prefs).Save().m_cards.Select(c => c ? '1' : '0')));
    }

    // A level counts as won by its stars, or by the level it opened; a floor's first level also opens when
    // the floor is bought, so that one tells only while its floor is locked.
    [Theory]
    [InlineData("", "1", "1", 0, false)]
    [InlineData("1", "1", "1", 0, true)]
    [InlineData("", "11", "1", 0, true)]
    [InlineData("", "11", "1", 1, false)]
    [InlineData("", "1111", "1", 2, true)]
    [InlineData("", "1111", "11", 2, false)]
    [InlineData("003", "1111", "11", 2, true)]
    [InlineData("", "1001", "11", 0, false)]
    public void AWonLevelIsToldByItsStarsOrTheLevelItOpened(string stars, string levels, string floors, int level, bool won)
    {
        // With levels "1111", level 2 is followed by level 3, the first of the second floor. With
        // floors "1" that floor is locked, so only a win can have opened level 3 and the answer is
        // true. With floors "11" it proves nothing, and the answer is false unless level 2 has
        // stars, as in "003". In "1001" level 1 is closed, so the later open level does not help
        // level 0.
        var h = Progress.Start(Progress.Store(("stars", stars), ("levels", levels), ("floors", floors)));
        Assert.Equal(won, h.Save().HasWon(level));
    }

    [Fact]
    public void TheLastLevelIsWonOnlyByItsStars()
    {
        // All 60 levels are open, but index 59 has no level after it that could tell of a win.
        // Index 58 has one, and so counts as won without stars.
        var h = Progress.Start(Progress.Store(("levels", new string('1', 60))));
        Assert.False(h.Save().HasWon(59));
        Assert.True(h.Save().HasWon(58));
        h.Save().m_stars[59] = 1;
        Assert.True(h.Save().HasWon(59));
    }
}

/// <summary>What a card shows, and that every card, its button and the settings' new entry fit every window.</summary>
[Collection("game")]
public class CardDrawingTests
{
    /// <summary>"How to play" opened from the map's settings and read up to the card given.</summary>
    static GameHarness At(int card, int width = 540, int height = 960)
    {
        var h = Progress.Start(width: width, height: height);
        var g = h.Game;
        g.ShowSetting();
        h.Frame();
        // The settings open the cards even though Tutorial is off here. FIRST_STEPS comes first
        // and needs no step, STAR needs one Next.
        h.Click(g.m_setting.m_rcHowTo);
        while (g.m_card.Card != card) g.m_card.Next();
        h.Frame();
        return h;
    }

    [Theory]
    [InlineData(KivCard.STAR, "item/star item/star item/star")]
    [InlineData(KivCard.SPIKE, "platform/spike platform/spike")]
    [InlineData(KivCard.MONSTER, "monster/back monster/dir")]
    [InlineData(KivCard.DOOR, "platform/door")]
    [InlineData(KivCard.SLAB_DOOR, "platform/slab_on platform/icon_door platform/door")]
    [InlineData(KivCard.GUARD, "guard/stop guard/arrow_move")]
    [InlineData(KivCard.SLAB_GUARD, "platform/slab_on platform/icon_guard guard/stop")]
    [InlineData(KivCard.SLAB_MONSTER, "platform/slab_on platform/icon_monster monster/back monster/dir")]
    [InlineData(KivCard.TUNNEL, "platform/tunnel platform/tunnel")]
    [InlineData(KivCard.SLAB_TUNNEL, "platform/slab_on platform/icon_tunnel platform/tunnel platform/tunnel2")]
    [InlineData(KivCard.FIRST_STEPS, "platform/ladder game/a platform/ladder game/b item/chest")]
    public void ACardShowsItsPiecesAboveItsTextItsNameInTheHeadAndOneButton(int card, string pieces)
    {
        var h = At(card);
        var c = h.Game.m_card;
        var draws = h.NextFrame().TopPopup();
        var texts = draws.Texts();
        // The frame's last draw puts the finished canvas on the window.
        var sprites = draws.Sprites().Where(s => !s.Texture.StartsWith("rt", StringComparison.Ordinal)).ToList();
        // The button is told from the picture by texture name, so a card whose picture used
        // game/play or game/close would break this split.
        var button = sprites.Where(s => s.Texture is "game/play" or "game/close").ToList();
        // Except yields distinct entries, so the three stars remain three only because their draws
        // differ from one another.
        var picture = sprites.Except(button).ToList();

        Assert.Equal(pieces.Split(' '), picture.Select(s => s.Texture));
        var lines = texts.Where(t => t.Y > c.m_rcText.y && t.Y < c.m_rcText.Bottom()).ToList();
        // Spaces are taken out of the expected text because the drawn pieces carry none; the
        // joined lines then have to match whatever the line breaks are.
        Assert.Equal(KivCard.TEXTS[card].Replace(" ", ""), string.Concat(lines.Select(t => t.Text)));
        Assert.All(lines, t => Assert.Equal(KivPopupCard.TEXT_SCALE, t.Scale, 2));
        // A text's Y is its middle, so half the scaled font height is subtracted to get the top of
        // the first line, the limit for the picture.
        float textTop = lines.Min(t => t.Y) - KivFont.HEIGHT * KivPopupCard.TEXT_SCALE / 2;
        // A tunnel's picture is empty at its top, which may reach into the head.
        foreach (var s in picture)
            Assert.True(s.Rc.x >= c.m_rcBody.x && s.Rc.Right() <= c.m_rcBody.Right() && s.Rc.y >= c.m_rcAll.y && s.Rc.Bottom() <= textTop,
                $"{s.Texture} at {s.Rc} leaves the picture's place above the text at {textTop}");

        texts.Single(KivCard.NAMES[card].Replace(" ", "")).At(512, c.m_rcHead.CenterY(), c.m_captionScale);
        // The draws hold the name without spaces, while the list of shown texts keeps it whole,
        // with the head as its box.
        Assert.Contains(h.Game.m_shown.Texts, t => t.m_text == KivCard.NAMES[card] && t.m_box.Equals(c.m_rcHead));
        // FIRST_STEPS is numbered outside the cards' run but is shown first, so it gets NEXT like
        // the others; CLOSE belongs to the card at COUNT - 1.
        bool last = card == KivCard.COUNT - 1;
        Assert.Equal(last ? "game/close" : "game/play", Assert.Single(button).Texture);
        texts.Single(last ? "CLOSE" : "NEXT").At(c.m_rcButton.CenterX(), c.m_rcButton.Bottom() + 32, 0.8f);
        // The button must be the last target the frame registers, and its target name follows the
        // same split as its picture.
        Assert.Equal(c.m_rcButton, h.Game.m_shown.Targets.Last().m_rc);
        Assert.Equal(last ? "close" : "play", h.Game.m_shown.Targets.Last().m_target);
    }

    [Fact]
    public void EveryWordOfTheCardsAndPromptsIsInCapitalsTheFontHas()
    {
        var h = Progress.Start();
        var words = KivCard.NAMES.Concat(KivCard.TEXTS).Concat(new[]
        {
            KivPopupCard.LABEL_PLAY, KivPopupCard.LABEL_NEXT, KivPopupCard.LABEL_CLOSE, KivPopupSetting.HOW_TO_PLAY,
            KivFirstSteps.CHOOSE, KivFirstSteps.KEYS, KivFirstSteps.CHEST,
        });
        Assert.Equal(KivCard.ALL, KivCard.NAMES.Length);
        Assert.Equal(KivCard.ALL, KivCard.TEXTS.Length);
        // A space needs no entry in the font table. Digits and punctuation pass if the table has
        // them, since only lower-case letters are refused.
        foreach (var w in words)
            Assert.True(w.All(ch => ch == ' ' || (h.Game.m_font.m_table.ContainsKey(ch) && !char.IsLower(ch))), $"'{w}' has a letter the font lacks or a small one");
    }

    [Theory]
    [MemberData(nameof(TextFitTests.WindowsAndSizes), MemberType = typeof(TextFitTests))]
    public void EveryCardAndTheHowToPlayEntryFitTheirBoxesOnEveryWindow(int width, int height, int size)
    {
        var h = Progress.Start(width: width, height: height);
        // The text size is set before the settings open, so that they and the cards are laid out
        // with it.
        h.Game.m_save.m_textSize = size;
        var g = h.Game;
        g.ShowSetting();
        h.Frame();
        var s = g.m_setting;
        // The region ends 64 units below the button to take in the label drawn under it.
        Boxes.AssertTextsFit(h, new Rec2(s.m_rcAll.x, s.m_rcAll.y, s.m_rcAll.width, s.m_rcHowTo.Bottom() + 64 - s.m_rcAll.y));
        Assert.True(s.m_rcHowTo.Bottom() + 64 <= g.m_rcSafe.Bottom(), $"{s.m_rcHowTo} and its label leave the safe area");
        // Two rectangles overlap only if they do so on both axes, so all four comparisons must
        // hold; edges that merely touch are allowed.
        Assert.False(s.m_rcHowTo.x < s.m_rcClose.Right() && s.m_rcClose.x < s.m_rcHowTo.Right()
            && s.m_rcHowTo.y < s.m_rcClose.Bottom() && s.m_rcClose.y < s.m_rcHowTo.Bottom(), "how to play overlaps the close button");
        Assert.NotNull(g.m_shown.Find("how-to-play"));

        h.Click(s.m_rcHowTo);
        var c = g.m_card;
        // ALL steps are one more than the moves between the pages: the last Next closes the card,
        // which leaves the settings on top.
        for (int i = 0; i < KivCard.ALL; i++)
        {
            h.Frame();
            Assert.True(c.TextFits(), KivCard.NAMES[c.Card]);
            Boxes.AssertTextsFit(h, c.m_rcAll);
            Assert.True(c.m_rcAll.y >= g.m_rcSafe.y && c.m_rcButton.Bottom() + 64 <= c.m_rcAll.Bottom(), $"{KivCard.NAMES[c.Card]} leaves its panel or the safe area");
            c.Next();
        }
        Assert.Same(s, g.GetPopup());
    }
}

/// <summary>Checks on what the last frame showed.</summary>
public static class Boxes
{
    /// <summary>Every text laid out in a box that meets the region lies inside that box.</summary>
    public static void AssertTextsFit(GameHarness h, Rec2 region)
    {
        int n = 0;
        foreach (var t in h.Game.m_shown.Texts)
        {
            var b0 = t.m_box;
            // A box that only touches the region's edge is skipped: one ending at x = 100 does not
            // meet a region starting at 100.
            if (b0.x >= region.Right() || region.x >= b0.Right() || b0.y >= region.Bottom() || region.y >= b0.Bottom()) continue;
            n++;
            var r = t.m_rc;
            var b = t.m_box;
            // Half a unit of slack on each side absorbs rounding in the measured text.
            Assert.True(r.x >= b.x - 0.5f && r.Right() <= b.Right() + 0.5f && r.y >= b.y - 0.5f && r.Bottom() <= b.Bottom() + 0.5f,
                $"'{t.m_text}' at {r} leaves its box {b}");
        }
        // Without this a region that meets no text would pass without having checked anything.
        Assert.True(n > 0, $"no text in {region}");
    }
}
