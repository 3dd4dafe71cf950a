// Paths are built with the mutable SKPath calls, which this Skia version marks obsolete.
#pragma warning disable CS0618

using SkiaSharp;
using static Kiv.AssetGen.Ink;

namespace Kiv.AssetGen;

// The monster's other looks: its eye shut in a blink, and the start it gives when the hero walks into
// its line, arms up, mouth agape, eye wide, with a mark over its head. Same frames and pivots as the
// body and the eye it stands in for.
static class MonsterMoves
{
    static readonly SKColor Skin = Figures.MonsterSkin;

    public static IEnumerable<TextureGen.Tex> All()
    {
        yield return new("monster/alert", 96, 192, p => Figures.MonsterBody(p.C, 48, 192, alert: true));
        yield return new("monster/dir_shut", 48, 96, p => Eye(p.C, shut: true));
        yield return new("monster/dir_alert", 48, 96, p => Eye(p.C, shut: false));
        yield return new("monster/mark", 64, 96, p => Mark(p.C));
    }

    // Drawn over the body when it starts: both arms flung up beside the horns, the mouth a wide shout.
    public static void Startled(SKCanvas c, SKPath body)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            using var arm = new SKPath();
            arm.MoveTo(48 + side * 38, 130);
            arm.QuadTo(48 + side * 56, 118, 48 + side * 46, 96);
            Ink.Limb(c, arm, 10, Skin.Dim(0.15f), 3.5f);
            using var claw = Circle(48 + side * 46, 94, 6.5f);
            Shape(c, claw, Skin.Dim(0.1f), 3, 0.3f, 0.3f, 0);
        }
        using var mouth = Oval(48, 148, 19, 20);
        Figures.MonsterMouth(c, mouth, new[] { 36f, 48f, 60f }, 127, Oval(48, 168, 12, 8));
        Outline(c, body, 4.5f);
    }

    // The direction mark's stand-ins, bulging to the same side: the lid down, or the eye wide with a
    // pinpoint pupil under a brow thrown up.
    static void Eye(SKCanvas c, bool shut)
    {
        using var socket = Oval(24, 52, 21, 23);
        Shape(c, socket, Skin.Dim(0.1f), 4, 0.3f, 0.35f, 0);
        if (shut)
        {
            using var lid = Oval(24, 52, 16, 18);
            Shape(c, lid, Skin.Lit(0.1f), 3, 0.35f, 0.3f, 0.1f);
            using var lash = new SKPath();
            lash.MoveTo(9, 54);
            lash.QuadTo(24, 64, 40, 54);
            using var sp = StrokePaint(Line, 3.5f);
            c.DrawPath(lash, sp);
            using var brow = Poly(2, 34, 44, 26, 46, 36, 6, 42);
            Shape(c, brow, Skin.Dim(0.45f), 3, 0.3f, 0.3f, 0);
            return;
        }
        using var white = Oval(24, 54, 18, 20);
        Shape(c, white, White, 3, 0.1f, 0.2f, 0.2f);
        using var iris = Circle(30, 55, 6.5f);
        Shape(c, iris, Rgb(255, 196, 40), 0, 0.3f, 0.3f, 0);
        using var pupil = Circle(31, 55, 2.6f);
        Flat(c, pupil, Line);
        using var glint = Circle(27, 50, 2.4f);
        Flat(c, glint, White);
        using var raised = Poly(4, 22, 42, 10, 45, 19, 6, 30);
        Shape(c, raised, Skin.Dim(0.45f), 3, 0.3f, 0.3f, 0);
    }

    // A bold "!" in a round bubble whose tail points down at the monster; placed by the tail's tip.
    static void Mark(SKCanvas c)
    {
        using var bubble = new SKPath();
        bubble.AddCircle(32, 36, 28);
        using var tail = Poly(22, 58, 42, 58, 32, 92);
        using var all = bubble.Op(tail, SKPathOp.Union);
        Glow(c, Pt(32, 40), 36, Ink.Gold, 0.35f);
        Shape(c, all, White, 4, 0.2f, 0.25f, 0.2f);
        using var bar = RRect(26, 13, 12, 32, 6);
        Shape(c, bar, Ink.Red, 3, 0.35f, 0.3f, 0.2f);
        using var dot = Circle(32, 54, 6.5f);
        Shape(c, dot, Ink.Red, 3, 0.35f, 0.3f, 0.2f);
    }
}
