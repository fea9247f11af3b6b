using Pitwall.Client.Backend;

namespace Pitwall.Client.Data;

/// <summary>
/// What the team and shared data objects read of the player's documents, the title balance and the season model.
/// The session points these at its own data objects when it makes them; the defaults stand for a player without a
/// team, so the objects run headless in tests.
/// </summary>
public static class DataLinks
{
    /// <summary>A player's removal from the club team as the subscribed document carries it.</summary>
    public readonly record struct RemovedFromTeam(long Timestamp, int ReasonIndex);

    /// <summary>The player's transfers of the current season (a fresh record once a newer season has begun).</summary>
    public readonly record struct SeasonTransfers(int SpentTransfers, IReadOnlyList<string> Teams);

    /// <summary>One finished race of the team's combined race list, for rolling season totals back.</summary>
    public readonly record struct FinishedRace(long RaceFinishedTimestamp, bool Won);

    public static Func<string> PlayerTeamId { get; set; } = static () => "";
    public static Func<string> PlayerNationalTeamId { get; set; } = static () => "";
    /// <summary>The profile's team id (news items that require a team test it).</summary>
    public static Func<string> ProfileTeamId { get; set; } = static () => PlayerTeamId();
    public static Func<int> PlayerNationalityId { get; set; } = static () => 0;
    public static Func<int> PlayerXPLevel { get; set; } = static () => 1;
    /// <summary>The profile's player level.</summary>
    public static Func<int> PlayerLevel { get; set; } = static () => 1;
    /// <summary>Hard currency.</summary>
    public static Func<int> PlayerTokens { get; set; } = static () => 0;
    public static Func<bool> PlayerHasPremiumSeasonPass { get; set; } = static () => false;
    public static Func<List<TeamsData.JoinTeamInvite>?> SentTeamRequests { get; set; } = static () => null;
    public static Func<List<TeamsData.JoinTeamInvite>?> SentTeamInvites { get; set; } = static () => null;
    public static Func<List<TeamsData.JoinTeamInvite>?> ReceivedTeamInvites { get; set; } = static () => null;
    public static Func<RemovedFromTeam?> RemovedFromTeamData { get; set; } = static () => null;
    public static Func<SeasonTransfers> CurrentSeasonTransfers { get; set; } = static () => new SeasonTransfers(0, Array.Empty<string>());

    /// <summary>A successful join during set-up: the reply's game data and profile replace the player's (JSON texts).</summary>
    public static Action<string?, string?> ApplyJoinedPlayerData { get; set; } = static (_, _) => { };

    /// <summary>Restarts the team data object for a team id (the session's GrabUpdatedTeamData).</summary>
    public static Action<string> GrabUpdatedTeamData { get; set; } = static _ => { };

    /// <summary>Balance integer by key; null when the key is missing.</summary>
    public static Func<string, int?> BalanceInt { get; set; } = static _ => null;
    public static Func<string, int[]?> BalanceArray { get; set; } = static _ => null;
    /// <summary>The "TeamMinLevels" band a player level falls in (the higher team index of the balance document).</summary>
    public static Func<int, int> HigherTeamIndexForLevel { get; set; } = static _ => 0;

    /// <summary>The player's current race is live (no current race is not live).</summary>
    public static Func<bool> CurrentRaceIsLive { get; set; } = static () => false;

    /// <summary>A new club team document: the season data's team cache, the bottom bar's badge and chat badge.</summary>
    public static Action<TeamsData.TeamData, bool> OnClubTeamDocument { get; set; } = static (_, _) => { };

    /// <summary>The team's finished races newest last (the season data's combined race list).</summary>
    public static Func<IReadOnlyList<FinishedRace>> CombinedFinishedRaces { get; set; } = static () => Array.Empty<FinishedRace>();

    /// <summary>Makes a team-invitation short link and opens the share sheet with it (the deep-link service).</summary>
    public static Action<string> ShareTeamInvitation { get; set; } = static _ => { };

    public static Func<SharedData?> Shared { get; set; } = static () => null;
    public static Func<TeamsData?> Teams { get; set; } = static () => null;

    /// <summary>The signed-in user's id.</summary>
    public static Func<string> SignedInUserId { get; set; } = static () => ClientBackend.authentication.userID ?? "";

    /// <summary>Puts every link back to its default (tests).</summary>
    public static void Reset()
    {
        PlayerTeamId = static () => "";
        PlayerNationalTeamId = static () => "";
        ProfileTeamId = static () => PlayerTeamId();
        PlayerNationalityId = static () => 0;
        PlayerXPLevel = static () => 1;
        PlayerLevel = static () => 1;
        PlayerTokens = static () => 0;
        PlayerHasPremiumSeasonPass = static () => false;
        SentTeamRequests = static () => null;
        SentTeamInvites = static () => null;
        ReceivedTeamInvites = static () => null;
        RemovedFromTeamData = static () => null;
        CurrentSeasonTransfers = static () => new SeasonTransfers(0, Array.Empty<string>());
        ApplyJoinedPlayerData = static (_, _) => { };
        GrabUpdatedTeamData = static _ => { };
        BalanceInt = static _ => null;
        BalanceArray = static _ => null;
        HigherTeamIndexForLevel = static _ => 0;
        CurrentRaceIsLive = static () => false;
        OnClubTeamDocument = static (_, _) => { };
        CombinedFinishedRaces = static () => Array.Empty<FinishedRace>();
        ShareTeamInvitation = static _ => { };
        Shared = static () => null;
        Teams = static () => null;
        SignedInUserId = static () => ClientBackend.authentication.userID ?? "";
    }
}
