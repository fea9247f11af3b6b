using System.Globalization;
using System.Text.Json.Serialization;

namespace Pitwall.Client.Data.Seasons;

public partial class SeasonsData
{
    public class FixtureRaceData : BaseData
    {
        public FixtureRaceTeamEntry TeamA = new();
        public FixtureRaceTeamEntry TeamB = new();

        [JsonIgnore]
        public LapData?[] Laps = new LapData?[LAPS_PER_RACE];

        [JsonIgnore]
        public bool Initialized;

        public FixtureRaceData()
        {
        }

        public FixtureRaceData(FixtureRaceData other) => Copy(other);

        public void Copy(FixtureRaceData other)
        {
            DocID = other.DocID;
            TeamA = other.TeamA;
            TeamB = other.TeamB;
        }

        /// <summary>The entry of that team; null for a team that is not in the fixture (not the other team's data).</summary>
        public FixtureRaceTeamEntry? GetFixtureTeamRaceData(string? teamId)
        {
            if (teamId == null)
                return null;
            if (TeamA?.TeamId == teamId)
                return TeamA;
            return TeamB?.TeamId == teamId ? TeamB : null;
        }

        /// <summary>The team's overtakes over the laps that have arrived.</summary>
        public int GetOvertakes(string? teamId)
        {
            int sum = 0;
            foreach (LapData? lap in Laps)
                sum += lap?.GetLapTeamData(teamId)?.Overtakes ?? 0;
            return sum;
        }

        public int GetCurrentMaxSpeedValue()
        {
            int max = int.MinValue;
            foreach (LapData? lap in Laps)
            {
                if (lap == null)
                    continue;
                max = Math.Max(max, Math.Max(lap.TeamA.SpeedValue, lap.TeamB.SpeedValue));
            }
            return max;
        }

        /// <summary>Recomputes both teams' race totals from the laps; returns <c>TeamA</c>'s total.</summary>
        public int CalculateRaceSpeedStats()
        {
            if (!RecordSession.MainTutorialFinished)
                return 0;
            if (Laps is { Length: > 0 })
            {
                int a = 0;
                int b = 0;
                foreach (LapData? lap in Laps)
                {
                    // A lap that has not arrived adds nothing yet.
                    if (lap == null)
                        continue;
                    a += lap.TeamA.CalculateSpeedPoints();
                    b += lap.TeamB.CalculateSpeedPoints();
                }
                TeamA.TotalSpeedForRace = a;
                TeamB.TotalSpeedForRace = b;
            }
            return TeamA.TotalSpeedForRace;
        }

        public int CalculateRaceStats() => CalculateRaceSpeedStats();

        public void CalculateAllLapStats(bool invokeLapEvent, int race, string team)
        {
            foreach (LapData? lap in Laps)
                lap?.CalculateSpeedPoints();
        }
    }

    public class FixtureRaceTeamEntry
    {
        public string TeamId = "";
        public int TotalSpeedForRace;

        public FixtureRaceTeamEntry()
        {
        }

        public FixtureRaceTeamEntry(FixtureRaceTeamEntry other) => TeamId = other.TeamId;
    }

    public class LapData : BaseData
    {
        public int LapNumber;
        public LapDataTeamEntry TeamA = new();
        public LapDataTeamEntry TeamB = new();

        public LapData()
        {
        }

        public LapData(LapData other)
        {
            DocID = other.DocID;
            LapNumber = other.LapNumber;
            TeamA = other.TeamA;
            TeamB = other.TeamB;
        }

        /// <summary>The entry of that team; null for a team that is not on the lap (not the other team's data).</summary>
        public LapDataTeamEntry? GetLapTeamData(string? teamId) => FindLapTeamData(teamId);

        internal LapDataTeamEntry? FindLapTeamData(string? teamId)
        {
            if (teamId == null)
                return null;
            if (TeamA?.TeamId == teamId)
                return TeamA;
            return TeamB?.TeamId == teamId ? TeamB : null;
        }

        public void CalculateSpeedPoints()
        {
            TeamA.CalculateSpeedPoints();
            TeamB.CalculateSpeedPoints();
        }

        public void CalculateSpeedPoints(string teamId) => GetLapTeamData(teamId)?.CalculateSpeedPoints();

        /// <summary>The lap has been decided at its lock (server time): both teams' speeds are from now on those it was decided with.</summary>
        public void MarkDecided(long lockMs)
        {
            TeamA.DecidedAtMs = lockMs;
            TeamB.DecidedAtMs = lockMs;
        }
    }

    public class LapDataTeamEntry : BaseData
    {
        public string TeamId = "";
        public string Owner1 = "";
        public string Owner2 = "";
        public Dictionary<string, int> PlayerSpeedEntries = new();
        public List<BotTimestampEntry> BotsSpeedEntries = new();
        public int Overtakes;
        public int SpeedValue;
        public int SpeedValueDelta;
        public int LapNumber;

        /// <summary>
        /// The lock (server time, ms) of a decided lap, 0 while it runs. A decided lap's speed is what the backend
        /// decided it with, every action landed by the lock, whatever this device's clock says: after the backend's
        /// clock moves, the device's can lag behind it by up to half an hour.
        /// </summary>
        [JsonIgnore]
        public long DecidedAtMs;

        public LapDataTeamEntry()
        {
        }

        public LapDataTeamEntry(LapDataTeamEntry other)
        {
            DocID = other.DocID;
            TeamId = other.TeamId;
            Owner1 = other.Owner1;
            Owner2 = other.Owner2;
            PlayerSpeedEntries = other.PlayerSpeedEntries;
            BotsSpeedEntries = other.BotsSpeedEntries;
            Overtakes = other.Overtakes;
            LapNumber = int.TryParse(other.DocID, NumberStyles.Integer, CultureInfo.InvariantCulture, out int lap) ? lap : 0;
        }

        /// <summary>Members' speed plus every bot action whose time has come (from its time on).</summary>
        public int CalculateSpeedPoints()
        {
            int previous = SpeedValue;
            int sum = DecidedAtMs > 0 ? SumSpeedAt(PlayerSpeedEntries, BotsSpeedEntries, DecidedAtMs) : SumSpeed(PlayerSpeedEntries, BotsSpeedEntries, Now);
            SpeedValue = sum;
            SpeedValueDelta = sum - previous;
            return sum;
        }

        /// <summary>One member's speed; a bot's timed actions count only once their time is strictly past.</summary>
        public int GetSpeedFromPlayer(string? memberId)
        {
            if (string.IsNullOrEmpty(memberId))
                return 0;
            int speed = PlayerSpeedEntries != null && PlayerSpeedEntries.TryGetValue(memberId, out int s) ? s : 0;
            if (!memberId.StartsWith(TeamId, StringComparison.Ordinal) || BotsSpeedEntries == null)
                return speed;
            DateTime now = Now;
            foreach (BotTimestampEntry bot in BotsSpeedEntries)
            {
                if (bot?.ID != memberId || bot.BotActions == null)
                    continue;
                foreach (PairTimestampValue action in bot.BotActions)
                {
                    if (DecidedAtMs > 0 ? action.Timestamp <= DecidedAtMs : now > Corrected(action.Timestamp))
                        speed += action.Value;
                }
            }
            return speed;
        }
    }

    public class BotTimestampEntry
    {
        public BotTimestampEntry()
        {
        }

        /// <summary>A copy: every field, lists as lists of their own.</summary>
        public BotTimestampEntry(BotTimestampEntry other)
        {
            ID = other.ID;
            BotActions = other.BotActions.Select(a => new PairTimestampValue(a)).ToList();
        }

        public string ID = "";
        public List<PairTimestampValue> BotActions = new();
    }

    public class PairTimestampValue
    {
        public PairTimestampValue()
        {
        }

        /// <summary>A copy: every field, lists as lists of their own.</summary>
        public PairTimestampValue(PairTimestampValue other)
        {
            Timestamp = other.Timestamp;
            Value = other.Value;
        }

        public long Timestamp;
        public int Value;
    }

    /// <summary>
    /// A lap team's speed at a device time: every member value plus the bot actions landed by then. The backend
    /// decides laps with the same sum at the lock time.
    /// </summary>
    public static int SumSpeed(Dictionary<string, int>? players, List<BotTimestampEntry>? bots, DateTime now) => Sum(players, bots, now, -1);

    /// <summary>A lap team's speed at a server time (ms), as the backend counts it at a lap's lock.</summary>
    public static int SumSpeedAt(Dictionary<string, int>? players, List<BotTimestampEntry>? bots, long serverMs) => Sum(players, bots, default, serverMs);

    // By the device's time, or by a server time when one is given (0 or more); no delegate, so a count allocates nothing.
    private static int Sum(Dictionary<string, int>? players, List<BotTimestampEntry>? bots, DateTime now, long serverMs)
    {
        int sum = 0;
        if (players != null)
        {
            foreach (int value in players.Values)
                sum += value;
        }
        if (bots == null)
            return sum;
        foreach (BotTimestampEntry bot in bots)
        {
            if (bot?.BotActions == null)
                continue;
            foreach (PairTimestampValue action in bot.BotActions)
            {
                if (serverMs >= 0 ? action.Timestamp <= serverMs : now >= Corrected(action.Timestamp))
                    sum += action.Value;
            }
        }
        return sum;
    }
}
