namespace Pitwall.BackendSdk.Vocabulary;

/// <summary>The answer to a membership or team-admin action (a reply's "ResponseCode").</summary>
public enum TeamActionResponseCode
{
    Success = 0,
    NoTransfersRemaining = 1,
    TeamIsFull = 2,
    CouldntFindUser = 3,
    TeamHasInvalidSeason = 4,
    NoEmptyTeamsToJoin = 5,
    InviteExpired = 6,
    ExceededMaxJoinRequests = 7,
    MissingSuperLicense = 8,
    TakeoverTeamNotEmpty = 9,
}
