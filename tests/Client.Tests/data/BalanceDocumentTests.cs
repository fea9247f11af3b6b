/*
 * Checks how a BalanceDataDocument is read from JSON and how its lookups answer when a table,
 * entry or key is present, missing or empty. Parse goes through the backend's JSON options, while
 * WithTeamMinLevels fills a document directly. Some results also depend on the session: the
 * constructor attaches a ClientContext holding a FakeTitleSession, and the tests set the average
 * player level or season length on it before calling the document. Where a lookup is expected to
 * log, a LogAssert expectation is opened first and lasts until the test ends.
 */
using System.Text.Json;
using Pitwall.BackendSdk;

namespace Pitwall.Client.Tests.Data;

public sealed class BalanceDocumentTests : IDisposable
{
    private readonly Pitwall.Engine.Testing.FrameDriver m_Driver = new();
    private readonly FakeTitleSession m_Title = new();

    /// <summary>
    /// The context has to be attached before a test calls the document, because the simulator
    /// rewards and maximum points take their level and day count from the title session.
    /// </summary>
    public BalanceDocumentTests() => new ClientContext(m_Driver.Loop) { TitleSession = m_Title }.Attach();

    public void Dispose() => m_Driver.Dispose();

    private static BalanceDataDocument Parse(string json) => JsonSerializer.Deserialize<BalanceDataDocument>(json, BackendJson.Options)!;

    /// <summary>
    /// Called without levels this stores an empty array, which is a different case from a document
    /// with no such entry.
    /// </summary>
    private static BalanceDataDocument WithTeamMinLevels(params int[] levels) =>
        new() { BalanceDataArray = { [BalanceDataDocument.TEAM_MIN_LEVELS] = levels } };

    /// <summary>
    /// A level equal to a band's value reaches it, so 10 gives index 2. Level 7 reaches 1 and 5 but
    /// not 10, hence 1. Below the first band the two methods part: higher stays at 0 while min goes
    /// to the last index, 3.
    /// </summary>
    [Theory]
    // levels [1, 5, 10, 20]: higher = last band the level reaches; min = first band it reaches, the last below every band.
    [InlineData(7, 1, 0)]
    [InlineData(0, 0, 3)]
    [InlineData(1, 0, 0)]
    [InlineData(10, 2, 0)]
    [InlineData(25, 3, 0)]
    public void Team_min_level_bands(int level, int higher, int min)
    {
        var doc = WithTeamMinLevels(1, 5, 10, 20);
        Assert.Equal(higher, doc.GetHigherTeamIndexForLevel(level));
        Assert.Equal(min, doc.GetMinTeamIndexForLevel(level));
    }

    [Fact]
    public void Team_min_level_bands_without_the_table_are_zero()
    {
        var none = new BalanceDataDocument();
        Assert.Equal(0, none.GetMinTeamIndexForLevel(50));
        Assert.Equal(0, none.GetHigherTeamIndexForLevel(50));
        Assert.Equal(0, none.GetRequiredLevelForTeamMinIndex(2));
        // An empty table is treated like an absent one.
        Assert.Equal(0, WithTeamMinLevels().GetHigherTeamIndexForLevel(3));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 20)]
    [InlineData(4, 0)]   // an index a team document may carry but the table lacks
    [InlineData(-1, 0)]
    public void Required_level_of_a_team_min_index(int index, int level)
    {
        // Opened before the lookup so that the line logged for an index outside the table, 4 or
        // -1, is expected.
        using var expectedLog = LogAssert.Expect("[Game] Team minimum-level index ");
        Assert.Equal(level, WithTeamMinLevels(1, 5, 10, 20).GetRequiredLevelForTeamMinIndex(index));
    }

    /// <summary>
    /// The values follow 100 times the square of the level: 3 gives 900.
    /// </summary>
    [Theory]
    [InlineData(1, 100)]
    [InlineData(3, 900)]
    [InlineData(10, 10000)]
    public void Required_xp_for_a_level(int level, int xp) => Assert.Equal(xp, BalanceDataDocument.GetRequiredXPForLevel(level));

    /// <summary>
    /// Positions count from zero and both ends of a bracket are inclusive, so the three cover 0, 1
    /// to 4 and 5 to 19. Type 3 is read as XP and type 1 as HC.
    /// </summary>
    private static BalanceDataDocument SimulatorBrackets() => Parse("""
        {"SimulatorRewards": [
          {"PositionStart": 0, "PositionEnd": 0, "Rewards": [{"Type": 3, "Amount": 10}, {"Type": 1, "Amount": 50}]},
          {"PositionStart": 1, "PositionEnd": 4, "Rewards": [{"Type": 3, "Amount": 5}]},
          {"PositionStart": 5, "PositionEnd": 19, "Rewards": [{"Type": 4, "Amount": 15}]}]}
        """);

    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 1)]
    [InlineData(19, 2)]
    [InlineData(20, -1)]
    [InlineData(-1, -1)]
    public void Simulator_bracket_of_a_position(int position, int bracket)
    {
        var doc = SimulatorBrackets();
        Assert.Equal(bracket, doc.GetSimulatorBracket(position));
        // Ties the two lookups together: the rewards are those of the bracket found, and null
        // where the bracket is -1.
        Assert.Equal(bracket < 0 ? null : doc.SimulatorRewards[bracket], doc.GetSimulatorRewards(position));
    }

    /// <summary>
    /// The next bracket is the better one, with an index one lower.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(1, 0)]
    [InlineData(0, 2)]   // above the first wraps to the lowest
    [InlineData(-1, 2)]
    public void Next_simulator_bracket(int bracket, int next) => Assert.Equal(next, SimulatorBrackets().GetNextSimulatorBracket(bracket));

    [Fact]
    public void Simulator_rewards_scale_xp_on_copies_only()
    {
        using var expectedLog = LogAssert.Expect("[Game] Simulator bracket ");
        // Covers the out-of-range brackets asked for at the end, which return an empty array and
        // not null.
        m_Title.SimulatorAveragePlayerLevel = 7;
        var doc = SimulatorBrackets();
        RewardData[] first = doc.GetRewardsForBracket(0);
        RewardData[] second = doc.GetRewardsForBracket(0);
        Assert.Equal([(RewardType.XP, 70), (RewardType.HC, 50)], first.Select(r => (r.Type, r.Amount)));
        // Only XP is multiplied by the average level, 10 * 7 = 70. If scaling wrote into the
        // document, the second call would start from 70 and give 490.
        Assert.Equal(first.Select(r => r.Amount), second.Select(r => r.Amount));
        Assert.Equal(10, doc.SimulatorRewards[0].Rewards[0].Amount);
        // Rewards that are not scaled must be copies too, so a caller changing one leaves the
        // document's 50 alone.
        first[1].Amount = 1;
        Assert.Equal(50, doc.SimulatorRewards[0].Rewards[1].Amount);
        Assert.Empty(doc.GetRewardsForBracket(3));
        Assert.Empty(doc.GetRewardsForBracket(-1));
    }

    [Theory]
    [InlineData(1, 20)]
    [InlineData(2, 40)]
    [InlineData(3, 60)]
    [InlineData(4, 20)]   // an unknown count takes the first entry, not the largest
    [InlineData(0, 20)]
    public void Battery_entry_for_a_battery_count(int batteries, int capacity)
    {
        // The lookup compares the Batteries field and not the position in the list: a count of 2
        // finds the second entry and its capacity of 40.
        var doc = Parse("""
            {"EnergyBalance": {"BatteriesData": [
              {"Batteries": 1, "RechargeIntervalTime": 5, "RechargeIntervalEnergy": 5, "MaxCapacity": 20},
              {"Batteries": 2, "RechargeIntervalTime": 5, "RechargeIntervalEnergy": 5, "MaxCapacity": 40},
              {"Batteries": 3, "RechargeIntervalTime": 4, "RechargeIntervalEnergy": 5, "MaxCapacity": 60}]}}
            """);
        Assert.Equal(capacity, doc.GetEnergyBalanceData(batteries)!.MaxCapacity);
    }

    /// <summary>
    /// The section missing, the list missing and the list empty all end the same way, with null and
    /// one expected log message.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("""{"EnergyBalance": {}}""")]
    [InlineData("""{"EnergyBalance": {"BatteriesData": []}}""")]
    public void No_battery_table_gives_no_entry(string json)
    {
        using var expectedLog = LogAssert.Expect("[Game] The balance document has no battery table.");
        Assert.Null(Parse(json).GetEnergyBalanceData(1));
    }

    /// <summary>
    /// Fields absent from the JSON keep the record's own defaults, so changing one of those
    /// defaults has to be matched here.
    /// </summary>
    [Fact]
    public void Energy_record_without_fields_reads_its_defaults()
    {
        var energy = Parse("""{"EnergyBalance": {"BatteriesData": [{"Batteries": 1}]}}""").EnergyBalance!;
        Assert.Equal((20, 60, 20, 5, 5), (energy.StartingEnergy, energy.TutorialRefillRemainingSeconds, energy.EnergyCap, energy.EnergyRechargeAmount, energy.EnergyRechargeMinutes));
        Assert.Equal((2, 2, 14, 25, 50, 4), (energy.OfflineEnergyPerHour, energy.OfflineEnergyHoursBaseLimit, energy.OfflineEnergyHoursMaxLimit,
            energy.OfflineEnergyAdBonusPercent, energy.OfflineEnergyHCBonusPercent, energy.OfflineEnergyHCBonusCost));
    }

    /// <summary>
    /// A missing section is null, while an empty one is an object with defaults. RegionTimings
    /// stays null even then, so readers have to check it separately.
    /// </summary>
    [Fact]
    public void Timings_are_optional_and_default_when_empty()
    {
        Assert.Null(Parse("{}").TimingsBalance);
        var timings = Parse("""{"TimingsBalance": {}}""").TimingsBalance!;
        Assert.Equal((2215, 120, 7, 2, 9, 1000), (timings.CupGenerationTime, timings.SecondsBetweenLaps, timings.DaysBetweenSimEvents,
            timings.SimChallengesPerSeason, timings.SimUTCStartTime, timings.DevCupGenerationTime));
        Assert.Null(timings.RegionTimings);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(7, 0)]   // an unknown id takes the first table
    public void Points_table_by_id(int id, int expectedId)
    {
        // Meant for the last call, where a document without tables returns null.
        using var expectedLog = LogAssert.Expect("[Game] The balance document has no points tables.");
        var doc = Parse("""{"PointDistributions": [{"ID": 0, "Points": [3, 1, 0]}, {"ID": 1, "Points": [4, 2, 0]}]}""");
        Assert.Equal(expectedId, doc.GetPointDistribution(id)!.ID);
        Assert.Null(new BalanceDataDocument().GetPointDistribution());
    }

    /// <summary>
    /// The maximum is a win's points times the season's days, 3 * 22 = 66. It is 0 when either the
    /// day count or the points are missing.
    /// </summary>
    [Theory]
    [InlineData(22, 66)]
    [InlineData(null, 0)]   // season data not loaded
    public void Maximum_points_of_a_table_is_a_win_every_race_day(int? days, int max)
    {
        using var expectedLog = LogAssert.Expect("[Game] The points table 0 has no maximum: ");
        m_Title.SharedSeasonDays = days;
        Assert.Equal(max, new PointsDistributionBalanceData([3, 1, 0]).GetMaxPoints());
        Assert.Equal(0, new PointsDistributionBalanceData().GetMaxPoints());
    }

    [Fact]
    public void Race_rewards_replace_the_list_with_copies_of_the_last_match()
    {
        // Two entries share result 0, which is a win, and the later one with 10 energy must be
        // used. No entry exists for a draw.
        var doc = Parse("""
            {"RaceRewards": [
              {"Result": 0, "Rewards": [{"Type": 3, "Amount": 1}]},
              {"Result": 0, "Rewards": [{"Type": 4, "Amount": 10}]},
              {"Result": 2, "Rewards": [{"Type": 19, "Amount": 1}]}]}
            """);
        var mine = new List<RewardData> { new(RewardType.HC, 9) };
        var before = mine;
        // With no match the caller's list stays the same object with its contents intact.
        doc.GetRaceRewards(SeasonsData.MatchResult.Draw, ref mine);
        Assert.Same(before, mine);
        Assert.Equal(9, Assert.Single(mine).Amount);

        // A match replaces the reference and leaves the old list unchanged for anyone still
        // holding it. The rewards inside are copies, so the 99 written below does not reach the
        // document.
        doc.GetRaceRewards(SeasonsData.MatchResult.Win, ref mine);
        Assert.NotSame(before, mine);
        Assert.Equal((RewardType.Energy, 10), (Assert.Single(mine).Type, mine[0].Amount));
        mine[0].Amount = 99;
        Assert.Equal(10, doc.RaceRewards[1].Rewards[0].Amount);
    }

    [Fact]
    public void Required_values_fail_with_the_key_and_optional_ones_fall_back()
    {
        // The unknown key SomethingNew has to be ignored, or parsing would fail before any lookup.
        var doc = Parse("""
            {"BalanceData": {"SecondsBetweenLaps": 120}, "BalanceDataFloat": {"RaceRewardXPMultiplier": 1.5},
             "BalanceDataArray": {"QueryTeamsMedium": [3, 7]}, "FeatureToggles": {"Simulator": true}, "SomethingNew": 4}
            """);
        Assert.Equal(120, doc.GetInt("SecondsBetweenLaps"));
        Assert.Equal(1.5f, doc.GetFloat("RaceRewardXPMultiplier"));
        Assert.Equal([3, 7], doc.GetArray("QueryTeamsMedium"));
        Assert.True(doc.IsFeatureToggleOn("Simulator"));

        // The message has to name the missing key in quotes, since that is what tells a reader
        // which value the document lacks.
        Assert.Contains("\"AdMaxAdsPerDay\"", Assert.Throws<KeyNotFoundException>(() => doc.GetInt("AdMaxAdsPerDay")).Message);
        Assert.Contains("\"TransferScreenNationalityWeight\"", Assert.Throws<KeyNotFoundException>(() => doc.GetFloat("TransferScreenNationalityWeight")).Message);
        Assert.Contains("\"QueryTeamsHigh\"", Assert.Throws<KeyNotFoundException>(() => doc.GetArray("QueryTeamsHigh")).Message);
        Assert.Contains("\"TransferScreenPriorityHighMemberCountTeams\"",
            Assert.Throws<KeyNotFoundException>(() => doc.GetFeatureToggle("TransferScreenPriorityHighMemberCountTeams")).Message);
        Assert.Throws<KeyNotFoundException>(() => doc.GetInt("secondsbetweenlaps"));   // keys are case-sensitive

        // The optional forms answer a missing key with zero, null or false. For toggles the choice
        // of method decides: IsFeatureToggleOn gives false where GetFeatureToggle throws.
        Assert.Equal(0, doc.GetIntOrDefault("TeamMaxSize"));
        Assert.Equal(0f, doc.GetFloatOrDefault("DiceDialogAutoCompleteTime"));
        Assert.Null(doc.GetArrayOrDefault("PitstopBonuses"));
        Assert.False(doc.IsFeatureToggleOn("AskReview"));

        // Each entry is the kind of value followed by its key, and a key present in the document
        // is not listed.
        Assert.Contains("integer AdMaxAdsPerDay", doc.MissingRequiredKeys());
        Assert.DoesNotContain("integer SecondsBetweenLaps", doc.MissingRequiredKeys());
    }
}
