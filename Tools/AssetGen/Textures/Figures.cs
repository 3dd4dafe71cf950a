// Paths are built with the mutable SKPath calls, which this Skia version marks obsolete.
#pragma warning disable CS0618

using SkiaSharp;
using static Kiv.AssetGen.Ink;

namespace Kiv.AssetGen;

// The hero, the guards, the monster and the guards' arrows. Hero and guard frames are 200 x 200,
// placed by their top edge 224 (hero) or 226 (guard) above the row's base line, which puts the
// floor line 160 (hero) or 162 (guard) below the frame's top. Both face right; the game mirrors
// them for the left.
static class Figures
{
    internal const float HeroGround = 160, GuardGround = 162;

    internal static readonly SKColor Tunic = Rgb(58, 150, 226);
    internal static readonly SKColor Trousers = Rgb(104, 76, 62);
    internal static readonly SKColor Boot = Rgb(84, 52, 36);
    internal static readonly SKColor Hair = Rgb(214, 102, 40);
    internal static readonly SKColor Scarf = Rgb(255, 204, 60);
    static readonly SKColor Armour = Rgb(150, 160, 178);
    static readonly SKColor Cloth = Rgb(196, 40, 44);
    internal static readonly SKColor MonsterSkin = Rgb(128, 86, 190);

    public static IEnumerable<TextureGen.Tex> All()
    {
        yield return new("hero/stop", 200, 200, p => Hero(p.C, Pose.Stand(HeroGround, 0)));
        for (int i = 0; i < 12; i++)
        {
            int f = i;
            yield return new($"hero/run{f:00}", 200, 200, p => Hero(p.C, Pose.Run(HeroGround, f / 12f, 1)));
        }
        for (int i = 0; i < 6; i++)
        {
            int f = i;
            yield return new($"hero/fall{f:00}", 200, 200, p => Hero(p.C, Pose.Fall(f / 6f)));
        }
        yield return new("guard/stop", 200, 200, p => Guard(p.C, Pose.Stand(GuardGround, 1)));
        for (int i = 0; i < 12; i++)
        {
            int f = i;
            yield return new($"guard/run{f:00}", 200, 200, p => Guard(p.C, Pose.Run(GuardGround, f / 12f, 0.8f)));
        }
        yield return new("guard/arrow_move", 128, 64, p => ArrowMove(p.C));
        yield return new("guard/arrow_turn", 48, 48, p => ArrowTurn(p.C));
        yield return new("monster/back", 96, 192, p => MonsterBody(p.C, 48, 192));
        yield return new("monster/dir", 48, 96, p => MonsterEye(p.C, 24, 48));
    }

    // Joint angles of one frame. Angles are measured from straight down, positive forward
    // (to the right); a limb's lower part is bent by its own angle relative to the upper part.
    internal sealed class Pose
    {
        public float HipX = 100, HipY, Lean, HeadTilt, Phase;
        public float NearThigh, NearKnee, FarThigh, FarKnee;
        public float NearArm, NearElbow, FarArm, FarElbow;
        public bool Falling;
        public HeroFace Face; // the look on his face, when not the plain smile (an "o" while falling)
        public float Wind;   // how far hair and scarf stream back (1) or up (-1)
        public float Spread; // shoulders apart when the body turns to face us

        const float Thigh = 21, Shin = 21;

        static float Depth(float thigh, float knee) => Thigh * MathF.Cos(thigh) + Shin * MathF.Cos(thigh - knee);

        // Puts the lower foot on the ground line.
        void Ground(float ground, float lift = 0)
        {
            float d = Math.Max(Depth(NearThigh, NearKnee), Depth(FarThigh, FarKnee));
            HipY = ground - 5 - d - lift;
        }

        public static Pose Stand(float ground, int kind)
        {
            var p = new Pose
            {
                NearThigh = 0.14f, NearKnee = 0.08f, FarThigh = -0.14f, FarKnee = 0.04f,
                NearArm = kind == 0 ? -0.2f : 0.55f, NearElbow = kind == 0 ? -0.35f : -1.1f,
                FarArm = kind == 0 ? 0.22f : 0.7f, FarElbow = kind == 0 ? -0.3f : -1.2f,
                Lean = kind == 0 ? 0 : 0.04f, Wind = 0.15f,
            };
            p.Ground(ground);
            return p;
        }

        // t in [0, 1) over one full stride of both legs.
        public static Pose Run(float ground, float t, float amp)
        {
            float ph = t * MathF.PI * 2;
            var p = new Pose { Phase = ph, Lean = 0.22f * amp, Wind = 1 };
            p.NearThigh = 0.75f * amp * MathF.Sin(ph) + 0.15f;
            p.NearKnee = 0.25f + 1.5f * amp * Math.Max(0, MathF.Cos(ph));
            p.FarThigh = 0.75f * amp * MathF.Sin(ph + MathF.PI) + 0.15f;
            p.FarKnee = 0.25f + 1.5f * amp * Math.Max(0, MathF.Cos(ph + MathF.PI));
            p.NearArm = -1.0f * amp * MathF.Sin(ph);
            p.NearElbow = 1.5f;
            p.FarArm = 1.0f * amp * MathF.Sin(ph);
            p.FarElbow = 1.5f;
            // A little flight when the legs are furthest apart.
            p.Ground(ground, 3 * MathF.Abs(MathF.Sin(ph)));
            p.HeadTilt = 0.04f * MathF.Sin(ph * 2);
            return p;
        }

        public static Pose Fall(float t)
        {
            float ph = t * MathF.PI * 2;
            var p = new Pose { Phase = ph, Falling = true, Wind = -1 };
            p.Spread = 11;
            p.NearArm = 2.0f + 0.25f * MathF.Sin(ph);
            p.NearElbow = 0.6f + 0.25f * MathF.Sin(ph + 1);
            p.FarArm = -2.0f + 0.25f * MathF.Sin(ph + MathF.PI);
            p.FarElbow = -0.6f - 0.25f * MathF.Sin(ph + 2);
            p.NearThigh = 0.55f + 0.35f * MathF.Sin(ph);
            p.NearKnee = 1.2f + 0.3f * MathF.Cos(ph);
            p.FarThigh = 0.1f + 0.35f * MathF.Sin(ph + MathF.PI);
            p.FarKnee = 1.0f + 0.3f * MathF.Cos(ph + MathF.PI);
            p.HipY = 122 + 3 * MathF.Sin(ph);
            p.HeadTilt = 0.06f * MathF.Sin(ph);
            return p;
        }

        public SKPoint Hip => Pt(HipX, HipY);
        public SKPoint Knee(bool near) => Polar(Hip, Thigh, near ? NearThigh : FarThigh);
        public SKPoint Ankle(bool near) => Polar(Knee(near), Shin, (near ? NearThigh : FarThigh) - (near ? NearKnee : FarKnee));
        public float ShinAngle(bool near) => (near ? NearThigh : FarThigh) - (near ? NearKnee : FarKnee);
        public SKPoint Neck(float torso) => Polar(Hip, torso, MathF.PI + Lean);
    }

    // ---- hero -------------------------------------------------------------------------------

    internal static void Hero(SKCanvas c, Pose p)
    {
        var neck = p.Neck(30);
        var shoulder = Polar(neck, 5, 0);
        var head = Polar(neck, 31, MathF.PI + p.Lean * 0.5f + p.HeadTilt);
        head.X += 3;

        if (!p.Falling) Shadow(c, HeroGround, p.HipX);
        // Falling, both arms are flung up beside the head, so they go behind it.
        float l1 = p.Falling ? 20 : 16, l2 = p.Falling ? 19 : 15;
        Arm(c, shoulder + Pt(-p.Spread, 0), p.FarArm, p.FarElbow, Tunic.Dim(0.28f), Skin.Dim(0.2f), l1, l2);
        if (p.Falling) Arm(c, shoulder + Pt(p.Spread, 0), p.NearArm, p.NearElbow, Tunic.Lit(0.05f), Skin, l1, l2);
        Leg(c, p, false, Trousers.Dim(0.25f), Boot.Dim(0.25f));
        ScarfTail(c, neck, p);
        // Tunic: a flared body from the shoulders to below the hips.
        using (var body = Torso(p.Hip, neck, 15, 20, 8))
        {
            Shape(c, body, Tunic, 4, 0.3f, 0.35f, 0.15f);
        }
        using (var belt = StrokePaint(Boot, 6)) c.DrawLine(Polar(p.Hip, 5, MathF.PI + p.Lean) + Pt(-17, 0), Polar(p.Hip, 5, MathF.PI + p.Lean) + Pt(17, 0), belt);
        using (var buckle = RRect(p.HipX + 2 - 5 + MathF.Sin(p.Lean) * -5, p.HipY - 9, 10, 8, 2)) Shape(c, buckle, Gold, 2, 0.4f, 0.3f, 0);
        Leg(c, p, true, Trousers, Boot);
        // Scarf wrapped around the neck.
        using (var wrap = RRect(neck.X - 15, neck.Y - 6, 30, 12, 6)) Shape(c, wrap, Scarf, 3.5f, 0.35f, 0.3f, 0.2f);
        HeroHead(c, head, p);
        if (!p.Falling) Arm(c, shoulder, p.NearArm, p.NearElbow, Tunic.Lit(0.05f), Skin, l1, l2);
    }

    internal static void Shadow(SKCanvas c, float ground, float x)
    {
        using var s = Oval(x, ground, 34, 6);
        using var p = FillPaint(Black.Alpha(0.3f));
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f);
        c.DrawPath(s, p);
    }

    internal static SKPath Torso(SKPoint hip, SKPoint neck, float top, float bottom, float below)
    {
        var dir = new SKPoint(neck.X - hip.X, neck.Y - hip.Y);
        float len = MathF.Sqrt(dir.X * dir.X + dir.Y * dir.Y);
        var u = new SKPoint(dir.X / len, dir.Y / len);
        var n = new SKPoint(-u.Y, u.X);
        SKPoint At(SKPoint o, float along, float side) => new(o.X + u.X * along + n.X * side, o.Y + u.Y * along + n.Y * side);
        var path = new SKPath();
        path.MoveTo(At(hip, -below, bottom));
        path.LineTo(At(neck, 0, top));
        path.QuadTo(At(neck, 8, 0), At(neck, 0, -top));
        path.LineTo(At(hip, -below, -bottom));
        path.QuadTo(At(hip, -below - 4, 0), At(hip, -below, bottom));
        path.Close();
        return path;
    }

    static void Leg(SKCanvas c, Pose p, bool near, SKColor cloth, SKColor boot)
    {
        var hip = p.Hip;
        var knee = p.Knee(near);
        var ankle = p.Ankle(near);
        using (var leg = new SKPath())
        {
            leg.MoveTo(hip); leg.LineTo(knee); leg.LineTo(ankle);
            Limb(c, leg, 13, cloth);
        }
        // Boot: a rounded toe pointing forward, turned with the shin.
        float a = p.ShinAngle(near);
        c.Save();
        c.Translate(ankle.X, ankle.Y);
        c.RotateRadians(-Math.Clamp(a, -0.9f, 0.9f) * 0.6f);
        using var b = RRect(-8, -7, 24, 13, 6.5f);
        Shape(c, b, boot, 3.5f, 0.35f, 0.35f, 0.15f);
        c.Restore();
    }

    static void Arm(SKCanvas c, SKPoint shoulder, float upper, float elbow, SKColor sleeve, SKColor skin, float l1, float l2)
    {
        var e = Polar(shoulder, l1, upper);
        var h = Polar(e, l2, upper + elbow);
        using (var arm = new SKPath())
        {
            arm.MoveTo(shoulder); arm.LineTo(e); arm.LineTo(h);
            Limb(c, arm, 11, sleeve);
        }
        using var hand = Circle(h.X, h.Y, 7);
        Shape(c, hand, skin, 3, 0.35f, 0.3f, 0);
    }

    // Ribbon of the scarf: streams back and waves while running, flies up while falling.
    static void ScarfTail(SKCanvas c, SKPoint neck, Pose p)
    {
        var root = Pt(neck.X - 8, neck.Y + 2);
        var pts = new List<SKPoint>();
        var side = new List<float>();
        for (int i = 0; i <= 8; i++)
        {
            float t = i / 8f;
            float wave = MathF.Sin(p.Phase * 2 - t * 5) * 6 * t;
            SKPoint q = p.Wind >= 0
                ? Pt(root.X - t * (14 + 34 * p.Wind), root.Y + t * (1 - p.Wind) * 26 + wave * p.Wind + t * 4)
                : Pt(root.X - t * 12 + wave, root.Y - t * 40);
            pts.Add(q);
            side.Add(6.5f * (1 - t * 0.55f));
        }
        using var ribbon = new SKPath();
        for (int i = 0; i < pts.Count; i++)
        {
            var d = i + 1 < pts.Count ? pts[i + 1] - pts[i] : pts[i] - pts[i - 1];
            float len = MathF.Max(0.01f, MathF.Sqrt(d.X * d.X + d.Y * d.Y));
            var q = Pt(pts[i].X - d.Y / len * side[i], pts[i].Y + d.X / len * side[i]);
            if (i == 0) ribbon.MoveTo(q); else ribbon.LineTo(q);
        }
        // Forked end.
        var last = pts[^1];
        ribbon.LineTo(Pt(last.X - (p.Wind >= 0 ? 4 : 0), last.Y + (p.Wind >= 0 ? 0 : -4)));
        for (int i = pts.Count - 1; i >= 0; i--)
        {
            var d = i + 1 < pts.Count ? pts[i + 1] - pts[i] : pts[i] - pts[i - 1];
            float len = MathF.Max(0.01f, MathF.Sqrt(d.X * d.X + d.Y * d.Y));
            ribbon.LineTo(Pt(pts[i].X + d.Y / len * side[i], pts[i].Y - d.X / len * side[i]));
        }
        ribbon.Close();
        Shape(c, ribbon, Scarf.Dim(0.05f), 3.5f, 0.3f, 0.35f, 0.2f);
    }

    static void HeroHead(SKCanvas c, SKPoint h, Pose p)
    {
        const float r = 33;
        using var head = Circle(h.X, h.Y, r);
        Shape(c, head, Skin, 0, 0.3f, 0.2f, 0.15f);
        // Ear on the back side of the face.
        using (var ear = Oval(h.X - 8, h.Y + 5, 5, 7)) Shape(c, ear, Skin.Dim(0.08f), 2, 0.3f, 0.3f, 0);
        // Hair over the back and top of the head, a fringe over the brow and spikes that stream
        // back while running (up while falling).
        using (var cap = Circle(h.X - 6, h.Y - 9, r + 1))
        using (var face = Oval(h.X + 14, h.Y + 10, 28, 27))
        using (var bound = Circle(h.X, h.Y, r + 2))
        using (var a = cap.Op(bound, SKPathOp.Intersect))
        using (var hair = a.Op(face, SKPathOp.Difference))
        {
            using var spikes = new SKPath();
            bool up = p.Wind < 0;
            float sway = MathF.Sin(p.Phase * 2) * 2;
            for (int i = 0; i < 3; i++)
            {
                // Roots round the crown and the back of the head; tips swept back or up.
                float at = (up ? -2.2f + i * 0.5f : -2.0f - i * 0.42f);
                var root = Pt(h.X + MathF.Cos(at) * (r - 6), h.Y + MathF.Sin(at) * (r - 6));
                float ang = up ? at - 0.1f : at - 0.75f;
                float len = 15 + (i == 1 ? 4 : 0);
                var tip = Pt(root.X + MathF.Cos(ang) * len + sway, root.Y + MathF.Sin(ang) * len);
                var n = Pt(-MathF.Sin(ang) * 7, MathF.Cos(ang) * 7);
                spikes.MoveTo(root.X + n.X, root.Y + n.Y);
                spikes.QuadTo((root.X + tip.X) / 2 + n.X * 0.6f, (root.Y + tip.Y) / 2 + n.Y * 0.6f, tip.X, tip.Y);
                spikes.QuadTo((root.X + tip.X) / 2 - n.X * 0.6f, (root.Y + tip.Y) / 2 - n.Y * 0.6f, root.X - n.X, root.Y - n.Y);
                spikes.Close();
            }
            using var fringe = Poly(h.X + 2, h.Y - 24, h.X + 22, h.Y - 30, h.X + 30, h.Y - 16, h.X + 18, h.Y - 20, h.X + 12, h.Y - 12, h.X + 6, h.Y - 18);
            using var s1 = hair.Op(spikes, SKPathOp.Union);
            using var all = s1.Op(fringe, SKPathOp.Union);
            using var ear = Oval(h.X - 8, h.Y + 5, 6, 8);
            using var hairNoEar = all.Op(ear, SKPathOp.Difference);
            Shape(c, hairNoEar, Hair, 0, 0.35f, 0.3f, 0.3f);
            Outline(c, hairNoEar, 3);
        }
        Outline(c, head, 4);
        if (p.Face != HeroFace.Plain)
        {
            HeroFaces.Draw(c, h, p.Face);
            return;
        }
        // Face looking right: two big eyes, rosy cheek, smile (an "o" while falling).
        foreach (var (ex, size) in new[] { (h.X + 11, 1f), (h.X + 25, 0.85f) })
        {
            using var white = Oval(ex, h.Y + 1, 5.5f * size, 8 * size);
            Flat(c, white, White);
            using var pupil = Oval(ex + 1.8f, h.Y + 2, 3.6f * size, 5.6f * size);
            Flat(c, pupil, Line);
            using var glint = Circle(ex + 0.5f, h.Y - 1.5f, 1.5f * size);
            Flat(c, glint, White);
            Outline(c, white, 1.8f);
        }
        using (var brow = StrokePaint(Hair.Dim(0.35f), 2.5f))
        {
            float lift = p.Falling ? -4 : 0;
            c.DrawLine(h.X + 7, h.Y - 10 + lift, h.X + 15, h.Y - 11 + lift, brow);
            c.DrawLine(h.X + 22, h.Y - 11 + lift, h.X + 28, h.Y - 10 + lift, brow);
        }
        using (var cheek = Oval(h.X + 7, h.Y + 14, 6, 4)) Flat(c, cheek, Rgb(255, 120, 110).Alpha(0.45f));
        if (p.Falling)
        {
            using var mouth = Oval(h.X + 20, h.Y + 18, 4.5f, 5.5f);
            Flat(c, mouth, Rgb(120, 30, 30));
            Outline(c, mouth, 2);
        }
        else
        {
            using var smile = new SKPath();
            smile.MoveTo(h.X + 12, h.Y + 15);
            smile.QuadTo(h.X + 20, h.Y + 23, h.X + 28, h.Y + 14);
            using var sp = StrokePaint(Line, 2.8f);
            c.DrawPath(smile, sp);
        }
        using (var nose = Circle(h.X + 30, h.Y + 8, 3)) Flat(c, nose, Skin.Dim(0.12f));
    }

    // ---- guard ------------------------------------------------------------------------------

    static void Guard(SKCanvas c, Pose p)
    {
        var neck = p.Neck(32);
        var shoulder = Polar(neck, 6, 0);
        var head = Polar(neck, 27, MathF.PI + p.Lean * 0.5f + p.HeadTilt);
        head.X += 2;

        Shadow(c, GuardGround, p.HipX);
        // Spear behind the near hand, held level and pointing ahead.
        var hand = Polar(Polar(shoulder, 16, p.NearArm), 15, p.NearArm + p.NearElbow);
        float bob = MathF.Sin(p.Phase * 2) * 2;
        var butt = Pt(hand.X - 74, hand.Y + 12 + bob);
        var tip = Pt(hand.X + 62, hand.Y - 16 + bob);
        Arm(c, shoulder, p.FarArm, p.FarElbow, Armour.Dim(0.3f), Rgb(120, 90, 80), 16, 15);
        using (var shaft = new SKPath())
        {
            shaft.MoveTo(butt); shaft.LineTo(tip);
            Limb(c, shaft, 6, Wood.Dim(0.1f), 3);
        }
        SpearHead(c, tip, MathF.Atan2(tip.Y - butt.Y, tip.X - butt.X));
        Cape(c, neck, p);
        Leg(c, p, false, Armour.Dim(0.35f), Rgb(70, 66, 70));
        // Red tunic skirt under a steel breastplate.
        using (var skirt = Torso(p.Hip, neck, 19, 27, 13)) Shape(c, skirt, Cloth, 4, 0.3f, 0.4f, 0.1f);
        using (var plate = Torso(Polar(p.Hip, 6, MathF.PI + p.Lean), neck, 23, 19, 0)) Shape(c, plate, Armour, 4, 0.45f, 0.35f, 0.35f);
        using (var belt = StrokePaint(Rgb(70, 40, 30), 6)) c.DrawLine(p.HipX - 18, p.HipY - 4, p.HipX + 18, p.HipY - 4, belt);
        Leg(c, p, true, Armour.Dim(0.1f), Rgb(80, 74, 80));
        GuardHead(c, head.X, head.Y, 1);
        Arm(c, shoulder, p.NearArm, p.NearElbow, Armour, Rgb(130, 96, 84), 16, 15);
        using (var pauldron = new SKPath())
        {
            pauldron.AddArc(new SKRect(shoulder.X - 15, shoulder.Y - 12, shoulder.X + 15, shoulder.Y + 16), 180, 180);
            pauldron.Close();
            Shape(c, pauldron, Armour.Lit(0.05f), 3.5f, 0.45f, 0.35f, 0.35f);
            using var trim = StrokePaint(Cloth, 3);
            c.DrawLine(shoulder.X - 13, shoulder.Y + 2, shoulder.X + 13, shoulder.Y + 2, trim);
        }
        // Gauntlet closed round the shaft.
        using var fist = Circle(hand.X, hand.Y, 7.5f);
        Shape(c, fist, Armour.Dim(0.1f), 3, 0.4f, 0.35f, 0);
    }

    static void Cape(SKCanvas c, SKPoint neck, Pose p)
    {
        float flow = p.Phase == 0 && p.Lean < 0.1f ? 0.2f : 1;
        float wave = MathF.Sin(p.Phase * 2) * 4 * flow;
        using var cape = new SKPath();
        cape.MoveTo(neck.X - 6, neck.Y - 2);
        cape.CubicTo(neck.X - 20, neck.Y + 10, neck.X - 22 - 16 * flow, neck.Y + 40, neck.X - 26 - 22 * flow, neck.Y + 62 + wave);
        cape.LineTo(neck.X - 12 - 10 * flow, neck.Y + 66 - wave);
        cape.CubicTo(neck.X - 8, neck.Y + 40, neck.X + 4, neck.Y + 20, neck.X + 8, neck.Y);
        cape.Close();
        Shape(c, cape, Cloth.Dim(0.2f), 3.5f, 0.25f, 0.35f, 0.1f);
    }

    static void SpearHead(SKCanvas c, SKPoint tip, float angle)
    {
        c.Save();
        c.Translate(tip.X, tip.Y);
        c.RotateRadians(angle);
        using var tassel = Poly(-6, -3, -16, 6, -10, 12, -2, 4);
        Shape(c, tassel, Cloth, 2.5f, 0.3f, 0.3f, 0);
        using var blade = Poly(-5, -9, 30, 0, -5, 9, 0, 0);
        Shape(c, blade, Rgb(210, 216, 228), 3, 0.5f, 0.4f, 0.3f);
        c.Restore();
    }

    // Helmet with a dark visor slit, glowing red eyes and a red crest; faces right.
    public static void GuardHead(SKCanvas c, float x, float y, float s)
    {
        c.Save();
        c.Translate(x, y);
        c.Scale(s);
        using var crest = new SKPath();
        crest.MoveTo(-24, -16);
        crest.CubicTo(-30, -44, 4, -52, 16, -30);
        crest.LineTo(6, -22);
        crest.Close();
        Shape(c, crest, Cloth, 3.5f, 0.35f, 0.35f, 0.2f);
        using var helm = new SKPath();
        helm.MoveTo(-28, 18);
        helm.LineTo(-28, -4);
        helm.CubicTo(-28, -36, 28, -36, 30, -4);
        helm.LineTo(32, 20);
        helm.QuadTo(2, 30, -28, 18);
        helm.Close();
        Shape(c, helm, Armour, 4, 0.45f, 0.4f, 0.35f);
        using var visor = new SKPath();
        visor.MoveTo(-2, -2);
        visor.LineTo(32, -4);
        visor.LineTo(32, 8);
        visor.LineTo(2, 8);
        visor.Close();
        Flat(c, visor, Rgb(24, 20, 24));
        foreach (var ex in new[] { 12f, 25f })
        {
            Glow(c, Pt(ex, 2), 7, Rgb(255, 60, 40), 0.8f);
            using var eye = Poly(ex - 4, 0, ex + 4, 2, ex - 3, 4);
            Flat(c, eye, Rgb(255, 220, 120));
        }
        using (var nose = RRect(6, -8, 5, 26, 2)) Shape(c, nose, Armour.Dim(0.1f), 2, 0.4f, 0.3f, 0);
        using (var rivets = FillPaint(Armour.Lit(0.4f)))
            foreach (var (rx, ry) in new[] { (-18f, 10f), (-22f, -4f), (-14f, -18f) }) c.DrawCircle(rx, ry, 2.2f, rivets);
        // Angry brow plate over the visor.
        using var brow = Poly(-2, -8, 34, -10, 32, -3, 0, -2);
        Shape(c, brow, Armour.Dim(0.15f), 2.5f, 0.4f, 0.3f, 0);
        c.Restore();
    }

    // ---- monster ----------------------------------------------------------------------------

    // Symmetric body standing on its pivot (bottom centre); its single eye is the separate
    // direction mark, so a monster without its mark reads as blinking. The frame is 192 high but the
    // monster keeps to its lower 128 units, the room under the floor above, horn tips included: it is
    // about the hero's height and never covers a ladder of the row above. The direction mark puts the
    // eye 87 above the floor, 29 under the top of the head.
    public static void MonsterBody(SKCanvas c, float px, float py, bool alert = false)
    {
        c.Save();
        c.Translate(px - 48, py - 192);
        using (var shadow = Oval(48, 189, 40, 4)) Flat(c, shadow, Black.Alpha(0.35f));
        foreach (var x in new[] { 28f, 68f })
        {
            using var foot = Oval(x, 182, 15, 9);
            Shape(c, foot, MonsterSkin.Dim(0.3f), 3.5f, 0.3f, 0.3f, 0);
        }
        foreach (var side in new[] { -1f, 1f })
        {
            using var horn = new SKPath();
            float bx = 48 + side * 24;
            horn.MoveTo(bx - side * 8, 88);
            horn.QuadTo(bx + side * 6, 80, bx + side * 8, 68);
            horn.QuadTo(bx + side * 14, 82, bx + side * 8, 94);
            horn.Close();
            Shape(c, horn, Rgb(240, 226, 196), 3, 0.3f, 0.35f, 0.2f);
            if (alert) continue;
            using var arm = new SKPath();
            arm.MoveTo(48 + side * 38, 126);
            arm.QuadTo(48 + side * 52, 138, 48 + side * 44, 154);
            Limb(c, arm, 10, MonsterSkin.Dim(0.15f), 3.5f);
        }
        using var body = new SKPath();
        body.MoveTo(48, 76);
        body.CubicTo(84, 76, 92, 100, 92, 128);
        body.CubicTo(92, 164, 80, 182, 48, 182);
        body.CubicTo(16, 182, 4, 164, 4, 128);
        body.CubicTo(4, 100, 12, 76, 48, 76);
        body.Close();
        Shape(c, body, MonsterSkin, 0, 0.3f, 0.4f, 0.25f);
        using (var belly = Oval(48, 150, 26, 28))
        {
            using var p = FillPaint(MonsterSkin.Lit(0.4f));
            p.Shader = Vertical(122, 178, MonsterSkin.Lit(0.45f).Alpha(0.9f), MonsterSkin.Lit(0.2f).Alpha(0.6f));
            c.DrawPath(belly, p);
        }
        // Back ridge of soft spikes.
        foreach (var (x, y, r) in new[] { (48f, 76f, 6.5f), (34f, 80f, 5f), (62f, 80f, 5f) })
        {
            using var sp = Poly(x - r, y + 4, x, y - r * 1.4f, x + r, y + 4);
            Shape(c, sp, MonsterSkin.Dim(0.2f), 3, 0.3f, 0.3f, 0);
        }
        if (alert)
        {
            MonsterMoves.Startled(c, body);
            c.Restore();
            return;
        }
        // Wide toothy grin under the eye.
        using var mouth = new SKPath();
        mouth.MoveTo(20, 130);
        mouth.QuadTo(48, 139, 76, 130);
        mouth.QuadTo(72, 160, 48, 162);
        mouth.QuadTo(24, 160, 20, 130);
        mouth.Close();
        MonsterMouth(c, mouth, new[] { 28f, 40f, 52f, 64f }, 130, Oval(48, 162, 14, 9));
        Outline(c, body, 4.5f);
        c.Restore();
    }

    /// <summary>A monster's open mouth: dark inside, teeth hanging from its top edge, a tongue at the bottom, outlined.</summary>
    internal static void MonsterMouth(SKCanvas c, SKPath mouth, float[] teeth, float top, SKPath tongue)
    {
        Flat(c, mouth, Rgb(70, 20, 40));
        c.Save();
        c.ClipPath(mouth, SKClipOperation.Intersect, true);
        foreach (var x in teeth)
        {
            using var t = Poly(x - 5, top, x + 5, top, x, top + 11);
            Flat(c, t, White);
        }
        using (tongue) Flat(c, tongue, Rgb(230, 90, 110));
        c.Restore();
        Outline(c, mouth, 3);
    }

    // The direction mark: a big eye bulging out of the side the monster looks to (right when
    // not mirrored), centred on (cx, cy).
    public static void MonsterEye(SKCanvas c, float cx, float cy)
    {
        c.Save();
        c.Translate(cx - 24, cy - 48);
        using var socket = Oval(24, 52, 21, 23);
        Shape(c, socket, MonsterSkin.Dim(0.1f), 4, 0.3f, 0.35f, 0);
        using var white = Oval(24, 52, 16, 18);
        Shape(c, white, White, 3, 0.1f, 0.2f, 0.2f);
        using var iris = Circle(31, 54, 9.5f);
        Shape(c, iris, Rgb(255, 196, 40), 0, 0.3f, 0.3f, 0);
        using var pupil = Oval(33, 54, 4, 7);
        Flat(c, pupil, Line);
        using var glint = Circle(28, 49, 2.8f);
        Flat(c, glint, White);
        using var brow = Poly(2, 32, 44, 22, 46, 32, 6, 40);
        Shape(c, brow, MonsterSkin.Dim(0.45f), 3, 0.3f, 0.3f, 0);
        c.Restore();
    }

    // ---- arrows -----------------------------------------------------------------------------

    // Lies on the floor of the column the guard steps into; points right when not mirrored.
    static void ArrowMove(SKCanvas c)
    {
        using var arrow = Poly(12, 32, 76, 32, 76, 16, 118, 40, 76, 62, 76, 48, 12, 48);
        using var r = Items.Rounded(arrow, 4);
        Glow(c, Pt(64, 42), 60, Red, 0.25f);
        Shape(c, r, ArrowRed, 0, 0.4f, 0.35f, 0.3f, 3);
        Rim(c, r, 4);
    }

    // A warm red that stays light without its hue (a red-blind eye sees plain red as dark), and a cream rim
    // inside the dark outline: against the dark backdrop the arrow is read by brightness as well as colour.
    static readonly SKColor ArrowRed = Rgb(255, 112, 84), ArrowRim = Rgb(255, 240, 214);

    static void Rim(SKCanvas c, SKPath path, float width)
    {
        Outline(c, path, width + 3);
        Outline(c, path, width, ArrowRim);
    }

    // U-turn on the side the guard looks to now, ending in a head pointing right.
    static void ArrowTurn(SKCanvas c)
    {
        using var arc = new SKPath();
        arc.AddArc(new SKRect(8, 8, 36, 38), 270, -180);
        using var sp = StrokePaint(White, 7);
        sp.StrokeCap = SKStrokeCap.Butt;
        using var band = new SKPath();
        sp.GetFillPath(arc, band);
        using var head = Poly(20, 28, 42, 38, 20, 47);
        using var a = band.Op(head, SKPathOp.Union);
        Shape(c, a, ArrowRed, 0, 0.4f, 0.35f, 0.3f, 2);
        Rim(c, a, 3);
    }
}
