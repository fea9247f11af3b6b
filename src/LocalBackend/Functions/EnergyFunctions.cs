using Pitwall.BackendSdk.Vocabulary;
using System.Text.Json.Nodes;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Functions;

/// <summary>"energy-" functions: the refills on the backend's clock and the developer's spend.</summary>
public sealed class EnergyFunctions : IFunctionGroup
{
    public sealed class EmptyRequest;

    public sealed class ClaimEnergyResponse
    {
        public bool Valid;
        public JsonObject EnergyResponse = new();
    }

    /// <summary>The energy part with the player's store record beside it.</summary>
    public sealed class TutorialResetEnergyResponse
    {
        public int Energy;
        public long EnergyRefillStartTimestamp;
        public long BatteryUpgradeEndTimestamp;
        public JsonObject? PlayerStoreData;
    }

    public sealed class SpendEnergyRequest
    {
        public int Amount;
    }

    /// <summary>Set in the game data once the tutorial has reset the refills: it does so once.</summary>
    public const string TUTORIAL_REFILLS_RESET = "TutorialRefillsReset";

    public void Register(FunctionRegistry registry)
    {
        registry.Add<EmptyRequest, ClaimEnergyResponse>(FunctionNames.ENERGY_CLAIM_AUTO_ENERGY, ClaimAutoEnergy);
        registry.Add<EmptyRequest, TutorialResetEnergyResponse>(FunctionNames.ENERGY_RESET_TUTORIAL_REFILLS, ResetTutorialRefills);
        registry.Add<SpendEnergyRequest, JsonObject>(FunctionNames.ENERGY_DEBUG_SPEND_ENERGY, DebugSpendEnergy);
    }

    // A claim before its time, or at the cap, is not an error: the reply says it was not granted and changes nothing.
    private static ClaimEnergyResponse ClaimAutoEnergy(FunctionContext c, EmptyRequest r)
    {
        var tx = c.Transaction;
        JsonObject gameData = RaceClaims.GameData(tx, c.RequireUid);
        var battery = PlayerEnergy.BatteryOf(tx, gameData, CoreLoopBalance.Read(tx));
        bool valid = PlayerEnergy.ClaimRefills(gameData, battery, c.NowMs);
        if (valid) WriteEnergy(c, gameData);
        return new ClaimEnergyResponse { Valid = valid, EnergyResponse = PlayerEnergy.Data(gameData) };
    }

    /// <summary>
    /// The tutorial shows the refill early: the running interval is moved so its step is due in the balance's
    /// "TutorialRefillRemainingSeconds". Once only, so it cannot be used to refill faster; later calls answer as things stand.
    /// </summary>
    private static TutorialResetEnergyResponse ResetTutorialRefills(FunctionContext c, EmptyRequest r)
    {
        var tx = c.Transaction;
        string uid = c.RequireUid;
        JsonObject gameData = RaceClaims.GameData(tx, uid);
        bool done = gameData[TUTORIAL_REFILLS_RESET] is JsonValue v && v.TryGetValue(out bool reset) && reset;
        if (!done)
        {
            var balance = CoreLoopBalance.Read(tx);
            var battery = PlayerEnergy.BatteryOf(tx, gameData, balance);
            if (PlayerEnergy.Energy(gameData) < battery.MaxCapacity)
                gameData["EnergyRefillStartTimestamp"] = c.NowMs - battery.IntervalMs + Math.Clamp(balance.TutorialRefillRemainingSeconds, 0, battery.RechargeIntervalTime * 60) * 1000L;
            gameData[TUTORIAL_REFILLS_RESET] = true;
            tx.Update(RaceClaims.GameDataPath(uid), new Dictionary<string, object?>
            {
                ["EnergyRefillStartTimestamp"] = PlayerEnergy.Long(gameData, "EnergyRefillStartTimestamp"),
                [TUTORIAL_REFILLS_RESET] = true,
            });
        }
        return new TutorialResetEnergyResponse
        {
            Energy = PlayerEnergy.Energy(gameData),
            EnergyRefillStartTimestamp = PlayerEnergy.Long(gameData, "EnergyRefillStartTimestamp"),
            BatteryUpgradeEndTimestamp = PlayerEnergy.Long(gameData, "BatteryUpgradeEndTimestamp"),
            PlayerStoreData = tx.Get(Players.Document(uid, Players.STORE_DATA)),
        };
    }

    // Developer only, and harmless: it can only lower the caller's own energy.
    private static JsonObject DebugSpendEnergy(FunctionContext c, SpendEnergyRequest r)
    {
        if (r.Amount < 0) throw FunctionException.InvalidArgument("Amount must not be negative.");
        var tx = c.Transaction;
        JsonObject gameData = RaceClaims.GameData(tx, c.RequireUid);
        var battery = PlayerEnergy.BatteryOf(tx, gameData, CoreLoopBalance.Read(tx));
        PlayerEnergy.Set(gameData, PlayerEnergy.Energy(gameData) - Math.Min(r.Amount, PlayerEnergy.Energy(gameData)), battery, c.NowMs);
        WriteEnergy(c, gameData);
        return PlayerEnergy.Data(gameData);
    }

    private static void WriteEnergy(FunctionContext c, JsonObject gameData)
    {
        var fields = new Dictionary<string, object?>();
        PlayerEnergy.CopyFields(gameData, fields);
        c.Transaction.Update(RaceClaims.GameDataPath(c.RequireUid), fields);
    }
}
