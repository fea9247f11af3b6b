using Pitwall.Engine;

namespace Pitwall.Client.Common;

/// <summary>Random draws from one shared generator, or from a given (seeded) one.</summary>
public static class RandomUtility
{
    private const int MAX_CLAMPED_DRAWS = 1000;

    /// <summary>The current client's shared generator.</summary>
    public static RandomGenerator globalRandomInstance => ClientContext.Statics<StaticState>().Generator;

    private sealed class StaticState
    {
        public readonly RandomGenerator Generator = new();
    }

    /// <summary>min + (max - min) * u; min is raised to max first when it is above it.</summary>
    public static float GetRandom(float min, float max, RandomGenerator? generator = null)
    {
        if (min > max)
            min = max;
        return min + (max - min) * GetRandom01(generator);
    }

    /// <summary>An integer in [min, max), max excluded; max when max is below min.</summary>
    public static int GetRandom(int min, int max, RandomGenerator? generator = null)
    {
        if (max < min)
            return max;
        return (generator ?? globalRandomInstance).Next(min, max);
    }

    /// <summary>An integer in [min, max], max included; max when max is below min.</summary>
    public static int GetRandomInc(int min, int max, RandomGenerator? generator = null)
    {
        if (max < min)
            return max;
        return (int)(generator ?? globalRandomInstance).NextInRange(min, (long)max + 1);
    }

    /// <summary>A float in [0, 1).</summary>
    public static float GetRandom01(RandomGenerator? generator = null) => (generator ?? globalRandomInstance).NextSingle();

    public static bool GetCoinFlip(RandomGenerator? generator = null) => GetRandom01(generator) > 0.5f;

    /// <summary>The mean of several draws in [min, max): tends towards the middle as rolls grow.</summary>
    public static float GetRandomDistribution(float min, float max, int rolls, RandomGenerator? generator = null)
    {
        // No rolls would be 0 / 0; one roll is the least that gives a value.
        rolls = Math.Max(1, rolls);
        float sum = 0f;
        for (int i = 0; i < rolls; i++)
            sum += GetRandom(min, max, generator);
        return sum / rolls;
    }

    /// <summary>Box-Muller over the engine's random values.</summary>
    public static float GetRandomNormallyDistributed(float mean, float stdDev)
    {
        float u1 = EngineRandom.value;
        // The engine's value includes 0, whose logarithm is infinite.
        while (u1 <= 0f)
            u1 = EngineRandom.value;
        float u2 = EngineRandom.value;
        return MathF.Sqrt(-2f * MathF.Log(u1)) * MathF.Sin(2f * MathF.PI * u2) * stdDev + mean;
    }

    /// <summary>
    /// A normal draw that lies in [min, max]. After a bounded number of misses (a range far in the tails,
    /// or min above max) the last draw is clamped into the range instead of drawing forever.
    /// </summary>
    public static float GetClampedNormallyDistributed(float mean, float stdDev, float min, float max)
    {
        float value = mean;
        for (int i = 0; i < MAX_CLAMPED_DRAWS; i++)
        {
            value = GetRandomNormallyDistributed(mean, stdDev);
            if (value >= min && value <= max)
                return value;
        }
        float lo = MathF.Min(min, max);
        float hi = MathF.Max(min, max);
        return float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
    }

    /// <summary>A value between min and max on one of steps + 1 evenly spaced points.</summary>
    public static float GetRandomRoundedToStep(float min, float max, int steps)
    {
        float lo = MathF.Min(min, max);
        float hi = MathF.Max(min, max);
        // Zero steps would divide 0 by 0.
        if (steps <= 0)
            return lo;
        float k = MathsUtility.Round(GetRandom01() * steps);
        return lo + (hi - lo) * k / steps;
    }

    public static Color GetRandomColor(RandomGenerator? generator = null)
    {
        float r = GetRandom01(generator);
        float g = GetRandom01(generator);
        float b = GetRandom01(generator);
        return Color.FromFloats(r, g, b, 1f);
    }

    /// <summary>Shuffles in place with the shared generator; every order is equally likely.</summary>
    public static void Shuffle<T>(IList<T>? list)
    {
        // Fisher-Yates: the swap-with-any shuffle makes some orders more likely than others.
        if (list != null)
            list.Shuffle(globalRandomInstance);
    }

    public static List<int> GenerateShuffledIndexList(int min, int maxInclusive)
    {
        var list = new List<int>(Math.Max(0, maxInclusive - min + 1));
        for (long i = min; i <= maxInclusive; i++)
            list.Add((int)i);
        Shuffle(list);
        return list;
    }

    /// <summary>A generator seeded by the characters, so the same text always gives the same draws.</summary>
    public static RandomGenerator GenerateSeed(IEnumerable<char> characters)
    {
        int seed = 0;
        foreach (char c in characters)
            seed = unchecked(seed + c);
        return new RandomGenerator(seed);
    }
}
