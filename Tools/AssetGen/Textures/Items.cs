// Paths are built with the mutable SKPath calls, which this Skia version marks obsolete.
#pragma warning disable CS0618

using SkiaSharp;
using static Kiv.AssetGen.Ink;

namespace Kiv.AssetGen;

// Collectables and rewards: stars, diamonds, lives, the key and the chest. The "missing"
// variants are dark sockets of the same outline, so a row of them reads as slots to fill.
static class Items
{
    /// <summary>
    /// Alpha 200 lets a little of the background through the empty slot.
    /// </summary>
    static readonly SKColor Socket = Rgb(44, 34, 28, 200);

    /// <summary>
    /// The lambdas run only when an entry's Draw is called, so listing the items draws nothing. The
    /// drawing code uses fixed pixel positions, so a size changed here needs its coordinates
    /// changed too.
    /// </summary>
    public static IEnumerable<TextureGen.Tex> All()
    {
        yield return new("item/star", 128, 128, p => Star(p.C, false));
        yield return new("item/star2", 128, 128, p => Star(p.C, true));
        yield return new("item/diamond", 128, 128, p => Diamond(p.C, false));
        yield return new("item/diamond2", 128, 128, p => Diamond(p.C, true));
        yield return new("item/life", 128, 128, p => Life(p.C, false));
        yield return new("item/life2", 128, 128, p => Life(p.C, true));
        yield return new("item/key", 128, 64, p => Key(p.C));
        yield return new("item/chest", 128, 128, p => Chest(p, false));
        yield return new("item/chest2", 128, 128, p => Chest(p, true));
    }

    /// <summary>
    /// Takes over src and disposes it, so callers can pass a freshly built path inline but must not
    /// use it afterwards. The returned path is theirs to dispose.
    /// </summary>
    public static SKPath Rounded(SKPath src, float r)
    {
        using var paint = FillPaint(White);
        using var pe = SKPathEffect.CreateCorner(r);
        paint.PathEffect = pe;
        var dst = new SKPath();
        // Turns the corner effect into real geometry, so fill, clip and outline all follow the
        // rounded shape. The paint's white is never drawn.
        paint.GetFillPath(src, dst);
        src.Dispose();
        return dst;
    }

    static void Socketed(SKCanvas c, SKPath shape)
    {
        Flat(c, shape, Socket);
        InnerShade(c, shape, 0.55f, 10);
        // Drawn last to cover the rim of the shading. The pale line sets the slot apart from the
        // dark outline of a collected item.
        Outline(c, shape, 4, Sand.Alpha(0.55f));
    }

    /// <summary>
    /// Face and corners scale with r, but the outline and shadow widths are fixed, so they weigh
    /// more on a small star.
    /// </summary>
    public static void Star(SKCanvas c, bool missing, float cx = 64, float cy = 67, float r = 56)
    {
        using var star = Rounded(Ink.Star(cx, cy, r, 0.5f), r * 0.16f);
        if (missing) { Socketed(c, star); return; }
        // Drawn separately because the shadow inside Shape has a fixed alpha of 0.35; Shape's own
        // shadow therefore stays at 0.
        Shadow(c, star, 5, 0.4f);
        Shape(c, star, Gold, 5, 0.45f, 0.3f, 0.3f);
        using (var inner = Rounded(Ink.Star(cx, cy, r * 0.62f, 0.5f), r * 0.08f))
        {
            using var p = FillPaint(White);
            // Pale gold fades to nothing towards the bottom, from y 33.4 to 100.6 at the default
            // size, so the inner star has no lower edge.
            p.Shader = Vertical(cy - r * 0.6f, cy + r * 0.6f, Rgb(255, 236, 140).Alpha(0.9f), Gold.Alpha(0.0f));
            c.DrawPath(inner, p);
        }
        // A friendly face: two eyes with a glint.
        foreach (var ex in new[] { cx - r * 0.18f, cx + r * 0.18f })
        {
            // At r 56 the eyes sit about 10 px either side of the middle. Both glints shift up and
            // left, in keeping with the light.
            using var eye = Oval(ex, cy + r * 0.02f, r * 0.07f, r * 0.11f);
            Flat(c, eye, Line);
            using var glint = Circle(ex - r * 0.02f, cy - r * 0.04f, r * 0.03f);
            Flat(c, glint, White);
        }
        using (var smile = StrokePaint(Line, r * 0.05f))
        {
            using var s = new SKPath();
            s.MoveTo(cx - r * 0.1f, cy + r * 0.2f);
            // The control point lies lower than the two ends, which bends the line into a smile;
            // the curve itself dips only halfway, to cy + 0.24 r.
            s.QuadTo(cx, cy + r * 0.28f, cx + r * 0.1f, cy + r * 0.2f);
            c.DrawPath(s, smile);
        }
    }

    static void Diamond(SKCanvas c, bool missing)
    {
        // Crown from y 30 to 54, pavilion down to the point at y 110.
        using var gem = Poly(36, 30, 92, 30, 114, 54, 64, 110, 14, 54);
        if (missing) { Socketed(c, gem); return; }
        Shadow(c, gem, 5, 0.4f);
        // Base coat without outline or gloss: the facets cover it, and it keeps the background
        // from showing through their antialiased seams.
        Shape(c, gem, Cyan, 0, 0.3f, 0.3f, 0);
        var facets = new (float[] pts, SKColor col)[]
        {
            ([36, 30, 50, 54, 14, 54], Cyan.Lit(0.35f)),
            ([36, 30, 92, 30, 78, 54, 50, 54], Cyan.Lit(0.55f)),
            ([92, 30, 114, 54, 78, 54], Cyan.Dim(0.05f)),
            ([14, 54, 50, 54, 64, 110], Cyan.Lit(0.15f)),
            ([50, 54, 78, 54, 64, 110], Cyan.Lit(0.3f)),
            ([78, 54, 114, 54, 64, 110], Cyan.Dim(0.3f)),
        };
        // The facets tile the gem exactly and share its corners. Moving a corner means changing
        // the gem, the facets and the edge lines together.
        foreach (var (pts, col) in facets)
        {
            using var f = Poly(pts);
            Flat(c, f, col);
        }
        using (var edges = StrokePaint(White.Alpha(0.45f), 2))
        {
            c.DrawLine(14, 54, 114, 54, edges);
            c.DrawLine(50, 54, 64, 110, edges);
            c.DrawLine(78, 54, 64, 110, edges);
        }
        // Comes after the facets, which would otherwise cover its inner half.
        Outline(c, gem, 5);
        Sparkle(c, 40, 40, 12);
    }

    public static void Sparkle(SKCanvas c, float x, float y, float r)
    {
        // Four tips at distance r alternate with four waist points close to the centre; r 12 puts
        // those 2.64 px off on each axis.
        using var s = Poly(x, y - r, x + r * 0.22f, y - r * 0.22f, x + r, y, x + r * 0.22f, y + r * 0.22f,
            x, y + r, x - r * 0.22f, y + r * 0.22f, x - r, y, x - r * 0.22f, y - r * 0.22f);
        Flat(c, s, White.Alpha(0.95f));
    }

    static void Life(SKCanvas c, bool missing)
    {
        using var heart = Heart(64, 66, 50);
        if (missing) { Socketed(c, heart); return; }
        Shadow(c, heart, 5, 0.4f);
        Shape(c, heart, Rgb(230, 50, 70), 5, 0.35f, 0.35f, 0.2f);
        using var shine = Oval(40, 44, 13, 8);
        // Turns the oval about its own centre, so it tilts in place with its right end raised,
        // along the curve of the left lobe.
        shine.Transform(SKMatrix.CreateRotationDegrees(-35, 40, 44));
        Flat(c, shine, White.Alpha(0.75f));
    }

    static void Key(SKCanvas c)
    {
        using var bow = Circle(30, 32, 22);
        // Starts at x 46, inside the bow that reaches x 52, so that the parts overlap and can
        // merge.
        using var shaft = RRect(46, 26, 70, 12, 5);
        using var teeth = Poly(92, 36, 104, 36, 104, 52, 98, 52, 98, 44, 92, 44);
        using var tooth2 = Poly(78, 36, 86, 36, 86, 48, 78, 48);
        using var k = new SKPath();
        k.AddPath(bow); k.AddPath(shaft); k.AddPath(teeth); k.AddPath(tooth2);
        // Merges the overlapping parts into one outline; without it the outline stroke would also
        // run along the borders inside the key.
        using var all = k.Simplify();
        // The hole is cut from the geometry, so shadow, fill and outline all respect it. Radius 9
        // in a bow of 22 leaves a ring 13 px wide.
        using var body = all.Op(Circle(30, 32, 9), SKPathOp.Difference);
        Shadow(c, body, 4, 0.4f);
        Shape(c, body, Gold, 4.5f, 0.4f, 0.35f, 0.3f);
        using (var p = StrokePaint(White.Alpha(0.5f), 2.5f)) c.DrawLine(50, 29.5f, 110, 29.5f, p);
        Sparkle(c, 20, 18, 7);
    }

    // The chest stands on the floor line at y 118 (its picture is placed by its centre).
    static void Chest(Pic pic, bool open)
    {
        var c = pic.C;
        var wood = Rgb(170, 96, 44);
        var band = Gold.Dim(0.05f);
        // Painted first to stay behind the chest. Centred at x 64 with radius 64, it has faded out
        // just at the left and right edges of the picture.
        if (open) Glow(c, Pt(64, 56), 64, Gold, 0.55f);
        using (var shadow = Oval(64, 119, 56, 7)) Flat(c, shadow, Black.Alpha(0.35f));

        if (open)
        {
            // Lid thrown back: we see its dark inside above the box.
            using var lid = Poly(18, 62, 26, 20, 102, 20, 110, 62);
            // Lid, coins and gem go before the box, whose front then hides whatever hangs below y
            // 62.
            Shape(c, lid, wood.Dim(0.45f), 4.5f, 0.2f, 0.3f, 0);
            using (var rim = StrokePaint(band, 6)) c.DrawLine(26, 24, 102, 24, rim);
            // Heap of coins and a gem glinting above the rim.
            var coins = new (float x, float y)[] { (34, 62), (50, 56), (66, 54), (82, 57), (96, 62), (42, 64), (60, 62), (76, 63), (90, 66) };
            // Later coins overlap earlier ones. One at y 66 spans 58 to 74, so only its top 4 px
            // show above the box.
            foreach (var (x, y) in coins)
            {
                using var coin = Oval(x, y, 11, 8);
                Shape(c, coin, Gold, 2.5f, 0.45f, 0.3f, 0.2f);
            }
            using (var gem = Poly(60, 40, 72, 40, 78, 48, 66, 60, 54, 48)) Shape(c, gem, Cyan, 3, 0.45f, 0.3f, 0.2f);
            Items.Sparkle(c, 88, 40, 10);
            Items.Sparkle(c, 36, 46, 7);
        }

        using var box = RRect(14, 62, 100, 58, 8);
        // No outline yet: it is stroked after the grain and the bands, so that it covers their
        // ends.
        Shape(c, box, wood, 0, 0.3f, 0.35f, 0);
        using (var seams = StrokePaint(Line.Alpha(0.4f), 2))
        {
            c.DrawLine(16, 81, 112, 81, seams);
            c.DrawLine(16, 100, 112, 100, seams);
        }
        // The rectangle repeats the box's edges (14 + 100 = 114, 62 + 58 = 120); change both
        // together.
        pic.Grain(0.15f, 5, open ? 31u : 32u, 0, new SKRectI(14, 62, 114, 120));
        // The two bands mirror each other about x 64, and the closed lid uses the same positions
        // so that the straps run on.
        foreach (var x in new[] { 24f, 92f })
        {
            using var b = RRect(x, 62, 12, 58, 2);
            Shape(c, b, band, 2.5f, 0.4f, 0.35f, 0);
        }
        Outline(c, box, 4.5f);

        if (!open)
        {
            // Reaches down to y 66, 4 px over the box, so no gap shows between them.
            using var lid = new SKPath();
            lid.MoveTo(12, 66);
            lid.LineTo(12, 46);
            lid.CubicTo(12, 22, 116, 22, 116, 46);
            lid.LineTo(116, 66);
            lid.Close();
            Shape(c, lid, wood.Lit(0.05f), 0, 0.35f, 0.3f, 0.2f);
            foreach (var x in new[] { 24f, 92f })
            {
                using var b = new SKPath();
                b.AddRect(new SKRect(x, 26, x + 12, 66));
                // The strap starts at y 26 but the lid's curve peaks at y 28, so it is cut to the
                // lid and its outline follows the curve.
                using var clipped = b.Op(lid, SKPathOp.Intersect);
                Shape(c, clipped, band, 2.5f, 0.4f, 0.35f, 0);
            }
            using (var edge = StrokePaint(band, 5)) c.DrawLine(14, 64, 114, 64, edge);
            Outline(c, lid, 4.5f);
        }

        // Lock plate in the middle of the front.
        using var plate = RRect(52, 58, 24, 28, 6);
        Shape(c, plate, band, 3, 0.45f, 0.35f, 0.2f);
        using var hole = new SKPath();
        hole.AddCircle(64, 69, 4);
        // The slot overlaps the round hole by 3 px, and the two fill as a single keyhole.
        hole.AddRect(new SKRect(62.5f, 70, 65.5f, 79));
        Flat(c, hole, Line);
    }
}
