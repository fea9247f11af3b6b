using System.Diagnostics;

namespace Pitwall.Engine;

/// <summary>Where the frame loop gets its time from: the wall clock in the game, a manual clock in tests.</summary>
public interface IClock
{
    /// <summary>Seconds since some fixed start; never goes backwards.</summary>
    double Now { get; }
}

/// <summary>The monotonic wall clock.</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch m_Watch = Stopwatch.StartNew();

    public double Now => m_Watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told to; frame drivers advance it by a fixed step.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(seconds), "A clock cannot go backwards.");
        Now += seconds;
    }
}
