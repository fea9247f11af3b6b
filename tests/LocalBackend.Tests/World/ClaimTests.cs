/*
 * Exercises the calls by which a player collects race rewards, live race energy and cup rewards,
 * and the admin call that moves the server clock these depend on. PlayerInWorldAsync builds a
 * small world with one signed-in player in club 0 and nation 0 and returns a Player that makes the
 * calls and reads back stored data. The claim tests follow one pattern: a claim made too early is
 * refused, the clock is moved, the claim succeeds, and a repeat is refused. Order within a test
 * matters, because the clock moves forward and claims stay recorded.
 */
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests.World;

public class ClaimTests
{
    /// <summary>
    /// State is what was read when the player was set up, whereas GameData reads the store again on
    /// each access and so shows the effect of the latest call.
    /// </summary>
    private sealed record Player(TestBackend Backend, BackendClient Client, string Uid, WorldState State)
    {
        public async Task<JsonNode> CallAsync(string function, object request) =>
            JsonNode.Parse((await Client.Functions.CallByUrlAsync("https://" + function + "-local.test", TestBackend.Envelope(Uid, request))).Text!)!;

        /// <summary>
        /// Returns the status for the caller to compare. A call that succeeds fails the test here,
        /// since the expected exception is missing.
        /// </summary>
        public async Task<string> RefusedAsync(string function, object request) =>
            (await Assert.ThrowsAsync<BackendException>(() => CallAsync(function, request))).Status;

        public JsonNode GameData => JsonNode.Parse(Backend.Read(RaceClaims.GameDataPath(Uid))!)!;

        public string Season => State.Championships[0];
    }

    /// <summary>
    /// The clubs and nations are seeded before the player is put into one of each, and the state is
    /// read last, after the zero-second advance.
    /// </summary>
    private static async Task<Player> PlayerInWorldAsync(TestBackend backend)
    {
        await RacingWorld.SeedTitleAsync(backend, 4);
        await RacingWorld.SeedClubsAsync(backend, 4, 4);
        await RacingWorld.SeedNationsAsync(backend, 2);
        var client = await backend.NewClientAsync();
        string uid = client.Auth.CurrentUser!.UserId;
        await RacingWorld.AddPlayerAsync(backend, uid, RacingWorld.ClubId(0), RacingWorld.NationId(0));
        await RacingWorld.AdvanceAsync(backend, 0);
        return new Player(backend, client, uid, RacingWorld.State(backend));
    }

    /// <summary>
    /// Moves the clock to one second past the given time. With the target 30,500 ms ahead it asks
    /// for 31.5 s; for a target more than a second in the past the sum is negative and becomes 0,
    /// so the clock is not asked to go back.
    /// </summary>
    private static Task AdvanceToAsync(TestBackend backend, long serverMs) =>
        RacingWorld.AdvanceAsync(backend, Math.Max(0, (serverMs - backend.Host.Clock.NowMs) / 1000.0 + 1));

    [Fact]
    public async Task Race_rewards_are_claimed_once_inside_the_window_and_only_for_the_players_own_team()
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await PlayerInWorldAsync(backend);
        string own = RacingWorld.ClubId(0);
        object Claim(int race, string team) => new { SeasonID = p.Season, TeamID = team, Races = new[] { race } };

        // The race has not finished yet, so even the right team is refused.
        Assert.Equal(ErrorStatus.INVALID_ARGUMENT, await p.RefusedAsync("race-claimracerewards", Claim(0, own)));
        var race0 = RacingWorld.Get<RaceDoc>(backend, Races.RacePath(p.Season, 0));
        await AdvanceToAsync(backend, race0.RaceFinishedTimestamp);
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, await p.RefusedAsync("race-claimracerewards", Claim(0, RacingWorld.ClubId(1))));

        var reply = await p.CallAsync("race-claimracerewards", Claim(0, own));
        Assert.Equal(1, reply["LastClaimedRaceSeasonIt"]!.GetValue<int>());
        Assert.Equal(new[] { 0 }, reply["ClaimedRaces"]!.AsArray().Select(n => n!.GetValue<int>()));
        Assert.NotNull(reply["RewardsResponse"]);
        // The claim has to be in the stored game data as well as in the reply, since later claims
        // are judged after the fact.
        Assert.Equal(new[] { 0 }, p.GameData["ClaimedRaces"]!.AsArray().Select(n => n!.GetValue<int>()));
        // Baseline for the mixed claim below, read after the successful claim has paid out.
        int energyAfterClaim = p.GameData["Energy"]!.GetValue<int>();

        Assert.Equal(ErrorStatus.ALREADY_EXISTS, await p.RefusedAsync("race-claimracerewards", Claim(0, own)));
        // A refused claim changes nothing, even when a claimable race rides along with it.
        var race1 = RacingWorld.Get<RaceDoc>(backend, Races.RacePath(p.Season, 1));
        await AdvanceToAsync(backend, race1.RaceFinishedTimestamp);
        // Race 1 is claimable and comes first in the list. Paying out race by race before meeting
        // the claimed race 0 would show up as a changed energy value.
        Assert.Equal(ErrorStatus.ALREADY_EXISTS, await p.RefusedAsync("race-claimracerewards", new { SeasonID = p.Season, TeamID = own, Races = new[] { 1, 0 } }));
        Assert.Equal(energyAfterClaim, p.GameData["Energy"]!.GetValue<int>());

        // The window is measured from the start of the race, not its finish; this lands one second
        // after the seven days.
        await AdvanceToAsync(backend, race1.RaceStartTimestamp + RacingWorld.DaysMs(7));
        // Race 1 was not paid out by the refused claim, so the refusal here is for lateness and
        // not for a repeat.
        Assert.Equal(ErrorStatus.INVALID_ARGUMENT, await p.RefusedAsync("race-claimracerewards", Claim(1, own)));
    }

    [Fact]
    public async Task Live_race_energy_is_claimed_once_while_the_race_is_live()
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await PlayerInWorldAsync(backend);
        var race = RacingWorld.Get<RaceDoc>(backend, Races.RacePath(p.Season, 0));
        // This call names the race by its GlobalID, unlike the reward claim, which takes the
        // race's number within the season.
        object Claim = new { SeasonID = p.Season, Race = race.GlobalID };

        Assert.Equal(ErrorStatus.INVALID_ARGUMENT, await p.RefusedAsync("race-claimliveraceenergy", Claim));
        await AdvanceToAsync(backend, race.RaceStartTimestamp);
        // Read after the clock has moved, so the difference of 5 below comes from the claim.
        int before = p.GameData["Energy"]!.GetValue<int>();
        var reply = await p.CallAsync("race-claimliveraceenergy", Claim);
        Assert.Equal(new[] { race.GlobalID }, reply["ClaimedLiveRaceEnergy"]!.AsArray().Select(n => n!.GetValue<int>()));
        Assert.Equal(before + 5, reply["RewardsResponse"]!["EnergyData"]!["Energy"]!.GetValue<int>());
        Assert.Equal(ErrorStatus.ALREADY_EXISTS, await p.RefusedAsync("race-claimliveraceenergy", Claim));
        // Still 5 above the baseline: the refused repeat added nothing.
        Assert.Equal(before + 5, p.GameData["Energy"]!.GetValue<int>());
    }

    [Fact]
    public async Task Cup_rewards_and_the_seen_end_are_due_once_the_cup_is_over_for_the_team()
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await PlayerInWorldAsync(backend);
        object Cup(string team, int type) => new { TeamID = team, CupType = type };
        string own = RacingWorld.ClubId(0), nation = RacingWorld.NationId(0);

        Assert.Equal(ErrorStatus.INVALID_ARGUMENT, await p.RefusedAsync("cup-claimcuprewards", Cup(own, Cups.SUPER_CUP)));
        // Another club's cup is refused for the team even though the cup is not over either.
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, await p.RefusedAsync("cup-claimcuprewards", Cup(RacingWorld.ClubId(1), Cups.SUPER_CUP)));
        // Twenty days, 1,728,000 seconds, after which both the super cup and the world cup are
        // over for the player's teams.
        await RacingWorld.AdvanceAsync(backend, 20 * 86400);

        await p.CallAsync("cup-claimcuprewards", Cup(own, Cups.SUPER_CUP));
        Assert.Equal(ErrorStatus.ALREADY_EXISTS, await p.RefusedAsync("cup-claimcuprewards", Cup(own, Cups.SUPER_CUP)));
        // Claiming the rewards does not mark the end as seen; the two are recorded separately, and
        // each is accepted once.
        await p.CallAsync("cup-observecupfinished", Cup(own, Cups.SUPER_CUP));
        Assert.Equal(ErrorStatus.ALREADY_EXISTS, await p.RefusedAsync("cup-observecupfinished", Cup(own, Cups.SUPER_CUP)));
        var history = JsonNode.Parse(backend.Read(RaceTeams.TeamPath(own))!)!["CupHistory"]!["0"]!;
        // Both marks sit in the team's document under the player's id, so they are kept per
        // member.
        Assert.True(history["PlayerClaimedRewards"]![p.Uid]!.GetValue<bool>());
        Assert.True(history["PlayerObservedCupEnd"]![p.Uid]!.GetValue<bool>());

        // The world cup is the national team's, and its seen end is kept in the player's game data.
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, await p.RefusedAsync("cup-claimcuprewards", Cup(own, Cups.WORLD_CUP)));
        await p.CallAsync("cup-observecupfinished", Cup(nation, Cups.WORLD_CUP));
        Assert.Equal(1, p.GameData["LastObservedWorldCupSeasonIt"]!.GetValue<int>());
        Assert.Equal(ErrorStatus.ALREADY_EXISTS, await p.RefusedAsync("cup-observecupfinished", Cup(nation, Cups.WORLD_CUP)));

        // The call accepts 99 but 1 is stored, so the number in the request is not taken as it
        // stands.
        await p.CallAsync("worldcup-observeworldcupstarted", new { WorldCupSeasonIt = 99 });
        Assert.Equal(1, p.GameData["LastObservedStartWorldCupSeasonIt"]!.GetValue<int>());
    }

    [Fact]
    public async Task The_admin_clock_needs_the_token_and_a_whole_number_and_moves_the_server_time()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        // Leaves the header out altogether for a null token, so that a missing token and a wrong
        // one are tested apart.
        async Task<int> PostAsync(string body, string? token)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "admin/clock") { Content = new StringContent(body) };
            if (token != null) request.Headers.Add("X-Admin-Token", token);
            using var response = await backend.Http.SendAsync(request);
            return (int)response.StatusCode;
        }
        Assert.Equal(401, await PostAsync("{\"advanceSeconds\": 10}", null));
        Assert.Equal(401, await PostAsync("{\"advanceSeconds\": 10}", "wrong"));
        // An absent, negative, non-numeric, unparsable or too large value. They are sent with the
        // right token, so the 400 is about the body.
        foreach (string bad in new[] { "{}", "{\"advanceSeconds\": -1}", "{\"advanceSeconds\": \"x\"}", "not json", "{\"advanceSeconds\": 1e12}" })
            Assert.Equal(400, await PostAsync(bad, backend.Host.AdminToken));

        // Zero is a valid advance and gives the baseline time without moving the clock.
        long before = await RacingWorld.AdvanceAsync(backend, 0);
        long after = await RacingWorld.AdvanceAsync(backend, 3600);
        // 3600 s are 3,600,000 ms; the extra 5,000 ms allow for real time passing between the two
        // calls.
        Assert.InRange(after - before, 3600_000, 3600_000 + 5_000);
        var time = await client.Functions.CallByUrlAsync("https://time-getservertime-local.test", TestBackend.Envelope(client.Auth.CurrentUser!.UserId, null));
        // The time a client is told must include the advance, with the same allowance.
        Assert.InRange(JsonNode.Parse(time.Text!)!["ServerNow"]!.GetValue<long>(), after, after + 5_000);
    }
}
