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
        if (!TeamWorld.IsSegmentId(teamId)) throw FunctionException.InvalidArgument("TeamID must name a team.");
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

    /// <summary>Adds rewards to the player's totals (levels gained on the way) and answers the reply part with the new totals.</summary>
    public static JsonObject Grant(DocumentTransaction tx, string uid, JsonObject gameData, IEnumerable<WorldBalance.Reward> rewards)
    {
        var grant = new RewardGrant(tx, uid, gameData, CoreLoopBalance.Read(tx));
        foreach (var reward in rewards) grant.Add(reward);
        grant.Write();
        return grant.Reply();
    }

    /// <summary>
    /// True when the player rode for the team in the race: one of its riders on record. A race decided before riders
    /// were recorded falls back to the proof its laps hold, speed the player rolled for the team.
    /// </summary>
    public static bool Rode(DocumentTransaction tx, RaceDoc race, string teamId, string uid)
    {
        if (race.Riders.Count > 0) return race.Riders.TryGetValue(teamId, out var riders) && riders.Contains(uid);
        PairDoc? pair = race.Rivals.FirstOrDefault(p => Races.IsRaced(p) && (p.TeamA == teamId || p.TeamB == teamId));
        if (pair == null) return false;
        for (int lap = 0; lap < Races.LAPS; lap++)
        {
            if (tx.Get<LapDoc>(Races.LapPath(race.SeasonID, race.ID, Races.FixtureId(pair), lap)) is not { } doc) continue;
            LapTeamDoc entry = doc.TeamA.TeamId == teamId ? doc.TeamA : doc.TeamB;
            if (entry.PlayerSpeedEntries?.ContainsKey(uid) == true) return true;
        }
        return false;
    }

    /// <summary>
    /// Race rewards as the claim dialogs show them: XP kinds become XP, scaled by the player's level and
    /// "RaceRewardXPMultiplier"; the team's medals of the race join the balance's.
    /// </summary>
    public static List<WorldBalance.Reward> RaceRewards(RaceDoc race, string teamId, int result, int level, WorldBalance world, CoreLoopBalance balance)
    {
        var rewards = new List<WorldBalance.Reward>();
        foreach (var r in world.RaceRewards.GetValueOrDefault(result) ?? new())
        {
            rewards.Add(RewardGrant.IsXP(r.Type)
                ? new WorldBalance.Reward { Type = RewardGrant.XP, Amount = (int)Math.Floor(balance.RaceRewardXPMultiplier * ((long)level * r.Amount)) }
                : r);
        }
        int medals = race.PlayerTrophies.GetValueOrDefault(teamId);
        if (medals > 0) rewards.Add(new WorldBalance.Reward { Type = RewardGrant.SEASON_PASS_MEDALS, Amount = medals });
        return rewards;
    }

    /// <summary>
    /// Writes the claimed-race lists of a season. Lists of an older season are kept aside first, so the missed
    /// rewards of the season before still know what was claimed.
    /// </summary>
    public static void WriteLists(DocumentTransaction tx, string uid, JsonObject gameData, int seasonIteration, List<int> claimed, List<int> liveEnergy)
    {
        var fields = new Dictionary<string, object?>
        {
            ["LastClaimedRaceSeasonIt"] = seasonIteration,
            ["ClaimedRaces"] = claimed,
            ["ClaimedLiveRaceEnergy"] = liveEnergy,
        };
        int listsSeason = WorldBalance.IntOf(gameData["LastClaimedRaceSeasonIt"]) ?? -1;
        if (listsSeason >= 0 && listsSeason < seasonIteration)
        {
            fields[PREVIOUS_SEASON_IT] = listsSeason;
            fields[PREVIOUS_CLAIMED_RACES] = Ints(gameData["ClaimedRaces"]);
        }
        // Race numbers repeat every season: bundles bought in an older one say nothing about this season's races.
        if (listsSeason < seasonIteration)
        {
            fields["LiveRaceBundles"] = new JsonObject();
            gameData["LiveRaceBundles"] = new JsonObject();
        }
        tx.Update(GameDataPath(uid), fields);
    }

    /// <summary>The live-race bundles bought in the season of the lists, item id to the races' global ids.</summary>
    public static Dictionary<string, List<int>> LiveRaceBundles(JsonObject gameData, int seasonIteration)
    {
        var bundles = new Dictionary<string, List<int>>(StringComparer.Ordinal);
        if ((WorldBalance.IntOf(gameData["LastClaimedRaceSeasonIt"]) ?? -1) != seasonIteration || gameData["LiveRaceBundles"] is not JsonObject stored)
            return bundles;
        foreach (var (item, races) in stored) bundles[item] = Ints(races);
        return bundles;
    }

    /// <summary>Writes the live-race bundle record, whole.</summary>
    public static void WriteLiveRaceBundles(DocumentTransaction tx, string uid, JsonObject gameData, Dictionary<string, List<int>> bundles)
    {
        var node = new JsonObject();
        foreach (var (item, races) in bundles) node[item] = new JsonArray(races.Select(r => (JsonNode?)JsonValue.Create(r)).ToArray());
        gameData["LiveRaceBundles"] = node.DeepClone();
        tx.Update(GameDataPath(uid), new Dictionary<string, object?> { ["LiveRaceBundles"] = node });
    }

    public const string PREVIOUS_SEASON_IT = "PreviousClaimedRaceSeasonIt";
    public const string PREVIOUS_CLAIMED_RACES = "PreviousClaimedRaces";

    /// <summary>The races of a season already claimed, from the current lists or those kept aside.</summary>
    public static List<int> ClaimedIn(JsonObject gameData, int seasonIteration)
    {
        if ((WorldBalance.IntOf(gameData["LastClaimedRaceSeasonIt"]) ?? -1) == seasonIteration) return Ints(gameData["ClaimedRaces"]);
        if ((WorldBalance.IntOf(gameData[PREVIOUS_SEASON_IT]) ?? -1) == seasonIteration) return Ints(gameData[PREVIOUS_CLAIMED_RACES]);
        return new List<int>();
    }
}
