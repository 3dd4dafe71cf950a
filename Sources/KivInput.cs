using Kiv.Platform;

namespace Kiv;

/// <summary>This frame's raw sample of the pointer devices.</summary>
public struct KivSysInput
{
    public int mouse;
    public Touch touch;
    public bool touchDown;

    public readonly int GetController() =>
        IsMouse() ? G.CONTROLLER_MOUSE : IsTouch() ? G.CONTROLLER_TOUCH : G.CONTROLLER_NONE;

    public readonly bool IsMouse() => mouse != G.KEY_NONE;
    public readonly bool IsTouch() => touchDown && touch.type == TouchType.Direct;
}

/// <summary>
/// The one pointer of the game as canvas points and one-frame events: click, swipe, end of a drag, a key,
/// a wheel turn. It also notes whether the pointer rests on something a click would act on, for its shape.
/// </summary>
public sealed class KivInput
{
    public KivGame m_game;
    public KivSysInput m_sys;
    public Vec2 m_vDown;
    public Vec2 m_vMove;
    public Vec2 m_vUp;
    public bool m_pushed;
    public bool m_clicked;
    public float m_swipe;
    public bool m_swipeDone;
    public float m_verticalLength;
    public bool m_verticalLengthDone;
    public float m_wheel;
    // The keys of this frame; a popup opening or closing takes them, so one press acts once.
    public bool m_keys;
    public Vec2 m_vPointer;
    public bool m_hover;
    public bool m_hoverBlocked;
    /// <summary>Keys the focus used this frame: nothing else acts on them.</summary>
    public KeyPresses m_taken;
    /// <summary>The pad, and the keys its buttons stand for this frame.</summary>
    public readonly KivPad m_pad = new();
    /// <summary>The pad was used after the keyboard: prompts name its buttons.</summary>
    public bool m_padLast;

    public KivInput(KivGame game)
    {
        m_game = game;
        Reset();
    }

    static IInput Dev => G.m_platform.Input;

    public void Reset()
    {
        m_vDown = m_vMove = m_vUp = Vec2.Zero;
        m_pushed = false;
        m_clicked = false;
        m_swipe = -1;
        m_swipeDone = false;
        m_keys = false;
        m_wheel = 0;
        m_hover = false;
        m_hoverBlocked = false;
    }

    public bool IsClicked() => m_clicked;

    /// <summary>
    /// A click on rc. Every button asks each frame it can be pressed, which is how the pointer learns where
    /// the hand shows. A rc that is not clickable (a disabled button, a band covering others) shows no hand
    /// and hides those asked after it under the pointer.
    /// </summary>
    public bool IsClicked(Rec2 rc, bool clickable = true)
    {
        if (!m_hoverBlocked && rc.Contains(m_vPointer))
        {
            if (clickable) m_hover = true;
            else m_hoverBlocked = true;
        }
        return m_clicked && rc.Contains(m_vDown) && rc.Contains(m_vUp);
    }

    public bool IsKey(Key key) => m_keys && (Dev.GetKeyDown(key) || m_pad.m_keys.Contains(key)) && !m_taken.Contains(key);

    /// <summary>A key the focus acts on: it is the focus's alone for the rest of the frame.</summary>
    public void Take(Key key) => m_taken.Add(key);

    /// <summary>A click at p in this frame, as if the pointer had pressed and let go there: the focus acts through it.</summary>
    public void Inject(Vec2 p)
    {
        m_vDown = m_vMove = m_vUp = p;
        m_pushed = false;
        m_swipe = -1;
        m_clicked = true;
    }
    public bool IsKey(Key a, Key b) => IsKey(a) || IsKey(b);
    public bool IsKey(Key a, Key b, Key c) => IsKey(a) || IsKey(b) || IsKey(c);

    /// <summary>Enter or Space: a popup's main action, always one that costs nothing.</summary>
    public bool IsConfirmKey() => IsKey(Key.Enter, Key.Space);

    /// <summary>Wheel notches of this frame; negative is the wheel turned towards the player.</summary>
    public float GetWheel() => m_wheel;

    /// <summary>Whether the pointer rests on something a click would act on, as asked so far this frame.</summary>
    public bool IsHover() => m_hover;

    public bool IsSwipe(float angle, float maxDA)
    {
        if (m_swipe == -1) return false;
        float d = angle * G.RAD_TO_DEG - m_swipe * G.RAD_TO_DEG;
        d -= 360 * MathF.Floor(d / 360);
        d = G.Clamp(d, 0, 360);
        if (d > 180) d -= 360;
        d *= G.DEG_TO_RAD;
        return MathF.Abs(d) < maxDA;
    }

    public void ResetVerticalLength()
    {
        m_verticalLengthDone = false;
        m_verticalLength = 0;
    }

    public bool IsVerticalLengthDone() => m_verticalLengthDone;
    public float GetVerticalLength() => m_verticalLength;

    public void SetController(int controller)
    {
        if (controller == G.CONTROLLER_NONE || controller == G.m_controller) return;
        G.m_controller = controller;
        Reset();
        ResetVerticalLength();
    }

    public int GetMouseState(int index)
    {
        if (!G.m_mouseCaps) return G.KEY_NONE;
        if (Dev.GetMouseButtonDown(index)) return G.KEY_DOWN;
        if (Dev.GetMouseButtonUp(index)) return G.KEY_UP;
        if (Dev.GetMouseButton(index)) return G.KEY_PUSH;
        return G.KEY_NONE;
    }

    public void OnUpdate()
    {
        var dev = Dev;
        m_hover = false;
        m_hoverBlocked = false;
        m_vPointer = new Vec2(-KivMap.OFF, -KivMap.OFF);
        m_taken.Clear();
        m_pad.OnUpdate(dev, m_game.m_elapsed);
        if (dev.AnyKeyDown) m_padLast = false;
        if (m_pad.m_used) m_padLast = true;
        if (dev.BackKeyDown || m_pad.m_back)
        {
            KivPopupQuit.Back(m_game);
            return;
        }

        UpdatePointer(dev);
        // After the pointer, whose press starts by clearing the events.
        m_keys = true;
        m_wheel = dev.MouseWheel + m_pad.m_wheel;
    }

    void UpdatePointer(IInput dev)
    {
        m_sys.mouse = GetMouseState(0);
        m_sys.touchDown = G.m_touchCaps && dev.TouchCount > 0;
        if (m_sys.touchDown) m_sys.touch = dev.GetTouch(0);
        SetController(m_sys.GetController());

        if (G.m_controller == G.CONTROLLER_TOUCH)
        {
            if (dev.TouchCount != 1) return; // a second finger freezes the press
            var t = dev.GetTouch(0);
            var p = m_game.WindowToGameCoords(t.position.X, t.position.Y);
            switch (t.phase)
            {
                case TouchPhase.Began: Begin(p); break;
                case TouchPhase.Moved: Follow(p); break;
                case TouchPhase.Stationary: if (!m_pushed) Reset(); break;
                case TouchPhase.Ended: End(p); break;
                case TouchPhase.Canceled: Reset(); break;
            }
        }
        else if (G.m_controller == G.CONTROLLER_MOUSE)
        {
            var mp = dev.MousePosition;
            var p = m_game.WindowToGameCoords(mp.X, mp.Y);
            if (dev.GetMouseButtonDown(0)) Begin(p);
            else if (dev.GetMouseButton(0)) Follow(p);
            else if (dev.GetMouseButtonUp(0)) End(p);
            m_vPointer = p;
        }
    }

    void Begin(Vec2 p)
    {
        Reset();
        ResetVerticalLength();
        m_vDown = p;
        m_pushed = true;
    }

    void Follow(Vec2 p)
    {
        if (!m_pushed) { Reset(); return; }
        m_vMove = p;
        m_verticalLength = p.y - m_vDown.y;
        if (!m_swipeDone && m_vDown.GetDistance(p) > G.SWIPE_DISTANCE) DetectSwipe(m_vDown, m_vMove);
    }

    void End(Vec2 p)
    {
        if (!m_pushed) { Reset(); return; }
        m_verticalLengthDone = true;
        m_verticalLength = p.y - m_vDown.y;
        if (m_swipeDone) { Reset(); return; }
        m_vMove = m_vUp = p;
        m_pushed = false;
        m_clicked = true;
        if (m_vDown.GetDistance(p) > G.SWIPE_DISTANCE) DetectSwipe(m_vDown, m_vUp);
    }

    void DetectSwipe(Vec2 a, Vec2 b)
    {
        m_swipeDone = true;
        m_swipe = G.Angle(a.x, a.y, b.x, b.y);
    }

    public void OnRelease()
    {
        m_keys = false;
        m_wheel = 0;
        if (m_verticalLengthDone)
        {
            m_verticalLengthDone = false;
            m_verticalLength = 0;
        }
        if (m_clicked) { Reset(); return; }
        if (m_swipe != -1) m_swipe = -1;
    }
}
