/*
 * Checks the rules of the two shops: what a life and a floor cost, when a sale is refused and with
 * which message, and what is saved. LifeShop and FloorShop build a store, start the game and open
 * the popup; the tests then click its buttons and compare the save, the popup stack and the number
 * of writes. A sale must write the save exactly once, and a refusal must leave it untouched.
 */
namespace Kiv.Tests;

[Collection("game")]
public class ShopTests
{
    static GameHarness LifeShop(int lives, int diamonds, float step = 1f / 60)
    {
        var h = Progress.Start(Progress.Store(("lives", lives), ("diamonds", diamonds)), step);
        h.Game.ShowLifeShop();
        h.Frame();
        return h;
    }

    /// <summary>
    /// A life costs 3 diamonds and the limit is 5 lives. With 7 lives and 0 diamonds both reasons
    /// to refuse apply, and the message about lives must win, so the limit is checked before the
    /// price.
    /// </summary>
    [Theory]
    [InlineData(5, 9, "YOU ALREADY HAVE 5 LIVES", 5, 9)]
    [InlineData(7, 0, "YOU ALREADY HAVE 5 LIVES", 7, 0)]
    [InlineData(4, 2, "YOU NEED MORE DIAMONDS", 4, 2)]
    [InlineData(0, 0, "YOU NEED MORE DIAMONDS", 0, 0)]
    [InlineData(4, 3, null, 5, 0)]
    [InlineData(1, 20, null, 2, 17)]
    public void TheExchangeButtonSellsALifeOrSaysWhyNot(int lives, int diamonds, string message, int livesAfter, int diamondsAfter)
    {
        var h = LifeShop(lives, diamonds);
        var g = h.Game;
        int saves = h.Prefs().SaveCount;
        h.Click(g.m_shopLife.m_rcBuy);

        Assert.Equal(livesAfter, h.Save().m_lives);
        Assert.Equal(diamondsAfter, h.Save().m_diamonds);
        if (message == null)
        {
            Assert.Same(g.m_shopLife, g.GetPopup());
            Assert.Equal(saves + 1, h.Prefs().SaveCount);
            // The old number of lives is the index of the slot just filled: buying with 4 lives
            // starts timer 4.
            Assert.NotEqual(-1, g.m_shopLife.m_timerLives[lives]);
        }
        else
        {
            // The message lies on top of the shop, which stays open beneath it.
            Assert.Equal(new KivPopup[] { g.m_shopLife, g.m_message }, g.m_popups);
            Assert.Equal(message, g.m_message.m_text);
            Assert.Equal(saves, h.Prefs().SaveCount);
        }
    }

    [Fact]
    public void TheFifthLifeGrowsAndSettlesThenASecondExchangeIsRefused()
    {
        var h = LifeShop(4, 3, step: 0.02f);
        var shop = h.Game.m_shopLife;
        h.Click(shop.m_rcBuy);
        Assert.Equal(new[] { -1f, -1f, -1f, -1f }, shop.m_timerLives.Take(4));
        Assert.NotEqual(-1, shop.m_timerLives[4]);
        // Eased progress reaches three quarters, where the life is back at its own size, after 1 s.
        h.Frames(44);
        Assert.NotEqual(-1, shop.m_timerLives[4]);
        h.Frames(10);
        Assert.Equal(-1, shop.m_timerLives[4]);

        h.Click(shop.m_rcBuy);
        Assert.Equal("YOU ALREADY HAVE 5 LIVES", h.Game.m_message.m_text);
        Assert.Equal(0, h.Save().m_diamonds);
    }

    /// <summary>
    /// The shop is closed while slot 3 is still growing. No frame runs between the second
    /// ShowLifeShop and the check, so the timers must be back at -1 when that call returns.
    /// </summary>
    [Fact]
    public void EachOpeningOfTheLifeShopClearsTheSlotAnimations()
    {
        var h = LifeShop(3, 9);
        var shop = h.Game.m_shopLife;
        h.Click(shop.m_rcBuy);
        Assert.NotEqual(-1, shop.m_timerLives[3]);
        h.Click(shop.m_rcClose);
        Assert.False(h.Game.HasPopup());
        h.Game.ShowLifeShop();
        Assert.All(shop.m_timerLives, t => Assert.Equal(-1, t));
    }

    /// <summary>Floors 0 and 1 open, all their levels open, and these stars on floor 1.</summary>
    static GameHarness FloorShop(string floor1Stars, int diamonds)
    {
        var h = Progress.Start(Progress.Store(("floors", "11"), ("levels", "111111"), ("stars", "000" + floor1Stars), ("diamonds", diamonds)));
        h.DatabaseOf(60);
        h.Frame();
        // The shop is opened through the map's lock here, so the tests also cover that the map
        // offers the floor.
        h.Click(h.Game.m_map.m_rcLocker);
        Assert.Same(h.Game.m_shopLocker, h.Game.GetPopup());
        return h;
    }

    /// <summary>
    /// Three levels with 3 stars each make 9 per floor. "331" and "223" both total 7 and cost 4, so
    /// only the sum matters, and a full floor costs nothing.
    /// </summary>
    [Theory]
    [InlineData("000", 18)]
    [InlineData("331", 4)]
    [InlineData("223", 4)]
    [InlineData("333", 0)]
    public void TheFloorCostsTwoDiamondsPerStarMissingOnTheFloorBefore(string stars, int price)
    {
        var h = FloorShop(stars, 0);
        var shop = h.Game.m_shopLocker;
        // Floors are counted from 0 in the code and from 1 in the caption.
        Assert.Equal(2, shop.m_floor);
        Assert.Equal("FLOOR 3", shop.m_caption);
        Assert.Equal(price, shop.GetPrice());
    }

    /// <summary>
    /// The price is 4, so 3 diamonds are just one too few.
    /// </summary>
    [Fact]
    public void TooFewDiamondsForTheFloorShowTheMessageAndTheShopStaysOpen()
    {
        var h = FloorShop("331", 3);
        int saves = h.Prefs().SaveCount;
        h.Click(h.Game.m_shopLocker.m_rcUnlock);
        Assert.Equal(new KivPopup[] { h.Game.m_shopLocker, h.Game.m_message }, h.Game.m_popups);
        Assert.Equal("YOU NEED MORE DIAMONDS", h.Game.m_message.m_text);
        Assert.Equal(3, h.Save().m_diamonds);
        Assert.True(h.Save().IsFloorLocked(2));
        Assert.Equal(saves, h.Prefs().SaveCount);
    }

    /// <summary>
    /// The second case has a price of 0: the floor opens and all 5 diamonds remain.
    /// </summary>
    [Theory]
    [InlineData("331", 4, 0)]
    [InlineData("333", 5, 5)]
    public void AnUnlockChargesThePriceShownClosesTheShopAndTheMapOpensTheFloor(string stars, int diamonds, int left)
    {
        var h = FloorShop(stars, diamonds);
        int saves = h.Prefs().SaveCount;
        h.Click(h.Game.m_shopLocker.m_rcUnlock);
        Assert.False(h.Game.HasPopup());
        Assert.Equal(left, h.Save().m_diamonds);
        Assert.False(h.Save().IsFloorLocked(2));
        // With three levels to a floor, level 6 is the first of floor 2. Only that one opens;
        // level 7 stays closed.
        Assert.False(h.Save().IsLevelLocked(6));
        Assert.Equal(saves + 1, h.Prefs().SaveCount);

        // Lets the map take up the changed save before its state is read.
        h.Frame();
        var map = h.Game.m_map;
        Assert.True(map.IsLevelPlayable(6));
        Assert.False(map.IsLevelPlayable(7));
        // Floor 3 waits for the levels of floor 2 before the next offer.
        Assert.Equal(-1, map.m_floorToUnlock);
        h.Click(map.m_rcLevels[6]);
        Assert.Equal(G.STATE_APP_LEVEL, h.Game.m_state);
    }
}
