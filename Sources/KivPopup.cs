namespace Kiv;

/// <summary>
/// A framed panel centred in the safe area, with a caption in its head and a close button under its
/// lower right corner. Derived popups add their buttons and contents through the four virtual steps.
/// </summary>
public class KivPopup
{
    public const float WIDTH = 673;
    public const float LEFT = 175.5f;
    public const float HEAD_HEIGHT = 160;
    public const float CLOSE_SIZE = 128;
    /// <summary>How far the body's drawn frame reaches in from its edges (its quads are 32, their outer part clear); texts stay inside it.</summary>
    public const float FRAME = 24;

    public KivSprite m_spriteClose;
    public KivGame m_game;
    public KivMap m_map;
    public KivLevel m_level;
    public KivSave m_save;
    public float m_time;
    public float m_timeState;
    public float m_height;
    public string m_caption;
    public Rec2 m_rcAll;
    public Rec2 m_rcHead;
    public Rec2 m_rcBody;
    public Rec2 m_rcClose;

    public KivPopup()
    {
        m_game = G.m_game;
        m_map = m_game.m_map;
        m_level = m_game.m_level;
        m_save = m_game.m_save;
        m_spriteClose = new KivSprite(m_game.m_lib_game_close, 1);
        m_height = 600;
        m_caption = "";
    }

    /// <summary>Short and stable, for what the frame shows ("message", "setting", "pause", ...).</summary>
    public virtual string Name => "popup";

    /// <summary>The table's key of a caption that stays the same; it is read again at each layout, so a new language shows at once.</summary>
    protected virtual string CaptionKey => null;

    /// <summary>What the button under the lower right corner is called where it does more than close.</summary>
    protected virtual string CloseName => "close";

    /// <summary>The body within its frame.</summary>
    public Rec2 Inside => new(m_rcBody.x + FRAME, m_rcBody.y + FRAME, m_rcBody.width - 2 * FRAME, m_rcBody.height - 2 * FRAME);

    public void SetHeight(float height) => m_height = height;
    public void SetCaption(string caption) => m_caption = caption;

    /// <summary>Every opening starts with a fresh clock and layout.</summary>
    public void Init()
    {
        m_time = 0;
        m_timeState = 0;
        OnResolution();
        OnInit();
    }

    public void UpdateResolution() => OnResolution();

    public void OnTime() => m_time += m_game.m_elapsed;

    public virtual void OnResolution()
    {
        if (CaptionKey != null) m_caption = KivText.Get(CaptionKey);
        var safe = m_game.m_rcSafe;
        float total = m_height + HEAD_HEIGHT;
        float top = safe.y + safe.height / 2 - total / 2;
        m_rcAll = new Rec2(LEFT, top, WIDTH, total);
        m_rcHead = new Rec2(LEFT, top, WIDTH, HEAD_HEIGHT);
        m_rcBody = new Rec2(LEFT, top + HEAD_HEIGHT, WIDTH, m_height);
        // Right edge on the panel's right edge, directly under it.
        m_rcClose = new Rec2(LEFT + WIDTH - CLOSE_SIZE, m_rcAll.Bottom(), CLOSE_SIZE, CLOSE_SIZE);
        m_spriteClose?.Center(m_rcClose);
    }

    public virtual void OnInit() { }

    /// <summary>Escape or the pad's back button with this popup on top: it closes.</summary>
    public virtual void OnBack() => m_game.ClosePopup(false);

    /// <summary>False when this call acted on a click (a close included).</summary>
    public virtual bool OnUpdate() => true;

    public virtual void OnDraw()
    {
        m_game.DrawFrame(m_rcAll, m_caption);
        if (m_spriteClose == null) return;
        m_game.Draw(m_spriteClose);
        m_game.m_shown.AddTarget(CloseName, m_rcClose);
    }
}
