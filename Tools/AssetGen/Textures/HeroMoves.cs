// Paths are built with the mutable SKPath calls, which this Skia version marks obsolete.
#pragma warning disable CS0618

using SkiaSharp;
using static Kiv.AssetGen.Ink;
using static Kiv.AssetGen.Figures;

namespace Kiv.AssetGen;

// The hero climbing down a ladder, cheering at the chest and beaten, in the run's 200 x 200 frames
// with the floor line 160 below the top.
static class HeroMoves
{
    // The ladder's rungs are 24 apart and the one under the floor crosses the frame 176.5 below its top as
    // the descent begins. One cycle of the climb is four rungs of descent, 12 units a frame, so that each
    // frame's hands and feet lie on the rungs the game shows behind him at that point of the descent.
    public const int ClimbFrames = 8;
    public const float ClimbCycle = 96, Rung = 24, FirstRung = 176.5f;
    const float HandLow = FirstRung - 3 * Rung, HandGrip = 2 * Rung, FootGrip = 32;

    public const int CheerFrames = 8, DefeatFrames = 6;

    public static IEnumerable<TextureGen.Tex> All()
    {
        for (int i = 0; i < ClimbFrames; i++)
        {
            int f = i;
            yield return new($"hero/climb{f:00}", 200, 200, p => Climb(p.C, (f + 0.5f) * ClimbCycle / ClimbFrames));
        }
        for (int i = 0; i < CheerFrames; i++)
        {
            int f = i;
            yield return new($"hero/cheer{f:00}", 200, 200, p => Cheer(p.C, f));
        }
        for (int i = 0; i < DefeatFrames; i++)
        {
            int f = i;
            yield return new($"hero/defeat{f:00}", 200, 200, p => Defeat(p.C, f));
        }
    }

    // ---- climb ------------------------------------------------------------------------------

    // Where a limb is at descent u of the cycle: on its rung from grip to grip + hold, rising with it,
    // then reaching back down to catch the rung `hold` lower at the next cycle. Returns the height and
    // how far through the reach it is (0 while holding).
    static (float y, float reach) Limb(float u, float grip, float low, float hold)
    {
        float t = ((u - grip) % ClimbCycle + ClimbCycle) % ClimbCycle;
        if (t < hold) return (low - t, 0);
        float r = (t - hold) / (ClimbCycle - hold);
        float e = r * r * (3 - 2 * r);
        return (low - hold + hold * e, MathF.Sin(r * MathF.PI));
    }

    // Seen from behind, facing the ladder: hands on the rails' rungs, boots on the rungs, the left hand
    // with the right foot and the right hand with the left foot, as a climber goes.
    static void Climb(SKCanvas c, float d)
    {
        float u = d % ClimbCycle;
        var (leftHand, leftReach) = Limb(u, 0, HandLow, HandGrip);
        var (rightHand, rightReach) = Limb(u, ClimbCycle / 2, HandLow, HandGrip);
        var (rightFoot, rightStep) = Limb(u, 0, FirstRung, FootGrip);
        var (leftFoot, leftStep) = Limb(u, ClimbCycle / 2, FirstRung, FootGrip);

        // The hips lean over the foot that holds him.
        float sway = 3 * MathF.Sin(u / ClimbCycle * MathF.PI * 2);
        var hip = Pt(100 + sway, 128);
        var neck = Pt(100 + sway * 0.6f, 96);
        var head = Pt(100 + sway * 0.4f, 64);

        foreach (var (side, hy, reach) in new[] { (-1f, leftHand, leftReach), (1f, rightHand, rightReach) })
        {
            var shoulder = Pt(neck.X + side * 16, neck.Y + 2);
            // A reaching hand swings out from the rail and back.
            var hand = Pt(100 + side * (32 + 8 * reach), hy);
            var elbow = Joint(shoulder, hand, 22, 21, side);
            using var arm = new SKPath();
            arm.MoveTo(shoulder); arm.LineTo(elbow); arm.LineTo(hand);
            Ink.Limb(c, arm, 11, Tunic.Dim(side < 0 ? 0.2f : 0.05f));
            using var fist = Circle(hand.X, hand.Y, 7.5f);
            Shape(c, fist, Skin.Dim(reach > 0 ? 0 : 0.08f), 3, 0.35f, 0.3f, 0);
        }
        foreach (var (side, fy, step) in new[] { (-1f, leftFoot, leftStep), (1f, rightFoot, rightStep) })
        {
            var top = Pt(hip.X + side * 9, hip.Y);
            // The sole rests on the rung's top, 4.5 over its centre line.
            var ankle = Pt(100 + side * (14 + 4 * step), fy - 4.5f - 7);
            var knee = Joint(top, ankle, 21, 21, side);
            using var leg = new SKPath();
            leg.MoveTo(top); leg.LineTo(knee); leg.LineTo(ankle);
            Ink.Limb(c, leg, 13, Trousers.Dim(side < 0 ? 0.2f : 0.05f));
            using var heel = RRect(ankle.X - 9, ankle.Y - 3, 18, 10 + 4.5f, 5);
            Shape(c, heel, Boot.Dim(side < 0 ? 0.15f : 0), 3.5f, 0.35f, 0.35f, 0.1f);
        }
        using (var body = Torso(hip, neck, 15, 19, 8)) Shape(c, body, Tunic.Dim(0.06f), 4, 0.3f, 0.35f, 0.15f);
        using (var belt = StrokePaint(Boot, 6)) c.DrawLine(hip.X - 18, hip.Y - 5, hip.X + 18, hip.Y - 5, belt);
        // The scarf's knot and its tail hang down his back.
        using (var tail = new SKPath())
        {
            float wave = 4 * MathF.Sin(u / ClimbCycle * MathF.PI * 4);
            tail.MoveTo(neck.X + 6, neck.Y + 2);
            tail.QuadTo(neck.X + 12 + wave, neck.Y + 12, neck.X + 10 + wave, neck.Y + 22);
            Ink.Limb(c, tail, 7, Scarf.Dim(0.05f), 3);
        }
        using (var wrap = RRect(neck.X - 15, neck.Y - 7, 30, 12, 6)) Shape(c, wrap, Scarf, 3.5f, 0.35f, 0.3f, 0.2f);
        BackOfHead(c, head);
    }

    // The middle joint of a two-part limb from a to b, bent outwards (side -1 left, 1 right) when the ends are closer than the limb is long.
    static SKPoint Joint(SKPoint a, SKPoint b, float l1, float l2, float side)
    {
        float dx = b.X - a.X, dy = b.Y - a.Y;
        float len = MathF.Max(0.01f, MathF.Sqrt(dx * dx + dy * dy));
        float along = Math.Clamp((len * len + l1 * l1 - l2 * l2) / (2 * len), 0, l1);
        float off = MathF.Sqrt(MathF.Max(0, l1 * l1 - along * along));
        var n = Pt(-dy / len, dx / len);
        if (n.X * side < 0) n = Pt(-n.X, -n.Y);
        return Pt(a.X + dx / len * along + n.X * off, a.Y + dy / len * along + n.Y * off);
    }

    static void BackOfHead(SKCanvas c, SKPoint h)
    {
        const float r = 33;
        foreach (var side in new[] { -1f, 1f })
        {
            using var ear = Oval(h.X + side * 31, h.Y + 6, 6, 8);
            Shape(c, ear, Skin.Dim(0.08f), 2.5f, 0.3f, 0.3f, 0);
        }
        using var head = Circle(h.X, h.Y, r);
        using var spikes = new SKPath();
        for (int i = 0; i < 4; i++)
        {
            float at = -2.45f + i * 0.55f;
            var root = Pt(h.X + MathF.Cos(at) * (r - 6), h.Y + MathF.Sin(at) * (r - 6));
            var tip = Pt(root.X + MathF.Cos(at) * 16, root.Y + MathF.Sin(at) * 16);
            var n = Pt(-MathF.Sin(at) * 7, MathF.Cos(at) * 7);
            spikes.MoveTo(root.X + n.X, root.Y + n.Y);
            spikes.QuadTo((root.X + tip.X) / 2 + n.X * 0.6f, (root.Y + tip.Y) / 2 + n.Y * 0.6f, tip.X, tip.Y);
            spikes.QuadTo((root.X + tip.X) / 2 - n.X * 0.6f, (root.Y + tip.Y) / 2 - n.Y * 0.6f, root.X - n.X, root.Y - n.Y);
            spikes.Close();
        }
        using var hair = head.Op(spikes, SKPathOp.Union);
        Shape(c, hair, Hair, 0, 0.35f, 0.3f, 0.3f);
        // The nape under the hairline.
        using (var nape = Oval(h.X, h.Y + r - 4, 12, 6)) Flat(c, nape, Skin.Dim(0.1f));
        using (var strands = StrokePaint(Hair.Dim(0.3f), 2.5f))
        {
            c.DrawLine(h.X - 10, h.Y - 14, h.X - 14, h.Y + 12, strands);
            c.DrawLine(h.X + 8, h.Y - 16, h.X + 12, h.Y + 10, strands);
        }
        Outline(c, hair, 4);
    }

    // ---- cheer ------------------------------------------------------------------------------

    // Crouches, springs up with both fists high, lands and keeps them up, beaming.
    static void Cheer(SKCanvas c, int f)
    {
        // Height of the jump and how far the arms have gone up, frame by frame.
        float[] lift = { 0, 6, 14, 18, 12, 3, 0, 0 };
        float[] arms = { 0.1f, 0.6f, 1, 1, 1, 1, 1, 1 };
        float a = arms[f];
        var p = new Pose { Falling = true, Face = HeroFace.Joy, Spread = 11 };
        bool crouch = f == 0 || f == 5;
        p.NearThigh = crouch ? 0.9f : f is 2 or 3 ? 0.7f : 0.14f;
        p.NearKnee = crouch ? 1.5f : f is 2 or 3 ? 1.3f : 0.1f;
        p.FarThigh = crouch ? 0.5f : f is 2 or 3 ? 0.3f : -0.14f;
        p.FarKnee = crouch ? 1.4f : f is 2 or 3 ? 1.2f : 0.06f;
        // Fists thrown up in a V beside the head.
        p.NearArm = 0.5f + 1.75f * a;
        p.NearElbow = 0.9f - 0.7f * a;
        p.FarArm = -0.5f - 1.75f * a;
        p.FarElbow = -0.9f + 0.7f * a;
        p.Wind = lift[f] > 10 ? -0.6f : 0.15f;
        p.HeadTilt = -0.08f * a;
        float depth = MathF.Max(21 * MathF.Cos(p.NearThigh) + 21 * MathF.Cos(p.NearThigh - p.NearKnee),
            21 * MathF.Cos(p.FarThigh) + 21 * MathF.Cos(p.FarThigh - p.FarKnee));
        p.HipY = HeroGround - 5 - depth - lift[f];
        Shadow(c, HeroGround, 100, 1 - lift[f] / 40);
        Hero(c, p);
    }

    static void Shadow(SKCanvas c, float ground, float x, float size)
    {
        using var s = Oval(x, ground, 34 * size, 6 * size);
        using var paint = FillPaint(Black.Alpha(0.3f * size));
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f);
        c.DrawPath(s, paint);
    }

    // ---- defeat -----------------------------------------------------------------------------

    // Starts back with his hands up, then sinks to his knees and hangs his head.
    static void Defeat(SKCanvas c, int f)
    {
        float k = f / (float)(DefeatFrames - 1);
        float sink = f == 0 ? 0 : (f - 1) / (float)(DefeatFrames - 2);
        var p = new Pose { Face = f < 2 ? HeroFace.Shock : HeroFace.Down, Wind = 0.15f };
        // From a start backwards to a slump forwards.
        p.Lean = f == 0 ? -0.28f : -0.2f + 0.5f * sink;
        p.HeadTilt = f == 0 ? -0.1f : 0.45f * sink;
        // Down on his knees, shins folded back under him.
        p.NearThigh = 0.14f + 0.21f * sink;
        p.NearKnee = 0.08f + 1.87f * sink;
        p.FarThigh = -0.14f + 0.34f * sink;
        p.FarKnee = 0.04f + 1.81f * sink;
        p.NearArm = f == 0 ? 1.2f : 1.2f - 1.1f * sink;
        p.NearElbow = f == 0 ? 1.4f : 1.4f - 1.2f * sink;
        p.FarArm = f == 0 ? 1.0f : 1.0f - 0.9f * sink;
        p.FarElbow = f == 0 ? 1.3f : 1.3f - 1.1f * sink;
        float depth = MathF.Max(21 * MathF.Cos(p.NearThigh) + 21 * MathF.Cos(p.NearThigh - p.NearKnee),
            21 * MathF.Cos(p.FarThigh) + 21 * MathF.Cos(p.FarThigh - p.FarKnee));
        // Kneeling, the knee is the lowest point, not the foot; it sinks from standing to there.
        float kneeDepth = MathF.Max(21 * MathF.Cos(p.NearThigh), 21 * MathF.Cos(p.FarThigh)) + 1;
        p.HipY = HeroGround - 5 - MathF.Max(depth, kneeDepth) + (f == 0 ? -2 : 0);
        p.HipX = 100 - 6 * (1 - k);
        Figures.Shadow(c, HeroGround, p.HipX);
        Hero(c, p);
    }
}

enum HeroFace { Plain, Joy, Shock, Down }

// The hero's faces other than his smile and his falling "o", drawn on the head at h looking right.
static class HeroFaces
{
    public static void Draw(SKCanvas c, SKPoint h, HeroFace face)
    {
        var eyes = new[] { (h.X + 11, 1f), (h.X + 25, 0.85f) };
        if (face == HeroFace.Shock)
        {
            foreach (var (ex, size) in eyes)
            {
                using var white = Oval(ex, h.Y, 6.5f * size, 9 * size);
                Flat(c, white, White);
                using var pupil = Circle(ex + 1, h.Y + 1, 2.4f * size);
                Flat(c, pupil, Line);
                Outline(c, white, 1.8f);
            }
        }
        else
        {
            // Joy squeezes the eyes into arcs bowed up; defeat shuts them, bowed down.
            float bow = face == HeroFace.Joy ? -4 : 3;
            using var lid = StrokePaint(Line, 2.8f);
            foreach (var (ex, size) in eyes)
            {
                using var arc = new SKPath();
                arc.MoveTo(ex - 5 * size, h.Y + 2);
                arc.QuadTo(ex, h.Y + 2 + bow * 2, ex + 5 * size, h.Y + 2);
                c.DrawPath(arc, lid);
            }
        }
        using (var brow = StrokePaint(Hair.Dim(0.35f), 2.5f))
        {
            if (face == HeroFace.Down)
            {
                // Sad brows: raised where they meet.
                c.DrawLine(h.X + 7, h.Y - 8, h.X + 15, h.Y - 12, brow);
                c.DrawLine(h.X + 21, h.Y - 12, h.X + 28, h.Y - 8, brow);
            }
            else
            {
                float lift = face == HeroFace.Shock ? -6 : -3;
                c.DrawLine(h.X + 7, h.Y - 10 + lift, h.X + 15, h.Y - 12 + lift, brow);
                c.DrawLine(h.X + 22, h.Y - 12 + lift, h.X + 28, h.Y - 10 + lift, brow);
            }
        }
        using (var cheek = Oval(h.X + 7, h.Y + 14, 6, 4)) Flat(c, cheek, Rgb(255, 120, 110).Alpha(face == HeroFace.Joy ? 0.65f : 0.35f));
        switch (face)
        {
            case HeroFace.Joy:
            {
                // A wide open grin.
                using var mouth = new SKPath();
                mouth.MoveTo(h.X + 10, h.Y + 13);
                mouth.QuadTo(h.X + 20, h.Y + 15, h.X + 30, h.Y + 12);
                mouth.QuadTo(h.X + 28, h.Y + 28, h.X + 19, h.Y + 27);
                mouth.QuadTo(h.X + 11, h.Y + 25, h.X + 10, h.Y + 13);
                mouth.Close();
                Flat(c, mouth, Rgb(120, 30, 30));
                c.Save();
                c.ClipPath(mouth, SKClipOperation.Intersect, true);
                using (var tongue = Oval(h.X + 19, h.Y + 28, 7, 5)) Flat(c, tongue, Rgb(230, 100, 110));
                c.Restore();
                Outline(c, mouth, 2.2f);
                break;
            }
            case HeroFace.Shock:
            {
                using var mouth = Oval(h.X + 20, h.Y + 19, 3.5f, 4.5f);
                Flat(c, mouth, Rgb(120, 30, 30));
                Outline(c, mouth, 2);
                break;
            }
            default:
            {
                using var frown = new SKPath();
                frown.MoveTo(h.X + 13, h.Y + 21);
                frown.QuadTo(h.X + 20, h.Y + 15, h.X + 27, h.Y + 20);
                using var sp = StrokePaint(Line, 2.8f);
                c.DrawPath(frown, sp);
                // A drop of sweat at the temple.
                using var drop = new SKPath();
                drop.MoveTo(h.X - 2, h.Y - 14);
                drop.QuadTo(h.X + 4, h.Y - 4, h.X - 2, h.Y - 2);
                drop.QuadTo(h.X - 8, h.Y - 4, h.X - 2, h.Y - 14);
                drop.Close();
                Shape(c, drop, Rgb(150, 210, 255), 2, 0.4f, 0.2f, 0.3f);
                break;
            }
        }
        using (var nose = Circle(h.X + 30, h.Y + 8, 3)) Flat(c, nose, Skin.Dim(0.12f));
    }
}
