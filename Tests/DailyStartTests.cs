using Xunit;

namespace Kiv.Tests;

/// <summary>
/// Writing the day's levels makes many collections, so the worker waits out the game's first second on the
/// map; a player who asks for the day sooner gets it started at once.
/// </summary>
[Collection("game")]
public class DailyStartTests
{
    public static TheoryData<string, int, bool, int> Cases => new()
    {
        { "the first half second", 30, false, 0 },
        { "past the first second", 70, false, 1 },
        { "a click on the door at once", 2, true, 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheWorkerStartsAfterTheFirstSecondOrOnAClick(string what, int frames, bool click, int starts)
    {
        KivDaily.s_fixedDate = KivDaily.DATE_NONE;
        var h = Progress.Start();
        int started = 0;
        var worker = new TaskCompletionSource<string>();
        h.Game.m_daily = new KivDaily { m_start = (date, keys) => { started++; return worker.Task; } };
        h.Frame();
        if (click) h.Click(h.Game.m_map.m_rcDaily);
        h.Frames(frames);
        Assert.True(starts == started, $"{what}: {started} starts");
        Assert.Equal(click, h.Game.m_map.m_door.m_waiting);
    }

    [Fact]
    public void WaitingForTheLevelsStartsAWorkerThatWasHeldBack()
    {
        KivDaily.s_fixedDate = KivDaily.DATE_NONE;
        var h = Progress.Start();
        h.Frame();
        Assert.Null(h.Game.m_daily.m_task);
        Assert.True(h.Game.m_daily.WaitReady());
        Assert.Equal(KivDaily.Today(), h.Game.m_daily.m_date);
    }
}
