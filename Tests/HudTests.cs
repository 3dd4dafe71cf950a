using Kiv.Platform;
using Kiv.Platform.Headless;

namespace Kiv.Tests;

/// <summary>The HUD of a level: what it says through a run, where it sits on every window shape, what it keeps clear of.</summary>
[Collection("game")]
public class HudTests
{
    // A star beside the hero in each puzzle's first row; the third puzzle's ladder B lands on a spike.
    const string Three = "$*#...#. ..=..... + ..$*#..# ....=... + ..#.$*.# .......~";
    // Ladder B wins, ladder A walks into the spike.
    const string B_WINS = "$#....#. ..~..=..";

    public static TheoryData<int, int> Windows => new()
    {
        { 540, 960 }, { 360, 640 }, { 1080, 2400 }, { 1920, 1080 }, { 2400, 1080 },
    };

    static List<string> Texts(KivGame g) => g.m_shown.m_items.Where(i => i.m_target == null).Select(i => i.m_text).ToList();

    /// <summary>The texts of the run's plate from left to right: the puzzle, the lives, the diamonds.</summary>
    static List<string> Run(KivGame g) => g.m_shown.m_items
        .Where(i => i.m_target == null && g.m_level.m_hud.m_rcRun.Contains(i.m_rc.CenterX(), i.m_rc.CenterY()))
        .OrderBy(i => i.m_rc.x).Select(i => i.m_text).ToList();

    /// <summary>The three star slots as drawn by the HUD alone: filled or not, and their width in canvas units.</summary>
    static List<(bool taken, float size)> Slots(LevelFixture f)
    {
        var hud = f.Level.m_hud;
        var draws = f.H.Record(hud.DrawOnCanvas);
        return draws.Sprites()
            .Where(s => (s.Texture == "item/star" || s.Texture == "item/star2") && hud.m_rcRun.Contains(s.Rc.CenterX(), s.Rc.CenterY()))
            .OrderBy(s => s.Rc.x)
            .Select(s => (s.Texture == "item/star", s.Rc.width))
            .ToList();
    }

    [Fact]
    public void TheHudFollowsARunThroughItsPuzzlesStarsHintAndRetry()
    {
        var f = new LevelFixture();
        // The fourth level, on the second floor, where a hint costs a diamond.
        f.Load(string.Join(" ++ ", Enumerable.Repeat(Three, 4)), 3);
        f.Game.m_save.m_diamonds = 2;
        f.UntilReady();
        f.H.Frame();
        var texts = Texts(f.Game);
        Assert.Contains("FLOOR 2", texts);
        Assert.Contains("LEVEL 4", texts);
        Assert.Equal(new[] { "PUZZLE 1/3", "5", "2" }, Run(f.Game));
        Assert.Equal(new[] { false, false, false }, Slots(f).Select(s => s.taken));

        f.H.Click(f.Level.m_rcHint);
        Assert.Equal(1, f.Game.m_save.m_diamonds);
        f.H.Frame();
        Assert.Equal(new[] { "PUZZLE 1/3", "5", "1" }, Run(f.Game));

        // Ladder B: the hero walks over the first star, and its slot fills with a pop that settles once the star has flown in.
        f.Click('B');
        f.FramesWhile(() => !(f.Level.m_stars[0] && f.Level.m_starFlight.Landed(0)));
        var sizes = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            f.H.Frame();
            sizes.Add(Slots(f)[0].size);
        }
        float rest = Slots(f)[1].size;
        Assert.True(sizes.Max() > rest * 1.4f, $"the slot swells only to {sizes.Max()} of {rest}");
        Assert.Equal(rest, sizes[^1], 2);
        Assert.Equal(new[] { true, false, false }, Slots(f).Select(s => s.taken));

        f.UntilReady();
        f.H.Frame();
        Assert.Equal(new[] { "PUZZLE 2/3", "5", "1" }, Run(f.Game));
        f.Play("AB");
        Assert.True(f.Level.IsFail());
        f.H.FramesUntil(() => f.Game.HasPopup());
        f.H.Click(f.Game.m_result.m_rcRetry);
        f.UntilReady();
        f.H.Frame();
        Assert.Equal(new[] { "PUZZLE 3/3", "4", "1" }, Run(f.Game));
        // The retry took back the third puzzle's star only.
        Assert.Equal(new[] { true, true, false }, Slots(f).Select(s => s.taken));
    }

    public static TheoryData<int, int, string, string, string> Titles => new()
    {
        // level (-1..-3: the daily tower's first to third), title, price
        { 0, 0, "FLOOR 1", "LEVEL 1", KivHud.PRICE_FREE },
        { 2, 0, "FLOOR 1", "LEVEL 3", KivHud.PRICE_FREE },
        { 3, 0, "FLOOR 2", "LEVEL 4", KivHud.PRICE_DIAMOND },
        { 59, 0, "FLOOR 20", "LEVEL 60", KivHud.PRICE_DIAMOND },
        { -2, 20261224, "DAILY 2/3", "12/24", KivHud.PRICE_DIAMOND },
    };

    [Theory]
    [MemberData(nameof(Titles))]
    public void TheTitleNamesTheLevelAndTheBulbShowsWhatTheHintThenCosts(int level, int date, string floor, string name, string price)
    {
        var f = new LevelFixture();
        f.Game.m_db = KivDb.Cut(string.Join("\n++\n", Enumerable.Repeat(LevelFixture.Text(B_WINS), 60)));
        if (level >= 0) f.Game.LoadLevel(level);
        else
        {
            f.Game.ToState(G.STATE_APP_LEVEL);
            f.Level.LoadDaily(f.Game.m_db[0], date, -level - 1);
        }
        f.UntilReady();
        f.Game.m_save.m_diamonds = 2;
        f.H.Frame();
        var texts = Texts(f.Game);
        Assert.Contains(floor, texts);
        Assert.Contains(name, texts);
        var hint = f.Level.m_hud.m_rcPrice;
        var shown = f.Game.m_shown.m_items.Single(i => i.m_target == null && hint.Contains(i.m_rc.CenterX(), i.m_rc.CenterY()));
        Assert.Equal(price, shown.m_text);

        // The price shown is the price paid.
        f.H.Click(f.Level.m_rcHint);
        Assert.Equal(1, f.Level.m_hintChoice);
        Assert.Equal(price == KivHud.PRICE_FREE ? 2 : 1, f.Game.m_save.m_diamonds);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void EveryTextOfTheHudFitsItsBoxOnTheCanvasOrInTheBars(int w, int h)
    {
        var harness = new GameHarness(w, h);
        harness.Frames(2);
        var g = harness.Game;
        bool bars = w * 16 > h * 9;
        Assert.Equal(bars, g.m_level.m_hud.m_inBars);
        // With the keyboard used last, then the pad, whose legend draws its buttons in place of the keys.
        foreach (bool pad in new[] { false, true })
        foreach (var (level, lives, diamonds) in new[] { (59, 5, 999), (0, 999, 0), (33, 0, 12) })
        {
            g.m_save.m_lives = lives;
            g.m_save.m_diamonds = diamonds;
            // Level 1 already won: its first steps' band, on the canvas by design, is not the HUD's.
            g.m_save.m_stars[0] = 3;
            g.LoadLevel(level);
            harness.FramesUntil(() => g.m_level.IsInputReady());
            if (pad) harness.Backend.Pad.Add(PadButton.North);
            var draws = harness.Record(() => harness.Frame());
            Assert.Equal(pad, G.m_input.m_padLast);
            var texts = g.m_shown.m_items.Where(i => i.m_target == null).ToList();
            Assert.True(texts.Count >= (bars ? pad ? 10 : 15 : 6), $"{w}x{h}, level {level + 1}: {texts.Count} texts");
            var window = g.m_rcWindow;
            foreach (var t in texts)
            {
                string what = $"{w}x{h}, level {level + 1}: \"{t.m_text}\" at {t.m_rc} in {t.m_box}";
                Assert.True(Inside(t.m_rc, t.m_box), what);
                Assert.True(Inside(t.m_box, window), what + " is off the window");
                Assert.Equal(t.m_text.ToUpperInvariant(), t.m_text);
                Assert.All(t.m_text, c => Assert.InRange(c, ' ', '~'));
                // On the canvas only the hint's price; everything else in the bars, clear of the canvas.
                bool onCanvas = Overlap(t.m_box, g.m_rcGame);
                Assert.True(!bars || !onCanvas || Inside(t.m_box, g.m_level.m_hud.m_rcPrice), what + " is on the canvas");
            }
            // The pad's buttons: each in the legend's area of the bar, beside its line's words.
            var legend = g.m_level.m_hud.m_rcLegend;
            var glyphs = draws.Where(d => d.Texture != null && d.Texture.Contains("game/pad_", StringComparison.Ordinal)).ToList();
            Assert.Equal(bars && pad ? 5 : 0, glyphs.Count);
            foreach (var d in glyphs)
            foreach (var rc in Quads(d, g))
            {
                string what = $"{w}x{h}, level {level + 1}: {d.Texture} at {rc}";
                Assert.True(Inside(rc, legend), what + $" leaves the legend {legend}");
                Assert.True(Inside(rc, window) && !Overlap(rc, g.m_rcGame), what + " is off the bar");
                Assert.DoesNotContain(texts, t => Overlap(t.m_rc, rc));
            }
        }
    }

    static bool Inside(Rec2 a, Rec2 b) =>
        a.x >= b.x - 0.05f && a.y >= b.y - 0.05f && a.Right() <= b.Right() + 0.05f && a.Bottom() <= b.Bottom() + 0.05f;

    static bool Overlap(Rec2 a, Rec2 b) =>
        a.x < b.Right() - 0.01f && b.x < a.Right() - 0.01f && a.y < b.Bottom() - 0.01f && b.y < a.Bottom() - 0.01f;

    /// <summary>Each quad of a draw as a canvas rectangle, whether it went into the canvas or into the window.</summary>
    static IEnumerable<Rec2> Quads(DrawRecord d, KivGame g)
    {
        float r = g.m_windowRatio, k = g.m_scaleClientToGame, ky = g.m_rcGame.height / g.m_rcClient.height;
        float X(float x) => d.Target == "window" ? ((x / r + 1) * g.m_windowWidth / 2 - g.m_rcClient.x) * k : (x / r + 1) * g.m_rcGame.width / 2;
        float Y(float y) => d.Target == "window" ? (1 - y) * g.m_windowHeight / 2 * ky : (1 - y) * g.m_rcGame.height / 2;
        for (int q = 0; q < d.Vertices.Length / 4; q++)
        {
            var a = d.World(4 * q);
            var b = d.World(4 * q + 2);
            float x0 = X(a.X), x1 = X(b.X), y0 = Y(a.Y), y1 = Y(b.Y);
            yield return new Rec2(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void NothingOfTheHudCoversTheChoiceButtonsOrTheHerosRow(int w, int h)
    {
        var harness = new GameHarness(w, h);
        harness.Frames(2);
        var g = harness.Game;
        var lv = g.m_level;
        var hud = lv.m_hud;
        int checkedRows = 0;
        foreach (int level in new[] { 0, 9, 33, 59 })
        {
            g.LoadLevel(level);
            // Each choice of the way ladder B takes, with a star just taken so its slot is at its widest.
            for (int choice = 0; choice < 12; choice++)
            {
                harness.FramesUntil(() => lv.IsInputReady() || lv.IsFail() || lv.IsSuccess());
                if (!lv.IsInputReady()) break;
                lv.m_stars[0] = true;
                harness.Frames(6);
                var draws = harness.Record(() => { hud.DrawOnCanvas(); hud.DrawInBars(); });
                Assert.NotEmpty(draws);
                // The hero's row reaches from 320 above its line (a tunnel) to 128 below it (a door).
                var keepClear = new List<(string, Rec2)>
                {
                    ("choice A", lv.m_rcChoiceA), ("choice B", lv.m_rcChoiceB),
                    ("button A", lv.m_spriteChoiceA.m_rc), ("button B", lv.m_spriteChoiceB.m_rc),
                    ("hero's row", new Rec2(0, G.LEVEL_Y - 320, g.m_rcGame.width, 320 + 128)),
                    ("hero", lv.m_spriteHero.m_rc),
                };
                foreach (var d in draws)
                foreach (var rc in Quads(d, g))
                {
                    foreach (var (what, clear) in keepClear)
                        Assert.False(Overlap(rc, clear), $"{w}x{h}, level {level + 1}: the HUD's {d.Texture} at {rc} covers the {what} at {clear}");
                    // In the bars nothing of it is on the canvas but the price under the bulb.
                    if (hud.m_inBars && d.Target == "window") Assert.False(Overlap(rc, g.m_rcGame), $"{w}x{h}: the HUD's {d.Texture} at {rc} is on the canvas");
                }
                checkedRows++;
                lv.m_stars[0] = false;
                lv.Move(lv.m_row.m_choiceB);
            }
        }
        Assert.True(checkedRows >= 8, $"only {checkedRows} rows checked");
    }

    [Fact]
    public void UnderAPopupOrWhileTheViewClosesInTheHudIsNotDrawn()
    {
        var f = new LevelFixture();
        f.Load(B_WINS);
        f.UntilReady();
        f.H.Frame();
        Assert.Contains("PUZZLE 1/1", Texts(f.Game));
        f.Game.ShowResult(G.RESULT_PAUSE);
        f.H.Frame();
        Assert.DoesNotContain("PUZZLE 1/1", Texts(f.Game));
        f.Game.ClosePopup();
        f.Click('A');
        f.FramesWhile(() => !f.Level.IsFail());
        f.H.Frame();
        Assert.DoesNotContain("PUZZLE 1/1", Texts(f.Game));
    }
}
