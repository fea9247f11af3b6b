
/*
 * Feeds hand-made data straight to two static methods, so no client has to start.
 * DailyJackpotBundles.Candidates gets packs, bundles, a cost and a number of widgets, and must
 * return item ids in an exact order. PlayDailyJackpotDialogBox.IsFreeGameAvailable gets a game
 * record, a balance and the current time as arguments, so the cool-down is tested without waiting.
 */
namespace Pitwall.Client.Tests.Economy.Jackpot;

/// <summary>Which token packs and jackpot bundles the revive's offer lists, and when the entry is free.</summary>
public class DailyJackpotOfferTests
{
    private static StoreBalanceData Item(string id, StoreTag tag, int amount) =>
        new() { ItemID = id, Tag = tag, Rewards = [new RewardData { Type = RewardType.HC, Amount = amount }] };

    /// <summary>
    /// The amounts are out of order, so an ascending result shows that Candidates does not simply
    /// keep the order it was given.
    /// </summary>
    private static readonly StoreBalanceData[] s_Packs = [Item("hc500", StoreTag.HC, 500), Item("hc80", StoreTag.HC, 80), Item("hc200", StoreTag.HC, 200)];
    private static readonly StoreBalanceData[] s_Bundles = [Item("b150", StoreTag.DailyJackpotBundle, 150), Item("b100", StoreTag.DailyJackpotBundle, 100)];

    /// <summary>
    /// At cost 120, b100 and hc80 fall short: b150 comes first, then the covering packs from the
    /// smallest up, and a limit of 2 drops hc500.
    /// </summary>
    [Theory]
    [InlineData(120, 3, new[] { "b150", "hc200", "hc500" })]
    [InlineData(120, 2, new[] { "b150", "hc200" })]
    [InlineData(90, 3, new[] { "b100", "hc200", "hc500" })]
    [InlineData(900, 3, new[] { "b150", "hc500", "hc200" })]   // nothing covers it: the largest bundle and the two largest packs
    public void The_offer_lists_what_covers_the_revive(int cost, int widgets, string[] expected) =>
        Assert.Equal(expected, DailyJackpotBundles.Candidates(s_Packs, s_Bundles, cost, widgets).Select(i => i.ItemID));

    /// <summary>
    /// Three are asked for, but one pack exists: the result is shorter, and the pack is listed
    /// though 80 does not cover 900.
    /// </summary>
    [Fact]
    public void A_catalogue_without_bundles_or_packs_offers_what_it_has() =>
        Assert.Single(DailyJackpotBundles.Candidates([Item("hc80", StoreTag.HC, 80)], [], 900, 3));

    [Theory]
    [InlineData(false, false, 0, true)]    // never played
    [InlineData(true, true, 0, true)]      // running: resumed
    [InlineData(true, false, 23, false)]
    [InlineData(true, false, 24, true)]
    public void The_free_game_waits_for_the_cooldown(bool played, bool active, int hoursAgo, bool free)
    {
        DateTime now = new(2026, 12, 29, 12, 0, 0, DateTimeKind.Utc);
        // The cool-down's end is inclusive: 23 hours after the stamp is too early, exactly 24 is
        // free.
        UserData.DailyJackpotGameData? game = played
            ? new UserData.DailyJackpotGameData { Active = active, Timestamp = new DateTimeOffset(now.AddHours(-hoursAgo)).ToUnixTimeMilliseconds() }
            : null;
        Assert.Equal(free, PlayDailyJackpotDialogBox.IsFreeGameAvailable(game, new DailyJackpotGameBalance { CooldownTimeHours = 24 }, now, ms => DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime));
    }
}
