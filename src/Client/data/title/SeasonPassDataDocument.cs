
namespace Pitwall.Client.Data.Title;

/// <summary>The title document "SeasonPass": the pass levels of players and teams.</summary>
public class SeasonPassDataDocument : DataDocument
{
    public List<SeasonPassPlayerBalanceData> Player = [];
    public List<SeasonPassTeamBalanceData> Team = [];
}

public class SeasonPassPlayerBalanceData : BalanceData
{
    public int Level;
    /// <summary>Medals needed to reach the level.</summary>
    public int MedalsToUnlock;
    public RewardData[] FreeRewards = [];
    public RewardData[] PremiumRewards = [];
}

public class SeasonPassTeamBalanceData : BalanceData
{
    public int Level;
    public int MedalsToUnlock;
    public RewardData[] Rewards = [];
}

/// <summary>The player's own season-pass state (field "SeasonPass" of the game document).</summary>
public class PlayerSeasonPassData
{
    public int SeasonIteration;
    /// <summary>Levels whose free rewards were claimed.</summary>
    public int[] ClaimedFreeRewards = [];
    public int[] ClaimedPremiumRewards = [];
    public bool Premium;
    /// <summary>Claimed rewards of the repeating last level.</summary>
    public int ClaimedInfinitePack;

    /// <summary>True when the state belongs to the shared season data's season; a state of another season is no pass.</summary>
    public bool IsValid() => TitleDataLinks.SharedSeasonIteration() is int iteration && iteration == SeasonIteration;
}
