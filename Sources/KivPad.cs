using Kiv.Platform;

namespace Kiv;

/// <summary>
/// The gamepad as the game reads it: the face, shoulder and start buttons stand for the keys they share a
/// meaning with, the D-pad and the left stick move the focus, repeating while held, the east button is back
/// and the right stick or the triggers turn the map like a wheel. Only buttons every pad has are used.
/// </summary>
public sealed class KivPad
{
    /// <summary>A held direction moves again after this long, then at every REPEAT_NEXT.</summary>
    public const float REPEAT_FIRST = 0.4f, REPEAT_NEXT = 0.12f;
    /// <summary>How far the left stick must lean to count as a direction.</summary>
    public const float STICK = 0.5f;
    const float SCROLL_DEAD = 0.2f;
    /// <summary>Wheel notches a second with the right stick or a trigger all the way.</summary>
    public const float SCROLL_NOTCHES = 8;

    /// <summary>The keys the buttons pressed this frame stand for.</summary>
    public KeyPresses m_keys;
    /// <summary>A move of the focus this frame, one step along one axis, y downwards.</summary>
    public int m_dx, m_dy;
    public bool m_back;
    public float m_wheel;
    /// <summary>Something on a pad moved this frame.</summary>
    public bool m_used;

    int m_heldX, m_heldY;
    float m_heldFor, m_nextRepeat;

    public void OnUpdate(IInput dev, float elapsed)
    {
        m_keys.Clear();
        m_dx = m_dy = 0;
        if (dev.GetPadDown(PadButton.South)) m_keys.Add(Key.Enter);
        if (dev.GetPadDown(PadButton.West)) m_keys.Add(Key.H);
        if (dev.GetPadDown(PadButton.Start)) m_keys.Add(Key.P);
        if (dev.GetPadDown(PadButton.LeftShoulder)) m_keys.Add(Key.A);
        if (dev.GetPadDown(PadButton.RightShoulder)) m_keys.Add(Key.B);
        m_back = dev.GetPadDown(PadButton.East);

        int x = 0, y = 0;
        if (dev.GetPad(PadButton.Left)) x--;
        if (dev.GetPad(PadButton.Right)) x++;
        if (dev.GetPad(PadButton.Up)) y--;
        if (dev.GetPad(PadButton.Down)) y++;
        var stick = dev.PadStick;
        if (x == 0 && y == 0 && MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) >= STICK)
        {
            if (MathF.Abs(stick.X) > MathF.Abs(stick.Y)) x = MathF.Sign(stick.X);
            else y = MathF.Sign(stick.Y);
        }
        // A diagonal goes between floors: the map's main way.
        if (y != 0) x = 0;
        // A button let go and pressed again between two samples is a new press all the same.
        bool again = dev.GetPadDown(PadButton.Left | PadButton.Right | PadButton.Up | PadButton.Down);
        if (x != m_heldX || y != m_heldY || again)
        {
            m_heldX = x;
            m_heldY = y;
            m_heldFor = 0;
            m_nextRepeat = REPEAT_FIRST;
            m_dx = x;
            m_dy = y;
        }
        else if (x != 0 || y != 0)
        {
            m_heldFor += elapsed;
            if (m_heldFor >= m_nextRepeat)
            {
                m_dx = x;
                m_dy = y;
                m_nextRepeat += REPEAT_NEXT;
            }
        }

        float scroll = dev.PadScroll;
        if (MathF.Abs(scroll) < SCROLL_DEAD) scroll = 0;
        // Down on the stick is a wheel turned towards the player: the deeper floors.
        m_wheel = -scroll * SCROLL_NOTCHES * elapsed;
        m_used = m_keys.Count > 0 || m_back || m_dx != 0 || m_dy != 0 || scroll != 0
            || dev.GetPadDown(PadButton.North) || dev.GetPadDown(PadButton.Select);
    }
}
