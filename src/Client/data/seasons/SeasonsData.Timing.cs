/*
 * Keeps the next moment at which something timed happens in the combined races: a bot action, a
 * lap lock or a race start. OnLapUpdate stores arriving laps and reschedules the bot actions they
 * carry, while PostSeasonDataSetup sets the first race countdown and lap lock. Update then
 * compares the clock with the three held deadlines, acts on those that have passed and looks for
 * the next ones. Server times go through Corrected before they are compared with Now, because both
 * must be device-local.
 */
namespace Pitwall.Client.Data.Seasons;

public partial class SeasonsData
{
    /// <summary>The next bot action due.</summary>
    public class NextBotUpdateData
    {
        public BotAction Action;
        public string TeamID = "";
        public int RaceGlobalId;
        public int Lap;
        public DateTime Timestamp = DateTime.MinValue;
    }

    /// <summary>The next lap lock.</summary>
    public class NextLapLockData
    {
        public int RaceGlobalId;
        public int Lap;
        public DateTime Timestamp;
    }

    public const int UPDATE_FRAME_INTERVAL = 12;
    public const int BOT_HORIZON_DAYS = 3;

    /// <summary>Laps of a live window: ten laps and the gap after the last one.</summary>
    public const int LIVE_WINDOW_LAP_SPANS = 11;

    private bool m_CountdownForNextRaceActive;
    private DateTime m_NextRaceStartTime;
    private DateTime m_NextRaceFinishTime;
    private int m_NextRaceGlobalID;
    private DateTime m_NextSeasonSetupTime;

    public DateTime NextSeasonSetupTimestamp => m_NextSeasonSetupTime;

    public NextBotUpdateData NextBotUpdate => m_NextBotUpdate;

    public NextLapLockData? NextLapLock => m_NextLapLock;

    public bool CountdownForNextRaceActive => m_CountdownForNextRaceActive;

    public int NextRaceGlobalID => m_NextRaceGlobalID;

    public DateTime NextRaceStartTime => m_NextRaceStartTime;

    public DateTime NextRaceFinishTime => m_NextRaceFinishTime;

    private void OnLapUpdate(LapData lap, string fixtureId, int globalId)
    {
        if (m_Stopped || GetRaceFromGlobalID(globalId) is not { Fixture: { } fixture } race)
            return;
        if (lap.LapNumber < 0 || lap.LapNumber >= fixture.Laps.Length)
            return;
        race.MarkIfDecided(lap);
        LapData? held = fixture.Laps[lap.LapNumber];
        // The first copy of a lap is only stored until no slot is empty. With ten slots, nine
        // arrivals return early and the tenth computes the stats, schedules the bots and rechecks
        // readiness. A later copy of the same lap takes the path below instead.
        if (held == null)
        {
            fixture.Laps[lap.LapNumber] = lap;
            if (Array.Exists(fixture.Laps, l => l == null))
                return;
            fixture.CalculateRaceSpeedStats();
            fixture.CalculateAllLapStats(false, globalId, "");
            CalculateNextBotUpdate();
            CheckReady(false);
            return;
        }
        // This check comes after the branch above, so a finished race still gets its missing laps
        // filled in, but a lap it already holds is not replaced.
        if (race.Finished)
            return;
        // The new entries take over the speeds held so far before the recalculation, and only a
        // team whose delta then differs from zero gets a lap event.
        lap.TeamA.SpeedValue = held.TeamA.SpeedValue;
        lap.TeamB.SpeedValue = held.TeamB.SpeedValue;
        lap.CalculateSpeedPoints();
        fixture.Laps[lap.LapNumber] = lap;
        if (lap.TeamA.SpeedValueDelta != 0)
            OnLapUpdated?.Invoke(lap.TeamA.TeamId, globalId, lap.LapNumber, lap.TeamA.SpeedValue, lap.TeamA.SpeedValueDelta, -1);
        if (lap.TeamB.SpeedValueDelta != 0)
            OnLapUpdated?.Invoke(lap.TeamB.TeamId, globalId, lap.LapNumber, lap.TeamB.SpeedValue, lap.TeamB.SpeedValueDelta, -1);
        // Bot actions the backend adds to a lap later are scheduled at once, not at the next lap change.
        if (!Array.Exists(fixture.Laps, l => l == null))
            CalculateNextBotUpdate();
    }

    /// <summary>Finds the earliest bot action due within the next three days.</summary>
    public void CalculateNextBotUpdate()
    {
        DateTime now = Now;
        // The horizon serves as the starting upper bound: Consider accepts only times before it
        // and lowers it with each hit, which leaves the earliest one. When nothing is due sooner,
        // the timestamp stays three days ahead.
        m_NextBotUpdate.Timestamp = now.AddDays(BOT_HORIZON_DAYS);
        foreach (RaceData race in m_CombinedRaces)
        {
            if (race.Fixture == null)
                continue;
            foreach (LapData? lap in race.Fixture.Laps)
            {
                if (lap == null)
                    continue;
                // The lap entry names its own team: the fixture's record may not have arrived yet.
                Consider(lap.TeamA, lap.TeamA?.TeamId ?? "", race, now);
                Consider(lap.TeamB, lap.TeamB?.TeamId ?? "", race, now);
            }
        }
    }

    private void Consider(LapDataTeamEntry? entry, string teamId, RaceData race, DateTime now)
    {
        if (entry?.BotsSpeedEntries == null)
            return;
        foreach (BotTimestampEntry bot in entry.BotsSpeedEntries)
        {
            if (bot?.BotActions == null)
                continue;
            foreach (PairTimestampValue action in bot.BotActions)
            {
                DateTime t = Corrected(action.Timestamp);
                // At 12:00, actions for 11:59, 12:05 and 12:03 are skipped, taken and taken in its
                // place. Of two equal times the first found stays scheduled; LandBotActions goes
                // through all the entries, so the other needs no schedule of its own.
                if (t <= now || t >= m_NextBotUpdate.Timestamp)
                    continue;
                m_NextBotUpdate.Action = BotAction.LapContribution;
                m_NextBotUpdate.TeamID = teamId;
                m_NextBotUpdate.RaceGlobalId = race.GlobalID;
                m_NextBotUpdate.Lap = entry.LapNumber;
                m_NextBotUpdate.Timestamp = t;
            }
        }
    }

    /// <summary>
    /// Lands every bot action whose time has come: the due one and any other that came due in the same wait (two at
    /// one time, or several passed between two frames of work), each changed lap entry with its lap event.
    /// </summary>
    private void LandBotActions()
    {
        foreach (RaceData race in m_CombinedRaces)
        {
            if (race.Fixture == null)
                continue;
            foreach (LapData? lap in race.Fixture.Laps)
            {
                foreach (LapDataTeamEntry? entry in lap == null ? Array.Empty<LapDataTeamEntry>() : new[] { lap.TeamA, lap.TeamB })
                {
                    if (entry?.BotsSpeedEntries is not { Count: > 0 })
                        continue;
                    entry.CalculateSpeedPoints();
                    if (entry.SpeedValueDelta != 0)
                        OnLapUpdated?.Invoke(entry.TeamId, race.GlobalID, entry.LapNumber, entry.SpeedValue, entry.SpeedValueDelta, -1);
                }
            }
        }
    }

    /// <summary>
    /// The next future lap lock of the race being followed: the race the race picture tracks, or else the player's
    /// current race, so lap locks reach the screens without a race picture running.
    /// </summary>
    public void CalculateNextLapLock()
    {
        m_NextLapLock = null;
        int tracked = session.TrackedRaceGlobalId;
        RaceData? race = tracked >= 0 ? GetRaceFromGlobalID(tracked) : null;
        // The player's current race is used both when the tracked id is negative and when no race
        // is found for it.
        race ??= CurrentPlayerRace;
        if (race?.LapLocks == null)
            return;
        DateTime now = Now;
        for (int i = 0; i < race.LapLocks.Count; i++)
        {
            DateTime t = Corrected(race.LapLocks[i]);
            // The first future lock in list order wins, so the list has to run from early to late,
            // and its index is reported as the lap. Once all locks have passed, the field stays
            // null and Update has nothing to compare.
            if (t > now)
            {
                m_NextLapLock = new NextLapLockData { RaceGlobalId = race.GlobalID, Lap = i, Timestamp = t };
                return;
            }
        }
    }

    /// <summary>Called once by the session when its data are ready.</summary>
    public void PostSeasonDataSetup()
    {
        if (!session.MainTutorialFinished)
            session.SetupLicenseRaces();
        m_NextSeasonSetupTime = Corrected(session.NextSeasonSetupTimestamp);
        RaceData? current = CurrentPlayerRace;
        if (current != null)
        {
            m_NextRaceGlobalID = current.GlobalID;
            m_NextRaceStartTime = Corrected(current.RaceStartTimestamp);
            m_NextRaceFinishTime = m_NextRaceStartTime.AddSeconds(LiveWindowSeconds);
            // The countdown is switched on even if the start has already passed, so Update can
            // still announce a race that is live when the data become ready.
            m_CountdownForNextRaceActive = true;
        }
        // This relies on the race id set just above: if the live energy of that race was already
        // claimed in this season, the countdown moves on to the next future race.
        if (m_PlayerSeasonData != null && session.LastClaimedRaceSeasonIt == m_PlayerSeasonData.SeasonIteration
            && session.ClaimedLiveRaceEnergy.Contains(m_NextRaceGlobalID))
            CalculateNextRaceStartTime();
        CalculateNextLapLock();
        m_PlayerSeasonData?.PopulatesWinsDrawsLoses();
        RetryCupEndPopups();
    }

    /// <summary>
    /// With 60 seconds between laps the window is 11 * 60 = 660 seconds. A setting of 0 makes
    /// finish equal start, and Update then never shows the dialog.
    /// </summary>
    private int LiveWindowSeconds => LIVE_WINDOW_LAP_SPANS * session.BalanceInt(SECONDS_BETWEEN_LAPS, 0);

    public void CalculateNextRaceStartTime()
    {
        DateTime now = Now;
        foreach (RaceData race in m_CombinedRaces)
        {
            DateTime start = Corrected(race.RaceStartTimestamp);
            // The loop stops at the first race in list order that starts after now, so the order
            // of the combined races decides which one is next. If there is none, the previous id
            // and times stay, and the comparison after the loop ends the countdown once that start
            // has passed.
            if (start <= now)
                continue;
            m_NextRaceGlobalID = race.GlobalID;
            m_NextRaceStartTime = start;
            m_NextRaceFinishTime = start.AddSeconds(LiveWindowSeconds);
            break;
        }
        m_CountdownForNextRaceActive = now < m_NextRaceStartTime;
    }

    /// <summary>Once a frame: bot actions landing, lap locks passing and the live-race announcement.</summary>
    public void Update()
    {
        if (m_Stopped || Pitwall.Engine.Time.FrameCount % UPDATE_FRAME_INTERVAL != 0)
            return;
        DateTime now = Now;
        if (m_IsReady && now > m_NextBotUpdate.Timestamp)
        {
            NextBotUpdateData next = m_NextBotUpdate;
            // The scheduled action must still lead to a stored lap entry of its team. If it does
            // not, nothing lands and the deadline is kept, to be tried again on a later pass or
            // replaced by a new calculation.
            if (GetRaceFromGlobalID(next.RaceGlobalId)?.Fixture is { } fixture && next.Action == BotAction.LapContribution
                && next.Lap >= 0 && next.Lap < fixture.Laps.Length && fixture.Laps[next.Lap]?.GetLapTeamData(next.TeamID) != null)
            {
                LandBotActions();
                CalculateNextBotUpdate();
            }
        }
        if (m_NextLapLock != null && now > m_NextLapLock.Timestamp)
        {
            NextLapLockData passed = m_NextLapLock;
            OnLapLocked?.Invoke(passed.RaceGlobalId, passed.Lap);
            CalculateNextLapLock();
        }
        if (m_CountdownForNextRaceActive && session.CanShowLiveRaceDialog && now > m_NextRaceStartTime)
        {
            // Incomplete race data keep the countdown waiting, but only until the live window
            // closes. For a start at 12:00 and a 660-second window, data complete at 12:05 bring
            // up the dialog, while at 12:12 the countdown just moves on. Recalculating after the
            // dialog also keeps the same race from being announced on the next pass.
            if (GetRaceFromGlobalID(m_NextRaceGlobalID)?.HasCompleteData() == true)
            {
                if (now < m_NextRaceFinishTime)
                    session.ShowLiveRaceStartedDialog();
                CalculateNextRaceStartTime();
            }
            else if (now >= m_NextRaceFinishTime)
            {
                CalculateNextRaceStartTime();
            }
        }
    }
}
