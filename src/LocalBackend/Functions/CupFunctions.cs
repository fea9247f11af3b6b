/*
 * Pays a member for a cup that is over for the team, either as the claim of its rewards or for
 * having seen its end. Both functions share Claim and differ only in the observe flag. Claim makes
 * its checks first, then records that the player has been served, and only then grants the
 * rewards, all in the call's transaction.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Functions;

/// <summary>"cup-" functions: a cup's rewards and the seen cup end.</summary>
public sealed class CupFunctions : IFunctionGroup
{
    public sealed class CupRequest
    {
        public string TeamID = "";
        public int CupType;
    }

    public sealed class CupRewardsResponse
    {
        public JsonObject? RewardsResponse;
    }

    public void Register(FunctionRegistry registry)
    {
        registry.Add<CupRequest, CupRewardsResponse>(FunctionNames.CUP_CLAIM_CUP_REWARDS, (c, r) => Claim(c, r, observe: false));
        registry.Add<CupRequest, CupRewardsResponse>(FunctionNames.CUP_OBSERVE_CUP_FINISHED, (c, r) => Claim(c, r, observe: true));
    }

    /// <summary>
    /// Both are once per member and cup: the claim is due once the team is out or the cup is won; seeing the end is
    /// marked in the team's cup record (the world cup's in the player's game data).
    /// </summary>
    private static CupRewardsResponse Claim(FunctionContext c, CupRequest r, bool observe)
    {
        string uid = c.RequireUid;
        var tx = c.Transaction;
        if (r.CupType is < Cups.SUPER_CUP or > Cups.WORLD_CUP) throw FunctionException.InvalidArgument("No such cup type.");
        JsonObject gameData = RaceClaims.GameData(tx, uid);
        // The world cup is played by the player's national team, the other cups by the ordinary
        // one. A missing id becomes "".
        string ownTeam = r.CupType == Cups.WORLD_CUP ? gameData["TeamIDNational"]?.GetValue<string>() ?? "" : gameData["TeamID"]?.GetValue<string>() ?? "";
        // The empty check matters: a player without a team has "" as own team, which an empty
        // TeamID would otherwise match.
        if (string.IsNullOrEmpty(r.TeamID) || r.TeamID != ownTeam) throw FunctionException.PermissionDenied("Only the player's own team's cup can be claimed.");
        RaceClaims.RequireMember(tx, r.TeamID, uid);
        JsonObject team = tx.Get(RaceTeams.TeamPath(r.TeamID))!;
        var history = team["CupHistory"] as JsonObject ?? new JsonObject();
        string key = r.CupType.ToString(CultureInfo.InvariantCulture);
        if (history[key] is not JsonObject entry) throw FunctionException.NotFound("The team has not played that cup.");
        int highest = WorldBalance.IntOf(entry["HighestRound"]) ?? 0;
        // Over means knocked out or at the winner's round. A team one round short of WINNER_ROUND
        // with no KnockedOut flag is still playing and is refused below.
        bool over = (entry["KnockedOut"]?.GetValue<bool>() ?? false) || highest >= Cups.WINNER_ROUND;
        if (!over) throw FunctionException.InvalidArgument("The team is still in the cup.");
        var balance = WorldBalance.Read(tx);
        List<WorldBalance.Reward> rewards;
        if (observe && r.CupType == Cups.WORLD_CUP)
        {
            int iteration = WorldBalance.IntOf(entry["SeasonIteration"]) ?? 0;
            // The -1 lets iteration 0 be seen once: -1 >= 0 fails and 0 is stored, then 0 >= 0
            // refuses the repeat. Earlier iterations are refused as well.
            if ((WorldBalance.IntOf(gameData["LastObservedWorldCupSeasonIt"]) ?? -1) >= iteration)
                throw new FunctionException(Pitwall.BackendSdk.ErrorStatus.ALREADY_EXISTS, "The world cup's end is seen already.");
            tx.Update(RaceClaims.GameDataPath(uid), new Dictionary<string, object?> { ["LastObservedWorldCupSeasonIt"] = iteration });
            rewards = FirstOf(balance.CupObserveRewards, r.CupType, highest);
        }
        else
        {
            string mapName = observe ? "PlayerObservedCupEnd" : "PlayerClaimedRewards";
            // The map lists who is owed: no key for the uid means nothing is due, false means due,
            // true means already taken.
            if (entry[mapName] is not JsonObject due || !due.ContainsKey(uid)) throw FunctionException.PermissionDenied("Nothing of this cup is due to the player.");
            if (due[uid]?.GetValue<bool>() == true) throw new FunctionException(Pitwall.BackendSdk.ErrorStatus.ALREADY_EXISTS, observe ? "The cup's end is seen already." : "The cup's rewards are claimed already.");
            due[uid] = true;
            // The mark sits inside history, so the whole history is written back and other cups
            // keep their entries. It is cloned because a JsonNode can have only one parent and
            // this one still belongs to the team.
            RaceTeams.Update(tx, r.TeamID, new Dictionary<string, object?> { ["CupHistory"] = history.DeepClone() });
            // Seeing the end pays just the first reward listed for the highest round; claiming
            // pays that round's full list.
            rewards = observe ? FirstOf(balance.CupObserveRewards, r.CupType, highest)
                : balance.CupRoundRewards.GetValueOrDefault(r.CupType)?.ElementAtOrDefault(highest) ?? new();
        }
        JsonObject reply = RaceClaims.Grant(tx, uid, gameData, rewards);
        // An empty grant is sent as null rather than as an empty object.
        return new CupRewardsResponse { RewardsResponse = reply.Count > 0 ? reply : null };
    }

    /// <summary>
    /// The round is a zero-based index. With lists for rounds 0 to 3, round 5 gives an empty list
    /// instead of an exception, as does an unknown cup type.
    /// </summary>
    private static List<WorldBalance.Reward> FirstOf(Dictionary<int, List<List<WorldBalance.Reward>>> table, int type, int round) =>
        table.GetValueOrDefault(type)?.ElementAtOrDefault(round)?.Take(1).ToList() ?? new();
}
