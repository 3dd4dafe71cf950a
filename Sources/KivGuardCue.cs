using Kiv.Platform;

namespace Kiv;

/// <summary>
/// The warning before the guards of the hero's puzzle step. Their step comes with the hero's drop down the
/// ladder, while the rows slide up under him, and the rules give both the same 0.6 s, so the camera cannot
/// wait for the step without the drop changing pace. Instead, from the choice until the hero reaches his
/// ladder the guards crouch ready and their arrows flash over the cells they step into; in the step's still
/// first fifth they lean into it. Only the picture changes: the step keeps its time.
/// </summary>
public class KivGuardCue
{
    /// <summary>The part of the step the guard stands still for, turning if he must, as the level draws it.</summary>
    public const float STILL = 0.2f;
    /// <summary>The arrows flash three times a second, brightened up to 1.8 times and swelling by 15 %.</summary>
    const float FLASH_PERIOD = 0.33f, FLASH_GROWTH = 0.15f, FLASH_LIGHT = 0.8f;
    // The crouch: 14 % lower, 8 % wider, his feet kept on the row.
    const float CROUCH_DOWN = 0.14f, CROUCH_WIDE = 0.08f;
    // The lean: tipped a tenth of a radian and 10 units into the step.
    const float LEAN_ANGLE = 0.1f, LEAN = 10;
    const float GUARD_HEIGHT = 200;

    readonly KivLevel m_level;
    readonly KivSprite m_crouch;
    float m_timeChoice;

    public KivGuardCue(KivLevel level)
    {
        m_level = level;
        m_crouch = new KivSprite(level.m_game.m_lib_guard_stop);
    }

    /// <summary>The hero set off: his walk leads into the guards' step when it ends on a ladder.</summary>
    public void OnChoice() => m_timeChoice = m_level.m_time;

    /// <summary>Whether the hero is on his way to a ladder, the guards of his puzzle about to step.</summary>
    public bool IsWarning()
    {
        var lv = m_level;
        return lv.IsPlaying() && lv.m_moving && !lv.m_movingGuards && lv.m_row != null && lv.m_row.m_hasChoice
            && lv.m_timeFloor == 0 && lv.m_timeTeleport == 0;
    }

    /// <summary>A guard crouched ready, his feet where they were.</summary>
    public void DrawCrouched(float x, float top, bool facingLeft)
    {
        m_crouch.m_angle = 0;
        m_crouch.m_scaleX = 1 + CROUCH_WIDE;
        m_crouch.m_scaleY = 1 - CROUCH_DOWN;
        m_crouch.Set(x, top + GUARD_HEIGHT * CROUCH_DOWN, facingLeft);
        m_level.m_game.Draw(m_crouch);
    }

    /// <summary>A guard in his step's still part, leaning the way he is about to go.</summary>
    public void DrawLeaning(float x, float top, bool facingLeft, bool goingRight)
    {
        float d = goingRight ? 1 : -1;
        m_crouch.m_scaleX = m_crouch.m_scaleY = 1;
        // A negative angle turns him clockwise on the screen: his head goes right.
        m_crouch.m_angle = -d * LEAN_ANGLE;
        m_crouch.Set(x + d * LEAN, top, facingLeft);
        m_level.m_game.Draw(m_crouch);
        m_crouch.m_angle = 0;
    }

    /// <summary>A guard's arrow, as always while the player thinks, flashing once the hero is on his way.</summary>
    public void DrawArrow(KivSprite arrow)
    {
        var g = m_level.m_game;
        if (!IsWarning())
        {
            g.Draw(arrow);
            return;
        }
        float phase = KivMotion.Pulse(0.5f - 0.5f * MathF.Cos((m_level.m_time - m_timeChoice) * G.RAD_360 / FLASH_PERIOD));
        float light = 1 + FLASH_LIGHT * phase;
        g.Draw(arrow, -1, new Color(light, light, light, 1), G.DRAW_STD, 1, false, 1 + FLASH_GROWTH * phase);
    }
}
