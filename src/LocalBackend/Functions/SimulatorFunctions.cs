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

    public void Register(FunctionRegistry registry)
    {
        registry.Add<EmptyRequest, GetPlayerSimulatorGroupResponse>(FunctionNames.SIMULATOR_GET_PLAYER_SIMULATOR_GROUPS, GetGroups);
        registry.Add<ClaimimulatorRewardRequest, ClaimSimulatorRewardsResponse>(FunctionNames.SIMULATOR_CLAIM_SIMULATOR_REWARDS, Claim);
        registry.AddJob(Simulator.BOT_SPEED_JOB, Simulator.RunBotSpeedJob);
    }

    // The client's set-up waits for this reply, so it always answers: a player without a season, or a world whose
    // documents cannot be read, gets an empty group rather than an error.
    private static GetPlayerSimulatorGroupResponse GetGroups(FunctionContext context, EmptyRequest request)
    {
        string uid = context.RequireUid;
        try
        {
            string? seasonId = Simulator.PlayerSeason(context.Transaction, uid);
            if (seasonId == null)
                return new GetPlayerSimulatorGroupResponse();
            var (group, events) = Simulator.JoinOrGetGroup(context.Transaction, context.Services.Scheduler, seasonId, uid, ClientVersion(context));
            return new GetPlayerSimulatorGroupResponse { SeasonGroup = group, Events = events };
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            context.Services.Logger.LogError(e, "The simulator group of {Uid} could not be read; answering an empty group", uid);
            return new GetPlayerSimulatorGroupResponse();
        }
    }

    private static ClaimSimulatorRewardsResponse Claim(FunctionContext context, ClaimimulatorRewardRequest request)
    {
        string uid = context.RequireUid;
        var outcome = Simulator.Claim(context.Transaction, uid, RaceFunctions.RequireSegment(request.SeasonID, "SeasonID"), request.SimulatorID, request.EventID, ClientVersion(context));
        return new ClaimSimulatorRewardsResponse
        {
            RewardsResponse = Simulator.ApplyRewards(context.Transaction, uid, outcome.Rewards),
            LastClaimedSimulatorSeasonIt = outcome.SeasonIteration,
            ClaimedSimulatorEvents = outcome.ClaimedEvents,
        };
    }

    private static string ClientVersion(FunctionContext context) =>
        string.IsNullOrEmpty(context.Envelope.Version) ? Seeder.CLIENT_VERSION : context.Envelope.Version;
}
