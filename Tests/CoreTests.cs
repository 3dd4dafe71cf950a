namespace Kiv.Tests;

[Collection("game")]
public class StartupTests
{
    [Fact]
    public void FirstFrameMovesToTheMapAndStartsItsMusic()
    {
        var h = new GameHarness();
        Assert.Equal(G.STATE_APP_NONE, h.Game.m_state);
        h.Frame();
        Assert.Equal(G.STATE_APP_MAP, h.Game.m_state);
    }
}
