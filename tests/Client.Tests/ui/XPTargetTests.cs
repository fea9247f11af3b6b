/*
 * Compares the XP target the client's navigation source gives with the one the backend's balance
 * gives for the same level table, and checks the fallback when no table entry applies.
 */
using System.Text.Json;
using Pitwall.LocalBackend.World;

namespace Pitwall.Client.Tests.UI;

public class XPTargetTests
{
    /// <summary>
    /// Reads the balance from the test's output folder with the backend's own JSON options, so the
    /// figures follow the seed data.
    /// </summary>
    private static BalanceDataDocument ShippedBalance()
    {
        string json = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Seed", "TitleData", "Docs", "Balance.json"));
        return JsonSerializer.Deserialize<BalanceDataDocument>(json, Pitwall.BackendSdk.BackendJson.Options)!;
    }

    [Theory]
    [InlineData(1, 100)]
    [InlineData(2, 400)]
    [InlineData(5, 2500)]
    public void The_top_bar_measures_a_level_against_the_xp_the_backend_levels_up_at(int level, int expected)
    {
        BalanceDataDocument balance = ShippedBalance();
        var source = new UserDataNavigationSource(() => null, () => balance, null!);
        // Copying the same levels into the backend's type means a difference can only come from
        // the two lookups.
        var backend = new CoreLoopBalance
        {
            XPLevels = balance.XPLevels.Select(l => new CoreLoopBalance.XPLevel { ID = l.ID, XP = l.XP }).ToList(),
        };
        Assert.Equal(expected, source.GetXPTarget(level));
        Assert.Equal(backend.XPTarget(level), source.GetXPTarget(level));
    }

    [Fact]
    public void A_level_past_the_table_or_without_a_balance_uses_the_level_squared_rule()
    {
        BalanceDataDocument balance = ShippedBalance();
        // One above the highest ID is sure to have no entry, however long the table grows.
        int past = balance.XPLevels.Max(l => l.ID) + 1;
        Assert.Equal(past * past * 100, new UserDataNavigationSource(() => null, () => balance, null!).GetXPTarget(past));
        Assert.Equal(100, new UserDataNavigationSource(() => null, () => null, null!).GetXPTarget(1));
    }
}
