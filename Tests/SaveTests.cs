/*
 * Builds in-memory preference stores, starts the game on them and checks how progress is read,
 * changed and written back. Progress does the setup: Store makes a store of the current version,
 * Start hands it to a GameHarness and runs one frame, and Save and Prefs reach the running game's
 * save and the store beneath it. The tests in SaveTests then set fields or call the save's methods
 * and compare memory with the stored keys. A restart is played by calling Start again with the
 * same store object, so what the second game knows has to have come through that store.
 */
using Kiv.Platform;

namespace Kiv.Tests;

/// <summary>Starting the game on a prepared preference store.</summary>
public static class Progress
{
    /// <summary>A store of the current version with the given keys; ints and strings by the value's type.</summary>
    public static MemoryPrefs Store(params (string key, object value)[] values)
    {
        var p = new MemoryPrefs();
        // Without the current version the game would wipe the store at start, and the keys added
        // below would never be read.
        p.SetInt("version", G.SAVEGAME_VERSION);
        foreach (var (key, value) in values)
        {
            // Ints go in as ints; any other value is cast to string, so a float or bool here
            // throws instead of being stored in some other form.
            if (value is int i) p.SetInt(key, i);
            else p.SetString(key, (string)value);
        }
        return p;
    }

    /// <summary>The game started on this store and run to the map.</summary>
    public static GameHarness Start(MemoryPrefs prefs = null, float step = 1f / 60, int width = 540, int height = 960)
    {
        // A default start uses a store holding just the version, not an empty one, so it is not
        // treated as a store of another version.
        prefs ??= Store();
        var h = new GameHarness(width, height, b => b.Prefs = prefs, step: step);
        h.Frame();
        return h;
    }

    /// <summary>
    /// The cast holds for stores made by Start, whose parameter is a MemoryPrefs; a harness given
    /// another kind of store throws here.
    /// </summary>
    public static MemoryPrefs Prefs(this GameHarness h) => (MemoryPrefs)h.Backend.Prefs;
    public static KivSave Save(this GameHarness h) => h.Game.m_save;

    /// <summary>The database cut or padded to n levels, so that tests do not depend on how many levels exist.</summary>
    public static void DatabaseOf(this GameHarness h, int n)
    {
        // Changes the game's own list in place. Padding repeats entry 0, so the database needs at
        // least one level when n is above zero.
        var db = h.Game.m_db;
        if (db.Count > n) db.RemoveRange(n, db.Count - n);
        while (db.Count < n) db.Add(db[0]);
    }

    /// <summary>Stars per level from a string of digits, level 0 first.</summary>
    public static void SetStars(this KivSave save, string digits)
    {
        // Levels past the end of the string keep their stars. Nothing is range-checked: "3120"
        // gives 3, 1, 2, 0, while a character that is not a digit would give a meaningless count.
        for (int i = 0; i < digits.Length; i++) save.m_stars[i] = digits[i] - '0';
    }
}

[Collection("game")]
public class SaveTests
{
    static string Zeros(int n) => new('0', n);

    [Fact]
    public void FirstStartOnAnEmptyStoreWritesOnlyTheVersionAndStartsANewGame()
    {
        // A bare MemoryPrefs rather than Store(), so that even the version key is missing.
        var prefs = new MemoryPrefs();
        var h = Progress.Start(prefs);
        var s = h.Save();

        // The literal pins the version itself. Store follows G.SAVEGAME_VERSION, so raising the
        // constant shows up here and in the wipe test below.
        Assert.Equal(2, prefs.GetInt("version"));
        Assert.Equal(1, prefs.SaveCount);
        foreach (var key in new[] { "noSound", "noMusic", "diamonds", "lives", "stars", "levels", "floors" })
            Assert.False(prefs.HasKey(key), key);
        Assert.True(s.SoundOn);
        Assert.True(s.MusicOn);
        Assert.Equal(5, s.m_lives);
        Assert.Equal(0, s.m_diamonds);
        Assert.Equal(0, s.GetStarCount());
        // A new game has the first level and the first floor open and nothing else among the 60
        // levels and 20 floors.
        Assert.Equal(new[] { 0 }, Enumerable.Range(0, 60).Where(i => s.m_levels[i]));
        Assert.Equal(new[] { 0 }, Enumerable.Range(0, 20).Where(i => s.m_floors[i]));
    }

    [Fact]
    public void AStoreOfAnotherVersionIsWipedWholeBeforeReading()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt("version", 1);
        prefs.SetInt("diamonds", 40);
        prefs.SetInt("noMusic", 1);
        prefs.SetString("levels", "111111");
        // A key the save does not use shows that the whole store is cleared, not just the keys the
        // game knows.
        prefs.SetString("someOtherKey", "x");
        var h = Progress.Start(prefs);

        Assert.False(prefs.HasKey("someOtherKey"));
        Assert.False(prefs.HasKey("diamonds"));
        Assert.Equal(2, prefs.GetInt("version"));
        Assert.Equal(0, h.Save().m_diamonds);
        Assert.True(h.Save().MusicOn);
        Assert.True(h.Save().IsLevelLocked(1));
    }

    [Fact]
    public void WinningTheFirstLevelWithTwoStarsStoresTheDigitStrings()
    {
        var h = Progress.Start();
        var prefs = h.Prefs();
        // The level number counts from 1 while the stored strings count from 0, so the two stars
        // set here end up in the first digit of "stars".
        h.Game.m_level.m_humanLevel = 1;
        h.Game.m_level.m_stars[0] = true;
        h.Game.m_level.m_stars[1] = true;
        h.Game.ShowResult(G.RESULT_SUCCESS);

        Assert.Equal("2" + Zeros(59), prefs.GetString("stars"));
        // Winning level 0 also opens level 1, hence two ones; the floors stay as they were.
        Assert.Equal("11" + Zeros(58), prefs.GetString("levels"));
        Assert.Equal("1" + Zeros(19), prefs.GetString("floors"));
        Assert.Equal(1, prefs.GetInt("diamonds"));
        Assert.Equal(5, prefs.GetInt("lives"));
        // The default of -1 tells a stored 0 from a missing key, which GetInt would otherwise
        // report alike.
        Assert.Equal(0, prefs.GetInt("noSound", -1));
        Assert.Equal(0, prefs.GetInt("noMusic", -1));
    }

    [Fact]
    public void WhatIsStoredIsReadBackAtTheNextStart()
    {
        var prefs = Progress.Store();
        var first = Progress.Start(prefs).Save();
        first.SoundOn = false;
        first.m_diamonds = 17;
        first.m_lives = 2;
        first.SetStars("3120");
        // The last level and the last floor are used so that a string written or read too short
        // would be noticed.
        first.m_levels[59] = true;
        first.m_floors[19] = true;
        // The fields above change memory alone; this call puts them in the store that the second
        // start reads.
        first.Serialize();

        var s = Progress.Start(prefs).Save();
        Assert.False(s.SoundOn);
        Assert.True(s.MusicOn);
        Assert.Equal(17, s.m_diamonds);
        Assert.Equal(2, s.m_lives);
        Assert.Equal(new[] { 3, 1, 2, 0 }, s.m_stars.Take(4));
        Assert.False(s.IsLevelLocked(59));
        Assert.False(s.IsFloorLocked(19));
        // Floor 19 is open above a locked floor 18, so each flag is kept by itself rather than as
        // a highest floor reached.
        Assert.True(s.IsFloorLocked(18));
    }

    // Unreadable or damaged values read as those of a new game; short strings leave the rest as it was.
    [Theory]
    [InlineData("3x", "30000")]
    [InlineData("9-2 ", "00200")]
    [InlineData("", "00000")]
    [InlineData("12", "12000")]
    public void StarDigitsOutsideZeroToThreeReadAsZero(string stored, string expected)
    {
        // Each bad character costs its own level only. In "9-2 " the 9, the dash and the space
        // read as 0 and the 2 stays at level 2; a fifth level not in the string stays 0.
        var s = Progress.Start(Progress.Store(("stars", stored))).Save();
        Assert.Equal(expected, string.Concat(s.m_stars.Take(5)));
        Assert.Equal(expected.Sum(c => c - '0'), s.GetStarCount());
    }

    [Fact]
    public void AStarsStringLongerThanTheLevelsIsCutAtSixty()
    {
        var s = Progress.Start(Progress.Store(("stars", new string('3', 75)))).Save();
        // Sixty levels of three stars make 180; the 15 extra digits are dropped and do not fail
        // the load.
        Assert.Equal(180, s.GetStarCount());
    }

    [Theory]
    [InlineData("levels", "0110", new[] { 0, 1, 2 })]
    [InlineData("levels", "1x1Y1", new[] { 0, 2, 4 })]
    [InlineData("levels", "", new[] { 0 })]
    [InlineData("floors", "00001", new[] { 0, 4 })]
    [InlineData("floors", "11111111111111111111111", new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19 })]
    public void OnlyAOneOpensALevelOrFloorAndTheFirstAlwaysStaysOpen(string key, string stored, int[] open)
    {
        // Characters other than '1' leave a level locked without shifting those after it: "1x1Y1"
        // opens 0, 2 and 4. Index 0 is open even when the string says '0' or is empty.
        var s = Progress.Start(Progress.Store((key, stored))).Save();
        var flags = key == "levels" ? s.m_levels : s.m_floors;
        Assert.Equal(open, Enumerable.Range(0, flags.Length).Where(i => flags[i]));
    }

    [Theory]
    [InlineData("lives", 9, 9, 0)]
    [InlineData("lives", 0, 0, 0)]
    [InlineData("lives", -3, 5, 0)]
    [InlineData("diamonds", -40, 5, 0)]
    [InlineData("diamonds", 1234, 5, 1234)]
    public void NegativeLivesOrDiamondsReadAsANewGamesAndOtherCountsAsStored(string key, int stored, int lives, int diamonds)
    {
        // Zero is a valid count and is kept, and lives above five are not cut down: 9 stays 9. A
        // negative count falls back to the new game's 5 lives or 0 diamonds.
        var s = Progress.Start(Progress.Store((key, stored))).Save();
        Assert.Equal(lives, s.m_lives);
        Assert.Equal(diamonds, s.m_diamonds);
    }

    [Fact]
    public void KeysHoldingTheWrongKindOfValueReadAsMissing()
    {
        // Int keys hold strings and string keys hold ints here. Each must fall back to its default
        // without stopping the other keys from loading.
        var s = Progress.Start(Progress.Store(("lives", "three"), ("diamonds", "many"), ("stars", 7), ("levels", 1), ("noSound", "yes"))).Save();
        Assert.Equal(5, s.m_lives);
        Assert.Equal(0, s.m_diamonds);
        Assert.Equal(0, s.GetStarCount());
        Assert.True(s.IsLevelLocked(1));
        Assert.True(s.SoundOn);
    }

    [Theory]
    [InlineData(179, 99)]
    [InlineData(90, 50)]
    [InlineData(1, 0)]
    [InlineData(180, 100)]
    [InlineData(0, 0)]
    public void TheStarShareIsTruncatedAndOnlyEveryStarMakesAHundred(int stars, int percent)
    {
        var s = Progress.Start().Save();
        // Fills levels from the bottom, three stars each, until the total is used up. For 179 the
        // first 59 levels take 177 and the last gets 2; 179 * 100 / 180 is 99.4, which must show
        // as 99.
        for (int i = 0; i < 60; i++) s.m_stars[i] = Math.Clamp(stars - 3 * i, 0, 3);
        Assert.Equal(stars, s.GetStarCount());
        Assert.Equal(percent, s.GetStarPercent());
    }

    [Fact]
    public void QueriesOutsideTheTowerAnswerLockedOrNothing()
    {
        var s = Progress.Start().Save();
        s.SetStars("333");
        // A floor has three levels, so "333" fills floor 0 with nine stars and leaves none needed.
        Assert.Equal(9, s.GetStarCount(0));
        Assert.Equal(0, s.GetNeededStarCount(0));
        Assert.Equal(0, s.GetStarCount(20));
        Assert.Equal(0, s.GetStarCount(-1));
        // Outside the tower no stars are counted, so all nine are still needed.
        Assert.Equal(9, s.GetNeededStarCount(-1));
        Assert.True(s.IsLevelLocked(60));
        Assert.True(s.IsLevelLocked(-1));
        Assert.True(s.IsFloorLocked(-1));
        Assert.True(s.IsFloorLocked(20));
        // HasLevelLocked answers false outside the tower although IsFloorLocked answers true
        // there, so one cannot stand in for the other.
        Assert.False(s.HasLevelLocked(-1));
        Assert.False(s.HasLevelLocked(20));
        // Levels 1 and 2 of the open floor 0 are still locked in a new game.
        Assert.True(s.HasLevelLocked(0));
    }

    [Theory]
    [InlineData(4, "111111111110", true, -1)]
    [InlineData(4, "111111111110", false, 4)]
    [InlineData(4, "111111111111", true, 4)]
    [InlineData(4, "111111111111", false, 4)]
    [InlineData(1, "1", false, 1)]
    [InlineData(1, "1", true, -1)]
    [InlineData(20, "1", true, -1)]
    [InlineData(20, "1", false, -1)]
    public void TheFloorOnOfferIsTheFirstLockedOneAndTheMapWaitsForTheLevelsBelowIt(int openFloors, string levels, bool checkLevels, int expected)
    {
        // Twelve digits cover floors 0 to 3. With level 11 still locked the checked query gives -1
        // while the unchecked one gives floor 4. With twenty floors open there is nothing to
        // offer, so both give -1.
        var s = Progress.Start().Save();
        for (int f = 0; f < 20; f++) s.m_floors[f] = f < openFloors;
        for (int l = 0; l < levels.Length; l++) s.m_levels[l] = levels[l] == '1';
        Assert.Equal(expected, s.GetFloorToUnlock(checkLevels));
    }

    [Fact]
    public void TheFirstLockedFloorCountsEvenAboveOpenOnes()
    {
        var s = Progress.Start().Save();
        // Floors 0 and 2 are open, so the gap at 1 is on offer rather than floor 3.
        s.m_floors[2] = true;
        Assert.Equal(1, s.GetFloorToUnlock(false));
    }

    [Theory]
    [InlineData(4, 2, 4, 2, false)]
    [InlineData(5, 9, 5, 9, false)]
    [InlineData(4, 3, 5, 0, true)]
    [InlineData(0, 10, 1, 7, true)]
    public void BuyLifeTakesThreeDiamondsUpToFiveLivesAndWritesOnlyWhenItSells(int lives, int diamonds, int livesAfter, int diamondsAfter, bool writes)
    {
        var h = Progress.Start();
        var s = h.Save();
        s.m_lives = lives;
        s.m_diamonds = diamonds;
        // Taken after the start, so that a save made while starting is not counted as the
        // purchase's.
        int saves = h.Prefs().SaveCount;

        s.BuyLife();

        Assert.Equal(livesAfter, s.m_lives);
        Assert.Equal(diamondsAfter, s.m_diamonds);
        Assert.Equal(writes ? saves + 1 : saves, h.Prefs().SaveCount);
        // The store began with the version alone, so the key can exist only if the purchase wrote
        // it.
        Assert.Equal(writes, h.Prefs().HasKey("lives"));
        if (writes) Assert.Equal(livesAfter, h.Prefs().GetInt("lives"));
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void UnlockFloorChargesThePriceOpensTheFloorAndItsFirstLevelAndWrites(int diamonds, bool sells)
    {
        var h = Progress.Start();
        var s = h.Save();
        s.m_diamonds = diamonds;
        int saves = h.Prefs().SaveCount;

        // Floor 4 for 6 diamonds. Its first level is 4 * 3 = 12, and 13 must stay locked. The sale
        // does not ask for floors 1 to 3 to be open, as the stored "10001" shows.
        s.UnlockFloor(4, 6);

        Assert.Equal(sells ? 0 : diamonds, s.m_diamonds);
        Assert.Equal(!sells, s.IsFloorLocked(4));
        Assert.Equal(!sells, s.IsLevelLocked(12));
        Assert.True(s.IsLevelLocked(13));
        Assert.Equal(sells ? saves + 1 : saves, h.Prefs().SaveCount);
        if (sells) Assert.Equal("10001" + Zeros(15), h.Prefs().GetString("floors"));
    }

    [Fact]
    public void AnOptionSwitchedIsKeptAtTheNextStartWithoutAnyOtherSave()
    {
        var prefs = Progress.Store();
        var h = Progress.Start(prefs);
        h.Game.ShowSetting();
        // No Serialize follows the clicks: the switches have to store themselves.
        h.Click(h.Game.m_setting.m_rcMusic);
        h.Click(h.Game.m_setting.m_rcSound);
        Assert.False(h.Save().MusicOn);
        Assert.False(h.Save().SoundOn);

        var next = Progress.Start(prefs);
        Assert.False(next.Save().MusicOn);
        Assert.False(next.Save().SoundOn);
        Assert.False(next.Backend.Audio.IsPlaying);
    }

    [Fact]
    public void AnOptionSwitchedBeforeASaveComesBackSwitched()
    {
        // Three diamonds and four lives let BuyLife succeed, because a refused purchase would
        // write nothing and prove nothing.
        var prefs = Progress.Store(("diamonds", 3), ("lives", 4));
        var h = Progress.Start(prefs);
        h.Game.ShowSetting();
        h.Click(h.Game.m_setting.m_rcMusic);
        // This save must carry the switch just clicked and not put back the value read at the
        // start.
        h.Save().BuyLife();

        var next = Progress.Start(prefs);
        Assert.False(next.Save().MusicOn);
        Assert.True(next.Save().SoundOn);
        Assert.False(next.Backend.Audio.IsPlaying);
        Assert.Equal(1, prefs.GetInt("noMusic"));
    }
}
