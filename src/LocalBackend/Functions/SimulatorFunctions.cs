/*
 * Connects the simulator's calls and its bot speed job to the world code. Rolls and overtake
 * answers go to SimulatorRolls, while the group lookup and the reward claim go to Simulator; all
 * of them work on the call's transaction. The roll reuses the lap game's reply and converts it to
 * the simulator's own shape. The group lookup turns unreadable documents into an empty reply,
 * whereas the claim lets its errors through.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.Seed;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Functions;

/// <summary>"simulator-" functions.</summary>
public sealed class SimulatorFunctions : IFunctionGroup
{
    public sealed class EmptyRequest;

    public sealed class GetPlayerSimulatorGroupResponse
    {
        public SimulatorGroup? SeasonGroup;
        public List<SimulatorEvent> Events = new();
    }

    public sealed class ClaimimulatorRewardRequest
    {
        public string SeasonID = "";
        public int SimulatorID;
        public int EventID;
    }

    public sealed class ClaimSimulatorRewardsResponse
    {
        public JsonObject? RewardsResponse;
        public int LastClaimedSimulatorSeasonIt;
        public List<int> ClaimedSimulatorEvents = new();
    }

    /// <summary>The simulator roll request (keys in the client's order).</summary>
    public sealed class SimulatorDiceRequest
    {
        public string SeasonID = "";
        public int SimulatorID;
        public int EventID;
        public string TeamID = "";
        public string? TeamIDNational;
        public int Multiplier;
        public int Defends;
        public string? PlayerAhead;
        public string? PlayerBehind;
    }

    /// <summary>The simulator roll reply: the lap roll's, with the overtaken player's key spelled as this client reads it.</summary>
    public sealed class SimulatorDiceResponse
    {
        public int Val;
        public int Result;
        public int NextResult;
        public bool NT;
        public int ResultCode;
        public JsonObject EnergyData = new();
        public JsonObject? XP;
        public List<GiftOption>? GiftOptions;
        public bool EnergyRefund;
        public int EnergyRefundAmount;
        public OvertakeData? OvertakeData;
        public string? OvertakeUserID;

        /// <summary>
        /// Copies the lap roll's reply field by field, so a field added there reaches the
        /// simulator's client only once it is added here too. Objects such as EnergyData are shared
        /// with the source, not cloned. An empty OvertakeUserId becomes null, so "nobody overtaken"
        /// has one form in the reply.
        /// </summary>
        public static SimulatorDiceResponse From(DiceGameFunctions.DiceGameResponse r) => new()
        {
            Val = r.Val, Result = r.Result, NextResult = r.NextResult, NT = r.NT, ResultCode = r.ResultCode, EnergyData = r.EnergyData,
            XP = r.XP, GiftOptions = r.GiftOptions, EnergyRefund = r.EnergyRefund, EnergyRefundAmount = r.EnergyRefundAmount,
            OvertakeData = r.OvertakeData, OvertakeUserID = string.IsNullOrEmpty(r.OvertakeUserId) ? null : r.OvertakeUserId,
        };
    }

    /// <summary>The lane chosen in a simulator overtake.</summary>
    public sealed class OvertakeRequest
    {
        public OvertakeData? OvertakeData;
        public int Index;
        public string SeasonID = "";
        public int SimulatorID;
        public int EventID;
    }

    public void Register(FunctionRegistry registry)
    {
        // A roll almost always writes (energy, the next result), so it goes to the writer at once.
        registry.Add<SimulatorDiceRequest, SimulatorDiceResponse>(FunctionNames.SIMULATOR_ROLL_DICE,
            (c, r) => SimulatorDiceResponse.From(SimulatorRolls.Roll(c.Transaction, c.Services.Options.WorldSeed, c.RequireUid, r)), writes: true);
        // Marked as a writing call like the roll above; the group lookup and the claim below are
        // not sent to the writer up front.
        registry.Add<OvertakeRequest, JsonObject>(FunctionNames.SIMULATOR_DO_OVERTAKE_RESULT, (c, r) => SimulatorRolls.AnswerOvertake(c.Transaction, c.RequireUid, r), writes: true);
        registry.Add<EmptyRequest, GetPlayerSimulatorGroupResponse>(FunctionNames.SIMULATOR_GET_PLAYER_SIMULATOR_GROUPS, GetGroups);
        registry.Add<ClaimimulatorRewardRequest, ClaimSimulatorRewardsResponse>(FunctionNames.SIMULATOR_CLAIM_SIMULATOR_REWARDS, Claim);
        registry.AddJob(Simulator.BOT_SPEED_JOB, Simulator.RunBotSpeedJob);
    }

    // The client's set-up waits for this reply, so it always answers: a player without a season, or a world whose
    // documents cannot be read, gets an empty group rather than an error.
    private static GetPlayerSimulatorGroupResponse GetGroups(FunctionContext context, EmptyRequest request)
    {
        // Read outside the try, so a failure to get the player's id is reported as an error and is
        // not hidden behind an empty group.
        string uid = context.RequireUid;
        try
        {
            string? seasonId = Simulator.PlayerSeason(context.Transaction, uid);
            // No season means there is no group to join, so the reply keeps its defaults: a null
            // SeasonGroup and an empty event list.
            if (seasonId == null)
                return new GetPlayerSimulatorGroupResponse();
            // This lookup can also change the world: a player without a group is put into one,
            // which is why the scheduler is handed over.
            var (group, events) = Simulator.JoinOrGetGroup(context.Transaction, context.Services.Scheduler, seasonId, uid, ClientVersion(context));
            return new GetPlayerSimulatorGroupResponse { SeasonGroup = group, Events = events };
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // Just the three exception types in the filter end here; any other type goes on to the
            // caller. The log entry is the only sign that a player got an empty group because of
            // bad data and not for want of a season.
            context.Services.Logger.LogError(e, "The simulator group of {Uid} could not be read; answering an empty group", uid);
            return new GetPlayerSimulatorGroupResponse();
        }
    }

    private static ClaimSimulatorRewardsResponse Claim(FunctionContext context, ClaimimulatorRewardRequest request)
    {
        string uid = context.RequireUid;
        // SeasonID goes through RequireSegment while the arguments are evaluated, so a value it
        // refuses stops the call before Simulator.Claim starts. Claim settles which rewards are
        // due, and ApplyRewards below pays them to the same player in the same transaction.
        var outcome = Simulator.Claim(context.Transaction, uid, RaceFunctions.RequireSegment(request.SeasonID, "SeasonID"), request.SimulatorID, request.EventID, ClientVersion(context));
        return new ClaimSimulatorRewardsResponse
        {
            RewardsResponse = Simulator.ApplyRewards(context.Transaction, uid, outcome.Rewards),
            LastClaimedSimulatorSeasonIt = outcome.SeasonIteration,
            ClaimedSimulatorEvents = outcome.ClaimedEvents,
        };
    }

    /// <summary>
    /// Both the group lookup and the claim take the version from here, so they agree on it. A
    /// request whose envelope has a null or empty version counts as the seeded client version.
    /// </summary>
    private static string ClientVersion(FunctionContext context) =>
        string.IsNullOrEmpty(context.Envelope.Version) ? Seeder.CLIENT_VERSION : context.Envelope.Version;
}
