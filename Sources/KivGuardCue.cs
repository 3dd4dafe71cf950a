using Kiv.Platform;

namespace Kiv;

/// <summary>
/// The warning before the guards of the hero's puzzle step. Their step comes with the hero's drop down the
/// ladder, while the rows slide up under him, and the rules give both the same 0.6 s. From the choice until
/// the step's first fifth is over, the guards crouch ready and their arrows flash over the cells they step
/// into, and the arrows stay, fading, through the step, so the eye knows where to look. Only the picture
/// changes: the step keeps its time.
/// </summary>
public class KivGuardCue
{
    /// <summary>The part of the step the guard stands still for, turning if he must, as the level draws it.</summary>
    public const float STILL = 0.2f;
    /// <summary>The arrows flash three times a second.</summary>
    const float FLASH_PERIOD = 0.33f, FLASH_GROWTH = 0.15f, FLASH_WHITE = 0.65f;
    // The crouch: 14 % lower, 8 % wider, leaning 12 units the way he faces.
    const float CROUCH_DOWN = 0.14f, CROUCH_WIDE = 0.08f, LEAN = 12;
    const float GUARD_HEIGHT = 200;

    static readonly Color s_flash = new(1, 1, 0.92f, 1);

    readonly KivLevel m_level;
    readonly KivSprite m_crouch;
    float m_timeChoice;

    public KivGuardCue(KivLevel level)
    {
        m_level = level;
        m_crouch = new KivSprite(level.m_game.m_lib_guard_stop);
    }

    /// <summary>The player chose a ladder: the hero's walk to it leads into the guards' step.</summary>
    public void OnChoice() => m_timeChoice = m_level.m_time;

    /// <summary>Whether the guards of the hero's puzzle are about to step: after a choice, until the step's still part ends.</summary>
    public bool IsWarning()
    {
        var lv = m_level;
        if (!lv.IsPlaying() || !lv.m_moving || lv.m_row == null) return false;
        if (lv.m_movingGuards) return lv.m_progress < STILL;
        return lv.m_row.m_hasChoice && lv.m_timeFloor == 0 && lv.m_timeTeleport == 0;
    }

    /// <summary>How strongly the arrows show: fully until the step, then fading out with it.</summary>
    public float ArrowOpacity() => m_level.m_movingGuards ? 1 - G.Clamp(m_level.m_progress) : 1;

    /// <summary>A guard standing ready, his feet where they were, leaning the way he faces.</summary>
    public void DrawCrouched(float x, float top, bool facingLeft)
    {
        float sy = 1 - CROUCH_DOWN, sx = 1 + CROUCH_WIDE;
        m_crouch.m_scaleX = sx;
        m_crouch.m_scaleY = sy;
        m_crouch.Set(x + (facingLeft ? -LEAN : LEAN), top + GUARD_HEIGHT * CROUCH_DOWN, facingLeft);
        m_level.m_game.Draw(m_crouch);
    }

    /// <summary>A guard's arrow: as always while the player thinks, flashing once the step is on its way.</summary>
    public void DrawArrow(KivSprite arrow)
    {
        var g = m_level.m_game;
        if (!m_level.m_moving || !IsWarningOrStepping())
        {
            g.Draw(arrow);
            return;
        }
        float opacity = ArrowOpacity();
        float phase = KivMotion.Pulse(0.5f - 0.5f * MathF.Cos((m_level.m_time - m_timeChoice) * G.RAD_360 / FLASH_PERIOD));
        float scale = 1 + FLASH_GROWTH * phase;
        g.Draw(arrow, -1, null, G.DRAW_STD, opacity, false, scale);
        g.Draw(arrow, -1, s_flash, G.DRAW_COLOR, FLASH_WHITE * phase * opacity, false, scale);
    }

    bool IsWarningOrStepping() => IsWarning() || m_level.m_movingGuards;
}
