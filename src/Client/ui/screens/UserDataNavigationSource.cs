
/*
 * Answers each query by calling the user and balance delegates afresh, so nothing is cached and a
 * replaced user or balance object shows at the next read. Figures that belong to other subsystems
 * are passed through from INavigationCounts. Absent player data turns into 0, null, false, an
 * empty string or -1 instead of an exception, so HasPlayerData is what tells a real zero from a
 * missing player. SetXP is the only write, and it changes the player's objects in place.
 */
namespace Pitwall.Client.UI.Screens;

/// <summary>
/// The navigation frame's numbers read from the player's data objects and the title balance, with the counts the
/// other subsystems own asked of them.
/// </summary>
public sealed class UserDataNavigationSource : INavigationSource
{
    public const string PROTECTION_DURATION_MINUTES = "ProtectionDurationMinutes";

    private readonly Func<UserData?> m_User;
    private readonly Func<BalanceDataDocument?> m_Balance;
    private readonly INavigationCounts m_Counts;

    public UserDataNavigationSource(Func<UserData?> user, Func<BalanceDataDocument?> balance, INavigationCounts counts)
    {
        m_User = user;
        m_Balance = balance;
        m_Counts = counts;
    }

    private UserData.PlayerGameData? GameData => m_User()?.gameData;

    private UserData.PlayerProfileData? Profile => m_User()?.profile;

    public bool HasPlayerData => GameData != null && Profile != null;

    public float GetCurrencyValue(int currencyType) => m_User()?.GetCurrencyValue((UserData.CurrencyType)currencyType) ?? 0;

    public int XP => GameData?.XP ?? 0;

    public int Level => GameData?.XPLevel ?? 0;

    /// <summary>
    /// The XP that completes a level: the balance entry whose ID is that level (the table starts at level 1), else
    /// the level-squared rule, the same figure the backend levels up at.
    /// </summary>
    public int GetXPTarget(int level)
    {
        List<XPLevelsBalanceData>? levels = m_Balance()?.XPLevels;
        if (levels != null)
        {
            foreach (XPLevelsBalanceData entry in levels)
            {
                // An entry with XP of 0 or less is passed over, so a level 3 row holding 0 ends in
                // the level-squared rule and not in a zero target.
                if (entry.ID == level && entry.XP > 0)
                    return entry.XP;
            }
        }
        return Pitwall.Client.Economy.Energy.XP.GetXPTarget(level);
    }

    public void SetXP(int xp, int level)
    {
        if (GameData is { } game)
        {
            game.XP = xp;
            game.XPLevel = level;
        }
        // The profile holds its own copy of the level, so both objects are written to keep them in
        // step; each is guarded separately, and the one that exists is updated even if the other
        // is null.
        if (Profile is { } profile)
            profile.Level = level;
    }

    public int Defends => m_User()?.subscribedData?.Defends ?? 0;

    /// <summary>
    /// A non-null count wins, even when it is 0; only null falls back to the balance cap.
    /// </summary>
    public int EnergyCapacity => m_Counts.EnergyCapacity ?? m_Balance()?.EnergyBalance?.EnergyCap ?? 0;

    public DateTime? ProtectionEnd
    {
        get
        {
            UserData.PlayerAlwaysSubscribedData? subscribed = m_User()?.subscribedData;
            if (subscribed == null || subscribed.ProtectionTimestamp <= 0)
                return null;
            // Without a configured duration the minutes are 0, so the end equals the corrected
            // start time. An end already past is still returned, not turned into null.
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

    public bool MainTutorialFinished => m_Counts.MainTutorialFinished;

    public bool SimulatorBundlesAvailable => m_Counts.SimulatorBundlesAvailable;

    public string DisplayName => Profile?.DisplayName ?? "";

    /// <summary>
    /// The length pattern also fails on a null profile or a null array, so both give -1 just as an
    /// empty array does.
    /// </summary>
    public int FirstCosmeticId => Profile is { Cosmetics.Length: > 0 } p ? p.Cosmetics[0] : -1;

    public bool UseSocialPicture => Profile?.UseFBProfilePic ?? false;

    public bool HasUnreadTeamChat => m_Counts.HasUnreadTeamChat;

    public int TransferNotifications => m_Counts.TransferNotifications;

    public int SeasonRewardsWaiting => m_Counts.SeasonRewardsWaiting;

    public int NewsWaiting => m_Counts.NewsWaiting;

    public (int Background, int Icon) TeamBadge => m_Counts.TeamBadge;
}
