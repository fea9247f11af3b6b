namespace Pitwall.BackendSdk.Vocabulary;

/// <summary>How players may join a team (the team document's "RecruitmentState").</summary>
public enum RecruitmentState
{
    Open = 0,
    Request = 1,
    Locked = 2,
}
