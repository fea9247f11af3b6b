using Pitwall.BackendSdk;

namespace Pitwall.Client.Tests.AppTests;

public sealed class RecordWarmUpTests
{
    // The warm-up passes over a type the wire cannot carry; such a record would fail at a player's start instead.
    [Fact]
    public void Every_record_a_start_reads_is_one_the_wire_serializer_can_read_and_the_warm_up_reaches_their_members()
    {
        List<Type> roots = RecordWarmUp.StartTypes().Distinct().ToList();
        int reached = RecordWarmUp.Warm(roots);
        foreach (Type type in roots)
        {
            Exception? failure = Record.Exception(() => BackendJson.Options.GetTypeInfo(type));
            Assert.True(failure == null, type.FullName + ": " + failure?.Message);
        }

        Assert.True(reached > roots.Count);
    }
}
