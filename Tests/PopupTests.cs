/*
 * Checks how the popups are laid out, how they open, stack and close, and what their buttons do to
 * the game, the saved progress, the music and the browser. The tests drive the game through a
 * harness: they open a popup with a Show method, click the rectangles that the popup itself
 * computed, and read the fields and the recorded backend calls. Small helpers bring the game to
 * the wanted state: InLevel opens the result popup in a level, Win fakes a won level, and Open
 * shows the settings. Counts of saves are taken just before the action under test, so that earlier
 * saves do not matter.
 */
using Kiv.Platform;
using Kiv.Platform.Headless;

namespace Kiv.Tests;

[Collection("game")]
public class PopupTests
{
    /// <summary>A tall window whose safe area, in canvas units, runs from safeY over safeH.</summary>
    static GameHarness WithSafeArea(int safeY, int safeH)
    {
        // The window is 1024 pixels wide, as wide as the canvas, so a pixel is one canvas unit and
        // the safe area needs no conversion.
        var h = new GameHarness(1024, 2000, b =>
        {
            b.Prefs = Progress.Store();
            b.Window.Safe = new PixelRect(0, safeY, 1024, safeH);
        });
        h.Frame();
        return h;
    }

    /// <summary>
    /// The panel alone is centred, without the close button that hangs below it. For a safe area
    /// from 100 over 1820 the centre is 100 + 910 = 1010, and half the height of 460 above it gives
    /// the top, 780. Across, (1024 - 673) / 2 = 175.5.
    /// </summary>
    [Theory]
    [InlineData(0, 1820, 680)]
    [InlineData(100, 1820, 780)]
    [InlineData(60, 1700, 680)]
    public void TheMessagePanelIsCentredInTheSafeAreaWithTheCloseButtonUnderItsRightEdge(int safeY, int safeH, float top)
    {
        var h = WithSafeArea(safeY, safeH);
        var m = h.Game.m_message;
        h.Game.ShowMessage("hello");
        Assert.Equal(new Rec2(175.5f, top, 673, 460), m.m_rcAll);
        Assert.Equal(new Rec2(175.5f, top, 673, 160), m.m_rcHead);
        Assert.Equal(new Rec2(175.5f, top + 160, 673, 300), m.m_rcBody);
        Assert.Equal(new Rec2(720.5f, top + 460, 128, 128), m.m_rcClose);
        Assert.Equal(848.5f, m.m_rcClose.Right());
    }

    [Fact]
    public void AResizeWhileOpenKeepsThePanelCentred()
    {
        var h = Progress.Start();
        var m = h.Game.m_message;
        h.Game.ShowMessage("hello");
        h.Frame();
        h.Backend.Window.Width = 540;
        h.Backend.Window.Height = 1200;
        // The new window size reaches the open popup with this frame, so the rectangles are read
        // only after it.
        h.Frame();
        var safe = h.Game.m_rcSafe;
        Assert.Equal(safe.y + safe.height / 2, m.m_rcAll.CenterY(), 2);
        Assert.Equal(m.m_rcAll.Bottom(), m.m_rcClose.y);
    }

    [Fact]
    public void OnlyAPressThatStartsAndEndsOnTheCloseButtonClosesTheMessage()
    {
        var h = Progress.Start();
        h.Game.ShowMessage("hello");
        var rc = h.Game.m_message.m_rcClose;
        // The button is 128 wide, so a point 100 left of its centre lies 36 outside its edge.
        // First the release misses, then the press; neither may close the popup.
        h.Press(rc.CenterX(), rc.CenterY());
        h.Release(rc.CenterX() - 100, rc.CenterY());
        Assert.True(h.Game.HasPopup());
        h.Press(rc.CenterX() - 100, rc.CenterY());
        h.Release(rc.CenterX(), rc.CenterY());
        Assert.True(h.Game.HasPopup());
        h.Click(rc);
        Assert.False(h.Game.HasPopup());
    }

    [Fact]
    public void AMessageOverAShopClosesBackToTheShopWhichRunsOn()
    {
        var h = Progress.Start(step: 0.02f);
        var g = h.Game;
        g.ShowLifeShop();
        h.Frames(5);
        h.Click(g.m_shopLife.m_rcBuy);
        // The list runs from the bottom to the top, so the message, opened last, is the popup that
        // gets the clicks.
        Assert.Equal(new KivPopup[] { g.m_shopLife, g.m_message }, g.m_popups);
        Assert.Equal("YOU ALREADY HAVE 5 LIVES", g.m_message.m_text);
        float shopTime = g.m_shopLife.m_time;
        h.Frames(5);
        // A covered popup's clock stands still; it runs on from the same value once the message
        // above it is closed.
        Assert.Equal(shopTime, g.m_shopLife.m_time);

        h.Click(g.m_message.m_rcClose);
        Assert.Same(g.m_shopLife, g.GetPopup());
        h.Frames(5);
        Assert.True(g.m_shopLife.m_time > shopTime);
        h.Click(g.m_shopLife.m_rcClose);
        Assert.False(g.HasPopup());
    }

    [Fact]
    public void EveryOpeningRestartsThePopupsClock()
    {
        var h = Progress.Start(step: 0.02f);
        var g = h.Game;
        g.ShowSetting();
        h.Frames(10);
        Assert.True(g.m_setting.m_time > 0.15f);
        g.ClosePopup();
        g.ShowSetting();
        // This is read before another frame runs, so it is the opening itself that sets the clocks
        // back from the 0.2 s of the first showing.
        Assert.Equal(0, g.m_setting.m_time);
        Assert.Equal(0, g.m_setting.m_timeState);
    }
}

[Collection("game")]
public class PopupResultTests
{
    /// <summary>The game in level 1 with the result popup open in the given mode.</summary>
    static GameHarness InLevel(int result, MemoryPrefs prefs = null, float step = 1f / 60)
    {
        var h = Progress.Start(prefs, step);
        // LoadLevel counts from 0 while m_humanLevel counts from 1, so index 0 is level 1.
        h.Game.LoadLevel(0);
        h.Frame();
        h.Game.ShowResult(result);
        h.Frame();
        return h;
    }

    /// <summary>A win of the level with this 1-based number and these stars taken in the run.</summary>
    static void Win(GameHarness h, int humanLevel, int stars)
    {
        // No level is played: the number and the stars are written straight into the level, and
        // ShowResult then pays, unlocks and saves from them. Each call counts as a win of its own,
        // so a popup still open is closed by the caller first.
        var level = h.Game.m_level;
        level.m_humanLevel = humanLevel;
        for (int i = 0; i < 3; i++) level.m_stars[i] = i < stars;
        h.Game.ShowResult(G.RESULT_SUCCESS);
    }

    [Theory]
    [InlineData(G.RESULT_PAUSE, 780, "PAUSE", false)]
    [InlineData(G.RESULT_FAIL, 800, "FAIL!", false)]
    [InlineData(G.RESULT_SUCCESS, 500, "SUCCESS", true)]
    public void EachModeHasItsHeightCaptionAndCloseButton(int result, float height, string caption, bool close)
    {
        // The same popup object serves the three modes. It is opened as a pause first, so a
        // height, caption or close button left over from that mode would show up here.
        var h = InLevel(G.RESULT_PAUSE);
        var r = h.Game.m_result;
        h.Game.ClosePopup();
        h.Game.ShowResult(result);
        Assert.Equal(height, r.m_height);
        Assert.Equal(height + 160, r.m_rcAll.height);
        Assert.Equal(caption, r.m_caption);
        if (close) Assert.Same(r.m_spriteHome, r.m_spriteClose);
        else Assert.Null(r.m_spriteClose);
    }

    /// <summary>
    /// Both rows of buttons are centred on 512 with gaps of 64: three buttons from 256 to 768 for a
    /// pause, two from 352 to 672 for a failure. A resumeX of -1 means that the mode has no resume
    /// button to check.
    /// </summary>
    [Theory]
    [InlineData(G.RESULT_PAUSE, 384, 230, 256, 448, 490, 640)]
    [InlineData(G.RESULT_FAIL, 384, 310, 352, 544, 530, -1)]
    public void ThePauseAndFailureButtonsStandWhereTheyBelong(int result, float retryX, float retryY, float homeX, float restartX, float rowY, float resumeX)
    {
        var h = InLevel(result);
        var r = h.Game.m_result;
        float top = r.m_rcBody.y;
        Assert.Equal(new Rec2(retryX, top + retryY, 256, 128), r.m_rcRetry);
        Assert.Equal(new Rec2(homeX, top + rowY, 128, 128), r.m_rcHome);
        Assert.Equal(new Rec2(restartX, top + rowY, 128, 128), r.m_rcRestart);
        if (resumeX >= 0) Assert.Equal(new Rec2(resumeX, top + rowY, 128, 128), r.m_rcResume);
    }

    [Fact]
    public void TheSuccessModeMovesTheOtherButtonsOffTheCanvas()
    {
        // The pause comes first to give the three buttons places on the canvas, which the success
        // mode then has to take away so that they cannot be clicked.
        var h = InLevel(G.RESULT_PAUSE);
        h.Game.ClosePopup();
        Win(h, 1, 0);
        var r = h.Game.m_result;
        foreach (var rc in new[] { r.m_rcHome, r.m_rcRetry, r.m_rcRestart })
            Assert.True(h.Game.IsOutside(rc));
    }

    [Fact]
    public void ResumeClosesOnlyThePopup()
    {
        var h = InLevel(G.RESULT_PAUSE);
        h.Click(h.Game.m_result.m_rcResume);
        Assert.False(h.Game.HasPopup());
        Assert.Equal(G.STATE_APP_LEVEL, h.Game.m_state);
    }

    [Theory]
    [InlineData(G.RESULT_PAUSE)]
    [InlineData(G.RESULT_FAIL)]
    public void HomeClosesThePopupAndShowsTheMapWithItsMusic(int result)
    {
        var h = InLevel(result);
        h.Click(h.Game.m_result.m_rcHome);
        Assert.False(h.Game.HasPopup());
        Assert.Equal(G.STATE_APP_MAP, h.Game.m_state);
        Assert.Same(G.m_clipMap, h.Backend.Audio.Clip);
        Assert.True(h.Backend.Audio.IsPlaying);
    }

    /// <summary>
    /// The failure row spends the last life: going from 1 to 0 is still allowed.
    /// </summary>
    [Theory]
    [InlineData(G.RESULT_PAUSE, 3)]
    [InlineData(G.RESULT_FAIL, 1)]
    public void RetrySpendsALifeAndSavesAtOnce(int result, int lives)
    {
        var h = InLevel(result, Progress.Store(("lives", lives)));
        int saves = h.Prefs().SaveCount;
        h.Click(h.Game.m_result.m_rcRetry);
        Assert.Equal(lives - 1, h.Save().m_lives);
        Assert.Equal(lives - 1, h.Prefs().GetInt("lives"));
        Assert.Equal(saves + 1, h.Prefs().SaveCount);
        Assert.False(h.Game.HasPopup());
        Assert.Equal(G.STATE_APP_LEVEL, h.Game.m_state);
    }

    [Fact]
    public void RetryWithoutALifeDoesNothing()
    {
        var h = InLevel(G.RESULT_FAIL, Progress.Store(("lives", 0)));
        int saves = h.Prefs().SaveCount;
        h.Click(h.Game.m_result.m_rcRetry);
        Assert.Equal(0, h.Save().m_lives);
        Assert.Equal(saves, h.Prefs().SaveCount);
        Assert.Same(h.Game.m_result, h.Game.GetPopup());
    }

    [Theory]
    [InlineData(G.RESULT_PAUSE, 0)]
    [InlineData(G.RESULT_FAIL, 3)]
    public void RestartIsFreeAndAlwaysWorks(int result, int lives)
    {
        var h = InLevel(result, Progress.Store(("lives", lives)));
        int saves = h.Prefs().SaveCount;
        h.Click(h.Game.m_result.m_rcRestart);
        Assert.Equal(lives, h.Save().m_lives);
        Assert.Equal(saves, h.Prefs().SaveCount);
        Assert.False(h.Game.HasPopup());
    }

    /// <summary>
    /// The pay does not depend on what the level earned before: a second win with three stars pays
    /// 2 again and makes 4. Level 5 keeps its stars at index 4.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    public void AWinPaysOneDiamondAndASecondForAllThreeStarsEveryTime(int stars, int pay)
    {
        var h = InLevel(G.RESULT_PAUSE);
        h.Game.ClosePopup();
        Win(h, 5, stars);
        Assert.Equal(pay, h.Save().m_diamonds);
        Assert.Equal(stars, h.Save().m_stars[4]);
        Assert.Equal(stars, h.Game.m_result.m_earnedStars);
        h.Game.ClosePopup();
        Win(h, 5, stars);
        Assert.Equal(2 * pay, h.Save().m_diamonds);
    }

    /// <summary>
    /// The stored string gives level 16, index 15, two stars, and a win with one must not lower
    /// them. The 60 frames let the animation run, which must neither pay nor save again. The next
    /// level opens, while floor index 5, where 15 / 3 puts both levels, stays locked.
    /// </summary>
    [Fact]
    public void AWinKeepsTheLevelsBestStarsAndSavesOncePerOpening()
    {
        var h = Progress.Start(Progress.Store(("stars", "0000000000000002")));
        int saves = h.Prefs().SaveCount;
        Win(h, 16, 1);
        Assert.Equal(2, h.Save().m_stars[15]);
        Assert.Equal(saves + 1, h.Prefs().SaveCount);
        h.Frames(60);
        Assert.Equal(saves + 1, h.Prefs().SaveCount);
        Assert.Equal(1, h.Save().m_diamonds);
        Assert.False(h.Save().IsLevelLocked(16));
        Assert.True(h.Save().IsFloorLocked(5));
    }

    [Fact]
    public void WinningTheLastLevelUnlocksNothingFurther()
    {
        var h = Progress.Start(Progress.Store(("stars", new string('3', 59))));
        // ToArray copies the locks, because the win could otherwise change the very arrays it is
        // compared with. Index 60 would lie past the last level.
        var before = (levels: h.Save().m_levels.ToArray(), floors: h.Save().m_floors.ToArray());
        Win(h, 60, 3);
        Assert.Equal(before.levels, h.Save().m_levels);
        Assert.Equal(before.floors, h.Save().m_floors);
        Assert.Equal(3, h.Save().m_stars[59]);
        Assert.Equal(2, h.Save().m_diamonds);
    }

    /// <summary>
    /// A floor has three levels with three stars each. 3 + 3 + 3 = 9 opens the next one; both other
    /// rows reach 8 and leave it locked.
    /// </summary>
    [Theory]
    [InlineData("33", 3, false)]
    [InlineData("33", 2, true)]
    [InlineData("32", 3, true)]
    public void NineStarsOnAFloorOpenTheNextFloorForFree(string stored, int won, bool staysLocked)
    {
        var h = Progress.Start(Progress.Store(("stars", stored), ("levels", "111")));
        Win(h, 3, won);
        Assert.Equal(staysLocked, h.Save().IsFloorLocked(1));
        // Winning the floor's last level opens the next level either way.
        Assert.False(h.Save().IsLevelLocked(3));
        Assert.Equal(staysLocked ? "1" + new string('0', 19) : "11" + new string('0', 18), h.Prefs().GetString("floors"));
    }

    /// <summary>
    /// The first win brings the floor to 3 + 3 + 0 = 6 stars. Writing level 3's stars by hand makes
    /// the second win reach 9 without level 3 being won, so floor index 1 opens but its first
    /// level, index 3, stays locked.
    /// </summary>
    [Fact]
    public void AFloorOpenedByStarsLeavesItsFirstLevelToTheLevelBefore()
    {
        var h = Progress.Start(Progress.Store(("stars", "330"), ("levels", "111")));
        Win(h, 2, 3);
        Assert.True(h.Save().IsFloorLocked(1));
        h.Game.ClosePopup();
        h.Save().m_stars[2] = 3;
        Win(h, 2, 3);
        Assert.False(h.Save().IsFloorLocked(1));
        Assert.True(h.Save().IsLevelLocked(3));
    }

    /// <summary>
    /// Step 1 lights the diamond and the next steps one star each. Three stars add a second
    /// diamond, hence 1 + 3 + 1 = 5 steps. At 0.02 s a frame, 24 frames end at 0.48 s, before the
    /// first step, and 27 at 0.54 s, after it.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 5)]
    public void TheSuccessAnimationLightsADiamondThenEachStarEveryHalfSecond(int stars, int lastStep)
    {
        var h = Progress.Start(step: 0.02f);
        Win(h, 1, stars);
        var r = h.Game.m_result;
        Assert.Equal(0, r.m_animStep);
        Assert.True(r.m_hasAnim);
        h.Frames(24); // 0.48 s
        Assert.Equal(0, r.m_animStep);
        h.Frames(3);
        Assert.Equal(1, r.m_animStep);
        h.Frames(200);
        Assert.Equal(lastStep, r.m_animStep);
        Assert.False(r.m_hasAnim);
    }

    [Fact]
    public void TheSuccessCloseButtonLeadsHome()
    {
        var h = InLevel(G.RESULT_PAUSE);
        h.Game.ClosePopup();
        Win(h, 1, 1);
        h.Click(h.Game.m_result.m_rcClose);
        Assert.False(h.Game.HasPopup());
        Assert.Equal(G.STATE_APP_MAP, h.Game.m_state);
    }
}

[Collection("game")]
public class PopupSettingTests
{
    static GameHarness Open()
    {
        var h = Progress.Start();
        h.Game.ShowSetting();
        h.Frame();
        return h;
    }

    [Fact]
    public void SoundSwitchesOffAndBackWithoutTouchingTheMusicAndIsStoredEachTime()
    {
        var h = Open();
        int saves = h.Prefs().SaveCount;
        // Switched off, nothing is heard: not the switch's own click, not a star.
        int heard = h.Backend.Audio.OneShots.Count;
        h.Click(h.Game.m_setting.m_rcSound);
        Assert.False(h.Save().SoundOn);
        // The store keeps the switch inverted: 1 means that the sound is off.
        Assert.Equal(1, h.Prefs().GetInt("noSound"));
        G.Play(h.Game.m_soundStar);
        Assert.Equal(heard, h.Backend.Audio.OneShots.Count);
        Assert.True(h.Backend.Audio.IsPlaying);
        h.Click(h.Game.m_setting.m_rcSound);
        Assert.True(h.Save().SoundOn);
        Assert.Equal(0, h.Prefs().GetInt("noSound"));
        Assert.Equal(saves + 2, h.Prefs().SaveCount);
        Assert.Same(h.Game.m_setting, h.Game.GetPopup());
    }

    [Fact]
    public void MusicStopsAtOnceAndStartsAgainWithTheSameClip()
    {
        var h = Open();
        var audio = h.Backend.Audio;
        Assert.True(audio.IsPlaying);
        h.Click(h.Game.m_setting.m_rcMusic);
        Assert.False(h.Save().MusicOn);
        Assert.False(audio.IsPlaying);
        Assert.Equal("stop", audio.Calls[^1]);
        h.Click(h.Game.m_setting.m_rcMusic);
        Assert.True(audio.IsPlaying);
        Assert.Same(G.m_clipMap, audio.Clip);
    }

    [Fact]
    public void TheWebAndPrivacyButtonsOpenTheBrowserAndLeaveThePopupOpen()
    {
        var h = Open();
        var browser = (RecordingBrowser)h.Backend.Browser;
        h.Click(h.Game.m_setting.m_rcWeb);
        h.Click(h.Game.m_setting.m_rcPolicy);
        // No site is configured in the builds made here: the pages that come with the program open.
        Assert.Equal(new[] { G.ShippedPage(G.ABOUT_FILE), G.ShippedPage(G.PRIVACY_FILE) }, browser.Opened);
        Assert.Same(h.Game.m_setting, h.Game.GetPopup());
        h.Click(h.Game.m_setting.m_rcClose);
        Assert.False(h.Game.HasPopup());
        // Closing the popup opens no further page.
        Assert.Equal(2, browser.Opened.Count);
    }
}
