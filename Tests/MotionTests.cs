using Kiv.Platform;
using Kiv.Platform.Headless;

namespace Kiv.Tests;

/// <summary>
/// The motions that answer a reward: a star flying to its HUD slot, a win's diamonds flying to the counter,
/// a floor's lock opening on the map. Each count changes when its motion arrives, and reduced motion cuts
/// the motion to its end without losing the count.
/// </summary>
[Collection("game")]
public class MotionTests
{
    // The hero walks over the star on his way to ladder A, lands on the next row and waits there.
    const string ONE_STAR = "$*#...#. .#....#. .=......";

    static int EmptySlots(List<DrawRecord> draws) => draws.Count(d => d.Texture == "Textures/item/star2");

    public static TheoryData<int, int, bool> StarWindows => new()
    {
        { 540, 960, false }, { 1920, 1080, false }, { 540, 960, true },
    };

    [Theory]
    [MemberData(nameof(StarWindows))]
    public void TheHudCountsAStarWhenItArrivesNotBefore(int w, int h, bool reduced)
    {
        var f = new LevelFixture(new GameHarness(w, h));
        f.H.Frame();
        f.Game.m_save.m_reducedMotion = reduced;
        f.Load(ONE_STAR);
        f.UntilReady();
        Assert.Equal(3, EmptySlots(f.H.NextFrame()));
        f.Click('A');
        f.FramesWhile(() => !f.Level.m_stars[0]);
        float taken = f.Level.m_time;

        var hud = f.Level.m_hud;
        var slot = hud.StarSlot(0);
        var empty = new List<int>();
        var ages = new List<float>();
        var nearest = new List<float>();
        var filled = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            var draws = f.H.NextFrame();
            empty.Add(EmptySlots(draws));
            ages.Add(f.Level.m_time - taken);
            // The flying star on the canvas: the star drawn nearest its slot, the row's own stars being far below.
            var stars = draws.Where(d => d.Target != "window").ToList().Sprites().Where(s => s.Texture == "item/star").ToList();
            nearest.Add(stars.Count == 0 ? float.MaxValue : stars.Min(s => MathF.Abs(s.Rc.CenterX() - slot.x) + MathF.Abs(s.Rc.CenterY() - slot.y)));
            filled.AddRange(stars.Where(s => MathF.Abs(s.Rc.CenterX() - slot.x) < 1 && MathF.Abs(s.Rc.CenterY() - slot.y) < 1).Select(s => s.Rc.width));
        }
        int landed = empty.FindIndex(n => n == 2);
        Assert.True(landed >= 0, "the slot never filled");
        Assert.All(empty.Skip(landed), n => Assert.Equal(2, n));
        if (reduced)
        {
            // Filled at once and at its size, without the swell.
            Assert.Equal(0, landed);
            Assert.All(filled, width => Assert.Equal(hud.StarSize, width, 1));
            Assert.NotEmpty(filled);
            return;
        }
        Assert.InRange(ages[landed], KivStarFlight.DURATION, KivStarFlight.DURATION + 1f / 30);
        Assert.True(ages[landed - 1] < KivStarFlight.DURATION);
        // On the canvas the star comes all the way to its slot.
        if (!hud.m_inBars) Assert.True(nearest[landed - 1] < 12, $"the star ended {nearest[landed - 1]} from its slot");
    }

    /// <summary>The counter's number as the last frame showed it.</summary>
    static int Counter(GameHarness h)
    {
        var plate = h.Game.m_level.m_hud.CounterPlate();
        var text = h.Game.m_shown.m_items.Single(i => i.m_target == null && plate.Contains(i.m_rc.CenterX(), i.m_rc.CenterY()));
        return int.Parse(text.m_text);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(1, false)]
    [InlineData(3, true)]
    public void TheCounterTicksAsEachDiamondLandsAndEndsAtTheSavedTotal(int stars, bool reduced)
    {
        var h = Progress.Start(Progress.Store(("diamonds", 5)), step: 0.02f);
        h.Save().m_reducedMotion = reduced;
        var level = h.Game.m_level;
        level.m_humanLevel = 1;
        for (int i = 0; i < 3; i++) level.m_stars[i] = i < stars;
        h.Game.ShowResult(G.RESULT_SUCCESS);
        var r = h.Game.m_result;
        int paid = r.m_paidDiamonds, total = h.Save().m_diamonds;
        Assert.Equal(5 + paid, total);

        var shown = new List<int>();
        var landedAt = new List<int>();
        int flying = 0;
        for (int frame = 0; frame < 200; frame++)
        {
            int before = r.m_diamondsLanded;
            var sprites = h.NextFrame().TopPopup().Sprites();
            if (r.m_diamondsLanded > before) landedAt.Add(r.m_animStep);
            shown.Add(Counter(h));
            // A diamond neither in its place in the body nor on the counter is on its way.
            var icon = level.m_hud.CounterIcon();
            flying += sprites.Count(s => s.Texture == "item/diamond"
                && MathF.Abs(s.Rc.CenterY() - (r.m_rcBody.y + KivDiamondFlight.SLOT_Y)) > 1
                && MathF.Abs(s.Rc.CenterX() - icon.x) + MathF.Abs(s.Rc.CenterY() - icon.y) > 1);
        }
        // One tick per diamond, each at its own step of the popup's animation, none before.
        Assert.Equal(Enumerable.Range(0, paid).Select(KivDiamondFlight.StepOf), landedAt);
        Assert.Equal(Enumerable.Range(5, paid + 1), shown.Distinct());
        Assert.Equal(total, shown[^1]);
        Assert.Equal(reduced, flying == 0);
    }

    static string Zeros(int n) => new('0', n);

    // How the floor opens: the win of level 3 with all nine stars, or the floor bought with the missing stars' diamonds.
    public static TheoryData<string, bool> Openings => new()
    {
        { "win", false }, { "buy", false }, { "win", true },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void AFloorsLockOpensOnceOnTheMapAndNotAgainAfterARestart(string how, bool reduced)
    {
        var prefs = Progress.Store(("stars", (how == "win" ? "33" : "00") + Zeros(58)), ("levels", "111" + Zeros(57)), ("diamonds", 18));
        var h = Progress.Start(prefs);
        h.Save().m_reducedMotion = reduced;
        var map = h.Game.m_map;
        var lockOpen = map.m_lockOpen;
        if (how == "win")
        {
            var level = h.Game.m_level;
            level.m_humanLevel = 3;
            for (int i = 0; i < 3; i++) level.m_stars[i] = true;
            h.Game.ShowResult(G.RESULT_SUCCESS);
            h.Frames(10);
            // Nothing plays under the popup.
            Assert.Equal(-1, lockOpen.Playing);
            h.Click(h.Game.m_result.m_rcClose);
        }
        else
        {
            h.Frame();
            h.Click(map.m_rcLocker);
            h.Click(h.Game.m_shopLocker.m_rcUnlock);
        }
        Assert.False(h.Save().IsFloorLocked(1));
        Assert.False(h.Game.HasPopup());

        var pieces = new List<int>();
        int frames = 0;
        for (; frames < 120; frames++)
        {
            pieces.Add(h.NextFrame().Sprites().Count(s => s.Texture == "game/locker"));
            if (lockOpen.Playing != 1) break;
        }
        Assert.False(lockOpen.IsPending(1));
        if (reduced) Assert.Equal(0, frames);
        else
        {
            Assert.InRange(frames, (int)(KivLockOpen.DURATION * 60) - 1, (int)(KivLockOpen.DURATION * 60) + 1);
            // The shackle and the body, apart.
            Assert.Equal(2, pieces[0]);
        }

        // Into a level of the floor and back: the floor is simply open now.
        h.Game.LoadLevel(3);
        h.Frames(5);
        h.Game.ToState(G.STATE_APP_MAP);
        for (int i = 0; i < 70; i++)
        {
            h.Frame();
            Assert.Equal(-1, lockOpen.Playing);
        }

        // Nor in the next run of the game on the same progress.
        var again = Progress.Start(prefs);
        Assert.False(again.Save().IsFloorLocked(1));
        for (int i = 0; i < 70; i++)
        {
            Assert.DoesNotContain(again.NextFrame().Sprites(), s => s.Texture == "game/locker" && s.Rc.height < 64);
            Assert.Equal(-1, again.Game.m_map.m_lockOpen.Playing);
        }
    }
}
