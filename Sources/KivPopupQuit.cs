namespace Kiv;

/// <summary>
/// "Quit Kiv?", asked when Escape or the pad's back button finds the bare map: its button (or Enter) quits,
/// the close button (or Escape again) stays. Closing the window never asks.
/// </summary>
public class KivPopupQuit : KivPopup
{
    public static string CAPTION => KivText.Get("quit.caption");
    public static string LABEL_QUIT => KivText.Get("quit.button");
    const float LABEL_SCALE = 0.8f;

    public Rec2 m_rcQuit;
    readonly KivSprite m_spriteQuit;

    public KivPopupQuit()
    {
        m_height = 340;
        // The way out of the tower: an open door, as the map's doors are.
        m_spriteQuit = new KivSprite(m_game.m_lib_game_unlocked, 1);
    }

    public override string Name => "quit";
    protected override string CaptionKey => "quit.caption";

    public override void OnResolution()
    {
        base.OnResolution();
        m_rcQuit = new Rec2(m_rcBody.CenterX() - 64, m_rcBody.CenterY() - 100, 128, 128);
        m_spriteQuit.Center(m_rcQuit);
    }

    public override bool OnUpdate()
    {
        var input = G.m_input;
        if (input.IsClicked(m_rcQuit) || input.IsConfirmKey())
        {
            KivSfx.Click();
            G.m_platform.App.Quit();
            return false;
        }
        if (input.IsClicked(m_rcClose))
        {
            KivSfx.Click();
            m_game.ClosePopup(false);
            return false;
        }
        return true;
    }

    public override void OnDraw()
    {
        base.OnDraw();
        var g = m_game;
        g.Draw(m_spriteQuit);
        g.DrawLabel(LABEL_QUIT, null, m_rcQuit, LABEL_SCALE);
        g.m_shown.AddTarget("quit", m_rcQuit);
    }

    /// <summary>
    /// Escape, or the pad's back button: the top popup goes (each popup says how), else a level goes back to
    /// the map, and the bare map gives up a wait at the daily door or asks whether to quit.
    /// </summary>
    public static void Back(KivGame game)
    {
        if (game.HasPopup()) game.GetPopup().OnBack();
        else if (game.m_state == G.STATE_APP_LEVEL) game.ToState(G.STATE_APP_MAP);
        else if (!game.m_map.m_door.Cancel()) game.OpenPopup(game.m_quit);
    }
}
