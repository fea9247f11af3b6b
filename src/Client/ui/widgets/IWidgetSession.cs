using Pitwall.Engine;

namespace Pitwall.Client.UI.Widgets;

/// <summary>What the shared widgets ask of the running game: its state, its clock and the dialogs they open.</summary>
public interface IWidgetSession
{
    /// <summary>Badges and counters stay hidden until the main tutorial is done.</summary>
    bool MainTutorialFinished { get; }

    /// <summary>The class name of the screen on show, or empty.</summary>
    string CurrentScreenName { get; }

    /// <summary>The built-in sprite sets.</summary>
    AtlasManager? Atlas { get; }

    /// <summary>The session's simulator data.</summary>
    SimulatorData? SimulatorData { get; }

    /// <summary>The simulator's feature switch in the balance document.</summary>
    bool SimulatorFeatureEnabled { get; }

    /// <summary>The device's local clock.</summary>
    DateTime LocalNow { get; }

    /// <summary>The club team's presence, for a presence widget given none.</summary>
    TeamsData.TeamPresence? ClubPresence { get; }

    /// <summary>The signed-in account, for the social link widget.</summary>
    BaseAuthenticationService? Authentication { get; }

    /// <summary>Whether a country's flag may be shown; every country when no cosmetics are loaded.</summary>
    bool CanShowCountryFlag(int country);

    /// <summary>A player's social picture (none when it cannot be had), answered on the main thread.</summary>
    void SocialPicture(string userId, string address, Action<string, Sprite?> answer);

    void OpenPlayerDialog(UserData.PlayerProfileData? profile, TeamsData.TeamData? team);

    void OpenTeamDialog(TeamsData.TeamData? team);

    void OpenTrackDialog(SeasonsData.RaceData? race);

    /// <summary>Opens the standings in their results mode for an event with the claim callback.</summary>
    void OpenStandingsResults(SimulatorData.SimulatorEvent simulatorEvent, Action? claim);
}
