namespace Pitwall.Client.Data.Title;

/// <summary>The records of the player and team statistics documents; the backend keeps them, the client only shows them.</summary>
public static class StatsData
{
    public enum StatType
    {
        Matches = 0,
        Wins = 1,
        Podiums = 2,
        Points = 3,
        PolePositions = 4,
        EventWins = 5,
    }

    public class Stats
    {
        public int Matches;
        public int Wins;
        public int Points;
        public int ScoredPoints;
        public int Trophies;
        /// <summary>By event index as decimal text: 0 championships, cup type + 1 for cups.</summary>
        public Dictionary<string, int> EventWins = new(StringComparer.Ordinal);
        public int MVP;

        public Stats()
        {
        }

        // Shallow, like the extensions' copies: the map is shared.
        protected Stats(Stats other)
        {
            Matches = other.Matches;
            Wins = other.Wins;
            Points = other.Points;
            ScoredPoints = other.ScoredPoints;
            Trophies = other.Trophies;
            EventWins = other.EventWins;
            MVP = other.MVP;
        }

        /// <summary>Events won of an index; 0 when the document has no entry for it.</summary>
        public int GetEventWins(int eventIndex) =>
            EventWins != null && EventWins.TryGetValue(eventIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), out int wins) ? wins : 0;

        /// <summary>Wins of a cup type (event index cup type + 1).</summary>
        public int GetCupWins(CupsBalanceData.CupType cup) => GetEventWins((int)cup + 1);
    }

    /// <summary>One season of a team.</summary>
    public class TeamSeasonStats : Stats
    {
        public List<SeasonsData.MatchResult> MatchResult = [];
        public int Position;

        public TeamSeasonStats()
        {
        }

        /// <summary>A shallow copy: the list is shared with the original.</summary>
        public TeamSeasonStats(TeamSeasonStats other) : base(other)
        {
            MatchResult = other.MatchResult;
            Position = other.Position;
        }
    }

    /// <summary>One season of a player.</summary>
    public class PlayerSeasonStats : Stats
    {
        public string? TeamID;
        public string? TeamName;
        /// <summary>The team's cosmetic ids by team cosmetics index.</summary>
        public int[] TeamCosmetics = new int[5];
        public List<SeasonsData.MatchResult> MatchResult = [];
        public int Position;

        public PlayerSeasonStats()
        {
        }

        /// <summary>A shallow copy: the array and list are shared with the original.</summary>
        public PlayerSeasonStats(PlayerSeasonStats other) : base(other)
        {
            TeamID = other.TeamID;
            TeamName = other.TeamName;
            TeamCosmetics = other.TeamCosmetics;
            MatchResult = other.MatchResult;
            Position = other.Position;
        }
    }

    /// <summary>A player's time in one former team.</summary>
    public class PlayerTeamHistoryEntry : Stats
    {
        public string? TeamName;
        public int[] TeamCosmetics = new int[4];
        public int RaceCount;

        public PlayerTeamHistoryEntry()
        {
        }

        /// <summary>A shallow copy: the array is shared with the original.</summary>
        public PlayerTeamHistoryEntry(PlayerTeamHistoryEntry other) : base(other)
        {
            TeamName = other.TeamName;
            TeamCosmetics = other.TeamCosmetics;
            RaceCount = other.RaceCount;
        }
    }
}
