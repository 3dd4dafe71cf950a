/*
 * Plays 1500 seeded random turns on a game harness at each of three window sizes, with 1 to 29
 * frames after each turn. A thrown exception fails the test, as does "error" in the harness's
 * error text. A run that met no level or no popup fails too, because it would have proved little.
 */
namespace Kiv.Tests;

/// <summary>Random taps, drags, back presses and window changes over the whole game: nothing may throw.</summary>
[Collection("game")]
public class MonkeyTests
{
    [Theory]
    [InlineData(1, 540, 960)]
    [InlineData(2, 1080, 2400)]
    [InlineData(3, 1536, 2048)]
    public void RandomPlayNeverBreaksTheGame(int seed, int width, int height)
    {
        var h = new GameHarness(width, height, b => b.Prefs.SetInt("diamonds", 40), step: 0.035f);
        // Some numbers are drawn only in certain game states, so a change in the game's behaviour
        // shifts the rest of a seed's sequence.
        var rnd = new Random(seed);
        var g = h.Game;
        int levelsStarted = 0, popupsSeen = 0;
        for (int i = 0; i < 1500; i++)
        {
            float x = rnd.Next(-50, 1075), y = rnd.Next(-50, (int)g.m_rcGame.height + 50);
            switch (rnd.Next(20))
            {
                case 0: h.BackKey(); break;
                case 1:
                    h.Press(x, y);
                    h.MoveTo(x + rnd.Next(-400, 400), y + rnd.Next(-900, 900));
                    h.Release(x, y + rnd.Next(-900, 900));
                    break;
                // A guard that fails sends the turn to the default tap, so a resize comes about
                // once in 200 turns.
                case 2 when rnd.Next(10) == 0: h.Backend.Resize(rnd.Next(300, 1600), rnd.Next(300, 2400)); h.Frame(); break;
                case 3 when g.m_state == G.STATE_APP_MAP: g.LoadLevel(rnd.Next(G.LEVEL_COUNT)); break;
                case 4 when g.m_state == G.STATE_APP_LEVEL:
                    // Aim at the choice buttons, where the play is.
                    h.Click(rnd.Next(2) == 0 ? g.m_level.m_rcChoiceA : g.m_level.m_rcChoiceB);
                    break;
                default: h.Click(x, y); break;
            }
            h.Frames(rnd.Next(1, 30));
            // Counts turns that end in a level, not separate levels.
            if (g.m_state == G.STATE_APP_LEVEL) levelsStarted++;
            if (g.HasPopup()) popupsSeen++;
        }
        Assert.True(levelsStarted > 0 && popupsSeen > 0, "the monkey never reached a level or a popup");
        Assert.DoesNotContain("error", h.Err.ToString(), StringComparison.OrdinalIgnoreCase);
    }
}
