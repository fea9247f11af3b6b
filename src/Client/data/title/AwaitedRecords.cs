// Records that the player and season data bring; these minimal copies go as soon as those land.

namespace Rewards
{
    public enum RewardType
    {
        /// <summary>
        /// The explicit −1 keeps None apart from the zero default: a field never assigned reads as
        /// Speed.
        /// </summary>
        None = -1,
        Speed = 0,
        HC = 1,
        DefendTokens = 2,
        XP = 3,
        Energy = 4,
        PitstopPoints = 5,
        QualifyPoints = 6,
        Money = 7,
        Holds = 8,
        Overdrive = 9,
        TeamIcon = 10,
        TeamColour = 11,
        TeamBackground = 12,
        Livery = 13,
        SeasonPassMedals = 14,
        PlayerIcon = 15,
        ChallengePoints = 16,
        Battery = 17,
        LevelUp = 18,
        /// <summary>
        /// BalanceDataDocument.GetRewardsForBracket multiplies only XP by the average level;
        /// amounts of this type and the two below are copied unscaled.
        /// </summary>
        XP_S = 19,
        XP_M = 20,
        XP_L = 21,
    }

    public class RewardData
    {
        public RewardType Type;
        public int Amount;

        /// <summary>
        /// Leaves Type at 0, which is Speed, and Amount at 0; GetRewardsForBracket puts such a
        /// record where the table holds a null.
        /// </summary>
        public RewardData()
        {
        }

        public RewardData(RewardType type, int amount)
        {
            Type = type;
            Amount = amount;
        }
    }
}

namespace Store
{
    public enum StoreCostType
    {
        None = -1,
        RM = 0,
        HC = 1,
    }

    public class StoreCostData
    {
        public StoreCostType Type;
        public int Amount;
    }
}

public partial class SeasonsData
{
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

    /// <summary>
    /// The numbers index PointsDistributionBalanceData.Points, so Win must stay 0: GetMaxPoints
    /// multiplies the season's days by Points[0].
    /// </summary>
    public enum MatchResult
    {
        Win = 0,
        Draw = 1,
        Lose = 2,
        Count = 3,
    }
}
