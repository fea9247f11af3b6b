namespace Pitwall.Client.Data.Rewards;

/// <summary>The reward part of a reply: the player's new totals after the backend granted something.</summary>
public class ApplyRewardResponse
{
    public EnergyManager.EnergyDataResponse? EnergyData;
    public XP.XPResponse? XP;
    public int? HC;
    public int? PitstopPoints;
    public int? QualifyingPoints;
    public int? Speed;
    public int? ODRolls;
    public int? Holds;
    public int? Defends;
    public PlayerSeasonPassData? SeasonPass;
    public UserData.PlayerCosmeticUnlocksData? PlayerUnlocks;

    /// <summary>An overtake's answer: its defended lanes (left, middle, right), shown once the lane is chosen.</summary>
    public bool[]? Lanes;

    /// <summary>A copy of this part that can lose a total without changing the reply it came from.</summary>
    public ApplyRewardResponse ShallowCopy() => (ApplyRewardResponse)MemberwiseClone();
}
