using System.Text.Json.Nodes;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// A player's energy on the backend's clock. Below the battery's cap a refill interval runs from
/// "EnergyRefillStartTimestamp"; each whole interval that has passed is worth one refill step, up to the cap. At or
/// above the cap no interval runs (0), and spending below it starts one.
/// </summary>
public static class PlayerEnergy
{
    /// <summary>The player's battery count: one, another with a premium pass of the current season, another while an upgrade lasts.</summary>
    public static int Batteries(DocumentTransaction tx, JsonObject gameData)
    {
        int batteries = 1;
        // The season is read only for a premium pass, the one case it decides.
        if (gameData["SeasonPass"] is JsonObject pass && pass["Premium"] is JsonValue p && p.TryGetValue(out bool premiumPass) && premiumPass
            && WorldBalance.IntOf(pass["SeasonIteration"]) == (WorldBalance.IntOf(tx.Get(SharedDocuments.SEASON_DATA)?["SeasonIteration"]) ?? 0))
            batteries++;
        if (Long(gameData, "BatteryUpgradeEndTimestamp") > tx.NowMs) batteries++;
        return batteries;
    }

    public static CoreLoopBalance.Battery BatteryOf(DocumentTransaction tx, JsonObject gameData, CoreLoopBalance balance) =>
        balance.BatteryFor(Batteries(tx, gameData));

    public static int Energy(JsonObject gameData) => WorldBalance.IntOf(gameData["Energy"]) ?? 0;

    /// <summary>Sets the energy and keeps the refill interval in step: none at the cap, one from now when it drops below.</summary>
    public static void Set(JsonObject gameData, int energy, CoreLoopBalance.Battery battery, long nowMs)
    {
        energy = Math.Max(0, energy);
        gameData["Energy"] = energy;
        if (energy >= battery.MaxCapacity) gameData["EnergyRefillStartTimestamp"] = 0L;
        else if (Long(gameData, "EnergyRefillStartTimestamp") <= 0) gameData["EnergyRefillStartTimestamp"] = nowMs;
    }

    /// <summary>
    /// Grants every refill step whose interval has passed, up to the cap, and moves the interval on by as many
    /// steps; false, changing nothing, when none is due.
    /// </summary>
    public static bool ClaimRefills(JsonObject gameData, CoreLoopBalance.Battery battery, long nowMs)
    {
        int energy = Energy(gameData);
        long start = Long(gameData, "EnergyRefillStartTimestamp");
        if (energy >= battery.MaxCapacity || start <= 0 || battery.RechargeIntervalEnergy <= 0) return false;
        long steps = (nowMs - start) / battery.IntervalMs;
        if (steps <= 0) return false;
        long needed = (battery.MaxCapacity - energy + battery.RechargeIntervalEnergy - 1) / battery.RechargeIntervalEnergy;
        steps = Math.Min(steps, needed);
        int filled = (int)Math.Min(battery.MaxCapacity, energy + steps * battery.RechargeIntervalEnergy);
        gameData["Energy"] = filled;
        gameData["EnergyRefillStartTimestamp"] = filled >= battery.MaxCapacity ? 0L : start + steps * battery.IntervalMs;
        return true;
    }

    /// <summary>The energy part of a reply, from the game data as it now stands.</summary>
    public static JsonObject Data(JsonObject gameData) => new()
    {
        ["Energy"] = Energy(gameData),
        ["EnergyRefillStartTimestamp"] = Long(gameData, "EnergyRefillStartTimestamp"),
        ["BatteryUpgradeEndTimestamp"] = Long(gameData, "BatteryUpgradeEndTimestamp"),
    };

    /// <summary>The game data fields energy lives in, for a partial write.</summary>
    public static void CopyFields(JsonObject gameData, Dictionary<string, object?> fields)
    {
        fields["Energy"] = Energy(gameData);
        fields["EnergyRefillStartTimestamp"] = Long(gameData, "EnergyRefillStartTimestamp");
    }

    public static long Long(JsonObject gameData, string key)
    {
        if (gameData[key] is not JsonValue v) return 0;
        if (v.TryGetValue(out long l)) return l;
        return v.TryGetValue(out double d) ? (long)d : 0;
    }
}
