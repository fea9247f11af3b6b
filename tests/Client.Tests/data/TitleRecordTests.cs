/*
 * Checks the lookups and small calculations on the title data records: tiers, cups, store, season
 * pass, server texts and point tables. Most tests parse a short JSON text with
 * BackendJson.Options, or build the record in code, and then query it, with null as the usual
 * answer for a missing entry. The season pass test also needs the fake title session, which the
 * constructor attaches through a client context. The last two tests serialize records to pin down
 * the names used in the JSON.
 */
using System.Text.Json;
using Pitwall.BackendSdk;

namespace Pitwall.Client.Tests.Data;

public sealed class TitleRecordTests : IDisposable
{
    private readonly Pitwall.Engine.Testing.FrameDriver m_Driver = new();
    private readonly FakeTitleSession m_Title = new();

    /// <summary>
    /// IsValid on the season pass takes no arguments, so the current season has to reach it through
    /// this attached context.
    /// </summary>
    public TitleRecordTests() => new ClientContext(m_Driver.Loop) { TitleSession = m_Title }.Attach();

    public void Dispose() => m_Driver.Dispose();

    private static T Parse<T>(string json) => JsonSerializer.Deserialize<T>(json, BackendJson.Options)!;

    /// <summary>
    /// Two tiers, of which only ID 2 has season rewards. Its brackets count positions from 0 and
    /// include both ends: 0, 1 to 3 and 4 to 9. The "Unknown" field must be ignored by the parser.
    /// </summary>
    private static TiersDataDocument Tiers() => Parse<TiersDataDocument>("""
        {"Tiers": [{"ID": 0, "Name": "Super Tier", "PointsDistribution": 1, "Unknown": "ignored"}, {"ID": 2, "Name": "Tier 2"}],
         "SeasonRewards": [{"ID": 2, "RewardBrackets": [
           {"PositionStart": 0, "PositionEnd": 0, "Rewards": [{"Type": 1, "Amount": 30}]},
           {"PositionStart": 1, "PositionEnd": 3, "Rewards": [{"Type": 1, "Amount": 20}]},
           {"PositionStart": 4, "PositionEnd": 9, "Rewards": [{"Type": 1, "Amount": 10}]}]}]}
        """);

    /// <summary>
    /// Position 3 is the last of the second bracket and gives 20, while 4 opens the third and gives
    /// 10. Position 10 is past the last bracket, and Tier3 has no reward entry, so both give null.
    /// </summary>
    [Theory]
    [InlineData(SeasonsData.Tier.Tier2, 0, 30)]
    [InlineData(SeasonsData.Tier.Tier2, 3, 20)]
    [InlineData(SeasonsData.Tier.Tier2, 4, 10)]
    [InlineData(SeasonsData.Tier.Tier2, 10, null)]
    [InlineData(SeasonsData.Tier.Tier3, 0, null)]
    public void Season_rewards_by_tier_and_position(SeasonsData.Tier tier, int position, int? hc) =>
        Assert.Equal(hc, Tiers().GetRewardsForSeason(tier, position)?.Rewards[0].Amount);

    [Fact]
    public void Tier_balance_by_id_with_defaults_for_missing_fields()
    {
        var tiers = Tiers();
        Assert.Equal(("Super Tier", 1), (tiers.GetTierBalance(SeasonsData.Tier.SuperTier)!.Name, tiers.GetTierBalance(SeasonsData.Tier.SuperTier)!.PointsDistribution));
        // Tier2 is the second element but carries ID 2, so the lookup has to go by ID and not by
        // place in the list.
        Assert.Equal("Tier 2", tiers.GetTierBalance(SeasonsData.Tier.Tier2)!.Name);
        Assert.Equal(0, tiers.GetTierBalance(SeasonsData.Tier.Tier2)!.PointsDistribution);
        Assert.Empty(tiers.GetTierBalance(SeasonsData.Tier.Tier2)!.TrackPool);
        Assert.Null(tiers.GetTierBalance(SeasonsData.Tier.Tier1));
    }

    [Fact]
    public void Cups_by_position_with_round_points()
    {
        // A missing round and a missing cup are each logged as well as answered with null, so both
        // messages are expected up front.
        using var expectedLog = LogAssert.Expect("[Game] The cup has no rewards for round Final.");
        using var expectedLog2 = LogAssert.Expect("[Game] The cups document has no entry for cup WorldCup.");
        var cups = Parse<CupsDataDocument>("""
            {"Cups": [{"Availability": 1, "RoundRewards": [{"Points": 1}, {"Points": 2}, {"Points": 3, "ObserveRewards": [{"Type": 3, "Amount": 5}]}]}]}
            """);
        // The cup entries carry no id. SuperCup is found because it comes first in the list, so
        // the order of the cups in the document matters.
        CupsBalanceData super = cups.GetCupBalance(CupsBalanceData.CupType.SuperCup)!;
        Assert.Equal(CupsBalanceData.SeasonIterationAvailability.Odd, super.Availability);
        // The maximum is the sum over all rounds: 1 + 2 + 3 = 6.
        Assert.Equal(6, super.GetMaxPoints());
        Assert.Equal(5, super.GetRoundRewards(CupsBalanceData.CupRound.Q3)!.ObserveRewards[0].Amount);
        Assert.Null(super.GetRoundRewards(CupsBalanceData.CupRound.Final));
        Assert.Null(cups.GetCupBalance(CupsBalanceData.CupType.WorldCup));
        // Final and Winner share one text id.
        Assert.Equal(CupsBalanceData.GetCupRoundLocId(CupsBalanceData.CupRound.Final), CupsBalanceData.GetCupRoundLocId(CupsBalanceData.CupRound.Winner));
    }

    /// <summary>
    /// The bonus is a percentage, and its share is rounded down before it is added: 25% of 90 is
    /// 22.5, so 22 is added to make 112. For 3 at 50% the share is 1.5, so 1 is added to make 4.
    /// </summary>
    [Theory]
    [InlineData(25f, 90, 112)]
    [InlineData(0f, 90, 90)]
    [InlineData(50f, 3, 4)]
    public void Sale_bonus_adds_the_floor_of_its_share(float bonus, int amount, int shown) =>
        Assert.Equal(shown, new StoreBalanceData { SaleBonus = bonus }.GetSaleAmount(amount));

    [Fact]
    public void Store_items_read_their_rewards_and_price()
    {
        var store = Parse<StoreDataDocument>("""
            {"Store": [{"ItemID": "a", "Tag": 1, "Rewards": [{"Type": 1, "Amount": 20}, {"Type": 1, "Amount": 5}], "Cost": {"Type": 0, "Amount": 199}},
                       {"ItemID": "b", "Tag": 0, "Cost": {"Type": 1, "Amount": 4}}]}
            """);
        StoreBalanceData a = store.GetItem("a")!;
        Assert.True(a.IsIAP);
        // Item a has two rewards of this type, 20 and 5. The answer is the first one and not the
        // sum of 25; a type the item lacks gives 0.
        Assert.Equal(20, a.GetRewardAmount(RewardType.HC));
        Assert.Equal(0, a.GetRewardAmount(RewardType.XP));
        // Item b has a cost of type 1 where a has type 0, and only a counts as an IAP.
        Assert.False(store.GetItem("b")!.IsIAP);
        Assert.Null(store.GetItem("c"));
        Assert.Equal(StoreTag.None, new StoreBalanceData().Tag);
    }

    [Theory]
    [InlineData("energy", 1500, true)]    // by tag
    [InlineData("hc.one", 1500, true)]    // by item id
    [InlineData("hc.two", 1500, false)]
    [InlineData("energy", 1000, true)]    // from the start
    [InlineData("energy", 2000, false)]   // not at the end
    [InlineData("energy", 999, false)]
    public void Sales_cover_their_tags_and_items_while_running(string itemId, long now, bool onSale)
    {
        // Both HC items share a tag that the sale does not list. The sale names hc.one by id, so
        // that one is covered and hc.two is not.
        var store = new StoreDataDocument
        {
            Store = { new StoreBalanceData { ItemID = "energy", Tag = StoreTag.Energy }, new StoreBalanceData { ItemID = "hc.one", Tag = StoreTag.HC },
                new StoreBalanceData { ItemID = "hc.two", Tag = StoreTag.HC } },
            Sales = { new StoreSalesBalanceData { StartTimestamp = 1000, EndTimestamp = 2000, Tags = [StoreTag.Energy], Items = ["hc.one"] } },
        };
        Assert.Equal(onSale, store.IsOnSale(store.GetItem(itemId)!, now));
    }

    [Theory]
    [InlineData(4, 4, true)]
    [InlineData(3, 4, false)]
    [InlineData(4, null, false)]   // no season data: no pass
    public void Season_pass_state_is_valid_only_for_the_current_season(int iteration, int? current, bool valid)
    {
        // Null stands for a session without season data. It must make the pass invalid, not throw.
        m_Title.SharedSeasonIteration = current;
        Assert.Equal(valid, new PlayerSeasonPassData { SeasonIteration = iteration }.IsValid());
    }

    [Fact]
    public void Server_texts_and_season_pass_levels_round_trip()
    {
        var loc = Parse<ServerLocalisationDataDocument>("""{"LocData": {"Hello": [{"ID": 10, "Loc": "Hello"}]}}""");
        Assert.Equal(("Hello", 10), (loc.LocData["Hello"][0].Loc, loc.LocData["Hello"][0].ID));
        var pass = Parse<SeasonPassDataDocument>("""{"Player": [{"ID": 1, "Level": 1, "MedalsToUnlock": 10, "FreeRewards": [{"Type": 4, "Amount": 5}]}], "Team": [{"Level": 2}]}""");
        // The pass is written and parsed again before the values are compared, so a property that
        // reads but does not write would be caught.
        string again = JsonSerializer.Serialize(pass, BackendJson.Options);
        var back = Parse<SeasonPassDataDocument>(again);
        Assert.Equal((1, 10, 5), (back.Player[0].Level, back.Player[0].MedalsToUnlock, back.Player[0].FreeRewards[0].Amount));
        Assert.Equal(2, back.Team[0].Level);
        Assert.Contains("\"MedalsToUnlock\":10", again);
    }

    [Fact]
    public void Names_other_screens_read_by_stay_off_the_wire()
    {
        var points = new PointsDistributionBalanceData([3, 1, 0]);
        var round = new CupsBalanceData.CupRoundRewards { Points = 5 };
        var tier = new TierBalanceData { Name = "Tier 1" };
        var battery = new EnergyBalance.EnergyBatteryEntry { MaxCapacity = 40 };
        // Names such as m_Points and Name_ are second ways to read a value set under another name,
        // so each must return what was stored.
        Assert.Equal((3, 5, "Tier 1", 40, 24f), (points.m_Points[0], round.m_Points, tier.Name_, battery.m_MaxCapacity, new DailyJackpotGameBalance { CooldownTimeHours = 24 }.m_CooldownTimeHours));
        foreach (object record in new object[] { points, round, tier, battery, new DailyJackpotGameBalance() })
        {
            // The loop variable is typed as object, so the runtime type is passed along to have
            // the record's own properties written.
            string json = JsonSerializer.Serialize(record, record.GetType(), BackendJson.Options);
            // This searches the whole text, so any property name or string value containing these
            // characters fails the test. A second name in the JSON would store the same value
            // twice.
            Assert.DoesNotContain("m_", json);
            Assert.DoesNotContain("Name_", json);
        }
    }
}
