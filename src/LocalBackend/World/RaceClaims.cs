using System.Text.Json.Nodes;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.Functions;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// The claims of race, live-race and cup rewards. Each is allowed once, inside its window and only for the caller's
/// own team; the marks and the rewards are written in the caller's one transaction.
/// </summary>
public static class RaceClaims
{
    public static string GameDataPath(string uid) => DocumentPaths.PlayerDocument(uid, DocumentIds.Player.GAME_DATA);

    /// <summary>The caller's game data; a caller without one has not made a player yet.</summary>
    public static JsonObject GameData(DocumentTransaction tx, string uid) =>
        tx.Get(GameDataPath(uid)) ?? throw FunctionException.NotFound("The player has no game data yet.");

    public static void RequireMember(DocumentTransaction tx, string teamId, string uid)
    {
        if (!RaceTeams.HasMember(tx, teamId, uid))
            throw FunctionException.PermissionDenied("Only a member of the team can claim its rewards.");
    }

    public static List<int> Ints(JsonNode? node) => node is JsonArray a ? a.Select(n => WorldBalance.IntOf(n) ?? 0).ToList() : new();

    /// <summary>
    /// The claimed-race lists of the season being claimed: kept when they belong to it, started afresh for a newer
    /// season. A claim for an older season than the lists' is refused: its marks are gone.
    /// </summary>
    public static (List<int> Races, List<int> LiveEnergy) ClaimLists(JsonObject gameData, int seasonIteration)
    {
        int listsSeason = WorldBalance.IntOf(gameData["LastClaimedRaceSeasonIt"]) ?? -1;
        if (listsSeason > seasonIteration) throw FunctionException.InvalidArgument("That season's race rewards can no longer be claimed here.");
        return listsSeason == seasonIteration ? (Ints(gameData["ClaimedRaces"]), Ints(gameData["ClaimedLiveRaceEnergy"])) : (new(), new());
    }

    /// <summary>Adds rewards to the player's totals and answers the reply part with the new totals.</summary>
    public static JsonObject Grant(DocumentTransaction tx, string uid, JsonObject gameData, IEnumerable<WorldBalance.Reward> rewards)
    {
        var reply = new JsonObject();
        var fields = new Dictionary<string, object?>();
        foreach (var reward in rewards)
        {
            if (reward.Amount <= 0) continue;
            switch (reward.Type)
            {
                case 1:
                    int hc = (WorldBalance.IntOf(gameData["Tokens"]) ?? 0) + reward.Amount;
                    gameData["Tokens"] = hc;
                    fields["Tokens"] = hc;
                    reply["HC"] = hc;
                    break;
                case 3:
                    int xp = (WorldBalance.IntOf(gameData["XP"]) ?? 0) + reward.Amount;
                    int gained = (WorldBalance.IntOf(reply["XP"]?["XPGained"]) ?? 0) + reward.Amount;
                    gameData["XP"] = xp;
                    fields["XP"] = xp;
                    reply["XP"] = new JsonObject { ["XP"] = xp, ["XPGained"] = gained, ["Level"] = WorldBalance.IntOf(gameData["XPLevel"]) ?? 0, ["LevelUp"] = false, ["Rewards"] = new JsonArray() };
                    break;
                case 4:
                    int energy = (WorldBalance.IntOf(gameData["Energy"]) ?? 0) + reward.Amount;
                    gameData["Energy"] = energy;
                    fields["Energy"] = energy;
                    reply["EnergyData"] = new JsonObject
                    {
                        ["Energy"] = energy,
                        ["EnergyRefillStartTimestamp"] = gameData["EnergyRefillStartTimestamp"]?.DeepClone() ?? 0,
                        ["BatteryUpgradeEndTimestamp"] = gameData["BatteryUpgradeEndTimestamp"]?.DeepClone() ?? 0,
                    };
                    break;
            }
        }
        if (fields.Count > 0) tx.Update(GameDataPath(uid), fields);
        return reply;
    }
}
