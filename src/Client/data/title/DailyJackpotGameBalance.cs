using System.Text.Json.Serialization;

namespace Pitwall.Client.Data.Title;

/// <summary>The title document "DailyJackpotBalance": the daily jackpot's rewards, chances, cooldown and revives.</summary>
public class DailyJackpotGameBalance
{
    public DailyJackpotLevelBalance[] RewardBrackets = [];
    /// <summary>By <see cref="DailyJackpotMultiplierType"/>.</summary>
    public float[] JackpotRewardsInitialChance = [];
    public float[] JackpotRewardsMaxChance = [];
    public int JackpotsToReachMaxChance;
    /// <summary>By <see cref="DailyJackpotRewardType"/>.</summary>
    public int[] BaseRewards = [];
    /// <summary>Amount added per level bracket, by <see cref="DailyJackpotRewardType"/>.</summary>
    public int[] JackpotIncrement = [];
    public float CooldownTimeHours;
    public int ReviveBaseCost;
    public int ReviveIncrementCost;
    public float MinSafeRoundsRangeAfterRevive;
    public float MaxSafeRoundsRangeAfterRevive;
    public float MinSafeRoundsRangeAfterReviveIAP;
    public float MaxSafeRoundsRangeAfterReviveIAP;

    /// <summary>The name the season screens read the cooldown by.</summary>
    [JsonIgnore]
    public float m_CooldownTimeHours => CooldownTimeHours;

    public enum DailyJackpotRewardType
    {
        Block = 0,
        Speed = 1,
        HC = 2,
        XP = 3,
        Energy = 4,
        Count = 5,
    }

    public enum DailyJackpotMultiplierType
    {
        x1_1 = 0,
        x1_2 = 1,
        x1_3 = 2,
        x1_4 = 3,
        x1_5 = 4,
        Count = 5,
    }

    /// <summary>
    /// The base amount of a reward kind plus its increment for every whole multiple of the bracket count in the
    /// level; 0 (with a logged error) for a kind the document has no amounts for.
    /// </summary>
    public int CalculateReward(DailyJackpotRewardType type, int level)
    {
        int index = (int)type;
        if (BaseRewards == null || JackpotIncrement == null || index < 0 || index >= BaseRewards.Length || index >= JackpotIncrement.Length)
        {
            Debug.LogError("The jackpot balance has no amounts for reward kind " + type + ".");
            return 0;
        }
        int brackets = RewardBrackets?.Length ?? 0;
        int steps = brackets == 0 ? 0 : level / brackets;
        return BaseRewards[index] + JackpotIncrement[index] * steps;
    }

    public class DailyJackpotLevelBalance
    {
        /// <summary>By <see cref="DailyJackpotRewardType"/>.</summary>
        public float[] RewardsChanceTable = [];
        public float[] RewardsMaxChanceTable = [];
    }
}
