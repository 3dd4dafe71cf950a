// Paths are built with the mutable SKPath calls, which this Skia version marks obsolete.
#pragma warning disable CS0618

using SkiaSharp;
using static Kiv.AssetGen.Ink;

namespace Kiv.AssetGen;

// Label plates, the floor sign, the level slots of the map and the popup frame pieces.
static class Ui
{
    // What the frame shader should show in the header and body fills: the innermost rows of the
    // frame borders are exactly these colours, so fill and border meet without a seam.
    public static readonly SKColor HeaderFill = Head;
    public static readonly SKColor BodyFill = Rgb(84, 61, 49);

    public static IEnumerable<TextureGen.Tex> All()
    {
        yield return new("game/label", 300, 128, p => Label(p.C));
        yield return new("game/label2", 300, 128, p => Plate(p.C));
        yield return new("game/floor", 128, 128, FloorSign);
        yield return new("game/unlocked", 128, 128, p => Slot(p, false));
        yield return new("game/locked", 128, 128, p => Slot(p, true));
        yield return new("game/daily", 128, 128, DailyDoor);
        yield return new("game/frame_corner", 32, 32, p => Frame(p, true, Rgb(236, 178, 74), HeaderFill));
        yield return new("game/frame_border", 32, 32, p => Frame(p, false, Rgb(236, 178, 74), HeaderFill));
        yield return new("game/frame_corner2", 32, 32, p => Frame(p, true, Sand, BodyFill));
        yield return new("game/frame_border2", 32, 32, p => Frame(p, false, Sand, BodyFill));
    }

    // Recessed display plate of the map header: icon on the left, a number on the right.
    static void Label(SKCanvas c)
    {
        using var plate = RRect(8, 20, 284, 88, 36);
        using (var rim = RRect(4, 16, 292, 96, 40)) Shape(c, rim, Sand.Dim(0.1f), 0, 0.3f, 0.45f, 0);
        using (var p = FillPaint(Umber)) { p.Shader = Vertical(20, 108, Umber.Dim(0.35f), Umber, Umber.Lit(0.08f)); c.DrawPath(plate, p); }
        InnerShade(c, plate, 0.5f, 10);
        using (var shine = RRect(30, 92, 240, 8, 4)) Flat(c, shine, White.Alpha(0.06f));
        Outline(c, plate, 3.5f);
        using var outer = RRect(4, 16, 292, 96, 40);
        Outline(c, outer, 4);
    }

    // Raised amber plate: the lives label and the plate of the big buttons.
    static void Plate(SKCanvas c)
    {
        using var plate = RRect(6, 14, 288, 98, 40);
        Shadow(c, plate, 5, 0.45f);
        Shape(c, plate, Rgb(226, 128, 46), 0, 0.3f, 0.4f, 0);
        using (var rim = StrokePaint(White, 5))
        {
            rim.Shader = SKShader.CreateLinearGradient(Pt(6, 14), Pt(100, 150),
                [White.Alpha(0.55f), White.Alpha(0.08f), Black.Alpha(0.3f)], [0, 0.5f, 1], SKShaderTileMode.Clamp);
            using var inner = RRect(10.5f, 18.5f, 279, 89, 36);
            c.DrawPath(inner, rim);
        }
        using (var top = RRect(26, 21, 248, 38, 19)) Flat(c, top, White.Alpha(0.15f));
        Outline(c, plate, 5);
    }

    // Signpost standing on the floor line; the floor number is written on the board at y 49.
    static void FloorSign(Pic pic)
    {
        var c = pic.C;
        using (var shadow = Oval(68, 124, 26, 4)) Flat(c, shadow, Black.Alpha(0.3f));
        using var post = RRect(56, 60, 16, 66, 4);
        Shape(c, post, Wood.Dim(0.15f), 4, 0.3f, 0.4f, 0.15f);
        using var board = RRect(8, 18, 112, 62, 14);
        Shadow(c, board, 5, 0.4f);
        Shape(c, board, Wood.Dim(0.2f), 0, 0.25f, 0.35f, 0.15f);
        // Plank seams and grain.
        using (var seam = StrokePaint(Line.Alpha(0.45f), 2))
        {
            c.DrawLine(12, 38.5f, 116, 38.5f, seam);
            c.DrawLine(12, 59.5f, 116, 59.5f, seam);
        }
        pic.Grain(0.18f, 6, 11, 0, new SKRectI(8, 18, 120, 80));
        using (var inner = RRect(16, 25, 96, 48, 10))
        {
            using var p = StrokePaint(Gold.Alpha(0.6f), 3);
            c.DrawPath(inner, p);
        }
        foreach (var x in new[] { 20f, 108f })
        {
            using var nail = Circle(x, 49, 4);
            Shape(c, nail, Steel, 2, 0.5f, 0.3f, 0);
        }
        Outline(c, board, 4.5f);
    }

    // The daily tower's door: a slot's arch in warm stone, a sun rising over the door, no plaque, since the
    // map writes the date and the stars around it.
    static void DailyDoor(Pic pic)
    {
        var c = pic.C;
        using (var shadow = Oval(64, 126, 58, 5)) Flat(c, shadow, Black.Alpha(0.3f));
        using var arch = ArchPath(64, 62, 58, 128);
        Shadow(c, arch, 5, 0.4f);
        Shape(c, arch, Amber.Dim(0.15f), 0, 0.3f, 0.4f, 0.2f);
        using (var joints = StrokePaint(Line.Alpha(0.35f), 2))
            for (int i = 0; i <= 6; i++)
            {
                float a = MathF.PI + i * MathF.PI / 6;
                c.DrawLine(64 + MathF.Cos(a) * 44, 62 + MathF.Sin(a) * 44, 64 + MathF.Cos(a) * 58, 62 + MathF.Sin(a) * 58, joints);
            }
        pic.Grain(0.12f, 5, 23u);
        using var door = ArchPath(64, 64, 42, 128);
        Shape(c, door, Umber.Lit(0.1f), 0, 0.2f, 0.35f, 0);
        Glow(c, Pt(64, 78), 50, Gold, 0.35f);
        using (var sun = Circle(64, 78, 16)) Shape(c, sun, Gold, 3, 0.4f, 0.2f, 0.3f);
        using (var rays = StrokePaint(Gold.Lit(0.2f), 4))
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4;
                c.DrawLine(64 + MathF.Cos(a) * 22, 78 + MathF.Sin(a) * 22, 64 + MathF.Cos(a) * 30, 78 + MathF.Sin(a) * 30, rays);
            }
        Outline(c, door, 4);
        Outline(c, arch, 4);
    }

    // An arched doorway standing on the floor; the level number is written on its plaque.
    static void Slot(Pic pic, bool locked)
    {
        var c = pic.C;
        var stone = locked ? Rgb(120, 116, 112) : Sand.Dim(0.08f);
        using (var shadow = Oval(64, 126, 58, 5)) Flat(c, shadow, Black.Alpha(0.3f));
        using var arch = ArchPath(64, 62, 58, 128);
        Shadow(c, arch, 5, 0.4f);
        Shape(c, arch, stone, 0, 0.3f, 0.4f, 0.2f);
        // Voussoirs around the opening.
        using (var joints = StrokePaint(Line.Alpha(0.35f), 2))
        {
            for (int i = 0; i <= 6; i++)
            {
                float a = MathF.PI + i * MathF.PI / 6;
                c.DrawLine(64 + MathF.Cos(a) * 44, 62 + MathF.Sin(a) * 44, 64 + MathF.Cos(a) * 58, 62 + MathF.Sin(a) * 58, joints);
            }
            c.DrawLine(6, 90, 20, 90, joints);
            c.DrawLine(108, 90, 122, 90, joints);
        }
        pic.Grain(0.12f, 5, locked ? 21u : 22u);
        using var door = ArchPath(64, 64, 42, 128);
        if (locked)
        {
            Shape(c, door, Rgb(52, 50, 52), 0, 0.15f, 0.3f, 0);
            using (var bars = StrokePaint(Rgb(96, 98, 106), 6))
                foreach (var x in new[] { 36f, 54f, 74f, 92f }) c.DrawLine(x, 28, x, 126, bars);
            using (var bars = StrokePaint(White.Alpha(0.18f), 2))
                foreach (var x in new[] { 35f, 53f, 73f, 91f }) c.DrawLine(x, 28, x, 126, bars);
            InnerShade(c, door, 0.6f, 10);
        }
        else
        {
            Shape(c, door, Wood, 0, 0.3f, 0.35f, 0);
            using (var planks = StrokePaint(Line.Alpha(0.4f), 2))
                foreach (var x in new[] { 43f, 64f, 85f }) c.DrawLine(x, 24, x, 128, planks);
            using (var band = StrokePaint(Rgb(90, 64, 46), 6))
            {
                c.DrawLine(24, 48, 104, 48, band);
                c.DrawLine(24, 104, 104, 104, band);
            }
            Glow(c, Pt(64, 70), 60, Gold, 0.22f);
        }
        Outline(c, door, 4);
        using var plaque = RRect(30, 44, 68, 40, 14);
        Shape(c, plaque, locked ? Rgb(70, 68, 70) : Umber.Lit(0.05f), 0, 0.15f, 0.3f, 0);
        using (var ring = StrokePaint(locked ? Rgb(150, 150, 156) : Gold, 3)) { using var r = RRect(33, 47, 62, 34, 11); c.DrawPath(r, ring); }
        Outline(c, plaque, 3.5f);
        if (locked) Buttons.Padlock(c, 64, 104, 0.42f);
        Outline(c, arch, 4.5f);
    }


    // Frame pieces, drawn pixel by pixel from a depth profile: depth 0 is the frame's outer
    // edge, the fill colour starts at depth 20. A border's profile runs down its rows and stays
    // the same along its length; the corner bends the same profile round a quarter circle, so
    // its right and bottom edges continue the borders.
    static void Frame(Pic pic, bool corner, SKColor rim, SKColor fill)
    {
        const float radius = 24;
        const int ss = 4;
        var px = new byte[pic.W * pic.H * 4];
        for (int y = 0; y < pic.H; y++)
        for (int x = 0; x < pic.W; x++)
        {
            float r = 0, g = 0, b = 0, a = 0;
            for (int sy = 0; sy < ss; sy++)
            for (int sx = 0; sx < ss; sx++)
            {
                float fx = x + (sx + 0.5f) / ss, fy = y + (sy + 0.5f) / ss;
                float d;
                if (!corner) d = fy;
                else if (fx < radius && fy < radius) d = radius - MathF.Sqrt((radius - fx) * (radius - fx) + (radius - fy) * (radius - fy));
                else d = Math.Min(fx, fy);
                if (d < 0) continue;
                var col = Profile(d, rim, fill);
                float al = col.Alpha / 255f;
                r += col.Red * al; g += col.Green * al; b += col.Blue * al; a += al;
            }
            int n = ss * ss;
            int i = (y * pic.W + x) * 4;
            px[i] = (byte)MathF.Round(r / n); px[i + 1] = (byte)MathF.Round(g / n);
            px[i + 2] = (byte)MathF.Round(b / n); px[i + 3] = (byte)MathF.Round(a / n * 255);
        }
        pic.SetPixels(px);
        if (corner)
        {
            // A rivet where the rims meet; mirrored into every corner by the frame mesh.
            using var rivet = Circle(11.5f, 11.5f, 3.6f);
            Shape(pic.C, rivet, rim.Lit(0.2f), 1.5f, 0.5f, 0.4f, 0);
        }
    }

    static SKColor Profile(float d, SKColor rim, SKColor fill)
    {
        if (d < 3.5f) return Line;
        if (d < 12) return Mix(rim.Lit(0.25f), rim.Dim(0.2f), (d - 3.5f) / 8.5f);
        if (d < 14.5f) return Umber.Dim(0.2f);
        if (d < 20) return Mix(fill.Dim(0.35f), fill, (d - 14.5f) / 5.5f);
        return fill;
    }
}
