
namespace Pitwall.Client.Data.Seasons;

/// <summary>
/// The live model of the team's competitions: the championship season with its races, the team's cup, the world cup
/// of the national team and the previous season. It follows their documents, the fixtures and laps of the races
/// the team can play and the rivals, reports readiness once the set-up data are complete, and raises race and lap
/// events for the race screens.
/// </summary>
public partial class SeasonsData
{
    public const string TEAM_DATA = Pitwall.BackendSdk.Vocabulary.DocumentIds.Team.TEAM_DATA;
    public const string CHAT_DATA = Pitwall.BackendSdk.Vocabulary.DocumentIds.Team.TEAM_CHAT;
    public const string PRESENCE_DATA = Pitwall.BackendSdk.Vocabulary.DocumentIds.Team.TEAM_PRESENCE;
    public const string CLAIM_RACE_REWARDS = Pitwall.BackendSdk.Vocabulary.FunctionNames.RACE_CLAIM_RACE_REWARDS;
    public const string CLAIM_LIVE_RACE_ENERGY = Pitwall.BackendSdk.Vocabulary.FunctionNames.RACE_CLAIM_LIVE_RACE_ENERGY;
    public const string PURCHASED_LIVE_RACE_BUNDLE = Pitwall.BackendSdk.Vocabulary.FunctionNames.RACE_PURCHASED_LIVE_RACE_BUNDLE;
    public const string CLAIM_CUP_REWARDS = Pitwall.BackendSdk.Vocabulary.FunctionNames.CUP_CLAIM_CUP_REWARDS;
    public const string OBSERVE_CUP_FINSHED = Pitwall.BackendSdk.Vocabulary.FunctionNames.CUP_OBSERVE_CUP_FINISHED;
    public const string OBSERVE_WORLDCUP_STARTED = Pitwall.BackendSdk.Vocabulary.FunctionNames.WORLDCUP_OBSERVE_WORLDCUP_STARTED;
    public const string DAYS_FOR_CLAIMING_REWARDS = "DaysForClaimingRaceRewards";
    public const string SECONDS_BETWEEN_LAPS = "SecondsBetweenLaps";
    public const int DEFAULT_DAYS_FOR_CLAIMING_REWARDS = 7;
    public const int RACES_PER_SEASON = 22;
    public const int LAPS_PER_RACE = 10;

    public static readonly List<string> TEAM_DATA_KEYS = new() { TEAM_DATA, PRESENCE_DATA };

    // What the season data reads of the rest of the session, given by the session that makes it.
    private readonly ISeasonsSession m_Session;

    private ISeasonsSession session => m_Session;

    // The season records answer for the session of the context they are read under.
    private static ISeasonsSession RecordSession => ClientContext.Require().Seasons;

    // The club team the latest season data was started with: a race's rival asked for no team is this team's.
    private static string s_StartedTeamId
    {
        get => S.StartedTeamId;
        set => S.StartedTeamId = value;
    }

    private static StaticState S => ClientContext.Statics<StaticState>();

    /// <summary>This client's share of the type's state: two clients in one process never see each other's.</summary>
    private sealed class StaticState
    {
        public string StartedTeamId = "";
    }

    /// <summary>Device-local now, the clock every server time is compared with after correction.</summary>
    internal static DateTime Now => ServerTime.LocalNow();

    /// <summary>A server time (ms since 1970) as device-local time, with the run's server-time offset.</summary>
    internal static DateTime Corrected(long serverMs) => ServerTime.GetCorrectedLocalTimeOffset(serverMs);

    public event Action? OnRaceTicked;
    public event Action<int>? OnRaceUpdated;
    // Race screens may listen; nothing here raises it.
#pragma warning disable CS0067
    public event Action<string, int, int>? OnFixtureUpdated;
#pragma warning restore CS0067
    public event Action<string, int, int, int, int, int>? OnLapUpdated;
    public event Action<int, int>? OnLapLocked;

    private CupData? m_PlayerCupData;
    private CupData? m_WorldCupData;
    private SeasonData? m_PlayerSeasonData;
    private SeasonData? m_PlayerLastSeasonData;
    private readonly List<RaceData> m_CombinedRaces;
    private readonly List<RaceData> m_LastSeasonRacesPendingToBeClaimed;
    private bool m_IsReady;
    private bool m_CupIsReady;
    private bool m_HasCupResponse;
    private bool m_WorldCupIsReady;
    private bool m_HasWorldCupResponse;
    private NextBotUpdateData m_NextBotUpdate = new();
    private NextLapLockData? m_NextLapLock;
    private int m_ChampionshipRacesCount;
    private readonly List<RaceSubscriptionData> m_RacesSubscriptionData;
    private int m_SeasonSubscriptionHandler;
    private int m_CupSubscriptionHandler;
    private int m_WorldCupSubscriptionHandler;
    private Action<string?>? m_DataFetchedCallback;
    private Action<string?>? m_CupDataFetchedCallback;
    private Action<string?>? m_WorldCupDataFetchedCallback;
    private string m_CachedSeasonID = "";
    private string m_CachedCupID = "";
    private string m_CachedWorldCupID = "";
    private string m_CachedWorldCupTeamID = "";
    private string m_CachedTeamID = "";

    // Set by Stop: listener replies still on their way to the main thread change nothing any more.
    private bool m_Stopped;

    public SeasonsData(ISeasonsSession session)
    {
        m_Session = session ?? throw new ArgumentNullException(nameof(session));
        m_CombinedRaces = new List<RaceData>();
        m_LastSeasonRacesPendingToBeClaimed = new List<RaceData>();
        m_RacesSubscriptionData = new List<RaceSubscriptionData>();
    }

    /// <summary>The listener record of one followed race.</summary>
    public class RaceSubscriptionData
    {
        public int RaceGlobalID;
        public bool Subscribed;
        public bool SubscribedToFixtureData;
        public int RaceSubscriptionHandler = -1;
        public int FixtureSubscriptionHandler = -1;
        public int RivalSubscriptionHandler = -1;
        public int RivalPresenceHandler = -1;
        public List<int> LapSubscriptionHandlers = new();

        public RaceSubscriptionData(int raceGlobalId) => RaceGlobalID = raceGlobalId;

        public void Unsubscribe()
        {
            CloudData.UnsubscribeToDataUpdates(RaceSubscriptionHandler);
            CloudData.UnsubscribeToDataUpdates(FixtureSubscriptionHandler);
            foreach (int lap in LapSubscriptionHandlers)
                CloudData.UnsubscribeToDataUpdates(lap);
            LapSubscriptionHandlers.Clear();
            CloudData.UnsubscribeToDataUpdates(RivalSubscriptionHandler);
            CloudData.UnsubscribeToDataUpdates(RivalPresenceHandler);
            RaceSubscriptionHandler = FixtureSubscriptionHandler = RivalSubscriptionHandler = RivalPresenceHandler = -1;
            Subscribed = false;
            SubscribedToFixtureData = false;
        }
    }

    public bool isReady => m_IsReady && m_CupIsReady && m_WorldCupIsReady;

    public bool SeasonIsReady => m_IsReady;

    public bool CupIsReady => m_CupIsReady;

    public bool WorldCupIsReady => m_WorldCupIsReady;

    public SeasonData? PlayerSeason => m_PlayerSeasonData;

    public CupData? PlayerCup => m_PlayerCupData;

    public CupData? WorldCup => m_WorldCupData;

    public SeasonData? PlayerLastSeason => m_PlayerLastSeasonData;

    public List<RaceData> CombinedRaces => m_CombinedRaces;

    public int ChampionshipRacesCount => m_ChampionshipRacesCount;

    public int CurrentSeasonIteration => m_PlayerSeasonData?.SeasonIteration ?? 0;

    public IReadOnlyList<RaceSubscriptionData> RacesSubscriptionData => m_RacesSubscriptionData;

    public RaceData? CurrentPlayerRace
    {
        get
        {
            if (session.HasTutorialRaceToShow)
                return session.TutorialRace;
            if (m_CombinedRaces.Count == 0)
                return null;
            return m_CombinedRaces.Find(r => !r.Finished) ?? m_CombinedRaces[^1];
        }
    }

    public RaceData? CurrentPlayerSeasonRace
    {
        get
        {
            if (session.HasTutorialRaceToShow)
                return session.TutorialRace;
            if (m_PlayerSeasonData == null || m_PlayerSeasonData.Races.Length == 0)
                return null;
            foreach (RaceData? race in m_PlayerSeasonData.Races)
            {
                if (race is { Finished: false })
                    return race;
            }
            return m_PlayerSeasonData.Races[^1];
        }
    }

    public RaceData? NextPlayerRace
    {
        get
        {
            if (session.HasTutorialRaceToShow)
                return null;
            RaceData? current = CurrentPlayerRace;
            return m_CombinedRaces.Find(r => !r.Finished && r != current);
        }
    }

    public int ActiveCompetitions => (m_PlayerCupData != null ? 1 : 0) + (CurrentPlayerRace is { Finished: false } ? 1 : 0);
}
