/*
 * Checks how a player's energy refills with time and goes down when spent, by calling the energy
 * functions of a test backend. Each test starts its own backend and takes its player from
 * `PlayerAsync`, which seeds the balance and the energy fields. Time passes through
 * `RacingWorld.AdvanceAsync`, which moves the backend's clock in seconds, and the next claim turns
 * it into energy. Results are checked in the reply and, through the `Energy` helper, in the stored
 * game data.
 */
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests.World;

public class EnergyTests
{
    /// <summary>
    /// Returns the start timestamp with the player, because the tests work out the expected refill
    /// moments from it. The seeded balance must be in place before the first energy call, since the
    /// expected numbers rest on it.
    /// </summary>
    private static async Task<(DiceGameTests.Roller, long)> PlayerAsync(TestBackend backend, int energy)
    {
        var p = await DiceGameTests.RollerAsync(backend);
        // One battery: a step of 5 energy every 5 minutes up to 20.
        await backend.SeedAsync((WorldBalance.TitlePath("Balance"), new JsonObject
        {
            ["BalanceData"] = new JsonObject { ["SecondsBetweenLaps"] = 60 },
            ["EnergyBalance"] = new JsonObject
            {
                ["TutorialRefillRemainingSeconds"] = 30,
                ["BatteriesData"] = new JsonArray(
                    new JsonObject { ["Batteries"] = 1, ["RechargeIntervalTime"] = 5, ["RechargeIntervalEnergy"] = 5, ["MaxCapacity"] = 20 },
                    new JsonObject { ["Batteries"] = 2, ["RechargeIntervalTime"] = 5, ["RechargeIntervalEnergy"] = 5, ["MaxCapacity"] = 40 }),
            },
        }));
        // The refill interval starts now, on the world's moved clock.
        long start = backend.Host.Clock.NowMs;
        await p.SetAsync(Players.GAME_DATA, ("Energy", energy), ("EnergyRefillStartTimestamp", start), ("BatteryUpgradeEndTimestamp", 0));
        await p.SetAsync(Players.STORE_DATA, ("StarterPackPurchased", false));
        return (p, start);
    }

    /// <summary>
    /// Reads both fields from the stored game data as one pair, so a single comparison also catches
    /// a moved interval when the energy itself is right.
    /// </summary>
    private static (int Energy, long Start) Energy(DiceGameTests.Roller p) =>
        (p.GameData["Energy"]!.GetValue<int>(), p.GameData["EnergyRefillStartTimestamp"]!.GetValue<long>());

    [Fact]
    public async Task Refills_come_as_the_moved_clock_passes_each_interval_and_stop_at_the_cap()
    {
        await using var backend = await TestBackend.StartAsync();
        var (p, start) = await PlayerAsync(backend, energy: 3);

        // No interval is complete yet. The call still answers, with `Valid` false, and must not
        // restart the running interval.
        var early = await p.CallAsync("energy-claimautoenergy", new { });
        Assert.False(early["Valid"]!.GetValue<bool>());
        Assert.Equal((3, start), Energy(p));

        await RacingWorld.AdvanceAsync(backend, 11 * 60);
        var two = await p.CallAsync("energy-claimautoenergy", new { });
        Assert.True(two["Valid"]!.GetValue<bool>());
        // Two whole intervals: two steps, and the interval moves on by two, so the part of the third is kept.
        Assert.Equal(13, two["EnergyResponse"]!["Energy"]!.GetValue<int>());
        Assert.Equal((13, start + 10 * 60_000), Energy(p));
        // Only about one minute of the third interval has gone by, so an immediate second claim
        // finds nothing.
        Assert.False((await p.CallAsync("energy-claimautoenergy", new { }))["Valid"]!.GetValue<bool>());

        // Three hours hold 36 intervals, worth 180 energy, while only 7 are missing. The claim
        // stops at 20 and stores 0 as the start, so no interval runs while the battery is full.
        await RacingWorld.AdvanceAsync(backend, 3 * 3600);
        var full = await p.CallAsync("energy-claimautoenergy", new { });
        Assert.Equal(20, full["EnergyResponse"]!["Energy"]!.GetValue<int>());
        Assert.Equal((20, 0L), Energy(p));
        Assert.False((await p.CallAsync("energy-claimautoenergy", new { }))["Valid"]!.GetValue<bool>());

        // Spending below the cap starts a new interval from now.
        var spent = await p.CallAsync("energy-DebugSpendEnergy", new { Amount = 2 });
        // Read after the call, so the stored start cannot lie beyond it; the five seconds below
        // allow for the time the call takes.
        long now = backend.Host.Clock.NowMs;
        Assert.Equal(18, spent["Energy"]!.GetValue<int>());
        Assert.InRange(spent["EnergyRefillStartTimestamp"]!.GetValue<long>(), now - 5_000, now);
    }

    [Fact]
    public async Task A_premium_pass_of_the_current_season_is_a_second_battery_with_a_higher_cap()
    {
        await using var backend = await TestBackend.StartAsync();
        var (p, _) = await PlayerAsync(backend, energy: 18);
        // The pass must carry the running season's number to count, so it is read from the shared
        // data, not fixed here.
        int season = JsonNode.Parse(backend.Read("Shared/SeasonData")!)!["SeasonIteration"]!.GetValue<int>();
        await p.SetAsync(Players.GAME_DATA, ("SeasonPass", new JsonObject { ["SeasonIteration"] = season, ["Premium"] = true }));
        // Twelve intervals would bring 18 to 78. One battery would stop at 20, so 40 shows that
        // the second battery's row was used.
        await RacingWorld.AdvanceAsync(backend, 3600);
        var claim = await p.CallAsync("energy-claimautoenergy", new { });
        Assert.Equal(40, claim["EnergyResponse"]!["Energy"]!.GetValue<int>());
    }

    [Fact]
    public async Task The_tutorial_brings_the_next_refill_close_once_and_the_developer_spend_only_takes()
    {
        await using var backend = await TestBackend.StartAsync();
        var (p, _) = await PlayerAsync(backend, energy: 4);

        var reset = await p.CallAsync("energy-resettutorialrefills", new { });
        // The reply holds the interval's start, so adding the five-minute interval gives the due
        // moment. With 30 seconds seeded as remaining, the start lies about four and a half
        // minutes back.
        long due = reset["EnergyRefillStartTimestamp"]!.GetValue<long>() + 5 * 60_000;
        Assert.InRange(due - backend.Host.Clock.NowMs, 25_000, 30_000);
        Assert.NotNull(reset["PlayerStoreData"]);
        await RacingWorld.AdvanceAsync(backend, 31);
        Assert.Equal(9, (await p.CallAsync("energy-claimautoenergy", new { }))["EnergyResponse"]!["Energy"]!.GetValue<int>());
        // A second reset moves nothing.
        var before = Energy(p);
        await p.CallAsync("energy-resettutorialrefills", new { });
        Assert.Equal(before, Energy(p));

        var spent = await p.CallAsync("energy-DebugSpendEnergy", new { Amount = 7 });
        Assert.Equal(2, spent["Energy"]!.GetValue<int>());
        // From 2 energy, spending 50 ends at 0 and not at -48. A negative amount is refused, as it
        // would otherwise add energy.
        Assert.Equal(0, (await p.CallAsync("energy-DebugSpendEnergy", new { Amount = 50 }))["Energy"]!.GetValue<int>());
        Assert.Equal(ErrorStatus.INVALID_ARGUMENT, await p.RefusedAsync("energy-DebugSpendEnergy", new { Amount = -5 }));
        Assert.Equal(0, Energy(p).Energy);
    }
}
