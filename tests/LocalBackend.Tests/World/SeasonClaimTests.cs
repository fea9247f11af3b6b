/*
 * Runs the race, season and missed-reward claims against a started backend and checks who is paid,
 * how much and how often. Players come from DiceGameTests.RollerAsync, or from JoinAsync for a
 * further member of the same team; the clock is then advanced to a race or season end before
 * claiming. Payment is read from the player's stored Tokens and medals. Where a claim must be
 * refused, stored game data is often compared before and after, to show that the refusal wrote
 * nothing.
 */
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests.World;

public class SeasonClaimTests
{
    /// <summary>
    /// Signs in a new client and puts its user in the first player's team. The new roller shares
    /// the first one's State, so both refer to the same season.
    /// </summary>
    private static async Task<DiceGameTests.Roller> JoinAsync(TestBackend backend, DiceGameTests.Roller first)
    {
        var client = await backend.NewClientAsync();
        string uid = client.Auth.CurrentUser!.UserId;
        await RacingWorld.AddPlayerAsync(backend, uid, first.Team);
        return new DiceGameTests.Roller(backend, client, uid, first.State);
    }

    private static object RaceClaim(DiceGameTests.Roller p, string season, int race) => new { SeasonID = season, TeamID = p.Team, Races = new[] { race } };

    private static int Tokens(DiceGameTests.Roller p) => p.GameData["Tokens"]!.GetValue<int>();

    [Fact]
    public async Task A_race_pays_the_members_who_rode_it_and_refuses_one_who_joined_after_without_rolling()
    {
        await using var backend = await TestBackend.StartAsync();
        var rider = await DiceGameTests.RollerAsync(backend, live: false);
        // Both join after the race was set up; only one of them rolls in it.
        var late = await JoinAsync(backend, rider);
        var roller = await JoinAsync(backend, rider);
        // Energy and a fixed next dice result make the roll possible and its outcome known. This
        // roll is the only difference between the two players who joined late.
        await roller.SetAsync(Players.GAME_DATA, ("Energy", 10), ("NextDiceResult", DiceGame.MATCH3_SPEED));
        await roller.RollAsync(roller.Request(lap: 5));

        var race = rider.Race(0);
        await rider.AdvanceToAsync(race.RaceFinishedTimestamp);
        // Read again because the copy fetched before the clock moved does not show the finish or
        // the final riders.
        race = rider.Race(0);
        Assert.True(race.Finished);
        Assert.Contains(roller.Uid, race.Riders[rider.Team]);
        Assert.DoesNotContain(late.Uid, race.Riders[rider.Team]);

        string? before = backend.Read(RaceClaims.GameDataPath(late.Uid));
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, await late.RefusedAsync("race-claimracerewards", RaceClaim(late, rider.Season, 0)));
        Assert.Equal(before, backend.Read(RaceClaims.GameDataPath(late.Uid)));

        // The hub's race id and the dialog's global id name the same championship race.
        var paid = await rider.CallAsync("race-claimracerewards", RaceClaim(rider, rider.Season, race.ID));
        await roller.CallAsync("race-claimracerewards", RaceClaim(roller, rider.Season, race.GlobalID));
        // Paid by ID, then refused by GlobalID: the claim is recorded for the race itself,
        // whichever of its ids was sent.
        Assert.Equal(ErrorStatus.ALREADY_EXISTS, await rider.RefusedAsync("race-claimracerewards", RaceClaim(rider, rider.Season, race.GlobalID)));

        // Medals are written under the team and under each rider, and the claim pays that many.
        int medals = race.PlayerTrophies[rider.Team];
        Assert.Equal(medals, race.PlayerTrophies[rider.Uid]);
        Assert.Equal(medals, race.PlayerTrophies[roller.Uid]);
        var subscribed = JsonNode.Parse(backend.Read(Players.Document(rider.Uid, Players.SUBSCRIBED_DATA))!)!;
        // The team's count is not split: with two riders, each is credited with the full number of
        // medals.
        Assert.Equal(medals, subscribed["Trophies"]!.GetValue<int>());
        Assert.NotNull(paid["RewardsResponse"]!["XP"]);
    }

    [Fact]
    public async Task Season_rewards_and_the_missed_rewards_are_claimed_once_in_the_season_after_and_only_for_the_own_team()
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await DiceGameTests.RollerAsync(backend, live: false);
        string lastSeason = p.Season;
        await backend.Host.Services.Store.WriteAsync(backend.Host.Clock.NowMs, tx =>
        {
            // The tiers document is changed before the season ends, since the season change and
            // the claim both depend on it. The one bracket spans positions 0 to 11, so the reward
            // does not hang on the exact finishing place. Type 1 with 40 is checked below as
            // Tokens and HC, type 3 with 25 as XPGained.
            var tiers = tx.Get(WorldBalance.TitlePath("Tiers"))!;
            // No team moves tier, so the player's team races a full championship next season too.
            foreach (var tier in tiers["Tiers"]!.AsArray().OfType<JsonObject>()) { tier["TeamsPromoted"] = 0; tier["TeamsDemoted"] = 0; }
            tiers["SeasonRewards"] = JsonNode.Parse("""
                [{"ID": 1, "RewardBrackets": [{"PositionStart": 0, "PositionEnd": 11, "Rewards": [{"Type": 1, "Amount": 40}, {"Type": 3, "Amount": 25}]}]}]
                """);
            tx.Set(WorldBalance.TitlePath("Tiers"), tiers);
            return true;
        });
        object SeasonClaim(string team) => new { LastSeasonID = lastSeason, TeamID = team };
        object Missed(params int[] races) => new { SeasonID = lastSeason, TeamID = p.Team, Races = races, SeasonPassFreeRewards = Array.Empty<int>(), SeasonPassPremiumRewards = Array.Empty<int>() };

        // Race 0 is claimed in its own season; the missed claim later must not pay it again.
        await p.AdvanceToAsync(p.Race(0).RaceFinishedTimestamp);
        await p.CallAsync("race-claimracerewards", RaceClaim(p, lastSeason, 0));
        // While the season still runs, its rewards are refused even to a member of the team.
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, await p.RefusedAsync("season-claimseasonrewards", SeasonClaim(p.Team)));

        await p.AdvanceToAsync(p.State.SeasonEndMs);
        var next = RacingWorld.State(backend);
        Assert.Equal(2, next.SeasonIteration);
        var ended = RacingWorld.Get<GroupingDoc>(backend, Races.GroupingPath(lastSeason));

        // Taken after the claim of race 0, so the difference below is the season reward alone.
        int tokens = Tokens(p);
        var season = await p.CallAsync("season-claimseasonrewards", SeasonClaim(p.Team));
        Assert.Equal(1, season["LastClaimedSeasonIt"]!.GetValue<int>());
        Assert.Equal(tokens + 40, Tokens(p));
        Assert.Equal(tokens + 40, season["RewardsResponse"]!["HC"]!.GetValue<int>());
        Assert.Equal(25, season["RewardsResponse"]!["XP"]!["XPGained"]!.GetValue<int>());
        string? after = backend.Read(RaceClaims.GameDataPath(p.Uid));
        Assert.Equal(ErrorStatus.ALREADY_EXISTS, await p.RefusedAsync("season-claimseasonrewards", SeasonClaim(p.Team)));
        // Asked a second time to show that a refused claim does not clear the mark that refuses
        // it.
        Assert.Equal(ErrorStatus.ALREADY_EXISTS, await p.RefusedAsync("season-claimseasonrewards", SeasonClaim(p.Team)));
        // The player has already claimed, yet another team's id gives PERMISSION_DENIED: the team
        // is judged before the earlier claim.
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, await p.RefusedAsync("season-claimseasonrewards", SeasonClaim(RacingWorld.ClubId(1))));
        Assert.Equal(after, backend.Read(RaceClaims.GameDataPath(p.Uid)));

        // A race of the new season moves the claim lists on; last season's claimed race is kept aside.
        var newRace = RacingWorld.Get<RaceDoc>(backend, Races.RacePath(next.Championships.Single(id => RacingWorld.Get<GroupingDoc>(backend, Races.GroupingPath(id)).Teams.Any(t => t.TeamID == p.Team)), 0));
        await p.AdvanceToAsync(newRace.RaceFinishedTimestamp);
        await p.CallAsync("race-claimracerewards", RaceClaim(p, newRace.SeasonID, 0));
        Assert.Equal(2, p.GameData["LastClaimedRaceSeasonIt"]!.GetValue<int>());

        // The missed claim pays races 1 and 2 of last season (race 0 was paid), by their results.
        var lastRaces = Enumerable.Range(1, 2).Select(i => RacingWorld.Get<RaceDoc>(backend, Races.RacePath(lastSeason, i))).ToList();
        // Maps each finishing result to the sum of its type 1 amounts, the part paid in Tokens.
        // The expected payment adds the entries for the team's results in races 1 and 2.
        var hcByResult = new WorldBalance().RaceRewards.ToDictionary(kv => kv.Key, kv => kv.Value.Where(r => r.Type == 1).Sum(r => r.Amount));
        int expected = lastRaces.Sum(r => hcByResult[r.RaceResults[p.Team]]);
        tokens = Tokens(p);
        // Race 0 is sent along on purpose. Were its earlier payment forgotten when the new
        // season's claim moved the lists on, Tokens would exceed the expected sum by that race's
        // reward.
        await p.CallAsync("season-claimlastseasonrewards", Missed(0, 1, 2));
        Assert.Equal(tokens + expected, Tokens(p));
        after = backend.Read(RaceClaims.GameDataPath(p.Uid));
        // Race 3 was not in the first missed claim and is refused all the same: the missed claim
        // is spent once for the whole season, not race by race.
        Assert.Equal(ErrorStatus.ALREADY_EXISTS, await p.RefusedAsync("season-claimlastseasonrewards", Missed(3)));
        Assert.Equal(ErrorStatus.ALREADY_EXISTS, await p.RefusedAsync("season-claimlastseasonrewards", Missed(3)));
        Assert.Equal(after, backend.Read(RaceClaims.GameDataPath(p.Uid)));
        Assert.Equal(ended.SeasonIteration, p.GameData[SeasonClaims.LAST_CLAIMED_MISSED_SEASON_IT]!.GetValue<int>());
    }

    [Fact]
    public async Task Claims_with_ids_that_name_no_document_are_refused_as_bad_input()
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await DiceGameTests.RollerAsync(backend, live: false);
        // Each request spoils a single id and keeps the others valid, so the refusal can be put
        // down to that id. Ids become parts of document paths, where a slash or two dots would
        // lead to another place.
        foreach (var (function, request) in new (string, object)[]
        {
            ("race-claimracerewards", new { SeasonID = "a/b", TeamID = p.Team, Races = new[] { 0 } }),
            ("race-claimracerewards", new { SeasonID = p.Season, TeamID = "../x", Races = new[] { 0 } }),
            ("season-claimseasonrewards", new { LastSeasonID = "a/b", TeamID = p.Team }),
            ("season-claimlastseasonrewards", new { SeasonID = p.Season, TeamID = "a b", Races = new[] { 0 } }),
        })
            Assert.Equal(ErrorStatus.INVALID_ARGUMENT, await p.RefusedAsync(function, request));
    }
}
