/*
 * Tests the season pass from medals to rewards: claiming levels, the repeatable last level, the
 * premium half, and what happens to a pass when the season changes. Most tests store a small fixed
 * pass with PassAsync and set the player's medals with MedalsAsync, then send claims by level
 * number and read Tokens, the reply or the stored pass record. The season number ties these
 * together, so pass and medals are both written for the running season. The last two tests get
 * there through real play and through a store purchase.
 */
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests.World;

public class SeasonPassTests
{
    private const string CLAIM = "seasonpass-claimreward";

    /// <summary>
    /// Rewards are given as a flat list of type and amount pairs: [HC, 5] becomes one reward, an
    /// empty list none. The length must be even, or reading the missing amount throws. The required
    /// medals are the running total of those to unlock: 10, 20 and 30 for the three levels below.
    /// </summary>
    private static JsonObject Level(int level, int toUnlock, int required, int[] free, int[] premium) => new()
    {
        ["Level"] = level, ["MedalsToUnlock"] = toUnlock, ["MedalsRequired"] = required,
        ["FreeRewards"] = new JsonArray(free.Chunk(2).Select(r => (JsonNode?)new JsonObject { ["Type"] = r[0], ["Amount"] = r[1] }).ToArray()),
        ["PremiumRewards"] = new JsonArray(premium.Chunk(2).Select(r => (JsonNode?)new JsonObject { ["Type"] = r[0], ["Amount"] = r[1] }).ToArray()),
    };

    // A pass of the running season: the starting entry, two levels and the endless level of 10 medals a block.
    private static Task PassAsync(TestBackend backend, int season) =>
        backend.Host.Services.Store.WriteAsync(backend.Host.Clock.NowMs, tx =>
        {
            tx.Set(SharedDocuments.SEASON_PASS, new JsonObject
            {
                ["SeasonIteration"] = season,
                ["Player"] = new JsonArray(
                    Level(0, 0, 0, [], []),
                    Level(1, 10, 10, [RewardGrant.HC, 5], [RewardGrant.HC, 10]),
                    Level(2, 10, 20, [RewardGrant.XP, 2], []),
                    Level(3, 10, 30, [RewardGrant.HC, 1], [RewardGrant.HC, 2])),
                ["Team"] = new JsonArray(),
            });
            return true;
        });

    private static int Tokens(DiceGameTests.Roller p) => p.GameData["Tokens"]!.GetValue<int>();

    /// <summary>
    /// Sets the total instead of adding to it, and stamps it with the season so that the medals
    /// count for the running pass.
    /// </summary>
    private static Task MedalsAsync(DiceGameTests.Roller p, int medals) =>
        p.SetAsync(Players.SUBSCRIBED_DATA, ("Trophies", medals), ("TrophiesSeason", p.State.SeasonIteration));

    [Fact]
    public async Task Each_level_is_claimed_once_when_reached_and_premium_rewards_need_the_premium_pass()
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await DiceGameTests.RollerAsync(backend, live: false);
        await PassAsync(backend, p.State.SeasonIteration);
        // With 15 medals level 1 (10 needed) is reached and level 2 (20 needed) is not.
        await MedalsAsync(p, 15);
        await p.SetAsync(Players.GAME_DATA, ("XPLevel", 3));
        object Claim(int level, bool premium = false) => new { RewardIndex = level, Premium = premium };

        int tokens = Tokens(p);
        var reply = await p.CallAsync(CLAIM, Claim(1));
        Assert.Equal(tokens + 5, Tokens(p));
        Assert.Equal(new[] { 1 }, reply["SeasonPass"]!["ClaimedFreeRewards"]!.AsArray().Select(n => n!.GetValue<int>()));
        Assert.Equal(p.State.SeasonIteration, reply["SeasonPass"]!["SeasonIteration"]!.GetValue<int>());

        string before = backend.Read(RaceClaims.GameDataPath(p.Uid))!;
        // Four reasons to refuse, told apart by status: already claimed, not yet reached, no
        // premium pass, and a level that cannot be claimed, be it the starting entry 0 or the
        // absent 9.
        Assert.Equal(ErrorStatus.ALREADY_EXISTS, await p.RefusedAsync(CLAIM, Claim(1)));
        Assert.Equal(ErrorStatus.INVALID_ARGUMENT, await p.RefusedAsync(CLAIM, Claim(2)));
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, await p.RefusedAsync(CLAIM, Claim(1, premium: true)));
        Assert.Equal(ErrorStatus.INVALID_ARGUMENT, await p.RefusedAsync(CLAIM, Claim(0)));
        Assert.Equal(ErrorStatus.INVALID_ARGUMENT, await p.RefusedAsync(CLAIM, Claim(9)));
        Assert.Equal(before, backend.Read(RaceClaims.GameDataPath(p.Uid)));

        // With the premium pass the premium reward comes once too; XP rewards are worth their amount times the level.
        var pass = (JsonObject)p.GameData["SeasonPass"]!.DeepClone();
        pass["Premium"] = true;
        await p.SetAsync(Players.GAME_DATA, ("SeasonPass", pass));
        await p.CallAsync(CLAIM, Claim(1, premium: true));
        // 5 from the free reward and 10 from the premium one, both counted from the start of the
        // test.
        Assert.Equal(tokens + 15, Tokens(p));
        Assert.Equal(ErrorStatus.ALREADY_EXISTS, await p.RefusedAsync(CLAIM, Claim(1, premium: true)));
        // Exactly the 20 that level 2 needs, so reaching the total is enough. Its reward of 2 XP
        // at player level 3 gives the 6 checked below.
        await MedalsAsync(p, 20);
        var xp = await p.CallAsync(CLAIM, Claim(2));
        Assert.Equal(6, xp["RewardsResponse"]!["XP"]!["XPGained"]!.GetValue<int>());
    }

    /// <summary>
    /// With 30 needed and blocks of 10, the rows allow one claim at 30 medals, two at 31, and three
    /// at both 40 and 49. A single medal past 30 opens the second claim, and the third opens at 40.
    /// Each row ends with the claim that must be refused.
    /// </summary>
    [Theory]
    // The last level is first an ordinary level; further claims need more than its total, a block of medals each.
    [InlineData(30, new[] { true, false })]
    [InlineData(31, new[] { true, true, false })]
    [InlineData(40, new[] { true, true, true, false })]
    [InlineData(49, new[] { true, true, true, false })]
    public async Task The_endless_level_is_claimed_again_for_each_further_block_of_its_medals(int medals, bool[] granted)
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await DiceGameTests.RollerAsync(backend, live: false);
        await PassAsync(backend, p.State.SeasonIteration);
        await MedalsAsync(p, medals);
        for (int i = 0; i < granted.Length; i++)
        {
            if (granted[i])
                await p.CallAsync(CLAIM, new { RewardIndex = 3, Premium = false });
            else
                Assert.Equal(ErrorStatus.ALREADY_EXISTS, await p.RefusedAsync(CLAIM, new { RewardIndex = 3, Premium = false }));
        }
        // The first grant counts as the ordinary level and is left out of the counter: three
        // grants at 49 medals store 2, the single grant at 30 stores 0.
        Assert.Equal(granted.Count(g => g) - 1, p.GameData["SeasonPass"]!["ClaimedInfinitePack"]!.GetValue<int>());
    }

    [Fact]
    public async Task A_pass_record_of_an_earlier_season_counts_as_a_new_pass()
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await DiceGameTests.RollerAsync(backend, live: false);
        await PassAsync(backend, p.State.SeasonIteration);
        await MedalsAsync(p, 10);
        // Each field of the old record would change the outcome if it still counted: Premium would
        // allow the first call, and the claimed level 1 would refuse the second.
        await p.SetAsync(Players.GAME_DATA, ("SeasonPass", new JsonObject
        {
            ["SeasonIteration"] = p.State.SeasonIteration - 1, ["ClaimedFreeRewards"] = new JsonArray(1), ["ClaimedPremiumRewards"] = new JsonArray(1),
            ["Premium"] = true, ["ClaimedInfinitePack"] = 4,
        }));
        // Sent before any successful claim, while the old record is still the stored one, so its
        // Premium flag must be disregarded on reading and not only after a rewrite.
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, await p.RefusedAsync(CLAIM, new { RewardIndex = 1, Premium = true }));
        var reply = await p.CallAsync(CLAIM, new { RewardIndex = 1, Premium = false });
        Assert.False(reply["SeasonPass"]!["Premium"]!.GetValue<bool>());
        Assert.Equal(0, reply["SeasonPass"]!["ClaimedInfinitePack"]!.GetValue<int>());
    }

    [Fact]
    public async Task A_riders_medals_fill_the_club_teams_pass_and_the_season_end_keeps_the_pass_as_the_previous_one()
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await DiceGameTests.RollerAsync(backend, live: false);
        await p.SetAsync(Players.GAME_DATA, ("Energy", 10), ("NextDiceResult", DiceGame.MATCH3_SPEED));
        await p.RollAsync(p.Request(lap: 5));
        await p.AdvanceToAsync(p.Race(0).RaceFinishedTimestamp);
        await p.CallAsync("race-claimracerewards", new { SeasonID = p.Season, TeamID = p.Team, Races = new[] { 0 } });
        int medals = p.Race(0).PlayerTrophies[p.Uid];
        // Without this, the equalities below could hold with zeros and prove nothing.
        Assert.True(medals > 0);
        var team = JsonNode.Parse(backend.Read(RaceTeams.TeamPath(p.Team))!)!["SeasonPass"]!;
        Assert.Equal(p.State.SeasonIteration, team["SeasonIteration"]!.GetValue<int>());
        // Only one rider has claimed, so the team's total and that rider's contribution are the
        // same number.
        Assert.Equal(medals, team["Medals"]!.GetValue<int>());
        Assert.Equal(medals, team["MedalsContribution"]![p.Uid]!.GetValue<int>());

        // Both are taken before the clock moves, because the season change replaces the pass and
        // raises the number. This test leaves the backend's own pass in place.
        string pass = backend.Read(SharedDocuments.SEASON_PASS)!;
        int season = p.State.SeasonIteration;
        // Goes 60,000 ms, one minute, past the season's end.
        await p.AdvanceToAsync(RacingWorld.State(backend).SeasonEndMs + 60_000);
        Assert.Equal(season + 1, RacingWorld.State(backend).SeasonIteration);
        // Both texts are parsed and written out again, so spacing does not matter, while values
        // and the order of properties do.
        Assert.Equal(JsonNode.Parse(pass)!.ToJsonString(), JsonNode.Parse(backend.Read(SharedDocuments.PREVIOUS_SEASON_PASS)!)!.ToJsonString());
        Assert.Equal(season + 1, JsonNode.Parse(backend.Read(SharedDocuments.SEASON_PASS)!)!["SeasonIteration"]!.GetValue<int>());
    }

    [Fact]
    public async Task The_pass_bought_after_free_claims_opens_the_premium_rewards()
    {
        await using var backend = await TestBackend.StartAsync(world: true);
        var client = await backend.NewClientAsync();
        string uid = client.Auth.CurrentUser!.UserId;
        // Sends the request in the envelope for this user and parses the reply text. The test
        // works with a bare client because the profile is created by the call below, not by
        // seeding.
        async Task<JsonNode> CallAsync(string function, object request) =>
            JsonNode.Parse((await client.Functions.CallByUrlAsync("https://" + function + "-local.test", TestBackend.Envelope(uid, request))).Text!)!;
        await CallAsync("profile-generateuserclouddata", new { DisplayName = "Buyer", Nationality = 75, ProfilePic = 3, FacebookID = "", UseFBProfilePic = false, FBProfilePicURL = "" });
        int season = JsonNode.Parse(backend.Read(SharedDocuments.SEASON_DATA)!)!["SeasonIteration"]!.GetValue<int>();
        // Replaces the backend's pass with the fixed one, so that level 1 is known to need 10
        // medals and to have a premium reward.
        await PassAsync(backend, season);
        await backend.Host.Services.Store.WriteAsync(backend.Host.Clock.NowMs, tx =>
        {
            tx.Set(Players.Document(uid, Players.SUBSCRIBED_DATA), new JsonObject { ["Trophies"] = 10, ["TrophiesSeason"] = season });
            return true;
        });
        // Claimed before buying on purpose: this puts a claim in the pass record that the purchase
        // could lose if it started a new one.
        await CallAsync(CLAIM, new { RewardIndex = 1, Premium = false });

        JsonNode bought = await CallAsync("store-purchasestoreitem", new { ItemID = "pellorin.seasonpass" });
        Assert.True(bought["SeasonPassResponse"]!["SeasonPass"]!["Premium"]!.GetValue<bool>());
        // The free claim made before is kept, and the premium reward of the level is now due.
        Assert.Equal(new[] { 1 }, bought["SeasonPassResponse"]!["SeasonPass"]!["ClaimedFreeRewards"]!.AsArray().Select(n => n!.GetValue<int>()));
        await CallAsync(CLAIM, new { RewardIndex = 1, Premium = true });
    }
}
