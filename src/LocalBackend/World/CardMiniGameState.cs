/*
 * Keeps the dealt decks and bonus queue beside the reported play, so each new report is checked
 * against both before it is stored.
 */
namespace Pitwall.LocalBackend.World;

/// <summary>One race's card game in the player's "MiniGames" document, under "CardMiniGame" and its game key.</summary>
public sealed class CardMiniGameState
{
    public sealed class Deck
    {
        public int[] Cards = [];
    }

    public sealed class Attempt
    {
        public List<int> DiscardIndexes = new();
        /// <summary>
        /// Minus one means nothing drawn, so adding one gives the count of drawn cards.
        /// </summary>
        public int LastDrawnCardIndex = -1;
    }

    public sealed class Reward
    {
        public int Type;
        public int Amount;
    }

    public sealed class Bonus
    {
        /// <summary>
        /// Collected once the remaining counted draws exceed it, using up Index + 1: 4 takes five.
        /// </summary>
        public int Index;
        public Reward Reward = new();
    }

    public bool Active;
    public int SeasonIteration;
    public int RaceIndex;
    /// <summary>
    /// Deck and bonus draws together; a report may not lower it.
    /// </summary>
    public int TotalCardsDrawnCount;
    public Deck[] Decks = [];
    public List<Attempt> Attempts = new();
    public List<Bonus> QueuedBonuses = new();
    public long QualificationTimestamp;
    public int Iteration;
}
