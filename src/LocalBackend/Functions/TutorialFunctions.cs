/*
 * Handles the calls that change a player's tutorial progress and licence, each inside the
 * transaction its context carries. A handler reads the player's game data, and the profile where
 * the licence is touched, lets TutorialProgress work on those JSON objects in memory, then names
 * the fields to store in tx.Update. A field that TutorialProgress starts to change must therefore
 * also be named in an Update here. Paths that touch the licence finish by running
 * MemberEntries.Follow in the same transaction.
 */
using System.Text.Json.Nodes;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Functions;

/// <summary>"tutorial-" functions and the developer's skip: progress saves, the reset, the skip and the licence claims.</summary>
public sealed class TutorialFunctions : IFunctionGroup
{
    public sealed class EmptyRequest;

    /// <summary>The progress record as the client holds it; the backend reads the fields the client owns.</summary>
    public sealed class TutorialStateRecord
    {
        public int Version;
        /// <summary>
        /// A request that leaves the checkpoint out arrives as -1, which keeps it distinct from a
        /// real checkpoint 0.
        /// </summary>
        public int CheckpointID = -1;
        public List<int> CompletedBranchIDs = new();
        public int CurrentTutorialRace;
        public int CurrentTutorialRaceSpeed;
        public int CurrentTutorialRaceStep;
        public bool InOvertakeGame;
        public long TutorialCompletedTimestamp;
    }

    public sealed class UpdateTutorialStateRequest
    {
        public TutorialStateRecord? TutorialData;
        public bool CompletedMainTutorialBranch;
    }

    /// <summary>The progress record as it was stored.</summary>
    public sealed class TutorialStateResponse
    {
        public JsonObject TutorialData = new();
    }

    public sealed class ClaimTutorialRaceRewardsRequest
    {
        /// <summary>
        /// Left out by the client, this reaches TutorialProgress.Claim as -1 and not as licence 0.
        /// </summary>
        public int LicenseType = -1;
    }

    public sealed class ClaimTutorialRaceRewardsResponse
    {
        public JsonObject RewardsResponse = new();
        public int LicenseType;
    }

    public void Register(FunctionRegistry registry)
    {
        registry.Add<UpdateTutorialStateRequest, TutorialStateResponse>(FunctionNames.TUTORIAL_UPDATE_TUTORIAL_STATE, Update, writes: true);
        registry.Add<EmptyRequest, TutorialStateResponse>(FunctionNames.TUTORIAL_RESET_TUTORIAL, Reset, writes: true);
        registry.Add<EmptyRequest, TutorialStateResponse>(FunctionNames.DEBUG_SKIP_TUTORIAL, Skip, writes: true);
        registry.Add<ClaimTutorialRaceRewardsRequest, ClaimTutorialRaceRewardsResponse>(FunctionNames.TUTORIAL_CLAIM_LICENSE_RACE_REWARDS, Claim, writes: true);
    }

    private static TutorialStateResponse Update(FunctionContext c, UpdateTutorialStateRequest r)
    {
        if (r.TutorialData == null)
            throw FunctionException.InvalidArgument("TutorialData is required.");
        var tx = c.Transaction;
        string uid = c.RequireUid;
        JsonObject gameData = RaceClaims.GameData(tx, uid);
        // An explicit JSON null replaces the field's initial empty list, hence the fallback. Only
        // the checkpoint and the branches are passed on from the request; the time comes from the
        // context and the balance from the transaction.
        TutorialProgress.Update(gameData, r.TutorialData.CheckpointID, r.TutorialData.CompletedBranchIDs ?? new(), c.NowMs, TutorialProgress.ReadBalance(tx));
        return Write(c, uid, gameData);
    }

    private static TutorialStateResponse Reset(FunctionContext c, EmptyRequest r)
    {
        var tx = c.Transaction;
        string uid = c.RequireUid;
        JsonObject gameData = RaceClaims.GameData(tx, uid);
        JsonObject? profile = tx.Get(Players.Document(uid, Players.PROFILE_DATA));
        TutorialProgress.Balance balance = TutorialProgress.ReadBalance(tx);
        // A player's game asks for a reset only when its tutorial is of an older version; starting over at will is a developer's.
        if (!c.Services.Options.Development && !TutorialProgress.Outdated(gameData, balance))
            throw FunctionException.PermissionDenied("Starting the tutorial over is a developer's command: only a tutorial of an older version is reset here.");
        // Comes after the version check, which has to judge the progress as it stood before the
        // reset. The profile may be null: progress is then still reset and only the licence update
        // is left out.
        TutorialProgress.Reset(gameData, profile, balance);
        if (profile != null)
            tx.Update(Players.Document(uid, Players.PROFILE_DATA), new Dictionary<string, object?> { ["License"] = profile["License"]?.DeepClone() });
        MemberEntries.Follow(tx, uid);
        return Write(c, uid, gameData);
    }

    // Idempotent, and it pays nothing: a second call (the licence card may send it again before the reload) writes nothing.
    private static TutorialStateResponse Skip(FunctionContext c, EmptyRequest r)
    {
        var tx = c.Transaction;
        string uid = c.RequireUid;
        JsonObject gameData = RaceClaims.GameData(tx, uid);
        JsonObject? profile = tx.Get(Players.Document(uid, Players.PROFILE_DATA));
        // False means there was nothing to change, so the current progress is returned as a
        // detached copy, before any update and before MemberEntries.Follow.
        if (!TutorialProgress.Skip(gameData, profile, c.NowMs))
            return new TutorialStateResponse { TutorialData = (JsonObject)TutorialProgress.Tutorial(gameData).DeepClone() };
        if (profile != null)
            tx.Update(Players.Document(uid, Players.PROFILE_DATA), new Dictionary<string, object?> { ["License"] = profile["License"]?.DeepClone() });
        MemberEntries.Follow(tx, uid);
        return Write(c, uid, gameData);
    }

    private static ClaimTutorialRaceRewardsResponse Claim(FunctionContext c, ClaimTutorialRaceRewardsRequest r)
    {
        var tx = c.Transaction;
        string uid = c.RequireUid;
        JsonObject gameData = RaceClaims.GameData(tx, uid);
        // Unlike Reset and Skip, a claim can't go on without a profile, so it stops here before
        // anything is updated.
        JsonObject profile = tx.Get(Players.Document(uid, Players.PROFILE_DATA)) ?? throw FunctionException.NotFound("The player has no profile yet.");
        // Must run before the updates below, which copy what it leaves in gameData. If it throws,
        // neither the licence nor the rewards are reached.
        List<WorldBalance.Reward> rewards = TutorialProgress.Claim(gameData, profile, r.LicenseType, TutorialProgress.ReadBalance(tx));
        // A JsonNode can have only one parent, and these still hang in gameData; the clones are
        // free to be placed in another tree.
        tx.Update(RaceClaims.GameDataPath(uid), new Dictionary<string, object?>
        {
            ["TutorialData"] = gameData["TutorialData"]?.DeepClone(),
            [TutorialProgress.CLAIMED_LICENCES] = gameData[TutorialProgress.CLAIMED_LICENCES]?.DeepClone(),
        });
        // Stores the licence number from the request itself, where Reset and Skip copy the one
        // TutorialProgress left in the profile.
        tx.Update(Players.Document(uid, Players.PROFILE_DATA), new Dictionary<string, object?> { ["License"] = r.LicenseType });
        JsonObject reply = RaceClaims.Grant(tx, uid, gameData, rewards);
        MemberEntries.Follow(tx, uid);
        return new ClaimTutorialRaceRewardsResponse { RewardsResponse = reply, LicenseType = r.LicenseType };
    }

    /// <summary>
    /// Stores TutorialData alone, so other changed game data fields need their own update, as in
    /// Claim. The cast expects gameData to hold an object there: a missing one would put null in
    /// the reply, and another kind of node would throw.
    /// </summary>
    private static TutorialStateResponse Write(FunctionContext c, string uid, JsonObject gameData)
    {
        JsonNode? tutorial = gameData["TutorialData"]?.DeepClone();
        c.Transaction.Update(RaceClaims.GameDataPath(uid), new Dictionary<string, object?> { ["TutorialData"] = tutorial });
        return new TutorialStateResponse { TutorialData = (JsonObject)tutorial! };
    }
}
