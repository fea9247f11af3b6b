/*
 * Drives the simulator's dice roll and overtake answer through the callable functions of a test
 * backend whose clock is set in or around the first event. StartAt seeds the season, schedule,
 * team and player documents, then calls the groups function so that Group_1 and its events exist
 * before a roll. Player sends the requests of one signed-in user and reads the stored documents
 * afresh, so a test can compare a reply with what was written. NextDiceResult in the player's
 * GameData decides what the next roll gives, which is how a test picks its case.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests;

public class SimulatorRollTests
{
    /// <summary>
    /// Seeded in milliseconds as the season's setup time. The start below is worked out by hand
    /// from it and the balance values in StartAt, so they must change together.
    /// </summary>
    private static readonly DateTimeOffset s_SeasonSetup = new(2026, 6, 1, 0, 0, 0, TimeSpan.Zero);
    // With 7 days between events at 9 UTC, the first event runs from the 9th at 9 UTC for a day.
    private static readonly DateTimeOffset s_FirstStart = new(2026, 6, 9, 9, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// Results as they stand in NextDiceResult and in the reply's Result; the XP test passes 1
    /// directly.
    /// </summary>
    private const int SPEED = 0, OVERTAKE = 5;

    /// <summary>
    /// Uid is taken from the client's own signed-in user and goes both into the request envelope
    /// and into the paths of the documents read back.
    /// </summary>
    private sealed record Player(TestBackend Backend, BackendClient Client, string Uid)
    {
        /// <summary>
        /// A refusal comes out of the awaited call as a BackendException, so only successful
        /// replies reach the parser.
        /// </summary>
        public async Task<JsonNode> CallAsync(string function, object request) =>
            JsonNode.Parse((await Client.Functions.CallByUrlAsync("https://" + function + "-local.test", TestBackend.Envelope(Uid, request))).Text!)!;

        /// <summary>
        /// The defaults form a valid roll for a T1 player in event 1. A refusal test changes one
        /// argument, so the refusal can be put down to it.
        /// </summary>
        public Task<JsonNode> RollAsync(int eventId = 1, int multiplier = 1, string team = "T1", string season = "S1") =>
            CallAsync("simulator-rolldice", new
            {
                SeasonID = season, SimulatorID = 1, EventID = eventId, TeamID = team, TeamIDNational = (string?)null, Multiplier = multiplier,
                Defends = 0, PlayerAhead = (string?)null, PlayerBehind = (string?)null,
            });

        /// <summary>
        /// The clone leaves the caller's node as it is, so the same overtake can be answered twice.
        /// </summary>
        public Task<JsonNode> AnswerAsync(JsonNode overtake, int lane) =>
            CallAsync("simulator-doovertakeresult", new { OvertakeData = overtake.DeepClone(), Index = lane, SeasonID = "S1", SimulatorID = 1, EventID = 1 });

        /// <summary>
        /// Parsed again on each access, so reads before and after a call show what that call wrote.
        /// </summary>
        public JsonObject GameData => JsonNode.Parse(Backend.Read("Users/" + Uid + "/PlayerData/GameData")!)!.AsObject();

        /// <summary>
        /// Needs the group to exist already, which the groups call at the end of StartAt sees to.
        /// </summary>
        public SimulatorEvent Event(int id = 1) =>
            JsonSerializer.Deserialize<SimulatorEvent>(Backend.Read(Simulator.EventPath("S1", "Group_1", id))!, BackendJson.Options)!;

        /// <summary>
        /// The tests count from these numbers: energy starts at 100, and level 2 is a factor in the
        /// XP sum.
        /// </summary>
        public Task SetNextResultAsync(int result) => Backend.SeedAsync(("Users/" + Uid + "/PlayerData/GameData",
            new { TeamID = "T1", Energy = 100, XP = 0, XPLevel = 2, NextDiceResult = result, NonTrustedUser = false }));
    }

    /// <summary>
    /// The caller owns the returned backend and must dispose it.
    /// </summary>
    private static async Task<(TestBackend Backend, Player Player)> StartAt(DateTimeOffset serverNow, int nextResult = SPEED)
    {
        // The offset is the distance from the real clock, so backend time begins at serverNow and
        // runs on from there.
        var backend = await TestBackend.StartAsync(clockOffset: serverNow - DateTimeOffset.UtcNow);
        // The team's CurrentSeasonID leads the player to S1. Two challenges a season give events 1
        // and 2, which is why the refusal test can ask for event 9 as one that is missing.
        await backend.SeedAsync(
            ("Shared/SeasonData", new { SeasonSetupTimestamp = s_SeasonSetup.ToUnixTimeMilliseconds() }),
            ("Seasons/S1", new { SeasonIteration = 3 }),
            ("TitleData/0.1.0/Docs/Balance", JsonNode.Parse("""{"BalanceData": {"DaysBetweenSimEvents": 7, "SimUTCStartTime": 9}, "TimingsBalance": {"SimChallengesPerSeason": 2}}""")!),
            ("Teams/T1/TeamDataCollection/TeamData", new { CurrentSeasonID = "S1" }));
        var client = await backend.NewClientAsync();
        var player = new Player(backend, client, client.Auth.CurrentUser!.UserId);
        await player.SetNextResultAsync(nextResult);
        // Puts the player into Group_1 and creates its events; without this step Event would have
        // nothing to read.
        await client.Functions.CallByUrlAsync("https://simulator-getplayersimulatorgroups-local.test", TestBackend.Envelope(player.Uid, null));
        return (backend, player);
    }

    [Fact]
    public async Task A_roll_in_the_running_event_charges_energy_and_adds_its_speed_to_the_players_entry()
    {
        var (backend, player) = await StartAt(s_FirstStart.AddHours(2));
        await using var _ = backend;
        // Joining the group gives no entry in PlayersSpeed. The first roll adds it, so the key
        // proves later that a roll was counted.
        Assert.DoesNotContain(player.Uid, player.Event().PlayersSpeed.Keys);

        JsonNode reply = await player.RollAsync(multiplier: 2);
        Assert.Equal(SPEED, (int)reply["Result"]!);
        int val = (int)reply["Val"]!;
        Assert.True(val > 0);
        Assert.Equal(val, player.Event().PlayersSpeed[player.Uid]);
        // The roll at multiplier 2 took 2 from the seeded 100.
        Assert.Equal(98, (int)player.GameData["Energy"]!);
        Assert.Equal((int)reply["NextResult"]!, (int)player.GameData["NextDiceResult"]!);
        // The indexer gives null both for a missing key and for a null value, so ContainsKey is
        // what shows that the key was sent.
        Assert.True(reply.AsObject().ContainsKey("OvertakeUserID"));

        // Whatever the next roll is, it is the one announced, and a player who rolled keeps a place in the table.
        int announced = (int)reply["NextResult"]!;
        JsonNode second = await player.RollAsync();
        Assert.Equal(announced, (int)second["Result"]!);
        // At least, not more than: the announced result may be one that adds no speed, but the
        // total must not fall.
        Assert.True(player.Event().PlayersSpeed[player.Uid] >= val);
    }

    [Fact]
    public async Task An_XP_result_in_the_simulator_counts_double()
    {
        var (backend, player) = await StartAt(s_FirstStart.AddHours(2), nextResult: 1);
        await using var _ = backend;
        JsonNode reply = await player.RollAsync(multiplier: 2);
        // Three XP cards give 40 a step at multiplier 1, times the multiplier and the level (2), doubled here.
        Assert.Equal(40 * 2 * 2 * 2, (int)reply["Val"]!);
        // The sum is 320, and the amount shown as Val must be the amount granted as XP.
        Assert.Equal(40 * 2 * 2 * 2, (int)reply["XP"]!["XPGained"]!);
    }

    /// <summary>
    /// The name selects the request in the test's switch and must match it exactly. A name with no
    /// arm gets the plain valid roll, as the first two rows need, since only their time is wrong.
    /// The event lasts 24 hours, so -1 and 25 each lie one hour outside it.
    /// </summary>
    public static TheoryData<string, double, string> Refusals => new()
    {
        // case, hours after the first event's start, expected status
        { "before the start", -1, ErrorStatus.INVALID_ARGUMENT },
        { "after the end", 25, ErrorStatus.INVALID_ARGUMENT },
        { "another team", 2, ErrorStatus.PERMISSION_DENIED },
        { "a multiplier off the steps", 2, ErrorStatus.INVALID_ARGUMENT },
        { "an event not in the group", 2, ErrorStatus.NOT_FOUND },
        { "a season id that is not one", 2, ErrorStatus.INVALID_ARGUMENT },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_roll_outside_the_event_or_for_what_is_not_the_players_is_refused_and_writes_nothing(string name, double hours, string status)
    {
        var (backend, player) = await StartAt(s_FirstStart.AddHours(hours));
        await using var _ = backend;
        // Kept as text, so equality after the call shows that neither the energy nor the next
        // result was touched.
        string gameData = player.GameData.ToJsonString();
        // The request starts here, not inside ThrowsAsync. A refusal stays in the task until it is
        // awaited there.
        Task<JsonNode> call = name switch
        {
            "another team" => player.RollAsync(team: "T2"),
            "a multiplier off the steps" => player.RollAsync(multiplier: 4),
            "an event not in the group" => player.RollAsync(eventId: 9),
            "a season id that is not one" => player.RollAsync(season: "S1/../x"),
            _ => player.RollAsync(),
        };
        var refused = await Assert.ThrowsAsync<BackendException>(() => call);
        Assert.Equal(status, refused.Status);
        Assert.Equal(gameData, player.GameData.ToJsonString());
        Assert.DoesNotContain(player.Uid, player.Event().PlayersSpeed.Keys);
    }

    [Fact]
    public async Task A_player_outside_the_group_cannot_roll_in_its_event()
    {
        var (backend, _) = await StartAt(s_FirstStart.AddHours(2));
        await using var __ = backend;
        // This second user gets the same T1 GameData but never calls the groups function, so what
        // it lacks is membership of Group_1.
        var client = await backend.NewClientAsync();
        var outsider = new Player(backend, client, client.Auth.CurrentUser!.UserId);
        await outsider.SetNextResultAsync(SPEED);
        var refused = await Assert.ThrowsAsync<BackendException>(() => outsider.RollAsync());
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, refused.Status);
    }

    [Fact]
    public async Task An_overtake_passes_on_an_open_lane_once_and_a_lane_sent_again_gets_the_first_answer_without_a_second_grant()
    {
        var (backend, player) = await StartAt(s_FirstStart.AddHours(2), OVERTAKE);
        await using var _ = backend;
        JsonNode roll = await player.RollAsync();
        Assert.Equal(OVERTAKE, (int)roll["Result"]!);
        JsonNode overtake = roll["OvertakeData"]!;
        // The defender is the bot just above the player, shown by its name.
        var group = JsonSerializer.Deserialize<SimulatorGroup>(backend.Read(Simulator.GroupPath("S1", "Group_1"))!, BackendJson.Options)!;
        Assert.Contains((string)overtake["Target"]!, group.FakeMembers.Select(f => f.DisplayName));
        // The reply hides the defended lanes, so an open one is read from the offer the backend keeps.
        Assert.All(overtake["Lanes"]!.AsArray(), l => Assert.False((bool)l!));
        var kept = JsonNode.Parse(backend.Read(DiceOffersDoc.PathOf(player.Uid))!)!;
        // True marks a defended lane, so the first false is an open one. If there were none,
        // IndexOf would give -1 and the range check would fail.
        int open = kept["Overtake"]!["Lanes"]!.AsArray().Select(l => (bool)l!).ToList().IndexOf(false);
        Assert.InRange(open, 0, 2);
        // Read between the roll and the answer, so the difference seen later is the overtake's
        // grant alone.
        int speedBefore = player.Event().PlayersSpeed[player.Uid];

        // The client's copy of the lanes is not what decides: a copy claiming every lane open changes nothing.
        JsonNode forged = overtake.DeepClone();
        forged["Lanes"] = new JsonArray(false, false, false);
        JsonNode passed = await player.AnswerAsync(forged, open);
        Assert.Equal((int)overtake["Speed"]!, (int)passed["Speed"]!);
        Assert.Equal((int)overtake["XPSuccess"]!, (int)passed["XP"]!["XPGained"]!);
        Assert.Equal(speedBefore + (int)overtake["Speed"]!, player.Event().PlayersSpeed[player.Uid]);

        // The repeat must match the first reply as text. Speed is still counted from speedBefore,
        // so a second grant would show up as twice the overtake's Speed.
        JsonNode again = await player.AnswerAsync(overtake, open);
        Assert.Equal(passed.ToJsonString(), again.ToJsonString());
        Assert.Equal(speedBefore + (int)overtake["Speed"]!, player.Event().PlayersSpeed[player.Uid]);
    }

    [Fact]
    public async Task A_lane_the_server_keeps_as_defended_gives_the_failure_XP_and_no_speed()
    {
        var (backend, player) = await StartAt(s_FirstStart.AddHours(2), OVERTAKE);
        await using var _ = backend;
        JsonNode overtake = (await player.RollAsync())["OvertakeData"]!;
        // The kept offer says the left lane is defended, whatever the client's copy says.
        var offers = JsonNode.Parse(backend.Read(DiceOffersDoc.PathOf(player.Uid))!)!;
        // Lane 0 is true here, so answering 0 must fail whatever lanes the roll had drawn.
        offers["Overtake"]!["Lanes"] = new JsonArray(true, true, false);
        await backend.SeedAsync((DiceOffersDoc.PathOf(player.Uid), offers));
        int speedBefore = player.Event().PlayersSpeed[player.Uid];

        JsonNode failed = await player.AnswerAsync(overtake, 0);
        // A failed overtake leaves the Speed key out of the reply instead of sending zero.
        Assert.False(failed.AsObject().ContainsKey("Speed"));
        Assert.Equal((int)overtake["XPFail"]!, (int)failed["XP"]!["XPGained"]!);
        Assert.Equal(speedBefore, player.Event().PlayersSpeed[player.Uid]);
    }

    [Fact]
    public async Task A_lane_out_of_range_is_refused()
    {
        var (backend, player) = await StartAt(s_FirstStart.AddHours(2), OVERTAKE);
        await using var _ = backend;
        JsonNode roll = await player.RollAsync();
        // Lanes run from 0 to 2, so 3 is the first index past the end.
        var refused = await Assert.ThrowsAsync<BackendException>(() => player.AnswerAsync(roll["OvertakeData"]!, 3));
        Assert.Equal(ErrorStatus.INVALID_ARGUMENT, refused.Status);
    }
}
