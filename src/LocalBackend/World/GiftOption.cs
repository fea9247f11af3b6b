namespace Pitwall.LocalBackend.World;

/// <summary>One team-mate a gift result offers to send a gift to, with what the gift holds.</summary>
public sealed class GiftOption
{
    public string UserID = "";
    public string UserName = "";
    public int UserLevel;
    public WorldBalance.Reward Reward = new();
    public float BoostMultiplier = 1;
    public bool IsNationalTeam;
}
