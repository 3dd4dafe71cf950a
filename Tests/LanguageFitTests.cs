namespace Kiv.Tests;

/// <summary>Every text of every screen and popup stays in its box in every language the game has a table for, and in the pseudo-language.</summary>
[Collection("game")]
public class LanguageFitTests
{
    public static TheoryData<string, int, int> LanguagesAndWindows()
    {
        var d = new TheoryData<string, int, int>();
        var codes = LanguageTests.Codes().Append(KivPseudo.CODE);
        foreach (var code in codes)
            foreach (var (w, h) in new[] { (540, 960), (360, 640), (1920, 1080) }) d.Add(code, w, h);
        return d;
    }

    static GameHarness Start(string code, int width, int height, Kiv.Platform.MemoryPrefs prefs)
    {
        KivLanguage.s_run = code;
        try { return Progress.Start(prefs, width: width, height: height); }
        finally { KivLanguage.s_run = null; }
    }

    [Theory]
    [MemberData(nameof(LanguagesAndWindows))]
    public void EveryTextStaysInItsBox(string code, int width, int height)
    {
        var h = Start(code, width, height, Progress.Store(("diamonds", 12345), ("stars", "333231")));
        Assert.Equal(code, KivText.Language);
        var bad = TextFitTests.EveryScreenOutside(h);

        // What the screens above do not show: the quit question, every card, every message, the first steps.
        var g = h.Game;
        void Check(string where)
        {
            h.Frames(3);
            bad.AddRange(TextFitTests.Outside(h, where));
        }
        g.ToState(G.STATE_APP_MAP);
        while (g.HasPopup()) g.ClosePopup(true);
        g.OpenPopup(g.m_quit);
        Check("quit");
        g.ClosePopup(true);
        g.ShowSetting();
        h.Frames(2);
        g.m_card.OpenAll();
        for (int i = 0; i < KivCard.ALL; i++)
        {
            Check("card " + g.m_card.m_index);
            g.m_card.Next();
        }
        while (g.HasPopup()) g.ClosePopup(true);
        foreach (var text in new[]
        {
            KivLevel.HINT_NO_WAY, KivLevel.HINT_NO_DIAMOND, KivLevel.HINT_TOO_BIG, KivPopupShop.NO_DIAMONDS, KivPopupShopLife.FULL, KivDailyDoor.FAILED,
        })
        {
            g.ShowMessage(text);
            Check("message " + text);
            g.ClosePopup(true);
        }
        var fresh = Start(code, width, height, Progress.Store());
        fresh.Game.LoadLevel(0);
        fresh.Frames(30);
        Assert.Contains(fresh.Game.m_shown.Texts, t => t.m_text == KivFirstSteps.CHOOSE);
        bad.AddRange(TextFitTests.Outside(fresh, "first steps"));
        Assert.True(bad.Count == 0, string.Join("\n", bad));
        // No screen asked for a key English lacks.
        Assert.Empty(KivText.Unknown);
    }

    [Theory]
    // Short: one line at the size asked. Longer: two lines at that size. Longer still: more lines, smaller. One word
    // wider than the box: one line, as small as it must be.
    [InlineData("THE GUARD SAW YOU", 1, false)]
    [InlineData("THE GUARD SAW YOU AND THE MONSTER", 2, false)]
    [InlineData("THE GUARD SAW YOU AND THE MONSTER DID TOO AND THEN SO DID THE DOOR", 3, true)]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZABCDEFGHIJ", 1, true)]
    public void ABlockWrapsFirstAndShrinksOnlyWhenItMust(string text, int lines, bool shrinks)
    {
        var h = Progress.Start();
        var block = new KivTextBlock();
        var box = new Rec2(100, 200, 600, 130);
        h.Game.m_shown.Clear();
        block.Draw(h.Game, text, box, 0.9f);
        var shown = h.Game.m_shown.Texts.ToList();
        Assert.Equal(lines, shown.Count);
        Assert.Equal(text.Replace(" ", ""), string.Concat(shown.Select(t => t.m_text)).Replace(" ", ""));
        Assert.Equal(shrinks, block.m_scale < 0.9f);
        foreach (var t in shown)
            Assert.True(t.m_rc.x >= box.x - 0.5f && t.m_rc.Right() <= box.Right() + 0.5f && t.m_rc.y >= box.y - 0.5f && t.m_rc.Bottom() <= box.Bottom() + 0.5f, t.m_text);
    }
}
