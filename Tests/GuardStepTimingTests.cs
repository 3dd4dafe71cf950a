using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Kiv.Platform;

namespace Kiv.Tests;

/// <summary>
/// The guards' warning and every other motion are pictures only: a level with guards plays out the same,
/// frame for frame, as it did before they were drawn, and the same again with the motion reduced.
/// </summary>
[Collection("game")]
public class GuardStepTimingTests
{
    /// <summary>Every frame's rules: the state, the hero's row and place, each guard's column and facing, the stars.</summary>
    static string Trace(int level, string choices, bool reduced)
    {
        var f = new LevelFixture();
        f.Game.m_save.m_reducedMotion = reduced;
        f.Game.LoadLevel(level - 1);
        var lv = f.Level;
        var sb = new StringBuilder();
        int next = 0;
        for (int frame = 0; frame < 4000 && !f.Game.HasPopup(); frame++)
        {
            if (lv.IsInputReady() && lv.m_row.m_hasChoice && next < choices.Length)
                f.H.Backend.Keys.Add(choices[next++] == 'A' ? Key.A : Key.B);
            f.H.Frame();
            sb.Append(lv.m_state).Append(' ').Append(lv.m_row.m_index).Append(' ')
                .Append(lv.m_posHero.ToString("R", CultureInfo.InvariantCulture)).Append(' ')
                .Append(lv.m_moving ? 'm' : '-').Append(lv.m_movingGuards ? 'g' : '-').Append(' ')
                .Append(lv.GetStarCount());
            foreach (var puzzle in lv.m_puzzles)
                foreach (var guard in puzzle.m_guards)
                    sb.Append(' ').Append(guard.m_dc).Append(guard.m_flag ? 'r' : 'l');
            sb.Append('\n');
        }
        Assert.True(lv.IsSuccess(), $"level {level} not won by {choices}");
        return Convert.ToHexString(SHA256.HashData(Encoding.ASCII.GetBytes(sb.ToString())))[..16];
    }

    // The level, the choices that win it with every star, and the trace's digest as the game played it before
    // its motions were drawn: guards (13), guard slabs (16), tunnels with guards (22).
    public static TheoryData<int, string, string> Levels => new()
    {
        { 13, "ABABABAAB", "B6E7890D4DB7E290" },
        { 16, "AAAAABAAB", "288A0C8FF2337B1F" },
        { 22, "BAABAABBBA", "C5CF91AF3D662011" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void ALevelWithGuardsKeepsItsRulesFrameForFrame(int level, string choices, string digest)
    {
        string moving = Trace(level, choices, false);
        Assert.Equal(digest, moving);
        Assert.Equal(moving, Trace(level, choices, true));
    }
}
