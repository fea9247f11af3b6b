/*
 * Registers a single call that claims one reward of the season pass: the player's id, the reward
 * index and the premium flag go to SeasonPassClaims.Claim, and its outcome is copied into the
 * reply.
 */
using System.Text.Json.Nodes;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Functions;

/// <summary>"seasonpass-" functions: a level's reward of the running season's pass.</summary>
public sealed class SeasonPassFunctions : IFunctionGroup
{
    public sealed class ClaimRewardRequest
    {
        public int RewardIndex;
        public bool Premium;
    }

    public sealed class ClaimRewardResponse
    {
        public JsonObject RewardsResponse = new();
        public JsonObject SeasonPass = new();
    }

    public void Register(FunctionRegistry registry)
    {
        registry.Add<ClaimRewardRequest, ClaimRewardResponse>(FunctionNames.SEASONPASS_CLAIM_REWARD, (c, r) =>
        {
            // A request that leaves both fields out asks for index 0 with Premium false.
            var outcome = SeasonPassClaims.Claim(c.Transaction, c.RequireUid, r.RewardIndex, r.Premium);
            return new ClaimRewardResponse { RewardsResponse = outcome.RewardsResponse, SeasonPass = outcome.SeasonPass };
        });
    }
}
