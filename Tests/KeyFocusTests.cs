using Kiv.Platform;
using Kiv.Platform.Headless;

namespace Kiv.Tests;

/// <summary>The keys' and the pad's focus: where it goes, what it acts on, what it never spends, and Escape.</summary>
[Collection("game")]
public class KeyFocusTests
{
    /// <summary>The target the ring is on in the last frame drawn, or null.</summary>
    static string Focused(GameHarness h)
    {
        var s = h.Game.m_shown;
        return s.m_focus >= 0 ? s.m_items[s.m_focus].m_target : null;
    }

    static void Pad(GameHarness h, PadButton b)
    {
        h.Backend.Pad.Add(b);
        h.Frame();
    }

    /// <summary>Steps until the ring is on the target; fails after a dozen.</summary>
    static void Reach(GameHarness h, string name, Action step)
    {
        for (int i = 0; i < 12 && Focused(h) != name; i++) step();
        Assert.Equal(name, Focused(h));
    }

    /// <summary>Until the hero waits at a choice, or the level is over.</summary>
    static void UntilReady(GameHarness h)
    {
        var lv = h.Game.m_level;
        h.FramesUntil(() => lv.IsFail() || lv.IsSuccess() || (lv.IsInputReady() && lv.m_row.m_hasChoice));
    }

    static GameHarness Fresh(int width = 540, int height = 960)
    {
        KivDaily.s_fixedDate = KivDaily.DATE_NONE;
        var h = Progress.Start(width: width, height: height);
        h.Frame();
        Assert.True(h.Game.m_daily.WaitReady());
        return h;
    }

    // Level 1 with every star: AA, BA, ABA.
    const string LEVEL_1 = "AABAABA";

    /// <summary>
    /// From a fresh save, by one device alone: level 1 from the map and won, level 2 by NEXT, a life and a floor
    /// bought, the daily door opened, and the music switched off in the settings.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWholeRoundPlaysByKeysAloneOrByThePadAlone(bool pad)
    {
        var h = Fresh();
        var g = h.Game;
        var save = g.m_save;
        void Act() { if (pad) Pad(h, PadButton.South); else h.PressKey(Key.Enter); }
        void Back() { if (pad) Pad(h, PadButton.East); else h.PressKey(Key.Escape); }
        void Go(PadButton b, Key k) { if (pad) Pad(h, b); else h.PressKey(k); }
        void Up() => Go(PadButton.Up, Key.Up);
        void Down() => Go(PadButton.Down, Key.Down);
        void Left() => Go(PadButton.Left, Key.Left);
        void Right() => Go(PadButton.Right, Key.Right);

        // The first press brings the focus up on the level to play next; the second opens it.
        Act();
        Assert.Equal("level-1", Focused(h));
        Act();
        Assert.Equal(G.STATE_APP_LEVEL, g.m_state);
        Assert.Equal(1, g.m_level.m_humanLevel);

        foreach (char c in LEVEL_1)
        {
            UntilReady(h);
            Go(c == 'A' ? PadButton.LeftShoulder : PadButton.RightShoulder, c == 'A' ? Key.A : Key.B);
        }
        h.FramesUntil(() => g.HasPopup());
        Assert.Equal(G.RESULT_SUCCESS, g.m_result.m_result);
        Assert.Equal(3, save.m_stars[0]);
        h.Frame();
        Assert.Equal("next", Focused(h));
        Act();
        Assert.Equal(2, g.m_level.m_humanLevel);
        // Level 2 too, so that the floor shop opens its button: AB, AAB, AAA.
        foreach (char c in "ABAABAAA")
        {
            UntilReady(h);
            Go(c == 'A' ? PadButton.LeftShoulder : PadButton.RightShoulder, c == 'A' ? Key.A : Key.B);
        }
        h.FramesUntil(() => g.HasPopup());
        Assert.Equal(3, save.m_stars[1]);
        // Back from a win goes home.
        Back();
        Assert.Equal(G.STATE_APP_MAP, g.m_state);

        save.m_diamonds = 20;
        save.m_lives = 3;
        h.Frame();
        Assert.Equal("level-3", Focused(h));
        Left();
        Left();
        Up();
        Assert.Equal("lives", Focused(h));
        Act();
        Assert.Same(g.m_shopLife, g.GetPopup());
        h.Frame();
        Assert.Equal("close", Focused(h));
        Up();
        Assert.Equal("buy", Focused(h));
        Act();
        Assert.Equal((4, 17), (save.m_lives, save.m_diamonds));
        Back();
        Assert.False(g.HasPopup());
        Assert.Equal("lives", Focused(h));

        Reach(h, "unlock", Down);
        Act();
        Assert.Same(g.m_shopLocker, g.GetPopup());
        h.Frame();
        Up();
        Assert.Equal("unlock", Focused(h));
        Act();
        Assert.False(save.IsFloorLocked(1));
        Assert.Equal(17 - 2 * 3, save.m_diamonds);
        Assert.False(g.HasPopup());

        Reach(h, "level-1", Up);
        Reach(h, "daily", Right);
        Act();
        h.FramesUntil(() => g.m_state == G.STATE_APP_LEVEL);
        Assert.Equal(0, g.m_level.m_daily);
        Back();
        Assert.Equal(G.STATE_APP_MAP, g.m_state);

        Reach(h, "setting", Down);
        Act();
        Assert.Same(g.m_setting, g.GetPopup());
        h.Frame();
        Reach(h, "music", Up);
        Act();
        Assert.False(save.MusicOn);
        Back();
        Assert.False(g.HasPopup());
        Assert.False(h.Backend.App.QuitRequested);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2400)]
    [InlineData(1920, 1080)]
    public void ArrowsOnTheMapGoToTheNearestTargetThatWay(int width, int height)
    {
        // Floors 1 and 2 open, levels 1 to 5 played.
        var h = Progress.Start(Progress.Store(("stars", "33331"), ("levels", "111111"), ("floors", "11")), width: width, height: height);
        h.Frame();
        h.PressKey(Key.Tab);
        // The first level without every star.
        Assert.Equal("level-5", Focused(h));
        foreach (var (key, to) in new[]
        {
            (Key.Left, "level-4"), (Key.Up, "level-1"), (Key.Up, "lives"), (Key.Down, "level-1"), (Key.Right, "level-2"),
            (Key.Right, "level-3"), (Key.Right, "daily"), (Key.Down, "level-3"), (Key.Down, "level-6"), (Key.Left, "level-5"), (Key.Down, "unlock"),
            (Key.Down, "setting"), (Key.Tab, "lives"), (Key.BackTab, "setting"), (Key.BackTab, "unlock"),
        })
        {
            h.PressKey(key);
            Assert.Equal(to, Focused(h));
        }
    }

    [Fact]
    public void TheFocusNeverLandsOnATargetThatIsOffOrUnderAnother()
    {
        var h = Progress.Start(Progress.Store(("stars", "333"), ("levels", "1111"), ("lives", 0)));
        var g = h.Game;
        void Check()
        {
            var s = g.m_shown;
            if (s.m_focus < 0) return;
            var item = s.m_items[s.m_focus];
            Assert.False(item.m_off, item.m_target);
            Assert.True(s.m_focus >= s.m_layerStart, item.m_target + " lies under the popup");
        }
        var keys = new[] { Key.Tab, Key.Right, Key.Down, Key.Tab, Key.Left, Key.Up, Key.BackTab, Key.Tab, Key.Down };
        h.PressKey(Key.Tab);
        foreach (var k in keys) { h.PressKey(k); Check(); }

        // The failure popup without a life: retry is off, and the focus passes it by.
        g.LoadLevel(0);
        h.Frame();
        g.ShowResult(G.RESULT_FAIL);
        h.Frame();
        foreach (var k in keys) { h.PressKey(k); Check(); Assert.NotEqual("retry", Focused(h)); }

        // In a level: the buttons that are off while the hero walks never take the ring.
        g.ClosePopup(true);
        g.m_level.Restart(true);
        h.Frame();
        UntilReady(h);
        // The focus is up from the popup: Tab goes on from ladder A, where a level starts.
        h.PressKey(Key.Tab);
        Assert.Equal("choice-b", Focused(h));
        h.PressKey(Key.Enter);
        Assert.True(g.m_level.m_moving);
        for (int i = 0; i < 20; i++) { h.Frame(); Check(); }
        h.PressKey(Key.Tab);
        Check();
    }

    [Fact]
    public void TheMapScrollsToKeepTheFocusedDoorInViewAndPageKeysTakeTheFocusAlong()
    {
        var h = Progress.Start(Progress.Store(("stars", new string('3', 59)), ("levels", new string('1', 60)), ("floors", new string('1', 20))));
        var map = h.Game.m_map;
        bool InView(string name)
        {
            var t = h.Game.m_shown.Find(name);
            return t != null && t.Value.m_rc.y >= map.m_rcHeader.height && t.Value.m_rc.Bottom() <= h.Game.m_rcGame.height;
        }
        h.PressKey(Key.Tab);
        // Every level but the last has its stars: the focus starts on level 60 and the map goes down to it.
        h.Frames(20);
        Assert.Equal("level-60", Focused(h));
        Assert.True(InView("level-60"));
        for (int floor = 19; floor >= 15; floor--)
        {
            h.PressKey(Key.Up);
            h.Frames(12);
            Assert.Equal(KivShown.LevelName(floor * 3 - 1), Focused(h));
            Assert.True(InView(Focused(h)));
        }
        h.PressKey(Key.Home);
        h.Frames(12);
        Assert.Equal(0, map.m_offset);
        Assert.Equal("level-3", Focused(h));
        h.PressKey(Key.PageDown);
        h.Frames(12);
        Assert.Equal(G.MAP_SPACE, map.m_offset);
        Assert.Equal("level-6", Focused(h));
        Assert.True(InView("level-6"));
    }

    [Theory]
    [InlineData("message")]
    [InlineData("setting")]
    [InlineData("life-shop")]
    [InlineData("floor-shop")]
    [InlineData("pause")]
    [InlineData("how-to-play")]
    public void EscapeClosesEachPopupAndTheQuitQuestionComesOnlyOnTheBareMap(string popup)
    {
        var h = Progress.Start(Progress.Store(("stars", "3"), ("levels", "11")));
        var g = h.Game;
        bool level = popup == "pause";
        if (level) { g.LoadLevel(0); h.Frame(); }
        switch (popup)
        {
            case "message": g.ShowMessage("HELLO"); break;
            case "setting": g.ShowSetting(); break;
            case "life-shop": g.ShowLifeShop(); break;
            case "floor-shop": g.ShowLockerShop(); break;
            case "pause": g.ShowResult(G.RESULT_PAUSE); break;
            default: g.ShowSetting(); g.m_card.OpenAll(); break;
        }
        h.Frame();
        int depth = g.m_popups.Count;
        h.PressKey(Key.Escape);
        Assert.Equal(depth - 1, g.m_popups.Count);
        Assert.Equal(level ? G.STATE_APP_LEVEL : G.STATE_APP_MAP, g.m_state);
        Assert.DoesNotContain(g.m_quit, g.m_popups);
        while (g.HasPopup()) h.PressKey(Key.Escape);
        if (level) { h.PressKey(Key.Escape); Assert.Equal(G.STATE_APP_MAP, g.m_state); Assert.False(g.HasPopup()); }
        h.PressKey(Key.Escape);
        Assert.Same(g.m_quit, g.GetPopup());
        h.Frame();
        Assert.Contains(g.m_shown.Texts, t => t.m_text == KivPopupQuit.CAPTION);
        h.PressKey(Key.Escape);
        Assert.False(g.HasPopup());
        Assert.False(h.Backend.App.QuitRequested);
    }

    [Fact]
    public void TheQuitQuestionQuitsByItsButtonAndStaysByItsClose()
    {
        var h = Progress.Start();
        var g = h.Game;
        h.PressKey(Key.Escape);
        h.Frame();
        h.Click(g.m_quit.m_rcClose);
        Assert.False(g.HasPopup());
        Assert.False(h.Backend.App.QuitRequested);
        h.PressKey(Key.Escape);
        h.Frame();
        h.Click(g.m_quit.m_rcQuit);
        Assert.True(h.Backend.App.QuitRequested);
    }

    /// <summary>Every key and pad button, pressed in every popup that sells or costs, spends nothing unless the focus is on the buy button.</summary>
    [Fact]
    public void NoKeyButTheFocusedBuyButtonSpendsALifeOrADiamond()
    {
        var h = Progress.Start(Progress.Store(("stars", "333"), ("levels", "1111"), ("diamonds", 40), ("lives", 2)));
        var g = h.Game;
        var save = g.m_save;
        var presses = new List<Action>();
        foreach (var k in Enum.GetValues<Key>())
            if (k != Key.None && k != Key.Escape) presses.Add(() => h.PressKey(k));
        foreach (var b in Enum.GetValues<PadButton>())
            if (b != PadButton.None && b != PadButton.East) presses.Add(() => Pad(h, b));
        int moves = 0;
        void Open(string which)
        {
            // The mouse moves: the focus goes away, and the next key brings it up on the popup's first target.
            h.MoveTo(10 + moves++ % 2, 10);
            g.ClosePopup(true);
            if (which == "fail") { g.LoadLevel(0); h.Frame(); g.ShowResult(G.RESULT_FAIL); }
            else { g.ToState(G.STATE_APP_MAP); save.m_floors[1] = false; if (which == "life") g.ShowLifeShop(); else g.ShowLockerShop(); }
            h.Frame();
        }
        foreach (var which in new[] { "fail", "life", "locker" })
        {
            // Each key alone, with the focus away and with it up on the popup's first target.
            foreach (var press in presses)
                foreach (bool up in new[] { false, true })
                {
                    Open(which);
                    if (up) h.PressKey(Key.Tab);
                    press();
                    Assert.Equal((2, 40), (save.m_lives, save.m_diamonds));
                }
        }
        // The focus on the button that costs, and Enter: that is the one way a key spends.
        Open("fail");
        h.PressKey(Key.Tab);
        Reach(h, "retry", () => h.PressKey(Key.Up));
        h.PressKey(Key.Enter);
        Assert.Equal(1, save.m_lives);
        Open("life");
        h.PressKey(Key.Tab);
        h.PressKey(Key.Up);
        Assert.Equal("buy", Focused(h));
        h.PressKey(Key.Space);
        Assert.Equal((2, 37), (save.m_lives, save.m_diamonds));
    }

    [Fact]
    public void TheMouseMovingPutsTheFocusAwayAndEnterKeepsItsOldMeaningThen()
    {
        var h = Progress.Start(Progress.Store(("diamonds", 40), ("lives", 2)));
        var g = h.Game;
        g.ShowLifeShop();
        h.Frame();
        h.PressKey(Key.Up);
        Assert.Equal("close", Focused(h));
        h.PressKey(Key.Up);
        Assert.Equal("buy", Focused(h));
        h.MoveTo(100, 100);
        Assert.Null(Focused(h));
        // The shop's own Enter: it closes, and buys nothing.
        h.PressKey(Key.Enter);
        Assert.False(g.HasPopup());
        Assert.Equal((2, 40), (g.m_save.m_lives, g.m_save.m_diamonds));
        // A click still acts where it lands, whatever the focus is on.
        h.PressKey(Key.Tab);
        h.Click(g.m_map.m_rcSetting);
        Assert.Same(g.m_setting, g.GetPopup());
    }

    [Fact]
    public void AHeldDirectionRepeatsAfterAPauseAndTheStickActsAsTheDPad()
    {
        var h = Progress.Start(Progress.Store(("levels", new string('1', 60)), ("floors", new string('1', 20))), step: 0.02f);
        var g = h.Game;
        string On() => g.m_focus.m_name;
        Pad(h, PadButton.South);
        Assert.Equal("level-1", Focused(h));
        h.Backend.StickY = 1;
        h.Frame();
        Assert.Equal("level-4", On());
        // Nothing more until 0.4 s, then a floor every 0.12 s.
        h.Frames(18);
        Assert.Equal("level-4", On());
        h.Frames(3);
        Assert.Equal("level-7", On());
        h.Frames(6);
        Assert.Equal("level-10", On());
        h.Backend.StickY = 0;
        h.Frames(30);
        Assert.Equal("level-10", Focused(h));
        // The right stick turns the map as a wheel does.
        float offset = g.m_map.m_offset;
        h.Backend.PadScroll = 1;
        h.Frames(10);
        h.Backend.PadScroll = 0;
        h.Frames(12);
        Assert.True(g.m_map.m_offset > offset + 100, $"{g.m_map.m_offset}");
    }

    // What the level's prompts name a device by: the band's line of keys and the legend's keys, or the pad's pictures.
    static readonly string[] s_keyTexts = KivHud.KEYS.Select(k => k.key).Append(KivFirstSteps.KEYS).Append("RESTART").ToArray();
    static readonly string[] s_padTexts = { KivFirstSteps.PAD_PRESS, KivFirstSteps.PAD_OR };
    static readonly string[] s_bandGlyphs = { "game/pad_lb", "game/pad_rb" };
    static readonly string[] s_legendGlyphs = { "game/pad_lb", "game/pad_rb", "game/pad_west", "game/pad_start", "game/pad_east" };

    static List<DrawnSprite> OnCanvas(List<DrawRecord> draws) => draws.Where(d => d.Target != "window").ToList().Sprites();

    static bool IsGlyph(DrawRecord d, string texture) => d.Texture != null && d.Texture.EndsWith(texture, StringComparison.Ordinal);

    [Fact]
    public void ThePromptsNameTheDeviceUsedLastAndDrawThePadsButtons()
    {
        // Wide enough for the legend in the bar beside the band on the canvas.
        var h = Progress.Start(width: 1920, height: 1080);
        var g = h.Game;
        g.LoadLevel(0);
        UntilReady(h);
        h.Frame();
        Assert.True(g.m_level.m_hud.m_inBars);
        foreach (var (press, pad) in new (Action, bool)[]
                 {
                     (() => { }, false), (() => Pad(h, PadButton.North), true), (() => h.PressKey(Key.Tab), false),
                     (() => Pad(h, PadButton.Select), true),
                 })
        {
            press();
            Assert.True(g.m_firstSteps.ShowsChoice(g.m_level));
            var draws = h.Record(() => h.Frame());
            var texts = g.m_shown.Texts.Select(t => t.m_text).ToList();
            string device = pad ? "pad" : "keyboard";
            foreach (var t in s_keyTexts) Assert.Equal(!pad, texts.Contains(t));
            foreach (var t in s_padTexts) Assert.Equal(pad, texts.Contains(t));
            Assert.Equal(pad ? 4 : 5, KivHud.PAD_ACTIONS.Count(texts.Contains) + (texts.Contains("RESTART") ? 1 : 0));
            foreach (var glyph in s_legendGlyphs)
            {
                int expected = !pad ? 0 : s_bandGlyphs.Contains(glyph) ? 2 : 1;
                Assert.True(expected == draws.Count(d => IsGlyph(d, glyph)), $"{device}: {glyph} drawn {draws.Count(d => IsGlyph(d, glyph))} times");
            }
            // The band's two pictures lie in it, between its words.
            var band = g.m_firstSteps.m_rcBand;
            var inBand = OnCanvas(draws).Where(s => s_bandGlyphs.Contains(s.Texture)).OrderBy(s => s.Rc.x).ToList();
            Assert.Equal(pad ? 2 : 0, inBand.Count);
            if (!pad) continue;
            Assert.Equal(s_bandGlyphs, inBand.Select(s => s.Texture));
            var words = g.m_shown.Texts.Where(t => s_padTexts.Contains(t.m_text)).OrderBy(t => t.m_rc.x).ToList();
            Assert.True(words[0].m_rc.Right() <= inBand[0].Rc.x && inBand[0].Rc.Right() <= words[1].m_rc.x && words[1].m_rc.Right() <= inBand[1].Rc.x);
            foreach (var s in inBand)
                Assert.True(s.Rc.x >= band.x && s.Rc.Right() <= band.Right() && s.Rc.y >= band.y && s.Rc.Bottom() <= band.Bottom(), $"{s.Texture} at {s.Rc} leaves {band}");
        }
        // A shoulder button picks a ladder, which ends the prompt.
        Pad(h, PadButton.LeftShoulder);
        Assert.False(g.m_firstSteps.ShowsChoice(g.m_level));
    }

    [Fact]
    public void TheRingGoesRoundTheButtonAndItsLabelAndNeverOverAnyText()
    {
        var h = Progress.Start(Progress.Store(("lives", 3)));
        var g = h.Game;
        g.LoadLevel(0);
        h.Frame();
        g.ShowResult(G.RESULT_PAUSE);
        h.Frame();
        foreach (var name in new[] { "play", "restart", "home", "retry" })
        {
            Reach(h, name, () => h.PressKey(Key.Tab));
            var fills = h.Record(() => h.Frame()).Fills();
            // The ring's eight bars are the frame's last fills, over everything.
            var ring = fills.Skip(fills.Count - 8).Select(f => f.rc).ToList();
            var target = g.m_shown.Find(name).Value.m_rc;
            foreach (var bar in ring)
            {
                Assert.False(Overlaps(bar, target), $"the ring covers {name}");
                foreach (var t in g.m_shown.Texts)
                    Assert.False(Overlaps(bar, t.m_rc), $"the ring of {name} covers \"{t.m_text}\"");
            }
            // All round it, close by.
            Assert.True(ring.Min(r => r.x) < target.x && ring.Max(r => r.Right()) > target.Right());
            Assert.True(ring.Min(r => r.y) < target.y && ring.Max(r => r.Bottom()) > target.Bottom() + 40);
        }
    }

    static bool Overlaps(Rec2 q, Rec2 r) => q.x < r.Right() && r.x < q.Right() && q.y < r.Bottom() && r.y < q.Bottom();

    [Theory]
    [MemberData(nameof(TextFitTests.WindowsAndSizes), MemberType = typeof(TextFitTests))]
    public void TheQuitQuestionAndThePadsPromptFitTheirBoxesOnEveryWindow(int width, int height, int size)
    {
        var h = Progress.Start(width: width, height: height);
        h.Game.m_save.m_textSize = size;
        var g = h.Game;
        h.PressKey(Key.Escape);
        h.Frame();
        var q = g.m_quit;
        Boxes.AssertTextsFit(h, new Rec2(q.m_rcAll.x, q.m_rcAll.y, q.m_rcAll.width, q.m_rcAll.height));
        Assert.Contains(g.m_shown.Texts, t => t.m_text == KivPopupQuit.LABEL_QUIT);
        Assert.True(q.m_rcClose.Bottom() <= g.m_rcSafe.Bottom());
        h.PressKey(Key.Escape);

        g.LoadLevel(0);
        UntilReady(h);
        Pad(h, PadButton.North);
        var draws = h.Record(() => h.Frame());
        var band = g.m_firstSteps.m_rcBand;
        Assert.Contains(g.m_shown.Texts, t => t.m_text == KivFirstSteps.PAD_PRESS);
        Boxes.AssertTextsFit(h, band);
        // On wide windows the legend in the bar draws them too, into the window rather than the canvas.
        var glyphs = OnCanvas(draws).Where(s => s_bandGlyphs.Contains(s.Texture)).ToList();
        Assert.Equal(2, glyphs.Count);
        foreach (var s in glyphs)
            Assert.True(s.Rc.x >= band.x && s.Rc.Right() <= band.Right() && s.Rc.y >= band.y && s.Rc.Bottom() <= band.Bottom(), $"{s.Texture} at {s.Rc} leaves {band}");
        foreach (var w in new[] { KivPopupQuit.CAPTION, KivPopupQuit.LABEL_QUIT, KivFirstSteps.PAD_PRESS, KivFirstSteps.PAD_OR })
            Assert.True(w.All(ch => ch == ' ' || (g.m_font.m_table.ContainsKey(ch) && !char.IsLower(ch))), w);
    }
}
