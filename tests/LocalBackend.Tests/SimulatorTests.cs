/*
 * Checks how players are placed in a simulator group among bots, how its events are scheduled and
 * gain bot speed, and how the reward of an ended event is claimed. StartAt boots a backend at a
 * chosen time around the first event, and PlayerInSeason adds a signed-in player on team T1.
 * Groups has to run before Event can read anything, because that call creates the group and its
 * events. Replies are checked against the stored documents, and hours pass by shifting the host's
 * clock, not by waiting.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests;

public class SimulatorTests
{
    private const string GROUPS_URL = "https://simulator-getplayersimulatorgroups-local.test";
    private const string CLAIM_URL = "https://simulator-claimsimulatorrewards-local.test";
    /// <summary>
    /// The start time below is derived by hand from this and the seeded balance values, so a change
    /// to one needs a change to the others.
    /// </summary>
    private static readonly DateTimeOffset s_SeasonSetup = new(2026, 6, 1, 0, 0, 0, TimeSpan.Zero);
    // With 7 days between events at 9 UTC, the season's events start on the 9th and the 16th.
    private static readonly DateTimeOffset s_FirstStart = new(2026, 6, 9, 9, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The clock is offset from real time, so it goes on running from serverNow. The caller
    /// disposes the backend.
    /// </summary>
    private static async Task<TestBackend> StartAt(DateTimeOffset serverNow)
    {
        var backend = await TestBackend.StartAsync(clockOffset: serverNow - DateTimeOffset.UtcNow);
        // Reward positions count from zero: position 0 alone earns 50 of type 1, and positions 1
        // to 9 earn 20 of type 3. The claim test depends on the first row and on the iteration of
        // 3.
        await backend.SeedAsync(
            ("Shared/SeasonData", new { SeasonSetupTimestamp = s_SeasonSetup.ToUnixTimeMilliseconds() }),
            ("Seasons/S1", new { SeasonIteration = 3 }),
            ("TitleData/0.1.0/Docs/Balance", JsonNode.Parse("""
                {"BalanceData": {"DaysBetweenSimEvents": 7, "SimUTCStartTime": 9},
                 "TimingsBalance": {"SimChallengesPerSeason": 2},
                 "SimulatorRewards": [
                   {"PositionStart": 0, "PositionEnd": 0, "Rewards": [{"Type": 1, "Amount": 50}]},
                   {"PositionStart": 1, "PositionEnd": 9, "Rewards": [{"Type": 3, "Amount": 20}]}]}
                """)!),
            ("Teams/T1/TeamDataCollection/TeamData", new { CurrentSeasonID = "S1" }));
        return backend;
    }

    /// <summary>
    /// TeamID leads through the team's CurrentSeasonID to S1. The 10 Tokens are the balance that
    /// the claim test adds its reward to.
    /// </summary>
    private static async Task<(BackendClient Client, string Uid)> PlayerInSeason(TestBackend backend)
    {
        var client = await backend.NewClientAsync();
        string uid = client.Auth.CurrentUser!.UserId;
        await backend.SeedAsync(("Users/" + uid + "/PlayerData/GameData", new { TeamID = "T1", Tokens = 10, XP = 5, XPLevel = 2 }));
        return (client, uid);
    }

    /// <summary>
    /// Clone detaches the element from its JsonDocument, so it can be used after the document is
    /// gone.
    /// </summary>
    private static async Task<JsonElement> Groups(BackendClient client, string uid) =>
        JsonDocument.Parse((await client.Functions.CallByUrlAsync(GROUPS_URL, TestBackend.Envelope(uid, null))).Text!).RootElement.Clone();

    private static async Task<JsonElement> ClaimAsync(BackendClient client, string uid, int eventId) =>
        JsonDocument.Parse((await client.Functions.CallByUrlAsync(CLAIM_URL,
            TestBackend.Envelope(uid, new { SeasonID = "S1", SimulatorID = 1, EventID = eventId }))).Text!).RootElement.Clone();

    /// <summary>
    /// Reads the store on each call, which the polling in the bot test depends on.
    /// </summary>
    private static SimulatorEvent Event(TestBackend backend, int id) =>
        JsonSerializer.Deserialize<SimulatorEvent>(backend.Read(Simulator.EventPath("S1", "Group_1", id))!, BackendJson.Options)!;

    [Fact]
    public async Task A_player_without_a_team_season_gets_an_empty_answer()
    {
        await using var backend = await StartAt(s_FirstStart.AddDays(-3));
        // No GameData is seeded for this user, so no team leads to a season. The call still
        // succeeds, with a null group and no events.
        var client = await backend.NewClientAsync();
        JsonElement reply = await Groups(client, client.Auth.CurrentUser!.UserId);
        Assert.Equal(JsonValueKind.Null, reply.GetProperty("SeasonGroup").ValueKind);
        Assert.Equal(0, reply.GetProperty("Events").GetArrayLength());
    }

    [Fact]
    public async Task Players_join_one_group_of_bots_whose_events_follow_the_schedule()
    {
        await using var backend = await StartAt(s_FirstStart.AddDays(-3));
        var (first, firstUid) = await PlayerInSeason(backend);
        JsonElement reply = await Groups(first, firstUid);
        var group = reply.GetProperty("SeasonGroup");
        Assert.Equal("Group_1", group.GetProperty("DocID").GetString());
        Assert.Equal("S1", group.GetProperty("SeasonID").GetString());
        Assert.Equal(firstUid, group.GetProperty("Members")[0].GetString());
        var bots = group.GetProperty("FakeMembers").EnumerateArray().Select(b => b.GetProperty("ID").GetString()!).ToList();
        // One member and GROUP_SIZE - 1 bots fill the group. The total stays the same when the
        // second player joins: two members and GROUP_SIZE - 2 bots.
        Assert.Equal(Simulator.GROUP_SIZE - 1, bots.Count);
        Assert.All(bots, id => Assert.StartsWith("Bot_", id));
        var events = reply.GetProperty("Events").EnumerateArray().ToList();
        // The second start is 7 days after the first, at the same hour, and the seeded limit of
        // two challenges ends the list there.
        Assert.Equal(new[] { s_FirstStart, s_FirstStart.AddDays(7) }.Select(t => t.ToUnixTimeMilliseconds()),
            events.Select(e => e.GetProperty("StartTimestamp").GetInt64()));
        Assert.All(events, e => Assert.Equal(1, e.GetProperty("SimulatorID").GetInt32()));
        Assert.NotNull(backend.Read("Seasons/S1/SimulatorGroupCollection/Group_1"));

        // Asking again changes nothing; a second player takes a bot's place in the same group and its events.
        Assert.Equal(1, (await Groups(first, firstUid)).GetProperty("SeasonGroup").GetProperty("Members").GetArrayLength());
        var (second, secondUid) = await PlayerInSeason(backend);
        var joined = (await Groups(second, secondUid)).GetProperty("SeasonGroup");
        Assert.Equal(1, joined.GetProperty("GroupID").GetInt32());
        Assert.Equal(new[] { firstUid, secondUid }, joined.GetProperty("Members").EnumerateArray().Select(m => m.GetString()));
        Assert.Equal(Simulator.GROUP_SIZE - 2, joined.GetProperty("FakeMembers").GetArrayLength());
        // The last bot in the list is the one that gave up its place, and its entry must leave the
        // event's table as well.
        Assert.DoesNotContain(bots[^1], Event(backend, 1).PlayersSpeed.Keys);
    }

    [Fact]
    public async Task Bots_gain_speed_on_the_backend_clock_while_an_event_runs()
    {
        await using var backend = await StartAt(s_FirstStart.AddHours(3));
        var (client, uid) = await PlayerInSeason(backend);
        await Groups(client, uid);
        string bot = Event(backend, 1).PlayersSpeed.Keys.First();
        // The rate depends on both the bot and the event, so it is asked for with the same id, 1,
        // as the event being read.
        int rate = Simulator.BotRatePerHour(bot, 1);
        // Speeds are written by a scheduled tick, so the test has to poll. The event is three
        // hours old, so the bot must reach at least three times its hourly rate.
        await Wait.UntilAsync(() => Event(backend, 1).PlayersSpeed[bot] >= rate * 3, "the first bot-speed tick");
        int atThreeHours = Event(backend, 1).PlayersSpeed[bot];

        backend.Host.Clock.Shift(TimeSpan.FromHours(1));
        // The scheduler is woken after the shift, so that it acts on the moved clock.
        backend.Host.Services.Scheduler.Wake();
        await Wait.UntilAsync(() => Event(backend, 1).PlayersSpeed[bot] > atThreeHours, "later ticks");
        // Four hours have now passed on the backend clock. The extra tenth of an hourly rate
        // allows six minutes for the time the test itself takes: at a rate of 100 the limit is
        // 410.
        Assert.InRange(Event(backend, 1).PlayersSpeed[bot], atThreeHours + 1, rate * 4 + rate / 10);
        // The event not yet started stays at zero.
        Assert.All(Event(backend, 2).PlayersSpeed.Values, v => Assert.Equal(0, v));
    }

    [Fact]
    public async Task An_ended_event_is_claimed_once_by_a_member_who_raced_inside_the_window()
    {
        // The event lasts 24 hours, so at 27 it ended three hours ago and can still be claimed,
        // while event 2 is days away.
        await using var backend = await StartAt(s_FirstStart.AddHours(27));
        var (client, uid) = await PlayerInSeason(backend);
        await Groups(client, uid);
        var ended = Event(backend, 1);
        // One more than the best bot puts the player at position 0, whose reward is 50.
        ended.PlayersSpeed[uid] = ended.PlayersSpeed.Values.Max() + 1;
        await backend.SeedAsync((Simulator.EventPath("S1", "Group_1", 1), ended));

        JsonElement reply = await ClaimAsync(client, uid, 1);
        // HC is the new balance, not the gain: 10 seeded Tokens + 50 = 60, the same as the stored
        // Tokens below.
        Assert.Equal(60, reply.GetProperty("RewardsResponse").GetProperty("HC").GetInt32());
        // This is the SeasonIteration seeded for S1.
        Assert.Equal(3, reply.GetProperty("LastClaimedSimulatorSeasonIt").GetInt32());
        Assert.Equal(new[] { 1 }, reply.GetProperty("ClaimedSimulatorEvents").EnumerateArray().Select(e => e.GetInt32()));
        var gameData = JsonNode.Parse(backend.Read("Users/" + uid + "/PlayerData/GameData")!)!;
        Assert.Equal(60, (int)gameData["Tokens"]!);
        Assert.Equal(3, (int)gameData["LastClaimedSimulatorSeasonIt"]!);

        var again = await Assert.ThrowsAsync<BackendException>(() => ClaimAsync(client, uid, 1));
        Assert.Equal(ErrorStatus.ALREADY_EXISTS, again.Status);
        // Event 2 starts a week after event 1, so at this clock it has not even begun.
        var early = await Assert.ThrowsAsync<BackendException>(() => ClaimAsync(client, uid, 2));
        Assert.Equal(ErrorStatus.INVALID_ARGUMENT, early.Status);
        // This player shares the team and season but never asked for a group, so it is not a
        // member.
        var (outsider, outsiderUid) = await PlayerInSeason(backend);
        var notMember = await Assert.ThrowsAsync<BackendException>(() => ClaimAsync(outsider, outsiderUid, 1));
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, notMember.Status);
    }

    [Fact]
    public async Task A_claim_after_the_window_or_without_racing_is_refused_and_writes_nothing()
    {
        await using var backend = await StartAt(s_FirstStart.AddHours(27));
        var (client, uid) = await PlayerInSeason(backend);
        await Groups(client, uid);
        // The player is a member but never rolled, so the event holds no speed entry for them.
        var noRace = await Assert.ThrowsAsync<BackendException>(() => ClaimAsync(client, uid, 1));
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, noRace.Status);

        var ended = Event(backend, 1);
        // With an entry in place, even at zero, a missing race no longer explains a refusal; the
        // different status below comes from the late time.
        ended.PlayersSpeed[uid] = 0;
        await backend.SeedAsync((Simulator.EventPath("S1", "Group_1", 1), ended));
        // The clock already stood past the event's end, so moving it by the whole claim limit
        // takes it out of the window.
        backend.Host.Clock.Shift(TimeSpan.FromHours(Simulator.MAX_HOURS_TO_CLAIM_REWARD));
        var late = await Assert.ThrowsAsync<BackendException>(() => ClaimAsync(client, uid, 1));
        Assert.Equal(ErrorStatus.INVALID_ARGUMENT, late.Status);
        // The seeded GameData has no such field, so null shows that neither refused claim wrote
        // it.
        Assert.Null(JsonNode.Parse(backend.Read("Users/" + uid + "/PlayerData/GameData")!)!["ClaimedSimulatorEvents"]);
    }
}
