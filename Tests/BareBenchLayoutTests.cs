using Kiv.BareBench;

namespace Kiv.Tests;

/// <summary>
/// The plain raylib yardstick draws the picture the game draws only if it lays the window out as the game
/// does: where the canvas lies, how tall it is in canvas units, and where the bars' brick rows start.
/// </summary>
[Collection("game")]
public class BareBenchLayoutTests
{
    [Theory]
    [MemberData(nameof(TextFitTests.Windows), MemberType = typeof(TextFitTests))]
    public void LaysOutTheWindowAsTheGame(int w, int h)
    {
        var harness = new GameHarness(w, h);
        harness.Frames(1);
        var g = harness.Game;
        var layout = Program.LayOut(w, h);

        Assert.Equal((g.m_rcClient.x, g.m_rcClient.width, g.m_rcGame.height), (layout.ClientX, layout.ClientWidth, layout.CanvasHeight));
        Assert.Equal(g.m_rcClient.x > 0, layout.HasBars);
        Assert.Equal(Program.BRICK_ORIGIN_Y, g.m_map.m_spriteBack.m_rc.y);
    }
}
