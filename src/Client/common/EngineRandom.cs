namespace Pitwall.Client.Common;

/// <summary>
/// The engine's shared random source, as the game code expects it: re-seedable, integer ranges with the
/// upper bound excluded and a value in [0, 1] with both ends included. Main thread only.
/// </summary>
public static class EngineRandom
{
    // Each client draws from its own source, so a seeded client repeats itself whatever else runs.
    private static RandomGenerator s_Generator => ClientContext.Statics<StaticState>().Generator;

    private sealed class StaticState
    {
        public readonly RandomGenerator Generator = new();
    }

    public static void InitState(int seed) => s_Generator.SetSeed(seed);

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) => s_Generator.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (maxInclusive - minInclusive) * s_Generator.NextSingleInclusive();

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float value => s_Generator.NextSingleInclusive();
}
