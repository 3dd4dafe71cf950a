/*
 * Checks what the two shop popups draw, by texture, text and position, for a given saved state.
 * Each test builds a store with Progress, opens a shop directly and reads the sprites and texts of
 * the top popup from the next frame. Heights are taken from the popup's own rectangles, so the
 * layout is tested relative to the body and not to the screen.
 */
namespace Kiv.Tests;

[Collection("game")]
public class ShopDrawingTests
{
    /// <summary>
    /// The stars string has one digit per level, three levels to a floor, so the floor before has
    /// 3, 3 and 1. That is 7 of 9 stars, and the two missing ones at 2 diamonds each give the price
    /// of 4.
    /// </summary>
    [Fact]
    public void TheFloorShopShowsTheStarsOfTheFloorBeforeAndThePriceItCharges()
    {
        var h = Progress.Start(Progress.Store(("floors", "11"), ("levels", "111111"), ("stars", "000331")));
        h.DatabaseOf(60);
        h.Game.ShowLockerShop();
        var draws = h.NextFrame().TopPopup();
        var shop = h.Game.m_shopLocker;
        var sprites = draws.Sprites();
        var texts = draws.Texts();
        float top = shop.m_rcBody.y;
        string[] rows = { "111", "111", "100" };
        for (int i = 0; i < 9; i++)
        {
            string tex = rows[i / 3][i % 3] == '1' ? "item/star" : "item/star2";
            // Cells run left to right, then down: i = 5 is column 2 of row 1, at x = 632 and top +
            // 275.
            Assert.Single(sprites.At(tex, 408 + 112 * (i % 3), top + 165 + 110 * (i / 3)));
        }
        // Blanks draw nothing, so "4 X" reads back as "4X".
        texts.Single("4X").At(342, top + 625, 1.6f);
        texts.Single("FLOOR3").At(512, shop.m_rcAll.y + 80, 1.6f);
        // The grid is named after the floor before, whose stars it counts.
        texts.Single("STARSOFFLOOR2").At(512, top + 70, 0.8f);
        Assert.Single(sprites.At("item/diamond", 482, top + 625));
        Assert.Single(sprites.At("game/equal", 578, top + 625));
        Assert.Single(sprites.At("item/key", 688, top + 625));
        texts.Single("UNLOCK").At(512, shop.m_rcUnlock.CenterY() + 96, 1);
    }

    [Fact]
    public void TheLifeShopShowsTheRateAndTheSlots()
    {
        var h = Progress.Start(Progress.Store(("lives", 3)));
        h.Game.ShowLifeShop();
        var draws = h.NextFrame().TopPopup();
        var shop = h.Game.m_shopLife;
        var sprites = draws.Sprites();
        float top = shop.m_rcBody.y;
        // Three diamonds, an equals sign and one life spell out the rate that the exchange
        // charges.
        foreach (var x in new[] { 320f, 416, 512 }) Assert.Single(sprites.At("item/diamond", x, top + 320));
        Assert.Single(sprites.At("game/equal", 608, top + 320));
        Assert.Single(sprites.At("item/life", 704, top + 320));
        // Five slots stand 96 apart, and those from index 3 on are empty because the store holds 3
        // lives.
        for (int i = 0; i < 5; i++) Assert.Single(sprites.At(i < 3 ? "item/life" : "item/life2", 320 + 96 * i, top + 128));
        draws.Texts().Single("CHANGE").At(512, shop.m_rcBuy.CenterY() + 96, 1);
        Assert.Single(sprites.At("game/buy", 512, shop.m_rcBuy.CenterY()));
    }

    /// <summary>
    /// With 3 lives owned the new one goes to slot 3, at x = 608. The large step reaches the peak
    /// and the end in few frames.
    /// </summary>
    [Fact]
    public void ABoughtLifeGrowsToTwiceItsSizeOverItsEmptySlotAndSettles()
    {
        var h = Progress.Start(Progress.Store(("lives", 3), ("diamonds", 3)), step: 0.025f);
        h.Game.ShowLifeShop();
        var shop = h.Game.m_shopLife;
        h.Click(shop.m_rcBuy);
        float x = 320 + 96 * 3, y = shop.m_rcBody.y + 128;

        float Width(List<DrawnSprite> s) => Assert.Single(s.At("item/life", x, y)).Rc.width;
        // These 29 frames and the one from NextFrame make 30 steps of 0.025 s.
        h.Frames(29); // 0.75 s: eased progress at one half
        var peak = h.NextFrame().TopPopup().Sprites();
        // Twice the settled width of 96 is 192; the range allows for a frame slightly off the
        // peak.
        Assert.InRange(Width(peak), 190, 192.01f);
        // The empty slot stays drawn behind it, before it.
        Assert.Single(peak.At("item/life2", x, y));
        h.Frames(20);
        var settled = h.NextFrame().TopPopup().Sprites();
        Assert.Equal(96, Width(settled), 1);
        Assert.Empty(settled.At("item/life2", x, y));
        // A timer of -1 marks a slot with no animation running.
        Assert.Equal(-1, shop.m_timerLives[3]);
    }
}
