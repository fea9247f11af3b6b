/// <summary>Stand-in for the card mini-game screen: the records the player's mini-game document stores.</summary>
public class CardGameScreen
{
    public class Deck
    {
        public int[] Cards = [];
    }

    public class AttemptData
    {
        public List<int> DiscardIndexes = new();
        public int LastDrawnCardIndex = -1;
    }

    public class IndexedBonusReward
    {
        public int Index;
        public Rewards.RewardData Reward = new();
    }
}
