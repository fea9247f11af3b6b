namespace Pitwall.Client.Teams;

/// <summary>Where a cosmetic comes from; only Default, Hidden and "unlockable" (the other three) behave differently.</summary>
public enum CosmeticSource
{
    Default = 0,
    SeasonPass = 1,
    IAP = 2,
    CupReward = 3,
    Hidden = 4,
}
