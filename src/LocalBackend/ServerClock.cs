using System.Diagnostics;

namespace Pitwall.LocalBackend;

/// <summary>The server's clock in milliseconds since 1970; tests shift it or run it faster.</summary>
public sealed class ServerClock
{
    /// <summary>Where the clock stood at a real moment and how fast it runs from there; replaced whole, never changed.</summary>
    private sealed record Anchor(long RealTicks, long ServerMs, double Rate)
    {
        public long Now => ServerMs + (long)(Stopwatch.GetElapsedTime(RealTicks).TotalMilliseconds * Rate);
    }

    private readonly object m_Lock = new();
    // Read on every call without the lock: a reader sees one anchor or the next, whole. Changes take the lock.
    private volatile Anchor m_Anchor;

    /// <summary>Starts at the wall clock plus <paramref name="offset"/>, running at <paramref name="rate"/> times real speed.</summary>
    public ServerClock(TimeSpan offset, double rate = 1.0)
    {
        if (rate <= 0) throw new ArgumentOutOfRangeException(nameof(rate));
        m_Anchor = new Anchor(Stopwatch.GetTimestamp(), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + (long)offset.TotalMilliseconds, rate);
    }

    /// <summary>Server time now, in milliseconds since 1970 UTC.</summary>
    public long NowMs => m_Anchor.Now;

    /// <summary>How many server milliseconds pass per real millisecond.</summary>
    public double Rate
    {
        get => m_Anchor.Rate;
        set
        {
            if (value <= 0) throw new ArgumentOutOfRangeException(nameof(value));
            lock (m_Lock) m_Anchor = Reanchor(0) with { Rate = value };
        }
    }

    /// <summary>Moves the clock by <paramref name="delta"/> at once.</summary>
    public void Shift(TimeSpan delta)
    {
        lock (m_Lock) m_Anchor = Reanchor((long)delta.TotalMilliseconds);
    }

    /// <summary>Real time that passes until the server clock reaches <paramref name="serverMs"/>.</summary>
    public TimeSpan RealDelayUntil(long serverMs)
    {
        Anchor anchor = m_Anchor;
        long remaining = serverMs - anchor.Now;
        return remaining <= 0 ? TimeSpan.Zero : TimeSpan.FromMilliseconds(remaining / anchor.Rate);
    }

    // The clock as it stands now, moved by deltaMs, as a new anchor at this real moment.
    private Anchor Reanchor(long deltaMs)
    {
        Anchor old = m_Anchor;
        long ticks = Stopwatch.GetTimestamp();
        long server = old.ServerMs + (long)(Stopwatch.GetElapsedTime(old.RealTicks, ticks).TotalMilliseconds * old.Rate);
        return new Anchor(ticks, server + deltaMs, old.Rate);
    }
}
