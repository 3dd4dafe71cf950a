/*
 * Plays small levels written as text through the real game and checks walking, enemies, restarts,
 * winning and play statistics. Each test loads rows into a LevelFixture, clicks choice A or B,
 * runs frames until some level state changes, then reads the hero, cells, sounds or popups. A row
 * is eight cells of 128 units, so the middle of column c is c * 128 + 64; $ is the hero's start, #
 * a ladder he can choose, = the exit to the next puzzle. xUnit builds a new instance, and so a new
 * fixture, for each test case, and the shared collection name keeps these classes from running in
 * parallel.
 */
using Kiv.Platform.Headless;

namespace Kiv.Tests;

/// <summary>
/// Slabs and tunnels act when a walking step passes the middle of their cell, not on landing; a
/// star is taken either way.
/// </summary>
[Collection("game")]
public class LevelWalkTests
{
    readonly LevelFixture f = new();

    [Fact]
    public void ALadderInTheHerosOwnColumnDropsHimAtOnceWithoutTestingHisCell()
    {
        // After the first A he stands in column 1 of a row with ladders at 1 and 4, so the next A
        // names the ladder under him. The ) at column 3 looks right, away from him, until its flag
        // is cleared.
        f.Load("$#....#. .#.)#... .=......");
        f.Play("A");
        Assert.Equal(1, f.HeroCol);
        // Turned on him while he stands: a walk would fail him in its first frame, the drop does not look.
        f.Item(0, 1, 3).m_flag = false;
        float x = f.Level.m_posHero;
        f.Click('A');
        // m_timeFloor holds the time the drop began. Being equal to m_time, it shows that no frame
        // of walking came before the drop.
        Assert.Equal(f.Level.m_time, f.Level.m_timeFloor);
        Assert.Equal(x, f.Level.m_posHero);
        Assert.False(f.Level.IsFail());
        f.FramesWhile(() => f.Level.m_timeFloor != 0);
        Assert.Same(f.Row(0, 2), f.Level.m_row);
        Assert.False(f.Level.IsFail());
    }

    [Fact]
    public void ASlabUnderTheHeroWaitsForHimToLandAndFiresInTheFirstFrameOfHisWalk()
    {
        // Ladder A drops him on the D slab in column 1. The ladders of that row are at 3 and 6, so
        // either choice makes him walk off it.
        f.Load("$#....#. .D.#..#. |..=....");
        f.Play("A");
        var slab = f.Item(0, 1, 1);
        var door = f.Item(0, 2, 0);
        Assert.True(slab.m_flag);
        Assert.False(door.m_flag);
        int sounds = f.Sounds.Count;
        f.Click('A');
        // One step past the middle at 192 is enough to fire the slab, so he is still in its
        // column.
        Assert.Equal(1, f.HeroCol);
        Assert.False(slab.m_flag);
        Assert.True(door.m_flag);
        // The choice, then in the same frame the slab and the door it opens.
        Assert.Equal(new[] { "Audio/choice", "Audio/door_open", "Audio/slab" }, f.Sounds.Skip(sounds));
    }

    [Fact]
    public void AStarIsTakenAsTheHeroPassesTheMiddleOfItsCell()
    {
        f.Load("$.*.#.#. ....=... + $#..*.#. .=......");
        var star = f.Item(0, 0, 2);
        f.Click('A');
        while (f.Level.m_row == f.Row(0, 0))
        {
            // The middle is 2 * 128 + 64 = 320, and at exactly 320 the star is still there.
            // Comparing in each frame catches a star taken even one frame early or late.
            Assert.Equal(f.Level.m_posHero > 2 * G.ITEM_WIDTH + G.ITEM_WIDTH_HALF, !star.m_flag);
            Assert.Equal(!star.m_flag, f.Level.m_stars[0]);
            f.H.Frame();
        }
        Assert.Single(f.Sounds, "Audio/star");
    }

    [Fact]
    public void AStarInTheCellHeLandsInIsTakenOnLanding()
    {
        // Ladder A, the exit below it and the star of the next puzzle all lie in column 4, so he
        // falls onto the star without walking.
        f.Load("$...#.#. ....=... + $#..*.#. .=......");
        var star = f.Item(1, 0, 4);
        f.Click('A');
        // Down the ladder, then through the exit into the next puzzle, onto the star.
        f.FramesWhile(() => f.Level.m_row.m_puzzle.m_index == 0 || f.Level.m_timeFloor != 0);
        Assert.False(star.m_flag);
        Assert.Equal(new[] { false, true, false }, f.Level.m_stars);
        Assert.True(f.Level.IsInputReady());
    }

    [Fact]
    public void ATunnelCarriesTheHeroTheFrameHePassesItsMiddle()
    {
        // The two 1 cells are the ends of one tunnel: column 2 of row 0, with its middle at 320,
        // and column 5 of row 1, with its middle at 704.
        f.Load("$.1.#.#. #....1#. ...=....");
        f.Click('A');
        float before = 0;
        while (f.Level.m_timeTeleport == 0)
        {
            Assert.True(f.Level.m_posHero <= 320);
            before = f.Level.m_posHero;
            f.H.Frame();
        }
        // The step that crossed the middle of the tunnel's cell is the one that carried him.
        Assert.True(before + G.HERO_SPEED / 60 > 320);
        // His position jumps to the far end in the very frame the teleport starts, while
        // m_teleportRow names the row he is bound for.
        Assert.Equal(f.Level.m_time, f.Level.m_timeTeleport);
        Assert.Equal(5 * 128 + 64, f.Level.m_posHero);
        Assert.Same(f.Row(0, 1), f.Level.m_teleportRow);
        // Row 0 lies at 700 and row 1 at 956, so the distance is 700 - 956 = -256, negative for a
        // tunnel that leads down.
        Assert.Equal(-256f, f.Level.m_teleportDistance);
        f.UntilReady();
        Assert.Same(f.Row(0, 1), f.Level.m_row);
    }

    [Fact]
    public void ATunnelDoesNotCarryHimOnLandingNorBackOutOfTheOneHeCameFrom()
    {
        f.Load("$#....#. .1..#.#. ......1=");
        f.Play("A");
        Assert.Same(f.Row(0, 1), f.Level.m_row);
        Assert.Equal(1, f.HeroCol);
        Assert.Equal(0f, f.Level.m_timeTeleport);

        // Walking off it he passes its middle at once.
        f.Click('B');
        Assert.NotEqual(0f, f.Level.m_timeTeleport);
        f.FramesWhile(() => f.Level.m_timeTeleport != 0);
        Assert.Same(f.Row(0, 2), f.Level.m_row);
        // The end he came out of is remembered, because he stands on its middle and his next step
        // passes it.
        Assert.Same(f.Item(0, 2, 6), f.Level.m_teleportLastTunnel);

        // He walks out across the other end to the exit without being sent back.
        f.FramesWhile(() => f.Level.m_row == f.Row(0, 2) && f.Level.m_timeFloor == 0 && !f.IsOver);
        // The frames above also stop when he fails or changes row, so these checks are needed to
        // show that he left by the exit.
        Assert.Equal(0f, f.Level.m_timeTeleport);
        Assert.True(f.Level.m_floorExit);
    }

    /// <summary>
    /// Both tunnel ends are in row 0, at columns 2 and 5, so the two cases differ only in the row
    /// below. A guard there, though not in his row, stretches the teleport from 0.2 to 0.6 seconds.
    /// </summary>
    [Theory]
    [InlineData("......=.", 0.2f)]
    [InlineData("<.....=.", 0.6f)]
    public void ATeleportWithinOneRowIsQuickUnlessGuardsStep(string lastRow, float duration)
    {
        var fx = new LevelFixture(step: 0.02f);
        fx.Load("$#1..1.# " + lastRow);
        fx.Click('B');
        fx.FramesWhile(() => fx.Level.m_timeTeleport == 0);
        Assert.Equal(duration, fx.Level.m_teleportDuration);
        Assert.Equal(0f, fx.Level.m_teleportDistance);
        float start = fx.Level.m_timeTeleport;
        fx.FramesWhile(() => fx.Level.m_timeTeleport != 0);
        // The end falls on a whole frame of 0.02 seconds, so one frame more is allowed, plus 0.001
        // for rounding.
        Assert.InRange(fx.Level.m_time - start, duration - 0.001f, duration + 0.021f);
        Assert.Equal(5 * 128 + 64, fx.Level.m_posHero);
    }

    /// <summary>
    /// Each entry pairs a move with the guard's m_dc, its column offset from its start, read in the
    /// first frame of that move. A step therefore shows only in the next entry: the first drop has
    /// 0 and the teleport after it -1.
    /// </summary>
    [Fact]
    public void GuardsStepOnEveryDropAndTeleportButNotOnAWalkOrThroughAnExit()
    {
        f.Load("$#....#. #1...1#. ...<=... + ....$#.# .....=..");
        var guard = f.Item(0, 2, 3);
        var steps = new List<(string move, int dc)>();
        // Teleports and falls are tested first, so m_targetDir decides only when neither is
        // running.
        string Move()
        {
            var lv = f.Level;
            if (lv.m_timeTeleport != 0) return "teleport";
            if (lv.m_timeFloor != 0) return lv.m_floorExit ? "exit" : "drop";
            return lv.m_targetDir != 0 ? "walk" : "stand";
        }
        // It tests the condition before recording, so the state right after a click is noted and
        // the final waiting state is not. The cap of 2000 frames turns a stuck hero into a failed
        // test instead of an endless loop.
        void Watch(Func<bool> until)
        {
            for (int frames = 0; !until(); frames++)
            {
                Assert.True(frames < 2000, "the hero never got there");
                string m = Move();
                if (steps.Count == 0 || steps[^1].move != m) steps.Add((m, guard.m_dc));
                Assert.True(!f.Level.m_movingGuards || m == "drop" || m == "teleport", "guards step during a " + m);
                f.H.Frame();
            }
        }
        f.Click('A');
        Watch(() => f.Level.IsInputReady());
        f.Click('B');
        Watch(() => f.Level.IsInputReady());
        // The tunnel set him down at column 5, where he waits again, so a third choice is needed
        // to reach the ladder at column 6.
        f.Click('B');
        Watch(() => f.Level.m_row.m_puzzle.m_index == 1 && f.Level.IsInputReady());
        // Two drops and one teleport make three steps, which take the guard from column 3 to
        // column 0.
        Assert.Equal(new[] { ("walk", 0), ("drop", 0), ("teleport", -1), ("walk", -2), ("drop", -2), ("walk", -3), ("exit", -3) }, steps);
    }
}

/// <summary>
/// He is judged on landing, after the guards have made the step that goes with his drop. The signs
/// &gt; and ) look right, &lt; and ( look left.
/// </summary>
[Collection("game")]
public class LevelEnemyTests
{
    readonly LevelFixture f = new();

    [Fact]
    public void AGuardSteppingIntoTheHerosCellCatchesHimAndTurnsToHim()
    {
        f.Load("$#....#. >...#.#. ....=...");
        var guard = f.Item(0, 1, 0);
        f.Click('A');
        f.FramesWhile(() => !f.IsOver);
        Assert.Same(f.Row(0, 1), f.Level.m_row);
        Assert.True(f.Level.IsFail());
        // The guard came walking to the right from column 0; the cleared flag shows that it has
        // turned round.
        Assert.Equal((1, false, true), (guard.GetCol(), guard.m_flag, guard.m_alerted));
        Assert.Equal(1 * 128 + 64, f.Level.m_zoomPos);
        Assert.Equal("Audio/fail", f.Sounds[^1]);

        // The result follows one second later.
        float failed = f.Level.m_timeState;
        f.FramesWhile(() => !f.Game.HasPopup());
        Assert.InRange(f.Level.m_time - failed, 1f, 1f + 1 / 60f + 0.001f);
        Assert.Same(f.Game.m_result, f.Game.GetPopup());
        Assert.Equal(G.RESULT_FAIL, f.Game.m_result.m_result);
    }

    /// <summary>
    /// In both cases the guard steps left from column 2 onto the slab in column 1 while the hero
    /// drops to column 6.
    /// </summary>
    [Theory]
    // A guard lands on a door slab: the doors of the whole puzzle toggle and the hero stays safe.
    [InlineData(".D<.#.#| ..|.=...", false)]
    // A guard lands on a monster slab: the monster now looks at the hero, who is tested again.
    [InlineData(".M<.#.#) ....=...", true)]
    public void AGuardArrivingOnASlabFiresItAndTheHerosSafetyIsTestedAgain(string rows, bool fails)
    {
        f.Load("$#....#. " + rows);
        f.Click('B');
        f.FramesWhile(() => f.Level.m_row == f.Row(0, 0));
        var slab = f.Item(0, 1, 1);
        Assert.False(slab.m_flag);
        Assert.Single(f.Sounds, "Audio/slab");
        Assert.Equal(fails, f.Level.IsFail());
        // The monster in column 7 looked right, away from him. Turned round it sees column 6, and
        // the zoom aims at its own column, 960.
        if (fails) Assert.Equal(7 * 128 + 64, f.Level.m_zoomPos);
        else Assert.Equal((true, true), (f.Item(0, 1, 7).m_flag, f.Item(0, 2, 2).m_flag));
    }

    /// <summary>
    /// He lands in column 6 each time. From column 0 a ) sees him past the closed door in column 1
    /// and a ( looks away; from column 7 it is the other way round.
    /// </summary>
    [Theory]
    [InlineData(")|..#.#.", true)]
    [InlineData("(|..#.#.", false)]
    [InlineData(".|..#.#)", false)]
    [InlineData(".|..#.#(", true)]
    public void AnEnemySeesHisWholeRowInTheWayHeLooksDoorsOrNot(string row, bool fails)
    {
        f.Load("$#....#. " + row + " ....=...");
        f.Click('B');
        f.FramesWhile(() => f.Level.m_row == f.Row(0, 0));
        Assert.Equal(fails, f.Level.IsFail());
    }

    /// <summary>
    /// The obstacle is in column 2, whose left edge is 256. He fails before crossing that edge,
    /// which is why his column is still 1.
    /// </summary>
    [Theory]
    [InlineData("$.|.#.#.")]
    [InlineData("$.~.#.#.")]
    public void WalkingIntoASpikeOrAClosedDoorFailsHimOutsideItsCell(string row)
    {
        f.Load(row + " ....=...");
        f.Click('A');
        f.FramesWhile(() => !f.IsOver);
        Assert.True(f.Level.IsFail());
        Assert.Equal(1, f.HeroCol);
        // No enemy is to blame here, so the zoom aims at the hero himself.
        Assert.Equal(f.Level.m_posHero, f.Level.m_zoomPos);
    }
}

[Collection("game")]
public class LevelRestartTests
{
    readonly LevelFixture f = new();

    /// <summary>
    /// The play BAB passes the stars in columns 1, 3 and 5, one in each puzzle, and ends on the
    /// spike in column 7. Each exit lies above the $ of the next puzzle.
    /// </summary>
    const string Three = "$*#...#. ..=..... + ..$*#..# ....=... + ..#.$*.# .......~";

    [Fact]
    public void RetryClearsOnlyItsPuzzlesStarAndRestartClearsThemAll()
    {
        f.Load(Three);
        f.Play("BAB");
        Assert.True(f.Level.IsFail());
        Assert.Equal(new[] { true, true, true }, f.Level.m_stars);

        // With false he starts again in the puzzle where he failed, and stars won in earlier
        // puzzles stay taken, both in m_stars and in their cells.
        f.Level.Restart(false);
        Assert.Equal(new[] { true, true, false }, f.Level.m_stars);
        Assert.Same(f.Row(2, 0), f.Level.m_row);
        Assert.Equal(4 * 128 + 64, f.Level.m_posHero);
        Assert.True(f.Item(2, 0, 5).m_flag);
        Assert.False(f.Item(0, 0, 1).m_flag);
        Assert.Equal(G.STATE_LEVEL_PLAY, f.Level.m_state);

        f.Level.Restart(true);
        Assert.Equal(new[] { false, false, false }, f.Level.m_stars);
        Assert.Same(f.Row(0, 0), f.Level.m_row);
        Assert.Equal(64f, f.Level.m_posHero);
        Assert.True(f.Item(0, 0, 1).m_flag);
        Assert.Equal(0, f.Level.GetStarCount());
    }

    [Fact]
    public void AWalkGoesOnBehindAPopupWhileTheChoicesWait()
    {
        f.Load("$#....#. .#....#. .=......");
        f.Click('B');
        f.Game.ShowResult(G.RESULT_PAUSE);
        f.FramesWhile(() => f.Level.m_row == f.Row(0, 0));
        f.FramesWhile(() => f.Level.m_moving);
        Assert.Equal(6, f.HeroCol);
        // Showing the buttons and taking input are separate: he has landed and the buttons are up,
        // but the open popup keeps IsInputReady false, so the click below has no effect.
        Assert.True(f.Level.m_spriteChoiceA.m_visible);
        Assert.False(f.Level.IsInputReady());
        f.Click('A');
        f.H.Frames(5);
        Assert.Equal(6 * 128 + 64, f.Level.m_posHero);
        Assert.False(f.Level.m_moving);

        f.Game.ClosePopup();
        f.Click('A');
        Assert.True(f.Level.m_moving);
        Assert.True(f.Level.m_posHero < 6 * 128 + 64);
    }

    [Fact]
    public void ThePauseAndSettingsButtonsOpenTheirPopupsEvenWhileHeWalks()
    {
        f.Load("$#....#. .#....#. .=......");
        f.Click('B');
        f.H.Click(f.Level.m_rcMenu);
        Assert.Same(f.Game.m_result, f.Game.GetPopup());
        Assert.Equal(G.RESULT_PAUSE, f.Game.m_result.m_result);
        f.Game.ClosePopup();
        f.H.Click(f.Level.m_rcSetting);
        Assert.Same(f.Game.m_setting, f.Game.GetPopup());
    }
}

[Collection("game")]
public class LevelSuccessTests
{
    readonly LevelFixture f = new();

    /// <summary>
    /// The chest is in column 6, with its middle at 832. Coming down left of 700 he runs right and
    /// stops at exactly 700. Column 5 puts him at 5 * 128 + 64 = 704 and column 7 at 960, already
    /// past that point, so he stays there.
    /// </summary>
    [Theory]
    // The last exit's column, where the hero comes down in the chest row, and where he stops.
    [InlineData(2, 700f)]
    [InlineData(4, 700f)]
    [InlineData(5, 704f)]
    [InlineData(7, 960f)]
    public void TheHeroRunsToTheChestOrStopsWhereHeCameDownAndTheResultFollows(int exitCol, float stop)
    {
        var last = new string('.', 8).ToCharArray();
        last[exitCol] = '=';
        f.Load("$#....#. " + new string(last));
        f.Click('A');
        f.FramesWhile(() => !f.Level.IsSuccess());
        Assert.Equal(832f, f.Level.m_zoomPos);
        Assert.False(f.Level.m_spriteChoiceA.m_visible);
        // m_timeSuccess is 0 until he stops and then holds the time he stopped.
        f.FramesWhile(() => f.Level.m_timeSuccess == 0);
        Assert.Equal(stop, f.Level.m_posHero);
        Assert.Equal("Audio/success", f.Sounds[^1]);
        float stopped = f.Level.m_timeSuccess;
        f.FramesWhile(() => !f.Game.HasPopup());
        Assert.InRange(f.Level.m_time - stopped, 1f, 1f + 1 / 60f + 0.001f);
        // The value -1 marks the result as shown. The 60 frames that follow must neither move him
        // nor play the sound again.
        Assert.Equal(-1f, f.Level.m_timeSuccess);
        Assert.Equal(G.RESULT_SUCCESS, f.Game.m_result.m_result);
        f.H.Frames(60);
        Assert.Equal(stop, f.Level.m_posHero);
        Assert.Single(f.Sounds, "Audio/success");
    }

    /// <summary>Six levels made by hand that between them use every cell, every slab and both kinds of guard move.</summary>
    const string HandMade = """
        $.#...#.
        ...#*.#.
        ...=..~.
        +
        ..#$..#.
        ..#.*~#.
        .~#...#.
        .=...*..
        +
        .$#...#.
        ..#~.*#.
        .~#.*.#.
        ..=..~..
        +
        ++
        $.#.D.#.
        ..#..|#.
        ..=..*..
        +
        .#$..D#.
        .#.*._#.
        ~|....=.
        +
        ..#..*$#
        .#D.|..#
        .#|...#.
        .~..=...
        +
        ++
        $.#.M#..
        ).#*.#..
        ..=...(.
        +
        ..$#.M#.
        )..#..#.
        ...#*.#(
        ...=.M.(
        +
        .#.$.)#.
        (#.*..#.
        .#M...#.
        )...=...
        +
        ++
        $..#..#.
        ...#.<#.
        ..=..*..
        +
        .#$...#.
        .#*D..#.
        >_.....=
        +
        .#...<#$
        .#G*..#.
        .#..<.#.
        ..=..<..
        +
        ++
        $.#..1.#
        ..#.~..#
        ...~.=*1
        +
        .#.T*$#.
        .#0..~#.
        .#....#.
        .~.0=~..
        +
        ..#.$#..
        #1..~.1#
        *...=..~
        +
        ++
        $.#.._#.
        .(#.D.#)
        .|#.*|#.
        ...=..)@
        +
        .#.$.>#.
        .#*.1.#)
        .#<...#1
        ...=.<..
        +
        .#.$.T#.
        .#..(0#.
        .#0.).#.
        ..*.=...
        +
        """;

    /// <summary>
    /// Each letter answers one stop at a choice. In the text a + line closes a puzzle and a ++ line
    /// parts two levels.
    /// </summary>
    [Theory]
    [InlineData(1, "BAAABBBA")]
    [InlineData(2, "BBABAAB")]
    [InlineData(3, "BABBAABA")]
    [InlineData(4, "BBABBAA")]
    [InlineData(5, "BABBBA")]
    [InlineData(6, "ABAABABAA")]
    public void EachHandMadeLevelIsWonWithAllThreeStars(int level, string choices)
    {
        // The text already has one row to a line, so it is cut as it stands. Checking it first
        // makes a mistake in a map show up as such, not as a lost play.
        var db = KivDb.Cut(HandMade);
        Assert.Empty(KivDbCheck.Check(db));
        f.Game.m_db = db;
        f.Game.LoadLevel(level - 1);
        f.Play(choices);
        f.FramesWhile(() => !f.Game.HasPopup());
        Assert.True(f.Level.IsSuccess());
        Assert.Equal(3, f.Level.GetStarCount());
    }

    [Fact]
    public void TheShippedFirstLevelIsWonWithAllThreeStarsByTheSequenceTheScriptsUse()
    {
        // This reads the game's own database, so an edit to its first level can fail the test with
        // no change in code.
        f.Game.m_db = KivDb.Cut(File.ReadAllText(Path.Combine(GameHarness.FindAssets(), "Text", "db")));
        f.Game.LoadLevel(0);
        f.Play("AABAABA");
        f.FramesWhile(() => !f.Game.HasPopup());
        Assert.True(f.Level.IsSuccess());
        Assert.Equal(3, f.Level.GetStarCount());
    }
}

/// <summary>
/// m_allPlayStats gets a record for each attempt, retries included. m_curPlayStats holds the
/// current run, where a retry takes the place of the failed attempt.
/// </summary>
[Collection("game")]
public class LevelStatsTests
{
    readonly LevelFixture f = new();

    // Puzzle 2's ladder A lands on a spike.
    const string Three = "$#....#. .=...... + .$#...#. ..~...=. + ..#...$# ..=.....";

    /// <summary>
    /// A leaves puzzle 1 and the second A drops him on the spike in column 2. After the retry, B
    /// leads to the exit in column 6, and A wins the last puzzle.
    /// </summary>
    void PlayWithOneRetry()
    {
        f.Load(Three);
        f.Play("AA");
        Assert.True(f.Level.IsFail());
        f.Level.Restart(false);
        f.Play("BA");
        Assert.True(f.Level.IsSuccess());
    }

    [Fact]
    public void ALevelWonAfterOneRetryLeavesFourAttemptsAndThreeRunRecords()
    {
        PlayWithOneRetry();
        var lv = f.Level;
        Assert.Equal(new[] { 0, 1, 1, 2 }, lv.m_allPlayStats.ConvertAll(s => s.m_index));
        // Attempts join without a gap, each ending when the next starts; the last one is still
        // open and keeps an end of 0.
        for (int i = 0; i < 3; i++) Assert.Equal(lv.m_allPlayStats[i + 1].m_timeStart, lv.m_allPlayStats[i].m_timeEnd);
        Assert.Equal(0f, lv.m_allPlayStats[3].m_timeEnd);
        Assert.Equal(2, lv.m_iCurPlayStats);
        // The text is the level number, a colon, each puzzle's number with its choices, and a
        // closing =. The run shows puzzle 2 once, as 2B, while the history shows 2A2B.
        Assert.Equal("1:1A2B3A=", lv.GetCurPlayStatsChoices());
        Assert.Equal("1:1A2A2B3A=", lv.GetAllPlayStatsChoices(G.STATS_REQUESTSIZE));
        // The last attempt has no end yet, so both durations are measured up to the present
        // m_time.
        Assert.Equal(lv.m_time - lv.m_curPlayStats[0].m_timeStart, lv.GetCurPlayStatsDuration());
        Assert.Equal(lv.m_time - lv.m_allPlayStats[0].m_timeStart, lv.GetAllPlayStatsDuration());
        Assert.True(lv.m_curPlayStats[1].m_timeStart > lv.m_allPlayStats[1].m_timeStart);
    }

    [Fact]
    public void ARestartStartsAFreshRunAndItsEmptyAttemptIsLeftOut()
    {
        PlayWithOneRetry();
        f.Level.m_humanLevel = 12;
        f.Level.Restart(true);
        // The fifth record is the new attempt at puzzle 1. With no choice in it yet, the history
        // skips it, while the current run shows a bare 1.
        Assert.Equal(5, f.Level.m_allPlayStats.Count);
        Assert.Equal("12:1A2A2B3A=", f.Level.GetAllPlayStatsChoices(G.STATS_REQUESTSIZE));
        Assert.Equal("12:1=", f.Level.GetCurPlayStatsChoices());
        f.Play("A");
        // The A took him on to puzzle 2, whose empty attempt is again left out of the history but
        // stands as a bare 2 in the run.
        Assert.Equal("12:1A2A2B3A1A=", f.Level.GetAllPlayStatsChoices(G.STATS_REQUESTSIZE));
        Assert.Equal("12:1A2=", f.Level.GetCurPlayStatsChoices());
    }

    /// <summary>
    /// The full text has 4 characters besides the choices. With a limit of 96, a text of 96 comes
    /// back whole, but one of 100 is cut to 95 and loses its closing =.
    /// </summary>
    [Theory]
    [InlineData(96, 100, 95)]
    [InlineData(92, 96, 96)]
    [InlineData(91, 95, 95)]
    public void TheHistoryTextIsCutBelowTheRequestSize(int choices, int length, int kept)
    {
        f.Load(Three);
        var lv = f.Level;
        // 0 records an A and 1 a B. They all go to the attempt at puzzle 1, so no other puzzle
        // number enters the text.
        for (int i = 0; i < choices; i++) lv.AddPlayStats(i % 2);
        string whole = "1:1" + string.Concat(Enumerable.Range(0, choices).Select(i => i % 2 == 0 ? "A" : "B")) + "=";
        Assert.Equal(length, whole.Length);
        Assert.Equal(whole[..kept], lv.GetAllPlayStatsChoices(96));
    }

    [Fact]
    public void NothingIsRecordedForALevelOfMoreThanFivePuzzles()
    {
        // Five puzzles in the text are already enough to leave the history empty. The current run
        // still has its first record, but a click adds no choice to it.
        f.Load(string.Join(" + ", Enumerable.Repeat("$#....#. .=......", 5)));
        Assert.Empty(f.Level.m_allPlayStats);
        f.Click('A');
        Assert.Empty(f.Level.m_curPlayStats[0].m_choices);
        Assert.Equal(0f, f.Level.GetAllPlayStatsDuration());
    }
}
