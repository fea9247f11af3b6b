using System.Text.Json.Nodes;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Functions;

/// <summary>"race-" functions: race rewards, the live race's free energy and its bundle record.</summary>
public sealed class RaceFunctions : IFunctionGroup
{
    public sealed class ClaimRaceRewardsRequest
    {
        public string SeasonID = "";
        public string TeamID = "";
        public List<int> Races = new();
    }

    public sealed class GenericRaceRequest
    {
        public string SeasonID = "";
        public int Race;
    }

    public sealed class PurchasedLiveRaceBundleRequest
    {
        public string SeasonID = "";
        public int Race;
        public string BundleID = "";
    }

    /// <summary>The reply both claim forms read (the hub form only its first two fields).</summary>
    public sealed class ClaimRaceRewardsResponse
    {
        public int LastClaimedRaceSeasonIt;
        public List<int> ClaimedRaces = new();
        public List<int> ClaimedLiveRaceEnergy = new();
        public JsonObject PurchasedLiveRaceBundles = new();
        public JsonObject? RewardsResponse;
    }

    public void Register(FunctionRegistry registry)
    {
        registry.Add<ClaimRaceRewardsRequest, ClaimRaceRewardsResponse>(FunctionNames.RACE_CLAIM_RACE_REWARDS, ClaimRaceRewards);
        registry.Add<GenericRaceRequest, ClaimRaceRewardsResponse>(FunctionNames.RACE_CLAIM_LIVE_RACE_ENERGY, ClaimLiveRaceEnergy);
        registry.Add<PurchasedLiveRaceBundleRequest, ClaimRaceRewardsResponse>(FunctionNames.RACE_PURCHASED_LIVE_RACE_BUNDLE, PurchasedLiveRaceBundle);
    }

    private static GroupingDoc Grouping(FunctionContext c, string seasonId) =>
        (string.IsNullOrEmpty(seasonId) ? null : c.Transaction.Get<GroupingDoc>(Races.GroupingPath(RequireSegment(seasonId, "SeasonID"))))
        ?? throw FunctionException.NotFound("No such season.");

    // Ids become document paths: one that is not a single segment would name another document, or none.
    internal static string RequireSegment(string? id, string field) =>
        string.IsNullOrEmpty(id) || TeamWorld.IsSegmentId(id) ? id ?? "" : throw FunctionException.InvalidArgument("\"" + field + "\" must be an id without slashes.");

    // The hub names races by id and the dialog by global id; both come to the same race.
    private static int RaceIdOf(GroupingDoc grouping, int race) =>
        grouping.CupType is { } type && race >= 100 * (type + 1) ? race - 100 * (type + 1) : race;

    private static ClaimRaceRewardsResponse ClaimRaceRewards(FunctionContext c, ClaimRaceRewardsRequest r)
    {
        string uid = c.RequireUid;
        var tx = c.Transaction;
        if (r.Races == null || r.Races.Count == 0) throw FunctionException.InvalidArgument("Name the races to claim.");
        RequireSegment(r.TeamID, "TeamID");
        GroupingDoc season = Grouping(c, r.SeasonID);
        RaceClaims.RequireMember(tx, r.TeamID, uid);
        var balance = WorldBalance.Read(tx);
        var loop = CoreLoopBalance.Read(tx);
        JsonObject gameData = RaceClaims.GameData(tx, uid);
        int level = Math.Max(1, WorldBalance.IntOf(gameData["XPLevel"]) ?? 1);
        var (claimed, liveEnergy) = RaceClaims.ClaimLists(gameData, season.SeasonIteration);
        var rewards = new List<WorldBalance.Reward>();
        foreach (int asked in r.Races.Distinct())
        {
            RaceDoc race = Races.Read(tx, season.DocID, RaceIdOf(season, asked)) ?? throw FunctionException.NotFound("No such race: " + asked + ".");
            if (race.RaceEvent != Seasons.EVENT_CHAMPIONSHIP) throw FunctionException.InvalidArgument("Only championship races have race rewards.");
            if (!race.Finished) throw FunctionException.InvalidArgument("Race " + race.ID + " is not over yet.");
            if (!race.RaceResults.TryGetValue(r.TeamID, out int result)) throw FunctionException.PermissionDenied("The team did not race race " + race.ID + ".");
            // Being in the team now is not enough: the player must have ridden for it in that race.
            if (!RaceClaims.Rode(tx, race, r.TeamID, uid)) throw FunctionException.PermissionDenied("The player did not ride race " + race.ID + " for the team.");
            // Whole days since the start, cut toward zero, as the client counts the window.
            if ((c.NowMs - race.RaceStartTimestamp) / Seasons.DAY_MS >= balance.DaysForClaimingRaceRewards)
                throw FunctionException.InvalidArgument("The rewards of race " + race.ID + " can no longer be claimed.");
            if (claimed.Contains(race.GlobalID)) throw new FunctionException(Pitwall.BackendSdk.ErrorStatus.ALREADY_EXISTS, "Race " + race.ID + " is claimed already.");
            claimed.Add(race.GlobalID);
            rewards.AddRange(RaceClaims.RaceRewards(race, r.TeamID, result, level, balance, loop));
        }
        RaceClaims.WriteLists(tx, uid, gameData, season.SeasonIteration, claimed, liveEnergy);
        return Reply(gameData, season.SeasonIteration, claimed, liveEnergy, RaceClaims.Grant(tx, uid, gameData, rewards));
    }

    private static ClaimRaceRewardsResponse ClaimLiveRaceEnergy(FunctionContext c, GenericRaceRequest r)
    {
        string uid = c.RequireUid;
        var tx = c.Transaction;
        GroupingDoc grouping = Grouping(c, r.SeasonID);
        RaceDoc race = Races.Read(tx, grouping.DocID, RaceIdOf(grouping, r.Race)) ?? throw FunctionException.NotFound("No such race.");
        JsonObject gameData = RaceClaims.GameData(tx, uid);
        string team = race.RaceEvent == Seasons.EVENT_WORLD_CUP ? gameData["TeamIDNational"]?.GetValue<string>() ?? "" : gameData["TeamID"]?.GetValue<string>() ?? "";
        RaceClaims.RequireMember(tx, team, uid);
        if (!race.Rivals.Any(p => p.TeamA == team || p.TeamB == team)) throw FunctionException.PermissionDenied("The team does not race this race.");
        if (c.NowMs < race.RaceStartTimestamp || c.NowMs >= race.RaceFinishedTimestamp || race.Finished)
            throw FunctionException.InvalidArgument("The race is not live.");
        // The lists follow the championship season the player is in, whatever kind of race is live.
        int seasonIteration = grouping.SeasonIteration;
        var (claimed, liveEnergy) = RaceClaims.ClaimLists(gameData, seasonIteration);
        if (liveEnergy.Contains(race.GlobalID)) throw new FunctionException(Pitwall.BackendSdk.ErrorStatus.ALREADY_EXISTS, "The live-race energy of this race is claimed already.");
        liveEnergy.Add(race.GlobalID);
        RaceClaims.WriteLists(tx, uid, gameData, seasonIteration, claimed, liveEnergy);
        var energy = new[] { new WorldBalance.Reward { Type = 4, Amount = WorldBalance.Read(tx).LiveRaceFreeEnergy } };
        return Reply(gameData, seasonIteration, claimed, liveEnergy, RaceClaims.Grant(tx, uid, gameData, energy));
    }

    /// <summary>The store tag of the bundles offered while a race is live.</summary>
    public const int TAG_LIVE_RACE = LiveRaceBundles.TAG_LIVE_RACE;

    // The store's sale noted the bundle for the live race it was bought in; this note from the client only confirms
    // it and hands the record back, so it can mark nothing as bought that was not. Other items are not the race's
    // business and leave the record as it is.
    private static ClaimRaceRewardsResponse PurchasedLiveRaceBundle(FunctionContext c, PurchasedLiveRaceBundleRequest r)
    {
        string uid = c.RequireUid;
        var tx = c.Transaction;
        if (string.IsNullOrEmpty(r.BundleID)) throw FunctionException.InvalidArgument("Name the bundle.");
        GroupingDoc grouping = Grouping(c, r.SeasonID);
        RaceDoc race = Races.Read(tx, grouping.DocID, RaceIdOf(grouping, r.Race)) ?? throw FunctionException.NotFound("No such race.");
        JsonObject gameData = RaceClaims.GameData(tx, uid);
        int listsSeason = WorldBalance.IntOf(gameData["LastClaimedRaceSeasonIt"]) ?? grouping.SeasonIteration;
        var lists = (RaceClaims.Ints(gameData["ClaimedRaces"]), RaceClaims.Ints(gameData["ClaimedLiveRaceEnergy"]));
        JsonObject? item = StoreRules.Item(StoreRules.Catalogue(tx), r.BundleID);
        if (item == null || TeamWorld.Int(item, "Tag") != TAG_LIVE_RACE)
            return Reply(gameData, listsSeason, lists.Item1, lists.Item2, new JsonObject());
        // Kept by global id, the id the request carries and the offers test.
        if (!RaceClaims.LiveRaceBundles(gameData, grouping.SeasonIteration).TryGetValue(r.BundleID, out List<int>? races) || !races.Contains(race.GlobalID))
            throw FunctionException.PermissionDenied("That bundle was not bought in this race.");
        return Reply(gameData, listsSeason, lists.Item1, lists.Item2, new JsonObject());
    }

    private static ClaimRaceRewardsResponse Reply(JsonObject gameData, int iteration, List<int> claimed, List<int> liveEnergy, JsonObject rewards) => new()
    {
        LastClaimedRaceSeasonIt = iteration,
        ClaimedRaces = claimed,
        ClaimedLiveRaceEnergy = liveEnergy,
        PurchasedLiveRaceBundles = gameData["LiveRaceBundles"]?.DeepClone() as JsonObject ?? new JsonObject(),
        RewardsResponse = rewards.Count > 0 ? rewards : null,
    };
}
