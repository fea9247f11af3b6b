using Pitwall.BackendSdk.Vocabulary;
using System.Text.Json.Nodes;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Functions;

/// <summary>"dicegame-" functions: the lap roll game, decided here and granted in the roll's one transaction.</summary>
public sealed class DiceGameFunctions : IFunctionGroup
{
    /// <summary>The roll request (keys in the client's order).</summary>
    public sealed class DiceGameRequest
    {
        public string SeasonID = "";
        public string TeamID = "";
        public int Race;
        public int Lap;
        public int Multiplier;
        public int Defends;
        public bool LiveRace;
        public string? TeamInFirst;
        public string? TeamAhead;
        public string? TeamBehind;
        public string? RivalTeam;
    }

    /// <summary>The roll reply (keys in the client's order).</summary>
    public sealed class DiceGameResponse
    {
        public int Val;
        public int Result = DiceGame.RESULT_NONE;
        public int NextResult = DiceGame.RESULT_NONE;
        public bool NT;
        public int ResultCode = DiceGame.CODE_SUCCESS;
        public JsonObject EnergyData = new();
        public JsonObject? XP;
        public bool EnergyRefund;
        public int EnergyRefundAmount;
        public List<GiftOption>? GiftOptions;
        public OvertakeData? OvertakeData;
        public string? OvertakeUserId;
    }

    /// <summary>The lane chosen in an overtake, with the overtake as the roll sent it (keys in the client's order).</summary>
    public sealed class OvertakeRequest
    {
        public OvertakeData? OvertakeData;
        public int Index;
        public string SeasonID = "";
        public string TeamID = "";
        public string? DefenderID;
        public int Race;
        public int Lap;
        public bool LiveRace;
    }

    // The races, laps and teams this backend's rolls read again and again: only the writer runs the rolls.
    private readonly RaceDocuments m_Kept = new();

    // A roll almost always writes (energy, the next result), so it goes to the writer at once rather than run twice.
    public void Register(FunctionRegistry registry)
    {
        registry.Add<DiceGameRequest, DiceGameResponse>(FunctionNames.DICEGAME_ROLL_DICE, (c, r) => DiceGame.Roll(c.Transaction, c.Services.Options.WorldSeed, c.RequireUid, r, tutorial: false, m_Kept), writes: true);
        registry.Add<DiceGameRequest, DiceGameResponse>(FunctionNames.DICEGAME_ROLL_DICE_TUTORIAL, (c, r) => DiceGame.Roll(c.Transaction, c.Services.Options.WorldSeed, c.RequireUid, r, tutorial: true, m_Kept), writes: true);
        registry.Add<OvertakeRequest, JsonObject>(FunctionNames.DICEGAME_DO_OVERTAKE_RESULT, (c, r) => DiceGame.TakeOvertake(c.Transaction, c.RequireUid, r), writes: true);
    }
}
