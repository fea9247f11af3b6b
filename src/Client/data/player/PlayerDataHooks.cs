namespace Pitwall.Client.Data;

/// <summary>
/// What the player data asks of the navigation frame, the widgets, the screens and the other data objects. Each
/// owner points its hook at its own object when it starts; the defaults do nothing (or store at once what a
/// widget would store after its animation), so the player data runs headless in tests.
/// </summary>
public static class PlayerDataHooks
{
    /// <summary>Kinds of flights that are not currencies; the number is the particle type of the widgets.</summary>
    public enum NonCurrencyParticle
    {
        Defend = 4,
    }

    /// <summary>The session's own id; null without a session object.</summary>
    public static Func<int?> SessionId { get; set; } = static () => null;

    /// <summary>The current season's iteration; null without a season record.</summary>
    public static Func<int?> CurrentSeasonIteration { get; set; } = static () => null;

    /// <summary>The event id of the simulator event that runs now; null when none runs.</summary>
    public static Func<int?> RunningSimulatorEventId { get; set; } = static () => null;

    /// <summary>The club team's last chat time; null while there is no team data or no club team.</summary>
    public static Func<long?> ClubTeamLastChatTimestamp { get; set; } = static () => null;

    /// <summary>The national team's last chat time; null while its data is not loaded.</summary>
    public static Func<long?> NationalTeamLastChatTimestamp { get; set; } = static () => null;

    /// <summary>The player was removed from the club team: the team data handles it.</summary>
    public static Action<UserData.ActionFromTeamState> ProcessPlayerRemovedFromTeam { get; set; } = static _ => { };

    /// <summary>The friends list changed on the backend and must be fetched again.</summary>
    public static Action RefreshFriendsList { get; set; } = static () => new Friends.FriendsManager().GetFriendsList();

    /// <summary>The gift list changed.</summary>
    public static Action<List<GiftManager.GiftData>> ParseGifts { get; set; } = static gifts => Game.instance?.giftManager.ParseGifts(gifts);

    /// <summary>Queues a start-up popup to be shown when possible.</summary>
    public static Action<PopupNotificationQueue.NotificationType> QueuePopup { get; set; } =
        static type => Game.instance?.popupNotificationQueue.AddNotificationToQueue(type, true);

    /// <summary>Every currency widget and the XP widget re-read their values.</summary>
    public static Action RefreshFinanceWidgets { get; set; } = static () => { };

    /// <summary>The widget of one currency (the XP widget for XP) re-reads its value.</summary>
    public static Action<UserData.CurrencyType> RefreshFinanceWidget { get; set; } = static _ => { };

    public static Action UpdateProtectionWidget { get; set; } = static () => { };

    public static Action RefreshBlockTokens { get; set; } = static () => { };

    public static Action RefreshProfilePicture { get; set; } = static () => { };

    /// <summary>The bottom bar recounts its badges; the player-details widget of the current screen refreshes its gift and announcement badges.</summary>
    public static Action RefreshNotificationBadges { get; set; } = static () => { };

    /// <summary>The season-pass screen refreshes itself when it is the current screen.</summary>
    public static Action RefreshSeasonPassScreen { get; set; } = static () => { };

    /// <summary>The roll screens stop their automatic rolling when one of them is the current screen.</summary>
    public static Action StopAutoRolling { get; set; } = static () => { };

    /// <summary>UI particle flights are switched on in the graphics settings.</summary>
    public static Func<bool> UIParticlesEnabled { get; set; } = static () => App.instance?.graphicsQualityManager.showUIParticles ?? true;

    /// <summary>
    /// The XP widget's animated count to a reply's XP; when done it stores XP and level in the game data and the
    /// level in the profile and shows the level-up dialog. Without a widget the values are stored at once.
    /// </summary>
    public static Action<UserData, XP.XPResponse> AnimateXPWidget { get; set; } = static (data, xp) => data.StoreXP(xp);

    /// <summary>A currency flight (amount, currency, start transform or null, completion).</summary>
    public static Action<int, UserData.CurrencyType, object?, Action?> TriggerCurrencyParticles { get; set; } = static (_, _, _, done) => done?.Invoke();

    /// <summary>An XP flight of the reply's gain from a start transform or null.</summary>
    public static Action<XP.XPResponse, object?> TriggerXPParticles { get; set; } = static (_, _) => { };

    /// <summary>A counter flight (amount to add, current value, particle type, start transform or null, completion).</summary>
    public static Action<int, int, NonCurrencyParticle, object?, Action?> TriggerNonCurrencyParticles { get; set; } = static (_, _, _, _, done) => done?.Invoke();

    /// <summary>Quits the application.</summary>
    public static Action QuitApplication { get; set; } = static () => App.instance?.QuitApplication();

    /// <summary>Puts every hook back to its default (tests).</summary>
    public static void Reset()
    {
        SessionId = static () => null;
        CurrentSeasonIteration = static () => null;
        RunningSimulatorEventId = static () => null;
        ClubTeamLastChatTimestamp = static () => null;
        NationalTeamLastChatTimestamp = static () => null;
        ProcessPlayerRemovedFromTeam = static _ => { };
        RefreshFriendsList = static () => new Friends.FriendsManager().GetFriendsList();
        ParseGifts = static gifts => Game.instance?.giftManager.ParseGifts(gifts);
        QueuePopup = static type => Game.instance?.popupNotificationQueue.AddNotificationToQueue(type, true);
        RefreshFinanceWidgets = static () => { };
        RefreshFinanceWidget = static _ => { };
        UpdateProtectionWidget = static () => { };
        RefreshBlockTokens = static () => { };
        RefreshProfilePicture = static () => { };
        RefreshNotificationBadges = static () => { };
        RefreshSeasonPassScreen = static () => { };
        StopAutoRolling = static () => { };
        UIParticlesEnabled = static () => App.instance?.graphicsQualityManager.showUIParticles ?? true;
        AnimateXPWidget = static (data, xp) => data.StoreXP(xp);
        TriggerCurrencyParticles = static (_, _, _, done) => done?.Invoke();
        TriggerXPParticles = static (_, _) => { };
        TriggerNonCurrencyParticles = static (_, _, _, _, done) => done?.Invoke();
        QuitApplication = static () => App.instance?.QuitApplication();
    }
}
