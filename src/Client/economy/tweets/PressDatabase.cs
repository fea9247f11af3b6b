
namespace Pitwall.Client.Economy.Tweets;

/// <summary>The press outlets that write tweets.</summary>
public class PressDatabase
{
    public Press[] Press = System.Array.Empty<Press>();

    /// <summary>A uniformly random outlet of the shared random source; none when the table is empty.</summary>
    public Press? GetRandomPressOutlet() => GetRandomPressOutlet(EngineRandom.Range);

    /// <summary>A uniformly random outlet drawn with the given range function (upper bound excluded).</summary>
    public Press? GetRandomPressOutlet(System.Func<int, int, int> range) => Press.Length == 0 ? null : Press[range(0, Press.Length)];
}
