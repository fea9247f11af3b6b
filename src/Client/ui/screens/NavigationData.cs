namespace Pitwall.Client.UI.Screens;

/// <summary>
/// What the navigation frame reads of the session: the player's numbers, timers and badge counts. The session's
/// data objects answer through the context's source; outside a client every answer is empty.
/// </summary>
public interface INavigationSource
{
    /// <summary>The player's profile and game data are present.</summary>
    bool HasPlayerData { get; }

    /// <summary>The current value of a currency (hard currency 0, energy 1, XP 2, simulator 3).</summary>
    float GetCurrencyValue(int currencyType);

    int XP { get; }

    int Level { get; }

    /// <summary>The XP that completes a level.</summary>
    int GetXPTarget(int level);

    /// <summary>Stores XP and level after the bar's animation ended.</summary>
    void SetXP(int xp, int level);

    int Defends { get; }

    int EnergyCapacity { get; }

    /// <summary>Server-corrected UTC time the player's protection ends; null without protection data.</summary>
    DateTime? ProtectionEnd { get; }

    /// <summary>Server-corrected UTC time the free hard currency can be claimed; null without store data.</summary>
    DateTime? FreeHardCurrencyTime { get; }

    bool MainTutorialFinished { get; }

    /// <summary>The simulator feature is on and an event runs.</summary>
    bool SimulatorBundlesAvailable { get; }

    string DisplayName { get; }

    int FirstCosmeticId { get; }

    bool UseSocialPicture { get; }

    bool HasUnreadTeamChat { get; }

    int TransferNotifications { get; }

    /// <summary>Unclaimed race and cup rewards, the simulator reward count and waiting season-pass rewards.</summary>
    int SeasonRewardsWaiting { get; }

    /// <summary>Unclaimed, unexpired gifts plus unread notifications.</summary>
    int NewsWaiting { get; }

    /// <summary>The first two cosmetic ids of the player's team (badge background, badge icon).</summary>
    (int Background, int Icon) TeamBadge { get; }
}

public static class NavigationData
{
    /// <summary>The current client's source; the empty one outside a client.</summary>
    public static INavigationSource Source => ClientContext.Current?.Navigation ?? Empty;

    /// <summary>A source with nothing to show (no session).</summary>
    public static INavigationSource Empty { get; } = new EmptySource();

    private sealed class EmptySource : INavigationSource
    {
        public bool HasPlayerData => false;
        public float GetCurrencyValue(int currencyType) => 0;
        public int XP => 0;
        public int Level => 0;
        public int GetXPTarget(int level) => 0;
        public void SetXP(int xp, int level) { }
        public int Defends => 0;
        public int EnergyCapacity => 0;
        public DateTime? ProtectionEnd => null;
        public DateTime? FreeHardCurrencyTime => null;
        public bool MainTutorialFinished => false;
        public bool SimulatorBundlesAvailable => false;
        public string DisplayName => "";
        public int FirstCosmeticId => -1;
        public bool UseSocialPicture => false;
        public bool HasUnreadTeamChat => false;
        public int TransferNotifications => 0;
        public int SeasonRewardsWaiting => 0;
        public int NewsWaiting => 0;
        public (int Background, int Icon) TeamBadge => (0, 0);
    }
}
