// Paths are built with the mutable SKPath calls, which this Skia version marks obsolete.
#pragma warning disable CS0618

using SkiaSharp;
using static Kiv.AssetGen.Ink;

namespace Kiv.AssetGen;

// The foot of the tower under the map's last floor: a course of foundation blocks behind the floor,
// the tower's footing showing in the holes at both ends, bushes on either side and the grass and earth
// it stands in. The picture's top is KivTowerBase.ABOVE over the floor's ground line.
static class TowerBase
{
    static readonly SKColor Footing = Rgb(150, 138, 122);
    static readonly SKColor Earth = Rgb(112, 78, 52);
    static readonly SKColor Grass = Rgb(86, 160, 64);

    public static IEnumerable<TextureGen.Tex> All()
    {
        yield return new("platform/base", KivTowerBase.TEX_WIDTH, KivTowerBase.TEX_HEIGHT, Draw);
    }

    static void Draw(Pic pic)
    {
        var c = pic.C;
        float line = KivTowerBase.ABOVE, soil = line + KivTowerBase.STRIP;
        // Big blocks from a little over the floor down into the earth, wider than the tower by a step.
        var rnd = new Noise(2027);
        for (int row = 0; row < 3; row++)
        {
            float y = line - 64 + row * 64;
            float off = row % 2 == 0 ? 0 : 96;
            for (float x = -off; x < pic.W; x += 192)
            {
                var col = Footing.Lit(Math.Max(0, rnd.Range(-0.08f, 0.08f))).Dim(rnd.Range(0, 0.1f) + row * 0.05f);
                using var block = RRect(x + 3, y + 3, 186, 58, 8);
                Shape(c, block, col, 3.5f, 0.3f, 0.35f);
            }
        }
        // Earth under the grass, darker as it goes down, with pebbles.
        using (var p = FillPaint(Earth))
        {
            p.Shader = Vertical(soil, pic.H, Earth, Earth.Dim(0.45f));
            c.DrawRect(0, soil, pic.W, pic.H - soil, p);
        }
        for (int i = 0; i < 70; i++)
        {
            float x = rnd.Range(0, pic.W), y = rnd.Range(soil + 24, pic.H - 6);
            using var s = Oval(x, y, rnd.Range(4, 11), rnd.Range(3, 7));
            Shape(c, s, Rgb(128, 112, 96).Dim(rnd.Range(0, 0.3f)), 2, 0.35f, 0.3f);
        }
        // The grass: a band with blades over its top edge, the blades also poking up in front of the footing.
        using (var p = FillPaint(Grass))
        {
            p.Shader = Vertical(soil - 6, soil + 26, Grass.Lit(0.15f), Grass.Dim(0.25f));
            c.DrawRect(0, soil - 4, pic.W, 30, p);
        }
        using (var blade = StrokePaint(Grass.Lit(0.1f), 3))
        {
            blade.StrokeCap = SKStrokeCap.Round;
            for (float x = 2; x < pic.W; x += 7)
            {
                float h = 10 + Noise.Hash((int)x, 3, 17) * 16, lean = Noise.Hash((int)x, 5, 19) * 8 - 4;
                c.DrawLine(x, soil + 2, x + lean, soil - h, blade);
            }
        }
        using (var d = StrokePaint(Line.Alpha(0.45f), 2)) c.DrawLine(0, soil + 26, pic.W, soil + 26, d);
        // Bushes in the holes at both ends of the floor, on the grass.
        foreach (float cx in new float[] { 56, pic.W - 56 }) Bush(c, cx, soil);
    }

    static void Bush(SKCanvas c, float cx, float ground)
    {
        (float dx, float dy, float r)[] balls = { (-30, -30, 28), (28, -32, 26), (0, -56, 34), (-12, -20, 24), (18, -16, 22) };
        foreach (var (dx, dy, r) in balls)
        {
            using var ball = Circle(cx + dx, ground + dy, r);
            Shape(c, ball, Grass.Dim(0.15f), 3.5f, 0.35f, 0.35f);
        }
        foreach (var (dx, dy) in new (float, float)[] { (-20, -50), (14, -64), (30, -28), (-34, -18) })
        {
            using var berry = Circle(cx + dx, ground + dy, 4);
            Shape(c, berry, Red, 1.5f, 0.4f, 0.2f);
        }
    }
}
