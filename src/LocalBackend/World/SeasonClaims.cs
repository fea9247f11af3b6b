using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.Functions;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// The claims of a finished season: the team's place rewards, and the race and season-pass rewards of that season
/// left unclaimed. Both are open during the season that follows, once each, only for the caller's own club team,
/// and pay only what the player earned riding for it; everything is written in the caller's one transaction.
/// </summary>
public static class SeasonClaims
{
    /// <summary>Game data mark of the season whose missed rewards were claimed.</summary>
    public const string LAST_CLAIMED_MISSED_SEASON_IT = "LastClaimedMissedSeasonIt";

    public sealed record SeasonOutcome(JsonObject RewardsResponse, int SeasonIteration);

    public sealed record MissedOutcome(JsonObject RewardsResponse, JsonObject SeasonPass);

    /// <summary>
    /// The place rewards of the team's last season. A member who rode none of its races that season is owed
    /// nothing: the claim then settles the season with no rewards, so the offer does not come back.
    /// </summary>
    public static SeasonOutcome ClaimSeason(DocumentTransaction tx, string uid, string lastSeasonId, string teamId)
    {
        var (gameData, season) = LastSeason(tx, uid, lastSeasonId, teamId);
        if ((WorldBalance.IntOf(gameData["LastClaimedSeasonIt"]) ?? 0) >= season.SeasonIteration)
            throw new FunctionException(ErrorStatus.ALREADY_EXISTS, "The rewards of that season are claimed already.");
        int place = season.Teams.FindIndex(t => t.TeamID == teamId);
        var rewards = new List<WorldBalance.Reward>();
        if (place >= 0 && RodeInSeason(tx, season, teamId, uid))
        {
            int level = Math.Max(1, WorldBalance.IntOf(gameData["XPLevel"]) ?? 1);
            // XP is multiplied by the level, as the season dialog shows it.
            foreach (var r in Bracket(tx, season.Tier ?? 0, place))
                rewards.Add(RewardGrant.IsXP(r.Type) ? new WorldBalance.Reward { Type = RewardGrant.XP, Amount = checked(r.Amount * level) } : r);
        }
        tx.Update(RaceClaims.GameDataPath(uid), new Dictionary<string, object?> { ["LastClaimedSeasonIt"] = season.SeasonIteration });
        return new SeasonOutcome(RaceClaims.Grant(tx, uid, gameData, rewards), season.SeasonIteration);
    }

    /// <summary>
    /// The missed rewards of the last season, once. Races the player did not ride, or claimed already, pay nothing
    /// and are passed over (the client cannot tell them); a race that is not one of that season's finished
    /// championship races, or a pass level not reached, refuses the whole claim.
    /// </summary>
    public static MissedOutcome ClaimMissed(DocumentTransaction tx, string uid, string seasonId, string teamId,
        List<int> races, List<int> freeLevels, List<int> premiumLevels)
    {
        var (gameData, season) = LastSeason(tx, uid, seasonId, teamId);
        int iteration = season.SeasonIteration;
        if ((WorldBalance.IntOf(gameData[LAST_CLAIMED_MISSED_SEASON_IT]) ?? 0) >= iteration)
            throw new FunctionException(ErrorStatus.ALREADY_EXISTS, "The missed rewards of that season are claimed already.");
        var world = WorldBalance.Read(tx);
        var loop = CoreLoopBalance.Read(tx);
        int level = Math.Max(1, WorldBalance.IntOf(gameData["XPLevel"]) ?? 1);
        var rewards = new List<WorldBalance.Reward>();

        List<int> claimed = RaceClaims.ClaimedIn(gameData, iteration);
        int paidRaces = 0;
        foreach (int id in (races ?? new()).Distinct())
        {
            RaceDoc race = Races.Read(tx, season.DocID, id) ?? throw FunctionException.NotFound("No such race: " + id + ".");
            if (race.RaceEvent != Seasons.EVENT_CHAMPIONSHIP || !race.Finished) throw FunctionException.InvalidArgument("Race " + id + " has no race rewards to claim.");
            if (claimed.Contains(race.GlobalID) || !race.RaceResults.TryGetValue(teamId, out int result) || !RaceClaims.Rode(tx, race, teamId, uid)) continue;
            claimed.Add(race.GlobalID);
            rewards.AddRange(RaceClaims.RaceRewards(race, teamId, result, level, world, loop));
            paidRaces++;
        }

        JsonObject pass = gameData["SeasonPass"] as JsonObject ?? new JsonObject();
        var free = RaceClaims.Ints(pass["ClaimedFreeRewards"]);
        var premium = RaceClaims.Ints(pass["ClaimedPremiumRewards"]);
        freeLevels = (freeLevels ?? new()).Distinct().ToList();
        premiumLevels = (premiumLevels ?? new()).Distinct().ToList();
        if (freeLevels.Count + premiumLevels.Count > 0)
        {
            JsonArray levels = PassLevels(tx, uid, pass, iteration, out int medals);
            bool isPremium = pass["Premium"] is JsonValue p && p.TryGetValue(out bool prem) && prem;
            if (premiumLevels.Count > 0 && !isPremium) throw FunctionException.PermissionDenied("Premium rewards need that season's premium pass.");
            foreach (var (list, done, key) in new[] { (freeLevels, free, "FreeRewards"), (premiumLevels, premium, "PremiumRewards") })
            {
                foreach (int i in list)
                {
                    if (i < 0 || i >= levels.Count || levels[i] is not JsonObject entry) throw FunctionException.InvalidArgument("No season-pass level " + i + ".");
                    if ((WorldBalance.IntOf(entry["MedalsRequired"]) ?? int.MaxValue) > medals) throw FunctionException.InvalidArgument("Season-pass level " + i + " was not reached.");
                    if (done.Contains(i)) throw new FunctionException(ErrorStatus.ALREADY_EXISTS, "Season-pass level " + i + " is claimed already.");
                    done.Add(i);
                    foreach (var r in PassRewards(entry[key]))
                        rewards.Add(RewardGrant.IsXP(r.Type) ? new WorldBalance.Reward { Type = RewardGrant.XP, Amount = (int)Math.Floor(loop.RaceRewardXPMultiplier * ((long)level * r.Amount)) } : r);
                }
            }
            pass["ClaimedFreeRewards"] = new JsonArray(free.Select(v => (JsonNode?)v).ToArray());
            pass["ClaimedPremiumRewards"] = new JsonArray(premium.Select(v => (JsonNode?)v).ToArray());
        }

        var fields = new Dictionary<string, object?> { [LAST_CLAIMED_MISSED_SEASON_IT] = iteration, ["SeasonPass"] = pass.DeepClone() };
        if (paidRaces > 0)
        {
            // The claimed races go back to the lists that hold that season.
            int listsSeason = WorldBalance.IntOf(gameData["LastClaimedRaceSeasonIt"]) ?? -1;
            if (listsSeason == iteration) fields["ClaimedRaces"] = claimed;
            else if ((WorldBalance.IntOf(gameData[RaceClaims.PREVIOUS_SEASON_IT]) ?? -1) == iteration) fields[RaceClaims.PREVIOUS_CLAIMED_RACES] = claimed;
            else if (listsSeason < iteration)
            {
                fields["LastClaimedRaceSeasonIt"] = iteration;
                fields["ClaimedRaces"] = claimed;
                fields["ClaimedLiveRaceEnergy"] = new List<int>();
            }
        }
        tx.Update(RaceClaims.GameDataPath(uid), fields);
        return new MissedOutcome(RaceClaims.Grant(tx, uid, gameData, rewards), pass);
    }

    /// <summary>The caller's game data and the finished season named, after checking team, membership and window.</summary>
    private static (JsonObject GameData, GroupingDoc Season) LastSeason(DocumentTransaction tx, string uid, string seasonId, string teamId)
    {
        if (!TeamWorld.IsSegmentId(seasonId)) throw FunctionException.InvalidArgument("The season id must name a season.");
        RaceClaims.RequireMember(tx, teamId, uid);
        JsonObject gameData = RaceClaims.GameData(tx, uid);
        if (gameData["TeamID"]?.GetValue<string>() != teamId) throw FunctionException.PermissionDenied("Season rewards are claimed for the player's own club team.");
        JsonObject team = tx.Get(RaceTeams.TeamPath(teamId))!;
        if (team["LastSeasonID"]?.GetValue<string>() != seasonId) throw FunctionException.PermissionDenied("That season is not the team's last season.");
        GroupingDoc season = tx.Get<GroupingDoc>(Races.GroupingPath(seasonId)) ?? throw FunctionException.NotFound("No such season.");
        if (season.EventType != Seasons.EVENT_CHAMPIONSHIP) throw FunctionException.InvalidArgument("Only a championship season has season rewards.");
        int current = WorldBalance.IntOf(tx.Get(SharedDocuments.SEASON_DATA)?["SeasonIteration"]) ?? 0;
        // Claimable through the season that follows it, and no longer.
        if (season.SeasonIteration != current - 1) throw FunctionException.InvalidArgument("That season's rewards are not claimable now.");
        return (gameData, season);
    }

    private static bool RodeInSeason(DocumentTransaction tx, GroupingDoc season, string teamId, string uid)
    {
        for (int id = 0; id < season.RacesCount; id++)
        {
            if (Races.Read(tx, season.DocID, id) is { Finished: true } race && race.RaceResults.ContainsKey(teamId) && RaceClaims.Rode(tx, race, teamId, uid))
                return true;
        }
        return false;
    }

    /// <summary>The tier's season rewards for a 0-based place; none when no bracket holds it.</summary>
    private static List<WorldBalance.Reward> Bracket(DocumentTransaction tx, int tier, int place)
    {
        var tiers = tx.Get(WorldBalance.TitlePath("Tiers"))?["SeasonRewards"] as JsonArray;
        var entry = tiers?.OfType<JsonObject>().FirstOrDefault(t => WorldBalance.IntOf(t["ID"]) == tier);
        foreach (var bracket in (entry?["RewardBrackets"] as JsonArray)?.OfType<JsonObject>() ?? Enumerable.Empty<JsonObject>())
        {
            if ((WorldBalance.IntOf(bracket["PositionStart"]) ?? int.MaxValue) <= place && place <= (WorldBalance.IntOf(bracket["PositionEnd"]) ?? int.MinValue))
                return PassRewards(bracket["Rewards"]);
        }
        return new List<WorldBalance.Reward>();
    }

    /// <summary>
    /// The levels of that season's pass, and the medals the player won in it. The pass, the player's pass record and
    /// the medal count must all be of that season, as the client checks before it offers a level.
    /// </summary>
    private static JsonArray PassLevels(DocumentTransaction tx, string uid, JsonObject pass, int iteration, out int medals)
    {
        JsonObject? previous = tx.Get(SharedDocuments.PREVIOUS_SEASON_PASS);
        JsonObject? subscribed = tx.Get(Players.Document(uid, Players.SUBSCRIBED_DATA));
        if (WorldBalance.IntOf(previous?["SeasonIteration"]) != iteration || WorldBalance.IntOf(pass["SeasonIteration"]) != iteration
            || WorldBalance.IntOf(subscribed?["TrophiesSeason"]) != iteration)
            throw FunctionException.InvalidArgument("There is no season pass of that season to claim from.");
        medals = WorldBalance.IntOf(subscribed!["Trophies"]) ?? 0;
        return previous!["Player"] as JsonArray ?? new JsonArray();
    }

    private static List<WorldBalance.Reward> PassRewards(JsonNode? node) =>
        node is JsonArray a
            ? a.OfType<JsonObject>().Select(r => new WorldBalance.Reward { Type = WorldBalance.IntOf(r["Type"] ?? r["m_Type"]) ?? -1, Amount = WorldBalance.IntOf(r["Amount"] ?? r["m_Amount"]) ?? 0 }).ToList()
            : new();
}
