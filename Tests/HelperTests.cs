/*
 * Pins the static helpers of G to worked values, edge cases included. HelperTests calls them
 * directly, with no game running. WebLinkTests starts the headless game and reads back the
 * addresses its recording browser was asked to open; it joins the "game" collection because it
 * depends on the static G.s_webSite, which one test changes and then restores.
 */
namespace Kiv.Tests;

public class HelperTests
{
    /// <summary>
    /// The whole part is cut towards zero: -1.25 gives -0.25, where rounding down would give 0.75.
    /// </summary>
    [Theory]
    [InlineData(2.75f, 0.75f)]
    [InlineData(-1.25f, -0.25f)]
    [InlineData(3f, 0f)]
    public void FracKeepsTheSign(float v, float expected) => Assert.Equal(expected, G.Frac(v), 6);

    [Fact]
    public void ClampTestsTheLowerBoundFirstAndTheDefaultFormReplacesOutOfRange()
    {
        // The bounds are reversed on purpose: 0.5 is below 1, so 1 comes back; testing the upper
        // bound first would give 0.
        Assert.Equal(1, G.Clamp(0.5f, 1, 0));
        // The fourth argument is returned for a value out of range, and the upper bound itself
        // still counts as inside.
        Assert.Equal(-1, G.Clamp(5f, 0, 4, -1));
        Assert.Equal(4, G.Clamp(4f, 0, 4, -1));
        Assert.Equal(0, G.Clamp(-0.1f));
        Assert.Equal(1, G.Clamp(1.1f));
        Assert.Equal(7, G.Clamp(9, 0, 7));
    }

    /// <summary>
    /// An eased half follows (1 - cos(pi * s)) / 2, so 0.25 gives (1 - 0.7071068) / 2 = 0.1464466.
    /// With doIn off the first half stays linear.
    /// </summary>
    [Theory]
    [InlineData(0.25f, true, true, 0.1464466f)]
    [InlineData(0.25f, false, true, 0.25f)]
    [InlineData(0.75f, false, true, 0.8535534f)]
    [InlineData(0.5f, true, true, 0.5f)]
    [InlineData(1f, true, true, 1f)]
    public void InterpEasesTheChosenHalves(float s, bool doIn, bool doOut, float expected) =>
        Assert.Equal(expected, G.Interp(s, 0, 1, doIn, doOut), 5);

    [Fact]
    public void SmoothAndAngle()
    {
        Assert.Equal(15, G.Smooth(0, 10, 20), 5);
        // Two equal points have no direction, which is reported as -1.
        Assert.Equal(-1, G.Angle(0, 0, 0, 0));
        Assert.Equal(1.5707964f, G.Angle(0, 0, 0, 10), 6);
        Assert.Equal(G.PI, G.Angle(0, 0, -5, 0), 6);
    }

    /// <summary>
    /// Null, overflow and malformed text give 0 instead of throwing, so a caller cannot tell them
    /// from a real 0.
    /// </summary>
    [Theory]
    [InlineData("7", 7)]
    [InlineData(" -3 ", -3)]
    [InlineData("a", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    [InlineData("99999999999", 0)]
    [InlineData("1.5", 0)]
    public void ParseIntAcceptsOnlyAWholeDecimalNumber(string s, int expected) => Assert.Equal(expected, G.ParseInt(s));

    [Fact]
    public void ByteReadersAdvanceTheOffset()
    {
        // The low byte comes first, so 0x34, 0x12 reads as 0x1234. The offset then goes 2, 3, 4,
        // and ReadLine takes "hi" and skips both line-end bytes to stop at 8, before the last
        // byte.
        var b = new byte[] { 0x34, 0x12, 0, 7, (byte)'h', (byte)'i', 13, 10, 1 };
        int o = 0;
        Assert.Equal(0x1234, G.ReadUI16(b, ref o));
        Assert.Equal(2, o);
        Assert.False(G.ReadBool(b, ref o));
        Assert.Equal(7, G.ReadUI8(b, ref o));
        Assert.Equal("hi", G.ReadLine(b, ref o));
        Assert.Equal(8, o);
    }

    [Fact]
    public void RectanglesScaleAboutTheCentreAndExcludeTheirFarEdges()
    {
        var r = new Rec2(10, 10, 20, 20);
        r.Scale(2);
        Assert.Equal(new Rec2(0, 0, 40, 40), r);
        // The factor applies to the current size, not to the size before the first call, so 1
        // changes nothing.
        r.Scale(1);
        Assert.Equal(new Rec2(0, 0, 40, 40), r);
        var c = new Rec2(0, 0, 10, 10);
        Assert.True(c.Contains(0, 0));
        Assert.True(c.Contains(9.99f, 9.99f));
        Assert.False(c.Contains(10, 5));
        // With zero width even a point on the left edge is outside.
        Assert.False(new Rec2(5, 5, 0, 10).Contains(5, 6));
        var m = new Rec2(0, 0, 10, 20);
        m.SetFromCenter(100, 100);
        Assert.Equal(new Rec2(95, 90, 10, 20), m);
    }

    /// <summary>
    /// At most four digits are returned: 12345 loses its leading 1.
    /// </summary>
    [Theory]
    [InlineData(7, new[] { 7 })]
    [InlineData(42, new[] { 2, 4 })]
    [InlineData(999, new[] { 9, 9, 9 })]
    [InlineData(12345, new[] { 5, 4, 3, 2 })]
    public void DigitsComeLeastSignificantFirst(int v, int[] digits) => Assert.Equal(digits, G.GetDigits(v));

    /// <summary>
    /// Comparing bits catches a difference in the last place that a rounded comparison would let
    /// through.
    /// </summary>
    [Fact]
    public void SingleMathConstantsHaveTheirExactBits()
    {
        Assert.Equal(0x3C8EFA34, BitConverter.SingleToInt32Bits(G.RAD_1));
        Assert.Equal(0x42652EE6, BitConverter.SingleToInt32Bits(G.RAD_TO_DEG));
    }
}

[Collection("game")]
public class WebLinkTests
{
    [Fact]
    public void ThePrivacyPageLivesUnderTheWebSiteAndOtherAddressesOpenUnchanged()
    {
        var h = new GameHarness();
        var b = (Kiv.Platform.Headless.RecordingBrowser)h.Backend.Browser;
        string site = G.s_webSite;
        try
        {
            G.s_webSite = "https://kiv.test/";
            G.OpenWeb();
            G.OpenPrivacy();
            G.OpenPrivacy("https://other.test/p");
            Assert.Equal(new[] { "https://kiv.test/", "https://kiv.test/legal/privacy-policy/", "https://other.test/p" }, b.Opened);
        }
        finally { G.s_webSite = site; }
    }

    [Fact]
    public void WithoutAWebSiteTheGlobeAndTheShieldOpenThePagesBesideTheProgram()
    {
        var h = new GameHarness();
        var b = (Kiv.Platform.Headless.RecordingBrowser)h.Backend.Browser;
        Assert.Equal("", G.s_webSite);
        G.OpenWeb();
        G.OpenPrivacy();
        // Zip stops at the shorter list, so without this count a page that was not opened would go
        // unchecked.
        Assert.Equal(2, b.Opened.Count);
        string version = Kiv.Desktop.Options.VersionLine();
        // Pages and word lists pair up by position, so the order of the two calls above matters.
        foreach (var (url, words) in b.Opened.Zip(new[] { new[] { "Licences", "prefs.json", "SIL Open Font License" }, new[] { "Nothing, to anyone", "prefs.json" } }))
        {
            Assert.True(Kiv.Platform.DesktopBrowser.IsLocalPage(url), url);
            string page = File.ReadAllText(new Uri(url).LocalPath);
            Assert.Contains(version, page);
            Assert.All(words, w => Assert.Contains(w, page));
            Assert.DoesNotContain("@VERSION@", page);
            Assert.DoesNotContain("example", page, StringComparison.OrdinalIgnoreCase);
        }
    }
}
