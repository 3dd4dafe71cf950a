/*
 * Checks what the popups put on the screen, read back from the draw calls of a single frame. A
 * test starts a harness with Progress.Start, opens a popup on h.Game, then takes
 * NextFrame().TopPopup() and splits it into Texts() and Sprites(). The popup has to be open before
 * that frame is taken, since the draws come from it. Many expected positions are computed from the
 * popup's own rectangles, so they hold the picture to the layout and follow it when it moves.
 */
namespace Kiv.Tests;

[Collection("game")]
public class PopupDrawingTests
{
    [Fact]
    public void AnEmptyMessageShowsOnlyTheFrameTheCaptionAndTheCloseButton()
    {
        var h = Progress.Start();
        h.Game.ShowMessage("");
        var draws = h.NextFrame().TopPopup();
        var m = h.Game.m_message;
        var texts = draws.Texts();
        // Single also shows that the empty message adds no text of its own. The caption stands 80
        // below the panel's top, the middle of a header 160 high.
        Assert.Equal("MESSAGE", Assert.Single(texts).Text);
        texts[0].At(512, m.m_rcAll.y + 80, 1.6f);
        Assert.Single(draws.Sprites().At("game/close", 784.5f, m.m_rcAll.Bottom() + 64));
        Assert.Contains(draws, d => d.Shader == "KIV/Frame");
    }

    [Fact]
    public void ALongMessageBreaksIntoCentredLinesInTheMiddleOfTheBody()
    {
        var h = Progress.Start();
        h.Game.ShowMessage("Every floor of the tower waits for you with three more levels to climb down");
        var texts = h.NextFrame().TopPopup().Texts().Where(t => t.Text != "MESSAGE").ToList();
        var body = h.Game.m_message.m_rcBody;
        Assert.True(texts.Count >= 2);
        float half = KivFont.HEIGHT * KivPopupMsg.TEXT_SCALE / 2;
        foreach (var t in texts)
        {
            Assert.Equal(KivPopupMsg.TEXT_SCALE, t.Scale, 2);
            // Lines are drawn one spacing narrower than measured, so their centre sits a little left.
            Assert.InRange(t.X, 500, 514);
        }
        // A text's Y is the middle of its line, so half a line is added at either end to reach the
        // block's edges. Precision 0 rounds both centres to whole units before comparing.
        float blockTop = texts.Min(t => t.Y) - half, blockBottom = texts.Max(t => t.Y) + half;
        Assert.Equal(body.CenterY(), (blockTop + blockBottom) / 2, 0);
        Assert.All(texts, t => Assert.True(h.Game.m_font.GetTextSize(t.Text, 1.1f).x <= 623));
    }

    [Theory]
    [InlineData(G.RESULT_PAUSE, 3, true, 120)]
    [InlineData(G.RESULT_FAIL, 0, false, 200)]
    public void PauseAndFailureShowTheLivesAndTheLabelledButtons(int result, int lives, bool play, float livesY)
    {
        var h = Progress.Start(Progress.Store(("lives", lives)));
        h.Game.LoadLevel(0);
        h.Frame();
        h.Game.ShowResult(result);
        var draws = h.NextFrame().TopPopup();
        var r = h.Game.m_result;
        var sprites = draws.Sprites();
        var texts = draws.Texts();
        float y = r.m_rcBody.y + livesY;
        // Five icons 96 apart, from 320 to 704, put the third at 512, the middle of the canvas.
        // With 3 lives, i = 0 to 2 are lit and 3 and 4 are dark.
        for (int i = 0; i < 5; i++)
            Assert.Single(sprites.At(i < lives ? "item/life" : "item/life2", 320 + 96 * i, y));
        // The retry button's life goes dark with the last life.
        Assert.Single(sprites.At(lives > 0 ? "item/life" : "item/life2", r.m_rcRetry.CenterX(), r.m_rcRetry.CenterY()));
        // Blanks draw nothing, so "RETRY PUZZLE" reads back as "RETRYPUZZLE".
        texts.Single("RETRYPUZZLE").At(r.m_rcRetry.CenterX(), r.m_rcRetry.Bottom() + 32, 0.8f);
        texts.Single("HOME").At(r.m_rcHome.CenterX(), r.m_rcHome.Bottom() + 32, 0.8f);
        texts.Single("RESTART").At(r.m_rcRestart.CenterX(), r.m_rcRestart.Bottom() + 32, 0.8f);
        texts.Single("LEVEL").At(r.m_rcRestart.CenterX(), r.m_rcRestart.Bottom() + 32 + 46, 0.8f);
        Assert.Single(sprites.At("game/home", r.m_rcHome.CenterX(), r.m_rcHome.CenterY()));
        Assert.Single(sprites.At("game/restart", r.m_rcRestart.CenterX(), r.m_rcRestart.CenterY()));
        Assert.Equal(play, texts.Any(t => t.Text == "PLAY"));
        Assert.Equal(play, sprites.Any(s => s.Texture == "game/play"));
        Assert.DoesNotContain(sprites, s => s.Texture == "game/close");
    }

    /// <summary>
    /// Stars 0 and 2 are taken, yet the first two from the left are lit: the popup shows how many
    /// were taken, not which. 80 frames of 0.05 s make 4 s, well past the 1.5 s that the diamond
    /// and two stars need, so the animation rests at step 3. The second diamond is paid for three
    /// stars and stays dark.
    /// </summary>
    [Fact]
    public void TheSuccessWithTwoStarsEndsWithOneDiamondAndTwoStarsLit()
    {
        var h = Progress.Start(step: 0.05f);
        h.Game.m_level.m_humanLevel = 1;
        h.Game.m_level.m_stars[0] = true;
        h.Game.m_level.m_stars[2] = true;
        h.Game.ShowResult(G.RESULT_SUCCESS);
        var r = h.Game.m_result;
        h.Frames(80);
        var sprites = h.NextFrame().TopPopup().Sprites();
        float top = r.m_rcBody.y;
        Assert.Equal(3, r.m_animStep);
        Assert.Single(sprites.At("item/star", 384, top + 128));
        Assert.Single(sprites.At("item/star", 512, top + 128));
        Assert.Single(sprites.At("item/star2", 640, top + 128));
        Assert.Single(sprites.At("item/diamond", 544, top + 350));
        Assert.Single(sprites.At("item/diamond2", 672, top + 350));
        Assert.Equal(192, Assert.Single(sprites.At("item/chest2", 364, top + 330)).Rc.width, 1);
        // The close button is the home button.
        Assert.Single(sprites.At("game/home", 784.5f, r.m_rcAll.Bottom() + 64));
        Assert.DoesNotContain(sprites, s => s.Texture == "game/close");
    }

    /// <summary>
    /// The mark is an extra sprite at the icon's centre; the icon itself is drawn whether its
    /// option is on or off. The first row has both options on and expects no mark.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void TheMarkCoversEachSwitchedOffOption(bool soundOff, bool musicOff)
    {
        var h = Progress.Start();
        h.Save().SoundOn = !soundOff;
        h.Save().MusicOn = !musicOff;
        h.Game.ShowSetting();
        var s = h.Game.m_setting;
        var sprites = h.NextFrame().TopPopup().Sprites();
        foreach (var (tex, rc) in new[] { ("game/sound", s.m_rcSound), ("game/music", s.m_rcMusic), ("game/web", s.m_rcWeb), ("game/policy", s.m_rcPolicy) })
            Assert.Single(sprites.At(tex, rc.CenterX(), rc.CenterY()));
        Assert.Equal(soundOff, sprites.At("game/no", s.m_rcSound.CenterX(), s.m_rcSound.CenterY()).Count == 1);
        Assert.Equal(musicOff, sprites.At("game/no", s.m_rcMusic.CenterX(), s.m_rcMusic.CenterY()).Count == 1);
    }
}
