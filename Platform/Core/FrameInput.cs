using System.Numerics;

namespace Kiv.Platform;

/// <summary>
/// The pointer, keys and wheel as the game reads them, built once per frame from a raw sample
/// (real devices or a script). Edges (down, up, key presses, wheel turns) last exactly one frame.
/// </summary>
public sealed class FrameInput : IInput
{
    bool m_held, m_wasHeld, m_back, m_present = true;
    Vector2 m_pos;
    int m_windowHeight;
    KeyPresses m_keys;
    float m_wheel;
    PadButton m_padPressed, m_padHeld;
    Vector2 m_stick;
    float m_padScroll;
    readonly List<Touch> m_touches = new();

    public bool MousePresent => m_present;
    public bool TouchSupported { get; set; }
    public bool SimulateMouseWithTouches { get; set; } = true;

    /// <summary>Takes this frame's sample; y is turned to bottom-left origin with the window height.</summary>
    public void Sample(RawInput raw, int windowHeight)
    {
        m_wasHeld = m_held;
        m_held = raw.MouseHeld;
        m_back = raw.BackPressed;
        m_present = raw.MousePresent;
        m_windowHeight = windowHeight;
        m_pos = new Vector2(raw.MouseX, windowHeight - raw.MouseY);
        m_keys = raw.Keys;
        m_wheel = raw.Wheel;
        m_padPressed = raw.PadPressed;
        // A press is held in its own frame, even when the button came up again before the sample.
        m_padHeld = raw.PadHeld | raw.PadPressed;
        m_stick = new Vector2(raw.StickX, raw.StickY);
        m_padScroll = raw.PadScroll;
    }

    /// <summary>Touches for this frame (tests only; desktops report none).</summary>
    public void SetTouches(IEnumerable<Touch> touches)
    {
        m_touches.Clear();
        if (touches != null) m_touches.AddRange(touches);
    }

    public bool GetMouseButtonDown(int button) => button == 0 && m_held && !m_wasHeld;
    public bool GetMouseButton(int button) => button == 0 && m_held;
    public bool GetMouseButtonUp(int button) => button == 0 && !m_held && m_wasHeld;
    public Vector2 MousePosition => m_pos;
    public int TouchCount => m_touches.Count;
    public Touch GetTouch(int index) => m_touches[index];
    public bool BackKeyDown => m_back;
    public bool GetKeyDown(Key key) => m_keys.Contains(key);
    public float MouseWheel => m_wheel;
    public bool AnyKeyDown => m_keys.Count > 0;
    public bool GetPadDown(PadButton button) => (m_padPressed & button) != 0;
    public bool GetPad(PadButton button) => (m_padHeld & button) != 0;
    public Vector2 PadStick => m_stick;
    public float PadScroll => m_padScroll;
}
