// Paths are built with the mutable SKPath calls, which this Skia version marks obsolete.
#pragma warning disable CS0618

using SkiaSharp;
using static Kiv.AssetGen.Ink;

namespace Kiv.AssetGen;

// The treasure room at the end of a level, in one atlas: a banner, the dais the chest stands on, the rug
// that leads to it, a shield, the gilded plinth under the room's floor and the niches of the treasury
// below it. Places are KivChestRoom's.
static class ChestRoom
{
    static readonly SKColor Cloth = Rgb(168, 34, 44);
    static readonly SKColor Stone = Rgb(196, 184, 168);

    public static IEnumerable<TextureGen.Tex> All()
    {
        yield return new("platform/room", KivChestRoom.TEX_WIDTH, KivChestRoom.TEX_HEIGHT, Draw);
    }

    static void Draw(Pic pic)
    {
        var c = pic.C;
        Banner(c, KivChestRoom.BANNER);
        Dais(c, KivChestRoom.DAIS);
        Rug(c, KivChestRoom.RUG);
        Shield(c, KivChestRoom.SHIELD);
        Plinth(c, KivChestRoom.PLINTH);
        Niche(c, KivChestRoom.NICHE);
        pic.Grain(0.08f, 6, 313, 0, Cut(KivChestRoom.PLINTH));
        pic.Grain(0.08f, 6, 317, 0, Cut(KivChestRoom.DAIS));
    }

    static SKRectI Cut((int x, int y, int w, int h) r) => new(r.x, r.y, r.x + r.w, r.y + r.h);

    // A swallow-tailed banner on a gilt rod, a gold chest on it.
    static void Banner(SKCanvas c, (int x, int y, int w, int h) r)
    {
        float l = r.x + 12, rt = r.x + r.w - 12, top = r.y + 14, bottom = r.y + r.h - 4;
        using var cloth = Poly(l, top, rt, top, rt, bottom, (l + rt) / 2, bottom - 34, l, bottom);
        Shadow(c, cloth, 5);
        using (var p = FillPaint(Cloth))
        {
            p.Shader = SKShader.CreateLinearGradient(Pt(l, 0), Pt(rt, 0),
                new[] { Cloth.Dim(0.25f), Cloth.Lit(0.12f), Cloth, Cloth.Dim(0.3f) }, new[] { 0, 0.35f, 0.6f, 1 }, SKShaderTileMode.Clamp);
            c.DrawPath(cloth, p);
        }
        using (var trim = StrokePaint(Gold, 5))
        {
            c.DrawLine(l + 8, top + 6, l + 8, bottom - 8, trim);
            c.DrawLine(rt - 8, top + 6, rt - 8, bottom - 8, trim);
        }
        Outline(c, cloth, 3.5f);
        float cx = (l + rt) / 2, cy = top + (bottom - top) * 0.42f;
        using var lid = RRect(cx - 22, cy - 20, 44, 16, 6);
        using var box = RRect(cx - 22, cy - 4, 44, 26, 3);
        Shape(c, box, Gold, 3, 0.35f, 0.3f);
        Shape(c, lid, Gold.Lit(0.1f), 3, 0.35f, 0.3f);
        using var lockPlate = RRect(cx - 5, cy - 7, 10, 12, 2);
        Shape(c, lockPlate, Line, 0);
        using var rod = RRect(r.x + 2, r.y + 4, r.w - 4, 12, 6);
        Shape(c, rod, Gold, 3, 0.4f, 0.3f);
    }

    // Two broad steps of pale stone with a gilt edge; the chest stands on the upper one.
    static void Dais(SKCanvas c, (int x, int y, int w, int h) r)
    {
        using var low = RRect(r.x + 4, r.y + r.h / 2f, r.w - 8, r.h / 2f - 4, 6);
        using var high = RRect(r.x + 28, r.y + 6, r.w - 56, r.h / 2f, 6);
        Shape(c, low, Stone.Dim(0.12f), 3.5f, 0.3f, 0.35f);
        Shape(c, high, Stone, 3.5f, 0.35f, 0.35f);
        using var edge = StrokePaint(Gold, 3);
        c.DrawLine(r.x + 34, r.y + 12, r.x + r.w - 34, r.y + 12, edge);
        c.DrawLine(r.x + 10, r.y + r.h / 2f + 6, r.x + r.w - 10, r.y + r.h / 2f + 6, edge);
    }

    // A red runner with a gold border and a row of lozenges, seen on the walking surface.
    static void Rug(SKCanvas c, (int x, int y, int w, int h) r)
    {
        using var rug = RRect(r.x + 2, r.y + 2, r.w - 4, r.h - 4, 3);
        Shape(c, rug, Cloth.Dim(0.1f), 2, 0.2f, 0.25f);
        using (var border = StrokePaint(Gold.Dim(0.1f), 2))
            c.DrawRect(r.x + 6, r.y + 5, r.w - 12, r.h - 10, border);
        for (float x = r.x + 20; x < r.x + r.w - 12; x += 28)
        {
            using var d = Poly(x, r.y + r.h / 2f - 4, x + 6, r.y + r.h / 2f, x, r.y + r.h / 2f + 4, x - 6, r.y + r.h / 2f);
            Flat(c, d, Gold.Alpha(0.85f));
        }
        using var fringe = StrokePaint(Sand, 1.5f);
        for (float y = r.y + 4; y < r.y + r.h - 3; y += 4)
        {
            c.DrawLine(r.x, y, r.x + 3, y, fringe);
            c.DrawLine(r.x + r.w - 3, y, r.x + r.w, y, fringe);
        }
    }

    // A heater shield quartered red and gold.
    static void Shield(SKCanvas c, (int x, int y, int w, int h) r)
    {
        float cx = r.x + r.w / 2f, top = r.y + 6, bottom = r.y + r.h - 6, hw = r.w / 2f - 8;
        using var shield = new SKPath();
        shield.MoveTo(cx - hw, top);
        shield.LineTo(cx + hw, top);
        shield.LineTo(cx + hw, top + (bottom - top) * 0.45f);
        shield.CubicTo(cx + hw, bottom - 20, cx + 12, bottom - 6, cx, bottom);
        shield.CubicTo(cx - 12, bottom - 6, cx - hw, bottom - 20, cx - hw, top + (bottom - top) * 0.45f);
        shield.Close();
        Shadow(c, shield, 5);
        Shape(c, shield, Cloth, 0, 0.3f, 0.3f);
        c.Save();
        c.ClipPath(shield, SKClipOperation.Intersect, true);
        using (var p = FillPaint(Gold))
        {
            c.DrawRect(cx, top, hw, (bottom - top) / 2, p);
            c.DrawRect(cx - hw, top + (bottom - top) / 2, hw, (bottom - top) / 2, p);
        }
        c.Restore();
        Outline(c, shield, 4);
    }

    // An arched recess in dressed stone, dark inside, with a heap of gold and a gem on its floor.
    static void Niche(SKCanvas c, (int x, int y, int w, int h) r)
    {
        float cx = r.x + r.w / 2f, hw = r.w / 2f - 10, top = r.y + 8, bottom = r.y + r.h - 8;
        using var frame = ArchPath(cx, top + hw + 4, hw, bottom);
        Shape(c, frame, Stone.Dim(0.1f), 4, 0.3f, 0.35f);
        using var hollow = ArchPath(cx, top + hw + 16, hw - 14, bottom - 14);
        using (var p = FillPaint(Umber))
        {
            p.Shader = Vertical(top + 16, bottom - 14, Rgb(24, 18, 16), Rgb(60, 44, 32));
            c.DrawPath(hollow, p);
        }
        c.Save();
        c.ClipPath(hollow, SKClipOperation.Intersect, true);
        Glow(c, Pt(cx, bottom - 40), hw, Gold, 0.35f);
        var rnd = new Noise(911);
        for (int i = 0; i < 26; i++)
        {
            float t = rnd.Float(), x = cx + (t * 2 - 1) * (hw - 18), y = bottom - 20 - (1 - MathF.Abs(t * 2 - 1)) * 34 + rnd.Range(-4, 6);
            using var coin = Oval(x, y, 9, 5);
            Shape(c, coin, Gold.Dim(rnd.Range(0, 0.25f)), 1.5f, 0.45f, 0.3f);
        }
        using var gem = Poly(cx, bottom - 78, cx + 13, bottom - 64, cx, bottom - 46, cx - 13, bottom - 64);
        Shape(c, gem, Cyan, 2.5f, 0.5f, 0.3f);
        c.Restore();
        Outline(c, hollow, 3);
        using var sill = RRect(cx - hw - 6, bottom - 14, hw * 2 + 12, 14, 4);
        Shape(c, sill, Stone, 3, 0.3f, 0.35f);
    }

    // Pale dressed stone under the room's floor: carved panels between gilt bands, tiling left to right.
    static void Plinth(SKCanvas c, (int x, int y, int w, int h) r)
    {
        using (var p = FillPaint(Stone.Dim(0.2f))) c.DrawRect(r.x, r.y, r.w, r.h, p);
        const int panel = 128;
        for (int x = r.x; x < r.x + r.w; x += panel)
        {
            using var block = RRect(x + 6, r.y + 16, panel - 12, r.h - 32, 6);
            Shape(c, block, Stone, 0, 0.3f, 0.35f);
            using var inset = RRect(x + 22, r.y + 28, panel - 44, r.h - 56, 4);
            InnerShade(c, inset, 0.35f, 6);
            using (var p = StrokePaint(Line.Alpha(0.35f), 2)) c.DrawPath(inset, p);
            using var boss = Circle(x + panel / 2f, r.y + r.h / 2f, 7);
            Shape(c, boss, Gold, 2.5f, 0.4f, 0.3f);
        }
        foreach (float y in new float[] { r.y, r.y + r.h - 12 })
        {
            using var p = FillPaint(Gold);
            p.Shader = Vertical(y, y + 12, Gold.Lit(0.2f), Gold.Dim(0.35f));
            c.DrawRect(r.x, y, r.w, 12, p);
            using var d = StrokePaint(Line.Alpha(0.5f), 1.5f);
            c.DrawLine(r.x, y + 12, r.x + r.w, y + 12, d);
        }
    }
}
