using System.Diagnostics;

namespace Pitwall.LocalBackend;

/// <summary>The server's clock in milliseconds since 1970; tests shift it or run it faster.</summary>
public sealed class ServerClock
{
    private readonly object m_Lock = new();
    private long m_AnchorRealTicks;
    private long m_AnchorServerMs;
    private double m_Rate;

    /// <summary>Starts at the wall clock plus <paramref name="offset"/>, running at <paramref name="rate"/> times real speed.</summary>
    public ServerClock(TimeSpan offset, double rate = 1.0)
    {
        if (rate <= 0) throw new ArgumentOutOfRangeException(nameof(rate));
        m_AnchorRealTicks = Stopwatch.GetTimestamp();
        m_AnchorServerMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + (long)offset.TotalMilliseconds;
        m_Rate = rate;
    }

    /// <summary>Server time now, in milliseconds since 1970 UTC.</summary>
    public long NowMs
    {
        get
        {
            lock (m_Lock) return m_AnchorServerMs + (long)(Stopwatch.GetElapsedTime(m_AnchorRealTicks).TotalMilliseconds * m_Rate);
        }
    }

    /// <summary>How many server milliseconds pass per real millisecond.</summary>
    public double Rate
    {
        get { lock (m_Lock) return m_Rate; }
        set
        {
            if (value <= 0) throw new ArgumentOutOfRangeException(nameof(value));
            lock (m_Lock)
            {
                Reanchor();
                m_Rate = value;
            }
        }
    }

    /// <summary>Moves the clock by <paramref name="delta"/> at once.</summary>
    public void Shift(TimeSpan delta)
    {
        lock (m_Lock)
        {
            Reanchor();
            m_AnchorServerMs += (long)delta.TotalMilliseconds;
        }
    }

    /// <summary>Real time that passes until the server clock reaches <paramref name="serverMs"/>.</summary>
    public TimeSpan RealDelayUntil(long serverMs)
    {
        long remaining = serverMs - NowMs;
        return remaining <= 0 ? TimeSpan.Zero : TimeSpan.FromMilliseconds(remaining / Rate);
    }

    private void Reanchor()
    {
        m_AnchorServerMs += (long)(Stopwatch.GetElapsedTime(m_AnchorRealTicks).TotalMilliseconds * m_Rate);
        m_AnchorRealTicks = Stopwatch.GetTimestamp();
    }
}
