namespace Kiv;

/// <summary>
/// Sound and music switches, the links to the web site and the privacy page, and under the panel "how to play",
/// which shows every card again.
/// </summary>
public class KivPopupSetting : KivPopup
{
    public override string Name => "setting";

    const float BUTTON = 128;
    const float LABEL_SCALE = 0.8f;
    public const string HOW_TO_PLAY = "HOW TO PLAY";

    public int m_state;
    public KivSprite m_spriteSound;
    public KivSprite m_spriteMusic;
    public KivSprite m_spriteWeb;
    public KivSprite m_spritePolicy;
    public KivSprite m_spriteNo;
    public KivSprite m_spriteA, m_spriteB;
    public Rec2 m_rcHowTo;
    public Rec2 m_rcSound;
    public Rec2 m_rcMusic;
    public Rec2 m_rcWeb;
    public Rec2 m_rcPolicy;

    public KivPopupSetting()
    {
        var g = m_game;
        m_spriteSound = new KivSprite(g.m_lib_game_sound, 1);
        m_spriteMusic = new KivSprite(g.m_lib_game_music, 1);
        m_spriteWeb = new KivSprite(g.m_lib_game_web, 1);
        m_spritePolicy = new KivSprite(g.m_lib_game_policy, 1);
        m_spriteNo = new KivSprite(g.m_lib_game_no, 1);
        m_spriteA = new KivSprite(g.m_lib_game_a, 0.6f);
        m_spriteB = new KivSprite(g.m_lib_game_b, 0.6f);
        m_height = 600;
        m_caption = "SETTINGS";
        ToState(G.STATE_SETTING_READY);
    }

    public void ToState(int state)
    {
        m_state = state;
        m_timeState = m_time;
    }

    public override void OnResolution()
    {
        base.OnResolution();
        // A 2 x 2 grid around the body's centre, 64 between the buttons.
        float cx = m_rcBody.CenterX(), cy = m_rcBody.CenterY();
        m_rcSound = new Rec2(cx - 160, cy - 160, BUTTON, BUTTON);
        m_rcMusic = new Rec2(cx + 32, cy - 160, BUTTON, BUTTON);
        m_rcWeb = new Rec2(cx - 160, cy + 32, BUTTON, BUTTON);
        m_rcPolicy = new Rec2(cx + 32, cy + 32, BUTTON, BUTTON);
        m_spriteSound.Center(m_rcSound);
        m_spriteMusic.Center(m_rcMusic);
        m_spriteWeb.Center(m_rcWeb);
        m_spritePolicy.Center(m_rcPolicy);
        // Under the panel's middle, beside the close button, so the switches keep their places.
        m_rcHowTo = new Rec2(cx - 128, m_rcAll.Bottom(), 256, BUTTON);
        m_spriteA.Set(m_rcHowTo.CenterX() - 36, m_rcHowTo.CenterY());
        m_spriteB.Set(m_rcHowTo.CenterX() + 36, m_rcHowTo.CenterY());
    }

    public override void OnInit() { }

    public override bool OnUpdate()
    {
        var input = G.m_input;
        if (input.IsClicked(m_rcClose) || input.IsConfirmKey()) { m_game.ClosePopup(false); return false; }
        // A switch is stored at once: a game closed before the next save still remembers it.
        if (input.IsClicked(m_rcSound))
        {
            m_save.m_optionSound = !m_save.m_optionSound;
            m_save.Serialize();
            return false;
        }
        if (input.IsClicked(m_rcMusic))
        {
            m_save.m_optionMusic = !m_save.m_optionMusic;
            m_save.Serialize();
            m_game.UpdateAudio();
            return false;
        }
        if (input.IsClicked(m_rcHowTo)) { m_game.m_card.OpenAll(); return false; }
        if (input.IsClicked(m_rcWeb)) { G.OpenWeb(); return false; }
        if (input.IsClicked(m_rcPolicy)) { G.OpenPrivacy(""); return false; }
        return true;
    }

    public override void OnDraw()
    {
        base.OnDraw();
        var g = m_game;
        g.Draw(m_spriteSound);
        g.Draw(m_spriteMusic);
        g.Draw(m_spriteWeb);
        g.Draw(m_spritePolicy);
        var shown = g.m_shown;
        shown.AddTarget("sound", m_rcSound);
        shown.AddTarget("music", m_rcMusic);
        shown.AddTarget("site", m_rcWeb);
        shown.AddTarget("privacy", m_rcPolicy);
        if (!m_save.m_optionSound) { m_spriteNo.Center(m_rcSound); g.Draw(m_spriteNo); }
        if (!m_save.m_optionMusic) { m_spriteNo.Center(m_rcMusic); g.Draw(m_spriteNo); }
        g.m_spriteButton.Center(m_rcHowTo);
        g.Draw(g.m_spriteButton);
        g.Draw(m_spriteA);
        g.Draw(m_spriteB);
        g.DrawText(HOW_TO_PLAY, m_rcHowTo.CenterX(), m_rcHowTo.Bottom() + 32, LABEL_SCALE, -1, null, 1, KivGame.LabelBox(m_rcHowTo));
        shown.AddTarget("how-to-play", m_rcHowTo);
    }
}
