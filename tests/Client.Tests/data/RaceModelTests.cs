
/*
 * Checks the season data model's look-ups, copies, time windows and sums without a backend. The
 * base class attaches a client context whose device clock stands at START with no server offset,
 * so a time built with Ms is an exact distance from the model's now. Race and Entry build small
 * records, and the tests read the answers straight from the model. The session handed to the base
 * says who is playing: club "A", national team "N", user "u1". xUnit makes a new instance per test
 * case, so a case may change the session without touching the next.
 */
namespace Pitwall.Client.Tests.Data;

using static SeasonsData;

/// <summary>The race model's look-ups and sums on a fixed device clock with no server offset.</summary>
public sealed class RaceModelTests : SeasonsClock
{
    /// <summary>
    /// The same object as the base's Session, which the attached context holds as its season view,
    /// so a flag changed here is what the model reads.
    /// </summary>
    private readonly TestSeasonsSession m_Session;

    /// <summary>
    /// The base constructor runs before this body, so Session is already set when it is copied.
    /// </summary>
    public RaceModelTests() : base(new TestSeasonsSession { PlayerTeamId = "A", NationalTeamId = "N", UserId = "u1" }) => m_Session = Session;

    /// <summary>
    /// Without pairs the race gets an empty rivals list, not null. Pairs keep the order given,
    /// which matters to the fixture id.
    /// </summary>
    private static RaceData Race(RaceEvent kind = RaceEvent.ChampionshipRace, params (string A, string B)[] pairs) => new()
    {
        RaceEvent = kind,
        Rivals = pairs.Select(p => new RivalPair { TeamA = p.A, TeamB = p.B }).ToList(),
    };

    /// <summary>
    /// Actions naming the same bot are gathered under one entry, and GroupBy keeps their given
    /// order. A test can therefore hand a bot its actions out of time order, and Ms turns each
    /// distance from START into the timestamp the model compares with now.
    /// </summary>
    private static LapDataTeamEntry Entry(string team, Dictionary<string, int>? players = null, params (string Bot, TimeSpan At, int Value)[] bots) => new()
    {
        TeamId = team,
        PlayerSpeedEntries = players ?? new(),
        BotsSpeedEntries = bots.GroupBy(b => b.Bot).Select(g => new BotTimestampEntry
        {
            ID = g.Key,
            BotActions = g.Select(b => new PairTimestampValue { Timestamp = Ms(b.At), Value = b.Value }).ToList(),
        }).ToList(),
    };

    [Fact]
    public void A_timestamped_team_presence_keeps_its_time_and_its_copy_shares_the_presence()
    {
        var presence = new TeamsData.TeamPresence();
        var taken = new TimestampedTeamPresenceData { Timestamp = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc), TeamData = presence };
        // The copy constructor is shallow here: Assert.Same needs the very same presence object,
        // so a deep copy would fail the test.
        var copy = new TimestampedTeamPresenceData(taken);
        Assert.Equal(taken.Timestamp, copy.Timestamp);
        Assert.Same(presence, copy.TeamData);
    }

    [Fact]
    public void A_cups_type_travels_as_its_number_and_a_race_starts_with_the_complete_licence()
    {
        // Both directions are checked: the enum is written as a bare 2, and a bare 3 is read back
        // as WorldCup. Renumbering the enum would change what stored data means.
        string json = System.Text.Json.JsonSerializer.Serialize(new CupData { CupType = CupsBalanceData.CupType.RedemptionCup }, Pitwall.BackendSdk.BackendJson.Options);
        Assert.Contains("\"CupType\":2", json);
        CupData read = System.Text.Json.JsonSerializer.Deserialize<CupData>("{\"CupType\":3}", Pitwall.BackendSdk.BackendJson.Options)!;
        Assert.Equal(CupsBalanceData.CupType.WorldCup, read.CupType);
        Assert.Equal(UserData.LicenseType.Complete, new RaceData().License);
        // A race with the default licence writes no such key, so the Complete value has to come
        // from the new object itself.
        Assert.DoesNotContain("License", System.Text.Json.JsonSerializer.Serialize(new RaceData(), Pitwall.BackendSdk.BackendJson.Options));
    }

    [Fact]
    public void A_copied_race_takes_its_id_as_global_id_only_when_none_is_given()
    {
        // A GlobalID of 0 counts as not given, so the copy takes 7 from ID. A given 203 is kept
        // although the ID is 3.
        Assert.Equal(7, new RaceData(new RaceData { ID = 7, GlobalID = 0 }).GlobalID);
        Assert.Equal(203, new RaceData(new RaceData { ID = 3, GlobalID = 203 }).GlobalID);
        // A world cup race lies 400 above its own id, 400 + 3 = 403, while a championship race
        // keeps its id as it is.
        Assert.Equal(403, GlobalRaceId(3, RaceEvent.WorldCupRace, WORLD_CUP));
        Assert.Equal(5, GlobalRaceId(5, RaceEvent.ChampionshipRace, -1));
    }

    [Fact]
    public void Rivals_and_fixture_ids_follow_the_pairing_and_a_world_cup_race_answers_for_the_national_team()
    {
        // The player's pair stands second, so a look-up that read just the first pair would fail.
        // The fixture id is TeamA, an underscore, then TeamB, and stays "X_Y" whichever of the two
        // teams asks. An unknown team gets null.
        RaceData race = Race(RaceEvent.ChampionshipRace, ("X", "Y"), ("A", "B"));
        Assert.Equal("X_Y", race.GetFixtureID("Y"));
        Assert.Equal("X_Y", race.GetFixtureID("X"));
        Assert.Equal("A", race.GetRival("B"));
        Assert.Null(race.GetRival("Z"));
        Assert.Null(race.GetFixtureID("Z"));
        // The list also pairs "A" with "B", yet asking for the player's club "A" must give "M",
        // the rival of national team "N". A plain search for "A" would answer "B".
        RaceData worldCup = Race(RaceEvent.WorldCupRace, ("N", "M"), ("A", "B"));
        Assert.Equal("M", worldCup.GetRival("A"));
    }

    [Fact]
    public void A_team_that_is_not_in_the_fixture_gets_no_entry_rather_than_the_other_teams()
    {
        var lap = new LapData { TeamA = Entry("A"), TeamB = Entry("B") };
        var fixture = new FixtureRaceData { TeamA = new() { TeamId = "A" }, TeamB = new() { TeamId = "B" } };
        Assert.Same(lap.TeamB, lap.GetLapTeamData("B"));
        Assert.Null(lap.GetLapTeamData("Z"));
        Assert.Null(fixture.GetFixtureTeamRaceData("Z"));
        // This fixture has had no lap put in it, and the count is then 0 rather than an exception.
        Assert.Equal(0, fixture.GetOvertakes("A"));
    }

    [Theory]
    [InlineData(10, 10, true)]
    [InlineData(9, 10, false)]
    [InlineData(9, 9, false)]
    public void Complete_data_needs_all_ten_lap_slots_filled(int filled, int slots, bool complete)
    {
        // The case of nine filled slots out of nine shows that finding no null slot is not enough:
        // the array itself must also reach ten.
        var fixture = new FixtureRaceData { Laps = new LapData?[slots] };
        for (int i = 0; i < filled; i++) fixture.Laps[i] = new LapData();
        Assert.Equal(complete, new RaceData { Fixture = fixture }.HasCompleteData());
    }

    [Theory]
    [InlineData(-1, 1, false, true, false)]
    [InlineData(-2, -1, false, true, true)]
    [InlineData(-2, -1, true, false, false)]
    [InlineData(1, 2, false, false, false)]
    public void A_race_is_playable_from_its_unlock_and_live_from_its_start_until_it_is_finished(int unlockHours, int startHours, bool finished, bool playable, bool live)
    {
        // Hours are relative to now. Unlocked two hours ago and started one hour ago gives
        // playable and live; the same times with Finished set give neither. With the start still
        // an hour ahead the race is playable but not live.
        var race = new RaceData { UnlockTimestamp = Ms(TimeSpan.FromHours(unlockHours)), RaceStartTimestamp = Ms(TimeSpan.FromHours(startHours)), Finished = finished };
        Assert.Equal(playable, race.RaceIsPlayable);
        Assert.Equal(live, race.RaceIsLive);
    }

    [Fact]
    public void A_bot_action_due_now_counts_in_the_lap_sum_but_not_yet_in_the_bots_own_figure()
    {
        // The lap sum takes the player entries 5 + 1 and the bot actions due by now, 3 + 2, which
        // makes 11; the 100 of A_bot1 lies a minute ahead and is left out. The bot's own figure is
        // its stored 1 plus the 2 from a second ago, so 3, because the action at exactly now is
        // not counted there.
        var entry = Entry("A", new() { ["u1"] = 5, ["A_bot0"] = 1 },
            ("A_bot0", TimeSpan.Zero, 3), ("A_bot0", TimeSpan.FromSeconds(-1), 2), ("A_bot1", TimeSpan.FromMinutes(1), 100));
        // The delta is the new sum less the value held before it, 11 - 4 = 7, so this has to be
        // set before the sum is made.
        entry.SpeedValue = 4;
        Assert.Equal(11, entry.CalculateSpeedPoints());
        Assert.Equal(7, entry.SpeedValueDelta);
        Assert.Equal(3, entry.GetSpeedFromPlayer("A_bot0"));
        Assert.Equal(5, entry.GetSpeedFromPlayer("u1"));
        Assert.Equal(0, entry.GetSpeedFromPlayer(""));
    }

    [Fact]
    public void Race_totals_are_the_lap_sums_of_each_team_and_wait_for_the_tutorial()
    {
        // The 99 is a marker: while the tutorial is unfinished the call must return 0 and also
        // leave the stored total untouched.
        var fixture = new FixtureRaceData { TeamA = new() { TeamId = "A", TotalSpeedForRace = 99 }, TeamB = new() { TeamId = "B" } };
        // Team A gets 1 in laps 0 to 7 and team B gets 1 in laps 0 and 1, so the totals are 8 and
        // 2 and the highest lap value is 1.
        for (int i = 0; i < LAPS_PER_RACE; i++)
            fixture.Laps[i] = new LapData { LapNumber = i, TeamA = Entry("A", new() { ["a"] = i < 8 ? 1 : 0 }), TeamB = Entry("B", new() { ["b"] = i < 2 ? 1 : 0 }) };
        m_Session.MainTutorialFinished = false;
        Assert.Equal(0, fixture.CalculateRaceSpeedStats());
        Assert.Equal(99, fixture.TeamA.TotalSpeedForRace);
        m_Session.MainTutorialFinished = true;
        Assert.Equal(8, fixture.CalculateRaceSpeedStats());
        Assert.Equal(2, fixture.TeamB.TotalSpeedForRace);
        Assert.Equal(1, fixture.GetCurrentMaxSpeedValue());
        // Laps 8 and 9 are 0 - 0: a tie counts as won.
        var race = new RaceData { Fixture = fixture };
        // Laps 0 and 1 are ties at 1 - 1 and laps 2 to 7 are outright wins; with the two goalless
        // ties that makes all ten.
        Assert.Equal(10, race.GetPlayerWinningLaps());
        // With no laps to compare, the maximum stays at its lowest start value, so a caller must
        // be ready for int.MinValue.
        Assert.Equal(int.MinValue, new FixtureRaceData { Laps = Array.Empty<LapData?>() }.GetCurrentMaxSpeedValue());
    }

    [Fact]
    public void The_players_open_lap_is_found_on_the_races_own_team_and_closes_at_its_lock()
    {
        // Builds a race in which lap 3 alone belongs to "u1", as its second owner, and in which
        // all ten laps lock at the same moment. The answer is then 3 or -1, depending on the lock
        // and on whose team the entry is.
        RaceData Owned(RaceEvent kind, string team, TimeSpan lockIn)
        {
            var fixture = new FixtureRaceData();
            for (int i = 0; i < LAPS_PER_RACE; i++)
                fixture.Laps[i] = new LapData { TeamA = new() { TeamId = team, Owner1 = i == 3 ? "x" : "", Owner2 = i == 3 ? "u1" : "" }, TeamB = new() { TeamId = "R" } };
            return new RaceData { RaceEvent = kind, Fixture = fixture, LapLocks = Enumerable.Range(0, 10).Select(_ => Ms(lockIn)).ToList() };
        }
        Assert.Equal(3, Owned(RaceEvent.ChampionshipRace, "A", TimeSpan.FromMinutes(1)).GetPlayerLapIfNotPassed());
        Assert.Equal(-1, Owned(RaceEvent.ChampionshipRace, "A", TimeSpan.FromMinutes(-1)).GetPlayerLapIfNotPassed());
        // In a world-cup race the player rolls for the national team, whose lap entry it is.
        Assert.Equal(3, Owned(RaceEvent.WorldCupRace, "N", TimeSpan.FromMinutes(1)).GetPlayerLapIfNotPassed());
        Assert.Equal(-1, Owned(RaceEvent.WorldCupRace, "A", TimeSpan.FromMinutes(1)).GetPlayerLapIfNotPassed());
        // A race that has no lap data yet answers -1 as well, the same value as for a lap that is
        // locked.
        Assert.Equal(-1, new RaceData().GetPlayerLapIfNotPassed());
    }

    /// <summary>
    /// The window is seven days from the race start with its end left out: 6 * 24 + 23 = 167 hours
    /// is still claimable, 168 hours is not. The other rows show that an unfinished race and a cup
    /// race are refused however recent they are.
    /// </summary>
    [Theory]
    [InlineData(6 * 24 + 23, RaceEvent.ChampionshipRace, true, true)]
    [InlineData(7 * 24, RaceEvent.ChampionshipRace, true, false)]
    [InlineData(1, RaceEvent.ChampionshipRace, false, false)]
    [InlineData(1, RaceEvent.CupRace, true, false)]
    public void Race_rewards_are_claimable_for_finished_championship_races_for_the_window_of_days(int hoursAgo, RaceEvent kind, bool finished, bool claimable)
    {
        var race = new RaceData { RaceEvent = kind, Finished = finished, RaceStartTimestamp = Ms(TimeSpan.FromHours(-hoursAgo)) };
        Assert.Equal(claimable, race.IsAvailableToClaimRewards());
    }

    [Fact]
    public void Standings_sort_by_points_then_scored_points_and_recount_results_of_finished_races()
    {
        // C leads with 12 points; A and B tie on 10, and B's 40 scored points put it before A's
        // 30. The 9 wins given to A are a wrong count that the recount below must replace.
        var teams = new List<SeasonTeamData>
        {
            new() { TeamID = "A", Points = 10, ScoredPoints = 30, Wins = 9 },
            new() { TeamID = "B", Points = 10, ScoredPoints = 40 },
            new() { TeamID = "C", Points = 12 },
        };
        SortStandings(teams);
        Assert.Equal(new[] { "C", "B", "A" }, teams.Select(t => t.TeamID));
        var season = new SeasonData
        {
            Teams = teams,
            Races = new RaceData?[]
            {
                new() { Finished = true, RaceResults = new() { ["A"] = 0, ["B"] = 2, ["C"] = 1 } },
                new() { Finished = true, RaceResults = new() { ["A"] = 3, ["B"] = 1 } },
                new() { Finished = false, RaceResults = new() { ["A"] = 0 } },
                null,
            },
        };
        // Result 0 is a win, and A's 3 counts as none of the three. B's 2 and 1 give one draw and
        // one loss. A's 0 in the unfinished race must not add a second win, and the null slot has
        // to be passed over.
        season.PopulatesWinsDrawsLoses();
        var a = teams.Single(t => t.TeamID == "A");
        var b = teams.Single(t => t.TeamID == "B");
        Assert.Equal((1, 0, 0), (a.Wins, a.Draws, a.Loses));
        Assert.Equal((0, 1, 1), (b.Wins, b.Draws, b.Loses));
    }

    [Fact]
    public void A_cup_round_names_the_current_rival_and_a_bad_round_names_none()
    {
        var cup = new CupData { Rounds = new() { new CupRound { RoundPairs = new() { new() { TeamA = "A", TeamB = "B" } } } } };
        Assert.Equal("B", cup.GetCurrentRival("A"));
        Assert.Equal("A", cup.GetCurrentRival("B"));
        // The cup has a single round, so index 4 points past the list: the answer must be null,
        // not an exception, and the cup does not count as finished because of it.
        cup.CurrentRaceIndex = 4;
        Assert.Null(cup.GetCurrentRival("A"));
        Assert.False(cup.IsFinished);
    }
}
