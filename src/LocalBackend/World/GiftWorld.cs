using System.Text.Json;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.Functions;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// The gifts players give each other. A gift lives in the receiver's subscribed data, where the client hears it;
/// every change to the list moves "GiftsLastChangeTimestamp", because that is the only change the client looks
/// for. Gifts come from a roll's offer, from a bot of the team, for a referral and for linking a social account;
/// each is claimed once, before it expires, and its speed lands on the lap or simulator event the claim names.
/// </summary>
public static class GiftWorld
{
    /// <summary>How long a gift waits to be claimed.</summary>
    public static readonly TimeSpan GIFT_LIFETIME = TimeSpan.FromHours(72);

    /// <summary>Gifts one player's list holds at most; past it the oldest finished gifts go first.</summary>
    public const int MAX_GIFTS = 50;

    /// <summary>Used where the title balance leaves a value out.</summary>
    public const int DEFAULT_BOT_GIFT_MINUTES = 240;
    public const int DEFAULT_REFERRAL_LEVEL = 5;
    public const int DEFAULT_REFERRAL_AMOUNT = 20;
    public const int DEFAULT_MAX_REFERRALS = 10;

    /// <summary>The one-off reward for linking a social account.</summary>
    public static readonly WorldBalance.Reward SOCIAL_LOGIN_REWARD = new() { Type = RewardGrant.HC, Amount = 10 };

    private const int REWARD_SPEED_M = 26;

    public static bool IsSpeed(int type) => RewardGrant.Plain(type) == RewardGrant.SPEED || type == REWARD_SPEED_M;

    /// <summary>The player's gift list, newest first as stored.</summary>
    public static List<GiftDoc> Gifts(JsonObject? subscribed) =>
        subscribed?["Gifts"] is JsonArray list
            ? list.OfType<JsonObject>().Select(g => g.Deserialize<GiftDoc>(BackendJson.Options)).Where(g => g != null).Select(g => g!).ToList()
            : new List<GiftDoc>();

    /// <summary>
    /// Puts a gift in the receiver's list. Its sent time is its identity, so two gifts arriving in one
    /// millisecond are a millisecond apart. False, writing nothing, when the receiver has no documents (a bot).
    /// </summary>
    public static bool Give(DocumentTransaction tx, string receiverId, GiftDoc gift)
    {
        string path = Players.Document(receiverId, Players.SUBSCRIBED_DATA);
        JsonObject? subscribed = tx.Get(path);
        if (subscribed == null) return false;
        List<GiftDoc> gifts = Gifts(subscribed);
        long sent = tx.NowMs;
        if (gifts.Count > 0) sent = Math.Max(sent, gifts.Max(g => g.SentTimestamp) + 1);
        gift.SentTimestamp = sent;
        gift.ExpiraryTimestamp = sent + (long)GIFT_LIFETIME.TotalMilliseconds;
        gifts.Insert(0, gift);
        Trim(gifts, tx.NowMs);
        Save(tx, receiverId, subscribed, gifts);
        PushMessages.GiftReceived(tx, receiverId, sent);
        return true;
    }

    // Finished gifts (claimed or expired) make room first, oldest first; only then the oldest open ones.
    private static void Trim(List<GiftDoc> gifts, long now)
    {
        while (gifts.Count > MAX_GIFTS)
        {
            int finished = gifts.FindLastIndex(g => g.Claimed || g.ExpiraryTimestamp <= now);
            gifts.RemoveAt(finished >= 0 ? finished : gifts.Count - 1);
        }
    }

    private static void Save(DocumentTransaction tx, string uid, JsonObject subscribed, List<GiftDoc> gifts)
    {
        long last = TeamWorld.Long(subscribed, "GiftsLastChangeTimestamp");
        tx.Update(Players.Document(uid, Players.SUBSCRIBED_DATA), new Dictionary<string, object?>
        {
            ["Gifts"] = JsonSerializer.SerializeToNode(gifts, BackendJson.Options),
            ["GiftsLastChangeTimestamp"] = Math.Max(tx.NowMs, last + 1),
        });
    }

    /// <summary>
    /// Sends one of the choices the player's last gift roll offered, to the team-mate it names, with the reward the
    /// choice showed: speed grows with the receiver's level, XP with both players' levels, and a boosted choice is
    /// boosted once. The offer is used up, so one roll sends one gift. The sender's name is the backend's, not the
    /// request's. A bot team-mate takes the gift without a list to keep it in.
    /// </summary>
    public static void Send(DocumentTransaction tx, string uid, int optionIndex, string seasonId, string teamId)
    {
        if (!TeamWorld.IsSegmentId(teamId)) throw FunctionException.InvalidArgument("TeamID must name a team.");
        if (!string.IsNullOrEmpty(seasonId) && !TeamWorld.IsSegmentId(seasonId)) throw FunctionException.InvalidArgument("SeasonID must name a season.");
        JsonObject game = Membership.GameData(tx, uid) ?? throw FunctionException.NotFound("The player has no game data.");
        if (TeamWorld.Text(game, "TeamID") != teamId) throw FunctionException.PermissionDenied("A gift is sent from the player's own team.");
        string offersPath = DiceOffersDoc.PathOf(uid);
        DiceOffersDoc? offers = tx.Get<DiceOffersDoc>(offersPath);
        if (offers?.GiftOptions is not { Count: > 0 } options) throw FunctionException.NotFound("There is no gift to send: roll a gift first.");
        if (optionIndex < 0 || optionIndex >= options.Count)
            throw FunctionException.InvalidArgument("OptionIndex must be from 0 to " + (options.Count - 1) + ".");
        GiftOption option = options[optionIndex];
        string team = option.IsNationalTeam ? TeamWorld.Text(game, "TeamIDNational") : teamId;
        // The offer names bots and players alike, so any member still listed may take it.
        TeamMates mates = TeamMates.Of(tx.Get(RaceTeams.TeamPath(team)));
        if (!mates.Members.Any(m => m.UserID == option.UserID)) throw FunctionException.NotFound("That team-mate is no longer in the team.");

        offers.GiftOptions = null;
        tx.Set(offersPath, offers);
        // A bot takes the gift gladly and keeps no list: the offer is spent and nothing is stored.
        if (!mates.HasPlayer(option.UserID)) return;
        int senderLevel = Math.Max(1, TeamWorld.Int(game, "XPLevel"));
        var reward = new WorldBalance.Reward { Type = option.Reward.Type, Amount = ShownAmount(option, senderLevel) };
        Give(tx, option.UserID, new GiftDoc
        {
            SenderID = uid,
            SenderName = TeamWorld.Text(tx.Get(Players.Document(uid, Players.PROFILE_DATA)), "DisplayName"),
            Rewards = { reward },
        });
    }

    /// <summary>The amount a gift choice shows its sender, taken in single precision and floored, as the dialog does.</summary>
    public static int ShownAmount(GiftOption option, int senderLevel)
    {
        int amount = option.Reward.Amount;
        int shown = option.Reward.Type switch
        {
            RewardGrant.SPEED => Math.Max(amount, (int)MathF.Floor(0.25f * option.UserLevel * amount)),
            RewardGrant.XP => Math.Max(amount, (int)MathF.Floor(0.5f * (option.UserLevel + senderLevel) * amount)),
            _ => amount,
        };
        if (option.BoostMultiplier > 1) shown = (int)MathF.Floor(option.BoostMultiplier * shown);
        return shown;
    }

    /// <summary>Where a claim's speed goes: a lap of a race, or the running simulator event.</summary>
    public sealed class ClaimTarget
    {
        public string SeasonID = "";
        public string TeamID = "";
        public int RaceID;
        public int LapID;
        public int SimulatorID = -1;
        public int SimulatorEventID = -1;

        public bool Simulator => SimulatorID != -1 || SimulatorEventID != -1;
    }

    /// <summary>
    /// Claims a gift once, before it expires: its rewards are granted and its speed lands where the claim says,
    /// which must be a lap of the player's team still open or the simulator event running now in the player's
    /// group. Returns the reward part of the reply, with the speed given.
    /// </summary>
    public static JsonObject Claim(DocumentTransaction tx, string uid, long sentTimestamp, ClaimTarget target)
    {
        JsonObject game = Membership.GameData(tx, uid) ?? throw FunctionException.NotFound("The player has no game data.");
        List<GiftDoc> gifts = Gifts(tx.Get(Players.Document(uid, Players.SUBSCRIBED_DATA)));
        GiftDoc gift = gifts.FirstOrDefault(g => g.SentTimestamp == sentTimestamp) ?? throw FunctionException.NotFound("There is no such gift.");
        if (gift.Claimed) throw new FunctionException(ErrorStatus.ALREADY_EXISTS, "The gift has been claimed already.");
        if (tx.NowMs >= gift.ExpiraryTimestamp) throw FunctionException.InvalidArgument("The gift has expired.");

        int speed = gift.Rewards.Where(r => IsSpeed(r.Type)).Sum(r => Math.Max(0, r.Amount));
        if (speed > 0)
        {
            if (target.Simulator) AddSimulatorSpeed(tx, uid, target, speed);
            else AddLapSpeed(tx, uid, game, target, speed);
        }
        var grant = new RewardGrant(tx, uid, game, CoreLoopBalance.Read(tx));
        foreach (var reward in gift.Rewards.Where(r => !IsSpeed(r.Type))) grant.Add(reward);
        grant.Write();

        // The grant may have written the subscribed data (defends), so the list is saved over what it left.
        JsonObject subscribed = tx.Get(Players.Document(uid, Players.SUBSCRIBED_DATA))!;
        gifts = Gifts(subscribed);
        gifts.First(g => g.SentTimestamp == sentTimestamp).Claimed = true;
        Save(tx, uid, subscribed, gifts);

        JsonObject reply = grant.Reply();
        if (speed > 0) reply["Speed"] = speed;
        return reply;
    }

    private static void AddLapSpeed(DocumentTransaction tx, string uid, JsonObject game, ClaimTarget target, int speed)
    {
        var request = new DiceGameFunctions.DiceGameRequest { SeasonID = target.SeasonID ?? "", TeamID = target.TeamID ?? "", Race = target.RaceID, Lap = target.LapID };
        DiceGame.AddLapSpeed(tx, DiceGame.FindLap(tx, uid, game, request), uid, speed);
    }

    private static void AddSimulatorSpeed(DocumentTransaction tx, string uid, ClaimTarget target, int speed)
    {
        if (!TeamWorld.IsSegmentId(target.SeasonID)) throw FunctionException.InvalidArgument("SeasonID must name a season.");
        string groupDocId = Simulator.GroupDocId(target.SimulatorID);
        SimulatorGroup group = tx.Get<SimulatorGroup>(Simulator.GroupPath(target.SeasonID, groupDocId)) ?? throw FunctionException.NotFound("No such simulator group.");
        if (!group.Members.Contains(uid)) throw FunctionException.PermissionDenied("The player is not in this simulator group.");
        string eventPath = Simulator.EventPath(target.SeasonID, groupDocId, target.SimulatorEventID);
        SimulatorEvent e = tx.Get<SimulatorEvent>(eventPath) ?? throw FunctionException.NotFound("No such simulator event.");
        if (tx.NowMs < e.StartTimestamp || tx.NowMs >= e.EndTimestamp) throw FunctionException.InvalidArgument("The simulator event is not running.");
        e.PlayersSpeed[uid] = checked(e.PlayersSpeed.GetValueOrDefault(uid) + speed);
        tx.Set(eventPath, e);
    }

    /// <summary>
    /// A bot of the player's club team sends a gift, at most once every "GiftFromBotMinutes" minutes, counted from
    /// the last bot gift the backend gave (not from what the list still shows). A player without a team, or a team
    /// without bots, gets none. The reward is drawn from the gift table on the player's own stream.
    /// </summary>
    public static bool RequestBotGift(DocumentTransaction tx, long worldSeed, string uid)
    {
        JsonObject? game = Membership.GameData(tx, uid);
        string teamId = TeamWorld.Text(game, "TeamID");
        if (game == null || !TeamWorld.IsSegmentId(teamId) || !RaceTeams.HasMember(tx, teamId, uid)) return false;
        string ledgerPath = GiftLedgerDoc.PathOf(uid);
        var ledger = tx.Get<GiftLedgerDoc>(ledgerPath) ?? new GiftLedgerDoc();
        long wait = TitleBalance.Read(tx).Int("GiftFromBotMinutes", DEFAULT_BOT_GIFT_MINUTES) * 60_000L;
        if (ledger.LastBotGiftTimestamp > 0 && tx.NowMs < ledger.LastBotGiftTimestamp + wait) return false;
        var bots = (tx.Get(RaceTeams.TeamPath(teamId))?["Members"] as JsonArray)?.OfType<JsonObject>()
            .Where(m => TeamWorld.Flag(m, "Bot") && TeamWorld.Text(m, "UserID").Length > 0).ToList() ?? new();
        if (bots.Count == 0) return false;
        var balance = CoreLoopBalance.Read(tx);
        if (balance.GiftRewards.Count == 0) return false;

        var random = new WorldRandom(worldSeed, "bot-gift", uid, ledger.BotGifts);
        JsonObject bot = bots[random.RangeInclusive(0, bots.Count - 1)];
        var drawn = balance.GiftRewards[random.RangeInclusive(0, balance.GiftRewards.Count - 1)];
        if (!Give(tx, uid, new GiftDoc
            {
                SenderName = TeamWorld.Text(bot, "DisplayName"),
                Rewards = { new WorldBalance.Reward { Type = drawn.Type, Amount = Math.Max(1, drawn.Amount) } },
            }))
            return false;
        ledger.LastBotGiftTimestamp = tx.NowMs;
        ledger.BotGifts++;
        tx.Set(ledgerPath, ledger);
        return true;
    }

    /// <summary>
    /// The referral reward a referred player's level-up sends to the player who referred it. The backend checks
    /// all of it whatever the client says: the referrer named must be the one on the player's own record, the
    /// player must have reached "ReferralRewardLevel", and it is sent once. A referrer takes at most
    /// "MaxReferrals" of these. True when the reward is settled (sent now or before, or the referrer can take no
    /// more); false when the player's level is not there yet.
    /// </summary>
    public static bool RewardReferrer(DocumentTransaction tx, string uid, string? referrerId)
    {
        if (!TeamWorld.IsSegmentId(referrerId)) throw FunctionException.InvalidArgument("ReferrerID must name a player.");
        JsonObject game = Membership.GameData(tx, uid) ?? throw FunctionException.NotFound("The player has no game data.");
        JsonObject friends = game["FriendData"] as JsonObject ?? new JsonObject();
        if (TeamWorld.Text(friends, "RefereePlayerID") != referrerId || referrerId == uid)
            throw FunctionException.PermissionDenied("The player was not referred by that player.");
        if (TeamWorld.Flag(friends, "HasSentReferralGift")) return true;
        var balance = TitleBalance.Read(tx);
        if (Math.Max(1, TeamWorld.Int(game, "XPLevel")) < balance.Int("ReferralRewardLevel", DEFAULT_REFERRAL_LEVEL)) return false;

        string ledgerPath = GiftLedgerDoc.PathOf(referrerId!);
        var ledger = tx.Get<GiftLedgerDoc>(ledgerPath) ?? new GiftLedgerDoc();
        if (ledger.ReferralGiftsReceived < balance.Int("MaxReferrals", DEFAULT_MAX_REFERRALS)
            && Give(tx, referrerId!, new GiftDoc
            {
                SenderID = uid,
                SenderName = TeamWorld.Text(tx.Get(Players.Document(uid, Players.PROFILE_DATA)), "DisplayName"),
                IsReferralGift = true,
                Rewards = { new WorldBalance.Reward { Type = RewardGrant.ENERGY, Amount = balance.Int("ReferralRewardAmount", DEFAULT_REFERRAL_AMOUNT) } },
            }))
        {
            ledger.ReferralGiftsReceived++;
            tx.Set(ledgerPath, ledger);
        }
        friends["HasSentReferralGift"] = true;
        tx.Update(Players.Document(uid, Players.GAME_DATA), new Dictionary<string, object?> { ["FriendData"] = friends.DeepClone() });
        return true;
    }

    /// <summary>
    /// The one-off gift for linking a social account: only an account with a social provider linked, and only
    /// once (the profile's "ReceivedSocialLoginReward").
    /// </summary>
    public static bool RewardSocialLogin(DocumentTransaction tx, string uid)
    {
        string profilePath = Players.Document(uid, Players.PROFILE_DATA);
        JsonObject profile = tx.Get(profilePath) ?? throw FunctionException.NotFound("The player has no profile.");
        if (TeamWorld.Flag(profile, "ReceivedSocialLoginReward")) return false;
        if (Players.FirstLinkedProvider(tx, uid) == 0)
            throw FunctionException.PermissionDenied("Link a social account first.");
        Give(tx, uid, new GiftDoc { IsSocialLoginGift = true, Rewards = { new WorldBalance.Reward { Type = SOCIAL_LOGIN_REWARD.Type, Amount = SOCIAL_LOGIN_REWARD.Amount } } });
        tx.Update(profilePath, new Dictionary<string, object?> { ["ReceivedSocialLoginReward"] = true });
        return true;
    }
}
