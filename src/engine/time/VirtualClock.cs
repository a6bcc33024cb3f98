namespace Foamride.Engine;

/// <summary>
/// A wall clock that only moves when told to: the headless runner advances it by one frame's time per
/// frame, so real-time delays (<c>Task.Delay(…, clock)</c>) land on the same frame in every run.
/// Timers fire in due order, each with the clock set to its own due time.
/// </summary>
public sealed class VirtualClock : TimeProvider
{
    private readonly object gate = new();
    private readonly List<VirtualTimer> timers = new();
    private DateTimeOffset now;
    private long ticks;

    public VirtualClock(DateTimeOffset start) => now = start;

    public override DateTimeOffset GetUtcNow()
    {
        lock (gate) return now;
    }

    public override long GetTimestamp()
    {
        lock (gate) return ticks;
    }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new VirtualTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Moves the clock forward, firing every timer that falls due on the way.</summary>
    public void Advance(TimeSpan by)
    {
        if (by < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(by), by, "The clock only moves forward.");
        long target;
        lock (gate) target = ticks + by.Ticks;
        while (true)
        {
            VirtualTimer? due = null;
            lock (gate)
            {
                foreach (var t in timers)
                    if (t.DueTicks <= target && (due is null || t.DueTicks < due.DueTicks)) due = t;
                if (due is null)
                {
                    now += TimeSpan.FromTicks(target - ticks);
                    ticks = target;
                    return;
                }
                now += TimeSpan.FromTicks(due.DueTicks - ticks);
                ticks = due.DueTicks;
                if (due.PeriodTicks > 0) due.DueTicks += due.PeriodTicks;
                else timers.Remove(due);
            }
            due.Fire();
        }
    }

    private sealed class VirtualTimer(VirtualClock clock, TimerCallback callback, object? state) : ITimer
    {
        public long DueTicks;
        public long PeriodTicks;

        public void Fire() => callback(state);

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (clock.gate)
            {
                clock.timers.Remove(this);
                if (dueTime == Timeout.InfiniteTimeSpan) return true;
                DueTicks = clock.ticks + Math.Max(0, dueTime.Ticks);
                PeriodTicks = period == Timeout.InfiniteTimeSpan ? 0 : Math.Max(0, period.Ticks);
                clock.timers.Add(this);
            }
            return true;
        }

        public void Dispose()
        {
            lock (clock.gate) clock.timers.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
