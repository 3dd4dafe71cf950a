namespace Kiv;

/// <summary>
/// The player's reduced motion: the picture keeps still where it would zoom, ease, pulse or sway. Only what is
/// drawn asks here; the rules and their timing never do, so a level plays out frame for frame the same.
/// </summary>
public static class KivMotion
{
    public static bool Reduced => G.m_game?.m_save?.m_reducedMotion ?? false;

    /// <summary>A pulse's phase from 0 to 1, held halfway when the motion is reduced.</summary>
    public static float Pulse(float phase) => Reduced ? 0.5f : phase;

    /// <summary>An ease's progress from 0 to 1, cut to its end once it has begun when the motion is reduced.</summary>
    public static float Ease(float progress) => Reduced ? (progress > 0 ? 1 : 0) : progress;
}
