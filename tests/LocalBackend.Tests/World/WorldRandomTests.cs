using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests.World;

public class WorldRandomTests
{
    // A key named one at a time must draw what the same names given at once draw, or a world made before would not repeat.
    [Theory]
    [InlineData(20260101L, "lap", "S1-T0-000", 0, 9, "CT00000100001_BOT3")]
    [InlineData(-7L, "", "é€", -12, int.MaxValue, "x")]
    [InlineData(0L, "personality", "", int.MinValue, 0, "")]
    public void A_key_named_one_at_a_time_draws_as_the_names_given_at_once(long seed, string a, string b, int c, int d, string e)
    {
        var atOnce = new WorldRandom(seed, a, b, c, d, e);
        var oneByOne = new WorldRandom(WorldRandom.Key.Of(seed).Then(a).Then(b).Then(c).Then(d).Then(e));
        Assert.Equal(Enumerable.Range(0, 8).Select(_ => atOnce.Next()), Enumerable.Range(0, 8).Select(_ => oneByOne.Next()));
    }
}
