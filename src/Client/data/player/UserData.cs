using Pitwall.Engine;

namespace Pitwall.Client.Data.Player;

/// <summary>
/// The session's model of the signed-in player: the seven player documents, read once at set-up, the two the
/// backend changes behind the player's back followed live, and the small questions screens ask of them.
/// </summary>
public partial class UserData
{
    public const string PROFILE_DATA = Pitwall.BackendSdk.Vocabulary.DocumentIds.Player.PROFILE_DATA;
    public const string GAME_DATA = Pitwall.BackendSdk.Vocabulary.DocumentIds.Player.GAME_DATA;
    public const string SUBSCRIBED_DATA = Pitwall.BackendSdk.Vocabulary.DocumentIds.Player.SUBSCRIBED_DATA;
    public const string MINIGAMES_DATA = Pitwall.BackendSdk.Vocabulary.DocumentIds.Player.MINI_GAMES;
    public const string STATS_DATA = Pitwall.BackendSdk.Vocabulary.DocumentIds.Player.PLAYER_STATS;
    public const string UNLOCKED_COSMETICS = Pitwall.BackendSdk.Vocabulary.DocumentIds.Player.PLAYER_COSMETIC_UNLOCKS;
    public const string STORE_DATA = Pitwall.BackendSdk.Vocabulary.DocumentIds.Player.PLAYER_STORE_DATA;

    private readonly IPlayerDataSession m_Session;
    private readonly IPlayerDataDisplay m_Display;

    public UserData(IPlayerDataSession session, IPlayerDataDisplay display)
    {
        m_Session = session;
        m_Display = display;
    }

    public static readonly IReadOnlyList<string> USER_DATA_KEYS = new[]
    {
        PROFILE_DATA, GAME_DATA, SUBSCRIBED_DATA, MINIGAMES_DATA, STATS_DATA, UNLOCKED_COSMETICS, STORE_DATA,
    };

    public const string GENERATE_USER_CLOUD_DATA = Pitwall.BackendSdk.Vocabulary.FunctionNames.PROFILE_GENERATE_USER_CLOUD_DATA;
    public const string UPDATE_FACEBOOK_DATA = Pitwall.BackendSdk.Vocabulary.FunctionNames.PROFILE_LINK_FACEBOOK_DATA;
    public const string MARK_TEAM_ACCEPTANCE_AS_SEEN = Pitwall.BackendSdk.Vocabulary.FunctionNames.PROFILE_MARK_TEAM_ACCEPTANCE_SEEN;
    public const string UPDATE_PROFILE_DATA = Pitwall.BackendSdk.Vocabulary.FunctionNames.PROFILE_UPDATE_PROFILE_DATA;
    public const string UPDATE_LANGUAGE_DATA = Pitwall.BackendSdk.Vocabulary.FunctionNames.PROFILE_UPDATE_LANGUAGE;
    public const string CLUB_CHAT_READ_PREFS_KEY = "ChatLastReadTimestamp_Club";
    public const string NATIONAL_CHAT_READ_PREFS_KEY = "ChatLastReadTimestamp_National";
    public const string LAST_MSG_TIMESTAMP = "LastMessagesReadTimestamp";
    public const int ACCOUNT_DELETION_DAYS = 7;

    private const string CATEGORY = "UserData";

    private PlayerProfileData? m_ProfileData;
    private PlayerGameData? m_GameData;
    private PlayerAlwaysSubscribedData? m_SubscribedData;
    private MinigamesData? m_MinigamesData;
    private PlayerStatsData? m_PlayerStatsData;
    private PlayerCosmeticUnlocksData? m_PlayerCosmeticUnlocksData;
    private PlayerStoreData? m_PlayerStoreData;
    private bool m_IsReady;
    private bool m_ClearingUserData;
    private Action? m_DataFetchedCallback;

    /// <summary>The record each player document becomes: each client's document service starts with them.</summary>
    public static readonly IReadOnlyDictionary<string, Type> RECORD_TYPES = new Dictionary<string, Type>(StringComparer.Ordinal)
    {
        [PROFILE_DATA] = typeof(PlayerProfileData),
        [GAME_DATA] = typeof(PlayerGameData),
        [SUBSCRIBED_DATA] = typeof(PlayerAlwaysSubscribedData),
        [MINIGAMES_DATA] = typeof(MinigamesData),
        [STATS_DATA] = typeof(PlayerStatsData),
        [UNLOCKED_COSMETICS] = typeof(PlayerCosmeticUnlocksData),
        [STORE_DATA] = typeof(PlayerStoreData),
    };

    /// <summary>Tells the current client's document service which record each player document becomes.</summary>
    public static void RegisterRecordTypes()
    {
        foreach ((string id, Type type) in RECORD_TYPES)
            FirebaseCloudData.UserDataRecords[id] = type;
    }

    public PlayerProfileData? profile { get => m_ProfileData; set => m_ProfileData = value; }

    public PlayerGameData? gameData { get => m_GameData; set => m_GameData = value; }

    public PlayerAlwaysSubscribedData? subscribedData { get => m_SubscribedData; internal set => m_SubscribedData = value; }

    public MinigamesData? minigamesData => m_MinigamesData;

    public PlayerStatsData? statsData => m_PlayerStatsData;

    public PlayerCosmeticUnlocksData? unlockedCosmetics => m_PlayerCosmeticUnlocksData;

    public PlayerStoreData? storeData { get => m_PlayerStoreData; set => m_PlayerStoreData = value; }

    /// <summary>The documents have been read or generated.</summary>
    public bool isReady { get => m_IsReady; set => m_IsReady = value; }

    /// <summary>The account's data is being cleared or its deletion time has passed: live changes are ignored.</summary>
    public bool isClearingUserData => m_ClearingUserData;

    /// <summary>Raised after a live snapshot of the subscribed data has been taken in and reacted to.</summary>
    public event Action<PlayerAlwaysSubscribedData>? OnSubscribedDataChanged;

    /// <summary>Raised after a live snapshot of the statistics has replaced the held record.</summary>
    public event Action<PlayerStatsData>? OnPlayerStatsChanged;

    private static string signedInUserId => ClientBackend.authentication.userID ?? "";

    /// <summary>Reads the player's documents; <paramref name="callback"/> runs each time the data becomes ready with documents.</summary>
    public void Start(Action? callback)
    {
        m_DataFetchedCallback = callback;
        m_IsReady = false;
        string uid = signedInUserId;
        Log.Info("UserData - " + uid, CATEGORY);
        if (string.IsNullOrEmpty(uid))
        {
            CloudFunctions.OnErrorCallbackReloadGame(new CloudFunctions.ExecutedFunctionError { ErrorMessage = "Invalid UserID" });
            return;
        }
        var request = new CloudData.GetUserDataRequest { ID = uid, Keys = new List<string>(USER_DATA_KEYS) };
        CloudData.GetUserData(request, OnUserDataResponse, CloudFunctions.OnErrorCallbackReloadGame);
    }

    /// <summary>Takes in the start's read; no documents at all is a new player, ready without callback or listeners.</summary>
    public void OnUserDataResponse(CloudData.GetDataResult result)
    {
        Dictionary<string, object> docs = result.Result;
        if (docs.Count == 0)
        {
            m_IsReady = true;
            return;
        }
        if (docs.TryGetValue(PROFILE_DATA, out object? profileDoc))
            m_ProfileData = profileDoc as PlayerProfileData;
        if (docs.TryGetValue(GAME_DATA, out object? gameDoc))
            m_GameData = gameDoc as PlayerGameData;
        if (docs.TryGetValue(SUBSCRIBED_DATA, out object? subscribedDoc))
            m_SubscribedData = subscribedDoc as PlayerAlwaysSubscribedData;
        m_MinigamesData = OrDefault<MinigamesData>(docs, MINIGAMES_DATA);
        m_PlayerStatsData = OrDefault<PlayerStatsData>(docs, STATS_DATA);
        m_PlayerCosmeticUnlocksData = OrDefault<PlayerCosmeticUnlocksData>(docs, UNLOCKED_COSMETICS);
        m_PlayerStoreData = OrDefault<PlayerStoreData>(docs, STORE_DATA);
        m_IsReady = true;
        OnReady();
    }

    // Present: its record (none when it is empty or of another type); absent: a default record.
    private static T? OrDefault<T>(Dictionary<string, object> docs, string id) where T : class, new() =>
        docs.TryGetValue(id, out object? doc) ? doc as T : new T();

    /// <summary>After the read or a new player's generation: listeners, popups, the acceptance dialog, friends, top bar, callback.</summary>
    private void OnReady()
    {
        string uid = signedInUserId;
        CloudData.SubscribeToUserDataUpdates<PlayerAlwaysSubscribedData>(new CloudData.SubscribeToUserDataRequest { ID = uid, Key = SUBSCRIBED_DATA }, OnSubscribedDataUpdated, null);
        CloudData.SubscribeToUserDataUpdates<PlayerStatsData>(new CloudData.SubscribeToUserDataRequest { ID = uid, Key = STATS_DATA }, OnPlayerStatsUpdated, null);
        if (m_SubscribedData != null)
        {
            if (m_SubscribedData.WarningFromTeamData != null)
                m_Session.QueuePopup(PopupNotificationQueue.NotificationType.TeamWarning);
            if (m_SubscribedData.AcceptedToTeamData != null)
                ProcessAcceptedToTeamEvent();
            if (m_SubscribedData.PlayerFriendsUpdated)
                m_Session.RefreshFriendsList();
        }
        m_Display.RefreshFinanceWidgets();
        m_DataFetchedCallback?.Invoke();
    }

    /// <summary>A live snapshot of the statistics replaces the held record.</summary>
    public void OnPlayerStatsUpdated(PlayerStatsData record)
    {
        m_PlayerStatsData = record;
        OnPlayerStatsChanged?.Invoke(record);
    }

    public int GetCurrencyValue(CurrencyType type)
    {
        if (m_GameData == null)
            return 0;
        return type switch
        {
            CurrencyType.HardCurrency => m_GameData.Tokens,
            CurrencyType.Energy => m_GameData.Energy,
            CurrencyType.XP => m_GameData.XP,
            _ => 0,
        };
    }

    public static string GetTempLicenseText(LicenseType license) => license switch
    {
        LicenseType.BLicense => Localisation.Localise(new LocId(8000598)),
        LicenseType.ALicense => Localisation.Localise(new LocId(8000599)),
        LicenseType.SuperLicense => Localisation.Localise(new LocId(8000600)),
        LicenseType.None => "None",
        _ => "",
    };

    /// <summary>The game data's transfers, reset in place when they belong to an earlier season.</summary>
    public TeamTransferSeasonHistory? GetCurrentSeasonTransfers()
    {
        TeamTransferSeasonHistory? transfers = m_GameData?.TeamTransfers;
        int? season = m_Session.CurrentSeasonIteration;
        if (transfers == null || season == null)
            return transfers;
        if (transfers.SeasonIt < season.Value)
        {
            transfers.SeasonIt = season.Value;
            transfers.SpentTransfers = 0;
            transfers.Teams.Clear();
        }
        return transfers;
    }

    // The store record's own look-up reads the season and event of the session it runs in.
    internal static int CurrentSeasonIteration() => ClientContext.Require().PlayerDataSession.CurrentSeasonIteration ?? 0;

    internal static int? RunningSimulatorEventId() => ClientContext.Require().PlayerDataSession.RunningSimulatorEventId;

    /// <summary>Unclaimed gifts whose expired state equals <paramref name="includeExpired"/>.</summary>
    public int GetUnclaimedGiftsCount(bool includeExpired = false)
    {
        List<GiftManager.GiftData>? gifts = m_SubscribedData?.Gifts;
        if (gifts == null)
            return 0;
        int count = 0;
        foreach (GiftManager.GiftData gift in gifts)
        {
            if (gift != null && !gift.Claimed && gift.GetExpired == includeExpired)
                count++;
        }
        return count;
    }

    /// <summary>Messages sent after the inbox was last read; every message when it never was.</summary>
    public int GetUnreadNotificationsCount()
    {
        List<InGameMessageItem>? messages = m_SubscribedData?.InGameMessages;
        if (messages == null)
            return 0;
        long lastRead = GameUtility.GetLongValueFromStringPlayerPrefs(LAST_MSG_TIMESTAMP);
        int count = 0;
        foreach (InGameMessageItem message in messages)
        {
            if (message != null && message.LocalSentTimestamp > lastRead)
                count++;
        }
        return count;
    }

    public bool GetHasUnreadTeamChats() => HasClubUnreadChats() || HasNationalUnreadChats();

    public bool HasClubUnreadChats()
    {
        long? lastChat = m_Session.ClubTeamLastChatTimestamp;
        return lastChat != null && IsUnread(CLUB_CHAT_READ_PREFS_KEY, lastChat.Value);
    }

    public bool HasNationalUnreadChats()
    {
        if (m_GameData == null || !m_GameData.HasTeamNational || string.IsNullOrEmpty(m_GameData.TeamIDNational))
            return false;
        long? lastChat = m_Session.NationalTeamLastChatTimestamp;
        return lastChat != null && IsUnread(NATIONAL_CHAT_READ_PREFS_KEY, lastChat.Value);
    }

    // A mark of 0 or less (never read on this device) never counts as unread.
    private static bool IsUnread(string key, long lastChatTimestamp)
    {
        long lastRead = GameUtility.GetLongValueFromStringPlayerPrefs(key);
        return lastRead > 0 && lastRead < lastChatTimestamp;
    }

    /// <summary>Marks the chat of the current team mode read now; both when <paramref name="setGameMode"/> is false.</summary>
    public void SetLastReadChatTimestamp(bool setGameMode)
    {
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        Game.TeamMode mode = Game.instance?.m_TeamMode ?? Game.TeamMode.Club;
        if (mode == Game.TeamMode.Club || !setGameMode)
            GameUtility.TrySetStringPlayerPrefFromLong(CLUB_CHAT_READ_PREFS_KEY, now);
        if (mode == Game.TeamMode.National || !setGameMode)
            GameUtility.TrySetStringPlayerPrefFromLong(NATIONAL_CHAT_READ_PREFS_KEY, now);
    }

    /// <summary>The read-mark key of the current team mode; null unless the session is active and ready.</summary>
    public static string? GetChatReadKey()
    {
        if (!Game.IsActiveAndReady)
            return null;
        return Game.instance!.m_TeamMode == Game.TeamMode.National ? NATIONAL_CHAT_READ_PREFS_KEY : CLUB_CHAT_READ_PREFS_KEY;
    }

    public bool HasValidSocialProvider() =>
        m_ProfileData != null && m_ProfileData.FirstLinkedProvider is AuthProvider.Facebook or AuthProvider.Google or AuthProvider.Apple;

    /// <summary>Stores an XP part's totals: XP and level in the game data, the level in the profile.</summary>
    public void StoreXP(XP.XPResponse xp)
    {
        if (m_GameData != null)
        {
            m_GameData.XP = xp.XP;
            m_GameData.XPLevel = xp.Level;
        }
        if (m_ProfileData != null)
            m_ProfileData.Level = xp.Level;
    }
}
