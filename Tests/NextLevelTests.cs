using Kiv.Platform;

namespace Kiv.Tests;

/// <summary>A won level leads on: NEXT beside HOME opens the next level once the win has opened it, in either tower.</summary>
[Collection("game")]
public class NextLevelTests
{
    /// <summary>Level won (1-based) of the shipped tower, with these stars taken, after the next frame has drawn the popup.</summary>
    static KivPopupResult Win(GameHarness h, int level, int stars)
    {
        h.Game.LoadLevel(level - 1);
        h.Frame();
        var lv = h.Game.m_level;
        for (int i = 0; i < 3; i++) lv.m_stars[i] = i < stars;
        h.Game.ShowResult(G.RESULT_SUCCESS);
        h.Frame();
        return h.Game.m_result;
    }

    static MemoryPrefs Saved(string stars, string levels, string floors)
    {
        var values = new List<(string, object)>();
        if (stars != null) values.Add(("stars", stars));
        if (levels != null) values.Add(("levels", levels));
        if (floors != null) values.Add(("floors", floors));
        return Progress.Store(values.ToArray());
    }

    [Theory]
    // The first win opens level 2.
    [InlineData(null, null, null, 1, 1, 2)]
    // A level open from before.
    [InlineData("33333", "111111", "11", 5, 1, 6)]
    // The floor's last level with eight of its nine stars: level 4 opens but its floor stays locked.
    [InlineData("33", "111", null, 3, 2, 0)]
    // With the ninth star the next floor opens for free, and with it level 4.
    [InlineData("33", "111", null, 3, 3, 4)]
    // The last of the sixty.
    [InlineData(null, null, null, 60, 3, 0)]
    public void EnterTakesNextToTheLevelTheWinOpenedAndHomeWhenThereIsNone(string stars, string levels, string floors, int won, int starsWon, int next)
    {
        var h = Progress.Start(Saved(stars, levels, floors));
        var r = Win(h, won, starsWon);
        Assert.Equal(next > 0, h.Game.m_shown.Find("next") != null);
        Assert.NotNull(h.Game.m_shown.Find("home"));
        Assert.Equal(next > 0 ? next - 1 : KivNext.NONE, r.m_next);
        h.PressKey(Key.Enter);
        Assert.False(h.Game.HasPopup());
        if (next > 0)
        {
            Assert.Equal(G.STATE_APP_LEVEL, h.Game.m_state);
            Assert.Equal(next, h.Game.m_level.m_humanLevel);
            Assert.Equal(G.STATE_LEVEL_PLAY, h.Game.m_level.m_state);
            Assert.Equal(-1, h.Game.m_level.m_daily);
        }
        else Assert.Equal(G.STATE_APP_MAP, h.Game.m_state);
    }

    [Fact]
    public void NextStandsBesideHomeWhichKeepsItsPlaceAndMeaning()
    {
        var h = Progress.Start();
        var r = Win(h, 1, 3);
        var home = r.m_rcClose;
        var sprites = h.NextFrame().TopPopup().Sprites();
        Assert.Single(sprites.At("game/home", home.CenterX(), home.CenterY()));
        Assert.Single(sprites.At("game/play", r.m_rcNext.CenterX(), r.m_rcNext.CenterY()));
        Assert.Equal(home.y, r.m_rcNext.y);
        Assert.True(r.m_rcNext.Right() < home.x && r.m_rcNext.x >= r.m_rcAll.x);
        Assert.Equal(new Rec2(720.5f, r.m_rcAll.Bottom(), 128, 128), home);

        h.Click(home);
        Assert.Equal(G.STATE_APP_MAP, h.Game.m_state);
        Assert.False(h.Game.HasPopup());

        r = Win(h, 1, 3);
        h.Click(r.m_rcNext);
        Assert.Equal(G.STATE_APP_LEVEL, h.Game.m_state);
        Assert.Equal(2, h.Game.m_level.m_humanLevel);
        Assert.False(h.Game.HasPopup());
    }

    [Fact]
    public void InTheDailyTowerNextOpensTheDaysNextLevelUntilTheLast()
    {
        KivDaily.s_fixedDate = KivDaily.DATE_NONE;
        var h = Progress.Start();
        h.Frame();
        Assert.True(h.Game.m_daily.WaitReady());
        h.Click(h.Game.m_map.m_rcDaily);
        var lv = h.Game.m_level;
        int date = lv.m_dailyDate;
        for (int day = 0; day < KivGenerator.DAILY_LEVELS; day++)
        {
            Assert.Equal((day, date), (lv.m_daily, lv.m_dailyDate));
            for (int i = 0; i < 3; i++) lv.m_stars[i] = true;
            h.Game.ShowResult(G.RESULT_SUCCESS);
            h.Frame();
            bool last = day == KivGenerator.DAILY_LEVELS - 1;
            Assert.Equal(!last, h.Game.m_shown.Find("next") != null);
            h.PressKey(Key.Space);
            Assert.False(h.Game.HasPopup());
            Assert.Equal(last ? G.STATE_APP_MAP : G.STATE_APP_LEVEL, h.Game.m_state);
        }
        // Every level of the day was booked once, all stars each.
        Assert.Equal(2 * KivGenerator.DAILY_LEVELS, h.Save().m_diamonds);
    }
}
