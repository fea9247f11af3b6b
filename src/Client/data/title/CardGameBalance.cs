
namespace Pitwall.Client.Data.Title;

/// <summary>The title document "CardBalance": the card mini-game's deck, attempts and pit-stop rewards.</summary>
public class CardGameBalance
{
    /// <summary>Pit-stop points by banked total, in ascending order of upper bound.</summary>
    public CardPointRewardBracket[] RewardBrackets = [];
    public int ImproveCost = 1;
    public int CardValueMin = 1;
    public int CardValueMax = 10;
    public int Attempts = 3;
    /// <summary>A total at or above it busts.</summary>
    public int BustValue = 21;
    public int DiscardsPerAttempt = 1;
    /// <summary>Copies of each value in the deck.</summary>
    public int CardDuplicates = 3;
    public BonusReward[] BonusRewards = [];
    public int BonusCardMinInterval;
    public int BonusCardMaxInterval;

    // Derived on every read; values a document stores under these names are ignored.

    public int MaxBankValue => BustValue - 1;

    /// <summary>One above the upper bound of the bracket before the first paying one; 0 when that is the first or none pays.</summary>
    public int MinBankValue
    {
        get
        {
            CardPointRewardBracket[] brackets = RewardBrackets ?? [];
            for (int i = 0; i < brackets.Length; i++)
            {
                if (brackets[i] == null || brackets[i].PitstopRewardPoints <= 0)
                    continue;
                return i == 0 || brackets[i - 1] == null ? 0 : brackets[i - 1].CardPointsUpperBracket + 1;
            }
            return 0;
        }
    }

    public int MaxAttemptIndex => Attempts - 1;

    /// <summary>
    /// Cards dealt lowest first until the total busts, plus the discards: how many cards a game may need. A bust is
    /// a total at or above <see cref="BustValue"/>, the same rule the banked maximum follows. 0 when the deck never busts.
    /// </summary>
    public int CardsRequired
    {
        get
        {
            int total = 0;
            int cards = 0;
            for (int value = CardValueMin; value <= CardValueMax; value++)
            {
                for (int copy = 0; copy < CardDuplicates; copy++)
                {
                    total += value;
                    cards++;
                    if (total >= BustValue)
                        return cards + DiscardsPerAttempt;
                }
            }
            return 0;
        }
    }

    public int TotalBonusRewardWeight
    {
        get
        {
            int sum = 0;
            foreach (BonusReward reward in BonusRewards ?? [])
                if (reward != null)
                    sum += reward.Weight;
            return sum;
        }
    }

    /// <summary>The pit-stop points of the first bracket whose upper bound is at least the points; 0 when none.</summary>
    public int CalculateReward(int points)
    {
        int index = GetRewardIndex(points);
        return index < 0 ? 0 : RewardBrackets[index].PitstopRewardPoints;
    }

    /// <summary>The index of that bracket; -1 when none.</summary>
    public int GetRewardIndex(int points)
    {
        CardPointRewardBracket[] brackets = RewardBrackets ?? [];
        for (int i = 0; i < brackets.Length; i++)
            if (brackets[i] != null && brackets[i].CardPointsUpperBracket >= points)
                return i;
        return -1;
    }

    public class CardPointRewardBracket
    {
        public int CardPointsUpperBracket;
        public int PitstopRewardPoints;
    }

    public class BonusReward
    {
        public RewardType RewardType;
        public int Weight;
        public BonusRewardAmountChance[] AmountWeights = [];

        public int TotalAmountsWeight
        {
            get
            {
                int sum = 0;
                foreach (BonusRewardAmountChance chance in AmountWeights ?? [])
                    if (chance != null)
                        sum += chance.Weight;
                return sum;
            }
        }
    }

    public class BonusRewardAmountChance
    {
        public int Amount;
        public int Weight;
    }
}
