namespace Pitwall.BackendSdk.Vocabulary;

/// <summary>A championship tier (the team document's "Tier").</summary>
public enum Tier
{
    None = -1,
    SuperTier = 0,
    Tier1 = 1,
    Tier2 = 2,
    Tier3 = 3,
    Tier4 = 4,
    Tier5 = 5,
    Tier6 = 6,
    Tier7 = 7,
    Tier8 = 8,
}
