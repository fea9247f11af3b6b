/*
 * Maps the store's calls, the daily login reward and the jackpot token notice onto StoreRules and
 * SpendBands. A handler takes the player's id from the context, runs one rule in the call's
 * transaction and moves the result into the reply the client expects. Replies that change the
 * player carry the updated documents with them, so their fields have to match what the rule
 * returned. No state is held here.
 */
using System.Text.Json.Nodes;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Functions;

/// <summary>
/// "store-" functions, with the login reward claim and the jackpot's token bookkeeping the store's purchases
/// lead to. The rules are in <see cref="StoreRules"/>.
/// </summary>
public sealed class StoreFunctions : IFunctionGroup
{
    public sealed class EmptyRequest;

    public sealed class EmptyReply;

    public sealed class PurchaseStoreItemRequest
    {
        public string ItemID = "";
    }

    public sealed class PurchaseStoreItemResponse
    {
        public string ItemID = "";
        public JsonObject? RewardsResponse;
        public JsonObject? GameData;
        public JsonObject? PlayerStoreData;
        public JsonObject? SeasonPassResponse;
        public SpendBands.PurchaseAnalytics? Analytics;
    }

    public sealed class ClaimFreeHCRewardResponse
    {
        public JsonObject? PlayerStoreData;
        public JsonObject? GameData;
        public int TokensReceived;
    }

    public sealed class AdExtraEnergyResponse
    {
        public JsonObject? PlayerStoreData;
        public JsonObject? GameData;
        public int EnergyReceived;
    }

    public sealed class ApplyDailyRewardResponse
    {
        public JsonObject? RewardResponse;
        public long NextDailyRewardTimestamp;
        public int UnlockedDailyReward;
    }

    public void Register(FunctionRegistry registry)
    {
        registry.Add<PurchaseStoreItemRequest, PurchaseStoreItemResponse>(FunctionNames.STORE_PURCHASE_STORE_ITEM, Purchase);
        // Takes the same request type as the purchase because an item id is all it needs, but
        // returns the JSON object from CheckOffer as it is.
        registry.Add<PurchaseStoreItemRequest, JsonObject>(FunctionNames.STORE_CHECK_BUNDLE_SALE_AVAILABILITY,
            (c, r) => StoreRules.CheckOffer(c.Transaction, c.RequireUid, r.ItemID ?? ""));
        registry.Add<EmptyRequest, ClaimFreeHCRewardResponse>(FunctionNames.STORE_CLAIM_FREE_HC, ClaimFreeHC);
        registry.Add<EmptyRequest, AdExtraEnergyResponse>(FunctionNames.STORE_CLAIM_AD_ENERGY, ClaimAdEnergy);
        registry.Add<EmptyRequest, ApplyDailyRewardResponse>(FunctionNames.REWARD_CLAIM_DAILY_LOGIN_REWARD, ClaimDailyReward);
        registry.Add<EmptyRequest, EmptyReply>(FunctionNames.DAILYJACKPOT_TOKENS_PURCHASED, TokensPurchased);
        // The two "sent" markers differ only in the spend band they pass to MarkSent. Both exist
        // to record something, so they are registered as writing calls.
        registry.Add<EmptyRequest, JsonObject>(FunctionNames.STORE_SET_SENT_IAP_5_OR_MORE_EVENT, (c, _) => SpendBands.MarkSent(c.Transaction, c.RequireUid, SpendBands.Band.FiveOrMore), writes: true);
        registry.Add<EmptyRequest, JsonObject>(FunctionNames.STORE_SET_SENT_IAP_5_OR_LESS_EVENT, (c, _) => SpendBands.MarkSent(c.Transaction, c.RequireUid, SpendBands.Band.LessThanFive), writes: true);
    }

    private static PurchaseStoreItemResponse Purchase(FunctionContext c, PurchaseStoreItemRequest r)
    {
        // The rule throws or returns a complete outcome; nothing is caught here, so a failed
        // purchase gives an error and no partly filled reply.
        var outcome = StoreRules.Purchase(c.Transaction, c.RequireUid, r.ItemID ?? "");
        return new PurchaseStoreItemResponse
        {
            ItemID = r.ItemID ?? "",
            RewardsResponse = outcome.RewardsResponse,
            GameData = outcome.GameData,
            PlayerStoreData = outcome.StoreData,
            SeasonPassResponse = outcome.SeasonPassResponse,
            Analytics = outcome.Analytics,
        };
    }

    private static ClaimFreeHCRewardResponse ClaimFreeHC(FunctionContext c, EmptyRequest _)
    {
        // The tuple is taken apart by position: game data first, store data second. Both end up in
        // JsonObject fields, so swapping the names would still compile and send each document
        // under the other's key.
        var (game, store, tokens) = StoreRules.ClaimFreeHC(c.Transaction, c.RequireUid);
        return new ClaimFreeHCRewardResponse { PlayerStoreData = store, GameData = game, TokensReceived = tokens };
    }

    private static AdExtraEnergyResponse ClaimAdEnergy(FunctionContext c, EmptyRequest _)
    {
        // Same order as the free currency claim: game data, store data, then the amount received.
        var (game, store, energy) = StoreRules.ClaimAdEnergy(c.Transaction, c.RequireUid);
        return new AdExtraEnergyResponse { PlayerStoreData = store, GameData = game, EnergyReceived = energy };
    }

    private static ApplyDailyRewardResponse ClaimDailyReward(FunctionContext c, EmptyRequest _)
    {
        // The second value is the time of the next reward and the third the unlocked day, matching
        // the long and int fields of the reply.
        var (rewards, next, day) = StoreRules.ClaimDailyReward(c.Transaction, c.RequireUid);
        return new ApplyDailyRewardResponse { RewardResponse = rewards, NextDailyRewardTimestamp = next, UnlockedDailyReward = day };
    }

    // Only the caller's own jackpot game is looked at; buying tokens changes nothing in it, so nothing is written.
    private static EmptyReply TokensPurchased(FunctionContext c, EmptyRequest _)
    {
        // The result is dropped, but the call can still fail: if RequireUid or GameData throws,
        // the client gets that error in place of the empty reply.
        StoreRules.GameData(c.Transaction, c.RequireUid);
        return new EmptyReply();
    }
}
