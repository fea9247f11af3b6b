/*
 * Registers two reward claims for a past season and leaves the rules to SeasonClaims. Both
 * handlers take the player's id from the call context, pass the request's fields on with the
 * call's own transaction and copy the outcome into the reply. The class keeps no state between
 * calls.
 */
using Pitwall.BackendSdk.Vocabulary;
using System.Text.Json.Nodes;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Functions;

/// <summary>"season-" functions: the rewards of the season that has just ended.</summary>
public sealed class SeasonFunctions : IFunctionGroup
{
    public sealed class ClaimSeasonRewardsRequest
    {
        public string LastSeasonID = "";
        public string TeamID = "";
    }

    public sealed class ClaimSeasonRewardsResponse
    {
        public JsonObject RewardsResponse = new();
        public int LastClaimedSeasonIt;
    }

    public sealed class ClaimLastSeasonRewardsRequest
    {
        public string SeasonID = "";
        public string TeamID = "";
        public List<int> Races = new();
        public List<int> SeasonPassFreeRewards = new();
        public List<int> SeasonPassPremiumRewards = new();
    }

    /// <summary>
    /// Returns the season pass object next to the rewards, where the other claim returns the number
    /// of the season last claimed.
    /// </summary>
    public sealed class ClaimLastSeasonRewardsResponse
    {
        public JsonObject RewardsResponse = new();
        public JsonObject SeasonPass = new();
    }

    public void Register(FunctionRegistry registry)
    {
        registry.Add<ClaimSeasonRewardsRequest, ClaimSeasonRewardsResponse>(FunctionNames.SEASON_CLAIM_SEASON_REWARDS, (c, r) =>
        {
            // A null in the request's JSON can replace the "" default of a field, so both ids are
            // turned back into "" before SeasonClaims sees them.
            var outcome = SeasonClaims.ClaimSeason(c.Transaction, c.RequireUid, r.LastSeasonID ?? "", r.TeamID ?? "");
            return new ClaimSeasonRewardsResponse { RewardsResponse = outcome.RewardsResponse, LastClaimedSeasonIt = outcome.SeasonIteration };
        });
        registry.Add<ClaimLastSeasonRewardsRequest, ClaimLastSeasonRewardsResponse>(FunctionNames.SEASON_CLAIM_LAST_SEASON_REWARDS, (c, r) =>
        {
            var outcome = SeasonClaims.ClaimMissed(c.Transaction, c.RequireUid, r.SeasonID ?? "", r.TeamID ?? "", r.Races, r.SeasonPassFreeRewards, r.SeasonPassPremiumRewards);
            return new ClaimLastSeasonRewardsResponse { RewardsResponse = outcome.RewardsResponse, SeasonPass = outcome.SeasonPass };
        });
    }
}
