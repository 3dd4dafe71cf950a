// Paths are built with the mutable SKPath calls, which this Skia version marks obsolete.
#pragma warning disable CS0618

using SkiaSharp;
using static Kiv.AssetGen.Ink;

namespace Kiv.AssetGen;

// The tower's looks, one per group of four floors and one for the daily levels: the same window and
// torch as the wall's atlas under another sky and another flame, each in a strip laid out as the wall's
// row of cells, so that a look costs one small texture.
static class Looks
{
    // What a window shows: a gradient, then a sun or a moon with its glow, clouds or stars, an aurora.
    internal sealed record Sky(SKColor Top, SKColor Middle, SKColor Bottom, SKColor Orb, float OrbY, float OrbR,
        int Stars, int Clouds, SKColor CloudColor, bool Aurora = false)
    {
        public void Draw(SKCanvas c, float cx, float top, float hw, float hh)
        {
            var rnd = new Noise((uint)(Top.Red * 31 + Bottom.Blue * 7 + Stars));
            for (int i = 0; i < Stars; i++)
            {
                float x = cx + rnd.Range(-hw, hw), y = top + 14 + rnd.Range(0, hh * 0.6f);
                using var s = Circle(x, y, rnd.Range(1, 2.2f));
                Flat(c, s, White.Alpha(rnd.Range(0.45f, 0.9f)));
            }
            if (Aurora)
            {
                for (int band = 0; band < 2; band++)
                {
                    using var p = StrokePaint(Rgb(110, 255, 190).Alpha(0.35f - band * 0.12f), 9 - band * 3);
                    p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
                    using var wave = new SKPath();
                    float y = top + 60 + band * 26;
                    wave.MoveTo(cx - hw - 4, y + 10);
                    wave.CubicTo(cx - hw / 2, y - 22, cx + hw / 3, y + 30, cx + hw + 4, y - 6);
                    c.DrawPath(wave, p);
                }
            }
            float ox = KivWall.MOON_X, oy = top - 6 + OrbY;
            Glow(c, Pt(ox, oy), OrbR * 3, Orb, 0.45f);
            using (var orb = Circle(ox, oy, OrbR)) Flat(c, orb, Orb);
            for (int i = 0; i < Clouds; i++)
            {
                float x = cx + rnd.Range(-hw, hw * 0.6f), y = top + 50 + i * 46 + rnd.Range(-6, 6);
                using var p = FillPaint(CloudColor);
                c.DrawOval(x, y, 16, 6, p);
                c.DrawOval(x + 12, y - 4, 12, 7, p);
                c.DrawOval(x + 24, y, 14, 5, p);
            }
        }
    }

    internal sealed record Flame(SKColor Glow, SKColor Body, SKColor Core);

    record Look(string Name, Sky Sky, Flame Flame);

    // Floors 1-4 by day, 5-8 at dusk, 9-12 at sunset, 13-16 by night, 17-20 at dawn; the daily tower
    // under an aurora with witch-fire torches.
    static readonly Look[] s_looks =
    {
        new("day", new Sky(Rgb(70, 140, 220), Rgb(120, 180, 235), Rgb(200, 225, 245), Rgb(255, 244, 190), 52, 12, 0, 3, White.Alpha(0.85f)),
            new Flame(Rgb(255, 190, 90), Rgb(255, 176, 50), Rgb(255, 248, 200))),
        new("dusk", new Sky(Rgb(60, 54, 120), Rgb(150, 96, 150), Rgb(240, 150, 110), Rgb(255, 214, 150), 150, 10, 4, 1, Rgb(120, 80, 120).Alpha(0.8f)),
            new Flame(Rgb(255, 150, 60), Rgb(255, 128, 30), Rgb(255, 226, 150))),
        new("sunset", new Sky(Rgb(120, 50, 90), Rgb(230, 90, 60), Rgb(255, 190, 80), Rgb(255, 120, 60), 168, 16, 0, 2, Rgb(110, 40, 60).Alpha(0.75f)),
            new Flame(Rgb(255, 100, 50), Rgb(236, 70, 30), Rgb(255, 200, 120))),
        new("night", new Sky(Rgb(14, 20, 56), Rgb(30, 40, 96), Rgb(64, 60, 120), Rgb(236, 240, 255), 64, 10, 14, 0, White),
            new Flame(Rgb(120, 180, 255), Rgb(90, 150, 250), Rgb(220, 240, 255))),
        new("dawn", new Sky(Rgb(120, 130, 190), Rgb(230, 170, 190), Rgb(255, 220, 150), Rgb(255, 250, 220), 176, 13, 2, 2, Rgb(255, 200, 200).Alpha(0.8f)),
            new Flame(Rgb(255, 220, 120), Rgb(255, 200, 80), Rgb(255, 255, 230))),
        new("daily", new Sky(Rgb(10, 40, 60), Rgb(20, 80, 100), Rgb(40, 120, 120), Rgb(230, 255, 240), 46, 8, 10, 0, White, true),
            new Flame(Rgb(120, 255, 150), Rgb(70, 220, 110), Rgb(220, 255, 220))),
    };

    public static IEnumerable<TextureGen.Tex> All() =>
        s_looks.Select(l => new TextureGen.Tex("platform/look_" + l.Name, KivLook.ART_WIDTH, KivLook.ART_HEIGHT, p => Draw(p, l)));

    static void Draw(Pic pic, Look look)
    {
        var c = pic.C;
        const int w = KivWall.CELL_WIDTH;
        c.Save();
        c.Translate(KivWall.WINDOW_X, 0);
        Platform.Window(c, w / 2f, 6, look.Sky);
        c.Restore();
        c.Save();
        c.Translate(KivWall.TORCH_X, 0);
        c.Scale(2);
        Platform.Torch(c, w / 4f, 64, look.Flame);
        c.Restore();
    }
}
