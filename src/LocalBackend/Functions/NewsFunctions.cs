/*
 * Pays out the rewards attached to news items and keeps the shared leaderboard refreshed by a job
 * that books its own next run. A claim reads the player's game data, has FindClaimable pick the
 * item, checks the claimed list, adds up the rewards in local totals and writes them together with
 * the longer list in one update. The reply is built from those same totals, so it matches what was
 * written.
 */
using System.Text.Json.Nodes;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Functions;

/// <summary>"news-" functions and the job that keeps the shared leaderboard current.</summary>
public sealed class NewsFunctions : IFunctionGroup
{
    public sealed class ClaimNewsRewardRequest
    {
        public string UniqueID = "";
        public string SeasonID = "";
        public string TeamID = "";
        public int RaceID;
        public int LapID;
    }

    public sealed class ClaimNewsRewardResponse
    {
        public JsonObject RewardResponse = new();
        public List<string> ClaimedNewsRewards = new();
    }

    /// <summary>Reward type numbers the claim pays out: hard currency, XP (and its sized kinds), energy.</summary>
    public const int REWARD_HC = (int)RewardType.HC;
    public const int REWARD_XP = (int)RewardType.XP;
    public const int REWARD_ENERGY = (int)RewardType.Energy;
    /// <summary>
    /// Every type listed here is paid into the same XP sum; the claim does not tell the sizes
    /// apart.
    /// </summary>
    public static readonly int[] XP_REWARDS = { REWARD_XP, (int)RewardType.XP_S, (int)RewardType.XP_M, (int)RewardType.XP_L };

    public void Register(FunctionRegistry registry)
    {
        registry.Add<ClaimNewsRewardRequest, ClaimNewsRewardResponse>(FunctionNames.NEWS_CLAIM_NEWS_REWARD, Claim);
        // The period given here and the delay used when rebooking are the same constant and must
        // stay equal, since the registry uses the period to run the job once when the clock jumps
        // over several of its times.
        registry.AddPeriodicJob(SharedDocuments.REFRESH_LEADERBOARD_JOB, RefreshLeaderboard, SharedDocuments.LEADERBOARD_REFRESH);
    }

    // Recomputes the board and books the next refresh, so the board follows the clock across restarts.
    private static void RefreshLeaderboard(Scheduling.JobContext context)
    {
        SharedDocuments.RefreshLeaderboard(context.Transaction);
        // The job lives on only through this booking: a run that did not reach it would be the
        // last. The delay counts from the transaction's time.
        context.Services.Scheduler.Schedule(context.Transaction, context.Transaction.NowMs + (long)SharedDocuments.LEADERBOARD_REFRESH.TotalMilliseconds,
            SharedDocuments.REFRESH_LEADERBOARD_JOB);
    }

    /// <summary>
    /// Pays a news item's rewards once: the item must be published, started and not ended (times of scheduled
    /// items count from the season's set-up day), and not claimed before. Totals come back, never increments.
    /// </summary>
    private static ClaimNewsRewardResponse Claim(FunctionContext context, ClaimNewsRewardRequest request)
    {
        string uid = context.RequireUid;
        var tx = context.Transaction;
        JsonObject game = Membership.GameData(tx, uid) ?? throw FunctionException.NotFound("The player has no game data.");
        JsonObject item = FindClaimable(tx, request.UniqueID ?? "") ?? throw FunctionException.NotFound("No news reward to claim under that id.");
        // A player without the list yet has claimed nothing, so the claim starts from an empty
        // one.
        var claimed = (game["ClaimedNewsRewards"] as JsonArray)?.Select(n => n?.GetValue<string>() ?? "").ToList() ?? new List<string>();
        if (claimed.Contains(request.UniqueID!))
            throw FunctionException.PermissionDenied("That news reward has been claimed already.");

        // The cast cannot fail, because FindClaimable returns only items whose Data is an object.
        JsonObject data = (JsonObject)item["Data"]!;
        bool scaled = TeamWorld.Flag(data, "ScaledReward");
        // Held to at least 1, so a missing or zero level cannot multiply a scaled reward down to
        // nothing.
        int xpLevel = Math.Max(1, TeamWorld.Int(game, "XPLevel"));
        int tokens = TeamWorld.Int(game, "Tokens");
        int xp = TeamWorld.Int(game, "XP");
        int energy = TeamWorld.Int(game, "Energy");
        int xpGained = 0;
        bool paysHc = false, paysEnergy = false;
        foreach (JsonObject reward in (data["Rewards"] as JsonArray)?.OfType<JsonObject>() ?? Enumerable.Empty<JsonObject>())
        {
            int type = TeamWorld.Int(reward, "Type");
            // A negative amount counts as 0, so a reward can never take anything away.
            int amount = Math.Max(0, TeamWorld.Int(reward, "Amount"));
            if (type == REWARD_HC)
            {
                tokens += amount;
                paysHc = true;
            }
            else if (XP_REWARDS.Contains(type))
            {
                // Scaled items pay XP by the player's level, as the news list shows it.
                xpGained += scaled ? amount * xpLevel : amount;
            }
            else if (type == REWARD_ENERGY)
            {
                energy += amount;
                paysEnergy = true;
            }
        }
        // Added before the update is built, so the id that blocks a second claim is written
        // together with the totals it paid for.
        claimed.Add(request.UniqueID!);
        var fields = new Dictionary<string, object?> { ["ClaimedNewsRewards"] = claimed, ["Tokens"] = tokens, ["XP"] = xp + xpGained, ["Energy"] = energy };
        tx.UpdateIfExists(TeamWorld.PlayerPath(uid, Membership.GAME_DATA), fields);

        var response = new JsonObject();
        if (paysHc)
            response["HC"] = tokens;
        // With a scaled amount of 50 at level 4, XPGained is 200. An XP reward of 0 leaves this
        // part out, while a currency or energy reward of 0 still reports its total.
        if (xpGained > 0)
        {
            response["XP"] = new JsonObject
            {
                ["XP"] = xp + xpGained, ["XPGained"] = xpGained, ["Level"] = xpLevel, ["LevelUp"] = false, ["Rewards"] = new JsonArray(),
            };
        }
        if (paysEnergy)
        {
            response["EnergyData"] = new JsonObject
            {
                ["Energy"] = energy,
                ["EnergyRefillStartTimestamp"] = TeamWorld.Long(game, "EnergyRefillStartTimestamp"),
                ["BatteryUpgradeEndTimestamp"] = TeamWorld.Long(game, "BatteryUpgradeEndTimestamp"),
            };
        }
        return new ClaimNewsRewardResponse { RewardResponse = response, ClaimedNewsRewards = claimed };
    }

    /// <summary>The published item of that id with rewards whose time window holds now; null otherwise.</summary>
    public static JsonObject? FindClaimable(Storage.DocumentTransaction tx, string uniqueId)
    {
        JsonObject? news = tx.Get(SharedDocuments.NEWS);
        long now = tx.NowMs;
        long seasonDay = TeamWorld.Long(tx.Get(SharedDocuments.SEASON_DATA), "SeasonSetupTimestamp");
        // Rounds the set-up time down to a whole multiple of DAY_MS, so offsets count from the
        // start of that day and not from the moment of set-up.
        seasonDay -= seasonDay % SharedDocuments.DAY_MS;
        // Plain items are searched before scheduled ones, and the first that passes every test
        // wins. One that fails is skipped, so it does not hide a later item with the same id.
        foreach (var (list, scheduled) in new[] { ("NewsItems", false), ("AutoScheduledNewsItems", true) })
        {
            foreach (JsonObject item in (news?[list] as JsonArray)?.OfType<JsonObject>() ?? Enumerable.Empty<JsonObject>())
            {
                if (TeamWorld.Text(item, "UniqueID") != uniqueId || TeamWorld.Int(item, "ItemStatus") != 1 || item["Data"] is not JsonObject data)
                    continue;
                if ((data["Rewards"] as JsonArray)?.Count is null or 0)
                    continue;
                // Scheduled items store offsets that are added to the season day; plain items
                // store absolute times.
                long start = scheduled ? seasonDay + TeamWorld.Long(item, "StartOffset") : TeamWorld.Long(data, "Timestamp");
                long end = scheduled ? seasonDay + TeamWorld.Long(item, "EndOffset") : TeamWorld.Long(data, "EndTimestamp");
                // A bound of 0 means that side is open, and the end is exclusive: with start 0 and
                // end 200, a time of 199 passes and 200 does not.
                if ((start != 0 && now < start) || (end != 0 && now >= end))
                    continue;
                return item;
            }
        }
        return null;
    }
}
