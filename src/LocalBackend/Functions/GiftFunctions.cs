/*
 * Exposes the gift and reward calls as thin lambdas over GiftWorld, which holds the rules. Each
 * lambda takes the caller from the context rather than the request, passes the call's transaction
 * on and wraps the outcome in a reply. Calls with nothing to report answer with an empty record.
 */
using System.Text.Json.Nodes;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Functions;

/// <summary>"gift-" functions: sending a roll's gift, claiming one, the bot gift and the referral and social-link rewards.</summary>
public sealed class GiftFunctions : IFunctionGroup
{
    public sealed class EmptyRequest;

    public sealed class EmptyReply;

    public sealed class SendGiftRequest
    {
        public int OptionIndex;
        public string SendDisplayName = "";
        public string SeasonID = "";
        public string TeamID = "";
    }

    public sealed class ClaimGiftRequest
    {
        public long SentTimestampToClaim;
        public string? SeasonID;
        public string? TeamID;
        public int RaceID;
        public int LapID;
        /// <summary>
        /// Starts at -1 rather than 0, unlike RaceID and LapID, so a value left unset goes into the
        /// claim target as -1.
        /// </summary>
        public int SimulatorID = -1;
        public int SimulatorEventID = -1;
    }

    public sealed class ClaimGiftResponse
    {
        public JsonObject RewardResult = new();
        public long SentTimestampToClaim;
    }

    public sealed class SendReferralRewardRequest
    {
        public string? ReferrerID;
    }

    public void Register(FunctionRegistry registry)
    {
        registry.Add<EmptyRequest, EmptyReply>(FunctionNames.GIFT_REQUEST_BOT_GIFT, (c, _) =>
        {
            GiftWorld.RequestBotGift(c.Transaction, c.Services.Options.WorldSeed, c.RequireUid);
            return new EmptyReply();
        });
        registry.Add<SendGiftRequest, EmptyReply>(FunctionNames.GIFT_SEND_GIFT, (c, r) =>
        {
            // The fields start as empty text, but a JSON null can still replace that, so null is
            // turned back into "" before the call.
            GiftWorld.Send(c.Transaction, c.RequireUid, r.OptionIndex, r.SeasonID ?? "", r.TeamID ?? "");
            return new EmptyReply();
        });
        // The timestamp in the reply is the request's own, echoed; only RewardResult comes from
        // the claim.
        registry.Add<ClaimGiftRequest, ClaimGiftResponse>(FunctionNames.GIFT_CLAIM_GIFT, (c, r) => new ClaimGiftResponse
        {
            RewardResult = GiftWorld.Claim(c.Transaction, c.RequireUid, r.SentTimestampToClaim, new GiftWorld.ClaimTarget
            {
                SeasonID = r.SeasonID ?? "", TeamID = r.TeamID ?? "", RaceID = r.RaceID, LapID = r.LapID,
                SimulatorID = r.SimulatorID, SimulatorEventID = r.SimulatorEventID,
            }),
            SentTimestampToClaim = r.SentTimestampToClaim,
        });
        // The reply is a bare bool, so its JSON text is just true or false. A missing ReferrerID
        // is handed on as null for RewardReferrer to judge.
        registry.Add<SendReferralRewardRequest, bool>(FunctionNames.GIFT_REWARD_REFEREE_FOR_PLAYER_LEVEL_UP,
            (c, r) => GiftWorld.RewardReferrer(c.Transaction, c.RequireUid, r.ReferrerID));
        registry.Add<EmptyRequest, EmptyReply>(FunctionNames.GIFT_SEND_SOCIAL_LOGIN_REWARD, (c, _) =>
        {
            GiftWorld.RewardSocialLogin(c.Transaction, c.RequireUid);
            return new EmptyReply();
        });
    }
}
