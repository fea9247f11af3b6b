/*
 * Follows a race with a real player in a seeded world: laps locking one by one, speed rolls, the
 * sharing of a won lap's balls and the sale of live race bundles. PlayerInWorldAsync builds the
 * world and hands over the backend, client, player id and first championship. The tests then move
 * the server's clock with AdvanceToAsync and read the documents again after each move. Only the
 * ball-sharing test needs no backend.
 */
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests.World;

public class LiveRaceTests
{
    /// <summary>
    /// The player belongs to club 0 and nation 0, which the tests look up again by the same
    /// numbers. Clubs, nations and player go in before the zero-second advance, and the state is
    /// read after it. The caller owns the backend and has to dispose it.
    /// </summary>
    private static async Task<(TestBackend Backend, BackendClient Client, string Uid, string Season)> PlayerInWorldAsync()
    {
        var backend = await TestBackend.StartAsync();
        await RacingWorld.SeedTitleAsync(backend, 4);
        await RacingWorld.SeedClubsAsync(backend, 4, 4);
        await RacingWorld.SeedNationsAsync(backend, 2);
        var client = await backend.NewClientAsync();
        string uid = client.Auth.CurrentUser!.UserId;
        await RacingWorld.AddPlayerAsync(backend, uid, RacingWorld.ClubId(0), RacingWorld.NationId(0));
        await RacingWorld.AdvanceAsync(backend, 0);
        return (backend, client, uid, RacingWorld.State(backend).Championships[0]);
    }

    /// <summary>
    /// Goes one second past the wanted time so that work due exactly then is behind the clock. A
    /// time 4,500 ms ahead gives 5.5 seconds; one 3,000 ms behind gives 0, so the clock is not
    /// asked to go back.
    /// </summary>
    private static Task AdvanceToAsync(TestBackend backend, long serverMs) =>
        RacingWorld.AdvanceAsync(backend, Math.Max(0, (serverMs - backend.Host.Clock.NowMs) / 1000.0 + 1));

    [Fact]
    public async Task Each_lap_lock_adds_its_summary_and_points_and_the_last_lock_decides_the_race_and_the_table()
    {
        var (backend, _, _, season) = await PlayerInWorldAsync();
        // A deconstruction cannot declare an await using variable, so this second name exists only
        // to dispose the backend.
        await using var _b = backend;
        var race = RacingWorld.Get<RaceDoc>(backend, Races.RacePath(season, 0));
        for (int lap = 0; lap < Races.LAPS; lap++)
        {
            await AdvanceToAsync(backend, race.LapLocks[lap]);
            race = RacingWorld.Get<RaceDoc>(backend, Races.RacePath(season, 0));
            // Exactly one summary per lock: a lap locked twice or skipped would put this count out
            // of step with the loop.
            Assert.Equal(lap + 1, race.LapsSummary.Count);
            foreach (var (team, result) in race.LapsSummary[lap])
            {
                Assert.Equal(team, result.TeamID);
                if (result.BeatRival)
                {
                    // A won lap has one entry per ball, and just one of them scores. With 3 balls,
                    // for example, the shots add up to 1.
                    Assert.Equal(race.BallsPerMatchplay[lap], result.Shots.Count);
                    Assert.Equal(1, result.Shots.Sum());
                    Assert.NotEqual("", result.PerfectLapPlayerID);
                }
                else
                {
                    Assert.Empty(result.Shots);
                    Assert.Equal("", result.PerfectLapPlayerID);
                }
                // The race's points so far are the shots of its summarised laps.
                Assert.Equal(race.LapsSummary.Sum(s => s.TryGetValue(team, out var r) ? r.Shots.Sum() : 0), race.TeamPoints[team]);
            }
            // The race must stay open through the earlier locks and be decided by the last one.
            Assert.Equal(lap == Races.LAPS - 1, race.Finished);
        }
        // The clock is still short of the race's end, which proves that the lock decided the race
        // and not the finish job.
        Assert.True(backend.Host.Clock.NowMs < race.RaceFinishedTimestamp);
        Assert.All(race.Rivals.SelectMany(p => new[] { p.TeamA, p.TeamB }), t => Assert.True(race.RaceResults.ContainsKey(t), t));
        var grouping = RacingWorld.Get<GroupingDoc>(backend, Races.GroupingPath(season));
        Assert.Equal(1, grouping.CurrentRaceIndex);
        // Only race 0 has been decided, so the points scored in the whole table must equal those
        // of this one race.
        Assert.Equal(race.TeamPoints.Values.Sum(), grouping.Teams.Sum(t => t.ScoredPoints));

        // The finish job at the end of the window finds the race decided and counts nothing twice.
        await AdvanceToAsync(backend, race.RaceFinishedTimestamp);
        Assert.Equal(grouping.Teams.Sum(t => t.Points), RacingWorld.Get<GroupingDoc>(backend, Races.GroupingPath(season)).Teams.Sum(t => t.Points));
    }

    [Fact]
    public async Task A_set_up_lap_is_the_text_its_document_writes_and_the_locks_read_the_speed_a_roll_adds_after()
    {
        var (backend, _, uid, season) = await PlayerInWorldAsync();
        await using var _b = backend;
        await AdvanceToAsync(backend, RacingWorld.Get<RaceDoc>(backend, Races.RacePath(season, 0)).UnlockTimestamp);
        var race = RacingWorld.Get<RaceDoc>(backend, Races.RacePath(season, 0));
        Assert.True(race.Setup);
        var pair = race.Rivals.First(p => p.TeamA == RacingWorld.ClubId(0) || p.TeamB == RacingWorld.ClubId(0));
        // The player's club may stand on either side of the pair, so its side is worked out before
        // a roll is written or a rival checked.
        bool ownIsA = pair.TeamA == RacingWorld.ClubId(0);
        int actions = 0;
        for (int lap = 0; lap < Races.LAPS; lap++)
        {
            string text = backend.Host.Services.Store.ReadDocument(Races.LapPath(race.SeasonID, 0, Races.FixtureId(pair), lap))!;
            var doc = System.Text.Json.JsonSerializer.Deserialize<LapDoc>(text, BackendJson.Options)!;
            // The stored text is parsed and written again through WorldJson. Equality demands the
            // same property order and number format, so a change to how laps are set up or to
            // LapDoc has to keep both in step.
            Assert.Equal(text, System.Text.Encoding.UTF8.GetString(System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(doc, WorldJson.Default.LapDoc)));
            actions += doc.TeamA.BotsSpeedEntries.Concat(doc.TeamB.BotsSpeedEntries).Sum(b => b.BotActions.Count);
        }
        // Without any bot actions the comparison above would have covered only empty lists.
        Assert.True(actions > 0);

        // A roll written into the first lap after the set-up counts at its lock and in the race's totals.
        string lapPath = Races.LapPath(race.SeasonID, 0, Races.FixtureId(pair), 0);
        await backend.Host.Services.Store.WriteAsync(backend.Host.Clock.NowMs, tx =>
        {
            // The roll goes straight into the stored lap, before its lock, so the lock has to read
            // the document as it is then and not as it was set up.
            var lap = tx.Get<LapDoc>(lapPath)!;
            (ownIsA ? lap.TeamA : lap.TeamB).PlayerSpeedEntries[uid] = 100_000;
            tx.Set(lapPath, lap);
            return true;
        });
        // One advance passes all the locks, so the laps are settled in a single run here.
        await AdvanceToAsync(backend, race.LapLocks[Races.LAPS - 1]);
        race = RacingWorld.Get<RaceDoc>(backend, Races.RacePath(season, 0));
        Assert.True(race.LapsSummary[0][RacingWorld.ClubId(0)].BeatRival);
        Assert.False(race.LapsSummary[0][ownIsA ? pair.TeamB : pair.TeamA].BeatRival);
        // The player rolled in no other lap, so the total has to be this one roll, neither lost
        // nor added twice.
        Assert.Equal(100_000, race.PlayerTotalSpeed[uid]);
        Assert.Contains(uid, race.Riders[RacingWorld.ClubId(0)]);
    }

    /// <summary>
    /// Owner 1's balls follow his share of the speed: 30 against 10 with 4 balls gives 4 x 30 / 40
    /// = 3. Without any speed, 3 balls split 2 to 1. He keeps at least one, even at 1 against 99.
    /// The faster owner scores and a tie goes to owner 1, but with a single ball owner 1 scores
    /// though slower, since owner 2 has none.
    /// </summary>
    [Theory]
    // owner 1 speed, owner 2 speed (-1: no second owner), balls, shots, shots of owner 1, scorer
    [InlineData(10, -1, 3, new[] { 1, 0, 0 }, 3, "a")]
    [InlineData(30, 10, 4, new[] { 1, 0, 0, 0 }, 3, "a")]
    [InlineData(10, 30, 4, new[] { 0, 1, 0, 0 }, 1, "b")]
    [InlineData(20, 20, 2, new[] { 1, 0 }, 1, "a")]
    [InlineData(0, 0, 3, new[] { 1, 0, 0 }, 2, "a")]
    [InlineData(5, 50, 1, new[] { 1 }, 1, "a")]
    [InlineData(1, 99, 5, new[] { 0, 1, 0, 0, 0 }, 1, "b")]
    public void A_won_lap_shares_its_balls_by_speed_and_scores_one_point_with_the_faster_owner(int s1, int s2, int balls, int[] shots, int first, string scorer)
    {
        var entry = new LapTeamDoc { TeamId = "t", Owner1 = "a", Owner2 = s2 < 0 ? "" : "b", PlayerSpeedEntries = new() { ["a"] = s1 } };
        // A speed of 0 still gets an entry; only -1 leaves the second owner out.
        if (s2 >= 0) entry.PlayerSpeedEntries["b"] = s2;
        var result = LapResults.Result(entry, beat: true, lockMs: 0, balls);
        Assert.Equal(shots, result.Shots);
        Assert.Equal(first, result.ShotsFor1stOwner);
        Assert.Equal(scorer, result.PerfectLapPlayerID);
        Assert.Empty(LapResults.Result(entry, beat: false, lockMs: 0, balls).Shots);
    }

    [Fact]
    public async Task A_live_race_bundle_is_sold_only_in_a_live_race_the_team_rides_once_per_race_and_the_note_only_confirms_a_sale()
    {
        var (backend, client, uid, season) = await PlayerInWorldAsync();
        await using var _b = backend;
        async Task<JsonNode> CallAsync(string function, object request) =>
            JsonNode.Parse((await client.Functions.CallByUrlAsync("https://" + function + "-local.test", TestBackend.Envelope(uid, request))).Text!)!;
        Task<JsonNode> NoteAsync(object request) => CallAsync("race-purchasedliveracebundle", request);
        Task<JsonNode> BuyAsync(string item) => CallAsync("store-purchasestoreitem", new { ItemID = item });
        // Takes a call already under way and returns its error status; a call that succeeds fails
        // the test.
        async Task<string> RefusedAsync(Task<JsonNode> call) => (await Assert.ThrowsAsync<BackendException>(() => call)).Status;
        JsonNode GameData() => JsonNode.Parse(backend.Read(RaceClaims.GameDataPath(uid))!)!;
        // Plenty of tokens, so a refusal below cannot come from the price.
        await backend.Host.Services.Store.WriteAsync(backend.Host.Clock.NowMs, tx =>
        {
            tx.Update(RaceClaims.GameDataPath(uid), new Dictionary<string, object?> { ["Tokens"] = 10_000 });
            return true;
        });
        var race = RacingWorld.Get<RaceDoc>(backend, Races.RacePath(season, 0));

        // Before the race is live: no sale, and no note of one.
        string before = GameData().ToJsonString();
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, await RefusedAsync(BuyAsync("pellorin.live.bundle1")));
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, await RefusedAsync(NoteAsync(new { SeasonID = season, Race = race.GlobalID, BundleID = "pellorin.live.bundle1" })));
        // A refused call must leave the player's data exactly as it was, down to the text.
        Assert.Equal(before, GameData().ToJsonString());

        await AdvanceToAsync(backend, race.RaceStartTimestamp);
        int tokens = GameData()["Tokens"]!.GetValue<int>();
        await BuyAsync("pellorin.live.bundle1");
        Assert.True(GameData()["Tokens"]!.GetValue<int>() < tokens);
        // The sale is recorded as the race's number under the bundle's id, which is what limits it
        // to once per race.
        Assert.Equal(new[] { race.GlobalID }, GameData()["LiveRaceBundles"]!["pellorin.live.bundle1"]!.AsArray().Select(n => n!.GetValue<int>()));
        string bought = GameData().ToJsonString();
        Assert.Equal(ErrorStatus.ALREADY_EXISTS, await RefusedAsync(BuyAsync("pellorin.live.bundle1")));
        // The second attempt neither charged tokens nor added a record.
        Assert.Equal(bought, GameData().ToJsonString());

        // The client's note after the sale hands the record back, as often as it is sent; it cannot note another race.
        for (int i = 0; i < 2; i++)
        {
            var reply = await NoteAsync(new { SeasonID = season, Race = race.GlobalID, BundleID = "pellorin.live.bundle1" });
            Assert.Equal(new[] { race.GlobalID }, reply["PurchasedLiveRaceBundles"]!["pellorin.live.bundle1"]!.AsArray().Select(n => n!.GetValue<int>()));
            Assert.Equal(1, reply["LastClaimedRaceSeasonIt"]!.GetValue<int>());
            Assert.Null(reply["RewardsResponse"]);
        }
        var other = RacingWorld.Get<RaceDoc>(backend, Races.RacePath(season, 1));
        // The bundle was bought, but for race 0; a note naming race 1 must not carry the sale
        // over.
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, await RefusedAsync(NoteAsync(new { SeasonID = season, Race = other.GlobalID, BundleID = "pellorin.live.bundle1" })));
        Assert.Single(GameData()["LiveRaceBundles"]!.AsObject());
        // An item that is no live race bundle is accepted without an error, yet leaves no trace in
        // the record.
        var ignored = await NoteAsync(new { SeasonID = season, Race = race.GlobalID, BundleID = "pellorin.tokenoffer" });
        Assert.Single(ignored["PurchasedLiveRaceBundles"]!.AsObject());
        Assert.Equal(ErrorStatus.NOT_FOUND, await RefusedAsync(NoteAsync(new { SeasonID = season, Race = 999, BundleID = "pellorin.live.bundle2" })));
        Assert.Equal(ErrorStatus.INVALID_ARGUMENT, await RefusedAsync(NoteAsync(new { SeasonID = season, Race = race.GlobalID, BundleID = "" })));
        // Compared with the text taken right after the sale, so none of the notes above changed
        // anything.
        Assert.Equal(bought, GameData().ToJsonString());

        // Once the race is over the bundles are off sale again.
        await AdvanceToAsync(backend, race.RaceFinishedTimestamp);
        // Uses the bundle that was not bought, so the refusal comes from the race being over and
        // not from an earlier sale.
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, await RefusedAsync(BuyAsync("pellorin.live.bundle2")));
    }
}
