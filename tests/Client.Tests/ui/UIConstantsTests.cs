/*
 * Pins the lookup from reward and cost numbers to sprite tags, along with a few shared colours and
 * icon aliases, by comparing constants directly without booting a client.
 */
namespace Pitwall.Client.Tests.UI;

public class UIConstantsTests
{
    /// <summary>
    /// Several numbers may share one tag, as 0 and 27 do, and a number with no icon, even a
    /// negative one, gives an empty string instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, UIConstants.SPEED_ICON)]
    [InlineData(27, UIConstants.SPEED_ICON)]
    [InlineData(1, UIConstants.CASH_ICON)]
    [InlineData(33, UIConstants.CASH_ICON)]
    [InlineData(2, "<sprite index=8>")]
    [InlineData(21, UIConstants.XP_ICON)]
    [InlineData(36, UIConstants.ENERGY_ICON)]
    [InlineData(5, UIConstants.PITSTOP_POINTS_ICON)]
    [InlineData(6, UIConstants.QUALIFYING_POINTS_ICON)]
    [InlineData(14, UIConstants.SEASON_PASS_MEDAL_ICON)]
    [InlineData(16, UIConstants.GIFT_ICON)]
    [InlineData(18, UIConstants.XP_LEVEL_ICON)]
    [InlineData(37, "<sprite index=9>")]
    [InlineData(17, "")]
    [InlineData(7, "")]
    [InlineData(38, "")]
    [InlineData(39, "")]
    [InlineData(-1, "")]
    public void Reward_types_map_to_their_sprite_tags(int rewardType, string tag) => Assert.Equal(tag, UIConstants.GetIconForReward(rewardType));

    [Theory]
    [InlineData(1, UIConstants.CASH_ICON)]
    [InlineData(0, "")]
    [InlineData(2, "")]
    public void Only_hard_currency_costs_show_the_money_tag(int costType, string tag) => Assert.Equal(tag, UIConstants.GetIconForStoreCost(costType));

    [Fact]
    public void Colours_are_the_games_own()
    {
        Assert.Equal(new Pitwall.Engine.Color(43, 51, 60), UIConstants.bootUpColor);
        Assert.Equal(190, UIConstants.financeBackingNegativeColor.A);
        // The two names must stay the same tag, so changing one alone fails here.
        Assert.Equal(UIConstants.RIVAL_SPEED_ICON, UIConstants.QUALIFYING_POINTS_ICON);
        // The comparison is ordered: cash, energy, then XP.
        Assert.Equal([UIConstants.CASH_ICON, UIConstants.ENERGY_ICON, UIConstants.XP_ICON], UIConstants.CURRENCY_ICON_ARRAY);
    }
}
