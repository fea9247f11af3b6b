/*
 * Tests dice rolls and the lane choice that follows an overtake roll, through the client's
 * function calls and against the stored documents. RollerAsync seeds a world, puts the signed-in
 * player in club 0 and moves the clock to an open race; the Roller it returns builds requests and
 * reads the player's lap and game data. A roll yields the result stored beforehand in
 * NextDiceResult and announces the next, so tests write that field to fix an outcome. Refusal
 * tests compare the text of the documents before and after. Overtake tests also rewrite the lanes
 * the backend keeps in its offers document, to know which are defended.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests.World;

public class DiceGameTests
{
    /// <summary>A player of club T00 in a world of two championships (T00-T03 and T04-T07), on a race's open lap.</summary>
    public sealed record Roller(TestBackend Backend, BackendClient Client, string Uid, WorldState State)
    {
        public string Team => RacingWorld.ClubId(0);

        /// <summary>
        /// Looks for the championship whose grouping lists the team. Single makes the test fail if
        /// the team is in none or in both.
        /// </summary>
        public string Season => State.Championships.Single(id => RacingWorld.Get<GroupingDoc>(Backend, Races.GroupingPath(id)).Teams.Any(t => t.TeamID == Team));

        public RaceDoc Race(int id) => RacingWorld.Get<RaceDoc>(Backend, Races.RacePath(Season, id));

        /// <summary>
        /// Laps are stored per fixture, so the team's pairing in the race is found first; the team
        /// may be on either side of it.
        /// </summary>
        public string LapPath(int race, int lap)
        {
            var pair = Race(race).Rivals.Single(p => p.TeamA == Team || p.TeamB == Team);
            return Races.LapPath(Season, race, Races.FixtureId(pair), lap);
        }

        /// <summary>
        /// Picks the team's half of the lap document, since the fixture decides whether it is TeamA
        /// or TeamB.
        /// </summary>
        public LapTeamDoc OwnLap(int race, int lap)
        {
            var doc = RacingWorld.Get<LapDoc>(Backend, LapPath(race, lap));
            return doc.TeamA.TeamId == Team ? doc.TeamA : doc.TeamB;
        }

        public JsonObject GameData => JsonNode.Parse(Backend.Read(RaceClaims.GameDataPath(Uid))!)!.AsObject();

        /// <summary>
        /// A valid roll by default: the player's own team and season, first race, first lap, single
        /// stake. A refusal test overrides one value, so the refusal can be laid to that value.
        /// </summary>
        public object Request(int race = 0, int lap = 0, int multiplier = 1, string? team = null, string? season = null) => new
        {
            SeasonID = season ?? Season, TeamID = team ?? Team, Race = race, Lap = lap, Multiplier = multiplier, Defends = 0, LiveRace = true,
            TeamInFirst = (string?)null, TeamAhead = (string?)null, TeamBehind = (string?)null, RivalTeam = (string?)null,
        };

        public async Task<JsonNode> CallAsync(string function, object request) =>
            JsonNode.Parse((await Client.Functions.CallByUrlAsync("https://" + function + "-local.test", TestBackend.Envelope(Uid, request))).Text!)!;

        public Task<JsonNode> RollAsync(object request) => CallAsync("dicegame-rolldice", request);

        /// <summary>
        /// Fails the test when the call goes through. A roll without enough energy is not refused
        /// in this sense: it gets a normal reply with a result code.
        /// </summary>
        public async Task<string> RefusedAsync(string function, object request) =>
            (await Assert.ThrowsAsync<BackendException>(() => CallAsync(function, request))).Status;

        /// <summary>Changes game data fields as the backend would have left them.</summary>
        public Task SetAsync(string document, params (string Key, JsonNode? Value)[] fields) =>
            Backend.Host.Services.Store.WriteAsync(Backend.Host.Clock.NowMs, tx =>
            {
                // A missing document starts empty, and fields that are not named keep their
                // values.
                var doc = tx.Get(Players.Document(Uid, document)) ?? new JsonObject();
                foreach (var (key, value) in fields) doc[key] = value;
                tx.Set(Players.Document(Uid, document), doc);
                return true;
            });

        /// <summary>
        /// Turns milliseconds into seconds and adds one, so the clock ends past the moment and not
        /// just short of it: 90,000 ms ahead becomes 91 s. A time long past gives 0, as the clock
        /// is not turned back.
        /// </summary>
        public Task AdvanceToAsync(long serverMs) => RacingWorld.AdvanceAsync(Backend, Math.Max(0, (serverMs - Backend.Host.Clock.NowMs) / 1000.0 + 1));
    }

    /// <summary>
    /// Builds the world in order: title, clubs and nations first, then the player who joins one of
    /// each. The state is read after the zero advance, because Season looks the team up in the
    /// championships it lists.
    /// </summary>
    public static async Task<Roller> RollerAsync(TestBackend backend, bool live = true)
    {
        await RacingWorld.SeedTitleAsync(backend, 4);
        await RacingWorld.SeedClubsAsync(backend, 8, 4);
        await RacingWorld.SeedNationsAsync(backend, 2);
        var client = await backend.NewClientAsync();
        string uid = client.Auth.CurrentUser!.UserId;
        await RacingWorld.AddPlayerAsync(backend, uid, RacingWorld.ClubId(0), RacingWorld.NationId(0));
        await RacingWorld.AdvanceAsync(backend, 0);
        var roller = new Roller(backend, client, uid, RacingWorld.State(backend));
        // The tests that follow read or raise the profile level and the defends, so both start
        // from known values.
        await roller.SetAsync(Players.PROFILE_DATA, ("ID", uid), ("Level", 1));
        await roller.SetAsync(Players.SUBSCRIBED_DATA, ("Defends", 0));
        var race = roller.Race(0);
        // Live means past the race's start; otherwise the clock stops after the unlock, when laps
        // take practice rolls.
        await roller.AdvanceToAsync(live ? race.RaceStartTimestamp : race.UnlockTimestamp);
        // Race is read anew here, since the copy above was taken before the clock moved.
        Assert.True(roller.Race(0).Setup);
        return roller;
    }

    [Fact]
    public async Task A_roll_in_a_live_lap_lands_speed_for_the_team_mates_to_see_and_keeps_each_announced_result()
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await RollerAsync(backend);
        // A team-mate follows the lap as the roll screen does.
        var mate = await backend.NewClientAsync();
        string mateId = mate.Auth.CurrentUser!.UserId;
        await backend.Host.Services.Store.WriteAsync(backend.Host.Clock.NowMs, tx =>
        {
            // The mate is written into the stored team before listening, so the lap is followed by
            // a member of the team.
            var team = tx.Get(RaceTeams.TeamPath(p.Team))!;
            ((JsonArray)team["Members"]!).Add(new JsonObject { ["UserID"] = mateId, ["DisplayName"] = "Mate", ["Bot"] = false, ["Level"] = 1 });
            tx.Set(RaceTeams.TeamPath(p.Team), team);
            return true;
        });
        // Snapshots may arrive on another thread while the test polls, hence the concurrent queue.
        var seen = new ConcurrentQueue<DocumentSnapshot>();
        mate.Documents.Listen(p.LapPath(0, 0), seen.Enqueue);
        // Waiting for the first snapshot makes sure the listener is in place before the roll, so
        // the speed has to reach it as an update.
        await Wait.UntilAsync(() => seen.Count == 1, "the lap's first snapshot");

        // Fixes the outcome of the next roll: the backend plays the announced result and then
        // announces another.
        await p.SetAsync(Players.GAME_DATA, ("Energy", 60), ("NextDiceResult", DiceGame.MATCH3_SPEED));
        var first = await p.RollAsync(p.Request(multiplier: 2));
        Assert.Equal(DiceGame.MATCH3_SPEED, first["Result"]!.GetValue<int>());
        // A speed triple is worth 30 for each step of the multiplier, so 60 here. The roll itself
        // costs the multiplier, taking energy from 60 to 58.
        Assert.Equal(60, first["Val"]!.GetValue<int>());
        Assert.Equal(58, first["EnergyData"]!["Energy"]!.GetValue<int>());
        Assert.Equal(60, p.OwnLap(0, 0).PlayerSpeedEntries[p.Uid]);
        await Wait.UntilAsync(() => seen.Any(s => s.Data.GetRawText().Contains(p.Uid)), "the team-mate to see the speed");

        // Each roll's result is the one announced with the roll before, and the announcement is kept.
        int announced = first["NextResult"]!.GetValue<int>();
        // The results are now the backend's own. Twelve single rolls cost 12 of the 58 energy, so
        // even without any energy won there is enough for them.
        for (int i = 0; i < 12; i++)
        {
            Assert.Equal(announced, p.GameData["NextDiceResult"]!.GetValue<int>());
            var reply = await p.RollAsync(p.Request());
            Assert.Equal(announced, reply["Result"]!.GetValue<int>());
            Assert.NotNull(reply["EnergyData"]);
            if (DiceGame.IsXPResult(announced)) Assert.NotNull(reply["XP"]);
            announced = reply["NextResult"]!.GetValue<int>();
        }
    }

    [Theory]
    [InlineData(DiceGame.MATCH3_XP, 80, false)]
    [InlineData(DiceGame.MATCH3_XP_PLUS, 160, true)]
    [InlineData(DiceGame.PAIR_XP_PLUS, 60, false)]
    [InlineData(DiceGame.PAIR_XP, 30, false)]
    [InlineData(DiceGame.SINGLE_XP_PLUS, 20, false)]
    [InlineData(DiceGame.SINGLE_XP, 10, false)]
    public async Task An_xp_result_grants_its_xp_times_the_multiplier_and_levels_up_past_the_target(int result, int xp, bool levelUp)
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await RollerAsync(backend);
        // Level 1 with no XP gives a known start, and 20 energy is the least that allows a roll at
        // multiplier 2.
        await p.SetAsync(Players.GAME_DATA, ("Energy", 20), ("XP", 0), ("XPLevel", 1), ("Tokens", 0), ("NextDiceResult", result));
        // At multiplier 2 the amounts are twice the base: 40 becomes 80 and stays in level 1, 80
        // becomes 160, fills the 100 and leaves 60 in level 2.
        var reply = await p.RollAsync(p.Request(multiplier: 2));
        Assert.Equal(xp, reply["Val"]!.GetValue<int>());
        var part = reply["XP"]!;
        Assert.Equal(xp, part["XPGained"]!.GetValue<int>());
        Assert.Equal(levelUp, part["LevelUp"]!.GetValue<bool>());
        // Level 1 fills at 100 XP (level squared times 100); what is left over counts toward level 2.
        int level = levelUp ? 2 : 1, within = levelUp ? xp - 100 : xp;
        Assert.Equal((within, level), (part["XP"]!.GetValue<int>(), part["Level"]!.GetValue<int>()));
        Assert.Equal((within, level), (p.GameData["XP"]!.GetValue<int>(), p.GameData["XPLevel"]!.GetValue<int>()));
        // The level is held in the profile as well as in the game data, and the two must agree.
        Assert.Equal(level, JsonNode.Parse(backend.Read(Players.Document(p.Uid, Players.PROFILE_DATA))!)!["Level"]!.GetValue<int>());
        // After a level-up the player's entry in his team reads the new level, as his team-mates see him.
        if (levelUp)
        {
            var team = JsonNode.Parse(backend.Read(TeamWorld.TeamPath(p.Team, TeamWorld.TEAM_DATA))!)!;
            Assert.Equal(2, team["Members"]!.AsArray().Single(m => m!["UserID"]!.GetValue<string>() == p.Uid)!["Level"]!.GetValue<int>());
        }
    }

    [Fact]
    public async Task Energy_defend_gift_and_overtake_results_grant_what_they_say()
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await RollerAsync(backend);

        await p.SetAsync(Players.GAME_DATA, ("Energy", 20), ("NextDiceResult", DiceGame.MATCH3_ENERGY));
        var energy = await p.RollAsync(p.Request(multiplier: 2));
        Assert.Equal(20, energy["Val"]!.GetValue<int>());
        // The roll costs 2 and the result gives 10 for each step: 20 - 2 + 20 = 38.
        Assert.Equal(38, energy["EnergyData"]!["Energy"]!.GetValue<int>());
        Assert.Equal(38, p.GameData["Energy"]!.GetValue<int>());

        // Defends stop at the cap of 3; the part the cap turns away comes back as energy.
        await p.SetAsync(Players.SUBSCRIBED_DATA, ("Defends", 2));
        await p.SetAsync(Players.GAME_DATA, ("Energy", 20), ("NextDiceResult", DiceGame.MATCH3_DEFEND));
        var defend = await p.RollAsync(p.Request(multiplier: 2));
        Assert.Equal(1, defend["Val"]!.GetValue<int>());
        Assert.True(defend["EnergyRefund"]!.GetValue<bool>());
        Assert.Equal(1, defend["EnergyRefundAmount"]!.GetValue<int>());
        Assert.Equal(19, defend["EnergyData"]!["Energy"]!.GetValue<int>());
        Assert.Equal(3, JsonNode.Parse(backend.Read(Players.Document(p.Uid, Players.SUBSCRIBED_DATA))!)!["Defends"]!.GetValue<int>());

        await p.SetAsync(Players.GAME_DATA, ("NextDiceResult", DiceGame.MATCH3_GIFT));
        var gift = await p.RollAsync(p.Request());
        var options = gift["GiftOptions"]!.AsArray();
        Assert.InRange(options.Count, 1, 3);
        // The player is the one human in the club, so the candidates for a gift are its bots.
        Assert.All(options, o => Assert.StartsWith(p.Team + "_bot", o!["UserID"]!.GetValue<string>()));
        Assert.All(options, o => Assert.True(o!["Reward"]!["Amount"]!.GetValue<int>() > 0));

        // The stake is 3 here, so the energy is raised to 40 to clear the floor for it; the speed
        // offered is 3 × 40 = 120.
        await p.SetAsync(Players.GAME_DATA, ("Energy", 40), ("NextDiceResult", DiceGame.MATCH3_OVERTAKE));
        var overtake = await p.RollAsync(p.Request(multiplier: 3));
        var data = overtake["OvertakeData"]!;
        var pair = p.Race(0).Rivals.Single(r => r.TeamA == p.Team || r.TeamB == p.Team);
        // The target is the other side of the team's own fixture, whichever side that is.
        Assert.Equal(pair.TeamA == p.Team ? pair.TeamB : pair.TeamA, data["TargetTeamID"]!.GetValue<string>());
        Assert.Equal(Races.FixtureId(pair), data["FixtureID"]!.GetValue<string>());
        // The lanes the player sees before the choice say nothing of which are defended.
        Assert.Equal([false, false, false], data["Lanes"]!.AsArray().Select(l => l!.GetValue<bool>()));
        Assert.Equal(120, data["Speed"]!.GetValue<int>());
        Assert.Equal(3, data["Multiplier"]!.GetValue<int>());
        Assert.StartsWith(data["TargetTeamID"]!.GetValue<string>(), overtake["OvertakeUserId"]!.GetValue<string>());
        // What was offered is kept where only the backend reads it, for the lane choice to be checked against.
        var offers = RacingWorld.Get<DiceOffersDoc>(backend, DiceOffersDoc.PathOf(p.Uid));
        Assert.Equal(3, offers.Overtake!.Lanes.Count);
        // At least one lane is left free, so an overtake can be won.
        Assert.Contains(false, offers.Overtake.Lanes);
        Assert.Equal(3, offers.Overtake.Multiplier);
        // The gift offer from the earlier roll is still there, so storing an overtake does not
        // wipe it.
        Assert.Equal(options.Count, offers.GiftOptions!.Count);
        // Reading is denied to the player himself, even with a callback that answers yes to
        // everything.
        Assert.False(Pitwall.LocalBackend.ReadRules.CanRead(p.Uid, DiceOffersDoc.PathOf(p.Uid), (_, _) => true));
    }

    /// <summary>
    /// The floor is ten times the multiplier, while the charge is the multiplier alone: at 10, a
    /// player with 199 is turned away and one with 200 pays 10 and keeps 190.
    /// </summary>
    [Theory]
    [InlineData(2, 19, false)]
    [InlineData(2, 20, true)]
    [InlineData(10, 199, false)]
    [InlineData(10, 200, true)]
    public async Task A_step_is_rolled_only_by_a_player_holding_its_energy_floor_else_nothing_is_charged_or_drawn(int multiplier, int energy, bool rolls)
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await RollerAsync(backend);
        await p.SetAsync(Players.GAME_DATA, ("Energy", energy), ("NextDiceResult", DiceGame.MATCH3_SPEED));
        // Taken after the energy is set, so the later comparison covers just what the roll did.
        string? before = backend.Read(RaceClaims.GameDataPath(p.Uid));
        var reply = await p.RollAsync(p.Request(multiplier: multiplier));
        // Too little energy gives a normal reply with its own result code, which still carries the
        // energy and the next result.
        Assert.Equal(rolls ? DiceGame.CODE_SUCCESS : DiceGame.CODE_NOT_ENOUGH_ENERGY, reply["ResultCode"]!.GetValue<int>());
        Assert.Equal(rolls ? energy - multiplier : energy, reply["EnergyData"]!["Energy"]!.GetValue<int>());
        if (!rolls)
        {
            // The announced speed triple still waits; the lap has nothing from the refused roll.
            Assert.Equal(DiceGame.MATCH3_SPEED, reply["NextResult"]!.GetValue<int>());
            Assert.Equal(before, backend.Read(RaceClaims.GameDataPath(p.Uid)));
            // A player with no entry on the lap counts as 0.
            Assert.Equal(0, p.OwnLap(0, 0).PlayerSpeedEntries.GetValueOrDefault(p.Uid));
        }
    }

    /// <summary>
    /// The requests are functions because they need the roller's season and team, which exist only
    /// once the test has started its backend. Each case changes one value of a valid request.
    /// </summary>
    public static TheoryData<string, Func<Roller, object>, string> Refusals => new()
    {
        { "another team's id", p => p.Request(team: RacingWorld.ClubId(1)), ErrorStatus.PERMISSION_DENIED },
        { "a race the team does not ride", p => p.Request(season: p.State.Championships.Single(id => id != p.Season)), ErrorStatus.PERMISSION_DENIED },
        { "a lap the race does not have", p => p.Request(lap: 10), ErrorStatus.INVALID_ARGUMENT },
        { "a season id that is no path segment", p => p.Request(season: "a/b"), ErrorStatus.INVALID_ARGUMENT },
        { "a multiplier the game does not offer", p => p.Request(multiplier: 4), ErrorStatus.INVALID_ARGUMENT },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_roll_writes_nothing(string why, Func<Roller, object> request, string status)
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await RollerAsync(backend);
        // Enough energy for a single roll, so the refusal has to come from the request.
        await p.SetAsync(Players.GAME_DATA, ("Energy", 20), ("NextDiceResult", DiceGame.MATCH3_SPEED));
        string? game = backend.Read(RaceClaims.GameDataPath(p.Uid)), lap = backend.Read(p.LapPath(0, 0));
        // Passing the case's name as the message shows which row got the wrong status.
        Assert.True(status == await p.RefusedAsync("dicegame-rolldice", request(p)), why);
        Assert.Equal(game, backend.Read(RaceClaims.GameDataPath(p.Uid)));
        Assert.Equal(lap, backend.Read(p.LapPath(0, 0)));
    }

    [Fact]
    public async Task A_lap_past_its_lock_and_a_roll_without_the_energy_are_refused_and_change_nothing()
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await RollerAsync(backend);
        // One energy is below the floor of 20 for multiplier 2.
        await p.SetAsync(Players.GAME_DATA, ("Energy", 1), ("NextDiceResult", DiceGame.MATCH3_SPEED));
        string? game = backend.Read(RaceClaims.GameDataPath(p.Uid)), lap = backend.Read(p.LapPath(0, 1));

        // Lap 1 is used here because it stays open to the end of the test, where a roll on it has
        // to succeed.
        var poor = await p.RollAsync(p.Request(lap: 1, multiplier: 2));
        Assert.Equal(DiceGame.CODE_NOT_ENOUGH_ENERGY, poor["ResultCode"]!.GetValue<int>());
        Assert.Equal(1, poor["EnergyData"]!["Energy"]!.GetValue<int>());
        Assert.Equal(DiceGame.MATCH3_SPEED, poor["NextResult"]!.GetValue<int>());
        Assert.Equal(game, backend.Read(RaceClaims.GameDataPath(p.Uid)));
        Assert.Equal(lap, backend.Read(p.LapPath(0, 1)));

        // The energy is restored so that the lock alone can stop the next roll, and the comparison
        // text is taken again after this write.
        await p.SetAsync(Players.GAME_DATA, ("Energy", 20));
        game = backend.Read(RaceClaims.GameDataPath(p.Uid));
        // LapLocks[0] is when the first lap closes. The lap is read after the advance, as passing
        // that moment may itself change the document.
        await p.AdvanceToAsync(p.Race(0).LapLocks[0]);
        lap = backend.Read(p.LapPath(0, 0));
        Assert.Equal(ErrorStatus.INVALID_ARGUMENT, await p.RefusedAsync("dicegame-rolldice", p.Request(lap: 0)));
        Assert.Equal(game, backend.Read(RaceClaims.GameDataPath(p.Uid)));
        Assert.Equal(lap, backend.Read(p.LapPath(0, 0)));
        // The next lap is still open.
        Assert.Equal(30, (await p.RollAsync(p.Request(lap: 1)))["Val"]!.GetValue<int>());
    }

    [Fact]
    public async Task A_roll_after_another_write_of_its_lap_adds_to_what_the_store_holds()
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await RollerAsync(backend);
        await p.SetAsync(Players.GAME_DATA, ("Energy", 20), ("NextDiceResult", DiceGame.MATCH3_SPEED));
        // This roll creates the player's entry on the lap, which the += in the write below depends
        // on.
        int first = (await p.RollAsync(p.Request()))["Val"]!.GetValue<int>();

        // A write that is no roll (a gift's speed, the lap lock) changes the lap between two rolls.
        await backend.Host.Services.Store.WriteAsync(backend.Host.Clock.NowMs, tx =>
        {
            var lap = tx.Get<LapDoc>(p.LapPath(0, 0))!;
            var own = lap.TeamA.TeamId == p.Team ? lap.TeamA : lap.TeamB;
            own.PlayerSpeedEntries["gifted-mate"] = 7;
            own.PlayerSpeedEntries[p.Uid] += 100;
            tx.Set(p.LapPath(0, 0), lap);
            return true;
        });
        // The first roll put a new announcement in place, so the speed triple has to be set again.
        await p.SetAsync(Players.GAME_DATA, ("NextDiceResult", DiceGame.MATCH3_SPEED));
        int second = (await p.RollAsync(p.Request()))["Val"]!.GetValue<int>();

        var entries = p.OwnLap(0, 0).PlayerSpeedEntries;
        // With triples of 30 this is 30 + 100 + 30 = 160. A roll that wrote back its own earlier
        // view of the lap would lose the 100 and the mate's 7.
        Assert.Equal(first + 100 + second, entries[p.Uid]);
        Assert.Equal(7, entries["gifted-mate"]);
    }

    [Fact]
    public async Task A_player_who_left_the_team_between_two_rolls_is_refused_the_second()
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await RollerAsync(backend);
        await p.SetAsync(Players.GAME_DATA, ("Energy", 20), ("NextDiceResult", DiceGame.MATCH3_SPEED));
        // This roll goes through and shows that he is a member; the one after his removal must not
        // rely on that.
        await p.RollAsync(p.Request());

        await backend.Host.Services.Store.WriteAsync(backend.Host.Clock.NowMs, tx =>
        {
            var team = tx.Get(RaceTeams.TeamPath(p.Team))!;
            var members = (JsonArray)team["Members"]!;
            // JsonArray removes by node, so the member's own node is looked up first; Single fails
            // if he is listed twice or not at all.
            members.Remove(members.Single(m => m!["UserID"]!.GetValue<string>() == p.Uid));
            tx.Set(RaceTeams.TeamPath(p.Team), team);
            return true;
        });
        // Both texts are taken after the first roll, which changed them rightly.
        string? game = backend.Read(RaceClaims.GameDataPath(p.Uid)), lap = backend.Read(p.LapPath(0, 0));
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, await p.RefusedAsync("dicegame-rolldice", p.Request()));
        Assert.Equal(game, backend.Read(RaceClaims.GameDataPath(p.Uid)));
        Assert.Equal(lap, backend.Read(p.LapPath(0, 0)));
    }

    [Fact]
    public async Task A_practice_roll_before_the_start_lands_on_the_lap_too()
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await RollerAsync(backend, live: false);
        // Guards the setup: if the race had already started, the test would pass without covering
        // practice.
        Assert.True(backend.Host.Clock.NowMs < p.Race(0).RaceStartTimestamp);
        await p.SetAsync(Players.GAME_DATA, ("Energy", 20), ("NextDiceResult", DiceGame.MATCH3_SPEED));
        // Lap 4 takes the speed although the race has not reached it.
        await p.RollAsync(p.Request(lap: 4));
        Assert.Equal(30, p.OwnLap(0, 4).PlayerSpeedEntries[p.Uid]);
    }

    [Fact]
    public async Task The_tutorial_rolls_its_script_whatever_the_request_and_keeps_its_own_speed()
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await RollerAsync(backend);
        // An empty list of completed branches means the main tutorial is still running, and race 0
        // at step 0 puts the script at its beginning.
        await p.SetAsync(Players.GAME_DATA, ("Energy", 20), ("TutorialData", new JsonObject
        {
            ["CheckpointID"] = 5, ["CompletedBranchIDs"] = new JsonArray(), ["CurrentTutorialRace"] = 0, ["CurrentTutorialRaceStep"] = 0,
            ["CurrentTutorialRaceSpeed"] = 0, ["TutorialCompletedTimestamp"] = 0,
        }));
        // The season and team are empty, which an ordinary roll refuses with INVALID_ARGUMENT; the
        // tutorial does not look at them.
        var empty = new { SeasonID = "", TeamID = "", Race = 0, Lap = 0, Multiplier = 1, Defends = 0, LiveRace = false };
        // The seeded first licence race begins Speed, Pair_XP, Overtake (which succeeds).
        var first = await p.CallAsync("dicegame-rolldicetutorial", empty);
        Assert.Equal((0, 8), (first["Result"]!.GetValue<int>(), first["NextResult"]!.GetValue<int>()));
        var second = await p.CallAsync("dicegame-rolldicetutorial", empty);
        Assert.Equal(8, second["Result"]!.GetValue<int>());
        Assert.NotNull(second["XP"]);
        var third = await p.CallAsync("dicegame-rolldicetutorial", empty);
        // Unlike the ordinary roll, whose lanes all read false, a scripted overtake may show its
        // layout; at least one lane has to be free.
        Assert.Contains(false, third["OvertakeData"]!["Lanes"]!.AsArray().Select(l => l!.GetValue<bool>()));
        var tutorial = p.GameData["TutorialData"]!;
        // Three rolls move the script on by three steps and cost one energy each, 20 down to 17.
        Assert.Equal(3, tutorial["CurrentTutorialRaceStep"]!.GetValue<int>());
        Assert.Equal(40 + 30, tutorial["CurrentTutorialRaceSpeed"]!.GetValue<int>());
        Assert.Equal(17, p.GameData["Energy"]!.GetValue<int>());

        // Once the main tutorial is complete, the tutorial name rolls as the game does.
        await p.SetAsync(Players.GAME_DATA, ("TutorialData", new JsonObject { ["CompletedBranchIDs"] = new JsonArray(0) }), ("NextDiceResult", DiceGame.MATCH3_SPEED));
        // The same empty request that the script accepted is now judged as an ordinary roll.
        Assert.Equal(ErrorStatus.INVALID_ARGUMENT, await p.RefusedAsync("dicegame-rolldicetutorial", empty));
        await p.CallAsync("dicegame-rolldicetutorial", p.Request(lap: 2));
        Assert.Equal(30, p.OwnLap(0, 2).PlayerSpeedEntries[p.Uid]);
    }

    // An overtake rolled on lap 0 whose offered lanes are set to a known layout (the backend keeps them hidden).
    private static async Task<JsonNode> OvertakeAsync(Roller p, params bool[] lanes)
    {
        // XP starts at 0 so that a later gain can be read straight from the stored value.
        await p.SetAsync(Players.GAME_DATA, ("Energy", 20), ("XP", 0), ("XPLevel", 1), ("NextDiceResult", DiceGame.MATCH3_OVERTAKE));
        var roll = await p.RollAsync(p.Request(multiplier: 2));
        await p.Backend.Host.Services.Store.WriteAsync(p.Backend.Host.Clock.NowMs, tx =>
        {
            var offers = tx.Get<DiceOffersDoc>(DiceOffersDoc.PathOf(p.Uid))!;
            offers.Overtake!.Lanes = lanes.ToList();
            tx.Set(DiceOffersDoc.PathOf(p.Uid), offers);
            return true;
        });
        return roll["OvertakeData"]!;
    }

    /// <summary>
    /// Sends the overtake back as the client received it, along with the chosen lane. The lap
    /// defaults to 0, where OvertakeAsync rolled.
    /// </summary>
    private static object Choice(Roller p, JsonNode data, int index, int lap = 0) => new
    {
        OvertakeData = data, Index = index, SeasonID = p.Season, TeamID = p.Team, DefenderID = (string?)null, Race = 0, Lap = lap, LiveRace = true,
    };

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public async Task A_lane_choice_passes_exactly_on_a_free_lane_and_the_same_choice_sent_again_is_granted_once(int lane, bool passes)
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await RollerAsync(backend);
        // Lanes 0 and 2 are free and lane 1 is defended, which matches the expected outcomes in
        // the rows above.
        JsonNode data = await OvertakeAsync(p, false, true, false);
        int speed = data["Speed"]!.GetValue<int>(), xpSuccess = data["XPSuccess"]!.GetValue<int>(), xpFail = data["XPFail"]!.GetValue<int>();
        // The count is taken before the choice, so the check does not depend on overtakes the lap
        // already had.
        int overtakes = p.OwnLap(0, 0).Overtakes;

        var reply = await p.CallAsync("dicegame-doovertakeresult", Choice(p, data, lane));
        // The answer shows the defended lanes, for the dialog to play the outcome from.
        Assert.Equal([false, true, false], reply["Lanes"]!.AsArray().Select(l => l!.GetValue<bool>()));
        Assert.Equal(passes ? xpSuccess : xpFail, reply["XP"]!["XPGained"]!.GetValue<int>());
        // A failed overtake has no Speed in the reply, hence the null; it still earns the smaller
        // XPFail amount.
        Assert.Equal(passes ? speed : (int?)null, reply["Speed"]?.GetValue<int>());
        Assert.Equal(passes ? speed : 0, p.OwnLap(0, 0).PlayerSpeedEntries.GetValueOrDefault(p.Uid));
        Assert.Equal(overtakes + (passes ? 1 : 0), p.OwnLap(0, 0).Overtakes);
        Assert.Equal(passes ? xpSuccess : xpFail, p.GameData["XP"]!.GetValue<int>());

        // The reconnection sends the choice again: the same reply, nothing granted a second time.
        string? game = backend.Read(RaceClaims.GameDataPath(p.Uid)), lapDoc = backend.Read(p.LapPath(0, 0));
        var again = await p.CallAsync("dicegame-doovertakeresult", Choice(p, data, lane));
        // The repeat must get the first answer word for word, not an error, or a client that lost
        // the reply could not go on.
        Assert.Equal(reply.ToJsonString(), again.ToJsonString());
        Assert.Equal(game, backend.Read(RaceClaims.GameDataPath(p.Uid)));
        Assert.Equal(lapDoc, backend.Read(p.LapPath(0, 0)));
    }

    /// <summary>
    /// Each case gets the roller and the offered overtake and spoils one thing. A changed speed is
    /// NOT_FOUND and not a bad argument, because no stored offer matches it.
    /// </summary>
    public static TheoryData<string, Func<Roller, JsonNode, object>, string> OvertakeRefusals => new()
    {
        { "a lane that does not exist", (p, d) => Choice(p, d, 3), ErrorStatus.INVALID_ARGUMENT },
        { "another lap than the overtake's", (p, d) => Choice(p, d, 0, lap: 1), ErrorStatus.INVALID_ARGUMENT },
        { "an overtake with a bigger speed than offered", (p, d) => Choice(p, Changed(d, "Speed", 9999), 0), ErrorStatus.NOT_FOUND },
        { "no overtake at all", (p, _) => new { Index = 0, SeasonID = p.Season, TeamID = p.Team, Race = 0, Lap = 0 }, ErrorStatus.INVALID_ARGUMENT },
    };

    /// <summary>
    /// Works on a copy because JsonNode can be changed in place, and the test needs the untouched
    /// data afterwards for its valid choice.
    /// </summary>
    private static JsonNode Changed(JsonNode data, string key, int value)
    {
        JsonNode copy = data.DeepClone();
        copy[key] = value;
        return copy;
    }

    [Theory]
    [MemberData(nameof(OvertakeRefusals))]
    public async Task A_refused_lane_choice_writes_nothing_and_leaves_the_overtake_open(string why, Func<Roller, JsonNode, object> request, string status)
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await RollerAsync(backend);
        // Lane 1 is the free one, so the valid choice at the end is sure to pass.
        JsonNode data = await OvertakeAsync(p, true, false, true);
        string? game = backend.Read(RaceClaims.GameDataPath(p.Uid)), lap = backend.Read(p.LapPath(0, 0));
        Assert.True(status == await p.RefusedAsync("dicegame-doovertakeresult", request(p, data)), why);
        Assert.Equal(game, backend.Read(RaceClaims.GameDataPath(p.Uid)));
        Assert.Equal(lap, backend.Read(p.LapPath(0, 0)));
        // The overtake is still there to be chosen.
        var reply = await p.CallAsync("dicegame-doovertakeresult", Choice(p, data, 1));
        Assert.Equal(data["Speed"]!.GetValue<int>(), reply["Speed"]!.GetValue<int>());
    }

    [Fact]
    public async Task A_lane_choice_without_an_overtake_rolled_is_refused()
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await RollerAsync(backend);
        // A made-up overtake of the right shape. The backend goes by the offer it stored, and as
        // nothing was rolled there is none.
        var data = JsonNode.Parse("""{"Target":"x","TargetTeamID":"","FixtureID":"","Lanes":[false,false,false],"Speed":40}""")!;
        Assert.Equal(ErrorStatus.NOT_FOUND, await p.RefusedAsync("dicegame-doovertakeresult", Choice(p, data, 0)));
    }

    [Fact]
    public async Task A_licence_race_overtake_follows_its_script_whatever_lane_and_adds_to_the_tutorial_speed()
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await RollerAsync(backend);
        // Step 2 makes the next roll the third of the script, and a starting speed of 100 shows
        // that the overtake adds to it and does not replace it.
        await p.SetAsync(Players.GAME_DATA, ("Energy", 20), ("XP", 0), ("TutorialData", new JsonObject
        {
            ["CheckpointID"] = 5, ["CompletedBranchIDs"] = new JsonArray(), ["CurrentTutorialRace"] = 0, ["CurrentTutorialRaceStep"] = 2,
            ["CurrentTutorialRaceSpeed"] = 100, ["TutorialCompletedTimestamp"] = 0,
        }));
        var empty = new { SeasonID = "", TeamID = "", Race = 0, Lap = 0, Multiplier = 1, Defends = 0, LiveRace = false };
        // The third scripted roll of the first licence race is an overtake that succeeds.
        JsonNode data = (await p.CallAsync("dicegame-rolldicetutorial", empty))["OvertakeData"]!;
        // Picks a defended lane on purpose if one is shown, to prove that the script decides and
        // not the lane. IndexOf gives -1 when there is none, which Math.Max below turns into lane
        // 0.
        int lane = data["Lanes"]!.AsArray().Select(l => l!.GetValue<bool>()).ToList().IndexOf(true);
        var reply = await p.CallAsync("dicegame-doovertakeresult", new { OvertakeData = data, Index = Math.Max(0, lane), SeasonID = "", TeamID = "", Race = 0, Lap = 0 });
        Assert.Equal(data["Speed"]!.GetValue<int>(), reply["Speed"]!.GetValue<int>());
        // Checked after both the roll and the choice, so the speed must have been counted exactly
        // once between them.
        Assert.Equal(100 + data["Speed"]!.GetValue<int>(), p.GameData["TutorialData"]!["CurrentTutorialRaceSpeed"]!.GetValue<int>());
    }
}
