
/*
 * Checks the static helpers of DailyJackpotScreen directly, with no client or backend running. The
 * two layout tests pass in a drawn value, a tapped slot and the seeded Range, then check rules
 * that must hold whichever fillers the generator picks. The remaining tests compare card values
 * and item ids with fixed answers.
 */
namespace Pitwall.Client.Tests.Economy.Jackpot;

using static DailyJackpotGameBalance;

/// <summary>The faces the jackpot lays around the backend's card, whatever the backend sends, and the card values.</summary>
public class DailyJackpotCardsTests
{
    /// <summary>
    /// The upper bound is exclusive, as in Random.Next.
    /// </summary>
    private static int Range(int min, int max) => s_Random.Next(min, max);

    /// <summary>
    /// The fixed seed makes the sequence repeatable, but the cases share it, so what one case draws
    /// depends on the calls before it.
    /// </summary>
    private static readonly Random s_Random = new(7);

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(4, false)]
    [InlineData(2, true)]
    [InlineData(0, true)]     // a block right after a block: never sent, still laid out
    [InlineData(5, false)]    // values no face stands for
    [InlineData(-1, true)]
    [InlineData(99, false)]
    public void The_drawn_card_lands_in_the_tapped_slot_and_the_layout_always_ends(int drawn, bool afterBlock)
    {
        for (int slot = 0; slot < 4; slot++)
        {
            int[] shown = DailyJackpotScreen.BuildShownCards(drawn, afterBlock, slot, Range);
            Assert.Equal(afterBlock ? 3 : 4, shown.Length);
            // With three cards, slot 3 has no card of its own and is clamped to index 2.
            Assert.Equal(drawn, shown[Math.Min(slot, shown.Length - 1)]);
            if (drawn is >= 0 and <= 4)
                Assert.Equal(shown.Length, shown.Distinct().Count());
            // A drawn 0 is left out because it must still appear in its slot, even after a block.
            if (afterBlock && drawn != 0)
                Assert.DoesNotContain(0, shown);
            if (!afterBlock && drawn is >= 0 and <= 4)
                Assert.Contains(0, shown);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(-3)]
    public void A_multiplier_round_shows_four_multipliers_with_the_drawn_one_tapped(int drawn)
    {
        for (int slot = 0; slot < 4; slot++)
        {
            int[] shown = DailyJackpotScreen.BuildShownMultipliers(drawn, slot, Range);
            Assert.Equal(4, shown.Length);
            Assert.Equal(drawn, shown[slot]);
            // Unlike the card faces, distinctness is required here even for 5 and -3.
            Assert.Equal(4, shown.Distinct().Count());
        }
    }

    [Theory]
    [InlineData(DailyJackpotRewardType.Speed, 9, 14)]   // base 10 and half the player's level
    [InlineData(DailyJackpotRewardType.XP, 9, 90)]      // base 10 times the level
    [InlineData(DailyJackpotRewardType.HC, 9, 10)]
    [InlineData(DailyJackpotRewardType.Block, 9, 0)]
    public void Card_values_follow_the_player_level(DailyJackpotRewardType type, int xpLevel, int value)
    {
        var balance = new DailyJackpotGameBalance { BaseRewards = [0, 10, 10, 10, 10], JackpotIncrement = [0, 1, 1, 1, 1] };
        // Speed at level 9 gives 10 + 9 / 2 = 14, the half rounded down.
        Assert.Equal(value, DailyJackpotScreen.CardValue(balance, type, 0, xpLevel));
    }

    [Theory]
    [InlineData("pellorin.hc1", true)]
    [InlineData("pellorin.hc6", true)]
    [InlineData("pellorin.hc7", false)]
    [InlineData("pellorin.jackpot.bundle7", true)]
    [InlineData("pellorin.jackpot.entry", false)]
    [InlineData("pellorin.energy1", false)]
    public void Token_items_go_on_with_the_revive(string item, bool tokens) => Assert.Equal(tokens, DailyJackpotScreen.IsTokenItem(item));
}
