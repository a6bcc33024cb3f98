/*
 * Drives a VirtualClock by hand through Advance and checks when work bound to it completes. One
 * test steps a Task.Delay frame by frame, the other jumps over several due times at once.
 */
using Foamride.Engine;

namespace Foamride.Engine.Tests.Time;

public class VirtualClockTests
{
    private static readonly DateTimeOffset Start = new(2026, 12, 23, 0, 0, 0, TimeSpan.Zero);

    [Fact]
    public void Delay_CompletesOnTheFrameItFallsDue_AndNotBefore()
    {
        var clock = new VirtualClock(Start);
        var delay = Task.Delay(TimeSpan.FromSeconds(1), clock);
        var frame = 0;
        // The limit of 200 ends the loop if the delay never completes; 1 s in 20 ms steps takes 50
        // frames.
        while (!delay.IsCompleted && frame < 200)
        {
            clock.Advance(TimeSpan.FromMilliseconds(20));
            frame++;
        }
        Assert.Equal(50, frame);
        Assert.Equal(Start.AddSeconds(1), clock.GetUtcNow());
    }

    [Fact]
    public void Timers_FireInDueOrder_EachAtItsOwnTime_AndPeriodicOnesRepeatUntilDisposed()
    {
        var clock = new VirtualClock(Start);
        var fired = new List<string>();
        using var late = clock.CreateTimer(_ => fired.Add($"late at {clock.GetUtcNow():ss.f}"), null, TimeSpan.FromSeconds(0.5), Timeout.InfiniteTimeSpan);
        var periodic = clock.CreateTimer(_ => fired.Add($"tick at {clock.GetUtcNow():ss.f}"), null, TimeSpan.FromSeconds(0.2), TimeSpan.FromSeconds(0.2));

        // This single step passes 0.2, 0.4, 0.5 and 0.6 s, and each callback must read its own due
        // time, not 0.7.
        clock.Advance(TimeSpan.FromSeconds(0.7));
        periodic.Dispose();
        clock.Advance(TimeSpan.FromSeconds(1));

        Assert.Equal(["tick at 00.2", "tick at 00.4", "late at 00.5", "tick at 00.6"], fired);
    }
}
