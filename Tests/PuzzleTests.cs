/*
 * Checks how level text becomes linked puzzles, rows and items, how guards choose their next step,
 * and how blinks and doors move with the level's clock. Tests write levels as one string in which
 * a space ends a row and "+" separates puzzles; LevelFixture loads it and hands back objects by
 * puzzle, row and column, counted from 0. They then set fields or the clock by hand, call one rule
 * and compare the resulting fields, mostly without running frames. Time stands still unless a test
 * sets m_time, so the expected positions are exact.
 */
namespace Kiv.Tests;

/// <summary>
/// xunit does not run classes of one collection in parallel. These tests need that because the
/// running game is reached through static state in G.
/// </summary>
[Collection("game")]
public class PuzzleLoadTests
{
    /// <summary>
    /// A new fixture for each test case, since xunit creates the class anew every time.
    /// </summary>
    readonly LevelFixture f = new();

    [Fact]
    public void RowsOfALevelAreLinkedAndPlacedAcrossPuzzles()
    {
        // Two puzzles, of three rows and two, followed by the chest puzzle that loading adds;
        // hence the count of 3 below.
        f.Load("$#....#. .#..#... .=...... + .$#..#.. .....=..");
        var lv = f.Level;
        Assert.Equal(3, lv.m_puzzles.Count);
        var p0 = f.Puzzle(0);
        var r = p0.m_rows;
        Assert.Equal(new[] { true, true, false }, r.ConvertAll(x => x.m_hasChoice));
        // Rows of one puzzle lie 256 apart, while the gap to the next puzzle is 384: the second
        // one starts at 512 + 384 = 896.
        Assert.Equal(new[] { 0f, 256f, 512f }, r.ConvertAll(x => x.m_y));
        Assert.Equal(new[] { 0, 1, 2 }, r.ConvertAll(x => x.m_indexInPuzzle));
        Assert.All(r, x => Assert.Same(r[0], x.m_first));
        Assert.Null(r[0].m_previous);
        Assert.Same(r[1], r[0].m_next);
        Assert.Same(r[0], r[1].m_previous);

        var p1 = f.Puzzle(1);
        // The chain of rows runs on across puzzles, whereas m_first stays within one. Likewise
        // m_index counts through the whole level and m_indexInPuzzle starts again.
        Assert.Same(p1.m_rows[0], r[2].m_next);
        Assert.Same(r[2], p1.m_rows[0].m_previous);
        Assert.Same(p1.m_rows[0], p1.m_rows[1].m_first);
        Assert.Equal(512f + 384f, p1.m_rows[0].m_y);
        Assert.Equal(new[] { 3, 4 }, p1.m_rows.ConvertAll(x => x.m_index));
        // The mark belongs to the last row written in the level text, although the chest row still
        // follows it in the chain.
        Assert.False(r[2].m_isLastOfLevel);
        Assert.True(p1.m_rows[1].m_isLastOfLevel);

        // The chest row closes every level, 384 below the last exit.
        var chest = f.Puzzle(2);
        var cr = chest.m_rows[0];
        Assert.True(chest.m_isChest);
        // The hero's column is 3, there is no exit (-1), and the row takes index 5, after the
        // written rows 0 to 4.
        Assert.Equal((3, -1, 5), (chest.m_heroCol, chest.m_exitCol, cr.m_index));
        Assert.Equal(G.ITEM_CHEST, cr.m_items[6].m_type);
        Assert.All(new[] { 0, 1, 2, 3, 4, 5, 7 }, c => Assert.Equal(G.ITEM_NONE, cr.m_items[c].m_type));
        Assert.False(cr.m_hasChoice);
        Assert.Null(cr.m_next);
        Assert.Same(p1.m_rows[1], cr.m_previous);
        Assert.Equal(p1.m_rows[1].m_y + 384, cr.m_y);
        Assert.Equal((0, 1, 1, 5), (p0.m_heroCol, p0.m_exitCol, p1.m_heroCol, p1.m_exitCol));
    }

    [Fact]
    public void ItemsOfARowAreChainedLeftToRight()
    {
        f.Load("$#....#. .=......");
        var items = f.Row(0, 0).m_items;
        for (int c = 0; c < 7; c++) Assert.Same(items[c + 1], items[c].m_next);
        // The chain of items ends at the row's edge and does not run on into the next row, unlike
        // the chain of rows.
        Assert.Null(items[7].m_next);
        Assert.All(items, i => Assert.Same(f.Row(0, 0), i.m_row));
    }

    /// <summary>
    /// In "$.#..##." the ladders stand at 2, 5 and 6: A is 2, B is 6, and the one at 5 is neither.
    /// A single ladder is A alone, and -1 stands for a missing choice.
    /// </summary>
    [Theory]
    [InlineData("$.#..##.", 2, 6)]
    [InlineData("$#.#.#.#", 1, 7)]
    [InlineData("$.#.....", 2, -1)]
    [InlineData("$.......", -1, -1)]
    public void TheFirstLadderIsChoiceAAndTheLastIsChoiceB(string row, int a, int b)
    {
        f.Load(row + " .=......");
        Assert.Equal((a, b), (f.Row(0, 0).m_choiceA, f.Row(0, 0).m_choiceB));
    }

    [Fact]
    public void TunnelsPairWithinTheirPuzzleOnly()
    {
        // The first puzzle has tunnel ends at row 0, column 1 and row 2, column 6, which must
        // refer to each other. The second puzzle has one end, which stays without a partner rather
        // than joining the first puzzle's.
        f.Load("$1..#.#. .#..#... .=....1. + .$#..#1. .....=..");
        var a = f.Item(0, 0, 1);
        var b = f.Item(0, 2, 6);
        Assert.Same(b, a.m_tunnel);
        Assert.Same(a, b.m_tunnel);
        Assert.Null(f.Item(1, 0, 6).m_tunnel);
    }

    [Fact]
    public void EnemiesAndGuardsAreListedInReadingOrder()
    {
        // m_enemies of a row holds monsters and guards alike, by column; m_guards of the puzzle
        // holds the guards alone, row by row. So the monsters at columns 3 and 1 are missing from
        // the last list.
        f.Load("$#.)<.#> .(..>..= ");
        Assert.Equal(new[] { 3, 4, 7 }, f.Row(0, 0).m_enemies.ConvertAll(e => e.m_col));
        Assert.Equal(new[] { 1, 4 }, f.Row(0, 1).m_enemies.ConvertAll(e => e.m_col));
        Assert.Equal(new[] { (0, 4), (0, 7), (1, 4) }, f.Puzzle(0).m_guards.ConvertAll(g => (g.m_row.m_indexInPuzzle, g.m_col)));
    }

    /// <summary>
    /// Pairs of characters make the same item with opposite flags: ( and ), 0 and 1, &lt; and &gt;,
    /// | and _. The flag is the facing for monsters and guards, true meaning right, and open for
    /// tunnels and doors.
    /// </summary>
    [Theory]
    [InlineData('#', G.ITEM_LADDER, G.SLAB_NONE, true, "m_spriteLadder")]
    [InlineData('$', G.ITEM_HERO, G.SLAB_NONE, true, null)]
    [InlineData('(', G.ITEM_MONSTER, G.SLAB_MONSTER, false, "m_spriteMonsterBack")]
    [InlineData(')', G.ITEM_MONSTER, G.SLAB_MONSTER, true, "m_spriteMonsterBack")]
    [InlineData('*', G.ITEM_STAR, G.SLAB_NONE, true, "m_spriteStar")]
    [InlineData('0', G.ITEM_TUNNEL, G.SLAB_TUNNEL, false, "m_spriteTunnel")]
    [InlineData('1', G.ITEM_TUNNEL, G.SLAB_TUNNEL, true, "m_spriteTunnel")]
    [InlineData('<', G.ITEM_GUARD, G.SLAB_GUARD, false, "m_spriteGuardStop")]
    [InlineData('>', G.ITEM_GUARD, G.SLAB_GUARD, true, "m_spriteGuardStop")]
    [InlineData('=', G.ITEM_EXIT, G.SLAB_NONE, true, null)]
    [InlineData('@', G.ITEM_CHEST, G.SLAB_NONE, true, "m_spriteChest")]
    [InlineData('D', G.ITEM_SLAB, G.SLAB_DOOR, true, "m_spriteSlabDoor")]
    [InlineData('G', G.ITEM_SLAB, G.SLAB_GUARD, true, "m_spriteSlabGuard")]
    [InlineData('M', G.ITEM_SLAB, G.SLAB_MONSTER, true, "m_spriteSlabMonster")]
    [InlineData('T', G.ITEM_SLAB, G.SLAB_TUNNEL, true, "m_spriteSlabTunnel")]
    [InlineData('_', G.ITEM_DOOR, G.SLAB_DOOR, true, "m_spriteDoor")]
    [InlineData('|', G.ITEM_DOOR, G.SLAB_DOOR, false, "m_spriteDoor")]
    [InlineData('~', G.ITEM_SPIKE, G.SLAB_NONE, true, "m_spriteSpike")]
    [InlineData('.', G.ITEM_NONE, G.SLAB_NONE, true, null)]
    [InlineData('d', G.ITEM_NONE, G.SLAB_NONE, true, null)]
    [InlineData('t', G.ITEM_NONE, G.SLAB_NONE, true, null)]
    public void EachCellCharacterMakesItsItem(char c, int type, int slab, bool initFlag, string sprite)
    {
        // The character under test goes into the last column, 7, after a hero and two ladders.
        f.Load("$#....#" + c + " .=......");
        var item = f.Item(0, 0, 7);
        Assert.Equal((type, slab, initFlag, 7), (item.m_type, item.m_slab, item.m_initFlag, item.m_col));
        // Attribute arguments must be constants, so the table names the KivLevel field and
        // reflection fetches the sprite; a null name expects an item without one.
        var expected = sprite == null ? null : (KivSprite)typeof(KivLevel).GetField(sprite).GetValue(f.Level);
        Assert.Same(expected, item.m_sprite);
        Assert.Equal(initFlag, item.m_flag);
    }

    [Fact]
    public void OnlyTheFirstEightCharactersOfARowAreRead()
    {
        // The ninth character is a ladder at index 8. Were it read, choice B would be 8 instead of
        // 6.
        f.Load("$#....#.# .=......~~~");
        Assert.Equal((1, 6), (f.Row(0, 0).m_choiceA, f.Row(0, 0).m_choiceB));
        Assert.Equal(8, f.Row(0, 1).m_items.Length);
    }

    [Fact]
    public void AnUnclosedLastPuzzleLoadsLikeAClosedOne()
    {
        f.Load("$#....#. .=...... + .$#..#.. .....=..");
        // Describe builds its text at once, so the first level's values are kept while the second
        // load replaces the level.
        var open = Describe(f.Level);
        f.Load("$#....#. .=...... + .$#..#.. .....=.. +");
        Assert.Equal(open, Describe(f.Level));
    }

    /// <summary>
    /// Covers every puzzle, the added chest included, so an extra empty puzzle made by the closing
    /// "+" would show up as a difference.
    /// </summary>
    static string Describe(KivLevel lv) => string.Join(" ", lv.m_puzzles.ConvertAll(p =>
        string.Join("/", p.m_rows.ConvertAll(r => $"{r.m_index}:{r.m_y}:{r.m_hasChoice}:{r.m_choiceA}{r.m_choiceB}"))));

    [Theory]
    [InlineData(0, 1)]
    [InlineData(59, 60)]
    public void TheHumanLevelNumberCountsFromOne(int index, int human)
    {
        // A database with a full set of identical levels, cut at the "++" lines, so that a high
        // index can be opened as well as the first.
        f.Game.m_db = KivDb.Cut(string.Join("\n++\n", Enumerable.Repeat("$#....#.\n.=......", G.LEVEL_COUNT)));
        f.Game.LoadLevel(index);
        Assert.Equal(human, f.Level.m_humanLevel);
        Assert.Equal(G.STATE_LEVEL_PLAY, f.Level.m_state);
    }

    /// <summary>
    /// The loaded database holds one level, at index 0. Indexes past it and below it must lead to
    /// the map and leave the level that was open untouched, which the same row object and human
    /// number 1 show.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(59)]
    [InlineData(-1)]
    public void ALevelTheDatabaseDoesNotHoldIsNotOpened(int index)
    {
        f.Load("$#....#. .=......");
        var row = f.Level.m_row;
        f.Game.LoadLevel(index);
        Assert.Equal(G.STATE_APP_MAP, f.Game.m_state);
        Assert.Same(row, f.Level.m_row);
        Assert.Equal(1, f.Level.m_humanLevel);
        // Running some frames shows that the game can go on from this state; an exception in any
        // of them would fail the test.
        f.H.Frames(3);
    }

    [Fact]
    public void ShortLinesAndEmptyPuzzlesLoadWithoutBreakingTheChain()
    {
        // Data the checker refuses still loads into a playable chain.
        f.Load("$# + + .#. ==");
        // The empty puzzle between the two "+" is dropped: two written puzzles and the chest make
        // 3, and the first row links straight to ".#.". Cells missing from a short line become
        // empty items.
        Assert.Equal(3, f.Level.m_puzzles.Count);
        Assert.Equal(G.ITEM_NONE, f.Item(0, 0, 7).m_type);
        Assert.Same(f.Row(1, 0), f.Row(0, 0).m_next);
        f.H.Frames(10);
    }
}

[Collection("game")]
public class PuzzleGuardTests
{
    readonly LevelFixture f = new();

    /// <summary>
    /// Puts the row under test second in a puzzle and returns the guard loaded at col. dc is his
    /// distance from that column, so col 0 with dc 1 means he now stands in column 1. PredictGuard
    /// then fills the three m_predict fields the tests compare.
    /// </summary>
    KivItem GuardIn(string row, int col, int dc = 0)
    {
        f.Load("$#....#. " + row + " .=......");
        var guard = f.Item(0, 1, col);
        guard.m_dc = dc;
        guard.PredictGuard();
        return guard;
    }

    /// <summary>
    /// A guard turns at the row's edge, a monster, an exit, a spike or a closed door; the other
    /// cells tried here let him pass. If the way back is blocked too, as in "&lt;)......", he turns
    /// but does not move. In "&gt;|......" with offset 1 he stands inside a closed door, which
    /// holds him there.
    /// </summary>
    [Theory]
    // row, guard load column, offset, predicted direction (true right), turns, moves
    [InlineData(">.......", 0, 0, true, false, true)]
    [InlineData("<.......", 0, 0, true, true, true)]
    [InlineData(".......>", 7, 0, false, true, true)]
    [InlineData("<)......", 0, 0, true, true, false)]
    [InlineData(")<......", 1, 0, true, true, true)]
    [InlineData(".>=.....", 1, 0, false, true, true)]
    [InlineData(".>~.....", 1, 0, false, true, true)]
    [InlineData(".>|.....", 1, 0, false, true, true)]
    [InlineData("=>|.....", 1, 0, false, true, false)]
    [InlineData(".>_.....", 1, 0, true, false, true)]
    [InlineData(".>#.....", 1, 0, true, false, true)]
    [InlineData(".>*.....", 1, 0, true, false, true)]
    [InlineData(".>D.....", 1, 0, true, false, true)]
    [InlineData(".>0.....", 1, 0, true, false, true)]
    [InlineData(".>@.....", 1, 0, true, false, true)]
    [InlineData(".>$.....", 1, 0, true, false, true)]
    [InlineData(".>>.....", 1, 0, true, false, true)]
    [InlineData("<.(.....", 0, 1, false, false, true)]
    [InlineData(">..(....", 0, 2, false, true, true)]
    [InlineData(">|......", 0, 1, false, true, false)]
    public void PredictsTheNextStep(string row, int col, int dc, bool direction, bool turns, bool moves)
    {
        var guard = GuardIn(row, col, dc);
        Assert.Equal((direction, turns, moves), (guard.m_predictFlag, guard.m_predictFlipped, guard.m_predictMoved));
    }

    [Theory]
    // The search steps guards with its own rule; it must agree with play wherever no spike holds the guard.
    [InlineData(">.......", 0, 0)]
    [InlineData("<.......", 0, 0)]
    [InlineData("<)......", 0, 0)]
    [InlineData(")<......", 1, 0)]
    [InlineData(".>=.....", 1, 0)]
    [InlineData("=>|.....", 1, 0)]
    [InlineData(">|......", 0, 1)]
    [InlineData(">..(....", 0, 2)]
    public void TheSearchStepsGuardsAsPlayDoes(string row, int col, int dc)
    {
        var guard = GuardIn(row, col, dc);
        // Snapshot makes KivTest's own rows from the puzzle; MoveGuard steps the guard in that
        // copy, so the prediction made on the played guard stays available for comparison.
        var test = new KivTest();
        f.Level.m_row = guard.m_row;
        test.Snapshot(f.Puzzle(0));
        var copy = test.m_rows[1].m_items[col];
        copy.MoveGuard();
        // A predicted move changes the offset by 1 to the right or -1 to the left: ">..(...." at
        // offset 2 turns left and ends at 1, while "<)......" cannot move and stays at 0.
        int expectedDc = dc + (guard.m_predictMoved ? (guard.m_predictFlag ? 1 : -1) : 0);
        Assert.Equal((guard.m_predictFlag, expectedDc), (copy.m_flag, copy.m_dc));
    }

    [Fact]
    public void ADoorClosedOnAGuardHoldsHimTurningUntilItOpens()
    {
        // With offset 1 the guard stands in the open door at column 1. Toggling the doors then
        // shuts it on him.
        var guard = GuardIn(">_.~....", 0, 1);
        Assert.True(guard.m_predictMoved);
        var puzzle = f.Puzzle(0);
        puzzle.ToggleItems(G.SLAB_DOOR);
        puzzle.UpdateGuardArrows();
        Assert.Equal((false, true, false), (guard.m_predictFlag, guard.m_predictFlipped, guard.m_predictMoved));
        // Stands in for the turn a played step would make: a prediction leaves m_flag alone, so
        // without this line the next one would give the same answer again. Now he faces left and
        // is predicted to turn right, still held.
        guard.m_flag = !guard.m_flag;
        puzzle.UpdateGuardArrows();
        Assert.Equal((true, true, false), (guard.m_predictFlag, guard.m_predictFlipped, guard.m_predictMoved));
        puzzle.ToggleItems(G.SLAB_DOOR);
        puzzle.UpdateGuardArrows();
        Assert.Equal((false, false, true), (guard.m_predictFlag, guard.m_predictFlipped, guard.m_predictMoved));
    }

    [Fact]
    public void AGuardSlabReversesEveryGuardOfThePuzzleAndUpdatesTheirArrows()
    {
        f.Load("$G..#.#. .#..#.<. >......= + .$#..#.. >.......");
        // A clock other than 0 is needed because a blink stamp of 0 means no blink; at time 0 a
        // stamped guard could not be told from an untouched one.
        f.Level.m_time = 5;
        var near = f.Item(0, 1, 6);
        var far = f.Item(0, 2, 0);
        var other = f.Item(1, 1, 0);
        Assert.True(f.Puzzle(0).ToggleItems(f.Item(0, 0, 1)));
        Assert.Equal((true, false), (near.m_flag, far.m_flag));
        // The far guard now looks into the wall, so his arrow turns.
        Assert.Equal((true, false), (near.m_predictFlag, near.m_predictFlipped));
        Assert.Equal((true, true), (far.m_predictFlag, far.m_predictFlipped));
        Assert.True(other.m_flag);
        Assert.Equal(0f, other.m_timeBlink);
        Assert.NotEqual(0f, far.m_timeBlink);
    }

    [Fact]
    public void AUsedSlabOrAnItemThatIsNoSlabTogglesNothing()
    {
        f.Load("$D.|#.#. .=......");
        var puzzle = f.Puzzle(0);
        var slab = f.Item(0, 0, 1);
        var door = f.Item(0, 0, 3);
        // A disabled slab counts as used: toggling with it returns false and the closed door
        // neither opens nor blinks. A door passed in place of a slab, or null, is refused the same
        // way.
        slab.Disable();
        Assert.False(puzzle.ToggleItems(slab));
        Assert.False(puzzle.ToggleItems(door));
        Assert.False(puzzle.ToggleItems((KivItem)null));
        Assert.False(door.m_flag);
        Assert.Equal(0f, door.m_timeBlink);
        Assert.False(door.UpdateBlink());
    }

    /// <summary>
    /// Each end has its own flag, and either end answers for the pair: closing one makes the other
    /// report closed although its own flag is still open.
    /// </summary>
    [Fact]
    public void ATunnelIsOpenOnlyWithBothEndsOpen()
    {
        f.Load("$1..#.#. .=....0.");
        var a = f.Item(0, 0, 1);
        var b = f.Item(0, 1, 6);
        Assert.False(a.IsTunnelOpened());
        b.Toggle();
        Assert.True(a.IsTunnelOpened());
        Assert.True(b.IsTunnelOpened());
        a.Toggle();
        Assert.False(b.IsTunnelOpened());
    }
}

[Collection("game")]
public class PuzzleTimingTests
{
    readonly LevelFixture f = new();

    /// <summary>
    /// Places the door in column 4 and sets the clock to 10, so the times in these tests are
    /// offsets from 10 and a stamp differs from the 0 that means none.
    /// </summary>
    KivItem Door(string cell)
    {
        f.Load("$#.." + cell + ".#. .=......");
        f.Level.m_time = 10;
        return f.Item(0, 0, 4);
    }

    /// <summary>
    /// What counts is the time since Signal within its quarter second: 0.26 is 0.01 into the second
    /// quarter and shows, 1.95 is 0.2 into the eighth and hides. At 2.5 the blink is over.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(0.05f, false)]
    [InlineData(0.2f, true)]
    [InlineData(0.24f, true)]
    [InlineData(0.26f, false)]
    [InlineData(1.95f, true)]
    [InlineData(2.5f, false)]
    public void ABlinkHidesTheLastPartOfEveryQuarterSecondForTwoSeconds(float after, bool hidden)
    {
        var door = Door("|");
        door.Signal();
        f.Level.m_time = 10 + after;
        Assert.Equal(hidden, door.UpdateBlink());
    }

    [Fact]
    public void ABlinkIsOverAfterTwoSecondsAndClearsItsStamp()
    {
        var door = Door("|");
        Assert.False(door.UpdateBlink());
        door.Signal();
        f.Level.m_time = 12.5f;
        Assert.False(door.UpdateBlink());
        // Asking after the end is what clears the stamp: UpdateBlink resets it to 0 when it finds
        // the two seconds gone.
        Assert.Equal(0f, door.m_timeBlink);
    }

    [Theory]
    [InlineData("|", 8f)]
    [InlineData("_", 128f)]
    public void ADoorAtRestSitsShutOrOpen(string cell, float y)
    {
        Assert.Equal(y, Door(cell).GetDoorY());
    }

    /// <summary>
    /// A shut door rests at 8 and an open one at 128, so halfway through the slide it is at 8 + 120
    /// / 2 = 68. Past 0.5 seconds the height stays at the end value.
    /// </summary>
    [Theory]
    [InlineData(0f, 8f)]
    [InlineData(0.25f, 68f)]
    [InlineData(0.5f, 128f)]
    [InlineData(3f, 128f)]
    public void AnOpeningDoorSlidesFor0Point5Seconds(float after, float y)
    {
        var door = Door("|");
        door.Toggle();
        door.Signal();
        f.Level.m_time = 10 + after;
        Assert.Equal(y, door.GetDoorY(), 3);
    }

    /// <summary>
    /// At 10.1 the first slide has come a fifth of the way, to 32, yet the second one begins at
    /// 128, the height the first was heading for. Half a second later the door is back at 8.
    /// </summary>
    [Fact]
    public void ADoorToggledTwiceStartsItsSecondSlideFromWhereTheFirstWasHeading()
    {
        var door = Door("|");
        door.Toggle();
        door.Signal();
        f.Level.m_time = 10.1f;
        door.Toggle();
        door.Signal();
        Assert.Equal(128f, door.GetDoorY(), 3);
        f.Level.m_time = 10.6f;
        Assert.Equal(8f, door.GetDoorY(), 3);
    }

    [Fact]
    public void RestartPutsEveryItemBackAsLoaded()
    {
        var door = Door("|");
        door.Toggle();
        door.Signal();
        // Set by hand so that Restart has something to clear here too, beside the flag, the blink
        // and the slide left by Toggle and Signal.
        door.m_alerted = true;
        f.Puzzle(0).Restart();
        Assert.Equal((false, 0f, 0f, 8f, false), (door.m_flag, door.m_timeBlink, door.m_timeDoor, door.m_doorEnd, door.m_alerted));
        // The clock still reads 10, the moment the slide began, so a height of 8 shows that the
        // door rests shut instead of continuing an old movement.
        Assert.Equal(8f, door.GetDoorY());
    }
}
