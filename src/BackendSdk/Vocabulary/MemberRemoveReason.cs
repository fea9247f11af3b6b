namespace Pitwall.BackendSdk.Vocabulary;

/// <summary>Why a member left a team (the "ReasonIndex" of a kick and of "RemovedFromTeamData").</summary>
public enum MemberRemoveReason
{
    ManualInactivity = 0,
    ImproperBehaviour = 1,
    ManualReasonCount = 2,
    AutoInactivity = 3,
    TeamDestroyed = 4,
}
