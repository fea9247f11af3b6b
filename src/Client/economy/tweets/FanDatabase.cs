
namespace Pitwall.Client.Economy.Tweets;

/// <summary>The fans that write tweets.</summary>
public class FanDatabase
{
    public Fan[] Fans = System.Array.Empty<Fan>();

    /// <summary>A uniformly random fan of the shared random source; none when the table is empty.</summary>
    public Fan? GetRandomFan() => GetRandomFan(EngineRandom.Range);

    /// <summary>A uniformly random fan drawn with the given range function (upper bound excluded).</summary>
    public Fan? GetRandomFan(System.Func<int, int, int> range) => Fans.Length == 0 ? null : Fans[range(0, Fans.Length)];
}
