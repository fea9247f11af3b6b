namespace Pitwall.Client.UI.Screens;

/// <summary>The navigation frame's numbers that other subsystems own: badge counts, the tutorial, the simulator, the team badge.</summary>
public interface INavigationCounts
{
    /// <summary>The energy manager's capacity; null to use the balance's plain energy cap.</summary>
    int? EnergyCapacity { get; }

    bool MainTutorialFinished { get; }

    /// <summary>The simulator feature is on and an event runs.</summary>
    bool SimulatorBundlesAvailable { get; }

    bool HasUnreadTeamChat { get; }

    int TransferNotifications { get; }

    /// <summary>Unclaimed race and cup rewards, the simulator reward count and waiting season-pass rewards.</summary>
    int SeasonRewardsWaiting { get; }

    /// <summary>Unclaimed, unexpired gifts plus unread notifications.</summary>
    int NewsWaiting { get; }

    /// <summary>The first two cosmetic ids of the player's team (badge background, badge icon).</summary>
    (int Background, int Icon) TeamBadge { get; }
}
