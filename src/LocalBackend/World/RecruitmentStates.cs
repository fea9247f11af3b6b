/*
 * Casts the SDK's recruitment enum members to int constants, so renumbering the enum carries over
 * on rebuild.
 */
using Pitwall.BackendSdk.Vocabulary;

namespace Pitwall.LocalBackend.World;

public static class RecruitmentStates
{
    public const int OPEN = (int)RecruitmentState.Open;
    public const int REQUEST = (int)RecruitmentState.Request;
    public const int LOCKED = (int)RecruitmentState.Locked;
}
