
/*
 * Pins down the card game's arithmetic by calling static helpers of the screen and its widgets
 * with plain values, with no client running. The first tests cover what a resumed or running game
 * needs, the bust chance and the place in the bonus queue. The rest cover what the widgets show:
 * bracket texts, the bar's fill and the row to scroll to.
 */
namespace Pitwall.Client.Tests.Race.CardGame;

/// <summary>The card game's numbers: the bust chance, the bonus position on resume (also with a short queue) and the widgets' maths.</summary>
public class CardGameRulesTests
{
    /// <summary>
    /// The last bracket ends at 20, so 21 is the first total that busts; the "to go" figures in the
    /// cases below count up to it.
    /// </summary>
    private static readonly CardGameBalance s_Balance = new()
    {
        RewardBrackets = [new() { CardPointsUpperBracket = 10 }, new() { CardPointsUpperBracket = 14, PitstopRewardPoints = 1 }, new() { CardPointsUpperBracket = 20, PitstopRewardPoints = 5 }],
    };

    [Theory]
    [InlineData(7, new[] { 7 }, 0, 0)]          // 14 to go: no card busts
    [InlineData(15, new[] { 7, 8 }, 1, 46)]     // 6 to go: 13 of the 28 cards left
    [InlineData(20, new[] { 10, 10 }, 1, 0)]    // 1 to go: under 2 counts as no chance
    [InlineData(11, new[] { 10, 1 }, 1, 7)]     // 10 to go: the two tens left of 28
    public void The_bust_chance_counts_the_copies_left_that_would_bust(int total, int[] drawn, int last, int chance)
    {
        // Only the drawn cards at the front matter; the rest is padded with ones to 30 cards. The
        // chance comes from three copies of each value 1 to 10 less those drawn: at 15 the values
        // 6 to 10 have 15 copies, less the 7 and the 8, giving 13/28 = 46%. Reading the padding
        // instead would give 0.
        int[] deck = [.. drawn, .. Enumerable.Repeat(1, 30 - drawn.Length)];
        Assert.Equal(chance, CardGameScreen.CalculateBustChance(s_Balance, total, deck, last));
    }

    private static CardGameScreen.IndexedBonusReward Bonus(int index, int amount) => new() { Index = index, Reward = new RewardData { Type = RewardType.Energy, Amount = amount } };

    [Fact]
    public void A_resume_after_seven_draws_in_the_second_attempt_has_paid_the_first_bonus_and_counts_three_to_the_next()
    {
        (List<RewardData> collected, int position, int countdown) = CardGameScreen.BonusPosition([Bonus(2, 5), Bonus(4, 9), Bonus(3, 1)], 7 - 1 - 1);
        // Of the 5 counted draws, the bonus at index 2 takes three (0, 1, 2) and leaves two. The
        // next has index 4 and needs five, so three are still to come.
        Assert.Equal([5], collected.Select(r => r.Amount));
        Assert.Equal((1, 3), (position, countdown));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(20)]
    public void An_empty_or_used_up_bonus_queue_never_pays_again(int counted)
    {
        (List<RewardData> none, int position, int countdown) = CardGameScreen.BonusPosition([], counted);
        Assert.Empty(none);
        Assert.Equal(0, position);
        // A huge countdown stands for "no bonus left", so ordinary drawing does not bring it to
        // zero.
        Assert.True(countdown > 1_000_000);
        (List<RewardData> all, int end, int after) = CardGameScreen.BonusPosition([Bonus(0, 1), Bonus(1, 2)], 50);
        Assert.Equal(2, all.Count);
        // The position stops one past the last bonus instead of wrapping round to pay the queue
        // again.
        Assert.Equal(2, end);
        Assert.True(after > 1_000_000);
    }

    [Theory]
    [InlineData(3, 3, "3")]
    [InlineData(11, 14, "11-14")]
    public void A_bracket_of_one_value_shows_one_number(int lower, int upper, string text) => Assert.Equal(text, UICardGameRewardEntry.RangeText(lower, upper));

    [Theory]
    [InlineData(25, 25f)]
    [InlineData(100, 100f)]
    [InlineData(250, 100f)]   // past the last threshold the bar stays full
    [InlineData(0, 0f)]
    public void The_pitstop_bar_is_a_share_of_the_last_threshold(int points, float value) =>
        Assert.Equal(value, UIPitstopLapEntry.BarValue(points, [25, 50, 100]));

    [Fact]
    public void The_contributions_panel_scrolls_to_the_players_last_row()
    {
        var members = new List<TeamsData.TeamMember> { new() { UserID = "a" }, new() { UserID = "me" }, new() { UserID = "b" } };
        Assert.Equal(1, UIPointsTeamContributions.PlayerSlot(members, 10, "me"));
        // A player missing from the list gives slot 0, the top, and not a negative index.
        Assert.Equal(0, UIPointsTeamContributions.PlayerSlot(members, 10, "nobody"));
    }
}
