namespace Pitwall.LocalBackend.World;

/// <summary>A bot of a simulator group (its id begins with "Bot_").</summary>
public sealed class FakeMember
{
    public string ID = "";
    public string DisplayName = "";
    public string ProfileURL = "";
    public int CosmeticID;
    public int Nationality;
}
