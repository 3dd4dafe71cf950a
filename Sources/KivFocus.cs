using Kiv.Platform;

namespace Kiv;

/// <summary>
/// The keys' and the pad's way round the screen. Its targets are what the last frame showed as clickable (the
/// top popup's alone when one is open), and on the map every open level, drawn or scrolled away. Arrows move to
/// the nearest target that way, Tab and Shift+Tab in reading order, and Enter or Space act on it by a click at
/// its centre, so that every button answers it exactly as it answers the mouse. The first key brings the focus
/// up and a moving mouse puts it away; while it is away Enter and Space keep their own meanings.
/// </summary>
public sealed class KivFocus
{
    const int MAX = 96;
    const int DEPTHS = 8;
    // Centres closer than this in height read as one row.
    const float ROW = 48;
    // Targets that touch or overlap this much still lie beyond one another.
    const float EDGE = 8;
    // On the map a focused door keeps its stars in view above it, the unlock button its label below.
    const float ROOM_ABOVE = 100, ROOM_BELOW = 100;
    // A label that starts this close under a target belongs to it, and the ring goes round both.
    const float LABEL_GAP = 48, LABEL_SIDE = 40;
    const float RING = 6, RING_SWELL = 5, RING_DARK = 18, RING_GOLD = 10;

    static readonly Color s_gold = new(0.86f, 0.68f, 0.32f, 1);
    static readonly Color s_dark = new(0.08f, 0.05f, 0.03f, 0.85f);
    // What each screen starts on: the popups on what their Enter does today, a level on ladder A.
    static readonly string[] s_popupFirst = { "next", "play", "restart", "quit", "home", "close" };
    static readonly string[] s_levelFirst = { "choice-a", "choice-b", "menu" };
    const string UNLOCK = "unlock", LEVEL = "level-";

    public readonly KivGame m_game;
    /// <summary>The ring shows and Enter acts on it.</summary>
    public bool m_visible;
    /// <summary>The target chosen on this screen or popup; null for the one it starts on.</summary>
    public string m_name;

    readonly string[] m_names = new string[MAX];
    readonly Rec2[] m_rects = new Rec2[MAX];
    readonly int[] m_order = new int[MAX];
    readonly bool[] m_adjusts = new bool[MAX];
    // A slider's or a choice's key this frame, for its popup to read: which target, and which way (0: Enter).
    string m_adjusted;
    int m_adjustDx;
    bool m_adjustPressed;
    int m_count;

    // The screen and popup the focus was last on, and what was chosen under each popup, to come back to.
    int m_depth, m_state = -1, m_opened = -1;
    readonly string[] m_saved = new string[DEPTHS];
    System.Numerics.Vector2 m_mouse;
    bool m_mouseKnown;
    bool m_scrollKey;
    // The screen and popup the last frame drew, whose targets the focus reads.
    int m_drawnDepth = -1, m_drawnOpened = -1, m_drawnState = -1;

    public KivFocus(KivGame game) => m_game = game;

    KivMap Map => m_game.m_map;
    bool OnMap => !m_game.HasPopup() && m_game.m_state == G.STATE_APP_MAP;
    bool InLevel => !m_game.HasPopup() && m_game.m_state == G.STATE_APP_LEVEL;

    // ---- The frame -------------------------------------------------------------------------------

    /// <summary>After the input and before the screens: the focus keys move it or act through a click.</summary>
    public void OnUpdate()
    {
        var input = G.m_input;
        var dev = G.m_platform.Input;
        m_adjusted = null;
        FollowLayer();
        var mouse = dev.MousePosition;
        if ((m_mouseKnown && mouse != m_mouse) || dev.GetMouseButtonDown(0) || dev.TouchCount > 0) m_visible = false;
        m_mouse = mouse;
        m_mouseKnown = true;

        bool map = OnMap, level = InLevel;
        int dx = input.m_pad.m_dx, dy = input.m_pad.m_dy;
        // In a level Left and Right pick ladders: there the keys move the focus by Tab alone.
        if (!level)
        {
            if (input.IsKey(Key.Left)) dx = -1;
            if (input.IsKey(Key.Right)) dx = 1;
            // On the map, with the focus away, Up and Down scroll as they always have.
            if (!map || m_visible)
            {
                if (input.IsKey(Key.Up)) dy = -1;
                if (input.IsKey(Key.Down)) dy = 1;
            }
        }
        bool tab = input.IsKey(Key.Tab), backTab = input.IsKey(Key.BackTab);
        bool act = input.IsKey(Key.Enter, Key.Space);
        m_scrollKey = map && (input.IsKey(Key.PageUp, Key.PageDown) || input.IsKey(Key.Home, Key.End)
            || (!m_visible && input.IsKey(Key.Up, Key.Down)));
        if (dx == 0 && dy == 0 && !tab && !backTab && !act && !m_scrollKey) return;
        // A popup opened or closed since the last frame was drawn: its targets are not known yet.
        if (m_drawnDepth != m_depth || m_drawnOpened != m_opened || m_drawnState != m_state) return;
        Collect();
        if (m_count == 0) return;
        // The scroll goes on as it always has; the focus follows once it knows where the scroll ends.
        if (m_scrollKey) return;

        if (!m_visible)
        {
            // Enter and Space keep a popup's meaning while the focus is away; elsewhere they bring it up.
            if (act && !map && !level) return;
            m_visible = true;
            TakeKeys(input, level);
            if (map) KeepInView();
            return;
        }
        TakeKeys(input, level);
        int i = Current();
        if (i >= 0 && m_adjusts[i] && (act || (dx != 0 && dy == 0 && !tab && !backTab)))
        {
            m_adjusted = m_names[i];
            m_adjustDx = act ? 0 : dx;
            m_adjustPressed = act;
            return;
        }
        if (act)
        {
            Act();
            return;
        }
        int j = tab ? Step(i, 1) : backTab ? Step(i, -1) : Nearest(i, dx, dy);
        if (j >= 0) Choose(m_names[j]);
        if (map) KeepInView();
    }

    /// <summary>After the screens: a page key, Home or End took the map elsewhere, and the focus goes with it.</summary>
    public void AfterUpdate()
    {
        if (!m_scrollKey) return;
        m_scrollKey = false;
        if (!OnMap) return;
        m_visible = true;
        Collect();
        float shift = Map.ScrollDestination - Map.m_offset;
        int i = Current();
        if (i >= 0 && Visible(i, shift)) return;
        // The focus keeps its place on the screen: a page down takes it a floor down with the doors.
        var from = i >= 0 ? m_rects[i].Center() : new Vec2(m_game.m_rcGame.CenterX(), Map.m_rcHeader.height);
        int best = -1;
        float bestScore = float.MaxValue;
        for (int j = 0; j < m_count; j++)
        {
            if (!Visible(j, shift)) continue;
            var r = At(j, shift);
            // A door or the unlock button, where the scroll went, before the header's labels and the gear.
            float score = from.GetDistance(r.Center()) + (Scrolls(m_names[j]) ? 0 : 100000);
            if (score < bestScore) { bestScore = score; best = j; }
        }
        if (best >= 0) Choose(m_names[best]);
    }

    /// <summary>Last in the frame, over everything: the ring round the focused target and its label.</summary>
    public void Draw()
    {
        var shown = m_game.m_shown;
        shown.m_focus = -1;
        FollowLayer();
        m_drawnDepth = m_depth;
        m_drawnOpened = m_opened;
        m_drawnState = m_state;
        if (!m_visible) return;
        Collect();
        int i = Current();
        if (i < 0) return;
        var rc = m_rects[i];
        // A door scrolled under the header or off the canvas shows its ring once the scroll brings it back.
        if (OnMap && !Visible(i, 0)) return;
        int item = Shown(m_names[i]);
        if (item < 0) return;
        shown.m_focus = item;
        DrawRing(WithLabel(rc));
    }

    /// <summary>Whether Left or Right went to the focused slider or choice of that name this frame, and which way.</summary>
    public bool Adjusted(string name, out int dx)
    {
        dx = m_adjustDx;
        return m_adjusted == name && !m_adjustPressed;
    }

    /// <summary>Whether Enter or Space went to the focused slider or choice of that name this frame.</summary>
    public bool Pressed(string name) => m_adjusted == name && m_adjustPressed;

    // ---- Targets ---------------------------------------------------------------------------------

    /// <summary>The targets of the top layer that act now; on the map the open levels come from its layout.</summary>
    void Collect()
    {
        m_count = 0;
        var shown = m_game.m_shown;
        var items = shown.m_items;
        bool map = OnMap;
        for (int k = shown.m_layerStart; k < items.Count; k++)
        {
            var it = items[k];
            if (it.m_target == null || it.m_off) continue;
            if (map && IsLevel(it.m_target)) continue;
            // The unlock button scrolls with the floors: where it is now, not where it was drawn.
            Add(it.m_target, map && it.m_target == UNLOCK ? Map.m_rcLocker : it.m_rc, it.m_adjust);
        }
        if (!map) return;
        for (int l = 0; l < G.LEVEL_COUNT; l++)
            if (Map.IsLevelPlayable(l)) Add(KivShown.LevelName(l), Map.m_rcLevels[l]);
    }

    void Add(string name, Rec2 rc, bool adjust = false)
    {
        if (m_count >= MAX) return;
        m_names[m_count] = name;
        m_rects[m_count] = rc;
        m_adjusts[m_count] = adjust;
        m_count++;
    }

    static bool IsLevel(string name) => name.StartsWith(LEVEL, StringComparison.Ordinal);
    static bool Scrolls(string name) => IsLevel(name) || name == UNLOCK;

    int IndexOf(string name)
    {
        if (name == null) return -1;
        for (int i = 0; i < m_count; i++)
            if (m_names[i] == name) return i;
        return -1;
    }

    /// <summary>The shown item of that name in the top layer, for what the frame prints.</summary>
    int Shown(string name)
    {
        var shown = m_game.m_shown;
        for (int k = shown.m_layerStart; k < shown.m_items.Count; k++)
            if (shown.m_items[k].m_target == name) return k;
        return -1;
    }

    /// <summary>
    /// The focused target among those that act now. In a level a ladder button that hides while the hero walks
    /// keeps the focus for when it comes back; anywhere else a target gone gives way to the one the screen starts on.
    /// </summary>
    int Current()
    {
        int i = IndexOf(m_name);
        if (i >= 0) return i;
        if (m_name != null && InLevel) return -1;
        return IndexOf(First());
    }

    string First()
    {
        if (OnMap) return NextLevel();
        var list = InLevel ? s_levelFirst : s_popupFirst;
        foreach (var n in list)
            if (IndexOf(n) >= 0) return n;
        return m_count > 0 ? m_names[0] : null;
    }

    /// <summary>The level to play next: the first open one without every star, else the last open one.</summary>
    string NextLevel()
    {
        int last = -1;
        for (int l = 0; l < G.LEVEL_COUNT; l++)
        {
            if (!Map.IsLevelPlayable(l)) continue;
            last = l;
            if (m_game.m_save.m_stars[l] < G.STAR_COUNTPERLEVEL) return KivShown.LevelName(l);
        }
        return last >= 0 ? KivShown.LevelName(last) : null;
    }

    void Choose(string name)
    {
        m_name = name;
        if (m_depth < DEPTHS) m_saved[m_depth] = name;
    }

    /// <summary>A popup opened starts on its own first target; one closed gives the focus back to where it was below.</summary>
    void FollowLayer()
    {
        int depth = m_game.m_popups.Count, opened = m_game.m_popupsOpened, state = m_game.m_state;
        if (depth == m_depth && opened == m_opened && state == m_state) return;
        if (opened != m_opened || depth > m_depth) m_name = null;
        else if (depth < m_depth) m_name = depth < DEPTHS ? m_saved[depth] : null;
        if (state != m_state && depth == 0) m_name = null;
        m_depth = depth;
        m_opened = opened;
        m_state = state;
        if (depth < DEPTHS) m_saved[depth] = m_name;
    }

    // ---- Moves -----------------------------------------------------------------------------------

    void TakeKeys(KivInput input, bool level)
    {
        input.Take(Key.Enter);
        input.Take(Key.Space);
        input.Take(Key.Tab);
        input.Take(Key.BackTab);
        if (level) return;
        input.Take(Key.Left);
        input.Take(Key.Right);
        input.Take(Key.Up);
        input.Take(Key.Down);
    }

    /// <summary>A click at the target's centre, this frame; on the map once the scroll has settled there.</summary>
    void Act()
    {
        int i = Current();
        if (i < 0) return;
        if (OnMap && Scrolls(m_names[i]))
        {
            Map.SettleScroll();
            Collect();
            i = Current();
            if (i < 0) return;
            // A door the wheel took away first comes back into view; the next press opens it.
            if (!Visible(i, 0))
            {
                KeepInView();
                return;
            }
        }
        G.m_input.Inject(m_rects[i].Center());
    }

    /// <summary>Tab's order: rows from the top, left to right in a row.</summary>
    int Step(int from, int dir)
    {
        for (int k = 0; k < m_count; k++) m_order[k] = k;
        for (int k = 1; k < m_count; k++)
        {
            int v = m_order[k], j = k - 1;
            while (j >= 0 && Before(v, m_order[j]))
            {
                m_order[j + 1] = m_order[j];
                j--;
            }
            m_order[j + 1] = v;
        }
        if (from < 0) return m_order[dir > 0 ? 0 : m_count - 1];
        int at = 0;
        while (m_order[at] != from) at++;
        return m_order[(at + dir + m_count) % m_count];
    }

    bool Before(int a, int b)
    {
        float ay = m_rects[a].CenterY(), by = m_rects[b].CenterY();
        if (MathF.Abs(ay - by) > ROW) return ay < by;
        return m_rects[a].CenterX() < m_rects[b].CenterX();
    }

    /// <summary>
    /// The nearest target lying wholly beyond this one's edge that way, a step aside weighing twice a step along,
    /// so that Up from a door near the top goes to the floor above before the daily door beside it.
    /// </summary>
    int Nearest(int from, int dx, int dy)
    {
        if (from < 0) return IndexOf(First());
        var a = m_rects[from];
        var c = a.Center();
        int best = -1;
        float bestScore = float.MaxValue;
        for (int j = 0; j < m_count; j++)
        {
            if (j == from) continue;
            var b = m_rects[j];
            float along = dx > 0 ? b.x - a.Right() : dx < 0 ? a.x - b.Right() : dy > 0 ? b.y - a.Bottom() : a.y - b.Bottom();
            if (along < -EDGE) continue;
            var p = b.Center();
            float aside = MathF.Abs((p.x - c.x) * dy - (p.y - c.y) * dx);
            float score = MathF.Max(along, 0) + 2 * aside;
            if (score < bestScore) { bestScore = score; best = j; }
        }
        return best;
    }

    // ---- The map's view --------------------------------------------------------------------------

    /// <summary>Target i as it will stand once the map has scrolled by shift.</summary>
    Rec2 At(int i, float shift)
    {
        var r = m_rects[i];
        if (Scrolls(m_names[i])) r.y -= shift;
        return r;
    }

    /// <summary>Between the header and the canvas's bottom, where a click reaches it.</summary>
    bool InView(Rec2 r) => r.y >= Map.m_rcHeader.height && r.Bottom() <= m_game.m_rcGame.height;

    /// <summary>Whether target i, once the map has scrolled by shift, can be clicked; the header's and the gear's always can.</summary>
    bool Visible(int i, float shift) => !Scrolls(m_names[i]) || InView(At(i, shift));

    /// <summary>Scrolls the map, eased as the wheel does, until the focused door or button stands clear of the header and the bottom.</summary>
    void KeepInView()
    {
        int i = Current();
        if (i < 0 || !Scrolls(m_names[i])) return;
        float dest = Map.ScrollDestination;
        var r = At(i, dest - Map.m_offset);
        float top = Map.m_rcHeader.height + ROOM_ABOVE, bottom = m_game.m_rcGame.height - ROOM_BELOW;
        float to = dest;
        if (r.y < top) to = dest - (top - r.y);
        else if (r.Bottom() > bottom) to = dest + (r.Bottom() - bottom);
        if (to != dest) Map.ScrollTo(to);
    }

    // ---- The ring --------------------------------------------------------------------------------

    /// <summary>The target with the label written under it, so that the ring goes round the words and never over them.</summary>
    Rec2 WithLabel(Rec2 rc)
    {
        var shown = m_game.m_shown;
        var items = shown.m_items;
        for (int k = shown.m_layerStart; k < items.Count; k++)
        {
            var it = items[k];
            if (it.m_target != null) continue;
            var t = it.m_rc;
            float cx = t.CenterX();
            if (t.y < rc.Bottom() - 2 || t.y > rc.Bottom() + LABEL_GAP || cx < rc.x - LABEL_SIDE || cx > rc.Right() + LABEL_SIDE) continue;
            float left = MathF.Min(rc.x, t.x), right = MathF.Max(rc.Right(), t.Right());
            rc = new Rec2(left, rc.y, right - left, MathF.Max(rc.Bottom(), t.Bottom()) - rc.y);
        }
        return rc;
    }

    /// <summary>A dark band with a gold line inside it, swelling a little and brightening once a second or so.</summary>
    void DrawRing(Rec2 rc)
    {
        float p = KivMotion.Pulse(0.5f - 0.5f * MathF.Cos(m_game.m_time * 1.6f * G.PI));
        float m = RING + RING_SWELL * p;
        var outer = new Rec2(rc.x - m - RING_DARK, rc.y - m - RING_DARK, rc.width + 2 * (m + RING_DARK), rc.height + 2 * (m + RING_DARK));
        Border(s_dark, outer, RING_DARK, 1);
        float g = (RING_DARK - RING_GOLD) / 2;
        var gold = new Rec2(outer.x + g, outer.y + g, outer.width - 2 * g, outer.height - 2 * g);
        Border(s_gold, gold, RING_GOLD, 0.75f + 0.25f * p);
    }

    void Border(Color color, Rec2 r, float t, float opacity)
    {
        var g = m_game;
        g.DrawRect(color, new Rec2(r.x, r.y, r.width, t), opacity);
        g.DrawRect(color, new Rec2(r.x, r.Bottom() - t, r.width, t), opacity);
        g.DrawRect(color, new Rec2(r.x, r.y + t, t, r.height - 2 * t), opacity);
        g.DrawRect(color, new Rec2(r.Right() - t, r.y + t, t, r.height - 2 * t), opacity);
    }
}
