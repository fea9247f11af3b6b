using System.Security.Cryptography;
using Pitwall.Engine;

namespace Pitwall.Client.Application;

/// <summary>
/// The session object: one per loaded game, replaced on every reload. It owns the session managers (ticked in a
/// fixed order), the six data objects that mirror the backend documents and the set-up state machine that fetches
/// them, and holds the local user id, the session id, the A/B group and the team mode.
/// </summary>
public partial class Game
{
    public const string USER_ID_KEY = "UserID";
    public const string CACHED_TEAM_KEY = "CachedTeamID";
    public const string CACHED_SEASON_KEY = "CachedSeasonID";
    public const string CACHED_CUP_KEY = "CachedCupID";
    public const string CACHED_WORLD_CUP_TEAM_KEY = "CachedWorldCupTeamID";
    public const int USER_ID_LENGTH = 16;
    public const string USER_ID_SYMBOLS = "abcdefghijklmnopqrstuvwxyz0123456789";
    private const string CATEGORY = "Game";

    public enum TeamMode
    {
        Club = 0,
        National = 1,
    }

    public enum GameSetupState
    {
        None = 0,
        InitializingManagers = 1,
        RetrievingTitleAndUserData = 2,
        CreatingNewUser = 3,
        NeedToChooseTeam = 4,
        ChooseTeam = 5,
        RetrievingTeamData = 6,
        Ready = 7,
    }

    public enum ABTestEnum
    {
        None = -1,
        A = 0,
        B = 1,
    }

    public class SetSessionRequest
    {
        public int SessionID;
    }

    // The The session of the client on the current loop: two clients in one process each have their own.
    private static Game? s_Instance
    {
        get => ClientContext.Current?.Game;
        set
        {
            if (value != null)
                ClientContext.ForSingleton("The session").Game = value;
            else if (ClientContext.Current is { } context)
                context.Game = null;
        }
    }

    private static StaticState S => ClientContext.Statics<StaticState>();

    private static bool s_LightweightMode
    {
        get => S.LightweightMode;
        set => S.LightweightMode = value;
    }

    /// <summary>The session's static events and mode, one set per client.</summary>
    private sealed class StaticState
    {
        public bool LightweightMode;
        public Action? OnGameCreated;
        public Action? OnGameReady;
        public Action? OnDataReady;
        public Action? OnGameModeChanged;
    }

    private readonly List<BaseGameManager> m_Managers = new();
    private bool m_ManagersLoaded;
    private string m_UserID = "";
    private GameSetupState m_CurrentSetupState = GameSetupState.None;
    private int m_ABTest = (int)ABTestEnum.None;
    private int m_SessionID;

    public TeamMode m_TeamMode = TeamMode.Club;

    public readonly GameStateManager stateManager;
    public readonly EnergyManager energyManager;
    public readonly SimulationManager simulationManager;
    public readonly GiftManager giftManager;
    public readonly TeamCosmeticsManager teamCosmeticsManager;
    public readonly PlayerCosmeticsManager playerCosmeticsManager;
    public readonly StoreManager storeManager;
    public readonly TutorialManager tutorialManager;
    public readonly FriendsManager friendManager;
    public readonly PopupNotificationQueue popupNotificationQueue;
    public readonly DiceGameManager diceGame;
    public readonly TweetManager tweetManager;
    public readonly ISessionData sessionData;

    private Game()
    {
        stateManager = new GameStateManager();
        energyManager = new EnergyManager();
        simulationManager = new SimulationManager();
        giftManager = new GiftManager();
        teamCosmeticsManager = new TeamCosmeticsManager();
        playerCosmeticsManager = new PlayerCosmeticsManager(Context.TeamsSession);
        storeManager = new StoreManager();
        tutorialManager = new TutorialManager();
        friendManager = new FriendsManager();
        TitleData = new TitleData();
        UserData = new UserData(Context.PlayerDataSession, Context.PlayerDisplay);
        TeamsData = NewTeamsData();
        SeasonsData = new SeasonsData(Context.Seasons);
        SharedData = new SharedData();
        SimulatorData = new SimulatorData(LinkSimulator(Context));
        diceGame = new DiceGameManager();
        tweetManager = TweetManager.FromDatabases(App.instance?.database);
        popupNotificationQueue = new PopupNotificationQueue(ClientContext.Require().Popups);
        sessionData = ClientContext.Require().Shell.CreateSessionData();
    }

    public static Game? instance => s_Instance;

    /// <summary>Set by <see cref="CreateGame"/>; a lightweight session neither starts nor ticks the tutorial.</summary>
    public static bool m_LightweightMode => s_LightweightMode;

    public static bool IsActive => s_Instance != null;

    public static bool IsActiveAndReady => s_Instance != null && s_Instance.ManagersAreReady;

    /// <summary>Every data object is ready and the server time is known.</summary>
    public static bool DataIsReady => s_Instance != null && s_Instance.sessionData.DataIsReady;

    public TitleData TitleData { get; }

    public UserData UserData { get; private set; }

    public TeamsData TeamsData { get; private set; }

    public SeasonsData SeasonsData { get; private set; }

    public SharedData SharedData { get; }

    public SimulatorData SimulatorData { get; private set; }

    public IReadOnlyList<BaseGameManager> managers => m_Managers;

    public string UserID => m_UserID;

    public int ABTest => m_ABTest;

    public int SessionID => m_SessionID;

    public TeamMode CurrentTeamMode => m_TeamMode;

    public GameSetupState CurrentSetupState => m_CurrentSetupState;

    /// <summary>This object is the current session (a replaced one ignores the replies still on their way to it).</summary>
    public bool IsCurrent => ReferenceEquals(s_Instance, this);

    /// <summary>Raised after every new session; never cleared.</summary>
    public static event Action? OnGameCreated
    {
        add => S.OnGameCreated += value;
        remove => S.OnGameCreated -= value;
    }

    /// <summary>Raised once when the managers are ready, then cleared.</summary>
    public static event Action? OnGameReady
    {
        add => S.OnGameReady += value;
        remove => S.OnGameReady -= value;
    }

    /// <summary>Raised once when the set-up reaches <see cref="GameSetupState.Ready"/>, then cleared.</summary>
    public static event Action? OnDataReady
    {
        add => S.OnDataReady += value;
        remove => S.OnDataReady -= value;
    }

    public static event Action? OnGameModeChanged
    {
        add => S.OnGameModeChanged += value;
        remove => S.OnGameModeChanged -= value;
    }

    /// <summary>Makes a new session: the previous one's managers are destroyed and its data objects stopped first.</summary>
    public static void CreateGame(bool lightweight)
    {
        DestroyGame();
        s_LightweightMode = lightweight;
        var game = new Game();
        s_Instance = game;
        game.OnStart();
        S.OnGameCreated?.Invoke();
    }

    /// <summary>Ends the session: every manager's destroy runs and the data objects' listeners stop.</summary>
    public static void DestroyGame()
    {
        Game? old = s_Instance;
        s_Instance = null;
        if (old == null)
            return;
        old.ForEachManager(static m => m.OnDestroy(), nameof(BaseGameManager.OnDestroy));
        old.StopDataObjects();
    }

    private void OnStart()
    {
        m_Managers.Add(stateManager);
        m_Managers.Add(energyManager);
        m_Managers.Add(simulationManager);
        m_Managers.Add(giftManager);
        m_Managers.Add(teamCosmeticsManager);
        m_Managers.Add(playerCosmeticsManager);
        m_Managers.Add(storeManager);
        if (!s_LightweightMode)
            m_Managers.Add(tutorialManager);
        m_UserID = ShellPrefs.GetString(USER_ID_KEY, "");
        if (m_UserID.Length == 0)
        {
            m_UserID = GenerateUserId(DateTime.UtcNow.Ticks);
            ShellPrefs.SetString(USER_ID_KEY, m_UserID);
            ShellPrefs.Save();
        }
        ForEachManager(static m => m.OnStart(), nameof(BaseGameManager.OnStart));
        SetSetupState(GameSetupState.InitializingManagers);
        m_SessionID = DrawSessionId();
    }

    /// <summary>
    /// The local user id: 16 symbols drawn by a generator seeded with a hash of the UTC time's ticks. It names
    /// the installation in the analytics events, not the signed-in player.
    /// </summary>
    public static string GenerateUserId(long utcTicks)
    {
        int seed = unchecked((int)(utcTicks & 0xFFFFFFFF) ^ (int)(utcTicks >> 32));
        var random = new RandomGenerator(seed);
        var id = new char[USER_ID_LENGTH];
        for (int i = 0; i < id.Length; i++)
            id[i] = USER_ID_SYMBOLS[random.Next(USER_ID_SYMBOLS.Length)];
        return new string(id);
    }

    /// <summary>
    /// A session id uniform over [int.MinValue, int.MaxValue). It tells this device's session from another's, so it
    /// comes from the system's secure generator: seeding the shared generator with the millisecond gave only 1,000
    /// possible ids (two devices collided one time in a thousand) and made every later shared draw predictable.
    /// </summary>
    public static int DrawSessionId()
    {
        Span<byte> bytes = stackalloc byte[4];
        int id;
        do
        {
            RandomNumberGenerator.Fill(bytes);
            id = BitConverter.ToInt32(bytes);
        }
        while (id == int.MaxValue);
        return id;
    }

    private bool ManagersAreReady => m_Managers.TrueForAll(static m => m.isReady);

    /// <summary>Every manager has reported loaded; sticky once true.</summary>
    public bool ManagersAreLoaded
    {
        get
        {
            if (!m_ManagersLoaded && m_Managers.TrueForAll(static m => m.isLoaded))
                m_ManagersLoaded = true;
            return m_ManagersLoaded;
        }
    }

    /// <summary>One step of the set-up; called once a frame by the set-up app state.</summary>
    public static void DataSyncUpdate()
    {
        Game? game = s_Instance;
        game?.sessionData.DataSyncStep(game);
    }

    /// <summary>The session's frame update in play: the managers in their order, then the data objects.</summary>
    public static void Update()
    {
        Game? game = s_Instance;
        if (game == null || !game.ManagersAreLoaded)
            return;
        game.ForEachManager(static m => m.OnUpdate(), nameof(BaseGameManager.OnUpdate));
        game.sessionData.FrameUpdate(game);
    }

    public void ToggleTeamMode()
    {
        m_TeamMode = m_TeamMode == TeamMode.Club ? TeamMode.National : TeamMode.Club;
        S.OnGameModeChanged?.Invoke();
    }

    public void SetTeamMode(TeamMode mode)
    {
        if (mode == m_TeamMode)
            return;
        m_TeamMode = mode;
        S.OnGameModeChanged?.Invoke();
    }

    /// <summary>The country of a country code, by the nationality table; UK when none matches.</summary>
    public static Nationality.Country GetCountryFromCountryCode(Nationality.CountryCode code) => Nationality.GetCountryFromCountryCode(code);

    // One manager that throws is logged and the rest still run.
    private void ForEachManager(Action<BaseGameManager> step, string stepName)
    {
        foreach (BaseGameManager m in m_Managers)
        {
            try
            {
                step(m);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{m.GetType().Name}.{stepName} threw", CATEGORY);
            }
        }
    }

    private static void RaiseOnce(ref Action? handlers)
    {
        Action? raise = handlers;
        handlers = null;
        raise?.Invoke();
    }
}
