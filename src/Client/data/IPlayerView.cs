namespace Pitwall.Client.Data;

/// <summary>A player's removal from the club team as the subscribed document carries it.</summary>
public readonly record struct RemovedFromTeam(long Timestamp, int ReasonIndex);

/// <summary>The player's transfers of the current season (a fresh record once a newer season has begun).</summary>
public readonly record struct SeasonTransfers(int SpentTransfers, IReadOnlyList<string> Teams);

/// <summary>What the team and shared data objects read of the signed-in player's documents.</summary>
public interface IPlayerView
{
    /// <summary>The signed-in user's id (empty before sign-in).</summary>
    string SignedInUserId { get; }

    string PlayerTeamId { get; }

    string PlayerNationalTeamId { get; }

    /// <summary>The profile's team id (news items that require a team test it).</summary>
    string ProfileTeamId { get; }

    int NationalityId { get; }

    int XPLevel { get; }

    /// <summary>The profile's player level.</summary>
    int Level { get; }

    /// <summary>Hard currency.</summary>
    int Tokens { get; }

    bool HasPremiumSeasonPass { get; }

    List<TeamsData.JoinTeamInvite>? SentTeamRequests { get; }

    List<TeamsData.JoinTeamInvite>? SentTeamInvites { get; }

    List<TeamsData.JoinTeamInvite>? ReceivedTeamInvites { get; }

    RemovedFromTeam? RemovedFromTeam { get; }

    SeasonTransfers CurrentSeasonTransfers { get; }

    /// <summary>A successful join during set-up: the reply's game data and profile replace the player's (JSON texts).</summary>
    void ApplyJoinedPlayerData(string? gameDataJson, string? profileJson);
}
