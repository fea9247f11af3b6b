using System.Text.Json.Serialization;

namespace Pitwall.Client.Data.Seasons;

public partial class SeasonsData
{
    public partial class RaceData : BaseData
    {
        public int ID;
        public int GlobalID;
        public string SeasonID = "";
        public RaceEvent RaceEvent;
        public long RaceStartTimestamp;
        public long RaceFinishedTimestamp;
        public List<int> BallsPerMatchplay = new();
        public bool Setup;
        public bool Finished;
        public List<long> LapLocks = new();
        public long UnlockTimestamp;
        public List<RivalPair> Rivals = new();
        public Dictionary<string, int> PlayerPoints = new();
        public Dictionary<string, int> TeamPoints = new();
        public Dictionary<string, int> TeamOvertakes = new();
        public Dictionary<string, int> PlayerTrophies = new();
        public List<Dictionary<string, TeamLapResult>> LapsSummary = new();
        public Dictionary<string, int> RaceResults = new();
        public Dictionary<string, int> PlayerTotalSpeed = new();
        public Dictionary<string, MVPData> MVP = new();

        /// <summary><c>Complete</c> (3) for every real race; a tutorial licence race carries its licence index.</summary>
        [JsonIgnore]
        public UserData.LicenseType License = UserData.LicenseType.Complete;

        [JsonIgnore]
        public FixtureRaceData? Fixture;


        public RaceData()
        {
        }

        public RaceData(RaceData other)
        {
            DocID = other.DocID;
            ID = other.ID;
            GlobalID = other.GlobalID == 0 ? other.ID : other.GlobalID;
            SeasonID = other.SeasonID;
            RaceEvent = other.RaceEvent;
            RaceStartTimestamp = other.RaceStartTimestamp;
            RaceFinishedTimestamp = other.RaceFinishedTimestamp;
            BallsPerMatchplay = other.BallsPerMatchplay;
            Setup = other.Setup;
            Finished = other.Finished;
            LapLocks = other.LapLocks;
            UnlockTimestamp = other.UnlockTimestamp;
            Rivals = other.Rivals;
            PlayerPoints = other.PlayerPoints;
            TeamPoints = other.TeamPoints;
            TeamOvertakes = other.TeamOvertakes;
            PlayerTrophies = other.PlayerTrophies;
            LapsSummary = other.LapsSummary;
            RaceResults = other.RaceResults;
            PlayerTotalSpeed = other.PlayerTotalSpeed;
            MVP = other.MVP;
        }

        /// <summary>
        /// The team this team meets. A world-cup race always answers for the player's national team; a null id
        /// means the team the season data was started with.
        /// </summary>
        public string? GetRival(string? teamId)
        {
            if (RaceEvent == RaceEvent.WorldCupRace)
                teamId = RecordSession.NationalTeamId;
            else
                teamId ??= s_StartedTeamId;
            return string.IsNullOrEmpty(teamId) ? null : RivalIn(Rivals, teamId);
        }

        /// <summary>The fixture id of the first pairing that holds the team, in pairing order; null when none.</summary>
        public string? GetFixtureID(string? teamId)
        {
            if (Rivals == null || string.IsNullOrEmpty(teamId))
                return null;
            foreach (RivalPair pair in Rivals)
            {
                if (pair != null && (pair.TeamA == teamId || pair.TeamB == teamId))
                    return pair.TeamA + "_" + pair.TeamB;
            }
            return null;
        }

        /// <summary>The fixture id of the team's pairing when it has a rival there; a bye is raced by nobody and has no fixture.</summary>
        internal string? GetRacedFixtureID(string? teamId) =>
            string.IsNullOrEmpty(teamId) || string.IsNullOrEmpty(RivalIn(Rivals, teamId)) ? null : GetFixtureID(teamId);

        public bool HasCompleteData() =>
            Fixture?.Laps is { Length: LAPS_PER_RACE } laps && Array.TrueForAll(laps, l => l != null);

        public bool IsFullySetup => Setup;

        public bool RaceIsLive => !Finished && Now >= Corrected(RaceStartTimestamp);

        public bool RaceIsPlayable => !Finished && Now >= Corrected(UnlockTimestamp);

        /// <summary>Unlocked by now (the roll game is open), whether finished or not.</summary>
        internal bool IsUnlocked => Now >= Corrected(UnlockTimestamp);

        /// <summary>Finished championship races can be claimed for "DaysForClaimingRaceRewards" days after their start.</summary>
        public bool IsAvailableToClaimRewards()
        {
            if (!Finished || RaceEvent != RaceEvent.ChampionshipRace)
                return false;
            int days = (int)(Now - Corrected(RaceStartTimestamp)).TotalDays;
            return days < RecordSession.BalanceInt(DAYS_FOR_CLAIMING_REWARDS, DEFAULT_DAYS_FOR_CLAIMING_REWARDS);
        }

        /// <summary>Laps the player's team won; a tie counts as won. 0 until all laps have arrived.</summary>
        public int GetPlayerWinningLaps()
        {
            if (!HasCompleteData())
                return 0;
            FixtureRaceData fixture = Fixture!;
            bool playerIsA = fixture.TeamA.TeamId == RecordSession.TeamIdForRace(RaceEvent);
            int won = 0;
            foreach (LapData? lap in fixture.Laps)
            {
                int mine = playerIsA ? lap!.TeamA.SpeedValue : lap!.TeamB.SpeedValue;
                int theirs = playerIsA ? lap.TeamB.SpeedValue : lap.TeamA.SpeedValue;
                if (mine >= theirs)
                    won++;
            }
            return won;
        }

        /// <summary>
        /// The first lap the signed-in player owns and can still play, or -1. The lap entry is that of the race's own
        /// team (national for a world-cup race), so a national-team lap is found in world-cup races.
        /// </summary>
        public int GetPlayerLapIfNotPassed()
        {
            if (Fixture?.Laps is not { Length: > 0 } laps)
                return -1;
            string teamId = RecordSession.TeamIdForRace(RaceEvent);
            string userId = RecordSession.UserId;
            int candidate = -1;
            for (int i = 0; i < laps.Length && candidate < 0; i++)
            {
                LapDataTeamEntry? entry = laps[i]?.FindLapTeamData(teamId);
                if (entry == null || string.IsNullOrEmpty(userId))
                    continue;
                if (entry.Owner1 == userId || entry.Owner2 == userId)
                    candidate = i;
            }
            if (candidate < 0)
                return -1;
            if (LapLocks == null || LapLocks.Count == 0)
                return candidate;
            if (candidate >= LapLocks.Count)
                return candidate;
            return Corrected(LapLocks[candidate]) > Now ? candidate : -1;
        }

        /// <summary>Marks one arriving lap as decided when the race has summarised it already.</summary>
        public void MarkIfDecided(LapData lap)
        {
            int n = lap.LapNumber;
            if (n >= 0 && n < (LapsSummary?.Count ?? 0) && LapLocks != null && n < LapLocks.Count)
                lap.MarkDecided(LapLocks[n]);
        }

        public override string ToString()
        {
            using GameUtility.StringBuilderWrapper wrapper = GameUtility.GlobalStringBuilderPool.GetBuilderSafe();
            System.Text.StringBuilder sb = wrapper.stringBuilder;
            sb.Append("Race: ").Append(ID).Append('\n');
            sb.Append("RaceEvent: ").Append(RaceEvent.ToString()).Append('\n');
            sb.Append("RaceStartTimestamp: ").Append(RaceStartTimestamp).Append('\n');
            sb.Append("UnlockTimestamp: ").Append(UnlockTimestamp).Append('\n');
            sb.Append("LapLocks: ").Append('\n');
            foreach (long l in LapLocks ?? new List<long>())
                sb.Append("     ").Append(l).Append('\n');
            if (RaceResults != null)
            {
                sb.Append("RaceResults: ").Append('\n');
                foreach (KeyValuePair<string, int> result in RaceResults)
                {
                    sb.Append("Team: ").Append(result.Key).Append('\n');
                    sb.Append("     Result: ").Append(((MatchResult)result.Value).ToString()).Append('\n');
                }
            }
            sb.Append("LapSummary: ").Append('\n');
            for (int i = 0; LapsSummary != null && i < LapsSummary.Count; i++)
            {
                sb.Append("Lap: ").Append(i).Append('\n');
                foreach (TeamLapResult team in LapsSummary[i].Values)
                {
                    sb.Append("Team: ").Append(team.TeamID).Append('\n');
                    sb.Append("Beat Rival: ").Append(team.BeatRival ? "True" : "False").Append('\n');
                    sb.Append("Perfect Lap: ").Append(!string.IsNullOrEmpty(team.PerfectLapPlayerID) ? "True" : "False").Append('\n');
                }
            }
            return sb.ToString();
        }
    }

    public class TeamLapResult
    {
        public TeamLapResult()
        {
        }

        /// <summary>A copy: every field, lists as lists of their own.</summary>
        public TeamLapResult(TeamLapResult other)
        {
            TeamID = other.TeamID;
            BeatRival = other.BeatRival;
            PerfectLapPlayerID = other.PerfectLapPlayerID;
            PerfectLapAssisterID = other.PerfectLapAssisterID;
            Shots = new List<int>(other.Shots);
            ShotsFor1stOwner = other.ShotsFor1stOwner;
        }

        public string TeamID = "";
        public bool BeatRival;
        public string PerfectLapPlayerID = "";
        public string PerfectLapAssisterID = "";
        public List<int> Shots = new();
        public int ShotsFor1stOwner;
    }

    public class MVPData
    {
        public MVPData()
        {
        }

        /// <summary>A copy: every field, lists as lists of their own.</summary>
        public MVPData(MVPData other)
        {
            ID = other.ID;
            Speed = other.Speed;
        }

        public string ID = "";
        public int Speed;
    }

    public class GenericRaceRequest
    {
        public GenericRaceRequest()
        {
        }

        /// <summary>A copy: every field, lists as lists of their own.</summary>
        public GenericRaceRequest(GenericRaceRequest other)
        {
            SeasonID = other.SeasonID;
            Race = other.Race;
        }

        public string SeasonID = "";
        public int Race;
    }

    public class RaceResultTeamEntry
    {
        public RaceResultTeamEntry()
        {
        }

        /// <summary>A copy: every field, lists as lists of their own.</summary>
        public RaceResultTeamEntry(RaceResultTeamEntry other)
        {
            TeamID = other.TeamID;
            Position = other.Position;
            GridPosition = other.GridPosition;
        }

        public string TeamID = "";
        public int Position;
        public int GridPosition;

        public override string ToString() => "Position " + Position + " Team " + TeamID;
    }

    public class QualificationResultTeamEntry
    {
        public QualificationResultTeamEntry()
        {
        }

        /// <summary>A copy: every field, lists as lists of their own.</summary>
        public QualificationResultTeamEntry(QualificationResultTeamEntry other)
        {
            TeamID = other.TeamID;
            Position = other.Position;
            TotalContribution = other.TotalContribution;
        }

        public string TeamID = "";
        public int Position;
        public int TotalContribution;
    }

    public class PlayerValueContribution
    {
        public PlayerValueContribution()
        {
        }

        /// <summary>A copy: every field, lists as lists of their own.</summary>
        public PlayerValueContribution(PlayerValueContribution other)
        {
            PlayerID = other.PlayerID;
            Value = other.Value;
        }

        public string PlayerID = "";
        public int Value;
    }

    /// <summary>A team's presence with the time it was taken.</summary>
    public class TimestampedTeamPresenceData
    {
        public DateTime Timestamp;
        public TeamsData.TeamPresence? TeamData;

        public TimestampedTeamPresenceData()
        {
        }

        /// <summary>A copy that shares the source's presence record.</summary>
        public TimestampedTeamPresenceData(TimestampedTeamPresenceData source)
        {
            Timestamp = source.Timestamp;
            TeamData = source.TeamData;
        }
    }

    /// <summary>A race's id unique over season, cup and world cup.</summary>
    public static int GlobalRaceId(int raceId, RaceEvent raceEvent, int cupType) =>
        raceEvent == RaceEvent.ChampionshipRace ? raceId : raceId + 100 * (cupType + 1);
}
