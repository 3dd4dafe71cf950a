namespace Kiv.Tests;

/// <summary>
/// The states the rules show stay apart for a player who sees no hue, or sees it otherwise: each picture is
/// laid over the level's backdrop, then seen in grayscale and through the Machado, Oliveira and Fernandes
/// (2009) simulations of protanopia, deuteranopia and tritanopia at full severity, and compared by
/// luminance alone. Two measures: a mark whose side tells a direction (the guard's arrows, the monster's eye)
/// must stand out from the backdrop by the 3:1 asked of graphics that carry meaning, taken on its mean
/// luminance: the dark outline every picture has is as dark as the backdrop, so the fill has to carry it; two pictures of one thing in two states (a slab up or down, a
/// tunnel open or boarded, the slabs' four badges) must differ by a mean of 10 L* over the pixels either covers,
/// several times a difference one just notices.
/// </summary>
public class ColourVisionTests
{
    // The level's backdrop, as KivLevel clears to it.
    static readonly (double r, double g, double b) s_backdrop = (55 / 255.0, 54 / 255.0, 53 / 255.0);

    // Linear-RGB matrices, severity 1.0, rows r, g, b.
    static readonly double[,] s_protan = { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } };
    static readonly double[,] s_deutan = { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } };
    static readonly double[,] s_tritan = { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } };

    public static TheoryData<string> Visions => new() { "grayscale", "protanopia", "deuteranopia", "tritanopia" };

    static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    /// <summary>Relative luminance of an sRGB colour (0..1 each) as the vision sees it.</summary>
    static double Luminance((double r, double g, double b) c, string vision)
    {
        double r = Linear(c.r), g = Linear(c.g), b = Linear(c.b);
        var m = vision switch { "protanopia" => s_protan, "deuteranopia" => s_deutan, "tritanopia" => s_tritan, _ => null };
        if (m != null)
        {
            double r2 = m[0, 0] * r + m[0, 1] * g + m[0, 2] * b, g2 = m[1, 0] * r + m[1, 1] * g + m[1, 2] * b, b2 = m[2, 0] * r + m[2, 1] * g + m[2, 2] * b;
            (r, g, b) = (Math.Clamp(r2, 0, 1), Math.Clamp(g2, 0, 1), Math.Clamp(b2, 0, 1));
        }
        return 0.2126 * r + 0.7152 * g + 0.0722 * b;
    }

    static double Lightness(double y) => y > 216.0 / 24389 ? 116 * Math.Cbrt(y) - 16 : y * 24389 / 27;

    static double Ratio(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);

    /// <summary>A picture laid over the backdrop, as luminances, with its coverage.</summary>
    sealed class Seen
    {
        public int W, H;
        public double[] Y;
        public double[] A;
    }

    static Seen Over(string texture, string vision, string overlay = null)
    {
        var img = Png.Read(Path.Combine(GameHarness.FindAssets(), "Textures", texture + ".png"));
        var top = overlay == null ? null : Png.Read(Path.Combine(GameHarness.FindAssets(), "Textures", overlay + ".png"));
        var s = new Seen { W = img.Width, H = img.Height, Y = new double[img.Width * img.Height], A = new double[img.Width * img.Height] };
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                var p = img.At(x, y);
                double a = p.a / 255.0;
                var c = (r: p.r / 255.0 * a + s_backdrop.r * (1 - a), g: p.g / 255.0 * a + s_backdrop.g * (1 - a), b: p.b / 255.0 * a + s_backdrop.b * (1 - a));
                // A cover drawn over the picture, aligned at their bottoms as the level lays them.
                int oy = top == null ? -1 : y - (img.Height - top.Height);
                if (top != null && oy >= 0 && x < top.Width)
                {
                    var q = top.At(x, oy);
                    double b = q.a / 255.0;
                    c = (q.r / 255.0 * b + c.r * (1 - b), q.g / 255.0 * b + c.g * (1 - b), q.b / 255.0 * b + c.b * (1 - b));
                    a = Math.Max(a, b);
                }
                s.Y[y * img.Width + x] = Luminance(c, vision);
                s.A[y * img.Width + x] = a;
            }
        return s;
    }

    /// <summary>The contrast with the backdrop of the picture's mean luminance over its opaque pixels: a mark this small is seen whole, outline and fill together.</summary>
    static double BodyContrast(Seen s, string vision)
    {
        double sum = 0;
        int n = 0;
        for (int i = 0; i < s.Y.Length; i++)
            if (s.A[i] >= 0.9) { sum += s.Y[i]; n++; }
        Assert.True(n > 0);
        return Ratio(sum / n, Luminance(s_backdrop, vision));
    }

    /// <summary>The mean lightness difference over the pixels either picture covers.</summary>
    static double Apart(Seen a, Seen b)
    {
        Assert.Equal((a.W, a.H), (b.W, b.H));
        double sum = 0;
        int n = 0;
        for (int i = 0; i < a.Y.Length; i++)
        {
            if (a.A[i] < 0.5 && b.A[i] < 0.5) continue;
            sum += Math.Abs(Lightness(a.Y[i]) - Lightness(b.Y[i]));
            n++;
        }
        return sum / Math.Max(1, n);
    }

    [Theory]
    [MemberData(nameof(Visions))]
    public void TheDirectionMarksStandOutFromTheBackdrop(string vision)
    {
        var low = new List<string>();
        foreach (var mark in new[] { "guard/arrow_move", "guard/arrow_turn", "monster/dir" })
        {
            double ratio = BodyContrast(Over(mark, vision), vision);
            Console.WriteLine($"{vision,-12} {mark,-18} {ratio:0.00}:1");
            if (ratio < 3) low.Add($"{mark} {ratio:0.00}:1");
        }
        Assert.True(low.Count == 0, $"{vision}: " + string.Join(", ", low));
    }

    [Theory]
    [MemberData(nameof(Visions))]
    public void TheTwoStatesOfASlabATunnelAndTheSlabsFourKindsStayApart(string vision)
    {
        var pairs = new List<(string what, Seen a, Seen b)>
        {
            ("slab up/down", Over("platform/slab_on", vision), Over("platform/slab_off", vision)),
            ("tunnel open/boarded", Over("platform/tunnel", vision), Over("platform/tunnel", vision, "platform/tunnel2")),
        };
        string[] kinds = { "platform/icon_door", "platform/icon_guard", "platform/icon_monster", "platform/icon_tunnel" };
        for (int i = 0; i < kinds.Length; i++)
            for (int j = i + 1; j < kinds.Length; j++)
                pairs.Add(($"{kinds[i][14..]}/{kinds[j][14..]}", Over(kinds[i], vision), Over(kinds[j], vision)));
        var close = new List<string>();
        foreach (var (what, a, b) in pairs)
        {
            double d = Apart(a, b);
            Console.WriteLine($"{vision,-12} {what,-22} {d:0.0} L*");
            if (d < 10) close.Add($"{what} {d:0.0} L*");
        }
        Assert.True(close.Count == 0, $"{vision}: " + string.Join(", ", close));
    }
}
