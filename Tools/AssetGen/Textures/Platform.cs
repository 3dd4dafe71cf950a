// Paths are built with the mutable SKPath calls, which this Skia version marks obsolete.
#pragma warning disable CS0618

using SkiaSharp;
using static Kiv.AssetGen.Ink;

namespace Kiv.AssetGen;

// The tower itself: background wall, floor atlas, ladder, door, spikes, tunnels, slabs.
// Level rows put their floor line (the walking surface) at the top edge of the ground tiles,
// 64 units above the row's base line; every piece here is drawn against that line.
static class Platform
{
    static readonly SKColor Block = Rgb(146, 96, 72);
    static readonly SKColor Mortar = Rgb(62, 44, 34);
    static readonly SKColor Rock = Rgb(92, 70, 56);
    static readonly SKColor Portal = Rgb(150, 90, 230);

    public static IEnumerable<TextureGen.Tex> All()
    {
        yield return new("platform/back", 1024, 1820, Back);
        yield return new("platform/wall", KivWall.TEX_WIDTH, KivWall.TEX_HEIGHT, Wall);
        yield return new("platform/ground", 512, 256, Ground);
        yield return new("platform/ladder", 128, 128, Ladder);
        yield return new("platform/door", 128, 128, p => Door(p, 0, 0, 1));
        yield return new("platform/spike", 128, 64, p => Spike(p.C));
        yield return new("platform/tunnel", 128, 256, Tunnel);
        yield return new("platform/tunnel2", 128, 128, p => TunnelCover(p.C));
        yield return new("platform/slab_off", 64, 64, p => Slab(p.C, false));
        yield return new("platform/slab_on", 64, 64, p => Slab(p.C, true));
        yield return new("platform/icon_door", 96, 96, p => Icon(p, IconDoor));
        yield return new("platform/icon_guard", 96, 96, p => Icon(p, c => Figures.GuardHead(c, 48, 44, 0.62f)));
        yield return new("platform/icon_monster", 96, 96, p => Icon(p, IconMonster));
        yield return new("platform/icon_tunnel", 96, 96, p => Icon(p, IconTunnel));
    }

    // ---- background -------------------------------------------------------------------------

    // One square of bricks that repeats every way: the wall below the picture of the tower's top and
    // beside it in a wide window continues it brick for brick.
    const int BrickW = 128, BrickH = 64;
    static byte[] s_bricks;

    static byte[] Bricks()
    {
        if (s_bricks != null) return s_bricks;
        const int t = KivWall.BRICK_TILE;
        using var pic = new Pic(t, t);
        var c = pic.C;
        using (var p = FillPaint(Rgb(58, 54, 51))) c.DrawRect(0, 0, t, t, p);
        var rnd = new Noise(4242);
        for (int row = 0; row * BrickH < t; row++)
        {
            float y = row * BrickH;
            float off = row % 2 == 0 ? 0 : BrickW / 2f;
            for (float x = off; x < t + off; x += BrickW)
            {
                float v = rnd.Range(-0.06f, 0.06f);
                var col = Rgb(70, 64, 60).Lit(Math.Max(0, v)).Dim(Math.Max(0, -v));
                // A brick across the right edge comes back in on the left.
                foreach (float wrap in new float[] { 0, t })
                {
                    using var brick = RRect(x - wrap + 3, y + 3, BrickW - 6, BrickH - 6, 7);
                    using var pp = FillPaint(col);
                    pp.Shader = Ramp(brick.Bounds, col, 0.08f, 0.14f);
                    c.DrawPath(brick, pp);
                    using var edge = StrokePaint(Black.Alpha(0.18f), 2);
                    c.DrawPath(brick, edge);
                }
            }
        }
        pic.Grain(0.1f, 9, 77, t);
        return s_bricks = pic.Pixels();
    }

    // Copies the brick square into pic with its top-left corner at (ox, oy), cut to the picture.
    static void PutBricks(byte[] px, int w, int h, int ox, int oy, int cw, int ch)
    {
        var bricks = Bricks();
        const int t = KivWall.BRICK_TILE;
        for (int y = 0; y < ch && oy + y < h; y++)
        for (int x = 0; x < cw && ox + x < w; x++)
            Array.Copy(bricks, ((y % t) * t + x % t) * 4, px, ((oy + y) * w + ox + x) * 4, 4);
    }

    // The top of the tower's inner wall: the brick square repeated, in a warm light that dies away
    // before the picture's edges, so the bricks around it join without a seam.
    static void Back(Pic pic)
    {
        var px = pic.Pixels();
        PutBricks(px, pic.W, pic.H, 0, 0, pic.W, pic.H);
        pic.SetPixels(px);
        using var p = FillPaint(White);
        p.Shader = Radial(Pt(430, 470), 420, Rgb(255, 210, 150).Alpha(0.12f), Rgb(255, 210, 150).Alpha(0.05f), Rgb(255, 210, 150).Alpha(0));
        pic.C.DrawRect(0, 0, pic.W, pic.H, p);
    }

    // The wall's atlas: the brick square, then a night window, a torch drawn at twice its size and the
    // shade that darkens the wall towards the window's edges (clear on the left, black on the right).
    static void Wall(Pic pic)
    {
        var px = pic.Pixels();
        PutBricks(px, pic.W, pic.H, 0, 0, KivWall.BRICK_TILE, KivWall.BRICK_TILE);
        pic.SetPixels(px);
        var c = pic.C;
        const int y = KivWall.CELL_Y, w = KivWall.CELL_WIDTH, h = KivWall.CELL_HEIGHT;
        c.Save();
        c.Translate(KivWall.WINDOW_X, y);
        Window(c, w / 2f, 6);
        c.Restore();
        c.Save();
        c.Translate(KivWall.TORCH_X, y);
        c.Scale(2);
        Torch(c, w / 4f, 64);
        c.Restore();
        using var shade = FillPaint(Black);
        shade.Shader = SKShader.CreateLinearGradient(Pt(KivWall.SHADE_X, 0), Pt(KivWall.SHADE_X + w, 0),
            KivWall.SHADE_ALPHAS.Select(a => Black.Alpha(a)).ToArray(), KivWall.SHADE_STOPS, SKShaderTileMode.Clamp);
        c.DrawRect(KivWall.SHADE_X, y, w, h, shade);
    }

    // An arched night window 112 wide and 224 high from its frame's top at `top` to its sill; another
    // sky behind the same frame and bars where one is given.
    internal static void Window(SKCanvas c, float cx, float top, Looks.Sky sky = null)
    {
        const float hw = 36, hh = 186;
        using var frame = ArchPath(cx, top + hw + 10, hw + 10, top + hh + 10);
        Shape(c, frame, Rgb(112, 100, 90), 4, 0.25f, 0.35f, 0.1f, 5);
        using var glass = ArchPath(cx, top + hw + 12, hw, top + hh);
        using (var p = FillPaint(Blue))
        {
            p.Shader = sky == null ? Vertical(top, top + hh, Rgb(24, 34, 80), Rgb(58, 62, 120), Rgb(120, 90, 130))
                : Vertical(top, top + hh, sky.Top, sky.Middle, sky.Bottom);
            c.DrawPath(glass, p);
        }
        if (sky != null)
        {
            c.Save();
            c.ClipPath(glass);
            sky.Draw(c, cx, top, hw, hh);
            c.Restore();
        }
        else
        {
        var rnd = new Noise((uint)(cx * 7 + top));
        c.Save();
        c.ClipPath(glass);
        for (int i = 0; i < 10; i++)
        {
            float x = cx + rnd.Range(-hw, hw), y = top + 14 + rnd.Range(0, hh * 0.7f);
            using var s = Circle(x, y, rnd.Range(1, 2.4f));
            Flat(c, s, White.Alpha(rnd.Range(0.5f, 0.95f)));
        }
        using (var moon = Circle(KivWall.MOON_X, KivWall.MOON_Y, KivWall.MOON_R)) Flat(c, moon, Rgb(255, 240, 200).Alpha(0.9f));
        c.Restore();
        }
        using (var bars = StrokePaint(Rgb(50, 44, 40), 5))
        {
            c.DrawLine(cx, top + 12, cx, top + hh, bars);
            c.DrawLine(cx - hw, top + hh * 0.55f, cx + hw, top + hh * 0.55f, bars);
        }
        Outline(c, glass, 4);
        using var sill = RRect(cx - hw - 14, top + hh + 6, hw * 2 + 28, 14, 5);
        Shape(c, sill, Rgb(120, 108, 98), 3.5f, 0.3f, 0.35f, 0, 4);
    }

    // A torch on its bracket, the flame's tip 58 above cy and the bracket's foot 44 below it; the flame's
    // glow, body and core in other colours where a flame is given.
    internal static void Torch(SKCanvas c, float cx, float cy, Looks.Flame flame = null)
    {
        Glow(c, Pt(cx, cy - 30), 27, flame?.Glow ?? Rgb(255, 170, 70), 0.3f);
        using var bracket = Poly(cx - 12, cy, cx + 12, cy, cx + 6, cy + 44, cx - 6, cy + 44);
        Shape(c, bracket, Rgb(80, 74, 70), 3.5f, 0.3f, 0.35f, 0, 4);
        using var cup = RRect(cx - 20, cy - 12, 40, 16, 5);
        Shape(c, cup, Rgb(96, 88, 82), 3.5f, 0.3f, 0.35f, 0);
        using var fire = new SKPath();
        fire.MoveTo(cx, cy - 58);
        fire.CubicTo(cx + 22, cy - 30, cx + 18, cy - 12, cx, cy - 12);
        fire.CubicTo(cx - 18, cy - 12, cx - 22, cy - 30, cx, cy - 58);
        fire.Close();
        Shape(c, fire, flame?.Body ?? Rgb(255, 150, 40), 0, 0.4f, 0.1f, 0);
        using var core = Oval(cx, cy - 24, 7, 11);
        Flat(c, core, flame?.Core ?? Rgb(255, 240, 170));
    }

    // ---- ground atlas -----------------------------------------------------------------------

    // Tiles of 128 x 128: 0 floor, 1 floor of the chest row (solid down into the rock), 2 rock
    // under the tower, 3 the exit hole, 4 the floor's left end (hole on its left), 5 its right
    // end (hole on its right). Everything repeats every 128 pixels, so any tile joins any other
    // left and right, and rock joins rock and the chest floor above it. The exit tile is left
    // empty: the wall behind shows through the gap the hero drops into.
    static void Ground(Pic pic)
    {
        var c = pic.C;
        Floor(c, 0, 0, false, false, false);
        Floor(c, 128, 0, true, false, false);
        RockTile(c, 256, 0, 0);
        Floor(c, 0, 128, false, true, false);
        Floor(c, 128, 128, false, false, true);
        pic.Grain(0.13f, 8, 91, 128, new SKRectI(0, 0, 384, 128));
        pic.Grain(0.13f, 8, 91, 128, new SKRectI(0, 128, 256, 256));
    }

    const float Ledge = 19;  // depth of the walking surface seen from above

    static void Floor(SKCanvas c, float ox, float oy, bool chest, bool leftEnd, bool rightEnd)
    {
        c.Save();
        c.Translate(ox, oy);
        c.ClipRect(new SKRect(0, 0, 128, 128));
        float l = leftEnd ? 10 : -20, r = rightEnd ? 118 : 148;
        using var slab = RRect(l, 0, r - l, chest ? 160 : 128, 12);
        c.Save();
        c.ClipPath(slab, SKClipOperation.Intersect, true);

        float faceBottom = chest ? 64 : 122;
        using (var p = FillPaint(Mortar)) c.DrawRect(-20, 0, 168, 160, p);
        if (chest)
        {
            RockRows(c, 64, 128, 0);
        }
        // Face blocks: one row on the chest floor, two on a plain floor, staggered by half.
        int rows = chest ? 1 : 2;
        float rowH = (faceBottom - Ledge) / rows;
        for (int row = 0; row < rows; row++)
        {
            float y0 = Ledge + row * rowH;
            float off = row % 2 == 0 ? 0 : 32;
            for (int k = -1; k < 3; k++)
            {
                float x0 = off + k * 64;
                int id = (((int)(x0 / 64) % 2) + 2) % 2 + row * 2;
                var col = Block.Lit(id * 0.04f).Dim(id == 3 ? 0.08f : 0);
                using var b = RRect(x0 + 2, y0 + 2, 60, rowH - 4, 6);
                using var p = FillPaint(col);
                p.Shader = Ramp(b.Bounds, col, 0.22f, 0.3f);
                c.DrawPath(b, p);
                using var hi = StrokePaint(White.Alpha(0.16f), 2);
                c.DrawLine(x0 + 6, y0 + 4, x0 + 58, y0 + 4, hi);
            }
        }
        if (!chest)
        {
            using var under = new SKPath();
            under.AddRect(new SKRect(-20, 122, 148, 128));
            using var p = FillPaint(Umber);
            p.Shader = Vertical(120, 128, Umber, Umber.Dim(0.4f));
            c.DrawPath(under, p);
        }
        // Walking surface, lit, with a dark front edge.
        using (var p = FillPaint(Sand))
        {
            p.Shader = Vertical(0, Ledge, Sand.Lit(0.15f), Sand.Dim(0.12f));
            c.DrawRect(-20, 0, 168, Ledge, p);
        }
        using (var p = FillPaint(Line.Alpha(0.55f))) c.DrawRect(-20, Ledge - 3, 168, 3, p);
        using (var p = StrokePaint(Mortar.Alpha(0.35f), 1.5f))
            foreach (var x in new[] { 16f, 80f }) c.DrawLine(x, 3, x - 4, Ledge - 3, p);
        if (chest)
        {
            // The treasure hall's floor carries a gilded trim.
            using var p = FillPaint(Gold);
            p.Shader = Vertical(Ledge, Ledge + 7, Gold.Lit(0.2f), Gold.Dim(0.3f));
            c.DrawRect(-20, Ledge, 168, 7, p);
            using var d = StrokePaint(Line.Alpha(0.5f), 1.5f);
            c.DrawLine(-20, Ledge + 7, 148, Ledge + 7, d);
        }
        c.Restore();

        using (var edge = StrokePaint(Line, 6)) c.DrawPath(slab, edge);
        c.Restore();
    }

    static void RockTile(SKCanvas c, float ox, float oy, int phase)
    {
        c.Save();
        c.Translate(ox, oy);
        c.ClipRect(new SKRect(0, 0, 128, 128));
        using (var p = FillPaint(Mortar.Dim(0.2f))) c.DrawRect(0, 0, 128, 128, p);
        RockRows(c, 0, 128, phase);
        c.Restore();
    }

    // Rough foundation stones in rows of 32, each row with its own fixed joints, repeating
    // every 128 pixels across and down.
    static void RockRows(SKCanvas c, float from, float to, int phase)
    {
        float[][] joints = [[0, 46, 90], [20, 64, 108], [0, 38, 84], [28, 70, 112]];
        for (float y = from; y < to; y += 32)
        {
            int row = ((int)(y / 32) % 4 + 4) % 4;
            var js = joints[row];
            for (int k = 0; k < js.Length; k++)
            {
                float x0 = js[k], x1 = k + 1 < js.Length ? js[k + 1] : js[0] + 128;
                for (int rep = -1; rep <= 1; rep++)
                {
                    float sx = x0 + rep * 128;
                    float tone = Noise.Hash(row, k, 5) * 0.16f - 0.08f;
                    var col = Rock.Lit(Math.Max(0, tone)).Dim(Math.Max(0, -tone));
                    using var s = RRect(sx + 2, y + 2, x1 - x0 - 4, 28, 9);
                    using var p = FillPaint(col);
                    p.Shader = Ramp(s.Bounds, col, 0.18f, 0.3f);
                    c.DrawPath(s, p);
                }
            }
        }
    }

    // ---- ladder, door, spike ----------------------------------------------------------------

    // Placed by its top-left corner 4 above the floor line: a hatch cut through the floor with
    // the ladder going down it.
    static void Ladder(Pic pic)
    {
        var c = pic.C;
        using var hatch = RRect(20, 4, 88, 132, 8);
        using (var p = FillPaint(Umber))
        {
            p.Shader = Vertical(4, 128, Rgb(20, 14, 12), Rgb(46, 34, 28), Rgb(30, 22, 18));
            c.DrawPath(hatch, p);
        }
        using (var frame = StrokePaint(Wood.Dim(0.25f), 6)) c.DrawPath(hatch, frame);
        Outline(c, hatch, 3);
        var wood = Rgb(196, 132, 70);
        for (float y = 16; y < 128; y += 24)
        {
            using var rung = RRect(34, y, 60, 9, 4);
            Shape(c, rung, wood.Dim(0.1f), 3, 0.3f, 0.35f, 0);
        }
        foreach (var x in new[] { 30f, 88f })
        {
            using var rail = RRect(x, 0, 10, 140, 5);
            Shape(c, rail, wood, 3.5f, 0.35f, 0.35f, 0.15f);
        }
        pic.Grain(0.12f, 4, 51);
    }

    // Closed, the door stands on the floor with its foot 12 below the line; open, it has slid
    // down into the floor slab and only its iron cap shows above the surface.
    public static void Door(Pic pic, float ox, float oy, float s)
    {
        var c = pic.C;
        c.Save();
        c.Translate(ox, oy);
        c.Scale(s);
        var iron = Rgb(92, 100, 116);
        var plank = Rgb(132, 78, 44);
        using var body = RRect(18, 2, 92, 126, 8);
        Shadow(c, body, 5, 0.35f);
        Shape(c, body, plank, 0, 0.3f, 0.35f, 0);
        using (var seam = StrokePaint(Line.Alpha(0.45f), 2))
            foreach (var x in new[] { 41f, 64f, 87f }) c.DrawLine(x, 6, x, 126, seam);
        if (s == 1) pic.Grain(0.18f, 5, 61, 0, new SKRectI(18, 2, 110, 128));
        using (var frame = StrokePaint(iron, 9)) { using var f = RRect(22.5f, 6.5f, 83, 117, 6); c.DrawPath(f, frame); }
        foreach (var y in new[] { 44f, 92f })
        {
            using var band = RRect(22, y - 5, 84, 10, 3);
            Shape(c, band, iron, 2.5f, 0.35f, 0.35f, 0);
        }
        foreach (var (x, y) in new[] { (28f, 12f), (100f, 12f), (28f, 118f), (100f, 118f), (28f, 44f), (100f, 44f), (28f, 92f), (100f, 92f) })
        {
            using var stud = Circle(x, y, 3.5f);
            Shape(c, stud, Steel, 1.5f, 0.5f, 0.3f, 0);
        }
        // Emblem: a red gem set in an iron ring, the mark every door-toggling slab shows.
        using (var ring = Circle(64, 68, 15)) Shape(c, ring, iron.Lit(0.1f), 3, 0.4f, 0.35f, 0.2f);
        using (var gem = Poly(64, 57, 74, 68, 64, 79, 54, 68)) Shape(c, gem, Red.Lit(0.1f), 2.5f, 0.5f, 0.3f, 0.3f);
        using var cap = RRect(14, 0, 100, 10, 4);
        Shape(c, cap, iron, 3, 0.4f, 0.35f, 0);
        Outline(c, body, 4.5f);
        c.Restore();
    }

    // Placed 4 into the floor: a row of steel spikes on an iron rail.
    static void Spike(SKCanvas c)
    {
        var steel = Rgb(176, 184, 198);
        foreach (var x in new[] { 22f, 48f, 74f, 100f })
        {
            using var cone = Poly(x - 12, 54, x, 5, x + 12, 54);
            Shadow(c, cone, 3, 0.3f);
            using var p = FillPaint(steel);
            p.Shader = SKShader.CreateLinearGradient(Pt(x - 12, 0), Pt(x + 12, 0),
                [steel.Lit(0.45f), steel, steel.Dim(0.45f)], [0, 0.45f, 1], SKShaderTileMode.Clamp);
            c.DrawPath(cone, p);
            using var tip = Poly(x - 4, 21, x, 5, x + 4, 21);
            Flat(c, tip, Red.Alpha(0.85f));
            Outline(c, cone, 3.5f);
        }
        using var rail = RRect(6, 48, 116, 14, 5);
        Shape(c, rail, Rgb(88, 92, 104), 4, 0.35f, 0.35f, 0, 3);
        foreach (var x in new[] { 16f, 64f, 112f })
        {
            using var bolt = Circle(x, 55, 3);
            Shape(c, bolt, Steel, 1.5f, 0.5f, 0.3f, 0);
        }
    }

    // ---- tunnels ----------------------------------------------------------------------------

    // A portal shrine on the floor. The frame is 256 high, but only its lower 128 units, the room
    // between two floors, are drawn: anything higher would cover the floor of the row above and the
    // ladder the hero takes down into the tunnel. A crystal keystone crowns the gate instead of a spire.
    static void Tunnel(Pic pic)
    {
        var c = pic.C;
        var stone = Rgb(186, 160, 140);
        c.Save();
        c.ClipRect(new SKRect(0, 128, 128, 256));
        using (var shadow = Oval(64, 254, 60, 5)) Flat(c, shadow, Black.Alpha(0.3f));
        using var gate = ArchPath(64, 190, 56, 256);
        Shadow(c, gate, 5, 0.35f);
        Shape(c, gate, stone, 0, 0.3f, 0.4f, 0.15f);
        using (var joints = StrokePaint(Line.Alpha(0.35f), 2))
        {
            for (int i = 0; i <= 6; i++)
            {
                if (i == 3) continue; // the keystone
                float a = MathF.PI + i * MathF.PI / 6;
                c.DrawLine(64 + MathF.Cos(a) * 38, 190 + MathF.Sin(a) * 38, 64 + MathF.Cos(a) * 56, 190 + MathF.Sin(a) * 56, joints);
            }
            foreach (var y in new[] { 212f, 236f })
            {
                c.DrawLine(8, y, 26, y, joints);
                c.DrawLine(102, y, 120, y, joints);
            }
        }
        pic.Grain(0.1f, 5, 71, 0, new SKRectI(0, 128, 128, 256));
        using var mouth = ArchPath(64, 190, 36, 256);
        using (var p = FillPaint(Portal))
        {
            p.Shader = Radial(Pt(64, 214), 62, Portal.Lit(0.55f), Portal, Portal.Dim(0.5f));
            c.DrawPath(mouth, p);
        }
        // Swirl inside the gate.
        c.Save();
        c.ClipPath(mouth, SKClipOperation.Intersect, true);
        using (var sw = StrokePaint(White.Alpha(0.35f), 4))
        {
            using var spiral = new SKPath();
            for (int i = 0; i <= 80; i++)
            {
                float t = i / 80f, a = t * MathF.PI * 5, rr = 4 + t * 36;
                var pt = Pt(64 + MathF.Cos(a) * rr, 216 + MathF.Sin(a) * rr * 1.1f);
                if (i == 0) spiral.MoveTo(pt); else spiral.LineTo(pt);
            }
            c.DrawPath(spiral, sw);
        }
        c.Restore();
        InnerShade(c, mouth, 0.45f, 8);
        Outline(c, mouth, 4);
        Outline(c, gate, 4.5f);
        Glow(c, Pt(64, 143), 16, Portal.Lit(0.3f), 0.5f);
        using (var crystal = Poly(64, 133, 72, 143, 64, 153, 56, 143)) Shape(c, crystal, Portal.Lit(0.25f), 3, 0.5f, 0.3f, 0.3f);
        using var step = RRect(2, 244, 124, 14, 5);
        Shape(c, step, stone.Dim(0.15f), 3.5f, 0.3f, 0.35f, 0);
        c.Restore();
    }

    // Boards nailed across the gate (drawn over the lower 128 units of the tunnel).
    static void TunnelCover(SKCanvas c)
    {
        using var mouth = ArchPath(64, 62, 38, 128);
        var board = Rgb(150, 100, 60);
        Shape(c, mouth, Rgb(70, 50, 40), 0, 0.1f, 0.3f, 0);
        c.Save();
        c.ClipPath(mouth, SKClipOperation.Intersect, true);
        for (float y = 22; y < 128; y += 24)
        {
            using var b = RRect(20, y, 88, 21, 3);
            Shape(c, b, board.Dim((y % 48) < 24 ? 0 : 0.1f), 2.5f, 0.3f, 0.35f, 0);
        }
        c.Restore();
        foreach (var ang in new[] { 38f, -38f })
        {
            using var plank = RRect(4, 70, 120, 18, 4);
            plank.Transform(SKMatrix.CreateRotationDegrees(ang, 64, 79));
            Shape(c, plank, board.Lit(0.08f), 3.5f, 0.3f, 0.35f, 0.1f, 3);
        }
        foreach (var (x, y) in new[] { (30f, 52f), (98f, 52f), (30f, 106f), (98f, 106f), (64f, 79f) })
        {
            using var nail = Circle(x, y, 3.2f);
            Shape(c, nail, Steel, 1.5f, 0.5f, 0.3f, 0);
        }
        Outline(c, mouth, 4.5f);
    }


    // ---- slabs and their icons --------------------------------------------------------------

    // Pressure plate lying on the walking surface (the floor line is this picture's middle).
    static void Slab(SKCanvas c, bool active)
    {
        var col = active ? Rgb(255, 186, 60) : Rgb(120, 104, 92);
        float lift = active ? 6 : 2;
        if (active) Glow(c, Pt(32, 34), 32, Gold, 0.55f);
        using var side = new SKPath();
        side.AddRoundRect(new SKRect(5, 34 - lift, 59, 48), 12, 8);
        Shape(c, side, col.Dim(0.35f), 3.5f, 0.2f, 0.3f, 0);
        using var top = Oval(32, 34 - lift, 27, 9);
        Shape(c, top, col, 3.5f, 0.45f, 0.2f, active ? 0.4f : 0.15f);
        using var mark = Oval(32, 34 - lift, 12, 4);
        Flat(c, mark, active ? Rgb(255, 245, 200).Alpha(0.9f) : Umber.Alpha(0.5f));
    }

    // Speech-bubble badge floating over an active slab, pointing down at it.
    static void Icon(Pic pic, Action<SKCanvas> inside)
    {
        var c = pic.C;
        using var disc = Circle(48, 44, 38);
        using var tail = Poly(38, 76, 58, 76, 48, 92);
        using var bubble = disc.Op(tail, SKPathOp.Union);
        Shadow(c, bubble, 4, 0.4f);
        Shape(c, bubble, Rgb(250, 236, 210), 0, 0.2f, 0.25f, 0);
        Outline(c, bubble, 4);
        c.Save();
        c.ClipPath(disc, SKClipOperation.Intersect, true);
        inside(c);
        c.Restore();
    }

    static void IconDoor(SKCanvas c)
    {
        using var pic = new Pic(128, 128);
        Door(pic, 0, 0, 1);
        using var img = SKImage.FromBitmap(Snapshot(pic));
        c.DrawImage(img, new SKRect(20, 12, 76, 68), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
    }

    static void IconMonster(SKCanvas c)
    {
        c.Save();
        // Feet just under the disc, horn tips 14 from its top.
        c.Translate(48, 88);
        c.Scale(0.6f);
        Figures.MonsterBody(c, 0, 0);
        Figures.MonsterEye(c, 32, -91);
        c.Restore();
    }

    static void IconTunnel(SKCanvas c)
    {
        using var gate = ArchPath(48, 50, 28, 82);
        Shape(c, gate, Rgb(186, 160, 140), 3.5f, 0.3f, 0.4f, 0);
        using var mouth = ArchPath(48, 52, 17, 82);
        using (var p = FillPaint(Portal)) { p.Shader = Radial(Pt(48, 62), 26, Portal.Lit(0.55f), Portal, Portal.Dim(0.4f)); c.DrawPath(mouth, p); }
        using (var sw = StrokePaint(White.Alpha(0.5f), 2.5f)) c.DrawArc(new SKRect(38, 50, 58, 70), 200, 250, false, sw);
        Outline(c, mouth, 3);
    }

    public static SKBitmap Snapshot(Pic pic)
    {
        var info = new SKImageInfo(pic.W, pic.H, SKColorType.Rgba8888, SKAlphaType.Premul);
        var bmp = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(pic.Pixels(), 0, bmp.GetPixels(), pic.W * pic.H * 4);
        return bmp;
    }
}
