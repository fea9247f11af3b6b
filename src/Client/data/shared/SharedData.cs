
namespace Pitwall.Client.Data.Shared;

/// <summary>
/// The documents every player shares: the global leaderboard (kept live), the season pass of this and of the last
/// season, the season clock, the news feed and the world cup's set-up. Read once when the session is set up.
/// </summary>
public partial class SharedData
{
    public const string GLOBAL_LEADERBOARD = Pitwall.BackendSdk.Vocabulary.DocumentIds.Shared.GLOBAL_LEADERBOARD;
    public const string SEASON_PASS = Pitwall.BackendSdk.Vocabulary.DocumentIds.Shared.SEASON_PASS_DATA;
    public const string LAST_SEASON_PASS = Pitwall.BackendSdk.Vocabulary.DocumentIds.Shared.PREVIOUS_SEASON_PASS_DATA;
    public const string SEASON = Pitwall.BackendSdk.Vocabulary.DocumentIds.Shared.SEASON_DATA;
    public const string NEWS = Pitwall.BackendSdk.Vocabulary.DocumentIds.Shared.NEWS;
    public const string WORLD_CUP = Pitwall.BackendSdk.Vocabulary.DocumentIds.Shared.WORLD_CUP_DATA;

    public static readonly IReadOnlyList<string> SHARED_DATA_KEYS = new[] { GLOBAL_LEADERBOARD, SEASON_PASS, LAST_SEASON_PASS, SEASON, NEWS, WORLD_CUP };

    /// <summary>Raised after a live leaderboard document replaced the held one.</summary>
    public event Action? OnGlobalLeaderboardUpdated;

    private GlobalLeaderboardData? m_GlobalLeaderboard;
    private GeneratedSeasonPassData? m_SeasonPass;
    private GeneratedSeasonPassData? m_LastSeasonPass;
    private SharedSeasonData? m_SeasonData;
    private NewsData? m_NewsData;
    private SharedWorldCupData? m_WorldCupData;
    private bool m_IsReady;
    private Action? m_DataFetchedCallback;

    /// <summary>Shared documents of every read arrive as these records: each client's document service starts with them.</summary>
    public static readonly IReadOnlyDictionary<string, Type> RECORD_TYPES = new Dictionary<string, Type>(StringComparer.Ordinal)
    {
        [GLOBAL_LEADERBOARD] = typeof(GlobalLeaderboardData),
        [SEASON_PASS] = typeof(GeneratedSeasonPassData),
        [LAST_SEASON_PASS] = typeof(GeneratedSeasonPassData),
        [SEASON] = typeof(SharedSeasonData),
        [NEWS] = typeof(NewsData),
        [WORLD_CUP] = typeof(SharedWorldCupData),
    };

    public GlobalLeaderboardData? GlobalLeaderboard => m_GlobalLeaderboard;
    public GeneratedSeasonPassData? SeasonPass => m_SeasonPass;
    public GeneratedSeasonPassData? LastSeasonPass => m_LastSeasonPass;
    public SharedSeasonData? Season => m_SeasonData;
    public NewsData? News => m_NewsData;
    public SharedWorldCupData? WorldCup => m_WorldCupData;
    public bool isReady => m_IsReady;

    /// <summary>Reads the six documents and follows the leaderboard.</summary>
    public void Start(Action? callback = null)
    {
        m_DataFetchedCallback = callback;
        m_IsReady = false;
        CloudData.GetSharedData(new CloudData.GetDataRequest { Keys = SHARED_DATA_KEYS.ToList() }, OnSharedResult, CloudFunctions.OnErrorCallbackReloadGame);
        CloudData.SubscribeToGlobalLeaderboardUpdates<GlobalLeaderboardData>(board =>
        {
            m_GlobalLeaderboard = board;
            OnGlobalLeaderboardUpdated?.Invoke();
        }, CloudFunctions.OnErrorCallback);
    }

    private void OnSharedResult(CloudData.GetDataResult result)
    {
        Dictionary<string, object> map = result.Result;
        if (map.Count == 0)
        {
            // Nothing shared at all: the backend is not set up yet, so a reload is queued. The shared documents
            // are made at the backend's first start, so this cannot loop against our own backend.
            Pitwall.Engine.Log.Warning("The shared documents are missing; queueing a reload", "SharedData");
            ClientContext.Require().AppLinks.TryReloadGame(true);
        }
        if (map.TryGetValue(GLOBAL_LEADERBOARD, out object? board))
            m_GlobalLeaderboard = board as GlobalLeaderboardData;
        if (map.TryGetValue(SEASON_PASS, out object? pass))
        {
            m_SeasonPass = pass as GeneratedSeasonPassData;
            m_SeasonPass?.SortLevels();
        }
        if (map.TryGetValue(LAST_SEASON_PASS, out object? lastPass))
        {
            m_LastSeasonPass = lastPass as GeneratedSeasonPassData;
            m_LastSeasonPass?.SortLevels();
        }
        if (map.TryGetValue(SEASON, out object? season))
            m_SeasonData = season as SharedSeasonData;
        if (map.TryGetValue(NEWS, out object? news))
            m_NewsData = news as NewsData;
        if (map.TryGetValue(WORLD_CUP, out object? worldCup))
            m_WorldCupData = worldCup as SharedWorldCupData;
        m_IsReady = true;
        m_DataFetchedCallback?.Invoke();
    }

    public class GlobalLeaderboardData
    {
        public GlobalLeaderboardEntry[] TopEntries = Array.Empty<GlobalLeaderboardEntry>();
        public int TotalTeamsCount;
        public long LastTeamPoints;
        public int SeasonIteration;
        public long LastRefreshTimestamp;
        public long NextRefreshTimestamp;

        /// <summary>
        /// The club team's 0-based place and season totals as of the board's last refresh: its own entry when
        /// listed, else an estimate between the bottom of the board and the last listed team.
        /// </summary>
        public void GetSynchedPlayerTeamSeasonData(out int index, out long seasonPoints, out int seasonRaces, out int wonRaces, out int scoredPoints)
        {
            TeamsData.TeamData? team = ClientContext.Require().TeamSession.Teams?.PlayerTeamData;
            GetSynchedTeamSeasonData(team, ClientContext.Require().TeamSession.CombinedFinishedRaces, out index, out seasonPoints, out seasonRaces, out wonRaces, out scoredPoints);
        }

        /// <summary>As <see cref="GetSynchedPlayerTeamSeasonData"/> for a given team and its finished races (oldest first).</summary>
        public void GetSynchedTeamSeasonData(TeamsData.TeamData? team, IReadOnlyList<FinishedRace> finishedRaces,
            out int index, out long seasonPoints, out int seasonRaces, out int wonRaces, out int scoredPoints)
        {
            string teamId = team?.ID ?? "";
            for (int i = 0; i < TopEntries.Length; i++)
            {
                GlobalLeaderboardEntry entry = TopEntries[i];
                if (teamId.Length > 0 && entry.TeamID == teamId)
                {
                    index = i;
                    seasonPoints = entry.TotalSeasonPoints;
                    seasonRaces = entry.TotalSeasonRaces;
                    wonRaces = entry.TotalSeasonWins;
                    scoredPoints = entry.TotalSeasonScoredPoints;
                    return;
                }
            }
            seasonPoints = team?.TotalSeasonPoints ?? 0;
            seasonRaces = team?.TotalSeasonRaces ?? 0;
            wonRaces = team?.TotalSeasonWins ?? 0;
            scoredPoints = team?.TotalSeasonScoredPoints ?? 0;
            // Races finished after the refresh are not in the board yet.
            for (int i = finishedRaces.Count - 1; i >= 0; i--)
            {
                FinishedRace race = finishedRaces[i];
                if (race.RaceFinishedTimestamp < LastRefreshTimestamp)
                    break;
                seasonRaces--;
                if (race.Won)
                    wonRaces--;
            }
            index = EstimateIndex(TopEntries.Length, TotalTeamsCount, LastTeamPoints, seasonPoints);
        }

        /// <summary>
        /// A linear place between the board's bottom (no points) and the last listed team. The first place after
        /// the N listed teams is the 0-based index N, so that is the floor.
        /// </summary>
        public static int EstimateIndex(int listed, int totalTeams, long lastTeamPoints, long points)
        {
            float q = (float)(totalTeams - listed) / lastTeamPoints * points;
            int index;
            if (float.IsInfinity(q))
                index = listed;
            else
                index = totalTeams - (int)MathF.Ceiling(float.IsNaN(q) ? 0f : q);
            return Math.Max(index, listed);
        }
    }

    public class GlobalLeaderboardEntry
    {
        public string TeamID = "";
        public string TeamName = "";
        public int[] TeamCosmetics = new int[5];
        public int TeamNationality;
        public long TotalSeasonPoints;
        public int TotalSeasonRaces;
        public int TotalSeasonWins;
        public int TotalSeasonScoredPoints;
    }

    public class GeneratedSeasonPassData
    {
        public GeneratedSeasonPassPlayerData[]? Player;
        public GeneratedSeasonPassTeamData[]? Team;
        public int SeasonIteration;

        /// <summary>Levels lowest first; an absent array stays absent.</summary>
        public void SortLevels()
        {
            if (Player is { Length: > 1 })
                Array.Sort(Player, (a, b) => a.Level.CompareTo(b.Level));
            if (Team is { Length: > 1 })
                Array.Sort(Team, (a, b) => a.Level.CompareTo(b.Level));
        }
    }

    /// <summary>A player pass level with the medal total at which it is reached.</summary>
    public class GeneratedSeasonPassPlayerData : SeasonPassPlayerBalanceData
    {
        public int MedalsRequired;
    }

    /// <summary>A team pass level with the medal total at which it is reached.</summary>
    public class GeneratedSeasonPassTeamData : SeasonPassTeamBalanceData
    {
        public int MedalsRequired;
    }

    public class SharedSeasonData
    {
        public int SeasonIteration;
        public int SeasonDayIndex;
        public long NextSeasonSetupTimestamp;
        public long SeasonSetupTimestamp;
        public int Days;
    }

    public class SharedWorldCupData
    {
        public string CurrentSeasonId = "";
        public int CurrentSeasonIteration;
        public WorldCupClassifiedCountryData[] ClassifiedCountries = Array.Empty<WorldCupClassifiedCountryData>();

        public class WorldCupClassifiedCountryData
        {
            public int CountryID;
            public string TeamID = "";
        }
    }
}
