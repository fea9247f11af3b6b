/*
 * Checks the time-driven parts of SeasonsData: bot actions, lap locks, the race-start hook and the
 * countdown with its live-race dialog. Race builds a race from offsets to START, Holding puts
 * races into a season, and a test then moves Now and calls Tick. Moving the clock alone changes
 * nothing: the data reacts in Update, on frames whose count is a multiple of the update interval,
 * or when a calculation or setup method is called directly. Results are read from the data's
 * next-event properties, from its events and from counters on the session.
 */
using Pitwall.Engine.Testing;

namespace Pitwall.Client.Tests.Data;

using static SeasonsData;

/// <summary>The bot timeline, lap locks and the live-race countdown on a device clock the test moves.</summary>
public sealed class LiveTimingTests : SeasonsClock
{
    private readonly TestSeasonsSession m_Session;
    private readonly FrameDriver m_Driver = new();

    public LiveTimingTests() : base(new TestSeasonsSession { PlayerTeamId = "A", UserId = "u1", CanShowLiveRaceDialog = true })
    {
        m_Session = Session;
        // 360 seconds is the same six minutes that Race puts between its lap locks; change the two
        // together.
        m_Session.Balance[SECONDS_BETWEEN_LAPS] = 360;
    }

    public override void Dispose()
    {
        // The frame driver goes first, then the base class cleans up.
        m_Driver.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Each bot entry names a zero-based lap, a side and the offset at which that side's bot acts.
    /// A lap without an entry has no bot actions.
    /// </summary>
    private static RaceData Race(int id, TimeSpan start, params (int Lap, bool TeamA, TimeSpan At)[] bots)
    {
        var fixture = new FixtureRaceData { TeamA = new() { TeamId = "A" }, TeamB = new() { TeamId = "B" }, Initialized = true };
        for (int lap = 0; lap < LAPS_PER_RACE; lap++)
        {
            var data = new LapData { LapNumber = lap, TeamA = new() { TeamId = "A", LapNumber = lap }, TeamB = new() { TeamId = "B", LapNumber = lap } };
            // Several entries may name the same lap; each adds its own bot with a single action of
            // speed 4.
            foreach (var bot in bots.Where(b => b.Lap == lap))
            {
                (bot.TeamA ? data.TeamA : data.TeamB).BotsSpeedEntries.Add(new BotTimestampEntry
                {
                    ID = (bot.TeamA ? "A" : "B") + "_bot",
                    BotActions = new() { new PairTimestampValue { Timestamp = Ms(bot.At), Value = 4 } },
                });
            }
            fixture.Laps[lap] = data;
        }
        // The race unlocks an hour before its start. Lap 0 locks six minutes after the start, lap
        // 1 after twelve, and so on, because the lock list counts from 1 while laps count from 0.
        return new RaceData
        {
            ID = id, GlobalID = id, Setup = true, RaceStartTimestamp = Ms(start), UnlockTimestamp = Ms(start - TimeSpan.FromHours(1)),
            Rivals = new() { new RivalPair { TeamA = "A", TeamB = "B" } }, Fixture = fixture,
            LapLocks = Enumerable.Range(1, LAPS_PER_RACE).Select(l => Ms(start + TimeSpan.FromMinutes(6 * l))).ToList(),
        };
    }

    /// <summary>
    /// Holds the season without calling Start, so these tests do not rely on the race-start hook.
    /// </summary>
    private SeasonsData Holding(params RaceData[] races)
    {
        var data = new SeasonsData(Session);
        data.HoldSeasonForTests(new SeasonData { DocID = "S", SeasonIteration = 1, Races = races });
        return data;
    }

    // Runs frames until the next one whose count makes the season data work.
    private void Tick(SeasonsData data)
    {
        // Runs at least one frame and stops after the first one that does the work, so one Tick is
        // one working update whatever the frame count was before.
        do
        {
            m_Driver.Frame();
            data.Update();
        }
        while (Pitwall.Engine.Time.FrameCount % UPDATE_FRAME_INTERVAL != 0);
    }

    [Fact]
    public void The_bot_timeline_keeps_the_earliest_action_within_three_days_and_lands_it_with_a_lap_event()
    {
        // In race 0 the action at 10 minutes on lap 5 comes first, although laps 2 and 3 are
        // listed before it. The action of race 1, four days out, lies beyond the three-day
        // horizon.
        SeasonsData data = Holding(
            Race(0, TimeSpan.FromHours(1), (2, false, TimeSpan.FromMinutes(30)), (3, true, TimeSpan.FromMinutes(30)), (5, true, TimeSpan.FromMinutes(10))),
            Race(1, TimeSpan.FromDays(5), (0, true, TimeSpan.FromDays(4))));
        data.CalculateNextBotUpdate();
        Assert.Equal((0, 5, "A"), (data.NextBotUpdate.RaceGlobalId, data.NextBotUpdate.Lap, data.NextBotUpdate.TeamID));

        var events = new List<(string Team, int Race, int Lap, int Speed, int Delta)>();
        data.OnLapUpdated += (team, race, lap, speed, delta, _) => events.Add((team, race, lap, speed, delta));
        // One minute past the action on lap 5. The event reports speed 4 and a change of 4, as the
        // lap had no speed before.
        Now = START + TimeSpan.FromMinutes(11);
        Tick(data);
        Assert.Equal(new[] { ("A", 0, 5, 4, 4) }, events);
        // Two actions at the same time: the earlier lap is the one kept, and both land together.
        Assert.Equal((2, "B"), (data.NextBotUpdate.Lap, data.NextBotUpdate.TeamID));
        Now = START + TimeSpan.FromMinutes(31);
        Tick(data);
        Assert.Equal(new[] { (2, "B"), (3, "A") }, events.Skip(1).Select(e => (e.Lap, e.Team)));
        // Nothing left inside the horizon: the action four days out waits until the horizon reaches it.
        Assert.Equal(Now.AddDays(BOT_HORIZON_DAYS), data.NextBotUpdate.Timestamp);
        // From day two the horizon reaches to day five, so the action on day four is now the next
        // one.
        Now = START + TimeSpan.FromDays(2);
        data.CalculateNextBotUpdate();
        Assert.Equal((1, 0), (data.NextBotUpdate.RaceGlobalId, data.NextBotUpdate.Lap));
    }

    [Fact]
    public void A_race_that_starts_brings_its_next_lap_lock_until_the_season_data_stops()
    {
        var data = new SeasonsData(Session);
        data.Start(null, "", "");
        data.HoldSeasonForTests(new SeasonData { DocID = "S", SeasonIteration = 1, Races = [Race(0, TimeSpan.FromDays(2)), Race(1, TimeSpan.FromMinutes(-1))] });
        // Race 1 started a minute ago, yet no lock is set: holding a season does not look for one.
        Assert.Null(data.NextLapLock);
        Assert.Equal(1, m_Session.RaceStartFollowers);

        // The tracked race has to be set before the event is raised, since the handler takes the
        // lap lock from that race.
        m_Session.TrackedRaceGlobalId = 1;
        m_Session.RaiseRaceStarted();
        Assert.Equal((1, 0), (data.NextLapLock!.RaceGlobalId, data.NextLapLock.Lap));

        // Stopping removes the race-start handler, so the follower count returns to zero.
        data.Stop();
        Assert.Equal(0, m_Session.RaceStartFollowers);
    }

    [Fact]
    public void Lap_locks_of_the_current_race_are_announced_as_they_pass()
    {
        // The race started one minute before START, so its first locks fall 5 and 11 minutes after
        // it. Minute 4 passes none, minute 6 passes lap 0 and minute 13 passes lap 1.
        SeasonsData data = Holding(Race(0, TimeSpan.FromMinutes(-1)));
        var locks = new List<(int, int)>();
        data.OnLapLocked += (race, lap) => locks.Add((race, lap));
        data.PostSeasonDataSetup();
        Assert.Equal(0, data.NextLapLock!.Lap);
        Now = START + TimeSpan.FromMinutes(4);
        Tick(data);
        Assert.Empty(locks);
        Now = START + TimeSpan.FromMinutes(6);
        Tick(data);
        Now = START + TimeSpan.FromMinutes(13);
        Tick(data);
        // A second update at the same time must not announce lap 1 again.
        Tick(data);
        Assert.Equal(new[] { (0, 0), (0, 1) }, locks);
    }

    [Fact]
    public void The_live_race_dialog_opens_once_inside_the_live_window_and_the_countdown_moves_on()
    {
        RaceData first = Race(0, TimeSpan.FromHours(1));
        RaceData second = Race(1, TimeSpan.FromDays(1));
        SeasonsData data = Holding(first, second);
        data.PostSeasonDataSetup();
        Assert.True(data.CountdownForNextRaceActive);
        Assert.Equal(0, data.NextRaceGlobalID);
        // The finish lies 3960 seconds, or 66 minutes, after the start.
        Assert.Equal(data.NextRaceStartTime.AddSeconds(3960), data.NextRaceFinishTime);

        // One minute into the first race: the dialog opens and the countdown already points to the
        // second race. The repeated Tick below shows that the dialog is not opened twice.
        Now = START + TimeSpan.FromHours(1) + TimeSpan.FromMinutes(1);
        Tick(data);
        Assert.Equal(1, m_Session.LiveRaceDialogs);
        Assert.Equal(1, data.NextRaceGlobalID);
        Tick(data);
        Assert.Equal(1, m_Session.LiveRaceDialogs);

        // A race whose live energy was claimed this season is skipped by the countdown.
        m_Session.LastClaimedRaceSeasonIt = 1;
        // The claim counts because the claimed season iteration, 1, is that of the held season.
        m_Session.LiveEnergy.Add(0);
        Now = START + TimeSpan.FromHours(1) + TimeSpan.FromMinutes(1);
        SeasonsData again = Holding(Race(0, TimeSpan.FromHours(1)), Race(1, TimeSpan.FromDays(1)));
        again.PostSeasonDataSetup();
        Assert.Equal(1, again.NextRaceGlobalID);
    }

    [Fact]
    public void A_championship_race_number_leaves_out_the_other_races_in_the_calendar()
    {
        // Races 1 and 3 are cup races. Index 5 has both before it and becomes 3, while index 0 has
        // none before it and stays 0.
        var races = Enumerable.Range(0, 6).Select(i => new RaceData { ID = i, RaceEvent = i is 1 or 3 ? RaceEvent.CupRace : RaceEvent.ChampionshipRace }).ToArray();
        SeasonsData data = Holding(races);
        Assert.Equal(3, data.GetCorrectedChampionshipRaceIndex(5));
        Assert.Equal(0, data.GetCorrectedChampionshipRaceIndex(0));
    }
}
