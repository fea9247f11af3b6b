/*
 * Lets tests drive code that takes a TimeProvider without waiting on the real clock. Advance moves
 * the wall time and the timestamp together, then asks each timer to run the moments it has
 * reached. Timers read the owner's timestamp both when they are set and when they fire, so the two
 * share one scale of ticks.
 */
namespace Pitwall.Client.Tests.Services;

/// <summary>A clock and timers that move only when a test says so; timers fire on the test's thread.</summary>
public sealed class ManualTimeProvider : TimeProvider
{
    /// <summary>
    /// Also the lock for m_Now and m_Timestamp, so the two are changed together.
    /// </summary>
    private readonly List<ManualTimer> m_Timers = new();
    private DateTimeOffset m_Now = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
    private long m_Timestamp;

    public override DateTimeOffset GetUtcNow()
    {
        lock (m_Timers) return m_Now;
    }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp()
    {
        lock (m_Timers) return m_Timestamp;
    }

    public IReadOnlyList<ManualTimer> Timers
    {
        get
        {
            lock (m_Timers) return m_Timers.ToArray();
        }
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new ManualTimer(this, callback, state);
        timer.Change(dueTime, period);
        lock (m_Timers) m_Timers.Add(timer);
        return timer;
    }

    /// <summary>Moves time on, firing each timer as its moments pass.</summary>
    public void Advance(TimeSpan span)
    {
        lock (m_Timers)
        {
            m_Now += span;
            m_Timestamp += span.Ticks;
        }
        // The clock already stands at the end of the span, and timers run one after another, not
        // merged by moment. Timers is a copy, so a callback may create a timer without breaking
        // this loop; the new one waits for the next Advance.
        foreach (ManualTimer timer in Timers)
            timer.FireDue();
    }

    public sealed class ManualTimer(ManualTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        private long m_NextTicks = -1;
        private long m_PeriodTicks = -1;

        /// <summary>True while the timer is set to fire.</summary>
        public bool Running => Interlocked.Read(ref m_NextTicks) >= 0;

        public TimeSpan Period => TimeSpan.FromTicks(m_PeriodTicks);

        public int Fired { get; private set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            long now = owner.GetTimestamp();
            // A zero due time is due at once but fires only at the next Advance.
            m_NextTicks = dueTime == Timeout.InfiniteTimeSpan ? -1 : now + dueTime.Ticks;
            m_PeriodTicks = period == Timeout.InfiniteTimeSpan ? -1 : period.Ticks;
            return true;
        }

        internal void FireDue()
        {
            while (m_NextTicks >= 0 && m_NextTicks <= owner.GetTimestamp())
            {
                // Set before the callback, so a Change or Dispose inside it stands. With a 10 s
                // period, advancing 35 s fires at 10, 20 and 30 and leaves 40. A zero or infinite
                // period gives one shot.
                m_NextTicks = m_PeriodTicks > 0 ? m_NextTicks + m_PeriodTicks : -1;
                Fired++;
                callback(state);
            }
        }

        public void Dispose() => m_NextTicks = -1;

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
