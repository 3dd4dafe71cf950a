namespace Kiv.Tests;

/// <summary>Every text of the popups and messages stays in its box and inside its panel's frame, at every window shape.</summary>
[Collection("game")]
public class TextFitTests
{
    public static TheoryData<int, int> Windows => new() { { 540, 960 }, { 360, 640 }, { 1080, 2400 }, { 1920, 1080 }, { 2400, 1080 } };

    /// <summary>Each window shape at each text size.</summary>
    public static TheoryData<int, int, int> WindowsAndSizes
    {
        get
        {
            var data = new TheoryData<int, int, int>();
            foreach (var w in Windows)
                for (int size = KivTextSize.NORMAL; size <= KivTextSize.LARGER; size++) data.Add((int)w[0], (int)w[1], size);
            return data;
        }
    }

    static GameHarness Start(Kiv.Platform.MemoryPrefs prefs, int width, int height, int size)
    {
        var h = Progress.Start(prefs, width: width, height: height);
        h.Game.m_save.m_textSize = size;
        h.Frame();
        return h;
    }

    /// <summary>Every message the game shows: the hint's three, the shops' two and the progress notices.</summary>
    static readonly string[] s_messages = new[]
    {
        KivLevel.HINT_NO_WAY, KivLevel.HINT_NO_DIAMOND, KivLevel.HINT_TOO_BIG, KivPopupShop.NO_DIAMONDS, KivPopupShopLife.FULL,
    }.Concat(KivNotice.ALL).ToArray();

    static void Inside(Rec2 inner, Rec2 outer, string what) =>
        Assert.True(inner.x >= outer.x - 0.5f && inner.y >= outer.y - 0.5f && inner.Right() <= outer.Right() + 0.5f && inner.Bottom() <= outer.Bottom() + 0.5f,
            $"'{what}' at {inner.x},{inner.y} {inner.width}x{inner.height} leaves {outer.x},{outer.y} {outer.width}x{outer.height}");

    /// <summary>What the top popup showed last frame, its caption first; what lies under it comes before.</summary>
    static List<KivShown.Item> PopupItems(GameHarness h)
    {
        var items = h.Game.m_shown.m_items;
        int caption = items.FindLastIndex(t => t.m_target == null && t.m_text == h.Game.GetPopup().m_caption);
        Assert.True(caption >= 0, "no caption drawn");
        return items.Skip(caption).ToList();
    }

    static List<KivShown.Item> PopupTexts(GameHarness h) => PopupItems(h).Where(t => t.m_target == null).ToList();

    static Rec2 Wider(Rec2 r, float by) => new(r.x - by, r.y, r.width + 2 * by, r.height);

    static bool Overlap(Rec2 a, Rec2 b) => a.x < b.Right() - 0.5f && b.x < a.Right() - 0.5f && a.y < b.Bottom() - 0.5f && b.y < a.Bottom() - 0.5f;

    /// <summary>Capitals, digits and signs the font draws.</summary>
    static void Printable(KivGame game, string text)
    {
        foreach (char c in text)
            Assert.True(c == ' ' || (c > ' ' && c < 127 && !char.IsLower(c) && game.m_font.m_table.ContainsKey(c)), $"'{c}' in '{text}'");
    }

    [Theory]
    [MemberData(nameof(WindowsAndSizes))]
    public void EveryMessageFitsInsideTheFrameShrinkingOnlyWhenItMust(int width, int height, int size)
    {
        var h = Start(null, width, height, size);
        var m = h.Game.m_message;
        float k = KivTextSize.Scale(size);
        foreach (var text in s_messages)
        {
            Printable(h.Game, text);
            h.Game.ShowMessage(text);
            h.Frame();
            Assert.True(m.TextFits(), text);
            Assert.InRange(m.m_textScale * k, KivPopupMsg.MIN_SCALE - 0.001f, KivPopupMsg.TEXT_SCALE * k);
            var lines = PopupTexts(h).Skip(1).ToList();
            Assert.Equal(text.Replace(" ", ""), string.Concat(lines.Select(l => l.m_text)).Replace(" ", ""));
            foreach (var line in lines) Inside(line.m_rc, m.Inside, line.m_text);
            h.Game.ClosePopup();
        }
        if (size != KivTextSize.NORMAL) return;
        // The hint's price was the one too long for the panel; the short ones keep their size.
        h.Game.ShowMessage(KivLevel.HINT_NO_DIAMOND);
        h.Frame();
        Assert.True(m.m_textScale < KivPopupMsg.TEXT_SCALE);
        h.Game.ClosePopup();
        h.Game.ShowMessage(KivPopupShop.NO_DIAMONDS);
        h.Frame();
        Assert.Equal(KivPopupMsg.TEXT_SCALE, m.m_textScale);
    }

    [Theory]
    // A word too long for the row stands on a line of its own, no empty line is drawn, and the text shrinks until it fits.
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZABCD", 1)]
    [InlineData("GO ABCDEFGHIJKLMNOPQRSTUVWXYZABCD NOW", 3)]
    public void AWordWiderThanThePanelShrinksTheTextInsteadOfCrossingTheFrame(string text, int lines)
    {
        var h = Progress.Start();
        var m = h.Game.m_message;
        h.Game.ShowMessage(text);
        h.Frame();
        var shown = PopupTexts(h).Skip(1).ToList();
        Assert.Equal(lines, shown.Count);
        Assert.DoesNotContain(shown, t => t.m_text.Length == 0);
        Assert.True(m.m_textScale < KivPopupMsg.TEXT_SCALE);
        Assert.True(m.TextFits());
        foreach (var line in shown) Inside(line.m_rc, m.Inside, line.m_text);
    }

    /// <summary>Opens a popup over level 1 the way play would, and draws it.</summary>
    static KivPopup Open(GameHarness h, string popup)
    {
        var g = h.Game;
        switch (popup)
        {
            case "floor-shop":
                g.ShowLockerShop();
                break;
            case "success":
                g.LoadLevel(0);
                h.Frame();
                g.ShowResult(G.RESULT_SUCCESS);
                break;
            default:
                g.LoadLevel(0);
                h.Frame();
                g.m_level.m_failure.m_cause = KivFailure.CAUSE_GUARD_CAUGHT;
                g.ShowResult(popup == "fail" ? G.RESULT_FAIL : G.RESULT_PAUSE);
                break;
        }
        h.Frame();
        return g.GetPopup();
    }

    [Theory]
    [MemberData(nameof(WindowsAndSizes))]
    public void ThePopupsTextsAndLabelsFitTheirBoxesAndTheFrameWithoutMeeting(int width, int height, int size)
    {
        foreach (var name in new[] { "pause", "fail", "success", "floor-shop" })
        {
            var h = Start(null, width, height, size);
            var popup = Open(h, name);
            Assert.Equal(name, popup.Name);
            var texts = PopupTexts(h);
            Assert.True(texts.Count >= 3, name);
            for (int i = 0; i < texts.Count; i++)
            {
                var t = texts[i];
                Printable(h.Game, t.m_text);
                Inside(t.m_rc, t.m_box, t.m_text);
                Inside(t.m_rc, h.Game.m_rcGame, t.m_text);
                if (t.m_text == popup.m_caption) Inside(t.m_rc, popup.m_rcHead, t.m_text);
                // The diamonds a win counts into stand on their own plate, where the HUD shows them.
                else if (name == "success" && t.m_rc.Bottom() <= popup.m_rcAll.y) Inside(t.m_rc, h.Game.m_level.m_hud.CounterPlate(), t.m_text);
                // The success popup's labels stand under the panel, with their buttons.
                else if (name == "success") Assert.True(t.m_rc.y >= popup.m_rcAll.Bottom(), t.m_text);
                else Inside(t.m_rc, popup.Inside, t.m_text);
                for (int j = 0; j < i; j++) Assert.False(Overlap(t.m_rc, texts[j].m_rc), $"{name}: '{t.m_text}' over '{texts[j].m_text}'");
                // Labels side by side keep a gap, or two read as one word.
                for (int j = 0; j < i; j++)
                    if (Overlap(Wider(t.m_rc, 6), texts[j].m_rc)) Assert.Fail($"{name}: '{t.m_text}' touches '{texts[j].m_text}'");
                foreach (var target in PopupItems(h).Where(t => t.m_target != null)) Assert.False(Overlap(t.m_rc, target.m_rc), $"{name}: '{t.m_text}' over {target.m_target}");
            }
        }
    }

    [Fact]
    public void ThePopupsLabelTheirButtonsAndTheShopSaysItsRuleAndItsGrid()
    {
        string[] Words(GameHarness h) => PopupTexts(h).Select(t => t.m_text).ToArray();
        var h = Progress.Start(Progress.Store(("floors", "11"), ("levels", "111111"), ("stars", "000331")));
        Open(h, "pause");
        Assert.Equal(new[] { "PAUSE", "RETRY PUZZLE", "HOME", "RESTART", "LEVEL", "PLAY" }, Words(h));
        h.Game.ClosePopup();
        Open(h, "fail");
        Assert.Equal(new[] { "FAIL!", "THE GUARD CAUGHT YOU", "RETRY PUZZLE", "HOME", "RESTART", "LEVEL" }, Words(h));
        h.Game.ClosePopup();
        Open(h, "floor-shop");
        // Floor 3 is on sale for the two stars floor 2 still misses.
        Assert.Equal(new[] { "FLOOR 3", "STARS OF FLOOR 2", "2 DIAMONDS FOR EACH", "MISSING STAR", "4 X", "UNLOCK" }, Words(h));
        Assert.Equal(4, h.Game.m_shopLocker.GetPrice());
    }

    /// <summary>The texts of the frame drawn last that stick out of their boxes, as lines to read.</summary>
    public static List<string> Outside(GameHarness h, string where)
    {
        const float Slack = 0.5f;
        var bad = new List<string>();
        foreach (var t in h.Game.m_shown.Texts)
        {
            Rec2 r = t.m_rc, b = t.m_box;
            if (r.x < b.x - Slack || r.y < b.y - Slack || r.Right() > b.Right() + Slack || r.Bottom() > b.Bottom() + Slack)
                bad.Add($"{where}: \"{t.m_text}\" at {r.x:0} {r.y:0} {r.width:0}x{r.height:0} outside {b.x:0} {b.y:0} {b.width:0}x{b.height:0}");
        }
        return bad;
    }

    [Theory]
    [MemberData(nameof(WindowsAndSizes))]
    public void EveryScreenAndPopupKeepsItsTextsInTheirBoxes(int width, int height, int size)
    {
        var h = Start(Progress.Store(("diamonds", 12345), ("stars", "333231")), width, height, size);
        var bad = EveryScreenOutside(h);
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    /// <summary>The texts out of their boxes on the map, its popups, the notices, a level and its results, as lines to read.</summary>
    public static List<string> EveryScreenOutside(GameHarness h)
    {
        var game = h.Game;
        var bad = new List<string>();
        void Check(string where)
        {
            h.Frames(3);
            bad.AddRange(Outside(h, where));
        }

        Check("map");
        Assert.Contains(game.m_shown.Texts, t => t.m_text == KivText.Get("map.daily"));
        // The daily door's four lines stand apart however large they are: a line's box may take no more of the
        // next one's than the empty band over the capitals and under the baseline, a quarter of its height, as
        // the normal size has it.
        var door = game.m_shown.Texts.Where(t => t.m_box.x == game.m_map.m_rcDaily.x && t.m_box.y == game.m_map.m_rcDaily.y).OrderBy(t => t.m_rc.y).ToList();
        Assert.Equal(4, door.Count);
        for (int i = 1; i < door.Count; i++)
            if (door[i - 1].m_rc.Bottom() - door[i].m_rc.y > 0.25f * door[i].m_rc.height)
                bad.Add($"map: '{door[i].m_text}' over '{door[i - 1].m_text}' on the daily door");
        foreach (var (name, open) in new (string, Action)[]
        {
            ("setting", game.ShowSetting), ("life shop", game.ShowLifeShop), ("floor shop", game.ShowLockerShop),
        })
        {
            open();
            Check(name);
            game.ClosePopup(true);
        }
        foreach (var text in KivNotice.ALL)
        {
            game.ShowMessage(text);
            Check("message " + text);
            game.ClosePopup(true);
        }

        game.LoadLevel(0);
        Check("level");
        foreach (var result in new[] { G.RESULT_PAUSE, G.RESULT_FAIL, G.RESULT_SUCCESS })
        {
            game.ShowResult(result);
            h.Frames(120);
            Check("result " + result);
            game.ClosePopup(true);
        }
        return bad;
    }
}

[Collection("game")]
public class TextSizeTests
{
    /// <summary>Each text of the frame drawn last by its words, with its height; a text shown twice keeps its first.</summary>
    static Dictionary<string, float> Heights(GameHarness h)
    {
        var d = new Dictionary<string, float>();
        foreach (var t in h.Game.m_shown.Texts) d.TryAdd(t.m_text, t.m_rc.height);
        return d;
    }

    [Fact]
    public void ALargerSizeTakesAtOnceAndEnlargesTheTextsOfTheMapAPopupAndACard()
    {
        var h = Progress.Start(width: 360, height: 640);
        var g = h.Game;
        var screens = new (string name, Action open)[]
        {
            ("map", () => { }), ("pause", () => { g.LoadLevel(0); h.Frame(); g.ShowResult(G.RESULT_PAUSE); }),
            ("setting", g.ShowSetting), ("card", () => { g.ShowSetting(); h.Frame(); h.Click(g.m_setting.m_rcHowTo); }),
        };
        foreach (var (name, open) in screens)
        {
            open();
            var seen = new List<Dictionary<string, float>>();
            // One run, the size changed between frames: no restart, no popup opened again.
            for (int size = KivTextSize.NORMAL; size <= KivTextSize.LARGER; size++)
            {
                g.m_save.m_textSize = size;
                h.Frames(2);
                seen.Add(Heights(h));
            }
            var ratios = seen[0].Keys.Where(seen[2].ContainsKey).Select(k => seen[2][k] / seen[0][k]).Order().ToList();
            Assert.True(ratios.Count >= 3, name);
            System.Console.WriteLine($"{name}: larger/normal heights {string.Join(" ", ratios.Select(r => r.ToString("0.00")))}");
            Assert.All(ratios, r => Assert.True(r >= 0.999f, $"{name}: a text shrank to {r:0.00} at the larger size"));
            // Most texts take the whole step or near it; labels in a row of buttons grow as far as the row leaves room.
            Assert.True(ratios[ratios.Count / 2] >= 1.3f, $"{name}: half the texts grew less than {ratios[ratios.Count / 2]:0.00}");
            foreach (var k in seen[0].Keys.Where(k => seen[1].ContainsKey(k) && seen[2].ContainsKey(k)))
                Assert.True(seen[1][k] <= seen[2][k] + 0.01f, $"{name}: '{k}' is larger at large than at larger");
            while (g.HasPopup()) g.ClosePopup(true);
            g.ToState(G.STATE_APP_MAP);
            h.Frames(2);
        }
    }

    [Fact]
    public void TheRunsSizeIsNeverStoredAndAPlayersChoiceTakesOverFromIt()
    {
        var prefs = Progress.Store(("textSize", 1));
        var h = Progress.Start(prefs);
        var g = h.Game;
        Assert.Equal(KivTextSize.LARGE, g.m_save.m_textSize);
        g.m_textSizeRun = KivTextSize.LARGER;
        h.Frame();
        Assert.Equal(1.5f, g.m_font.m_size);
        g.m_save.Serialize();
        Assert.Equal(KivTextSize.LARGE, prefs.GetInt("textSize"));
        // The player picks normal in the settings: it shows at the next frame and is what is kept.
        g.m_save.m_textSize = KivTextSize.NORMAL;
        h.Frame();
        Assert.Equal(1f, g.m_font.m_size);
        g.m_save.Serialize();
        Assert.Equal(KivTextSize.NORMAL, prefs.GetInt("textSize"));
    }

    [Theory]
    [InlineData(2, KivTextSize.LARGER)]
    [InlineData(3, KivTextSize.NORMAL)]
    [InlineData(-1, KivTextSize.NORMAL)]
    public void AStoredSizeOutsideTheThreeReadsAsNormal(int stored, int read)
    {
        var h = Progress.Start(Progress.Store(("textSize", stored)));
        Assert.Equal(read, h.Game.m_save.m_textSize);
        h.Frame();
        Assert.Equal(KivTextSize.Scale(read), h.Game.m_font.m_size);
    }
}
