using System.Text.Json.Nodes;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.Functions;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// A player's tutorial progress ("TutorialData" of the game data) and the licence races' claims. The client saves
/// where it is; the backend keeps what only it may decide: the version, the licence race and its scripted rolls,
/// the race speed and the licences already paid.
/// </summary>
public static class TutorialProgress
{
    public const int MAIN_BRANCH = 0;

    /// <summary>Licences whose rewards were paid, kept outside "TutorialData" so a reset cannot pay them twice.</summary>
    public const string CLAIMED_LICENCES = "ClaimedTutorialLicences";

    /// <summary>The parts of "TutorialBalance" the rules read.</summary>
    public sealed record Balance(int Version, int Branches, List<(int Events, List<WorldBalance.Reward> Rewards)> Races);

    public static Balance ReadBalance(DocumentTransaction tx)
    {
        JsonObject? doc = tx.Get(WorldBalance.TitlePath(DocumentIds.Title.TUTORIAL_BALANCE));
        var races = (doc?["TutorialRaces"] as JsonArray)?.OfType<JsonObject>()
            .Select(r => ((r["RaceEvents"] as JsonArray)?.Count ?? 0, WorldBalanceRewards(r["Rewards"]))).ToList() ?? new();
        int branches = (doc?["TutorialBranches"] as JsonArray)?.Count ?? 0;
        return new Balance(WorldBalance.IntOf(doc?["TutorialVersion"]) ?? 0, branches, races);
    }

    private static List<WorldBalance.Reward> WorldBalanceRewards(JsonNode? node) =>
        (node as JsonArray)?.OfType<JsonObject>()
            .Select(r => new WorldBalance.Reward { Type = WorldBalance.IntOf(r["Type"]) ?? -1, Amount = Math.Max(0, WorldBalance.IntOf(r["Amount"]) ?? 0) })
            .ToList() ?? new();

    public static JsonObject Tutorial(JsonObject gameData)
    {
        if (gameData["TutorialData"] is JsonObject t) return t;
        var fresh = Fresh(0);
        gameData["TutorialData"] = fresh;
        return fresh;
    }

    public static JsonObject Fresh(int version) => new()
    {
        ["Version"] = version, ["CheckpointID"] = -1, ["CompletedBranchIDs"] = new JsonArray(),
        ["CurrentTutorialRace"] = 0, ["CurrentTutorialRaceSpeed"] = 0, ["CurrentTutorialRaceStep"] = 0,
        ["InOvertakeGame"] = false, ["TutorialCompletedTimestamp"] = 0,
    };

    public static List<int> Ints(JsonNode? node) =>
        (node as JsonArray)?.Select(WorldBalance.IntOf).Where(i => i != null).Select(i => i!.Value).ToList() ?? new();

    public static bool MainDone(JsonObject tutorial) => Ints(tutorial["CompletedBranchIDs"]).Contains(MAIN_BRANCH);

    /// <summary>
    /// Stores the client's progress. Completion is read from the branch list itself (the client's flag is raised for
    /// every branch), only branches the balance has count, and a branch once complete stays complete. The licence
    /// race, its rolls and its speed stay the backend's: the rolls and the claims move them.
    /// </summary>
    public static void Update(JsonObject gameData, int checkpoint, IEnumerable<int> completed, long nowMs, Balance balance)
    {
        JsonObject tutorial = Tutorial(gameData);
        var branches = Ints(tutorial["CompletedBranchIDs"]);
        foreach (int id in completed)
            if (id >= 0 && id < balance.Branches && !branches.Contains(id))
                branches.Add(id);
        bool wasDone = MainDone(tutorial);
        tutorial["CompletedBranchIDs"] = new JsonArray(branches.Select(b => (JsonNode)b).ToArray());
        // A finished main tutorial keeps the checkpoint it finished on.
        if (!wasDone) tutorial["CheckpointID"] = checkpoint;
        if (!wasDone && branches.Contains(MAIN_BRANCH) && PlayerEnergy.Long(tutorial, "TutorialCompletedTimestamp") <= 0)
            tutorial["TutorialCompletedTimestamp"] = nowMs;
    }

    /// <summary>An unfinished main tutorial saved at another version than the balance's: the one reset a player's game makes.</summary>
    public static bool Outdated(JsonObject gameData, Balance balance)
    {
        JsonObject tutorial = Tutorial(gameData);
        return !MainDone(tutorial) && (WorldBalance.IntOf(tutorial["Version"]) ?? 0) != balance.Version;
    }

    /// <summary>Starts the main tutorial over at the balance's version, so the client's version check passes after it.</summary>
    public static void Reset(JsonObject gameData, JsonObject? profile, Balance balance)
    {
        gameData["TutorialData"] = Fresh(balance.Version);
        if (profile != null) profile["License"] = (int)LicenseType.None;
    }

    /// <summary>Marks the main tutorial complete and the licences held; nothing is paid. A second call changes nothing.</summary>
    public static bool Skip(JsonObject gameData, JsonObject? profile, long nowMs)
    {
        JsonObject tutorial = Tutorial(gameData);
        bool changed = false;
        var branches = Ints(tutorial["CompletedBranchIDs"]);
        if (!branches.Contains(MAIN_BRANCH))
        {
            branches.Add(MAIN_BRANCH);
            tutorial["CompletedBranchIDs"] = new JsonArray(branches.Select(b => (JsonNode)b).ToArray());
            changed = true;
        }
        if (PlayerEnergy.Long(tutorial, "TutorialCompletedTimestamp") <= 0)
        {
            tutorial["TutorialCompletedTimestamp"] = nowMs;
            changed = true;
        }
        if (profile != null && WorldBalance.IntOf(profile["License"]) != (int)LicenseType.Complete)
        {
            profile["License"] = (int)LicenseType.Complete;
            changed = true;
        }
        return changed;
    }

    /// <summary>A new player of a world that starts players past the tutorial: finished as the skip finishes it.</summary>
    public static void FinishForNewPlayer(DocumentTransaction tx, string uid, Dictionary<string, JsonObject> docs)
    {
        if (!docs.TryGetValue(Players.GAME_DATA, out JsonObject? gameData))
            return;
        JsonObject? profile = docs.GetValueOrDefault(Players.PROFILE_DATA);
        Skip(gameData, profile, tx.NowMs);
        tx.Update(Players.Document(uid, Players.GAME_DATA), new Dictionary<string, object?> { ["TutorialData"] = gameData["TutorialData"]?.DeepClone() });
        if (profile != null)
            tx.Update(Players.Document(uid, Players.PROFILE_DATA), new Dictionary<string, object?> { ["License"] = profile["License"]?.DeepClone() });
    }

    /// <summary>
    /// The licence race's rewards, once per licence: only the race the player is in, only after all its scripted rolls,
    /// and only while the main tutorial runs. The player then holds that licence and moves to the next race.
    /// </summary>
    public static List<WorldBalance.Reward> Claim(JsonObject gameData, JsonObject profile, int licence, Balance balance)
    {
        JsonObject tutorial = Tutorial(gameData);
        if (MainDone(tutorial))
            throw FunctionException.PermissionDenied("The main tutorial is complete: no licence race is left to claim.");
        if (licence < 0 || licence >= balance.Races.Count)
            throw FunctionException.InvalidArgument("LicenseType must be a licence race of the tutorial (0 to " + (balance.Races.Count - 1) + ").");
        int current = WorldBalance.IntOf(tutorial["CurrentTutorialRace"]) ?? 0;
        if (licence != current)
            throw FunctionException.InvalidArgument("That licence race is not the one the player is in.");
        var claimed = Ints(gameData[CLAIMED_LICENCES]);
        if (claimed.Contains(licence))
            throw FunctionException.PermissionDenied("That licence's rewards have been claimed already.");
        int step = WorldBalance.IntOf(tutorial["CurrentTutorialRaceStep"]) ?? 0;
        if (step < balance.Races[licence].Events)
            throw FunctionException.PermissionDenied("The licence race still has scripted rolls to make.");

        claimed.Add(licence);
        gameData[CLAIMED_LICENCES] = new JsonArray(claimed.Select(c => (JsonNode)c).ToArray());
        tutorial["CurrentTutorialRace"] = current + 1;
        tutorial["CurrentTutorialRaceStep"] = 0;
        tutorial["CurrentTutorialRaceSpeed"] = 0;
        profile["License"] = licence;
        return balance.Races[licence].Rewards.Where(r => r.Type >= 0 && r.Amount > 0).ToList();
    }
}
