namespace Pitwall.LocalBackend.World;

public static class RecruitmentStates
{
    public const int OPEN = 0;
    public const int REQUEST = 1;
    public const int LOCKED = 2;
}
