using Kiv.Platform;

namespace Kiv.Tests;

/// <summary>
/// Every text of the map, the level and each popup reaches 4.5:1 against what is drawn behind it, measured
/// on the pixels of a real window at 540 x 960 with the relative luminance of sRGB.
///
/// The fill is set against the background, not the outline: the font's dark outline is three atlas pixels,
/// about one window pixel here and less than one in a 360 x 640 window, where it melts into the letter's edge
/// instead of lying under it as a background of its own. The fill is the text's brightest pixels, or its
/// darkest for a text the frame's record says is in dark ink; the background is the median of a thin ring
/// just outside the text's line, left out where another text lies.
/// </summary>
[Collection("game")]
public class TextContrastTests : IDisposable
{
    readonly string m_root = Path.Combine(Path.GetTempPath(), "kiv-contrast-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(m_root, true); } catch (IOException) { } }

    const double Wanted = 4.5;

    static double Linear(int c)
    {
        double v = c / 255.0;
        return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }

    static double Luminance((int r, int g, int b, int a) p) => 0.2126 * Linear(p.r) + 0.7152 * Linear(p.g) + 0.0722 * Linear(p.b);

    static double Ratio(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);

    /// <summary>A text's fill against its background in a screenshot; rects in window pixels. NaN when the text is not on the picture.</summary>
    public static double Contrast(Png.Image img, (int x0, int y0, int x1, int y1) text, IEnumerable<(int x0, int y0, int x1, int y1)> others, bool dark)
    {
        var ink = new List<double>();
        for (int y = Math.Max(0, text.y0); y < Math.Min(img.Height, text.y1); y++)
            for (int x = Math.Max(0, text.x0); x < Math.Min(img.Width, text.x1); x++)
                ink.Add(Luminance(img.At(x, y)));
        var ring = new List<double>();
        const int Gap = 2, Width = 3;
        for (int y = text.y0 - Gap - Width; y < text.y1 + Gap + Width; y++)
            for (int x = text.x0 - Gap - Width; x < text.x1 + Gap + Width; x++)
            {
                if (x < 0 || y < 0 || x >= img.Width || y >= img.Height) continue;
                if (x >= text.x0 - Gap && x < text.x1 + Gap && y >= text.y0 - Gap && y < text.y1 + Gap) continue;
                if (others.Any(o => x >= o.x0 && x < o.x1 && y >= o.y0 && y < o.y1)) continue;
                ring.Add(Luminance(img.At(x, y)));
            }
        if (ink.Count < 16 || ring.Count < 16) return double.NaN;
        ink.Sort();
        ring.Sort();
        return Ratio(ink[(int)(ink.Count * (dark ? 0.03 : 0.97))], ring[ring.Count / 2]);
    }

    [WindowFact]
    public void EveryTextOfTheMapTheLevelAndThePopupsReachesFourAndAHalfToOne()
    {
        GameHarness.NeedDisplay();
        Directory.CreateDirectory(m_root);
        var err = new StringWriter();
        using var backend = new Kiv.Platform.RaylibBackend.RaylibBackend(540, 960, GameHarness.FindAssets(), err, false);
        backend.Prefs = Progress.Store(("diamonds", 12345), ("stars", "333231"), ("levels", "1111111"), ("floors", "11"));
        var runner = new FrameRunner(backend, new KivCamera(), new RunOptions { Step = 1f / 60, Out = TextWriter.Null, Err = err });
        runner.Start();
        var g = G.m_game;
        void Frames(int n) { for (int i = 0; i < n; i++) Assert.True(runner.Step()); }
        Frames(10);

        var scenes = new (string name, Action open)[]
        {
            ("map", () => { }),
            ("setting", g.ShowSetting),
            ("how to play", () => { g.ShowSetting(); Frames(30); g.m_card.OpenAll(); }),
            ("life shop", g.ShowLifeShop),
            ("floor shop", g.ShowLockerShop),
            ("message", () => g.ShowMessage(KivPopupShop.NO_DIAMONDS)),
            ("quit", () => g.OpenPopup(g.m_quit)),
            ("level", () => g.LoadLevel(0)),
            ("pause", () => g.ShowResult(G.RESULT_PAUSE)),
            ("fail", () => { g.m_level.m_failure.m_cause = KivFailure.CAUSE_GUARD_CAUGHT; g.ShowResult(G.RESULT_FAIL); }),
            ("success", () => g.ShowResult(G.RESULT_SUCCESS)),
        };
        var low = new List<string>();
        int measured = 0;
        foreach (var (name, open) in scenes)
        {
            while (g.HasPopup()) g.ClosePopup(true);
            open();
            // The result popups come in with their stars; the rest are still after a third of a second.
            Frames(name is "pause" or "fail" or "success" ? 60 : 20);
            string shot = Path.Combine(m_root, name.Replace(' ', '-') + ".png");
            Assert.True(backend.SaveScreenshot(shot, out string why), why);
            var img = Png.Read(shot);
            float k = g.m_rcClient.width / g.m_rcGame.width;
            (int, int, int, int) Px(Rec2 r) => ((int)(g.m_rcClient.x + r.x * k), (int)(g.m_rcClient.y + r.y * k), (int)MathF.Ceiling(g.m_rcClient.x + r.Right() * k), (int)MathF.Ceiling(g.m_rcClient.y + r.Bottom() * k));
            // Under a popup only its own texts are on top; the ones under the veil are the screen's.
            var items = g.m_shown.m_items;
            var texts = items.Skip(g.HasPopup() ? g.m_shown.m_layerStart : 0).Where(t => t.m_target == null && t.m_text.Trim().Length > 0).ToList();
            // The locked floors are drawn faded as a whole, doors and numbers together: shown, but not to be used,
            // like any inactive control, which asks for no contrast.
            var locked = name == "map" && g.m_map.m_layerLocked.HasPicture ? g.m_map.m_layerLocked.Band : default;
            texts.RemoveAll(t => locked.height > 0 && t.m_rc.CenterY() >= locked.y && t.m_rc.CenterY() <= locked.Bottom());
            var rects = texts.Select(t => Px(t.m_rc)).ToList();
            Assert.NotEmpty(texts);
            for (int i = 0; i < texts.Count; i++)
            {
                double ratio = Contrast(img, rects[i], rects.Where((_, j) => j != i), texts[i].m_dark);
                if (double.IsNaN(ratio)) continue;
                measured++;
                Console.WriteLine($"{name,-12} {ratio,5:0.0}:1  {(texts[i].m_dark ? "dark " : "light")} \"{texts[i].m_text}\"");
                if (ratio < Wanted) low.Add($"{name}: \"{texts[i].m_text}\" {ratio:0.0}:1");
            }
        }
        Assert.True(measured > 40, $"only {measured} texts measured");
        Assert.True(low.Count == 0, string.Join("\n", low));
        Assert.DoesNotContain("error", err.ToString(), StringComparison.OrdinalIgnoreCase);
    }
}
