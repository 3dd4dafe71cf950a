// Paths are built with the mutable SKPath calls, which this Skia version marks obsolete.
#pragma warning disable CS0618

using SkiaSharp;

namespace Kiv.AssetGen;

// Shared drawing vocabulary of every texture: the palette, gradient-filled shapes with a dark
// outline lit from the top left, soft shadows, and a seeded noise source.
static class Ink
{
    // The tower's browns and the background grey.
    public static readonly SKColor Head = new(121, 77, 63);
    public static readonly SKColor Sand = new(200, 173, 146);
    public static readonly SKColor Umber = new(56, 45, 35);
    public static readonly SKColor Grey = new(55, 54, 53);
    /// <summary>
    /// Fallback colour of Outline and the border under both Limb overloads, so a change here shows
    /// in textures throughout.
    /// </summary>
    public static readonly SKColor Line = new(38, 26, 20);
    public static readonly SKColor White = new(255, 255, 255);
    public static readonly SKColor Black = new(0, 0, 0);

    public static readonly SKColor Gold = new(255, 196, 48);
    public static readonly SKColor Amber = new(238, 150, 52);
    public static readonly SKColor Red = new(214, 52, 44);
    public static readonly SKColor Green = new(92, 184, 72);
    public static readonly SKColor Blue = new(58, 150, 226);
    public static readonly SKColor Cyan = new(70, 214, 236);
    public static readonly SKColor Violet = new(120, 78, 176);
    public static readonly SKColor Steel = new(150, 160, 176);
    public static readonly SKColor Wood = new(150, 92, 50);
    public static readonly SKColor Skin = new(255, 210, 168);

    /// <summary>
    /// The casts do not clamp, so keep each channel within 0..255: in C#'s default unchecked
    /// context 256 becomes 0.
    /// </summary>
    public static SKColor Rgb(int r, int g, int b, int a = 255) => new((byte)r, (byte)g, (byte)b, (byte)a);

    /// <summary>
    /// Blends each channel, alpha included, in a straight line from a (t = 0) to b (t = 1). Black
    /// to White at 0.35 gives 255 * 0.35 = 89.25, stored as 89.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        // Keeps every channel between those of a and b, so the byte casts below cannot overflow.
        t = Math.Clamp(t, 0, 1);
        return new SKColor(
            (byte)MathF.Round(a.Red + (b.Red - a.Red) * t),
            (byte)MathF.Round(a.Green + (b.Green - a.Green) * t),
            (byte)MathF.Round(a.Blue + (b.Blue - a.Blue) * t),
            (byte)MathF.Round(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    /// <summary>
    /// White, or Black in Dim, takes on the alpha of c first, so only the tone moves and a
    /// translucent colour stays as translucent as it was.
    /// </summary>
    public static SKColor Lit(this SKColor c, float t) => Mix(c, White.WithAlpha(c.Alpha), t);
    public static SKColor Dim(this SKColor c, float t) => Mix(c, Black.WithAlpha(c.Alpha), t);
    /// <summary>
    /// Replaces the alpha of c instead of scaling it; 0.5 becomes 127.5 and rounds to 128.
    /// </summary>
    public static SKColor Alpha(this SKColor c, float a) => c.WithAlpha((byte)MathF.Round(Math.Clamp(a, 0, 1) * 255));

    /// <summary>
    /// The caller disposes the paint. Once a shader is set it supplies the colour, but the alpha of
    /// c still multiplies the result.
    /// </summary>
    public static SKPaint FillPaint(SKColor c) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = c };

    /// <summary>
    /// Round caps reach half the width past each end of an open line, so a line covers slightly
    /// more than its coordinates say.
    /// </summary>
    public static SKPaint StrokePaint(SKColor c, float width) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Stroke, Color = c, StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    // Light falls from the top left: a diagonal ramp from a lit to a shaded tone of the base.
    public static SKShader Ramp(SKRect b, SKColor c, float light = 0.35f, float shade = 0.35f)
    {
        // The axis leans: for a 100 by 100 box at the origin it runs from (20, 0) to (80, 100).
        // The pure base colour sits at 45% of it, and Clamp carries the end tones into the
        // corners.
        var p0 = new SKPoint(b.Left + b.Width * 0.2f, b.Top);
        var p1 = new SKPoint(b.Right - b.Width * 0.2f, b.Bottom);
        return SKShader.CreateLinearGradient(p0, p1, [c.Lit(light), c, c.Dim(shade)], [0, 0.45f, 1], SKShaderTileMode.Clamp);
    }

    /// <summary>
    /// Colours are spaced evenly between y0 and y1, in the canvas's current coordinates; above and
    /// below, the end colours continue.
    /// </summary>
    public static SKShader Vertical(float y0, float y1, params SKColor[] colors) =>
        SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1), colors, SKShaderTileMode.Clamp);

    /// <summary>
    /// Evenly spaced from the centre, so the middle one of three colours lies at r / 2. The last
    /// colour continues beyond r, which is why fading callers end on alpha 0.
    /// </summary>
    public static SKShader Radial(SKPoint c, float r, params SKColor[] colors) =>
        SKShader.CreateRadialGradient(c, r, colors, SKShaderTileMode.Clamp);

    // The standard look: soft drop shadow to the bottom right, lit gradient fill, a gloss on the
    // upper left inside the shape, then the dark outline.
    public static void Shape(SKCanvas cv, SKPath path, SKColor c, float outline = 4, float light = 0.35f,
        float shade = 0.35f, float gloss = 0.35f, float shadow = 0)
    {
        // Bounds also counts the control points of curves, so on a curved path the ramp can span a
        // little more than the visible shape.
        var b = path.Bounds;
        if (shadow > 0) Shadow(cv, path, shadow);
        // Each layer covers the one before: the fill hides the shadow's middle, and the outline
        // comes last to cover the rim of fill and gloss. Passing 0 for shadow, gloss or outline
        // skips that layer.
        using (var p = FillPaint(c)) { p.Shader = Ramp(b, c, light, shade); cv.DrawPath(path, p); }
        if (gloss > 0) Gloss(cv, path, gloss);
        if (outline > 0) Outline(cv, path, outline);
    }

    public static void Flat(SKCanvas cv, SKPath path, SKColor c)
    {
        using var p = FillPaint(c);
        cv.DrawPath(path, p);
    }

    /// <summary>
    /// The stroke is centred on the path: a width of 5 puts 2.5 inside and 2.5 outside, so leave
    /// that margin to the picture's edge.
    /// </summary>
    public static void Outline(SKCanvas cv, SKPath path, float width, SKColor? color = null)
    {
        using var p = StrokePaint(color ?? Line, width);
        cv.DrawPath(path, p);
    }

    // A whitish sheen in the upper left of a shape, clipped to it.
    public static void Gloss(SKCanvas cv, SKPath path, float strength)
    {
        var b = path.Bounds;
        cv.Save();
        cv.ClipPath(path, SKClipOperation.Intersect, true);
        using var p = FillPaint(White);
        // For a 100 by 100 box at the origin the sheen is centred at (30, 22) with radius 55,
        // dropping to 35% of its strength halfway out and to nothing at the radius.
        p.Shader = Radial(new SKPoint(b.Left + b.Width * 0.3f, b.Top + b.Height * 0.22f), Math.Max(b.Width, b.Height) * 0.55f,
            White.Alpha(strength), White.Alpha(strength * 0.35f), White.Alpha(0));
        // Fills the whole bounding box; the clip cuts it to the shape, and Restore then lifts the
        // clip for later drawing.
        cv.DrawRect(b, p);
        cv.Restore();
    }

    // Darkens the far (bottom right) inside edge of a shape: a cheap inner shadow.
    public static void InnerShade(SKCanvas cv, SKPath path, float strength, float width)
    {
        cv.Save();
        cv.ClipPath(path, SKClipOperation.Intersect, true);
        using var p = StrokePaint(Black.Alpha(strength), width);
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, width * 0.4f);
        // Moved after clipping, so the clip stays put while the blurred stroke slides up and left.
        // The bottom right edge moves into the shape and the top left one out of it; width 10
        // shifts by 3 with a blur of 4.
        cv.Translate(-width * 0.3f, -width * 0.3f);
        cv.DrawPath(path, p);
        cv.Restore();
    }

    /// <summary>
    /// Must be drawn before the shape it belongs to. Offset 5 moves the copy 3 right and 5 down
    /// with a blur of 4; the lower limit of 1 keeps tiny offsets soft.
    /// </summary>
    public static void Shadow(SKCanvas cv, SKPath path, float offset, float alpha = 0.35f)
    {
        using var p = FillPaint(Black.Alpha(alpha));
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(1, offset * 0.8f));
        cv.Save();
        cv.Translate(offset * 0.6f, offset);
        cv.DrawPath(path, p);
        cv.Restore();
    }

    public static void Glow(SKCanvas cv, SKPoint c, float r, SKColor color, float alpha)
    {
        using var p = FillPaint(color);
        // Alpha falls to 40% halfway out and to 0 at r, so the circle drawn below shows no rim.
        p.Shader = Radial(c, r, color.Alpha(alpha), color.Alpha(alpha * 0.4f), color.Alpha(0));
        cv.DrawCircle(c, r, p);
    }

    // Thick limb or bar: outline stroke under a colour stroke, with a lighter core line.
    public static void Limb(SKCanvas cv, SKPath path, float width, SKColor c, float outline = 3.5f)
    {
        // The border adds `outline` on both sides: width 10 with 3.5 gives a stroke of 17 under
        // the coloured 10.
        using (var p = StrokePaint(Line, width + outline * 2)) cv.DrawPath(path, p);
        using (var p = StrokePaint(c, width)) cv.DrawPath(path, p);
        using (var p = StrokePaint(c.Lit(0.25f), width * 0.35f))
        {
            cv.Save();
            // Shifts the core towards the light. Its far edge lies at most about 0.21 + 0.175 =
            // 0.39 widths from the middle, inside the colour's 0.5.
            cv.Translate(-width * 0.15f, -width * 0.15f);
            cv.DrawPath(path, p);
            cv.Restore();
        }
    }

    public static void Limb(SKCanvas cv, SKPoint a, SKPoint b, float width, SKColor c, float outline = 3.5f)
    {
        using var path = new SKPath();
        path.MoveTo(a);
        path.LineTo(b);
        Limb(cv, path, width, c, outline);
    }

    /// <summary>
    /// Like the other path builders here, returns a new path that the caller must dispose.
    /// </summary>
    public static SKPath Circle(float x, float y, float r)
    {
        var p = new SKPath();
        p.AddCircle(x, y, r);
        return p;
    }

    /// <summary>
    /// rx and ry are half extents: Oval(64, 119, 56, 7) spans x 8 to 120 and y 112 to 126.
    /// </summary>
    public static SKPath Oval(float x, float y, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(x - rx, y - ry, x + rx, y + ry));
        return p;
    }

    public static SKPath RRect(float x, float y, float w, float h, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return p;
    }

    /// <summary>
    /// Takes x, y pairs and needs at least one; an odd count runs off the array and throws. The
    /// outline closes itself, so don't repeat the first point.
    /// </summary>
    public static SKPath Poly(params float[] xy)
    {
        var p = new SKPath();
        p.MoveTo(xy[0], xy[1]);
        for (int i = 2; i < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        p.Close();
        return p;
    }

    // Regular star with rounded points.
    public static SKPath Star(float cx, float cy, float r, float inner, int points = 5, float rot = -MathF.PI / 2)
    {
        // The corners made here are sharp; Items.Star rounds them afterwards with Rounded.
        var p = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            // Tips and notches alternate: 5 points give 10 vertices 36 degrees apart, even ones at
            // r and odd ones at r * inner. The default rot puts the first tip straight up, since y
            // grows downwards.
            float a = rot + i * MathF.PI / points;
            float rr = i % 2 == 0 ? r : r * inner;
            var pt = new SKPoint(cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr);
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    /// <summary>
    /// Runs from the bottom tip up the left side to the notch and back down the right. The last two
    /// curves mirror the first two, so change them in pairs. With cy 66 and s 50 the tip is at y
    /// 113.5 and the notch at 43.5.
    /// </summary>
    public static SKPath Heart(float cx, float cy, float s)
    {
        var p = new SKPath();
        p.MoveTo(cx, cy + s * 0.95f);
        p.CubicTo(cx - s * 0.2f, cy + s * 0.75f, cx - s * 1.05f, cy + s * 0.25f, cx - s * 1.0f, cy - s * 0.3f);
        p.CubicTo(cx - s * 0.95f, cy - s * 0.95f, cx - s * 0.15f, cy - s * 1.0f, cx, cy - s * 0.45f);
        p.CubicTo(cx + s * 0.15f, cy - s * 1.0f, cx + s * 0.95f, cy - s * 0.95f, cx + s * 1.0f, cy - s * 0.3f);
        p.CubicTo(cx + s * 1.05f, cy + s * 0.25f, cx + s * 0.2f, cy + s * 0.75f, cx, cy + s * 0.95f);
        p.Close();
        return p;
    }

    // Round-topped arch: straight sides from `bottom` up to cy, then a half circle of radius r.
    public static SKPath ArchPath(float cx, float cy, float r, float bottom)
    {
        var p = new SKPath();
        p.MoveTo(cx - r, bottom);
        p.LineTo(cx - r, cy);
        // Sweeps from the left side over the top to the right. It begins exactly where the left
        // line ended, and false keeps it in the same contour.
        p.ArcTo(new SKRect(cx - r, cy - r, cx + r, cy + r), 180, 180, false);
        p.LineTo(cx + r, bottom);
        p.Close();
        return p;
    }

    public static SKPoint Pt(float x, float y) => new(x, y);

    /// <summary>
    /// The angle is in radians from straight down, growing towards the right: 0 gives a point below
    /// o, pi / 2 one to its right.
    /// </summary>
    public static SKPoint Polar(SKPoint o, float len, float angle) => new(o.X + MathF.Sin(angle) * len, o.Y + MathF.Cos(angle) * len);
}

// Small fixed-seed generator (xorshift) so every run draws the same speckles.
sealed class Noise
{
    /// <summary>
    /// Must never be 0, because the xorshift steps turn 0 into 0 for good; from any other value
    /// they never reach it.
    /// </summary>
    uint m_state;
    public Noise(uint seed) { m_state = seed == 0 ? 0x9E3779B9u : seed; }

    /// <summary>
    /// Each call advances the state, so an extra draw in the middle of a texture changes all the
    /// values after it.
    /// </summary>
    public uint Next()
    {
        uint x = m_state;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        return m_state = x;
    }

    /// <summary>
    /// Uses the top 24 bits, which a float holds exactly, so the result is at least 0 and stays
    /// below 1.
    /// </summary>
    public float Float() => (Next() >> 8) * (1f / 16777216f);
    public float Range(float a, float b) => a + (b - a) * Float();

    // Hash of a lattice point, for noise that repeats with a given period.
    public static float Hash(int x, int y, uint seed)
    {
        // Depends only on its arguments, not on m_state, so lattice points can be asked for in any
        // order. The multiplications rely on uint wrap-around.
        uint h = (uint)x * 374761393u + (uint)y * 668265263u + seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) * (1f / 16777216f);
    }

    // Smooth value noise, tiling every `period` cells in both directions.
    public static float Value(float x, float y, int period, uint seed)
    {
        // Floor, not a plain cast, so negative positions work: -0.3 falls in cell -1 with fraction
        // 0.7.
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // Eases the fraction so that the slope is 0 at cell borders and no creases show; 0.25
        // becomes 0.156.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        // C#'s % keeps the sign, so the period is added back: -1 with period 8 gives 7. The period
        // must be positive; 0 throws.
        int Wrap(int v) => ((v % period) + period) % period;
        float a = Hash(Wrap(x0), Wrap(y0), seed), b = Hash(Wrap(x0 + 1), Wrap(y0), seed);
        float c = Hash(Wrap(x0), Wrap(y0 + 1), seed), d = Hash(Wrap(x0 + 1), Wrap(y0 + 1), seed);
        // Bilinear blend of the four corners, multiplied out: fx = fy = 0 leaves a, and both at 1
        // leave d.
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }
}
