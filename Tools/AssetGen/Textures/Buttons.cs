// Paths are built with the mutable SKPath calls, which this Skia version marks obsolete.
#pragma warning disable CS0618

using SkiaSharp;
using static Kiv.AssetGen.Ink;

namespace Kiv.AssetGen;

// Round-cornered badge buttons with white glyphs, the choice letters and the small signs.
static class Buttons
{
    static readonly SKColor Badge = Rgb(232, 142, 50);

    /// <summary>
    /// The drawing sits in callbacks, so no glyph path exists until a texture's callback runs. Each
    /// run builds its own path, and Button, PadPlate and Letter dispose the one they are given.
    /// Keep the glyph calls inside the lambdas: a path built once and shared would already be
    /// disposed on its second use.
    /// </summary>
    public static IEnumerable<TextureGen.Tex> All()
    {
        yield return new("game/home", 128, 128, p => Button(p.C, Badge, Home()));
        yield return new("game/restart", 128, 128, p => Button(p.C, Badge, Restart()));
        yield return new("game/play", 128, 128, p => Button(p.C, Green, Play()));
        yield return new("game/menu", 128, 128, p => Button(p.C, Badge, Menu()));
        yield return new("game/setting", 128, 128, p => Button(p.C, Badge, Gear()));
        yield return new("game/hint", 128, 128, p => Button(p.C, Badge, Bulb()));
        yield return new("game/sound", 128, 128, p => Button(p.C, Blue, Speaker()));
        yield return new("game/music", 128, 128, p => Button(p.C, Blue, Notes()));
        yield return new("game/web", 128, 128, p => Button(p.C, Violet.Lit(0.1f), Globe()));
        yield return new("game/policy", 128, 128, p => Button(p.C, Violet.Lit(0.1f), Shield()));
        yield return new("game/close", 128, 128, p => Button(p.C, Red, Cross(64, 64, 30, 8)));
        yield return new("game/no", 128, 128, p => No(p.C));
        yield return new("game/add", 64, 64, p => Add(p.C));
        yield return new("game/equal", 64, 64, p => Equal(p.C));
        yield return new("game/buy", 128, 128, p => Buy(p.C));
        yield return new("game/locker", 128, 128, p => Padlock(p.C, 64, 68, 1f));
        yield return new("game/a", 96, 96, p => Letter(p.C, Rgb(60, 170, 230), LetterA(48, 50)));
        yield return new("game/b", 96, 96, p => Letter(p.C, Rgb(240, 110, 70), LetterB(48, 50)));
        // The pad's buttons for the prompts: face buttons by where they sit, since pads print different letters on them.
        yield return new("game/pad_south", 64, 64, p => Face(p.C, 0, 1));
        yield return new("game/pad_east", 64, 64, p => Face(p.C, 1, 0));
        yield return new("game/pad_west", 64, 64, p => Face(p.C, -1, 0));
        yield return new("game/pad_north", 64, 64, p => Face(p.C, 0, -1));
        yield return new("game/pad_lb", 96, 64, p => PadPlate(p.C, Union(LetterL(26, 32), LetterBSmall(54, 32))));
        yield return new("game/pad_rb", 96, 64, p => PadPlate(p.C, Union(LetterR(26, 32), LetterBSmall(54, 32))));
        // Three bars 36 wide and 6 high, 8 apart, run from y 21 to 43, which centres the sign on y
        // 32 like the letters of the shoulder plates.
        yield return new("game/pad_start", 96, 64, p => PadPlate(p.C, Union(RRect(30, 21, 36, 6, 3), RRect(30, 29, 36, 6, 3), RRect(30, 37, 36, 6, 3))));
    }

    static readonly SKColor PadBody = Rgb(72, 70, 76);

    // A round dark button with four dots in a diamond; the one at (dx, dy) is lit gold.
    static void Face(SKCanvas c, int dx, int dy)
    {
        using var disc = Circle(32, 31, 27);
        Shadow(c, disc, 3, 0.45f);
        Shape(c, disc, PadBody, 0, 0.3f, 0.35f, 0.2f);
        using (var d = Circle(32, 31, 27)) Outline(c, d, 3.5f);
        // Canvas y grows downwards, so (0, 1) is the bottom dot and (0, -1) the top one. The
        // arguments in All follow the same rule: pad_south passes (0, 1).
        foreach (var (x, y) in new[] { (0, 1), (1, 0), (-1, 0), (0, -1) })
        {
            bool lit = x == dx && y == dy;
            // Dots sit 13 from the disc's centre, so pad_east lights the one at (45, 31).
            // Neighbours are about 18 apart, which leaves room for a lit dot of radius 7.5 beside
            // one of 5.5.
            float cx = 32 + x * 13, cy = 31 + y * 13;
            // The glow has to come before its dot, or it would wash over the gold.
            if (lit) Glow(c, Pt(cx, cy), 14, Gold, 0.5f);
            using var dot = Circle(cx, cy, lit ? 7.5f : 5.5f);
            if (lit) Shape(c, dot, Gold, 2.5f, 0.45f, 0.25f, 0.3f);
            else Shape(c, dot, PadBody.Lit(0.3f), 2, 0.2f, 0.3f, 0);
        }
    }

    // A rounded dark plate, as a shoulder button or Start is shaped, with its white marks on it.
    static void PadPlate(SKCanvas c, SKPath marks)
    {
        using var plate = RRect(5, 6, 84, 50, 18);
        Shadow(c, plate, 3, 0.45f);
        Shape(c, plate, PadBody, 0, 0.3f, 0.35f, 0.2f);
        using (var top = RRect(14, 9, 66, 16, 8)) Flat(c, top, White.Alpha(0.12f));
        Outline(c, plate, 3.5f);
        Glyph(c, marks, 3);
        // The plate takes ownership of the marks, so a caller must hand over a fresh path and not
        // touch it afterwards.
        marks.Dispose();
    }

    // Letters 24 high about (cx, cy), stroked so they take the glyph look.
    static SKPath LetterL(float cx, float cy)
    {
        // The centre line is 22 high, and the round-capped stroke of 6 adds 3 at each end, so the
        // finished mark covers 28. The other two pad letters use the same heights and width and
        // stay level with this one.
        var p = new SKPath();
        p.MoveTo(cx - 6, cy - 11);
        p.LineTo(cx - 6, cy + 11);
        p.LineTo(cx + 8, cy + 11);
        return Stroke(p, 6, SKStrokeCap.Round);
    }

    static SKPath LetterR(float cx, float cy)
    {
        var p = new SKPath();
        p.MoveTo(cx - 7, cy + 11);
        p.LineTo(cx - 7, cy - 11);
        p.LineTo(cx + 1, cy - 11);
        // The arc starts at the top of its oval and turns 180 degrees clockwise to the bottom,
        // forming the bowl. Passing false joins it to the current point with a line instead of
        // starting a new contour; the leg below does start one, with MoveTo.
        p.ArcTo(new SKRect(cx - 5, cy - 11, cx + 9, cy + 1), -90, 180, false);
        p.LineTo(cx - 7, cy + 1);
        p.MoveTo(cx, cy + 1);
        p.LineTo(cx + 8, cy + 11);
        return Stroke(p, 6, SKStrokeCap.Round);
    }

    static SKPath LetterBSmall(float cx, float cy)
    {
        var p = new SKPath();
        p.MoveTo(cx - 7, cy - 11);
        p.LineTo(cx - 7, cy + 11);
        p.LineTo(cx + 2, cy + 11);
        // The lower bowl is drawn from the bottom up, hence the negative sweep: it leaves (cx + 2,
        // cy + 11) and ends at (cx + 2, cy - 1). The upper bowl runs downwards and ends at the
        // same height, so both share the bar at cy - 1.
        p.ArcTo(new SKRect(cx - 4, cy - 1, cx + 8, cy + 11), 90, -180, false);
        p.LineTo(cx - 7, cy - 1);
        p.MoveTo(cx - 7, cy - 11);
        p.LineTo(cx + 1, cy - 11);
        p.ArcTo(new SKRect(cx - 4, cy - 11, cx + 6, cy - 1), -90, 180, false);
        p.LineTo(cx - 7, cy - 1);
        return Stroke(p, 6, SKStrokeCap.Round);
    }

    // 112 x 112 badge in a 128 frame, lit from the top left, and its glyph on top.
    static void Button(SKCanvas c, SKColor color, SKPath glyph)
    {
        using var badge = RRect(9, 7, 110, 110, 30);
        Shadow(c, badge, 5, 0.45f);
        Shape(c, badge, color, 0, 0.35f, 0.4f, 0);
        // Raised rim: a lighter band just inside the outline, darker at the bottom right.
        using (var rim = StrokePaint(White, 5))
        {
            // The shader supplies the colours and the paint's white only keeps them at full
            // strength. The gradient runs between the badge's opposite corners, so moving or
            // resizing the badge means moving these points too.
            rim.Shader = SKShader.CreateLinearGradient(Pt(9, 7), Pt(119, 117),
                [White.Alpha(0.55f), White.Alpha(0.1f), Black.Alpha(0.3f)], [0, 0.5f, 1], SKShaderTileMode.Clamp);
            // Inset by 4.5 on each side, so the 5 wide rim covers the band from 2 to 7 inside the
            // badge's edge.
            using var inner = RRect(13.5f, 11.5f, 101, 101, 26);
            c.DrawPath(inner, rim);
        }
        using (var top = RRect(18, 14, 92, 44, 22)) Flat(c, top, White.Alpha(0.16f));
        // Drawn after the rim and the sheen, so the dark edge stays on top of both.
        Outline(c, badge, 5);
        Glyph(c, glyph);
        glyph.Dispose();
    }

    // White glyph with a dark outline and a small shadow.
    public static void Glyph(SKCanvas c, SKPath g, float outline = 5, SKColor? fill = null)
    {
        Shadow(c, g, 3.5f, 0.3f);
        // The line goes down first at double width, because the fill drawn next hides the part
        // that falls inside the glyph. With the default of 5 the call gets 10. Drawing the fill
        // first would let the line eat into the white.
        Outline(c, g, outline * 2);
        using var p = FillPaint(White);
        var b = g.Bounds;
        var f = fill ?? White;
        // The gradient spans the glyph's own bounds, so a glyph of any size runs from the full
        // colour at its top to the slightly darker one at its bottom. This method leaves the path
        // to its caller to dispose.
        p.Shader = Vertical(b.Top, b.Bottom, f, f.Dim(0.12f));
        c.DrawPath(g, p);
    }

    // Stroked centre line turned into a fill outline, so strokes get the same glyph look.
    static SKPath Stroke(SKPath centre, float width, SKStrokeCap cap = SKStrokeCap.Round)
    {
        // The paint is never drawn with; its width and cap only shape the outline that GetFillPath
        // writes, so its colour has no effect.
        using var p = StrokePaint(White, width);
        p.StrokeCap = cap;
        var outp = new SKPath();
        p.GetFillPath(centre, outp);
        // The centre line is consumed here, which lets callers nest the path builders without
        // keeping a reference.
        centre.Dispose();
        return outp;
    }

    /// <summary>
    /// Merges the parts into one outline, so Glyph and Shape don't trace the seams where parts
    /// overlap. It needs at least one part and disposes all of them, so a part can't be used again
    /// after the call.
    /// </summary>
    static SKPath Union(params SKPath[] parts)
    {
        // Starts from a copy, so each round can dispose the previous result while the parts stay
        // alive until the end.
        var r = new SKPath(parts[0]);
        for (int i = 1; i < parts.Length; i++)
        {
            var u = r.Op(parts[i], SKPathOp.Union);
            r.Dispose();
            r = u;
        }
        foreach (var p in parts) p.Dispose();
        return r;
    }

    /// <summary>
    /// Cuts b out of a and disposes both. Cut after joining: a Union made later could fill the hole
    /// again.
    /// </summary>
    static SKPath Minus(SKPath a, SKPath b)
    {
        var r = a.Op(b, SKPathOp.Difference);
        a.Dispose(); b.Dispose();
        return r;
    }

    static SKPath Home()
    {
        var roof = Poly(64, 26, 100, 60, 90, 60, 90, 96, 38, 96, 38, 60, 28, 60);
        var chimney = RRect(78, 30, 10, 22, 2);
        var door = RRect(56, 70, 16, 26, 4);
        // The chimney's foot at y 52 lies inside the roof, so no gap shows. The door ends at y 96,
        // level with the walls, so it opens through the bottom edge.
        return Minus(Union(roof, chimney), door);
    }

    static SKPath Restart()
    {
        const float cx = 64, cy = 66, r = 25, from = -80, sweep = 275;
        var arc = new SKPath();
        arc.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), from, sweep);
        var ring = Stroke(arc, 12, SKStrokeCap.Butt);
        // Head at the end of the turn, pointing along it.
        float a = (from + sweep) * MathF.PI / 180;
        // The turn ends at -80 + 275 = 195 degrees, clockwise from the right, which puts this
        // point near (40, 59).
        var end = Pt(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        // The tangent in the direction of travel, here pointing almost straight up; rad points
        // outwards from the centre.
        var dir = Pt(-MathF.Sin(a), MathF.Cos(a));
        var rad = Pt(MathF.Cos(a), MathF.Sin(a));
        // The tip lies 16 ahead of the ring's end and the base 15 to either side. The base is set
        // 3 back so that it overlaps the butt end and leaves no seam.
        var head = Poly(end.X + dir.X * 16, end.Y + dir.Y * 16,
            end.X + rad.X * 15 - dir.X * 3, end.Y + rad.Y * 15 - dir.Y * 3,
            end.X - rad.X * 15 - dir.X * 3, end.Y - rad.Y * 15 - dir.Y * 3);
        return Union(ring, head);
    }

    static SKPath Play()
    {
        var p = new SKPath();
        p.MoveTo(50, 34);
        p.LineTo(92, 60);
        p.QuadTo(98, 64, 92, 68);
        p.LineTo(50, 94);
        p.QuadTo(42, 98, 42, 90);
        p.LineTo(42, 38);
        p.QuadTo(42, 30, 50, 34);
        p.Close();
        return p;
    }

    static SKPath Menu() => Union(RRect(32, 36, 64, 13, 6.5f), RRect(32, 57.5f, 64, 13, 6.5f), RRect(32, 79, 64, 13, 6.5f));

    static SKPath Gear()
    {
        var parts = new List<SKPath> { Circle(64, 64, 26) };
        for (int i = 0; i < 8; i++)
        {
            var t = RRect(57, 28, 14, 20, 3);
            // Every tooth is made at the top and turned about the centre; i = 2 gives 90 degrees,
            // the right-hand one. Each reaches 10 into the hub, so the union has no gaps.
            t.Transform(SKMatrix.CreateRotationDegrees(i * 45, 64, 64));
            parts.Add(t);
        }
        return Minus(Union(parts.ToArray()), Circle(64, 64, 11));
    }

    // A lit bulb: round glass, a neck, and the two rings of its screw.
    static SKPath Bulb()
    {
        var glass = Union(Circle(64, 52, 25), Poly(46, 66, 82, 66, 75, 84, 53, 84));
        var spark = Stroke(Poly(57, 40, 51, 47, 51, 55), 5);
        return Union(Minus(glass, spark), RRect(52, 88, 24, 7, 3.5f), RRect(56, 98, 16, 6, 3));
    }

    static SKPath Speaker()
    {
        var body = Poly(30, 52, 46, 52, 66, 34, 66, 94, 46, 76, 30, 76);
        var w1 = new SKPath(); w1.AddArc(new SKRect(58, 46, 86, 82), -50, 100);
        var w2 = new SKPath(); w2.AddArc(new SKRect(58, 32, 104, 96), -50, 100);
        return Union(body, Stroke(w1, 8), Stroke(w2, 8));
    }

    static SKPath Notes()
    {
        var h1 = Oval(46, 86, 13, 10); h1.Transform(SKMatrix.CreateRotationDegrees(-20, 46, 86));
        var h2 = Oval(86, 78, 13, 10); h2.Transform(SKMatrix.CreateRotationDegrees(-20, 86, 78));
        var s1 = RRect(51, 36, 9, 52, 2);
        var s2 = RRect(91, 28, 9, 52, 2);
        var beam = Poly(51, 36, 100, 26, 100, 42, 51, 52);
        return Union(h1, h2, s1, s2, beam);
    }

    static SKPath Globe()
    {
        var ring = Stroke(Circle(64, 64, 30), 8);
        var mer = Stroke(Oval(64, 64, 13, 30), 7);
        var eq = Stroke(Poly(36, 64, 92, 64), 7);
        // The parallels end on the ring: (40, 49) is about 28 from the centre, within the ring's
        // band of 26 to 34. Shorter curves would float free of it.
        var lat1 = new SKPath(); lat1.MoveTo(40, 49); lat1.QuadTo(64, 43, 88, 49);
        var lat2 = new SKPath(); lat2.MoveTo(40, 79); lat2.QuadTo(64, 85, 88, 79);
        return Union(ring, mer, eq, Stroke(lat1, 6), Stroke(lat2, 6));
    }

    static SKPath Shield()
    {
        var s = new SKPath();
        s.MoveTo(64, 26);
        s.CubicTo(78, 34, 90, 34, 96, 34);
        s.CubicTo(96, 70, 86, 88, 64, 102);
        s.CubicTo(42, 88, 32, 70, 32, 34);
        s.CubicTo(38, 34, 50, 34, 64, 26);
        s.Close();
        var tick = new SKPath();
        tick.MoveTo(48, 64); tick.LineTo(60, 76); tick.LineTo(81, 52);
        var cut = Stroke(tick, 9);
        return Minus(s, cut);
    }

    static SKPath Cross(float cx, float cy, float r, float half)
    {
        // Both bars start as the same level rectangle and are turned opposite ways. The corner
        // radius equals half the thickness, which rounds the ends.
        var a = RRect(cx - r, cy - half, r * 2, half * 2, half);
        var b = RRect(cx - r, cy - half, r * 2, half * 2, half);
        a.Transform(SKMatrix.CreateRotationDegrees(45, cx, cy));
        b.Transform(SKMatrix.CreateRotationDegrees(-45, cx, cy));
        return Union(a, b);
    }

    // Red ring and slash laid over a switched-off button; the button shows through.
    static void No(SKCanvas c)
    {
        var ring = Stroke(Circle(64, 64, 46), 13);
        // The bar reaches 46 from the centre, the ring's middle line, so its ends vanish inside
        // the ring.
        var bar = RRect(18, 57.5f, 92, 13, 4);
        bar.Transform(SKMatrix.CreateRotationDegrees(45, 64, 64));
        using var mark = Union(ring, bar);
        Shadow(c, mark, 4, 0.4f);
        Shape(c, mark, Red.Lit(0.05f), 4, 0.35f, 0.3f, 0.25f);
    }

    static void Add(SKCanvas c)
    {
        using var disc = Circle(32, 32, 25);
        Shadow(c, disc, 3, 0.4f);
        Shape(c, disc, Green, 4, 0.35f, 0.35f, 0.3f);
        using var plus = Union(RRect(19, 28, 26, 8, 3), RRect(28, 19, 8, 26, 3));
        Glyph(c, plus, 3);
    }

    static void Equal(SKCanvas c)
    {
        using var bars = Union(RRect(12, 18, 40, 11, 5), RRect(12, 36, 40, 11, 5));
        Glyph(c, bars, 4);
    }

    // Two arrows chasing each other: the exchange of diamonds for a life.
    static void Buy(SKCanvas c)
    {
        var top = new SKPath(); top.AddArc(new SKRect(26, 26, 102, 102), 200, 130);
        var bot = new SKPath(); bot.AddArc(new SKRect(26, 26, 102, 102), 20, 130);
        var headTop = Poly(96, 26, 104, 58, 76, 50);
        // This head is the upper one turned half a circle about (64, 64), so (96, 26) becomes (32,
        // 102). The arcs match in the same way, starting at 200 and 20 degrees; change them in
        // pairs.
        var headBot = Poly(32, 102, 24, 70, 52, 78);
        using var g = Union(Stroke(top, 13, SKStrokeCap.Butt), Stroke(bot, 13, SKStrokeCap.Butt), headTop, headBot);
        Shadow(c, g, 4, 0.35f);
        Shape(c, g, Gold, 5, 0.35f, 0.3f, 0.3f);
        using var gem = Poly(64, 50, 76, 62, 64, 80, 52, 62);
        Shape(c, gem, Cyan, 3, 0.4f, 0.35f, 0.3f);
    }

    public static void Padlock(SKCanvas c, float cx, float cy, float s)
    {
        // Everything below is drawn about the origin, with s scaling line widths as well. Without
        // the matching Restore, later drawing on this canvas would be moved and scaled too.
        c.Save();
        c.Translate(cx, cy);
        c.Scale(s);
        var shackle = new SKPath();
        shackle.MoveTo(-22, 4); shackle.LineTo(-22, -20);
        shackle.ArcTo(new SKRect(-22, -44, 22, 0), 180, 180, false);
        shackle.LineTo(22, 4);
        // The shackle goes first because its legs end at y 4, below the body's top at -6, and the
        // body must cover their cut ends.
        using (var sh = Stroke(shackle, 11, SKStrokeCap.Butt)) Shape(c, sh, Steel, 4, 0.4f, 0.35f, 0.35f);
        using var body = RRect(-34, -6, 68, 52, 12);
        Shadow(c, body, 4, 0.35f);
        Shape(c, body, Gold, 4.5f, 0.35f, 0.35f, 0.35f);
        using (var band = RRect(-28, 30, 56, 8, 4)) Flat(c, band, Gold.Dim(0.25f).Alpha(0.6f));
        using var hole = new SKPath();
        hole.AddCircle(0, 12, 7);
        // Overlaps the circle above it; both run the same way round, so the default winding fill
        // keeps the overlap solid.
        hole.AddRect(new SKRect(-3, 14, 3, 30));
        Flat(c, hole, Umber);
        c.Restore();
    }

    // 96 x 96 choice disc with its letter.
    static void Letter(SKCanvas c, SKColor color, SKPath letter)
    {
        using var disc = Circle(48, 47, 40);
        Shadow(c, disc, 4, 0.45f);
        Shape(c, disc, color, 0, 0.4f, 0.35f, 0);
        using (var rim = StrokePaint(White.Alpha(0.45f), 4))
        {
            rim.Shader = SKShader.CreateLinearGradient(Pt(10, 8), Pt(86, 86),
                [White.Alpha(0.6f), White.Alpha(0.05f), Black.Alpha(0.3f)], [0, 0.5f, 1], SKShaderTileMode.Clamp);
            c.DrawCircle(48, 47, 36, rim);
        }
        using (var d = Circle(48, 47, 40)) Outline(c, d, 4.5f);
        Glyph(c, letter, 4.5f);
        letter.Dispose();
    }

    static SKPath LetterA(float cx, float cy)
    {
        // The feet's notch is part of this outline, with its top at cy + 13. The hole ends at cy +
        // 2, which leaves a crossbar 11 thick.
        var outer = Poly(cx - 25, cy + 24, cx - 8, cy - 25, cx + 8, cy - 25, cx + 25, cy + 24,
            cx + 12, cy + 24, cx + 8, cy + 13, cx - 8, cy + 13, cx - 12, cy + 24);
        var hole = Poly(cx - 5, cy + 2, cx, cy - 12, cx + 5, cy + 2);
        return Minus(outer, hole);
    }

    static SKPath LetterB(float cx, float cy)
    {
        float x0 = cx - 19, top = cy - 25, bottom = cy + 24;
        var stem = RRect(x0, top, 16, bottom - top, 3);
        var upper = RRect(x0, top, 36, 27, 13);
        var lower = RRect(x0, cy - 4, 40, bottom - cy + 4, 14);
        // For LetterB(48, 50) the bowls cover y 25 to 52 and 46 to 74, so they overlap by 6 at the
        // waist. The stem squares off their rounded left corners.
        var body = Union(stem, upper, lower);
        var h1 = RRect(x0 + 13, top + 9, 12, 9, 4.5f);
        var h2 = RRect(x0 + 13, cy + 5, 15, 10, 5);
        return Minus(Minus(body, h1), h2);
    }
}
