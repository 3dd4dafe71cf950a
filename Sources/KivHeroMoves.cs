namespace Kiv;

/// <summary>
/// The hero's frames on the way down and at the end of an attempt: he climbs a choice row's ladder, falls
/// through a puzzle's exit, cheers at the chest and sinks to his knees when he fails. Only the frames shown
/// change; every move keeps the rules' timing.
/// </summary>
public static class KivHeroMoves
{
    public const string CLIMB = "climb", FALL = "fall", CHEER = "cheer", DEFEAT = "defeat";

    /// <summary>
    /// The climb's eight frames cover four rungs (24 apart) of descent, 12 units each, so that his hands and
    /// boots stay on the rungs sliding past him whatever the frame rate.
    /// </summary>
    public const int CLIMB_FRAMES = 8;
    public const float CLIMB_CYCLE = 96;

    /// <summary>The cheer's jump takes two thirds of the second before the result; the defeat is down in a third, well inside the zoom's delay.</summary>
    public const int CHEER_FRAMES = 8, DEFEAT_FRAMES = 6;
    const float CHEER_FPS = 12, DEFEAT_FPS = 15;

    public static void AddAnims(KivLibSprite hero)
    {
        // Its frame is set from the descent, never advanced by time.
        hero.AddAnim("hero/climb", CLIMB, CLIMB_FRAMES, 0);
        hero.AddAnim("hero/cheer", CHEER, CHEER_FRAMES, CHEER_FPS, true);
        hero.AddAnim("hero/defeat", DEFEAT, DEFEAT_FRAMES, DEFEAT_FPS, true);
    }

    /// <summary>How he leaves a row downwards: a choice row's ladder is climbed, the way through an exit is a drop.</summary>
    public static string Descent(KivRow row) => row.m_hasChoice ? CLIMB : FALL;

    /// <summary>The climb frame at this many units down the ladder.</summary>
    public static int ClimbFrame(float descent)
    {
        int f = (int)MathF.Floor(descent * CLIMB_FRAMES / CLIMB_CYCLE) % CLIMB_FRAMES;
        return f < 0 ? f + CLIMB_FRAMES : f;
    }

    /// <summary>Run once a frame after the level's rules: sets the climb's frame, and plays the cheer on once he stands.</summary>
    public static void Update(KivLevel lv)
    {
        var hero = lv.m_spriteHero;
        var anim = hero.m_anim;
        if (anim == null) return;
        if (lv.m_timeFloor != 0 && anim.m_name == CLIMB) hero.m_frame = ClimbFrame(lv.m_floorScroll);
        // The success run advances his frames only while he runs.
        else if (lv.IsSuccess() && lv.m_timeSuccess != 0 && anim.m_name == CHEER) hero.UpdateAnim();
    }
}
