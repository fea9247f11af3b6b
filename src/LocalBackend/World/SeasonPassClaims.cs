using System.Globalization;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.Functions;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// Claims of the running season's pass: each level's free reward once, its premium reward once with the premium
/// pass, and after the last level the endless level, one more claim for each further block of that level's medals.
/// </summary>
public static class SeasonPassClaims
{
    public sealed record Outcome(JsonObject RewardsResponse, JsonObject SeasonPass);

    public static Outcome Claim(DocumentTransaction tx, string uid, int level, bool premium)
    {
        int season = WorldBalance.IntOf(tx.Get(SharedDocuments.SEASON_DATA)?["SeasonIteration"]) ?? 0;
        JsonObject? shared = tx.Get(SharedDocuments.SEASON_PASS);
        if (shared == null || WorldBalance.IntOf(shared["SeasonIteration"]) != season)
            throw FunctionException.InvalidArgument("There is no season pass of this season.");
        var levels = (shared["Player"] as JsonArray)?.OfType<JsonObject>().ToList() ?? new List<JsonObject>();
        int index = levels.FindIndex(l => WorldBalance.IntOf(l["Level"]) == level);
        // The first entry is the starting point: it has no rewards of its own to claim.
        if (index <= 0) throw FunctionException.InvalidArgument("No season-pass level " + level + ".");
        JsonObject entry = levels[index];
        bool endless = index == levels.Count - 1;

        JsonObject gameData = RaceClaims.GameData(tx, uid);
        JsonObject pass = CurrentPass(gameData, season);
        if (premium && !TeamWorld.Flag(pass, "Premium")) throw FunctionException.PermissionDenied("Premium rewards need this season's premium pass.");

        JsonObject? subscribed = tx.Get(Players.Document(uid, Players.SUBSCRIBED_DATA));
        int medals = WorldBalance.IntOf(subscribed?["TrophiesSeason"]) == season ? WorldBalance.IntOf(subscribed?["Trophies"]) ?? 0 : 0;
        int required = WorldBalance.IntOf(entry["MedalsRequired"]) ?? int.MaxValue;
        if (medals < required) throw FunctionException.InvalidArgument("Season-pass level " + level + " is not reached yet.");

        string listKey = premium ? "ClaimedPremiumRewards" : "ClaimedFreeRewards";
        var claimed = RaceClaims.Ints(pass[listKey]);
        if (claimed.Contains(level))
        {
            // The endless level: the k-th further claim is due at the last level's total plus (k - 1) blocks of its medals.
            int packs = TeamWorld.Int(pass, "ClaimedInfinitePack");
            int block = WorldBalance.IntOf(entry["MedalsToUnlock"]) ?? 0;
            if (!endless || block <= 0 || medals <= required || medals - (long)block * packs < required)
                throw new FunctionException(ErrorStatus.ALREADY_EXISTS, "Season-pass level " + level + " is claimed already.");
            pass["ClaimedInfinitePack"] = packs + 1;
        }
        else
        {
            claimed.Add(level);
            pass[listKey] = new JsonArray(claimed.Select(v => (JsonNode?)v).ToArray());
        }
        gameData["SeasonPass"] = pass;

        // XP rewards are worth their amount times the level the pass locks for the level, else the player's own level.
        int multiplier = WorldBalance.IntOf(subscribed?["SeasonPassRewardLevelLock"]?[level.ToString(CultureInfo.InvariantCulture)])
                         ?? Math.Max(1, WorldBalance.IntOf(gameData["XPLevel"]) ?? 1);
        var rewards = new List<WorldBalance.Reward>();
        foreach (JsonObject r in (entry[premium ? "PremiumRewards" : "FreeRewards"] as JsonArray)?.OfType<JsonObject>() ?? Enumerable.Empty<JsonObject>())
        {
            int type = WorldBalance.IntOf(r["Type"] ?? r["m_Type"]) ?? -1;
            int amount = WorldBalance.IntOf(r["Amount"] ?? r["m_Amount"]) ?? 0;
            rewards.Add(new WorldBalance.Reward { Type = type, Amount = RewardGrant.IsXP(type) ? checked(amount * multiplier) : amount });
        }
        var grant = new RewardGrant(tx, uid, gameData, CoreLoopBalance.Read(tx));
        foreach (var reward in rewards) grant.Add(reward);
        grant.GameDataChanged();
        grant.Write();
        JsonObject reply = grant.Reply();
        reply["SeasonPass"] = pass.DeepClone();
        return new Outcome(reply, (JsonObject)pass.DeepClone());
    }

    /// <summary>The player's pass of this season; a pass of another season counts as a new, empty one.</summary>
    public static JsonObject CurrentPass(JsonObject gameData, int season)
    {
        if (gameData["SeasonPass"] is JsonObject pass && TeamWorld.Int(pass, "SeasonIteration") == season)
            return (JsonObject)pass.DeepClone();
        return new JsonObject
        {
            ["SeasonIteration"] = season, ["ClaimedFreeRewards"] = new JsonArray(), ["ClaimedPremiumRewards"] = new JsonArray(),
            ["Premium"] = false, ["ClaimedInfinitePack"] = 0,
        };
    }
}
