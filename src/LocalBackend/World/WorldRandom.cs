using System.Globalization;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// A small seeded generator: the same world seed and the same names give the same draws, so a world repeats
/// (the runtime's string hash and shared random would differ from run to run).
/// </summary>
public sealed class WorldRandom
{
    private ulong m_State;

    public WorldRandom(long worldSeed, params object[] names)
    {
        var key = Key.Of(worldSeed);
        foreach (object name in names) key = key.Then(Convert.ToString(name, CultureInfo.InvariantCulture) ?? "");
        m_State = key.Hash;
    }

    /// <summary>The generator of the names in <paramref name="key"/>: the same as naming them all at once.</summary>
    public WorldRandom(Key key) => m_State = key.Hash;

    /// <summary>The names a generator is drawn from, one at a time, without boxing or formatting each into a new text.</summary>
    public readonly struct Key
    {
        private const ulong PRIME = 1099511628211UL;

        private Key(ulong hash) => Hash = hash;

        internal ulong Hash { get; }

        public static Key Of(long worldSeed) => new(14695981039346656037UL ^ (ulong)worldSeed);

        public Key Then(string name) => Mix(name.AsSpan());

        /// <summary>A number, as its invariant text.</summary>
        public Key Then(long number)
        {
            Span<char> text = stackalloc char[24];
            number.TryFormat(text, out int length, default, CultureInfo.InvariantCulture);
            return Mix(text[..length]);
        }

        private Key Mix(ReadOnlySpan<char> name)
        {
            ulong h = Hash;
            foreach (char c in name)
            {
                h ^= c;
                h *= PRIME;
            }
            h ^= 0xff;
            h *= PRIME;
            return new Key(h);
        }
    }

    /// <summary>The next 64 random bits (SplitMix64).</summary>
    public ulong Next()
    {
        ulong z = m_State += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A whole number in [min, max], both included.</summary>
    public int RangeInclusive(int min, int max)
    {
        if (max <= min) return min;
        return min + (int)(Next() % (ulong)(max - min + 1));
    }

    /// <summary>A number in [0, 1).</summary>
    public double NextDouble() => (Next() >> 11) * (1.0 / (1UL << 53));

    /// <summary>An index drawn by weight; the last index when the weights are all zero.</summary>
    public int Weighted(IReadOnlyList<double> weights)
    {
        double total = weights.Where(w => w > 0).Sum();
        if (total <= 0) return weights.Count - 1;
        double pick = NextDouble() * total;
        for (int i = 0; i < weights.Count; i++)
        {
            if (weights[i] <= 0) continue;
            pick -= weights[i];
            if (pick < 0) return i;
        }
        return weights.Count - 1;
    }
}
