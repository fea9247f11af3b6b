using System.Text.Json;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests.World;

/// <summary>A waiting race job read from its text: found full only when taking the groupings in would pass what a job takes.</summary>
public sealed class RaceJobPayloadTests
{
    private static List<string> Ids(int from, int count) => Enumerable.Range(from, count).Select(i => "S1-T4-" + i).ToList();

    public static TheoryData<string, List<string>, List<string>, bool> Payloads => new()
    {
        { "full, the new one not among them", Ids(0, WorldStep.MAX_JOINED_GROUPINGS), Ids(100, 1), true },
        { "full, the new one among them already", Ids(0, WorldStep.MAX_JOINED_GROUPINGS), Ids(3, 1), false },
        { "one place left", Ids(0, WorldStep.MAX_JOINED_GROUPINGS - 1), Ids(100, 1), false },
        { "one place left, two new", Ids(0, WorldStep.MAX_JOINED_GROUPINGS - 1), Ids(100, 2), true },
        { "one place left, the same new one twice", Ids(0, WorldStep.MAX_JOINED_GROUPINGS - 1), ["S1-T4-100", "S1-T4-100"], false },
        { "a grouping held twice counts once", [.. Ids(0, WorldStep.MAX_JOINED_GROUPINGS - 1), "S1-T4-0"], Ids(100, 1), false },
        { "empty", [], Ids(100, 3), false },
        { "a name written with an escape", [.. Ids(0, WorldStep.MAX_JOINED_GROUPINGS - 1), "S1-T4-\u00e9"], Ids(100, 1), true },
    };

    [Theory]
    [MemberData(nameof(Payloads))]
    public void A_job_is_passed_over_unread_only_where_reading_it_whole_would_refuse_it_too(string name, List<string> held, List<string> joining, bool full)
    {
        var payload = new WorldJobs.RacePayload { Groupings = held, Race = 3, Lap = 0 };
        string text = JsonSerializer.Serialize(payload, Pitwall.BackendSdk.BackendJson.Options);
        bool refused = payload.Groupings.Union(joining).Count() > WorldStep.MAX_JOINED_GROUPINGS;
        Assert.True(full == refused, name + ": the rule itself");
        bool passedOver = WorldStep.SurelyFull(text, joining);
        // Unsure (an escaped name) leaves it to the whole read; otherwise the look from the text is the rule's answer.
        if (text.Contains('\\', StringComparison.Ordinal)) Assert.False(passedOver, name);
        else Assert.Equal(refused, passedOver);
    }
}
