namespace Pitwall.LocalBackend.World;

/// <summary>The title document "CardBalance" as the card game's rules read it; a field the document leaves out keeps its default.</summary>
public sealed class CardMiniGameBalance
{
    public const string DOCUMENT = Pitwall.BackendSdk.Vocabulary.DocumentIds.Title.CARD_BALANCE;

    public sealed class Bracket
    {
        public int CardPointsUpperBracket;
        public int PitstopRewardPoints;
    }

    public sealed class AmountChance
    {
        public int Amount;
        public int Weight;
    }

    public sealed class BonusReward
    {
        public int RewardType;
        public int Weight;
        public AmountChance[] AmountWeights = [];
    }

    public Bracket[] RewardBrackets = [];
    public int CardValueMin = 1;
    public int CardValueMax = 10;
    public int Attempts = 3;
    public int BustValue = 21;
    public int DiscardsPerAttempt = 1;
    public int CardDuplicates = 3;
    public BonusReward[] BonusRewards = [];
    public int BonusCardMinInterval = 4;
    public int BonusCardMaxInterval = 8;

    public static CardMiniGameBalance Read(Storage.DocumentTransaction tx) =>
        tx.Get<CardMiniGameBalance>(TitleBalance.DocumentPath(DOCUMENT)) ?? new CardMiniGameBalance();

    /// <summary>The points of the first bracket that holds the total; nothing past the last (a bust).</summary>
    public int Reward(int total)
    {
        if (total >= BustValue) return 0;
        foreach (Bracket bracket in RewardBrackets)
            if (bracket != null && bracket.CardPointsUpperBracket >= total)
                return bracket.PitstopRewardPoints;
        return 0;
    }
}
