namespace Pitwall.Client.Common;

/// <summary>
/// The game's seedable pseudo-random generator (SplitMix64). One seed always gives the same sequence,
/// on every machine and run; torn updates from stray threads cannot wedge it.
/// </summary>
public sealed class RandomGenerator
{
    private const ulong GOLDEN_GAMMA = 0x9E3779B97F4A7C15UL;

    private ulong m_State;

    public RandomGenerator(int seed)
    {
        SetSeed(seed);
    }

    /// <summary>Seeded afresh from the system; two generators made in the same instant still differ.</summary>
    public RandomGenerator()
    {
        m_State = unchecked((ulong)Random.Shared.NextInt64() ^ (ulong)DateTime.UtcNow.Ticks);
    }

    public void SetSeed(int seed) => m_State = unchecked((ulong)(long)seed * GOLDEN_GAMMA + 0x2545F4914F6CDD1DUL);

    public ulong NextUInt64()
    {
        ulong z = unchecked(m_State += GOLDEN_GAMMA);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        return z ^ (z >> 31);
    }

    /// <summary>An integer in [0, int.MaxValue).</summary>
    public int Next() => Next(0, int.MaxValue);

    /// <summary>An integer in [0, maxExclusive); 0 when maxExclusive is 0 or less.</summary>
    public int Next(int maxExclusive) => maxExclusive <= 0 ? 0 : Next(0, maxExclusive);

    /// <summary>An integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public int Next(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
            return minInclusive;
        return (int)NextInRange(minInclusive, maxExclusive);
    }

    /// <summary>An integer in [minInclusive, maxExclusive) over 64-bit bounds, so inclusive int ranges cannot overflow.</summary>
    public long NextInRange(long minInclusive, long maxExclusive)
    {
        if (maxExclusive <= minInclusive)
            return minInclusive;
        ulong range = (ulong)(maxExclusive - minInclusive);
        ulong high = Math.BigMul(NextUInt64(), range, out _);
        return minInclusive + (long)high;
    }

    /// <summary>A double in [0, 1).</summary>
    public double NextDouble() => (NextUInt64() >> 11) * (1.0 / (1UL << 53));

    /// <summary>A float in [0, 1).</summary>
    public float NextSingle() => (NextUInt64() >> 40) * (1f / (1 << 24));

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float NextSingleInclusive() => (NextUInt64() >> 40) * (1f / ((1 << 24) - 1));
}
