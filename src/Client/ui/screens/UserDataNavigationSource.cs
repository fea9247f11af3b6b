using Pitwall.Client.UI;

/// <summary>
/// The navigation frame's numbers read from the player's data objects and the title balance. The session sets it as
/// <see cref="NavigationData.Source"/> once it holds the player's data; counts it does not know yet stay 0.
/// </summary>
public sealed class UserDataNavigationSource : INavigationSource
{
    public const string PROTECTION_DURATION_MINUTES = "ProtectionDurationMinutes";

    private readonly Func<UserData?> m_User;
    private readonly Func<BalanceDataDocument?> m_Balance;

    public UserDataNavigationSource(Func<UserData?> user, Func<BalanceDataDocument?> balance)
    {
        m_User = user;
        m_Balance = balance;
    }

    /// <summary>Counts of other subsystems (badges, capacity, tutorial, simulator): their owners plug in here.</summary>
    /// <summary>The energy manager's capacity; without it, the balance's plain energy cap.</summary>
    public Func<int>? EnergyCapacityOf { get; set; }
    public Func<bool> MainTutorialFinishedOf { get; set; } = static () => global::Game.instance?.tutorialManager.MainTutorialFinished ?? false;
    public Func<bool> SimulatorBundlesOf { get; set; } = static () => false;
    public Func<bool> UnreadTeamChatOf { get; set; } = static () => false;
    public Func<int> TransferNotificationsOf { get; set; } = static () => 0;
    public Func<int> SeasonRewardsOf { get; set; } = static () => 0;
    public Func<int> NewsOf { get; set; } = static () => 0;
    public Func<(int, int)> TeamBadgeOf { get; set; } = static () => (0, 0);

    private UserData.PlayerGameData? GameData => m_User()?.gameData;

    private UserData.PlayerProfileData? Profile => m_User()?.profile;

    public bool HasPlayerData => GameData != null && Profile != null;

    public float GetCurrencyValue(int currencyType) => m_User()?.GetCurrencyValue((UserData.CurrencyType)currencyType) ?? 0;

    public int XP => GameData?.XP ?? 0;

    public int Level => GameData?.XPLevel ?? 0;

    /// <summary>The XP that completes a level: that level's entry of the balance's XP table (the last entry past its end).</summary>
    public int GetXPTarget(int level)
    {
        List<XPLevelsBalanceData>? levels = m_Balance()?.XPLevels;
        if (levels == null || levels.Count == 0)
            return 0;
        return levels[Math.Clamp(level, 0, levels.Count - 1)].XP;
    }

    public void SetXP(int xp, int level)
    {
        if (GameData is { } game)
        {
            game.XP = xp;
            game.XPLevel = level;
        }
        if (Profile is { } profile)
            profile.Level = level;
    }

    public int Defends => m_User()?.subscribedData?.Defends ?? 0;

    public int EnergyCapacity => EnergyCapacityOf?.Invoke() ?? m_Balance()?.EnergyBalance?.EnergyCap ?? 0;

    public DateTime? ProtectionEnd
    {
        get
        {
            UserData.PlayerAlwaysSubscribedData? subscribed = m_User()?.subscribedData;
            if (subscribed == null || subscribed.ProtectionTimestamp <= 0)
                return null;
            int minutes = m_Balance()?.GetIntOrDefault(PROTECTION_DURATION_MINUTES) ?? 0;
            return ServerTime.GetCorrectedLocalTimeOffset(subscribed.ProtectionTimestamp).AddMinutes(minutes);
        }
    }

    public DateTime? FreeHardCurrencyTime
    {
        get
        {
            UserData.PlayerStoreData? store = m_User()?.storeData;
            return store == null ? null : ServerTime.GetCorrectedLocalTimeOffset(store.FreeHCTimestamp);
        }
    }

    public bool MainTutorialFinished => MainTutorialFinishedOf();

    public bool SimulatorBundlesAvailable => SimulatorBundlesOf();

    public string DisplayName => Profile?.DisplayName ?? "";

    public int FirstCosmeticId => Profile is { Cosmetics.Length: > 0 } p ? p.Cosmetics[0] : -1;

    public bool UseSocialPicture => Profile?.UseFBProfilePic ?? false;

    public bool HasUnreadTeamChat => UnreadTeamChatOf();

    public int TransferNotifications => TransferNotificationsOf();

    public int SeasonRewardsWaiting => SeasonRewardsOf();

    public int NewsWaiting => NewsOf();

    public (int Background, int Icon) TeamBadge => TeamBadgeOf();
}
