// Records that the title and team data bring; these minimal copies go as soon as those land.

/// <summary>Base of every record that mirrors a per-player, per-team, per-season or simulator document.</summary>
public class BaseData
{
    public string DocID = "";
}

/// <summary>The player's season-pass state.</summary>
public class PlayerSeasonPassData
{
    public int SeasonIteration;
    public int[] ClaimedFreeRewards = [];
    public int[] ClaimedPremiumRewards = [];
    public bool Premium;
    public int ClaimedInfinitePack;
}

public static class DiceBalance
{
    public enum ResultType
    {
        None = -1,
        Match3_Speed = 0,
        Match3_XP = 1,
        Match3_XP_Plus = 2,
        Match3_Energy = 3,
        Match3_Gift = 4,
        Match3_Overtake = 5,
        Match3_Defend = 6,
        Pair_XP_Plus = 7,
        Pair_XP = 8,
        Single_XP_Plus = 9,
        Single_XP = 10,
    }
}

public static class StatsData
{
    public class Stats
    {
        public int Matches;
        public int Wins;
        public int Points;
        public int ScoredPoints;
        public int Trophies;
        public Dictionary<string, int> EventWins = new();
        public int MVP;
    }

    public class PlayerSeasonStats : Stats
    {
        public string TeamID = "";
        public string TeamName = "";
        public int[] TeamCosmetics = new int[5];
        public List<int> MatchResult = new();
        public int Position;
    }

    public class PlayerTeamHistoryEntry : Stats
    {
        public string TeamName = "";
        public int[] TeamCosmetics = new int[4];
        public int RaceCount;
    }
}

public partial class TeamsData
{
    /// <summary>One membership request: who, which team, when.</summary>
    public class JoinTeamInvite
    {
        public string UserId = "";
        public string TeamId = "";
        public long Timestamp;
    }
}
