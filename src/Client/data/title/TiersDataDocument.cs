using System.Text.Json.Serialization;

namespace Pitwall.Client.Data.Title;

/// <summary>The title document "Tiers": championship tiers and their season-end rewards.</summary>
public class TiersDataDocument : DataDocument
{
    /// <summary>In ID order from the super tier.</summary>
    public List<TierBalanceData> Tiers = [];
    public List<TieredRewardsBalanceData> SeasonRewards = [];

    /// <summary>The tier entry whose ID is the tier; null when absent.</summary>
    public TierBalanceData? GetTierBalance(SeasonsData.Tier tier)
    {
        foreach (TierBalanceData entry in Tiers ?? [])
            if (entry != null && entry.ID == (int)tier)
                return entry;
        return null;
    }

    /// <summary>The season-end bracket of a final position in a tier; null when the tier or the position has none.</summary>
    public TieredRewardsBracket? GetRewardsForSeason(SeasonsData.Tier tier, int position)
    {
        foreach (TieredRewardsBalanceData entry in SeasonRewards ?? [])
        {
            if (entry == null || entry.ID != (int)tier)
                continue;
            foreach (TieredRewardsBracket bracket in entry.RewardBrackets ?? [])
                if (bracket != null && bracket.PositionStart <= position && position <= bracket.PositionEnd)
                    return bracket;
            return null;
        }
        return null;
    }
}

/// <summary>One championship tier; ID is the tier.</summary>
public class TierBalanceData : BalanceData
{
    public string Name = "";
    public int[] TrackPool = [];
    public int TeamsPromoted;
    public int TeamsDemoted;
    /// <summary>ID of the balance document's points table the tier uses.</summary>
    public int PointsDistribution;
    public int ChampionshipsPerBucket;
    public int ActiveTeamsPerChampionship;

    /// <summary>The name the cups information dialog reads the tier's name by.</summary>
    [JsonIgnore]
    public string Name_ => Name;
}

/// <summary>The season-end rewards of one tier (ID is the tier).</summary>
public class TieredRewardsBalanceData : BalanceData
{
    public List<TieredRewardsBracket> RewardBrackets = [];
}

/// <summary>Rewards for final positions PositionStart to PositionEnd inclusive; XP amounts are per player level.</summary>
public class TieredRewardsBracket
{
    public List<RewardData> Rewards = [];
    public int PositionStart;
    public int PositionEnd;
}
