using Kiv.Platform.Headless;

namespace Kiv.Tests;

/// <summary>The hero's climb, fall, cheer and defeat, and the monsters' breathing, blinks and start, as the frames draw them.</summary>
[Collection("game")]
public class FigureTests
{
    static string Hero(List<DrawRecord> draws) =>
        Assert.Single(draws, d => d.Texture != null && d.Texture.StartsWith("Textures/hero/")).Texture["Textures/hero/".Length..];

    static int Count(List<DrawRecord> draws, string texture) => draws.Count(d => d.Texture == "Textures/" + texture);

    static int FrameOf(string texture, string anim) => int.Parse(texture[anim.Length..]);

    [Fact]
    public void TheHeroClimbsEveryLadderAndFallsOnlyThroughTheExit()
    {
        var f = new LevelFixture();
        // Two ladders down, then the exit of the puzzle's last row drops him to the chest.
        f.Load("$#....#. #......# ..=.....");
        var seen = new Dictionary<string, HashSet<string>> { ["ladder"] = new(), ["exit"] = new() };
        for (int i = 0; i < 600 && !f.Level.IsSuccess(); i++)
        {
            if (f.Level.IsInputReady() && f.Level.m_row.m_hasChoice) f.Click('A');
            var draws = f.H.NextFrame();
            if (f.Level.m_timeFloor == 0) continue;
            seen[f.Level.m_row.m_hasChoice ? "ladder" : "exit"].Add(Hero(draws));
        }
        Assert.True(f.Level.IsSuccess());
        var climb = Enumerable.Range(0, KivHeroMoves.CLIMB_FRAMES).Select(k => $"climb{k:00}");
        // Both ladders together show the whole cycle, and nothing else.
        Assert.Equal(climb.ToHashSet(), seen["ladder"]);
        Assert.NotEmpty(seen["exit"]);
        Assert.All(seen["exit"], t => Assert.StartsWith("fall", t));
    }

    /// <summary>Descent reached in each frame of one ladder's climb, and the climb frame drawn then.</summary>
    static List<(float descent, int frame)> Climb(float step)
    {
        var f = new LevelFixture(step);
        f.Load("$#....#. .#....#. ..=.....");
        f.Click('A');
        f.FramesWhile(() => f.Level.m_timeFloor == 0);
        var frames = new List<(float, int)>();
        while (true)
        {
            var draws = f.H.NextFrame();
            if (f.Level.m_timeFloor == 0) break;
            frames.Add((f.Level.m_floorScroll, FrameOf(Hero(draws), "climb")));
        }
        return frames;
    }

    [Fact]
    public void TheClimbFollowsTheDescentSoItKeepsStepWithTheRungsAtAnyFrameRate()
    {
        // At 60 frames a second every frame of the cycle shows; at 25 each lands at the same point of the descent.
        var fast = Climb(1f / 60);
        var slow = Climb(1f / 25);
        Assert.Equal(KivHeroMoves.CLIMB_FRAMES, fast.Select(p => p.frame).Distinct().Count());
        Assert.True(slow.Count >= 10);
        float band = KivHeroMoves.CLIMB_CYCLE / KivHeroMoves.CLIMB_FRAMES;
        foreach (var (descent, frame) in slow)
        {
            var near = fast.Where(p => (int)(p.descent / band) == (int)(descent / band)).ToList();
            if (near.Count > 0) Assert.All(near, p => Assert.Equal(frame, p.frame));
        }
    }

    // Rows, the choices, where the monster stands and whether he walks into its line.
    public static TheoryData<string, string, int, int, bool> Lines => new()
    {
        // He lands in front of a monster looking his way.
        { "$#....#. )...#.#. ....=...", "A", 1, 0, true },
        // He walks up behind a monster into its cell.
        { "$.).#.#. ....=...", "A", 0, 2, true },
        // A guard steps onto a monster slab and the monster at the end of the row turns to him.
        { "$#....#. .M<.#.#) ....=...", "B", 1, 7, true },
        // It looks the other way the whole time he passes below and beside it.
        { "$#....#. #.....#) ....=...", "AA", 1, 7, false },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void AMonsterStartsUnderItsMarkWhenTheHeroEntersItsLineAndNotBefore(string rows, string choices, int row, int col, bool seen)
    {
        var f = new LevelFixture();
        f.Load(rows);
        var monster = f.Item(0, row, col);
        var alert = f.Level.m_monsterAlert;
        int count = alert.m_count, starts = 0;
        for (int i = 0, c = 0; i < 900 && !f.Game.HasPopup() && !(f.Level.IsSuccess() && f.Level.m_timeSuccess != 0); i++)
        {
            if (f.Level.IsInputReady() && f.Level.m_row.m_hasChoice && c < choices.Length) f.Click(choices[c++]);
            var draws = f.H.NextFrame();
            bool started = Count(draws, "monster/alert") == 1;
            // He is in its line exactly when the rules have caught him.
            Assert.Equal(f.Level.IsFail(), started);
            Assert.Equal(started ? 1 : 0, Count(draws, "monster/mark"));
            Assert.Equal(started ? 1 : 0, Count(draws, "monster/dir_alert"));
            if (started) Assert.Equal(0, Count(draws, "monster/back"));
            if (alert.m_started) starts++;
        }
        Assert.Equal(seen, f.Level.IsFail());
        Assert.Equal(seen ? 1 : 0, starts);
        Assert.Equal(count + (seen ? 1 : 0), alert.m_count);
        Assert.Equal(seen, alert.Since(monster) >= 0);
    }

    [Fact]
    public void ARetryClearsTheStartAndTheNextSightingCountsAgain()
    {
        var f = new LevelFixture();
        f.Load("$.).#.#. ....=...");
        var alert = f.Level.m_monsterAlert;
        int count = alert.m_count;
        f.Play("A");
        Assert.True(f.Level.IsFail());
        f.Level.Restart(false);
        var calm = f.H.NextFrame();
        Assert.Equal((0, 1, 0), (Count(calm, "monster/alert"), Count(calm, "monster/back"), Count(calm, "monster/mark")));
        Assert.Equal(-1, alert.Since(f.Item(0, 0, 2)));
        f.Play("A");
        Assert.True(f.Level.IsFail());
        Assert.Equal(count + 2, alert.m_count);
    }

    // Rows, the choice, and whether he wins (the cheer) or fails on spikes (the defeat).
    public static TheoryData<string, bool> Endings => new()
    {
        { "$#....#. ..=.....", true },
        { "$.~.#.#. ....=...", false },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void TheHeroCheersAtTheChestAndSinksDownWhenHeFailsBeforeThePopupComes(string rows, bool wins)
    {
        var f = new LevelFixture();
        f.Load(rows);
        f.Click('A');
        string anim = wins ? "cheer" : "defeat";
        int last = (wins ? KivHeroMoves.CHEER_FRAMES : KivHeroMoves.DEFEAT_FRAMES) - 1;
        f.FramesWhile(() => wins ? f.Level.m_timeSuccess == 0 : !f.Level.IsFail());
        float from = f.Level.m_time;
        int previous = -1;
        while (true)
        {
            var draws = f.H.NextFrame();
            if (f.Game.HasPopup()) break;
            string hero = Hero(draws);
            Assert.StartsWith(anim, hero);
            int frame = FrameOf(hero, anim);
            // Played once, in order, then held.
            Assert.InRange(frame, Math.Max(previous, 0), Math.Min(previous + 1, last));
            previous = frame;
        }
        Assert.Equal(last, previous);
        // The pose takes none of the rules' time: the popup comes when it always did.
        Assert.InRange(f.Level.m_time - from, (wins ? 1 : G.ZOOM_DELAY) - 0.02f, (wins ? 1 : G.ZOOM_DELAY) + 0.04f);
        Assert.Equal($"{anim}{last:00}", Hero(f.H.NextFrame()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void IdleMonstersBreatheAndBlinkEachToItsOwnBeatUnlessMotionIsReduced(bool reduced)
    {
        var f = new LevelFixture();
        f.Game.m_save.m_reducedMotion = reduced;
        // Two monsters in the hero's row, looking away from him.
        f.Load("$#.)..#) ....=...");
        var heights = new List<(float a, float b)>();
        int shut = 0;
        // Six seconds of standing: longer than a breath and than the longest wait between blinks.
        for (int i = 0; i < 360; i++)
        {
            var draws = f.H.NextFrame();
            var bodies = draws.Where(d => d.Texture == "Textures/monster/back").OrderBy(d => d.Matrix.M41).ToList();
            Assert.Equal(2, bodies.Count);
            heights.Add((bodies[0].Matrix.M22, bodies[1].Matrix.M22));
            shut += Count(draws, "monster/dir_shut");
        }
        float spread = heights.Max(h => h.a) - heights.Min(h => h.a);
        if (reduced)
        {
            Assert.Equal(0, spread);
            Assert.Equal(0, shut);
            return;
        }
        float rest = heights.Min(h => h.a);
        // About 3 % taller at the top of a breath, never smaller than at rest.
        Assert.InRange(spread / rest, 0.02f, 0.035f);
        Assert.InRange(shut, 2, 40);
        // Not in unison: somewhere the two differ by a good part of a breath.
        Assert.True(heights.Max(h => MathF.Abs(h.a - h.b)) > spread / 3);
    }

    [Fact]
    public void AMonsterStillStartsWhenMotionIsReduced()
    {
        var f = new LevelFixture();
        f.Game.m_save.m_reducedMotion = true;
        f.Load("$#....#. )...#.#. ....=...");
        f.Play("A");
        Assert.True(f.Level.IsFail());
        var draws = f.H.NextFrame();
        Assert.Equal((1, 1, 1), (Count(draws, "monster/alert"), Count(draws, "monster/dir_alert"), Count(draws, "monster/mark")));
        Assert.StartsWith("defeat", Hero(draws));
    }
}
