namespace Pitwall.BackendSdk.Vocabulary;

/// <summary>The cups, in the order of the "Cups" title document.</summary>
public enum CupType
{
    SuperCup = 0,
    ChampionsCup = 1,
    RedemptionCup = 2,
    WorldCup = 3,
    Count = 4,
}
