using Pitwall.Engine;

namespace Pitwall.Client.Teams;

/// <summary>What the cosmetics and the team screens read of the session: its managers and data objects and the players' social pictures.</summary>
public interface ITeamsSession
{
    /// <summary>The session's player cosmetics manager.</summary>
    PlayerCosmeticsManager? Players { get; }

    /// <summary>The session's team cosmetics manager.</summary>
    TeamCosmeticsManager? Teams { get; }

    /// <summary>The signed-in player's data object; none without a session.</summary>
    UserData? User { get; }

    /// <summary>The title balance document; none before the title data has arrived.</summary>
    BalanceDataDocument? Balance { get; }

    /// <summary>Whether the main tutorial is finished (true without a session: nothing then holds the player back).</summary>
    bool MainTutorialFinished { get; }

    /// <summary>
    /// A player's Facebook id and picture address: the signed-in player's own profile at once, another player's
    /// profile once read. Answers on the main thread.
    /// </summary>
    void FacebookProfile(string playerId, Action<string, string> answer);

    /// <summary>A player's downloaded Facebook picture (none when it cannot be had), answered on the main thread.</summary>
    void FacebookPicture(string userId, string address, Action<string, Sprite?> answer);

    /// <summary>The team query of the transfer screen's searches.</summary>
    void SearchTeams(CloudData.SearchForTeamsRequest request, Action<List<TeamsData.TeamData>>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError);

    /// <summary>Opens the administration screen in its create form.</summary>
    void OpenCreateTeam(AdminScreen screen);
}
