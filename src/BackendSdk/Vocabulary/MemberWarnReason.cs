namespace Pitwall.BackendSdk.Vocabulary;

/// <summary>Why a member was warned (the "ReasonIndex" of a warning).</summary>
public enum MemberWarnReason
{
    Inactivity = 0,
    ImproperBehaviour = 1,
    ManualReasonCount = 2,
}
