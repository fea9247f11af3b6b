namespace Pitwall.Client.Data.Title;

/// <summary>Qualifying card decks (an asset without a reader in the game yet).</summary>
public class QualifyingGameBalance
{
    public List<CardData> LowRiskCards = [];
    public List<CardData> HighRiskCards = [];
    public List<BonusMultiplier> Bonuses = [];
    public int DeckSize = 5;
    public int MaxCardsToPlay = 4;
    public int MaxSpanners = 10;

    public enum DeckMode
    {
        Risk = 0,
        Reward = 1,
    }

    public enum CardRiskType
    {
        High = 0,
        Low = 1,
    }

    public enum CardRewardType
    {
        Pitstop = 0,
        Qualifying = 1,
    }

    /// <summary>Two decks for the mode, each sorted by cost, cheapest first.</summary>
    public void GetDecks(out List<CardData> deck1, out List<CardData> deck2, DeckMode mode)
    {
        if (mode == DeckMode.Reward)
            GetRewardBasedDecks(out deck1, out deck2);
        else
            GetRiskBasedDecks(out deck1, out deck2);
        deck1.Sort(static (a, b) => a.Cost.CompareTo(b.Cost));
        deck2.Sort(static (a, b) => a.Cost.CompareTo(b.Cost));
    }

    /// <summary>
    /// A shuffled deck from each of the low- and high-risk lists. The shuffle works on copies: the lists are the
    /// title document's own and every reader shares them.
    /// </summary>
    public void GetRiskBasedDecks(out List<CardData> deck1, out List<CardData> deck2)
    {
        deck1 = Deal(new List<CardData>(LowRiskCards ?? []));
        deck2 = Deal(new List<CardData>(HighRiskCards ?? []));
    }

    /// <summary>A shuffled deck of the pit-stop cards and one of the qualifying cards, low-risk cards first.</summary>
    public void GetRewardBasedDecks(out List<CardData> deck1, out List<CardData> deck2)
    {
        deck1 = Deal(OfKind(CardRewardType.Pitstop));
        deck2 = Deal(OfKind(CardRewardType.Qualifying));
    }

    /// <summary>The multiplier of the first bonus whose spanners are at least the argument; 1 when none.</summary>
    public float CalculateBonusMultiplier(int spannersRemaining)
    {
        foreach (BonusMultiplier bonus in Bonuses ?? [])
            if (bonus != null && bonus.SpannersRemaining >= spannersRemaining)
                return bonus.Multiplier;
        return 1f;
    }

    private List<CardData> OfKind(CardRewardType kind)
    {
        var cards = new List<CardData>();
        foreach (CardData card in LowRiskCards ?? [])
            if (card != null && card.RewardType == kind)
                cards.Add(card);
        foreach (CardData card in HighRiskCards ?? [])
            if (card != null && card.RewardType == kind)
                cards.Add(card);
        return cards;
    }

    // A deck needs DeckSize cards; a short list deals what it has, with a logged error, rather than failing.
    private List<CardData> Deal(List<CardData> cards)
    {
        cards.RemoveAll(static c => c == null);
        RandomUtility.Shuffle(cards);
        if (cards.Count < DeckSize)
        {
            Debug.LogError("A qualifying deck needs " + DeckSize + " cards but has " + cards.Count + ".");
            return cards;
        }
        return cards.GetRange(0, Math.Max(0, DeckSize));
    }

    public class CardData
    {
        public CardRewardType RewardType;
        public int Cost;
        public int Points;
    }

    public class BonusMultiplier
    {
        public int SpannersRemaining;
        public float Multiplier;
    }
}

/// <summary>Cup rewards as an editor asset, by cup type (no reader in the game).</summary>
public class CupRewardsScriptableObject
{
    public CupRewards[] Cups = [];

    public class CupRewards
    {
        /// <summary>By <see cref="CupsBalanceData.CupRound"/>.</summary>
        public CupsBalanceData.CupRoundRewards[] Rounds = [];
        public RewardData[] NonParticipationRewards = [];
    }
}
