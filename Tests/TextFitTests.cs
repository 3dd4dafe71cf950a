namespace Kiv.Tests;

/// <summary>Every text the game draws lies inside the box it is laid out in, on every window shape.</summary>
[Collection("game")]
public class TextFitTests
{
    public static TheoryData<int, int> Windows => new() { { 540, 960 }, { 360, 640 }, { 1080, 2400 }, { 1920, 1080 }, { 2400, 1080 } };

    /// <summary>The texts of the frame drawn last that stick out of their boxes, as lines to read.</summary>
    static List<string> Outside(GameHarness h, string where)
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
    [MemberData(nameof(Windows))]
    public void EveryScreenAndPopupKeepsItsTextsInTheirBoxes(int width, int height)
    {
        var h = Progress.Start(Progress.Store(("diamonds", 12345), ("stars", "333231")), width: width, height: height);
        var game = h.Game;
        var bad = new List<string>();
        void Check(string where)
        {
            h.Frames(3);
            bad.AddRange(Outside(h, where));
        }

        Check("map");
        Assert.Contains(game.m_shown.Texts, t => t.m_text == "DAILY");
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
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }
}
