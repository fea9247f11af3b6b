/*
 * Runs SeasonsData against a local backend of its own, whose racing world is seeded, started and
 * moved through time by the tests. StartWorld signs the player in, writes the clubs and nations
 * and copies the resulting ids into the session; it has to come before SeasonsData is started.
 * Tests then move the server's clock with AdvanceTo or MoveClock and pump the client with
 * RunUntil, which runs frames and updates until a condition holds. Write and Read go straight to
 * the backend's store, so a test can plant documents or compare the client's figures with the
 * stored ones.
 */
using System.Text.Json;
using Pitwall.BackendSdk;
using Pitwall.Client.Tests.Backend;
using Pitwall.LocalBackend;
using Pitwall.LocalBackend.Storage;
using Pitwall.LocalBackend.Tests.World;
using Pitwall.LocalBackend.World;

namespace Pitwall.Client.Tests.Data;

/// <summary>Season data against a backend of its own that runs a racing world on a moved clock.</summary>
public sealed class SeasonsDataLiveTests : BackendTestBase
{
    private static readonly DateTime s_Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    // The device runs three hours behind the server, as a device in another zone would.
    private static readonly TimeSpan s_DeviceOffset = TimeSpan.FromHours(3);

    /// <summary>
    /// A second backend beside the one the base class is given: moving its clock by days leaves
    /// that one alone.
    /// </summary>
    private readonly LocalBackendHost m_World;
    /// <summary>
    /// StartWorld fills in the ids; a SeasonsData made earlier would find no team to follow.
    /// </summary>
    private readonly TestSeasonsSession m_Session = new();

    public SeasonsDataLiveTests(BackendHost backend) : base(backend)
    {
        // CreateWorld is off so that each test seeds a world of the size it needs. Port 0 lets the
        // system pick a free port, so the address is known after the start and not before.
        m_World = LocalBackendHost.StartAsync(new LocalBackendOptions { NewPlayersFinishTutorial = true, DataDirectory = Path.Combine(DataFolder, "world"), Port = 0, CreateWorld = false }).GetAwaiter().GetResult();
        // Points the client at this world. It must happen before a test signs in, or the player
        // would be created on the other backend.
        Settings = Settings with { BackendUrl = m_World.Url };
        Context.Seasons = m_Session;
        // The device clock follows the server's, so a moved server clock moves the device's too.
        ServerTime.SetOffsetForTests(s_DeviceOffset, true);
        // With the offset of three hours set above, the client's server time comes out as the
        // world's own: at 15:00 on the server the device shows 12:00, and 12:00 + 3 h is 15:00
        // again.
        Context.DeviceClock = new FakeDeviceClock(() => s_Epoch.AddMilliseconds(m_World.Clock.NowMs) - s_DeviceOffset);
    }

    public override void Dispose()
    {
        // The client side is taken down first, while the world it talks to is still running.
        base.Dispose();
        m_World.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>
    /// Applies all changes in one transaction stamped with the world's time and blocks until it is
    /// done, so the next line of a test can rely on them. The returned true just gives the
    /// transaction a result.
    /// </summary>
    private void Write(Action<DocumentTransaction> write) =>
        m_World.Services.Store.WriteAsync(m_World.Clock.NowMs, (DocumentTransaction tx) =>
        {
            write(tx);
            return true;
        }).GetAwaiter().GetResult();

    /// <summary>
    /// Reads the backend's own stored document, not the client's view of it. The path must name an
    /// existing document.
    /// </summary>
    private T Read<T>(string path) => JsonSerializer.Deserialize<T>(m_World.Services.Store.ReadDocument(path)!, BackendJson.Options)!;

    /// <summary>
    /// Takes an absolute server time in milliseconds, unlike MoveClock, which takes the number of
    /// seconds to add.
    /// </summary>
    private void AdvanceTo(long serverMs) => m_World.Services.Scheduler.AdvanceToAsync(m_World.Services, serverMs).GetAwaiter().GetResult();

    // Through the admin route, as the development menu does: everything due in the skipped time runs.
    private void MoveClock(long seconds)
    {
        // The long timeout leaves room for days of racing to be worked through during the request.
        using var admin = new HttpClient { Timeout = TimeSpan.FromMinutes(5) };
        using var request = new HttpRequestMessage(HttpMethod.Post, m_World.Url + "/admin/clock")
        {
            Content = new StringContent("{\"advanceSeconds\":" + seconds + "}", System.Text.Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("X-Admin-Token", m_World.AdminToken);
        // A refused clock move stops the test here, not later as a puzzling timeout.
        admin.Send(request).EnsureSuccessStatusCode();
    }

    /// <summary>
    /// Pumps the client on the test's own thread until the condition holds. The condition is tried
    /// first, so one that is already true returns without a frame.
    /// </summary>
    private void RunUntil(SeasonsData data, Func<bool> condition)
    {
        // The limit runs on the real clock, since the world's clock may jump by days during a
        // test.
        DateTime end = DateTime.UtcNow + TIMEOUT;
        while (!condition())
        {
            // The message is put together on each pass, not just on failure, so everything it
            // reads has to cope with a season or cup that has not arrived yet.
            Assert.True(DateTime.UtcNow < end, "timed out; race 0 finished " + data.GetRaceFromGlobalID(0)?.Finished + "; season " + data.SeasonIsReady + ", cup " + data.CupIsReady + ", world cup " + data.WorldCupIsReady
                + "; empty season slots " + data.PlayerSeason?.Races.Count(r => r == null) + ", cup " + data.PlayerCup?.Races.Count(r => r == null) + ", world cup " + data.WorldCup?.Races.Count(r => r == null)
                + "; rivals " + string.Join(",", data.RivalsTeamData.Keys) + "; log " + string.Join(" | ", LogLines.Lines.TakeLast(5).Select(l => l.Message)));
            // The frame comes before the update, so that whatever it delivers is seen by the same
            // pass.
            Driver.Frame();
            data.Update();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Gives the world its clubs, two nations and the player, starts it, and fills the session from
    /// the result. The order matters: signing in yields the user id that the seeds need, and the
    /// club's season and cup ids are read after the world has been started.
    /// </summary>
    private string StartWorld(int clubs = 4)
    {
        string uid = SignInByDevice();
        Write(tx =>
        {
            WorldSeeds.Title(tx, 4);
            WorldSeeds.Clubs(tx, clubs, 4);
            WorldSeeds.Nations(tx, 2);
            WorldSeeds.Player(tx, uid, WorldSeeds.ClubId(0), WorldSeeds.NationId(0));
        });
        // True means that this call started the world; false would mean that something had started
        // it before.
        Assert.True(WorldJobs.EnsureStartedAsync(m_World.Services).GetAwaiter().GetResult());
        // Adds no time, but lets the scheduler run what is already due before the documents are
        // read.
        AdvanceTo(m_World.Clock.NowMs);
        var club = Read<TeamsData.TeamData>(RaceTeams.TeamPath(WorldSeeds.ClubId(0)));
        m_Session.UserId = uid;
        m_Session.ClubTeamId = club.ID;
        m_Session.PlayerTeamId = club.ID;
        m_Session.ClubTeamSeasonId = club.CurrentSeasonID;
        m_Session.ClubTeamCupId = club.CurrentCupID;
        m_Session.NationalTeamId = WorldSeeds.NationId(0);
        m_Session.WorldCupSeasonId = Read<WorldState>(WorldState.PATH).WorldCup;
        m_Session.Teams[0] = club;
        m_Session.Teams[1] = Read<TeamsData.TeamData>(RaceTeams.TeamPath(WorldSeeds.NationId(0)));
        // Balance value for the client: laps lock 60 seconds apart.
        m_Session.Balance[SeasonsData.SECONDS_BETWEEN_LAPS] = 60;
        return uid;
    }

    /// <summary>
    /// Starts season, cup and world cup with one shared list for their ready calls. Which of them
    /// reports first is not fixed, so the tests sort both sides before comparing.
    /// </summary>
    private SeasonsData StartAll(List<string?> ready)
    {
        var data = new SeasonsData(m_Session);
        data.Start(ready.Add, "", "");
        data.StartCup(ready.Add, "");
        data.StartWorldCup(ready.Add, "", "");
        return data;
    }

    [Fact]
    public void Season_data_becomes_ready_on_the_racing_world_then_follows_laps_and_races_live_with_the_backends_lap_sums()
    {
        // The text is matched against what the client logs, so the two have to be changed
        // together.
        using var expectedLog = LogAssert.Expect("[CloudFunctions] SILENT: No snapshot for documemnt update found");
        StartWorld();
        // The first race opens at the season's start only when that is within its lead; else at its unlock.
        AdvanceTo(Math.Max(m_World.Clock.NowMs, Read<RaceDoc>(Races.RacePath(m_Session.ClubTeamSeasonId, 0)).UnlockTimestamp + 1000));
        var ready = new List<string?>();
        SeasonsData data = StartAll(ready);
        var laps = new List<(string Team, int Race, int Lap)>();
        var races = new List<int>();
        var locks = new List<(int Race, int Lap)>();
        int ticks = 0;
        // The handlers are in place before the first frame is pumped by RunUntil below.
        data.OnLapUpdated += (team, race, lap, _, _, _) => laps.Add((team, race, lap));
        data.OnRaceUpdated += races.Add;
        data.OnLapLocked += (race, lap) => locks.Add((race, lap));
        data.OnRaceTicked += () => ticks++;

        RunUntil(data, () => data.isReady);
        data.PostSeasonDataSetup();
        // Three entries and no more: each of the three parts reports ready once, with its own id.
        Assert.Equal(new[] { m_Session.ClubTeamSeasonId, m_Session.ClubTeamCupId, m_Session.WorldCupSeasonId }.Order(), ready.Order());
        var season = data.PlayerSeason!;
        Assert.Equal(SeasonsData.RACES_PER_SEASON, season.Races.Length);
        Assert.True(season.AreAllRacesReady());
        // Ready waits for every race's rival; the rest of the league table (the own team among it) may come after.
        Assert.All(season.Teams.Where(t => t.TeamID != m_Session.ClubTeamId), t => Assert.True(data.RivalsTeamData.ContainsKey(t.TeamID), t.TeamID));
        RunUntil(data, () => season.Teams.All(t => data.RivalsTeamData.ContainsKey(t.TeamID)));
        Assert.NotNull(data.PlayerCup);
        Assert.Equal(Cups.ROUNDS, data.WorldCup!.Races.Length);
        SeasonsData.RaceData race0 = data.GetRaceFromGlobalID(0)!;
        // Being ready does not promise the laps of an open race, so their arrival is waited for
        // separately.
        RunUntil(data, race0.HasCompleteData);
        // Lap 0 belongs to the player and has not locked yet.
        Assert.Equal(0, race0.GetPlayerLapIfNotPassed());
        // The list is compared with a sorted copy of itself, which shows that the combined races
        // are already in order of their start.
        Assert.Equal(data.CombinedRaces.Select(r => r.RaceStartTimestamp).OrderBy(t => t), data.CombinedRaces.Select(r => r.RaceStartTimestamp));
        Assert.Same(race0, data.CurrentPlayerRace);
        Assert.Equal((0, 0), (data.NextLapLock!.RaceGlobalId, data.NextLapLock.Lap));

        // One second past the finish, so that the work of finishing the race is due.
        AdvanceTo(race0.RaceFinishedTimestamp + 1000);
        // The bots' speed lands as the clock passes it, announced lap by lap.
        RunUntil(data, () => data.GetRaceFromGlobalID(0)!.Finished && ticks > 0 && locks.Count > 0 && laps.Count > 0);
        // Fetched again by its global id, since an update may have put a new record in place of
        // the one held.
        race0 = data.GetRaceFromGlobalID(0)!;
        Assert.Contains(0, races);
        Assert.Contains((0, 0), locks);
        // The clock passed the first race alone, so lap news about another race would be wrong.
        Assert.All(laps, l => Assert.Equal(0, l.Race));
        Assert.Contains(laps[0].Team, new[] { race0.Fixture!.TeamA.TeamId, race0.Fixture.TeamB.TeamId });
        Assert.Equal(SeasonsData.LAPS_PER_RACE, race0.LapsSummary.Count);
        // A finished race is no longer listened to, and the season's current index has moved on
        // from 0 to 1.
        Assert.False(data.GetRaceSubscription(0)!.Subscribed);
        Assert.Equal(1, data.PlayerSeason!.CurrentRaceIndex);

        // The client's sum of every lap is the backend's decided speed.
        var fixture = race0.Fixture!;
        // Must run before the comparison below: it recounts the lap speeds and both team totals
        // from the entries the client received.
        fixture.CalculateRaceSpeedStats();
        for (int lap = 0; lap < SeasonsData.LAPS_PER_RACE; lap++)
        {
            var server = Read<LapDoc>(Races.LapPath(season.DocID!, 0, fixture.DocID!, lap));
            // The stored lap is evaluated at the moment it locked, which is the speed the backend
            // decided on.
            Assert.Equal(LapResults.SpeedAt(server.TeamA, race0.LapLocks[lap]), fixture.Laps[lap]!.TeamA.SpeedValue);
            Assert.Equal(LapResults.SpeedAt(server.TeamB, race0.LapLocks[lap]), fixture.Laps[lap]!.TeamB.SpeedValue);
            bool beat = race0.LapsSummary[lap][fixture.TeamA.TeamId].BeatRival;
            // A tie counts as beating the rival for team A, hence greater or equal.
            Assert.Equal(fixture.Laps[lap]!.TeamA.SpeedValue >= fixture.Laps[lap]!.TeamB.SpeedValue, beat);
        }
        var serverFixture = Read<FixtureDoc>(Races.FixturePath(season.DocID!, 0, fixture.DocID!));
        Assert.Equal(serverFixture.TeamA.TotalSpeedForRace, fixture.TeamA.TotalSpeedForRace);
        Assert.Equal(serverFixture.TeamB.TotalSpeedForRace, fixture.TeamB.TotalSpeedForRace);
        data.Stop();
    }

    [Fact]
    public void A_rival_that_cannot_be_read_and_a_world_cup_race_without_its_laps_hold_nobody_back()
    {
        using var expectedLog = LogAssert.Expect("[CloudFunctions] SILENT: No snapshot for documemnt update found");
        using var expectedLog2 = LogAssert.Expect("[CloudFunctions] SILENT: No snapshot for lap document update found");
        StartWorld();
        long now = m_World.Clock.NowMs;
        var balance = new WorldBalance();
        Write(tx =>
        {
            // A season whose every race pairs the team with a team that does not exist.
            tx.Set(Races.GroupingPath("GHOST-S"), new GroupingDoc
            {
                DocID = "GHOST-S", RacesCount = Pitwall.LocalBackend.World.Seasons.RACES, Tier = 1,
                Teams = new() { new() { TeamID = m_Session.ClubTeamId }, new() { TeamID = "GHOST" } },
            });
            // The races start one to RACES days ahead, one a day, so none is open and the missing
            // rival is the one thing that could hold the season up.
            for (int r = 0; r < Pitwall.LocalBackend.World.Seasons.RACES; r++)
                tx.Set(Races.RacePath("GHOST-S", r), Races.NewRace("GHOST-S", r, r, 0, now + (r + 1) * Pitwall.LocalBackend.World.Seasons.DAY_MS, now + (r + 1) * Pitwall.LocalBackend.World.Seasons.DAY_MS, balance,
                    new() { new() { TeamA = m_Session.ClubTeamId, TeamB = "GHOST" } }));
            // A world cup whose current race is set up and unlocked, with its fixture but none of its laps.
            var pair = new PairDoc { TeamA = m_Session.NationalTeamId, TeamB = WorldSeeds.NationId(1) };
            tx.Set(Races.GroupingPath("W-NOLAPS"), new GroupingDoc
            {
                DocID = "W-NOLAPS", RacesCount = 1, EventType = 2, CupType = 3,
                Rounds = new() { new() { RoundPairs = new() { pair } } },
            });
            // Starts in an hour (3,600,000 ms) but unlocked a second ago, so the client sees a
            // playable race and looks for its fixture and laps.
            var race = Races.NewRace("W-NOLAPS", 0, 400, 2, now + 3_600_000, now - 1000, balance, new() { pair });
            // Set by hand: the fixture is written below and the laps are not, the state this test
            // needs.
            race.Setup = true;
            tx.Set(Races.RacePath("W-NOLAPS", 0), race);
            tx.Set(Races.FixturePath("W-NOLAPS", 0, Races.FixtureId(pair)), new FixtureDoc { DocID = Races.FixtureId(pair), TeamA = new() { TeamId = pair.TeamA }, TeamB = new() { TeamId = pair.TeamB } });
        });
        m_Session.ClubTeamCupId = "";
        var ready = new List<string?>();
        var data = new SeasonsData(m_Session);
        data.Start(ready.Add, "GHOST-S", "");
        data.StartCup(ready.Add, "");
        data.StartWorldCup(ready.Add, "W-NOLAPS", "");
        RunUntil(data, () => data.isReady);
        // The null is the cup's report: it too counts as ready, without an id.
        Assert.Equal(new string?[] { null, "GHOST-S", "W-NOLAPS" }.Order(), ready.Order());
        Assert.False(data.RivalsTeamData.ContainsKey("GHOST"));
        Assert.False(data.WorldCup!.Races[0]!.HasCompleteData());

        // A screen's load of the missing team answers (with nothing) instead of waiting for good.
        var loaded = new List<TeamsData.TeamData?>();
        // Asked twice in a row before a frame is run, so the second request can meet the first
        // still under way; both callers have to be answered.
        data.LoadRivalTeamData("GHOST", loaded.Add);
        data.LoadRivalTeamData("GHOST", loaded.Add);
        RunUntil(data, () => loaded.Count == 2);
        Assert.All(loaded, Assert.Null);
        data.Stop();
    }

    [Fact]
    public void At_the_seasons_end_the_team_moves_on_and_the_old_season_becomes_the_last_one_with_its_races_to_claim()
    {
        using var expectedLog = LogAssert.Expect("[CloudFunctions] SILENT: No snapshot for documemnt update found");
        StartWorld();
        var ready = new List<string?>();
        SeasonsData data = StartAll(ready);
        RunUntil(data, () => data.isReady);
        // Kept now, because PlayerSeason will point at the new season later on.
        string oldSeason = data.PlayerSeason!.DocID!;
        var state = Read<WorldState>(WorldState.PATH);
        AdvanceTo(state.SeasonEndMs + 1000);
        // The client must have seen all the finishes before it is moved on, so that this wait does
        // not mix with the change of season.
        RunUntil(data, () => data.PlayerSeason!.Races.All(r => r is { Finished: true }));

        // Read again from the store: the backend has given the club a new season and kept the old
        // one as its last.
        var club = Read<TeamsData.TeamData>(RaceTeams.TeamPath(m_Session.ClubTeamId));
        Assert.NotEqual(oldSeason, club.CurrentSeasonID);
        Assert.Equal(oldSeason, club.LastSeasonID);
        // The player claimed two races while last season ran.
        m_Session.LastClaimedRaceSeasonIt = 1;
        // The claimed ids count for season iteration 1, the one that has just ended; the current
        // iteration is 2 after the change.
        m_Session.Claimed.AddRange([0, 1]);
        // The session still holds the old season and cup ids, so the move is driven by these two
        // arguments.
        data.OnTeamDataUpdated(club.CurrentSeasonID, club.CurrentCupID);
        RunUntil(data, () => data.PlayerSeason!.DocID == club.CurrentSeasonID && data.PlayerSeason.AreAllRacesReady() && data.LastSeasonRewardsReadyToBeClaimed
            && data.PlayerCup?.DocID == club.CurrentCupID);
        Assert.Equal(oldSeason, data.PlayerLastSeason!.DocID);
        Assert.Equal(2, data.CurrentSeasonIteration);
        // The races of last season the player did not claim are still there to claim.
        Assert.Equal(Pitwall.LocalBackend.World.Seasons.RACES - 2, data.LastSeasonRacesPendingToBeClaimed.Count);
        Assert.DoesNotContain(data.LastSeasonRacesPendingToBeClaimed, r => r.ID is 0 or 1);
        // Global ids 0 to 99 are the championship races, as cup races start at 100. Entries of the
        // old season that were no longer subscribed must have gone from the list, leaving the new
        // season's live ones.
        Assert.DoesNotContain(data.RacesSubscriptionData, r => r.RaceGlobalID < 100 && r.RaceGlobalID >= 0 && !r.Subscribed);
        data.Stop();
    }

    [Fact]
    public void Last_seasons_races_are_gathered_only_for_a_player_whose_last_claim_was_in_that_season()
    {
        using var expectedLog = LogAssert.Expect("[CloudFunctions] SILENT: No snapshot for documemnt update found");
        StartWorld();
        var ready = new List<string?>();
        SeasonsData data = StartAll(ready);
        RunUntil(data, () => data.isReady);
        var state = Read<WorldState>(WorldState.PATH);
        AdvanceTo(state.SeasonEndMs + 1000);
        RunUntil(data, () => data.PlayerSeason!.Races.All(r => r is { Finished: true }));
        var club = Read<TeamsData.TeamData>(RaceTeams.TeamPath(m_Session.ClubTeamId));
        // The last claim was before last season: the claimed list says nothing about last season's races.
        m_Session.LastClaimedRaceSeasonIt = 0;
        data.OnTeamDataUpdated(club.CurrentSeasonID, club.CurrentCupID);
        // Waits until last season itself has arrived; without that an empty list would prove
        // nothing.
        RunUntil(data, () => data.PlayerSeason!.DocID == club.CurrentSeasonID && data.PlayerSeason.AreAllRacesReady() && data.PlayerLastSeason != null);
        // There is no event for something that does not happen, so the client is pumped for
        // another 300 ms of real time, in which wrongly gathered races could still turn up.
        DateTime settle = DateTime.UtcNow.AddMilliseconds(300);
        while (DateTime.UtcNow < settle)
        {
            Driver.Frame();
            data.Update();
            Thread.Sleep(2);
        }
        Assert.Empty(data.LastSeasonRacesPendingToBeClaimed);
        data.Stop();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void After_the_clock_moves_days_a_reload_that_learns_the_server_time_late_still_follows_the_playable_races_and_becomes_ready(int days)
    {
        // The season starts at noon, so whole days later a race is open and not yet run, whatever the hour now.
        long day = Pitwall.LocalBackend.World.Seasons.DAY_MS;
        // Shifts forward to the next noon, by less than a day. At 15:00 the sum is 24 + 12 - 15 =
        // 21 hours; at 09:00 it is 27, which the remainder brings down to 3.
        m_World.Clock.Shift(TimeSpan.FromMilliseconds((day + day / 2 - m_World.Clock.NowMs % day) % day));
        StartWorld();
        long moved = days * day;
        // The shift is kept in milliseconds for the clocks below, while the route takes seconds.
        MoveClock(moved / 1000);
        // The reloaded session: the device clock did not move, and the server time of the new run is not known yet.
        Context.DeviceClock = new FakeDeviceClock(() => s_Epoch.AddMilliseconds(m_World.Clock.NowMs - moved) - s_DeviceOffset);
        // Its cup holds the set-up back until after the server time is known: its race is written only then.
        using var expectedLog = LogAssert.Expect("No snapshot for documemnt update found");
        // Taken after the move, so it is the server's time and not what the client believes at
        // this point.
        long now = m_World.Clock.NowMs;
        var pair = new PairDoc { TeamA = m_Session.ClubTeamId, TeamB = WorldSeeds.ClubId(1) };
        // Writes the cup's grouping without its race, so the cup can be found but cannot become
        // ready yet.
        Write(tx => tx.Set(Races.GroupingPath("LATE-C"), new GroupingDoc
        {
            DocID = "LATE-C", RacesCount = 1, EventType = 1, CupType = 0, Rounds = new() { new() { RoundPairs = new() { pair } } },
        }));
        var ready = new List<string?>();
        var data = new SeasonsData(m_Session);
        data.Start(ready.Add, "", "");
        data.StartCup(ready.Add, "LATE-C");
        // Waits for the season's races, the cup's grouping and all league rivals, but not for
        // readiness, which the missing cup race still prevents.
        RunUntil(data, () => data.PlayerSeason!.AreAllRacesReady() && data.PlayerCup != null
            && data.PlayerSeason.Teams.Count > 0 && data.PlayerSeason.Teams.All(t => data.RivalsTeamData.ContainsKey(t.TeamID)));
        // Worked out with the server's now instead of RaceIsPlayable, since the client's clock is
        // still days behind and would call these races locked.
        var playable = data.PlayerSeason!.Races.Where(r => r!.Setup && !r.Finished && now >= r.UnlockTimestamp).Select(r => r!.ID).ToList();
        Assert.NotEmpty(playable);
        // Taken in under the old clock, none of them looked playable yet.
        Assert.All(playable, id => Assert.Null(data.PlayerSeason.Races[id]!.Fixture));

        // The device now lags by three hours plus the days moved, so the offset has to cover both;
        // for three days that is 75 hours.
        ServerTime.SetOffsetForTests(s_DeviceOffset + TimeSpan.FromMilliseconds(moved), true);
        // Releases the set-up that was held back. The race lies a day ahead, so it needs no
        // fixture of its own.
        Write(tx => tx.Set(Races.RacePath("LATE-C", 0), Races.NewRace("LATE-C", 0, 100, 1, now + Pitwall.LocalBackend.World.Seasons.DAY_MS, now + Pitwall.LocalBackend.World.Seasons.DAY_MS, new WorldBalance(), new() { pair })));
        RunUntil(data, () => data.SeasonIsReady && data.CupIsReady);
        Assert.Equal(new[] { m_Session.ClubTeamSeasonId, "LATE-C" }.Order(), ready.Order());
        // The fixtures were written where the client listens: each arrives with its ten laps.
        foreach (int id in playable)
        {
            SeasonsData.RaceData race = data.PlayerSeason.Races[id]!;
            // The fixture object exists by the time the season is ready, but its contents and laps
            // arrive later, so both are waited for.
            RunUntil(data, () => race.Fixture!.Initialized && race.HasCompleteData());
            Assert.Equal(race.GetFixtureID(m_Session.ClubTeamId), race.Fixture!.DocID);
            Assert.Contains(m_Session.ClubTeamId, new[] { race.Fixture.TeamA.TeamId, race.Fixture.TeamB.TeamId });
        }
        data.Stop();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_set_up_race_the_team_sits_out_holds_nobody_back_and_no_fixture_is_followed_for_it(bool byePairing)
    {
        // Three teams: every round one of them has no rival and so no fixture.
        StartWorld(clubs: 3);
        var season = Read<SeasonsData.SeasonData>(Races.GroupingPath(m_Session.ClubTeamSeasonId));
        // Finds the first race without a pair naming the player's club, which with three teams is
        // the round it sits out.
        var bye = Enumerable.Range(0, Pitwall.LocalBackend.World.Seasons.RACES).Select(id => Read<RaceDoc>(Races.RacePath(season.DocID!, id)))
            .First(r => !r.Rivals.Any(p => p.TeamA == m_Session.ClubTeamId || p.TeamB == m_Session.ClubTeamId));
        // Moves to a minute past the unlock, and by no less than zero if that has already gone by.
        // An unlock two hours ahead gives 7,200 + 60 = 7,260 seconds. The race is set up on the
        // way, as the check of Setup below needs.
        MoveClock(Math.Max(0, (bye.UnlockTimestamp - m_World.Clock.NowMs) / 1000 + 60));
        if (byePairing)
        {
            // The way a cup round names a team that goes through without a race: paired with nobody.
            var written = Read<RaceDoc>(Races.RacePath(season.DocID!, bye.ID));
            written.Rivals.Add(new PairDoc { TeamA = m_Session.ClubTeamId, TeamB = "" });
            // Written before the client starts, so the pairing is there at its first read.
            Write(tx => tx.Set(Races.RacePath(season.DocID!, bye.ID), written));
        }
        var ready = new List<string?>();
        var data = new SeasonsData(m_Session);
        data.Start(ready.Add, "", "");
        // Neither cup is started here, so the wait is for the season alone.
        RunUntil(data, () => data.SeasonIsReady);
        SeasonsData.RaceData race = data.PlayerSeason!.Races[bye.ID]!;
        // Shows that the race is open in every other respect, so the missing fixture can be put
        // down to the missing rival and not to a race that is still locked.
        Assert.True(race.Setup && race.RaceIsPlayable);
        Assert.Null(race.Fixture);
        Assert.False(data.GetRaceSubscription(bye.ID)!.SubscribedToFixtureData);
        Assert.Equal(new string?[] { m_Session.ClubTeamSeasonId }, ready);
        data.Stop();
    }
}
