/*
 * These tests press keys in a running game and read back its state: the level, the popup stack,
 * the save and the backend. The level and popup tests drive the game through a LevelFixture, which
 * loads a level from a string and plays choices by letter, while the fullscreen test uses a bare
 * GameHarness. A typical test brings the game to a known moment, notes what must not change,
 * presses a key and compares. The classes share the collection "game", so xUnit does not run them
 * in parallel with one another.
 */
using Kiv.Platform;

namespace Kiv.Tests;

/// <summary>The keys in a level: a key does what the click on its button does, when that click would be taken.</summary>
[Collection("game")]
public class LevelKeyTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so every theory row starts with its
    /// own fixture and nothing carries over from the row before.
    /// </summary>
    readonly LevelFixture f = new();

    // The hero stands in column 0; ladder A is in column 1, ladder B in column 6.
    const string TwoLadders = "$#....#. .#....#. .=......";
    /// <summary>
    /// Three parts joined by " + ", each answered by one letter in Play. "B" brings the hero out of
    /// the first part with at least one star, and "BAB" ends in a failure; several tests rest on
    /// both results, so a change to this string must keep them.
    /// </summary>
    const string Three = "$*#...#. ..=..... + ..$*#..# ....=... + ..#.$*.# .......~";

    [Theory]
    [InlineData(Key.A, 1)]
    [InlineData(Key.Left, 1)]
    [InlineData(Key.Digit1, 1)]
    [InlineData(Key.B, 6)]
    [InlineData(Key.Right, 6)]
    [InlineData(Key.Digit2, 6)]
    public void AChoiceKeySendsTheHeroToItsLadder(Key key, int col)
    {
        f.Load(TwoLadders);
        f.UntilReady();
        f.H.PressKey(key);
        Assert.True(f.Level.m_moving);
        // The target is the middle of a column 128 wide: column 1 gives 1 * 128 + 64 = 192 and
        // column 6 gives 832.
        Assert.Equal(col * 128 + 64, f.Level.m_target);
        Assert.False(f.Level.m_spriteChoiceA.m_visible);
    }

    [Fact]
    public void ChoiceKeysWaitWhileHeWalksAndUnderAPopup()
    {
        f.Load(TwoLadders);
        f.UntilReady();
        f.H.PressKey(Key.B);
        f.H.Frames(3);
        f.H.PressKey(Key.A);
        // He is still on his way to column 6 after three frames, so a key A that was taken would
        // have changed the target from 832 to 192.
        Assert.Equal(6 * 128 + 64, f.Level.m_target);

        // The walk must be over and the level ready for a choice again, or the keys below would be
        // refused for the walk and the test would say nothing about the popup.
        f.FramesWhile(() => f.Level.m_moving);
        f.UntilReady();
        float x = f.Level.m_posHero;
        f.Game.ShowResult(G.RESULT_PAUSE);
        f.H.PressKey(Key.A);
        f.H.PressKey(Key.Digit2);
        // Thirty frames give a choice that was merely delayed by the popup time to show itself as
        // a movement.
        f.H.Frames(30);
        Assert.False(f.Level.m_moving);
        Assert.Equal(x, f.Level.m_posHero);
    }

    [Fact]
    public void PPausesEvenWhileHeWalksAndThePauseKeepsTheLevelRunning()
    {
        f.Load(TwoLadders);
        f.UntilReady();
        f.H.PressKey(Key.B);
        f.H.PressKey(Key.P);
        Assert.Same(f.Game.m_result, f.Game.GetPopup());
        Assert.Equal(G.RESULT_PAUSE, f.Game.m_result.m_result);
        float x = f.Level.m_posHero;
        f.H.Frames(5);
        // Ladder B lies to the right of the hero, so a level that still runs under the pause shows
        // as a growing position.
        Assert.True(f.Level.m_posHero > x);
        // P again is no key of the popup: it stays open.
        f.H.PressKey(Key.P);
        Assert.Single(f.Game.m_popups);
    }

    [Fact]
    public void RRestartsTheWholeLevelForFreeWithoutAPopup()
    {
        f.Load(Three);
        f.Play("B");
        // Leaving the first row and holding a star are preconditions: without them the checks
        // after R would hold even if R did nothing.
        Assert.NotSame(f.Row(0, 0), f.Level.m_row);
        Assert.True(f.Level.GetStarCount() > 0);
        var save = f.Game.m_save;
        // SaveCount is noted along with the lives, because a free restart must neither take a life
        // nor write the progress.
        int lives = save.m_lives, saves = f.H.Prefs().SaveCount;

        f.H.PressKey(Key.R);

        Assert.Same(f.Row(0, 0), f.Level.m_row);
        Assert.Equal(0, f.Level.GetStarCount());
        Assert.Equal(G.STATE_LEVEL_PLAY, f.Level.m_state);
        Assert.False(f.Game.HasPopup());
        Assert.Equal(lives, save.m_lives);
        Assert.Equal(saves, f.H.Prefs().SaveCount);
    }

    [Fact]
    public void RDoesNothingOnceTheLevelIsLost()
    {
        f.Load(Three);
        f.Play("BAB");
        Assert.True(f.Level.IsFail());
        // The row is kept to compare by reference: a restart would put Row(0, 0) back and clear
        // the failure.
        var row = f.Level.m_row;
        f.H.PressKey(Key.R);
        Assert.True(f.Level.IsFail());
        Assert.Same(row, f.Level.m_row);
    }
}

/// <summary>Enter and Space in popups, H for home, Escape as the back key, and keys on the map.</summary>
[Collection("game")]
public class PopupKeyTests
{
    readonly LevelFixture f = new();
    const string Three = "$*#...#. ..=..... + ..$*#..# ....=... + ..#.$*.# .......~";

    /// <summary>
    /// Plays the losing choices and runs frames until the popup appears, since the level has failed
    /// some time before the popup opens. The last check makes sure that it is the failure popup and
    /// no other.
    /// </summary>
    void Lose()
    {
        f.Load(Three);
        f.Play("BAB");
        f.FramesWhile(() => !f.Game.HasPopup());
        Assert.Equal(G.RESULT_FAIL, f.Game.m_result.m_result);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void TheMainKeyOfThePausePlaysOnWhereHeWas(Key key)
    {
        f.Load(Three);
        f.Play("B");
        // Row and stars are taken after one choice, which tells playing on apart from a restart: a
        // restart would bring back the first row and no stars.
        var row = f.Level.m_row;
        int stars = f.Level.GetStarCount();
        f.H.PressKey(Key.P);
        f.H.PressKey(key);
        Assert.False(f.Game.HasPopup());
        Assert.Same(row, f.Level.m_row);
        Assert.Equal(stars, f.Level.GetStarCount());
        Assert.Equal(G.STATE_APP_LEVEL, f.Game.m_state);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(0)]
    public void TheMainKeyAfterAFailureIsTheFreeRestartWithOrWithoutLives(int lives)
    {
        // The lives are set before the level is loaded and lost, so the case with 0 shows that
        // neither the start nor the restart needs a life.
        f.Game.m_save.m_lives = lives;
        Lose();
        // Counted only after the loss, so that saves made on the way to the popup do not enter the
        // comparison.
        int saves = f.H.Prefs().SaveCount;
        f.H.PressKey(Key.Enter);
        Assert.False(f.Game.HasPopup());
        Assert.Equal(G.STATE_LEVEL_PLAY, f.Level.m_state);
        Assert.Same(f.Row(0, 0), f.Level.m_row);
        Assert.Equal(lives, f.Game.m_save.m_lives);
        Assert.Equal(saves, f.H.Prefs().SaveCount);
    }

    [Fact]
    public void NoKeySpendsALifeOrADiamond()
    {
        var save = f.Game.m_save;
        save.m_diamonds = 40;
        save.m_lives = 2;
        foreach (var key in Enum.GetValues<Key>())
        {
            // Escape is left out of this sweep; its steps back are followed in EscapeIsTheBackKey.
            if (key == Key.Escape) continue;
            Lose();
            f.H.PressKey(key);
            // Clears whatever the key left open, so that the next popup is tested by itself. After
            // Enter or Space the popup is already gone and the call finds none.
            f.Game.ClosePopup(true);
            f.Game.ShowLifeShop();
            f.H.PressKey(key);
            f.Game.ClosePopup(true);
            // Floor 1 is locked anew in each round, so the locker shop opens on a floor that is
            // still to be unlocked.
            f.Game.m_save.m_floors[1] = false;
            f.Game.ShowLockerShop();
            f.H.PressKey(key);
            f.Game.ClosePopup(true);
            // Lose has run in each round too, so the unchanged pair (2, 40) also shows that
            // starting and failing a level cost nothing.
            Assert.Equal((2, 40), (save.m_lives, save.m_diamonds));
        }
    }

    [Fact]
    public void TheMainKeyOfTheSuccessGoesHome()
    {
        f.Load("$#....#. .=......");
        f.Play("A");
        f.FramesWhile(() => !f.Game.HasPopup());
        Assert.Equal(G.RESULT_SUCCESS, f.Game.m_result.m_result);
        f.H.PressKey(Key.Space);
        Assert.False(f.Game.HasPopup());
        Assert.Equal(G.STATE_APP_MAP, f.Game.m_state);
    }

    [Theory]
    [InlineData("message", Key.Enter)]
    [InlineData("setting", Key.Space)]
    [InlineData("life", Key.Enter)]
    [InlineData("locker", Key.Space)]
    public void TheMainKeyClosesTheOtherPopupsAndChangesNothing(string popup, Key key)
    {
        var save = f.Game.m_save;
        save.m_diamonds = 40;
        save.m_lives = 2;
        save.m_floors[1] = false;
        // Taken after the fields are set and before the popup opens, so a save made by opening it
        // would be counted as well.
        int saves = f.H.Prefs().SaveCount;
        switch (popup)
        {
            case "message": f.Game.ShowMessage("hello"); break;
            case "setting": f.Game.ShowSetting(); break;
            case "life": f.Game.ShowLifeShop(); break;
            default: f.Game.ShowLockerShop(); break;
        }
        f.H.PressKey(key);
        Assert.False(f.Game.HasPopup());
        // Sound and music are in the tuple for the settings popup: its main key has to close it
        // without switching either of them off.
        Assert.Equal((true, true, 2, 40), (save.SoundOn, save.MusicOn, save.m_lives, save.m_diamonds));
        Assert.True(save.IsFloorLocked(1));
        Assert.Equal(saves, f.H.Prefs().SaveCount);
    }

    [Fact]
    public void AKeyHeldDownAsTheFailurePopupOpensIsNotTakenByIt()
    {
        f.Load(Three);
        f.Play("BAB");
        Assert.True(f.Level.IsFail());
        // PressKey is the loop's only step, so the presses themselves carry the game forward to
        // the popup. The limit of 300 ends the loop if no popup comes, and the next check then
        // fails.
        for (int i = 0; i < 300 && !f.Game.HasPopup(); i++) f.H.PressKey(Key.Enter);
        Assert.Same(f.Game.m_result, f.Game.GetPopup());
        Assert.True(f.Level.IsFail());
    }

    [Fact]
    public void OnePressClosesOnlyTheTopPopup()
    {
        f.Game.ShowLifeShop();
        // The message lies on top of the shop, so the first Enter must uncover the shop and the
        // second close it.
        f.Game.ShowMessage("YOU NEED MORE DIAMONDS");
        f.H.PressKey(Key.Enter);
        Assert.Same(f.Game.m_shopLife, f.Game.GetPopup());
        f.H.PressKey(Key.Enter);
        Assert.False(f.Game.HasPopup());
    }

    [Fact]
    public void EscapeIsTheBackKey()
    {
        f.Load(Three);
        f.H.PressKey(Key.P);
        f.Game.ShowSetting();
        f.H.PressKey(Key.Escape);
        Assert.Same(f.Game.m_result, f.Game.GetPopup());
        // Each Escape undoes one layer: first the settings, then the pause, and only with no popup
        // left does the next one leave the level for the map.
        f.H.PressKey(Key.Escape);
        Assert.False(f.Game.HasPopup());
        Assert.Equal(G.STATE_APP_LEVEL, f.Game.m_state);
        f.H.PressKey(Key.Escape);
        Assert.Equal(G.STATE_APP_MAP, f.Game.m_state);
        Assert.False(f.H.Backend.App.QuitRequested);

        f.Game.ShowSetting();
        f.H.PressKey(Key.Escape);
        Assert.False(f.Game.HasPopup());
        // On the map with nothing open, Escape asks the quit question; one more Escape takes the
        // question back and does not quit.
        f.H.PressKey(Key.Escape);
        Assert.Same(f.Game.m_quit, f.Game.GetPopup());
        f.H.PressKey(Key.Escape);
        Assert.False(f.Game.HasPopup());
        Assert.False(f.H.Backend.App.QuitRequested);
    }

    [Fact]
    public void LevelKeysDoNothingOnTheMap()
    {
        f.H.Frame();
        Assert.Equal(G.STATE_APP_MAP, f.Game.m_state);
        // Left and Right move the keys' focus on the map; Enter and Space act on it, as the focus tests show.
        foreach (var key in new[] { Key.A, Key.B, Key.Digit1, Key.Digit2, Key.Left, Key.Right, Key.P, Key.R, Key.H })
            f.H.PressKey(key);
        Assert.Equal(G.STATE_APP_MAP, f.Game.m_state);
        Assert.False(f.Game.HasPopup());
    }
}

/// <summary>F11 and Alt+Enter belong to the window, not to the game.</summary>
[Collection("game")]
public class FullscreenKeyTests
{
    readonly GameHarness h = Progress.Start();

    [Fact]
    public void F11AndAltEnterAskForFullscreenAndTheGameNeverSeesThatEnter()
    {
        // An open popup serves as the detector: an Enter that reached the game would close it.
        h.Game.ShowSetting();
        h.PressKey(Key.F11);
        Assert.Equal(1, h.Backend.FullscreenToggles);
        h.PressKey(Key.Enter, alt: true);
        Assert.Equal(2, h.Backend.FullscreenToggles);
        Assert.Same(h.Game.m_setting, h.Game.GetPopup());

        // The same key without Alt closes the popup and leaves the count at 2, which proves that
        // the popup would have reacted to the Enter before.
        h.PressKey(Key.Enter);
        Assert.Equal(2, h.Backend.FullscreenToggles);
        Assert.False(h.Game.HasPopup());
    }
}
