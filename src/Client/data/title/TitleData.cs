
namespace Pitwall.Client.Data.Title;

/// <summary>
/// The title documents of the client's version, read once at start-up and shared read-only with the whole client
/// for the session.
/// </summary>
public class TitleData
{
    public enum TitleDataType
    {
        None = 0,
        DiceGame = 1,
        CardGame = 2,
        Balance = 3,
        Tiers = 4,
        Cups = 5,
        SeasonPass = 6,
        TeamCosmetics = 7,
        PlayerCosmetics = 8,
        Tutorial = 9,
        Store = 10,
        SimulatorDiceGame = 11,
        Bots = 12,
        ServerLocalisation = 13,
        DailyJackpot = 14,
    }

    public const string DICE_GAME_DATA = Pitwall.BackendSdk.Vocabulary.DocumentIds.Title.DICE_BALANCE;
    public const string CARD_GAME_DATA = Pitwall.BackendSdk.Vocabulary.DocumentIds.Title.CARD_BALANCE;
    public const string BALANCE_DATA = Pitwall.BackendSdk.Vocabulary.DocumentIds.Title.BALANCE;
    public const string TIERS_DATA = Pitwall.BackendSdk.Vocabulary.DocumentIds.Title.TIERS;
    public const string CUPS_DATA = Pitwall.BackendSdk.Vocabulary.DocumentIds.Title.CUPS;
    public const string SEASON_PASS_DATA = Pitwall.BackendSdk.Vocabulary.DocumentIds.Title.SEASON_PASS;
    public const string TEAM_COSMETICS = Pitwall.BackendSdk.Vocabulary.DocumentIds.Title.TEAM_COSMETICS;
    public const string PLAYER_COSMETICS = Pitwall.BackendSdk.Vocabulary.DocumentIds.Title.PLAYER_COSMETICS;
    public const string TUTORIAL_DATA = Pitwall.BackendSdk.Vocabulary.DocumentIds.Title.TUTORIAL_BALANCE;
    public const string STORE_DATA = Pitwall.BackendSdk.Vocabulary.DocumentIds.Title.STORE;
    public const string SIMULATOR_DICE_DATA = Pitwall.BackendSdk.Vocabulary.DocumentIds.Title.SIMULATOR_DICE_BALANCE;
    public const string BOTS_DATA = Pitwall.BackendSdk.Vocabulary.DocumentIds.Title.BOTS_BALANCE;
    public const string SERVER_LOC_DATA = Pitwall.BackendSdk.Vocabulary.DocumentIds.Title.SERVER_LOC;
    public const string DAILY_JACKPOT_DATA = Pitwall.BackendSdk.Vocabulary.DocumentIds.Title.DAILY_JACKPOT_BALANCE;

    /// <summary>The documents read at start, in this order.</summary>
    public static readonly IReadOnlyList<string> TITLE_DATA_KEYS =
        [BALANCE_DATA, CARD_GAME_DATA, TIERS_DATA, CUPS_DATA, STORE_DATA, TUTORIAL_DATA, DAILY_JACKPOT_DATA];

    /// <summary>The record each title document id converts into; the document service skips other ids.</summary>
    public static readonly IReadOnlyDictionary<string, Type> RECORD_TYPES = new Dictionary<string, Type>(StringComparer.Ordinal)
    {
        [BALANCE_DATA] = typeof(BalanceDataDocument),
        [CARD_GAME_DATA] = typeof(CardGameBalance),
        [TIERS_DATA] = typeof(TiersDataDocument),
        [CUPS_DATA] = typeof(CupsDataDocument),
        [SEASON_PASS_DATA] = typeof(SeasonPassDataDocument),
        [TUTORIAL_DATA] = typeof(TutorialRacesScriptableObject),
        [STORE_DATA] = typeof(StoreDataDocument),
        [DAILY_JACKPOT_DATA] = typeof(DailyJackpotGameBalance),
    };

    /// <summary>Records of title documents that are read elsewhere than at start, for tools and tests.</summary>
    public static readonly IReadOnlyDictionary<string, Type> OTHER_RECORD_TYPES = new Dictionary<string, Type>(StringComparer.Ordinal)
    {
        [DICE_GAME_DATA] = typeof(DiceBalanceDataDocument),
        [BOTS_DATA] = typeof(BotBalance),
        [SERVER_LOC_DATA] = typeof(ServerLocalisationDataDocument),
    };

    private bool m_IsReady;
    private BalanceDataDocument? m_BalanceDataDocument;
    private CardGameBalance? m_CardGameData;
    private TiersDataDocument? m_TiersDataDocument;
    private CupsDataDocument? m_CupsDataDocument;
    private TutorialRacesScriptableObject? m_TutorialData;
    private StoreDataDocument? m_StoreDataDocument;
    private DailyJackpotGameBalance? m_DailyJackpotData;
    private Action? m_DataFetchedCallback;

    public bool isReady => m_IsReady;
    public BalanceDataDocument? BalanceData => m_BalanceDataDocument;
    public CardGameBalance? CardGameData => m_CardGameData;
    public TiersDataDocument? TierGameData => m_TiersDataDocument;
    public CupsDataDocument? CupsData => m_CupsDataDocument;
    public TutorialRacesScriptableObject? TutorialData => m_TutorialData;
    public StoreDataDocument? StoreData => m_StoreDataDocument;
    public DailyJackpotGameBalance? DailyJackpotData => m_DailyJackpotData;

    /// <summary>Puts the title records into the document service's conversion table (the raw form stays for the rest).</summary>
    public static void RegisterRecordTypes()
    {
        foreach ((string id, Type type) in RECORD_TYPES)
            FirebaseCloudData.TitleDataRecords[id] = type;
    }

    /// <summary>Starts the one read of the title documents; the callback runs once the reply is handled.</summary>
    public void Start(Action? callback)
    {
        m_DataFetchedCallback = callback;
        m_IsReady = false;
        RegisterRecordTypes();
        var request = new CloudData.GetDataRequest { Keys = new List<string>(TITLE_DATA_KEYS) };
        CloudData.GetTitleData(request, OnTitleDataResponse, CloudFunctions.OnErrorCallbackReloadGame);
    }

    /// <summary>Keeps the records of the reply (never the map, which the document service reuses).</summary>
    public void OnTitleDataResponse(CloudData.GetDataResult result)
    {
        Dictionary<string, object>? documents = result?.Result;
        if (documents == null || documents.Count == 0)
        {
            Debug.LogError("The title data read found no documents; reloading.");
            ClientContext.Require().AppLinks.TryReloadGame(true);
        }
        else
        {
            Store(documents, BALANCE_DATA, ref m_BalanceDataDocument);
            // Said once at start, so a document that will fail its readers later is found in the log at once.
            if (m_BalanceDataDocument?.MissingRequiredKeys() is { Count: > 0 } missing)
                Debug.LogError("The balance document lacks required values: " + string.Join(", ", missing) + ".");
            Store(documents, CARD_GAME_DATA, ref m_CardGameData);
            Store(documents, TIERS_DATA, ref m_TiersDataDocument);
            Store(documents, CUPS_DATA, ref m_CupsDataDocument);
            Store(documents, TUTORIAL_DATA, ref m_TutorialData);
            Store(documents, STORE_DATA, ref m_StoreDataDocument);
            Store(documents, DAILY_JACKPOT_DATA, ref m_DailyJackpotData);
        }
        m_IsReady = true;
        m_DataFetchedCallback?.Invoke();
    }

    // An absent id keeps the field; a record of another type stores none and says so.
    private static void Store<T>(Dictionary<string, object> documents, string id, ref T? field) where T : class
    {
        if (!documents.TryGetValue(id, out object? value))
        {
            Debug.LogError("The title document \"" + id + "\" is missing.");
            return;
        }
        field = value as T;
        if (field == null)
            Debug.LogError("The title document \"" + id + "\" is not a " + typeof(T).Name + ".");
    }
}
